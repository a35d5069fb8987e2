namespace Malletra.EndToEnd;

/// <summary>
/// A run's own home: settings and state folders, a silent ALSA device and a working folder
/// (where raylib's own F12 capture would write, if the game let it). Kept for a look when the test did not get to the end,
/// or always with MALLETRA_KEEP_WINDOW_FILES=1.
/// </summary>
internal sealed class RunFolder : IDisposable
{
    private bool _passed;

    public RunFolder()
    {
        Root = Directory.CreateTempSubdirectory("malletra-window-").FullName;
        Directory.CreateDirectory(ConfigHome);
        Directory.CreateDirectory(StateHome);
        Directory.CreateDirectory(WorkingFolder);
        // The null device takes the sound like a real one, so the game's audio path runs.
        File.WriteAllText(AlsaConfig, "pcm.!default { type null }\n");
    }

    public string Root { get; }

    public string ConfigHome => Path.Combine(Root, "config");

    public string StateHome => Path.Combine(Root, "state");

    public string WorkingFolder => Path.Combine(Root, "work");

    public string AlsaConfig => Path.Combine(Root, "asound.conf");

    /// <summary>Where the game writes its log and its F12 screenshots.</summary>
    public string LogFolder => Path.Combine(StateHome, "malletra");

    public string LogFile => Path.Combine(LogFolder, "malletra.log");

    public string this[string name] => Path.Combine(Root, name);

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_CONFIG_HOME"] = ConfigHome,
        ["XDG_STATE_HOME"] = StateHome,
        ["ALSA_CONFIG_PATH"] = AlsaConfig,
    };

    public void Passed() => _passed = true;

    public void Dispose()
    {
        if (_passed && System.Environment.GetEnvironmentVariable("MALLETRA_KEEP_WINDOW_FILES") != "1")
        {
            Directory.Delete(Root, recursive: true);
        }
        else
        {
            Console.Error.WriteLine($"Window test files kept in {Root}");
        }
    }
}
