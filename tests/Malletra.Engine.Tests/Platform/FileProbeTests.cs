/*
 * Checks how a path is classified, both with symbolic links followed and for the link itself. Each
 * case builds its entry in a fresh temporary folder, which Dispose releases after the case. The
 * text in the first column selects the setup and the two kinds are the expected answers.
 */
using Malletra.Engine.Platform;
using Malletra.Engine.Tests.Settings;

namespace Malletra.Engine.Tests.Platform;

public sealed class FileProbeTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [UnixTheory]
    [InlineData("a regular file", FileKind.Regular, FileKind.Regular)]
    [InlineData("a folder", FileKind.Directory, FileKind.Directory)]
    [InlineData("a named pipe", FileKind.Pipe, FileKind.Pipe)]
    [InlineData("a link to a file", FileKind.Regular, FileKind.SymbolicLink)]
    [InlineData("a link to a named pipe", FileKind.Pipe, FileKind.SymbolicLink)]
    [InlineData("a link to /dev/zero", FileKind.Device, FileKind.SymbolicLink)]
    [InlineData("a link to nothing", FileKind.Missing, FileKind.SymbolicLink)]
    [InlineData("nothing", FileKind.Missing, FileKind.Missing)]
    [InlineData("a name under a file", FileKind.Missing, FileKind.Missing)]
    public void Says_what_a_path_names_with_links_followed_or_not_and_never_opens_it(string what, FileKind followed, FileKind itself)
    {
        string path = _folder["probed"];
        File.WriteAllText(_folder["file"], "plain");
        // Opening a pipe for reading waits for a writer, so a probe that opened the path would
        // hang here.
        SpecialFiles.MakePipe(_folder["pipe"]);
        // "nothing" has no case: the path is left uncreated.
        switch (what)
        {
            case "a regular file": File.WriteAllText(path, "plain"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            case "a link to a file": File.CreateSymbolicLink(path, _folder["file"]); break;
            case "a link to a named pipe": File.CreateSymbolicLink(path, _folder["pipe"]); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to nothing": File.CreateSymbolicLink(path, _folder["gone"]); break;
            // Here a parent of the path is a regular file, which the system reports differently
            // from a missing name, yet both must come out as Missing.
            case "a name under a file": path = Path.Combine(_folder["file"], "probed"); break;
        }

        Assert.Equal(followed, FileProbe.KindOf(path));
        Assert.Equal(itself, FileProbe.KindOf(path, followLinks: false));
    }
}
