using Malletra.Engine.Hosting;
using Malletra.Engine.Networking;
using Malletra.Managers;
using Malletra.Network;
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

    public bool InMenu => Game.Part == GameManager.GamePart.Menu && !Game.IsLoading;

    public void Dispose() => Headless.Dispose();
}
