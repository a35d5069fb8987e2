using Malletra.Engine.Audio.Mixing;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Desktop;

/// <summary>
/// The WAV file of <c>--record-sound</c>: 32-bit float stereo at 48 kHz, written as the match
/// renders. Only a new file or a regular one is written; a symbolic link is never followed and a
/// folder, pipe or device is left alone. A file that cannot be opened or written says so in one
/// line and the match plays on; <see cref="Failed"/> then makes the run end with code 3.
/// </summary>
internal sealed class SoundFile : IDisposable
{
    private readonly DebugLog _log;
    private readonly string _path;
    private FileStream? _stream;
    private WaveFileWriter? _writer;

    private SoundFile(DebugLog log, string path)
    {
        _log = log;
        _path = path;
    }

    public bool Failed { get; private set; }

    public static SoundFile Open(string path, DebugLog log)
    {
        var file = new SoundFile(log, path);
        file.Start();
        return file;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_writer is null)
        {
            return;
        }
        try
        {
            _writer.Write(interleavedStereo);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(error.Message);
        }
    }

    /// <summary>Completes the header; false when the file is not whole.</summary>
    public bool Finish()
    {
        if (_writer is not null)
        {
            try
            {
                _writer.Finish();
                _log.Write($"Sound recorded to {_path}: {_writer.FramesWritten / (double)MixFormat.SampleRate:0.00} s.");
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail(error.Message);
            }
        }
        Dispose();
        return !Failed;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _writer = null;
    }

    private void Start()
    {
        string full;
        try
        {
            full = Path.GetFullPath(_path);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail(error.Message);
            return;
        }
        var kind = FileProbe.KindOf(full, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Refuse($"The sound file {full} is {FileProbe.Describe(kind)}, not a regular file: no sound is recorded.");
            return;
        }
        try
        {
            // A new file is made exclusively, so nothing put there meanwhile is followed.
            _stream = new FileStream(full, kind == FileKind.Missing ? FileMode.CreateNew : FileMode.Truncate, FileAccess.Write, FileShare.Read);
            _writer = new WaveFileWriter(_stream);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(error.Message);
        }
    }

    private void Fail(string reason) => Refuse($"The sound could not be recorded to {_path}: {reason.ReplaceLineEndings(" ")}");

    private void Refuse(string line)
    {
        Failed = true;
        _log.Write(line);
        Dispose();
    }
}
