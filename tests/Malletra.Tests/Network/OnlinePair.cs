using System.Net;
using Malletra.Engine.Input;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

/// <summary>
/// A host and a joiner in one process over loopback, stepped in turn on the same manual clock;
/// a relay between them can delay and drop datagrams.
/// </summary>
internal sealed class OnlinePair : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public OnlinePair(string joinerVersion = "1.0.0", LossyRelay.Settings? relay = null)
    {
        HostSide = new OnlineGame();
        JoinerSide = new OnlineGame(joinerVersion, seed: 99);
        Assert.True(RunUntil(() => HostSide.InMenu && JoinerSide.InMenu, 5));
        if (relay is { } settings)
        {
            Relay = new LossyRelay(settings);
        }
    }

    public OnlineGame HostSide { get; }

    public OnlineGame JoinerSide { get; }

    public LossyRelay? Relay { get; }

    /// <summary>Hosts <paramref name="settings"/> with the computer on both ends, and joins it.</summary>
    public void Start(MatchSettings settings, ComputerLevel left = ComputerLevel.Hard, ComputerLevel? right = ComputerLevel.Medium)
    {
        Assert.True(HostSide.Host.Invoke(() => HostSide.Session.StartHosting(0, new MatchSettings(settings.Mode, settings.Value) { Lineup = new MatchLineup(left, null) })));
        int port = HostSide.Session.LocalPort;
        if (Relay is { } relay)
        {
            port = relay.Open(port);
        }
        JoinerSide.Host.Invoke(() => JoinerSide.Session.StartJoining(IPAddress.Loopback, port, right));
    }

    public void Step()
    {
        HostSide.Headless.Step(Frame);
        Relay?.Pump(Frame);
        JoinerSide.Headless.Step(Frame);
        Relay?.Pump(0);
    }

    /// <summary>A click on the named button at one end, both ends stepping on.</summary>
    public void Tap(OnlineGame side, string name)
    {
        var center = side.Find(name).GetComponent<UIRect>()!.ScreenRect.Center;
        side.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, center));
        Step();
        side.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, center));
        Step();
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (double t = 0; t < maxSeconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void Run(double seconds) => RunUntil(() => false, seconds);

    public bool BothPlaying => HostSide.Game.Part == GameManager.GamePart.Match && JoinerSide.Game.Part == GameManager.GamePart.Match
        && HostSide.Session.Status == NetStatus.Playing && JoinerSide.Session.Status == NetStatus.Playing;

    public void Dispose()
    {
        JoinerSide.Dispose();
        HostSide.Dispose();
        Relay?.Dispose();
    }
}
