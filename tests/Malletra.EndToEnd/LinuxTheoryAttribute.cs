namespace Malletra.EndToEnd;

/// <summary>A table of runs of the real executable that only Linux can make (no X display, named pipes, file size limits); skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        Skip = OperatingSystem.IsLinux() ? null! : "Only Linux looks for an X display before the window opens, and only Linux has these files.";
    }
}
