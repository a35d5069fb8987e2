using System.Diagnostics;
using System.Globalization;
using Malletra.Engine.Hosting;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Network;

namespace Malletra.Desktop;

/// <summary>
/// The command line's match with no window: the host runs frame after frame of simulated time, as
/// fast as the machine can, until the match's end is told, and the result it tells is the line. Online, the
/// frames follow the wall clock, since the other side plays in real time.
/// </summary>
internal static class HeadlessMatch
{
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>
    /// Plays until the match ends or <paramref name="maxFrames"/> run out; returns the result on one
    /// line. <paramref name="afterFrame"/> (a sound recording) runs after each frame with its length.
    /// </summary>
    public static string Play(GameHost host, int? maxFrames, Action<TimeSpan>? afterFrame = null)
    {
        var end = new EndWatch(host);
        long frame = 0;
        for (; (maxFrames is not { } max || frame < max) && !host.Application.QuitRequested; frame++)
        {
            host.RunFrame(Frame);
            afterFrame?.Invoke(Frame);
            if (end.Poll() is { } result)
            {
                return result;
            }
        }
        return Stopped(host, frame);
    }

    /// <summary>An online match in real time: the result line and 0, or what ended it early and 4.</summary>
    public static (string Line, int ExitCode) PlayOnline(GameHost host, int? maxFrames)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        return PlayOnline(host, maxFrames, () =>
        {
            var wait = last + Frame - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            var now = clock.Elapsed;
            host.RunFrame(now - last);
            var lasted = now - last;
            last = now;
            return lasted.TotalSeconds;
        });
    }

    /// <summary>The online match with <paramref name="runFrame"/> running each frame and saying how long it lasted: the tests' clock is their own.</summary>
    internal static (string Line, int ExitCode) PlayOnline(GameHost host, int? maxFrames, Func<double> runFrame)
    {
        var session = host.Scenes.FindComponent<NetSession>()!;
        var end = new EndWatch(host);
        long frame = 0;
        for (; (maxFrames is not { } max || frame < max) && !host.Application.QuitRequested; frame++)
        {
            runFrame();
            if (end.Poll() is { } result)
            {
                // The end must reach the other side before this one closes: wait for it to be
                // acknowledged, on a bad line as long as a silent peer is borne.
                double waited = 0;
                while (session.Status == NetStatus.Playing && !Delivered(session) && waited < session.GiveUpSeconds)
                {
                    waited += runFrame();
                }
                session.LeaveMatch();
                return (result, 0);
            }
            if (session.Status == NetStatus.Ended)
            {
                return ((session.Notice ?? "The online match ended.").Replace('\n', ' '), 4);
            }
        }
        // Cut short by the frames or by a signal: the other side is told this one left.
        session.LeaveMatch();
        return (Stopped(host, frame), host.Application.QuitRequested ? 4 : 0);
    }

    /// <summary>
    /// The host's end has gone out and been acknowledged; a joiner has nothing to wait for. The host's
    /// broadcast queued the end as the same event told this loop, so nothing unsent is left behind.
    /// </summary>
    private static bool Delivered(NetSession session) => session.AllDelivered;


    /// <summary>An endless match, or one the frames cut short: the score so far, written as the popup writes it.</summary>
    private static string Stopped(GameHost host, long frames)
    {
        var score = host.Scenes.FindComponent<ScoreManager>()?.Score ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"Stopped after {frames} frames ({score.LeftPlayer} x {score.RightPlayer})");
    }

    /// <summary>Listens to the match on screen, whichever it is, for its end; on a joiner the mirror tells it as the host's arrives.</summary>
    private sealed class EndWatch(GameHost host)
    {
        private MatchEvents? _heard;
        private string? _line;

        /// <summary>The result line once the end has been told, else null.</summary>
        public string? Poll()
        {
            var events = host.Scenes.FindComponent<MatchManager>()?.Events;
            if (events != _heard)
            {
                if (_heard is not null)
                {
                    _heard.OnEnd -= Heard;
                }
                _heard = events;
                if (events is not null)
                {
                    events.OnEnd += Heard;
                }
            }
            return _line;
        }

        private void Heard(EndEvent end) => _line ??= end.Line;
    }
}
