using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match.Managers;
using Malletra.Network;
using Malletra.Networking;
using Malletra.Scenes;
using Malletra.UI.Popups;

namespace Malletra.Tests.Network;

/// <summary>One whole game on a headless host, with its online session on the loopback address only.</summary>
internal sealed class OnlineGame : IDisposable
{
    public OnlineGame(string version = "1.0.0", int seed = 1234)
    {
        Headless = new HeadlessHost(new HostOptions { Version = version, RandomSeed = seed });
        GameScenes.DefineAll(Host.Scenes);
        Host.Boot(PersistentScene.ScenePath);
        Game = Host.Scenes.FindComponent<GameManager>()!;
        Session = Host.Scenes.FindComponent<NetSession>()!;
        Session.TransportOptions = Session.TransportOptions with { LoopbackOnly = true };
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public GameManager Game { get; }

    public NetSession Session { get; }

    /// <summary>The end popup's text on one line, once it shows.</summary>
    public string? Result => Host.Scenes.FindComponent<ChoicePopup>() is { } popup ? popup._text.Value.Replace('\n', ' ') : null;

    /// <summary>The end popup's statistics lines, once it shows.</summary>
    public string? Statistics => Result is null ? null : Find("Statistics").GetComponent<Text>()!.Value;

    /// <summary>The joiner's mirror of the host's table, while that table is up.</summary>
    public MatchMirror? Mirror => Host.Scenes.FindComponent<MatchMirror>();

    public PauseManager? Pause => Host.Scenes.FindComponent<PauseManager>();

    /// <summary>Who the PAUSED panel names, or null while it is not up.</summary>
    public string? PausedBy => Pause is { IsPaused: true } ? Find("Paused By").GetComponent<Text>()!.Value : null;

    public GameObject Find(string name) =>
        Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).First(o => o.Name == name && o.ActiveInHierarchy);

    public bool InMenu => Game.Part == GameManager.GamePart.Menu && !Game.IsLoading;

    public void Dispose() => Headless.Dispose();
}
