using Malletra.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib.Audio;

/// <summary>
/// The main voice of one source: an alias of its clip's sound (so two sources of one clip play
/// apart), or a music stream when it loops, which the device refills and which wraps without a gap.
/// </summary>
internal sealed class SourceVoice
{
    private ClipAssets? _assets;
    private bool _streamed;
    private Sound _alias;
    private Music _stream;
    private float _gain = -1f;

    public SourceVoice(AudioSource source)
    {
        Source = source;
        // A source that played before the device saw it starts on the first frame.
        SeenPlays = source.IsStopped ? source.PlayCount : source.PlayCount - 1;
    }

    public AudioSource Source { get; }

    public int SeenPlays { get; set; }

    public bool IsActive { get; private set; }

    /// <summary>Plays from the start, at the gain it should have at once.</summary>
    public void Start(ClipAssets assets, bool loop, float gain)
    {
        if (!ReferenceEquals(assets, _assets) || loop != _streamed)
        {
            Release();
            _assets = assets;
            _streamed = loop;
            if (loop)
            {
                _stream = assets.LoadStream();
            }
            else
            {
                _alias = LoadSoundAlias(assets.Sound);
            }
        }
        _gain = gain;
        if (_streamed)
        {
            StopMusicStream(_stream);
            SetMusicVolume(_stream, gain);
            PlayMusicStream(_stream);
        }
        else
        {
            StopSound(_alias);
            SetSoundVolume(_alias, gain);
            PlaySound(_alias);
        }
        IsActive = true;
    }

    public void Halt()
    {
        if (_assets is null)
        {
            return;
        }
        if (_streamed)
        {
            StopMusicStream(_stream);
        }
        else
        {
            StopSound(_alias);
        }
        IsActive = false;
    }

    /// <summary>Once a frame while active: feeds the stream, replays an ended loop, follows the gain.</summary>
    public void Update(bool loop, float gain)
    {
        if (_streamed)
        {
            _stream.Looping = loop;
            UpdateMusicStream(_stream);
            if (!IsMusicStreamPlaying(_stream))
            {
                IsActive = false;
                return;
            }
        }
        else if (!IsSoundPlaying(_alias))
        {
            // A source that became a loop while it played a plain sound starts it over.
            if (!loop)
            {
                IsActive = false;
                return;
            }
            PlaySound(_alias);
        }
        if (gain != _gain)
        {
            _gain = gain;
            if (_streamed)
            {
                SetMusicVolume(_stream, gain);
            }
            else
            {
                SetSoundVolume(_alias, gain);
            }
        }
    }

    /// <summary>Stops and frees the device handles; the voice can start again later.</summary>
    public void Release()
    {
        if (_assets is null)
        {
            return;
        }
        Halt();
        if (_streamed)
        {
            UnloadMusicStream(_stream);
        }
        else
        {
            UnloadSoundAlias(_alias);
        }
        _assets = null;
        IsActive = false;
    }
}
