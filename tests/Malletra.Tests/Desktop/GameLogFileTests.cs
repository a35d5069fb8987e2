/*
 * Checks where the game's log goes and what happens when one of its two outputs fails. Most tests
 * open a log in a temporary folder, write the six lines of Run through it, then compare the file
 * and the captured standard error line by line. The write-failure tests instead hand the
 * GameLogFile constructor a stream or a writer that throws. Files are read back after the log is
 * disposed, except where several games must hold their logs open at once.
 */
using Malletra.Desktop;
using Malletra.Engine.Platform;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Desktop;

public sealed class GameLogFileTests : IDisposable
{
    /// <summary>
    /// The numbers 1 to 6 are single digits, so the lines are equally long; the disk sizes worked
    /// out from Run[0].Length depend on that.
    /// </summary>
    private static readonly string[] Run = Enumerable.Range(1, 6).Select(i => $"Line {i} of the run, as long as a line of the game's log").ToArray();

    private readonly TemporaryFolder _folder = new();
    private readonly StringWriter _errors = new();

    private string LogPath => _folder[GameLogFile.FileName];

    /// <summary>
    /// Split afresh from everything written so far, so it grows during a test and a copy taken
    /// earlier goes stale. Empty lines are dropped and would go unnoticed.
    /// </summary>
    private string[] ErrorLines => _errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("/var/lib/me/state", "/home/me", "/var/lib/me/state/malletra")]
    [InlineData("", "/home/me", "/home/me/.local/state/malletra")]
    [InlineData(null, "/home/me", "/home/me/.local/state/malletra")]
    [InlineData("state", "/home/me", "/home/me/.local/state/malletra")]
    [InlineData("./relative/state", "/home/me", "/home/me/.local/state/malletra")]
    [InlineData("/var/lib/me/state", "", "/var/lib/me/state/malletra")]
    // A home that is no absolute folder would put the log in the working folder: no folder at all.
    [InlineData(null, "", null)]
    [InlineData("state", "home", null)]
    public void On_linux_the_log_folder_follows_an_absolute_XDG_STATE_HOME_and_ignores_a_relative_one(string? stateHome, string home, string? folder)
    {
        Assert.Equal(folder, GameLogFile.LogFolder(linux: true, stateHome, home));
    }

    [Theory]
    [InlineData("/Users/me/Library/Application Support", "/Users/me/Library/Application Support/Malletra")]
    [InlineData("", null)]
    [InlineData("Library", null)]
    public void Elsewhere_the_log_folder_is_the_local_application_data_folder_when_it_is_absolute(string localData, string? folder)
    {
        // The state folder passed here is absolute, so a result that used it would show up as
        // "/ignored/state" in the path.
        Assert.Equal(folder, GameLogFile.LogFolder(linux: false, "/ignored/state", localData));
    }

    [Fact]
    public void With_no_folder_the_log_goes_to_standard_error_after_one_line_that_says_why()
    {
        using (var log = GameLogFile.Open(null, _errors))
        {
            Assert.All(Run, log.Write);
            Assert.Null(log.Path);
        }

        // Exact equality also fixes the order: the explanation comes once, before the first line
        // of the run.
        Assert.Equal([GameLogFile.NoFolderLine, .. Run], ErrorLines);
    }

    [UnixTheory]
    [InlineData("a link to a file of the user's", FileKind.SymbolicLink, "a symbolic link")]
    [InlineData("a link to /dev/full", FileKind.SymbolicLink, "a symbolic link")]
    [InlineData("a named pipe", FileKind.Pipe, "a named pipe")]
    public void What_stands_in_the_log_s_place_is_never_opened_and_the_log_goes_to_standard_error(string what, FileKind kind, string described)
    {
        string precious = _folder["notes.txt"];
        File.WriteAllText(precious, "the user's own words");
        switch (what)
        {
            case "a link to a file of the user's": File.CreateSymbolicLink(LogPath, precious); break;
            case "a link to /dev/full": File.CreateSymbolicLink(LogPath, "/dev/full"); break;
            default: SpecialFiles.MakePipe(LogPath); break;
        }
        // Assigned inside the lambda, because Open runs under WithoutHanging; the log is only
        // usable after that call returns.
        GameLogFile? log = null;

        SpecialFiles.WithoutHanging(() => log = GameLogFile.Open(_folder.Path, _errors), LogPath, FileAccess.Read);
        using (log)
        {
            Assert.All(Run, log!.Write);
            Assert.Null(log.Path);
        }

        Assert.Equal([$"The log file {LogPath} is {described}, not a regular file: the log goes to standard error only.", .. Run], ErrorLines);
        // With followLinks false the probe looks at the entry itself, so this fails if the link or
        // pipe was replaced by a regular log file. The next check covers the link's target, which
        // must keep its words.
        Assert.Equal(kind, FileProbe.KindOf(LogPath, followLinks: false));
        Assert.Equal("the user's own words", File.ReadAllText(precious));
    }

    [Fact]
    public void A_fresh_log_replaces_the_last_run_s_and_says_nothing_more_on_standard_error()
    {
        File.WriteAllText(LogPath, "last run\n");

        using (var log = GameLogFile.Open(_folder.Path, _errors))
        {
            Assert.All(Run, log.Write);
            Assert.Equal(LogPath, log.Path);
        }

        Assert.Equal(Run, File.ReadAllLines(LogPath));
        // A log that has a working file still echoes each line to standard error, with no notice
        // added.
        Assert.Equal(Run, ErrorLines);
    }

    [Fact]
    public void Games_running_at_once_each_keep_a_log_of_their_own_and_a_later_start_replaces_only_an_earlier_run_s()
    {
        // Not a using declaration, since this log has to be closed halfway through the test while
        // the second and third stay open.
        var first = GameLogFile.Open(_folder.Path, _errors);
        using var second = GameLogFile.Open(_folder.Path, _errors);
        using var third = GameLogFile.Open(_folder.Path, _errors);
        first.Write("first");
        second.Write("second");
        third.Write("third");
        first.Write("first, after the others started");
        // Closing the first log frees malletra.log. The fourth start then takes that name and
        // replaces its content, while malletra-2.log and malletra-3.log, still held open, must be
        // left alone.
        first.Dispose();

        using var fourth = GameLogFile.Open(_folder.Path, _errors);
        fourth.Write("fourth");
        second.Write("second, after the fourth started");

        // The first and fourth logs report the same path, and the first still reports it after
        // being disposed.
        Assert.Equal([LogPath, _folder["malletra-2.log"], _folder["malletra-3.log"], LogPath], new[] { first.Path, second.Path, third.Path, fourth.Path }.Select(p => p ?? "none"));
        Assert.Equal(["fourth"], File.ReadAllLines(LogPath));
        Assert.Equal(["second", "second, after the fourth started"], File.ReadAllLines(_folder["malletra-2.log"]));
        Assert.Equal(["third"], File.ReadAllLines(_folder["malletra-3.log"]));
        Assert.Equal(["malletra-2.log", "malletra-3.log", "malletra.log"], _folder.FileNames());
    }

    [Fact]
    public void Games_started_at_the_same_moment_each_get_a_log_of_their_own()
    {
        const int Games = 6;
        for (int round = 0; round < 20; round++)
        {
            var logs = new GameLogFile[Games];
            using (var start = new Barrier(Games))
            {
                // The barrier releases nobody until all six bodies have arrived, so they must run
                // at the same time; a lower degree of parallelism would leave them waiting
                // forever.
                Parallel.For(0, Games, new ParallelOptions { MaxDegreeOfParallelism = Games }, i =>
                {
                    start.SignalAndWait();
                    logs[i] = GameLogFile.Open(_folder.Path, _errors);
                    logs[i].Write($"game {i}");
                });
            }
            foreach (var log in logs)
            {
                log.Dispose();
            }

            // The captured errors pile up over the 20 rounds, so this looks for any line other
            // than a game's own, such as a notice that a log could not be opened.
            Assert.DoesNotContain(ErrorLines, l => !l.StartsWith("game ", StringComparison.Ordinal));
            // OfType drops null paths, so a count of six means that each game got a file and no
            // two share one.
            Assert.Equal(Games, logs.Select(l => l.Path).OfType<string>().Distinct().Count());
            // Exactly one line per file also shows that a name reused from the round before was
            // emptied first.
            Assert.All(logs.Select((log, i) => (log, i)), game => Assert.Equal([$"game {game.i}"], File.ReadAllLines(game.log.Path!)));
        }
    }

    [UnixTheory]
    [InlineData("/dev/full", 0, "No space left on device")]
    [InlineData("a disk with no room", 0, "No space left on device")]
    [InlineData("a disk with room for two lines", 2, "No space left on device")]
    [InlineData("a file at the size limit after two lines", 2, "Specified file length was too large for the file system.")]
    public void A_write_that_fails_stops_the_file_with_one_line_on_standard_error_and_the_game_goes_on(string disk, int linesThatFit, string reason)
    {
        // The 1 is the newline after each line. A line has 54 characters, so room for two is 2 *
        // 55 = 110 bytes and the third write fails.
        int room = linesThatFit * (Run[0].Length + 1);
        Stream file = disk switch
        {
            "/dev/full" => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0),
            // What .NET throws for EFBIG, past a file size limit.
            "a file at the size limit after two lines" => new FillingDisk(room, () => new ArgumentOutOfRangeException(nameof(disk), reason)),
            _ => new FillingDisk(room),
        };
        var log = new GameLogFile(file, LogPath, _errors);

        Assert.All(Run, log.Write);
        log.Dispose();

        // Each line goes to standard error first; the one whose write to the file fails is followed by the reason.
        int failed = linesThatFit + 1;
        var errors = ErrorLines;
        Assert.Equal(Run, errors.Where((_, i) => i != failed));
        // Start and end are checked apart because .NET may add to the exception's message, as
        // ArgumentOutOfRangeException does with the parameter name.
        Assert.StartsWith($"The log file {LogPath} could not be written ({reason}", errors[failed], StringComparison.Ordinal);
        Assert.EndsWith("): the log goes on to standard error only.", errors[failed], StringComparison.Ordinal);
        Assert.False(log.IsWritingFile);
        if (file is FillingDisk filling)
        {
            Assert.Equal(Run[..linesThatFit], filling.Lines);
        }
    }

    [Fact]
    public void A_standard_error_that_fails_is_given_up_and_the_file_gets_every_line_with_one_saying_so()
    {
        // About a million bytes, far more than six lines need, so only standard error can fail
        // here.
        var file = new FillingDisk(1 << 20);
        using (var log = new GameLogFile(file, LogPath, new FailingWriter()))
        {
            Assert.All(Run, log.Write);
        }

        // The notice comes before the first line because standard error is tried first, and that
        // same line must still reach the file.
        Assert.Equal([$"Standard error could not be written (Broken pipe): the log goes on to {LogPath} only.", .. Run], file.Lines);
    }

    private sealed class FailingWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }
}
