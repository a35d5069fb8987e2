using System.Numerics;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Network;
using Malletra.SceneManagement;
using Malletra.Scenes.Building;
using Malletra.UI;
using static Malletra.Scenes.Building.SceneParts;

namespace Malletra.Scenes;

/// <summary>Loaded at launch and kept for the whole run: the game manager, the back key and the scene-change cover.</summary>
public sealed class PersistentScene : SceneDefinition
{
    public const string ScenePath = "Scenes/Persistent";

    public override string Path => ScenePath;

    protected override void Build(Scene scene)
    {
        var fader = Cover(scene, "Transition Cover", new Vector2(1080, 1920), 1000);

        var game = scene.CreateObject("Game");
        var input = game.AddComponent<InputManager>();
        var seating = game.AddComponent<Seating>();
        game.AddComponent<QualityPreference>();
        var manager = game.AddComponent(new GameManager
        {
            _menuScene = new SceneReference(MenuScene.ScenePath),
            _matchScene = new SceneReference(MatchScene.ScenePath),
            _transition = fader,
            _inputManager = input,
            _seating = seating,
            _transitionDuration = 0.2f,
        });
        game.AddComponent(new NetSession { _game = manager, _seating = seating });
    }
}
