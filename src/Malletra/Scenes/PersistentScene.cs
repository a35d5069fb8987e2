using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Menu;
using Malletra.Network;
using Malletra.SceneManagement;
using Malletra.UI;
using static Malletra.Building.SceneParts;

namespace Malletra.Scenes;

/// <summary>Loaded at launch and kept for the whole run: the game manager (owner of the back key), the online session and the scene-change cover.</summary>
public sealed class PersistentScene : SceneDefinition
{
    public const string ScenePath = "Scenes/Persistent";

    public override string Path => ScenePath;

    protected override void Build(Scene scene)
    {
        var fader = Cover(scene, "Transition Cover", new Vector2(1080, 1920), 1000);

        var game = scene.CreateObject("Game");
        game.AddComponent<QualityPreference>();
        var manager = game.AddComponent(new GameManager
        {
            _menuScene = new SceneReference(MenuScene.ScenePath),
            _matchScene = new SceneReference(MatchScene.ScenePath),
            _transition = fader,
            _transitionDuration = 0.2f,
        });
        var session = game.AddComponent(new NetSession { _game = manager });
        // The two know each other: the session starts online matches through the manager, whose menus talk to the session.
        manager._menuSetup = new MenuSetup(session);
    }
}
