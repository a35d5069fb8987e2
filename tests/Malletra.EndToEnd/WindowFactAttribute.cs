namespace Malletra.EndToEnd;

/// <summary>
/// A test that opens the game's window under Xvfb. Skipped, with the reason shown, where xvfb-run
/// (or another program it names) is missing, so a machine without them never passes it silently.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] alsoNeeds)
    {
        Skip = DisplayTools.MissingReason(["xvfb-run", .. alsoNeeds])!;
    }
}
