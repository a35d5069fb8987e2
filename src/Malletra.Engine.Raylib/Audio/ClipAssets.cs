using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Malletra.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib.Audio;

/// <summary>
/// One clip on the device: its sound, a small pool of aliases that play it layered as one-shots,
/// and, once a source loops it, a WAV image in native memory that music streams read from.
/// </summary>
internal sealed unsafe class ClipAssets : IDisposable
{
    public const int OneShotVoices = 4;

    private readonly Sound[] _aliases = new Sound[OneShotVoices];
    private readonly AudioSource?[] _owners = new AudioSource?[OneShotVoices];
    private readonly float[] _gains = new float[OneShotVoices];
    private readonly long[] _startedAt = new long[OneShotVoices];
    private int _aliasCount;
    private long _starts;
    private byte* _wav;
    private int _wavLength;

    public ClipAssets(AudioClip clip)
    {
        Clip = clip;
        fixed (float* samples = clip.Samples)
        {
            // Raylib converts the samples to the device's format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            Sound = LoadSoundFromWave(wave);
        }
    }

    public AudioClip Clip { get; }

    public Sound Sound { get; }

    /// <summary>Plays the clip over whatever else plays: on a free alias, or on the one that started longest ago.</summary>
    public void PlayOneShot(AudioSource owner)
    {
        int slot = FreeSlot();
        float gain = owner.EffectiveGain;
        SetSoundVolume(_aliases[slot], gain);
        PlaySound(_aliases[slot]);
        _owners[slot] = owner;
        _gains[slot] = gain;
        _startedAt[slot] = ++_starts;
    }

    /// <summary>Keeps each playing one-shot at its source's gain; forgets those that ended.</summary>
    public void UpdateOneShots()
    {
        for (int i = 0; i < _aliasCount; i++)
        {
            if (_owners[i] is not { } owner)
            {
                continue;
            }
            if (!IsSoundPlaying(_aliases[i]))
            {
                _owners[i] = null;
                continue;
            }
            float gain = owner.EffectiveGain;
            if (gain != _gains[i])
            {
                SetSoundVolume(_aliases[i], gain);
                _gains[i] = gain;
            }
        }
    }

    /// <summary>Stops the one-shots of a source that is gone.</summary>
    public void StopOneShots(AudioSource owner)
    {
        for (int i = 0; i < _aliasCount; i++)
        {
            if (ReferenceEquals(_owners[i], owner))
            {
                StopSound(_aliases[i]);
                _owners[i] = null;
            }
        }
    }

    /// <summary>A music stream of the clip, which the device refills as it plays and which loops without a gap.</summary>
    public Music LoadStream()
    {
        if (_wav is null)
        {
            BuildWav();
        }
        fixed (byte* type = ".wav\0"u8)
        {
            return LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _aliasCount; i++)
        {
            UnloadSoundAlias(_aliases[i]);
        }
        _aliasCount = 0;
        UnloadSound(Sound);
        if (_wav is not null)
        {
            NativeMemory.Free(_wav);
            _wav = null;
        }
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _aliasCount; i++)
        {
            if (!IsSoundPlaying(_aliases[i]))
            {
                return i;
            }
        }
        if (_aliasCount < OneShotVoices)
        {
            _aliases[_aliasCount] = LoadSoundAlias(Sound);
            return _aliasCount++;
        }
        int oldest = 0;
        for (int i = 1; i < _aliasCount; i++)
        {
            if (_startedAt[i] < _startedAt[oldest])
            {
                oldest = i;
            }
        }
        return oldest;
    }

    // The stream decoder reads this memory for as long as a stream of the clip lives: it must not move.
    private void BuildWav()
    {
        var samples = Clip.Samples;
        int dataLength = samples.Length * sizeof(short);
        _wavLength = 44 + dataLength;
        _wav = (byte*)NativeMemory.Alloc((nuint)_wavLength);
        var wav = new Span<byte>(_wav, _wavLength);
        WriteHeader(wav, samples.Length, Clip.SampleRate);
        var pcm = wav[44..];
        for (int i = 0; i < samples.Length; i++)
        {
            short value = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], value);
        }
    }

    /// <summary>The 44-byte header of a mono 16-bit PCM WAV file.</summary>
    private static void WriteHeader(Span<byte> wav, int frames, int sampleRate)
    {
        int dataLength = frames * sizeof(short);
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(wav[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], sampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(wav[34..], 16);
        "data"u8.CopyTo(wav[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[40..], dataLength);
    }
}
