namespace Malletra.Match;

/// <summary>How the announcements read: upright for players side by side at a screen, or turned to each end of a table lying flat.</summary>
internal enum TextLayout
{
    Upright = 0,
    FacingEachPlayer = 1,
}
