/*
 * Records samples through SoundFile at real paths and checks the result on disk. The order is
 * open, write, finish: Finish says whether a recording was made, and a refused path shows up there
 * and in the log rather than as an exception from Open or Write.
 */
using Malletra.Desktop;
using Malletra.Engine.Diagnostics;

namespace Malletra.Tests.Desktop;

public class SoundFileTests
{
    [UnixFact]
    public void A_link_in_the_sound_files_place_is_refused_with_one_line_and_its_target_is_never_written()
    {
        using var folder = new TemporaryFolder();
        string target = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(target, "keep me");
        string link = Path.Combine(folder.Path, "sound.wav");
        File.CreateSymbolicLink(link, target);
        var log = new DebugLog();
        var lines = new List<string>();
        log.LineWritten += lines.Add;

        using var file = SoundFile.Open(link, log);
        // Writing to a refused file must neither throw nor log again, since one line is expected
        // in all.
        file.Write([0.5f, -0.5f]);

        Assert.False(file.Finish());
        Assert.Equal($"The sound file {link} is a symbolic link, not a regular file: no sound is recorded.", Assert.Single(lines));
        Assert.Equal("keep me", File.ReadAllText(target));
    }

    [Fact]
    public void A_new_file_is_a_float_wav_of_what_was_written()
    {
        using var folder = new TemporaryFolder();
        string path = Path.Combine(folder.Path, "sound.wav");
        var log = new DebugLog();

        using var file = SoundFile.Open(path, log);
        file.Write([0.25f, -0.5f, 0.75f, -1f]);

        Assert.True(file.Finish());
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Format tag 3 is IEEE float, and the sample rate follows at byte 24. The data chunk's
        // size is at 54, here four samples of four bytes, and the samples start at 58.
        Assert.Equal(3, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(48_000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 54));
        Assert.Equal([0.25f, -0.5f, 0.75f, -1f], Enumerable.Range(0, 4).Select(i => BitConverter.ToSingle(bytes, 58 + 4 * i)));
    }
}
