using System.Globalization;
using Malletra.Engine.Hosting;
using Malletra.Match.Managers;
using Malletra.UI.Popups;

namespace Malletra.Desktop;

/// <summary>
/// The command line's match with no window: the host runs frame after frame of simulated time, as
/// fast as the machine can, until the end popup shows, and its text is the result.
/// </summary>
internal static class HeadlessMatch
{
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>Plays until the match ends or <paramref name="maxFrames"/> run out; returns the result on one line.</summary>
    public static string Play(GameHost host, int? maxFrames)
    {
        for (long frame = 0; maxFrames is not { } max || frame < max; frame++)
        {
            host.RunFrame(Frame);
            // The popup's object is active only while it shows.
            if (host.Scenes.FindComponent<ChoicePopup>() is { } popup)
            {
                return popup._text.Value.Replace('\n', ' ');
            }
        }
        // An endless match, or one the frames cut short: the score so far, written as the popup writes it.
        var score = host.Scenes.FindComponent<ScoreManager>()?.Score ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"Stopped after {maxFrames} frames ({score.LeftPlayer} x {score.RightPlayer})");
    }
}
