namespace Malletra.EndToEnd;

/// <summary>Files a test cannot make with File.</summary>
internal static class SpecialFiles
{
    public static void MakePipe(string path) => ExternalTool.Run("mkfifo", new Dictionary<string, string>(), [path]);
}
