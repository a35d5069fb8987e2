namespace Malletra.EndToEnd;

/// <summary>The programs the window tests need, looked up on the PATH.</summary>
internal static class DisplayTools
{
    /// <summary>Null when every program is on the PATH, else the reason to skip.</summary>
    public static string? MissingReason(IEnumerable<string> programs)
    {
        var missing = programs.Where(p => Find(p) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"Needs {string.Join(" and ", missing)} on the PATH (the xvfb and xdotool packages), which this machine lacks.";
    }

    public static string? Find(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
