using System.Diagnostics;
using System.Globalization;
using Malletra.Engine.Hosting;
using Malletra.Match.Managers;
using Malletra.Network;
using Malletra.UI.Popups;

namespace Malletra.Desktop;

/// <summary>
/// The command line's match with no window: the host runs frame after frame of simulated time, as
/// fast as the machine can, until the end popup shows, and its text is the result. Online, the
/// frames follow the wall clock, since the other side plays in real time.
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
            if (Result(host) is { } result)
            {
                return result;
            }
        }
        return Stopped(host, maxFrames);
    }

    /// <summary>An online match in real time: the result line and 0, or what ended it early and 4.</summary>
    public static (string Line, int ExitCode) PlayOnline(GameHost host, int? maxFrames)
    {
        var session = host.Scenes.FindComponent<NetSession>()!;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (long frame = 0; maxFrames is not { } max || frame < max; frame++)
        {
            last = RealFrame(host, clock, last);
            if (Result(host) is { } result)
            {
                // A second more, so the end reaches the other side before this one closes.
                for (int i = 0; i < 60 && session.Status == NetStatus.Playing; i++)
                {
                    last = RealFrame(host, clock, last);
                }
                session.LeaveMatch();
                return (result, 0);
            }
            if (session.Status == NetStatus.Ended)
            {
                return ((session.Notice ?? "The online match ended.").Replace('\n', ' '), 4);
            }
        }
        return (Stopped(host, maxFrames), 0);
    }

    private static TimeSpan RealFrame(GameHost host, Stopwatch clock, TimeSpan last)
    {
        var wait = last + Frame - clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            Thread.Sleep(wait);
        }
        var now = clock.Elapsed;
        host.RunFrame(now - last);
        return now;
    }

    // The popup's object is active only while it shows.
    private static string? Result(GameHost host) => host.Scenes.FindComponent<ChoicePopup>() is { } popup ? popup._text.Value.Replace('\n', ' ') : null;

    /// <summary>An endless match, or one the frames cut short: the score so far, written as the popup writes it.</summary>
    private static string Stopped(GameHost host, int? maxFrames)
    {
        var score = host.Scenes.FindComponent<ScoreManager>()?.Score ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"Stopped after {maxFrames} frames ({score.LeftPlayer} x {score.RightPlayer})");
    }
}
