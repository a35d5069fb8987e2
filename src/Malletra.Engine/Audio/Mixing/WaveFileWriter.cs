/*
 * Streams audio out without knowing its length in advance. The constructor writes a header with
 * zero lengths to reserve its bytes, each Write appends samples and advances FramesWritten, and
 * Finish rebuilds the header from that count over the first one. Finish therefore comes after the
 * last Write; the stream is never closed here and stays the caller's to dispose.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// Writes interleaved float stereo at 48 kHz to a stream as a 32-bit IEEE float WAV file, block by
/// block; <see cref="Finish"/> writes the lengths into the header (the stream must seek).
/// </summary>
public sealed class WaveFileWriter
{
    /// <summary>
    /// RIFF and WAVE take 12 bytes, the fmt chunk 8 + 18, the fact chunk 8 + 4 and the data chunk's
    /// own header 8: 58 in all. The offsets in WriteHeader depend on this layout.
    /// </summary>
    private const int HeaderLength = 58;
    private readonly Stream _stream;
    private readonly byte[] _swap = new byte[4096];

    public WaveFileWriter(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _stream = stream;
        Span<byte> header = stackalloc byte[HeaderLength];
        WriteHeader(header, 0);
        _stream.Write(header);
    }

    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (BitConverter.IsLittleEndian)
        {
            _stream.Write(MemoryMarshal.AsBytes(interleavedStereo));
        }
        else
        {
            // WAV is little-endian, so a big-endian machine converts through the swap buffer, 1024
            // floats at a time: 1500 floats go out as 1024, then 476.
            for (int at = 0; at < interleavedStereo.Length; at += _swap.Length / 4)
            {
                var part = interleavedStereo.Slice(at, Math.Min(_swap.Length / 4, interleavedStereo.Length - at));
                for (int i = 0; i < part.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(_swap.AsSpan(i * 4), part[i]);
                }
                _stream.Write(_swap, 0, part.Length * 4);
            }
        }
        // Counts frames, not floats (960 floats are 480 frames), so blocks should hold whole
        // left-right pairs.
        FramesWritten += interleavedStereo.Length / MixFormat.Channels;
    }

    /// <summary>Fills in the header's lengths and flushes.</summary>
    public void Finish()
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        WriteHeader(header, FramesWritten);
        // The seek is absolute, so the header must have been written at position 0 of the stream.
        _stream.Seek(0, SeekOrigin.Begin);
        _stream.Write(header);
        _stream.Seek(0, SeekOrigin.End);
        _stream.Flush();
    }

    private static void WriteHeader(Span<byte> header, long frames)
    {
        const int BytesPerFrame = MixFormat.Channels * sizeof(float);
        // Capped so that the RIFF size below, 50 + data, still fits 32 bits. 48000 frames give
        // 384000 bytes of data and a RIFF size of 384050.
        uint data = (uint)Math.Min(frames * BytesPerFrame, uint.MaxValue - HeaderLength);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], HeaderLength - 8 + data);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 18);
        // Format tag 3 is IEEE float; the 18-byte fmt chunk ends with an extension size, zero
        // here.
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 3);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], MixFormat.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], MixFormat.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], MixFormat.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 32);
        BinaryPrimitives.WriteInt16LittleEndian(header[36..], 0);
        // A float file carries a fact chunk with its frame count.
        "fact"u8.CopyTo(header[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(header[46..], (uint)Math.Min(frames, uint.MaxValue));
        "data"u8.CopyTo(header[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[54..], data);
    }
}
