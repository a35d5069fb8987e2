using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Settings;

/// <summary>Floats by key, persisted between runs.</summary>
public sealed class SettingsStore
{
    public SettingsStore(string? filePath, DebugLog log)
    {
        FilePath = filePath;
        Log = log;
    }

    /// <summary>The JSON file the values live in; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    private DebugLog Log { get; }
}
