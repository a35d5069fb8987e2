namespace Malletra.Tests.Desktop;

/// <summary>A table of tests that need Unix files (named pipes, devices, symbolic links); skipped on Windows.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        Skip = OperatingSystem.IsWindows() ? "Needs Unix named pipes and devices." : null!;
    }
}
