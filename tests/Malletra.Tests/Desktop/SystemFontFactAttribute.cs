namespace Malletra.Tests.Desktop;

/// <summary>A test on DejaVu Sans Bold, skipped with the reason where the font is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        Skip = SystemFonts.MissingReason!;
    }
}
