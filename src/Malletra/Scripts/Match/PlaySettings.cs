namespace Malletra.Match;

/// <summary>The settings store's keys for how a match looks, chosen on the settings page.</summary>
internal static class PlaySettings
{
    /// <summary>A <see cref="Match.TextLayout"/>.</summary>
    public const string TextLayoutKey = "TextLayout";

    /// <summary>1 turns off the table's shake and the flashes.</summary>
    public const string ReduceMotionKey = "ReduceMotion";
}
