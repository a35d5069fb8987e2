namespace Malletra.EndToEnd;

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/> where xvfb-run is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] alsoNeeds)
    {
        Skip = DisplayTools.MissingReason(["xvfb-run", .. alsoNeeds])!;
    }
}
