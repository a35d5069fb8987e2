namespace Malletra.Tests.Desktop;

/// <summary>A test that needs Unix files (symbolic links made without privileges); skipped on Windows.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        Skip = OperatingSystem.IsWindows() ? "Needs Unix symbolic links." : null!;
    }
}
