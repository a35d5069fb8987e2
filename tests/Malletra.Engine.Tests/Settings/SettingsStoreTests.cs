/*
 * Checks that settings survive from one SettingsStore to the next and that bad files or failing
 * disks cost neither a crash nor a flood of log lines. A test usually prepares the file in a
 * temporary folder, acts through a store, then judges the result with a second store or by reading
 * the file directly. FaultyFileSystem is passed in where a test needs a simulated fault or a count
 * of file operations. Two tests run the store inside a headless host, where frames and shutdown
 * decide when a pending value is written.
 */
using System.Text;
using System.Text.Json;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Settings;

namespace Malletra.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Both values differ from the default of 1 that the tests ask for, so a result of 1 means the
    /// file was not used.
    /// </summary>
    private const string Good = "{\"music\": 0.25, \"effects\": 0.75}";

    /// <summary>
    /// xunit creates a new instance of the class for each test case, so folder and log start empty
    /// each time.
    /// </summary>
    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// Shared by the stores a test creates directly, so line counts add up over successive stores.
    /// </summary>
    private readonly DebugLog _log = new();

    // Names only: xunit serialises every row at discovery, and the megabyte of the large file cost seconds there.
    public static TheoryData<string> DamagedFiles => new("truncated", "garbage", "empty", "only whitespace", "an array", "a bare number", "null", "a text value", "a null value", "a nested object", "a number beyond float", "a negative number beyond float", "text after the object", "too large");

    /// <summary>
    /// Turns a row name from DamagedFiles into file bytes; a name without an arm here throws.
    /// Several rows hold usable parts on purpose: the truncated one is cut to {"music": 0.25, "eff
    /// after a complete music entry, and the 1e39 row, above the float maximum of about 3.4e38,
    /// follows a valid music value. The too large row is valid JSON whose 1,048,576 padding spaces
    /// alone reach the cap, so its braces and text push it over.
    /// </summary>
    private static byte[] DamagedContent(string damage) => damage switch
    {
        "truncated" => Encoding.UTF8.GetBytes(Good[..20]),
        "garbage" => [0x00, 0xFF, 0x13, 0x37, 0x7B, 0x22, 0xC3],
        "empty" => [],
        "only whitespace" => Encoding.UTF8.GetBytes(" \n\t\r\n"),
        "an array" => Encoding.UTF8.GetBytes("[0.25, 0.75]"),
        "a bare number" => Encoding.UTF8.GetBytes("0.25"),
        "null" => Encoding.UTF8.GetBytes("null"),
        "a text value" => Encoding.UTF8.GetBytes("{\"music\": \"loud\"}"),
        "a null value" => Encoding.UTF8.GetBytes("{\"music\": null}"),
        "a nested object" => Encoding.UTF8.GetBytes("{\"music\": {\"volume\": 1}}"),
        "a number beyond float" => Encoding.UTF8.GetBytes("{\"music\": 0.5, \"effects\": 1e39}"),
        "a negative number beyond float" => Encoding.UTF8.GetBytes("{\"music\": -4e38}"),
        "text after the object" => Encoding.UTF8.GetBytes(Good + " {}"),
        "too large" => Encoding.UTF8.GetBytes("{\"music\": 0.5" + new string(' ', 1 << 20) + "}"),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    private string SettingsPath => _folder["settings.json"];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-273.15f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-30f)]
    public void A_value_comes_back_bit_for_bit_in_a_new_store_on_the_same_file(float value)
    {
        // No Save follows: a store used without a host writes during SetFloat, so the next store
        // can read the value straight away.
        new SettingsStore(SettingsPath, _log).SetFloat("volume", value);

        // The default of 42 is in none of the rows, so a lost value cannot pass for a stored one.
        float read = new SettingsStore(SettingsPath, _log).GetFloat("volume", 42f);

        // Comparing bits is stricter than comparing floats, which treats 0 and -0 as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Sets_overwrites_and_deletions_all_reach_the_next_run()
    {
        var first = new SettingsStore(SettingsPath, _log);
        first.SetFloat("music", 0.2f);
        first.SetFloat("effects", 0.4f);
        first.SetFloat("music", 0.9f);
        // Quotes, a comma and a non-ASCII letter in the key have to survive JSON escaping and
        // UTF-8 encoding.
        first.SetFloat("\"odd\" key, é", 3f);
        first.SetFloat("gone", 1f);
        first.DeleteKey("gone");

        var second = new SettingsStore(SettingsPath, _log);

        Assert.Equal(0.9f, second.GetFloat("music", -1f));
        Assert.Equal(0.4f, second.GetFloat("effects", -1f));
        Assert.Equal(3f, second.GetFloat("\"odd\" key, é", -1f));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(-1f, second.GetFloat("gone", -1f));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Settings_set_in_one_run_of_the_host_are_there_in_the_next()
    {
        var options = new HostOptions { SettingsPath = SettingsPath };
        // The first host must be disposed before the second starts, so that whatever it still held
        // is on disk.
        using (var run = new HeadlessHost(options))
        {
            run.Host.Settings.SetFloat("music", 0.3f);
            run.Step();
        }

        using var next = new HeadlessHost(options);

        Assert.Equal(0.3f, next.Host.Settings.GetFloat("music", 1f));
    }

    [Fact]
    public void A_dragged_value_is_written_at_most_four_times_a_second_and_the_last_one_by_the_next_frame_due_or_by_shutdown()
    {
        var options = new HostOptions { SettingsPath = SettingsPath };
        // Opens a new store on each call, because the host's own store would answer from memory
        // and hide a write that is still pending.
        float OnDisk() => new SettingsStore(SettingsPath, _log).GetFloat("music", -1f);
        using (var run = new HeadlessHost(options))
        {
            var settings = run.Host.Settings;
            settings.SetFloat("music", -1.5f);
            // With no recent write to wait for, the first value goes to disk at once and opens the
            // quarter-second window.
            Assert.Equal(-1.5f, OnDisk());

            // A drag: a new value every frame for a tenth of a second.
            for (int frame = 1; frame <= 6; frame++)
            {
                run.Step(1.0 / 60.0);
                settings.SetFloat("music", -1.5f - frame);
            }
            // Six frames cover only 0.1 s of the 0.25 s window, so the values from -2.5 to -7.5
            // are still held back.
            Assert.Equal(-1.5f, OnDisk());
            Assert.True(settings.HasPendingWrite);

            // Brings the total to about 0.3 s, past the window, so a frame writes the pending
            // value. Only the latest, -1.5 - 6 = -7.5, reaches the disk.
            run.RunFor(0.2, 1.0 / 60.0);
            Assert.Equal(-7.5f, OnDisk());
            Assert.False(settings.HasPendingWrite);

            // This is still within a quarter second of the last write, so -8 and -9 both wait and
            // disposing the host has to write the final one.
            run.Step(1.0 / 60.0);
            settings.SetFloat("music", -8f);
            settings.SetFloat("music", -9f);
            Assert.Equal(-7.5f, OnDisk());
        }

        Assert.Equal(-9f, OnDisk());
        // OnDisk reports to this log, so an empty log also means that none of its reads met a
        // damaged file.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_file_and_folder_start_with_defaults_silently_and_are_created_by_the_first_write()
    {
        string path = Path.Combine(_folder.Path, "config", "malletra", "settings.json");
        var store = new SettingsStore(path, _log);

        Assert.False(store.HasKey("music"));
        Assert.Equal(0.8f, store.GetFloat("music", 0.8f));
        // Reading defaults must not create anything; the file and both missing folders appear only
        // with the first SetFloat.
        Assert.False(File.Exists(path));

        store.SetFloat("music", 0.5f);

        Assert.Equal(0.5f, ReadFile(path)["music"]);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // This encoding makes WriteAllText put the mark ahead of the JSON, where a plain JSON
        // parser would meet bytes it does not expect.
        File.WriteAllText(SettingsPath, Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(0.25f, new SettingsStore(SettingsPath, _log).GetFloat("music", 1f));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_with_defaults_logs_one_line_and_is_kept_aside(string damage)
    {
        byte[] content = DamagedContent(damage);
        File.WriteAllBytes(SettingsPath, content);
        var store = new SettingsStore(SettingsPath, _log);

        // The file is rejected as a whole. In the truncated row music reads 0.25 before the cut,
        // yet the default of 1 is returned, and in the row with trailing text both keys are intact
        // but neither is kept.
        Assert.Equal(1f, store.GetFloat("music", 1f));
        Assert.False(store.HasKey("effects"));

        AssertReportedAndKeptAside(content, damage);
    }

    [Fact]
    public void An_unreadable_file_starts_with_defaults_logs_one_line_and_is_kept_aside()
    {
        byte[] content = Encoding.UTF8.GetBytes(Good);
        File.WriteAllBytes(SettingsPath, content);
        // Only reading is denied, so the file can still be moved aside with its content intact
        // even though the store could not look at it.
        var store = new SettingsStore(SettingsPath, _log, new FaultyFileSystem { DenyRead = true });

        Assert.Equal(1f, store.GetFloat("music", 1f));

        AssertReportedAndKeptAside(content, "unreadable");
        Assert.Contains("could not be read", _log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_never_ends_is_read_one_byte_past_the_cap_and_no_further()
    {
        File.WriteAllText(SettingsPath, Good);
        var files = new FaultyFileSystem { Endless = true };
        var store = new SettingsStore(SettingsPath, _log, files);

        Assert.Equal(1f, store.GetFloat("music", 1f));

        // One byte beyond the cap of 1,048,576 is enough to tell a file that is too large from one
        // exactly at the cap. A limit on bytes read also works where a file's reported length
        // cannot be relied on.
        Assert.InRange(files.EndlessBytesRead, 1, (1 << 20) + 1);
        string line = Assert.Single(_log.Lines);
        Assert.Contains("is too large to be a settings file (more than 1048576 bytes)", line, StringComparison.Ordinal);
        Assert.Contains("starting with defaults", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both kinds would defeat a plain read: opening a pipe waits for a writer, and /dev/zero
    /// delivers bytes without end. The type therefore has to be checked before the file is opened.
    /// </summary>
    [UnixTheory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to /dev/zero", "it is a device, not a regular file")]
    public void What_is_not_a_regular_file_is_never_opened_and_is_put_aside_for_defaults(string kind, string reason)
    {
        switch (kind)
        {
            case "a named pipe":
                SpecialFiles.MakePipe(SettingsPath);
                break;
            default:
                File.CreateSymbolicLink(SettingsPath, "/dev/zero");
                break;
        }
        var store = new SettingsStore(SettingsPath, _log);
        float music = 0f;

        // If the store did open the pipe, the call would block, so it runs under a guard that
        // keeps the test run from hanging.
        SpecialFiles.WithoutHanging(() => music = store.GetFloat("music", 1f), SettingsPath);

        Assert.Equal(1f, music);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"{SettingsPath} could not be read ({reason}); starting with defaults; the old file is kept as {SettingsPath}.damaged-", line, StringComparison.Ordinal);
        // Path.Exists is also true for a pipe or a link to a device, so false here means the entry
        // itself was moved away.
        Assert.False(Path.Exists(SettingsPath));
        // The next write makes a regular file in its place.
        store.SetFloat("music", 0.5f);
        Assert.Equal(0.5f, ReadFile(SettingsPath)["music"]);
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// The two outcomes differ in what can still be renamed. When the folder loops, nothing below
    /// it can be reached, so values stay in memory; when only the file loops, the link itself can
    /// be moved aside within a working folder.
    /// </summary>
    [UnixTheory]
    [InlineData("a settings folder that is a link to itself", "; starting with defaults, kept in memory for this run.")]
    [InlineData("a settings file that is a link to itself", "; starting with defaults; the old file is kept as ")]
    public void A_file_behind_a_link_loop_gives_one_line_with_the_cause_and_later_writes_add_none(string what, string outcome)
    {
        string folder = _folder["malletra"];
        string path = Path.Combine(folder, "settings.json");
        if (what == "a settings folder that is a link to itself")
        {
            File.CreateSymbolicLink(folder, folder);
        }
        else
        {
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(path, path);
        }
        var store = new SettingsStore(path, _log);

        Assert.Equal(1f, store.GetFloat("music", 1f));
        // A write after the failed read must not add a second line, though in the folder case it
        // cannot reach the disk either.
        store.SetFloat("music", 0.5f);

        Assert.Equal(0.5f, store.GetFloat("music", 1f));
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Settings file {path} could not be read (Too many levels of symbolic links : '{path}'){outcome}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Temporary_files_of_writes_killed_before_their_rename_do_not_pile_up_and_the_next_run_clears_them()
    {
        File.WriteAllText(SettingsPath, Good);
        // Near misses for the name of a temporary file: no identifier, a word in its place,
        // another file's name in front, and upper-case hex digits. Clearing must leave them alone,
        // so it may match only settings.json, 32 lower-case hex digits and .tmp.
        string[] others = ["settings.json.tmp", "settings.json.backup.tmp", "other.json.0123456789abcdef0123456789abcdef.tmp", "settings.json.0123456789ABCDEF0123456789ABCDEF.tmp"];
        foreach (string other in others)
        {
            File.WriteAllText(_folder[other], "not ours");
        }

        for (int run = 1; run <= 20; run++)
        {
            new SettingsStore(SettingsPath, _log, new FaultyFileSystem { KilledMidWrite = true }).SetFloat("music", 0.5f + run / 100f);
            // The new value goes to a temporary file first, so a run killed before the rename
            // leaves the old settings whole.
            Assert.Equal(Good, File.ReadAllText(SettingsPath));
            // Exactly one leftover after each round: the store removes the previous run's file and
            // then leaves its own. Without the clearing, round 20 would find 20. Except removes
            // the decoys that the search pattern also matches.
            Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.*.tmp").Except(others.Select(o => _folder[o])));
        }

        // This store only reads, which shows that leftovers are cleared without waiting for a
        // write.
        Assert.Equal(0.25f, new SettingsStore(SettingsPath, _log).GetFloat("music", 1f));
        Assert.Equal(others.Append("settings.json").Order(StringComparer.Ordinal), _folder.FileNames());
        Assert.All(others, o => Assert.Equal("not ours", File.ReadAllText(_folder[o])));
    }

    [Fact]
    public void After_a_damaged_file_the_next_write_makes_a_good_one_and_leaves_the_copy_alone()
    {
        byte[] content = Encoding.UTF8.GetBytes(Good[..20]);
        File.WriteAllBytes(SettingsPath, content);
        var store = new SettingsStore(SettingsPath, _log);

        store.SetFloat("effects", 0.6f);

        // Music is absent although its entry was complete before the cut: nothing from a damaged
        // file is carried into the new one.
        Assert.Equal(new Dictionary<string, float> { ["effects"] = 0.6f }, ReadFile(SettingsPath));
        string copy = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(copy));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_copy_of_the_first()
    {
        byte[][] contents = [Encoding.UTF8.GetBytes("first {"), Encoding.UTF8.GetBytes("second [")];
        foreach (byte[] content in contents)
        {
            File.WriteAllBytes(SettingsPath, content);
            // HasKey is what triggers the load; constructing a store alone does not touch the
            // file.
            Assert.False(new SettingsStore(SettingsPath, _log).HasKey("music"));
        }

        // The names of the copies do not matter, only that they differ, so the contents are sorted
        // before they are compared.
        var copies = Directory.GetFiles(_folder.Path, "settings.json.damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);

        Assert.Equal(["first {", "second ["], copies);
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void Writes_leave_only_the_settings_file_in_the_folder()
    {
        var store = new SettingsStore(SettingsPath, _log);
        for (int i = 0; i < 50; i++)
        {
            store.SetFloat("music", i / 50f);
            store.SetFloat($"key{i % 5}", i);
            // Key0 is last set at i = 45 and deleted for good at i = 49, which is divisible by 7.
            // That leaves music and key1 to key4, five entries, with key4 last set to 49.
            if (i % 7 == 0)
            {
                store.DeleteKey("key0");
            }
        }
        store.Save();

        Assert.Equal(["settings.json"], _folder.FileNames());
        var written = ReadFile(SettingsPath);
        Assert.Equal(49 / 50f, written["music"]);
        Assert.Equal(49f, written["key4"]);
        Assert.False(written.ContainsKey("key0"));
        Assert.Equal(5, written.Count);
    }

    [Fact]
    public void The_file_is_read_once_and_only_on_first_use()
    {
        File.WriteAllText(SettingsPath, Good);
        var files = new FaultyFileSystem();
        var store = new SettingsStore(SettingsPath, _log, files);

        // The constructor makes no file calls; loading waits for the first GetFloat below.
        Assert.Equal(0, files.Calls);

        // Changed behind the store's back: it keeps what it read.
        Assert.Equal(0.25f, store.GetFloat("music", 1f));
        File.WriteAllText(SettingsPath, "{\"music\": 0.5}");
        Assert.Equal(0.25f, store.GetFloat("music", 1f));
        Assert.True(store.HasKey("effects"));

        Assert.Equal(1, files.Reads);
    }

    [Fact]
    public void Setting_the_value_a_key_already_has_does_not_write_again()
    {
        var files = new FaultyFileSystem();
        var store = new SettingsStore(SettingsPath, _log, files);

        store.SetFloat("music", 0.5f);
        store.SetFloat("music", 0.5f);
        // Deleting a key that does not exist changes nothing, so like the repeated value it causes
        // no write.
        store.DeleteKey("never set");
        Assert.Equal(1, files.Writes);

        store.SetFloat("music", 0.6f);
        Assert.Equal(2, files.Writes);
    }

    [Fact]
    public void A_store_without_a_file_keeps_values_in_memory_and_never_touches_the_disk()
    {
        var files = new FaultyFileSystem();
        // A null path selects memory only: setting, deleting and even Save have to finish without
        // a single file call.
        var store = new SettingsStore(null, _log, files);

        store.SetFloat("music", 0.5f);
        store.SetFloat("effects", 0.7f);
        store.DeleteKey("effects");
        store.Save();

        Assert.Equal(0.5f, store.GetFloat("music", 1f));
        Assert.False(store.HasKey("effects"));
        Assert.Equal(0, files.Calls);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// JSON has no notation for these values, so one of them reaching the writer could spoil the
    /// saving of the other keys as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_value_json_cannot_hold_is_refused_with_a_log_line_and_the_old_value_stays(float value)
    {
        var store = new SettingsStore(SettingsPath, _log);
        store.SetFloat("music", 0.5f);

        store.SetFloat("music", value);

        Assert.Equal(0.5f, store.GetFloat("music", 1f));
        Assert.Equal(0.5f, ReadFile(SettingsPath)["music"]);
        Assert.Contains("\"music\"", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("disk full mid-write")]
    [InlineData("rename refused")]
    public void A_failing_write_keeps_values_in_memory_leaves_the_old_file_whole_and_logs_once(string fault)
    {
        File.WriteAllText(SettingsPath, Good);
        var files = new FaultyFileSystem();
        var store = new SettingsStore(SettingsPath, _log, files);
        // Loads the good file before a fault is switched on, so the failures below concern writing
        // alone.
        Assert.Equal(0.25f, store.GetFloat("music", 1f));
        files.DenyCreate = fault == "read-only folder";
        files.FillUp = fault == "disk full mid-write";
        files.DenyReplace = fault == "rename refused";

        for (int i = 1; i <= 20; i++)
        {
            store.SetFloat("music", i / 20f);
        }
        store.SetFloat("brightness", 0.3f);
        store.Save();

        // Counts attempts, failed ones included: 20 values of music, one of brightness and one
        // Save. Failure does not stop the store from trying again at the next change.
        Assert.Equal(22, files.Writes);
        Assert.Equal(1f, store.GetFloat("music", -1f));
        Assert.Equal(0.3f, store.GetFloat("brightness", -1f));
        Assert.Equal(Good, File.ReadAllText(SettingsPath));
        // The temporary file must also be gone after a failed write, whether it was cut short by a
        // full disk or refused at the rename.
        Assert.Equal(["settings.json"], _folder.FileNames());
        Assert.Contains(SettingsPath, Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_values_in_memory_and_logs_once()
    {
        // A plain file where the folder should be: refused by the OS even to root.
        string blocker = _folder["malletra"];
        File.WriteAllText(blocker, "not a folder");
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"), _log);

        for (int i = 0; i < 10; i++)
        {
            store.SetFloat("music", i / 10f);
        }

        // The last value set, 9 / 10, is still served although none of the ten could be written.
        Assert.Equal(0.9f, store.GetFloat("music", -1f));
        Assert.Equal(["malletra"], _folder.FileNames());
        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void When_the_folder_can_be_written_again_everything_kept_in_memory_is_written()
    {
        var files = new FaultyFileSystem { DenyCreate = true };
        var store = new SettingsStore(SettingsPath, _log, files);
        // Both values fail to reach the disk, but together they add only one log line.
        store.SetFloat("music", 0.1f);
        store.SetFloat("effects", 0.2f);

        files.DenyCreate = false;
        // The same value again: still unwritten, so it is not skipped.
        store.SetFloat("effects", 0.2f);

        // Music was not set again after the recovery, so finding it here shows that a write stores
        // all values held, not just the key that changed.
        Assert.Equal(new Dictionary<string, float> { ["effects"] = 0.2f, ["music"] = 0.1f }, ReadFile(SettingsPath));
        // One line for the failure and one for the recovery.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("again", _log.Lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses the file without going through a store, so a test sees what is really on disk and a
    /// damaged file throws instead of being moved aside.
    /// </summary>
    private static Dictionary<string, float> ReadFile(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, float>>(File.ReadAllBytes(path)) ?? throw new InvalidDataException(path);

    /// <summary>
    /// Checks the whole outcome of a rejected file: one log line naming both the original and the
    /// copy, nothing left at the old path, and a single copy with identical bytes. The damage
    /// argument only labels a failed assertion.
    /// </summary>
    private void AssertReportedAndKeptAside(byte[] content, string damage)
    {
        string line = Assert.Single(_log.Lines);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        Assert.Contains("starting with defaults", line, StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath), damage);
        string copy = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        Assert.Contains(copy, line, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(copy));
    }
}
