namespace Malletra.Tests.Desktop;

/// <summary>A table of tests on DejaVu Sans Bold, skipped with the reason where the font is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SystemFontTheoryAttribute : TheoryAttribute
{
    public SystemFontTheoryAttribute()
    {
        Skip = SystemFonts.MissingReason!;
    }
}
