using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Scenes;

namespace Malletra.EndToEnd;

/// <summary>
/// The game's own layout, booted headless at the window's size: where a button or a mallet sits
/// on screen, read from the scenes rather than guessed.
/// </summary>
internal sealed class GameLayout : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly HeadlessHost _headless = new(new HostOptions { Version = "0.0.0" });
    private readonly GameManager _game;

    public GameLayout()
    {
        var host = _headless.Host;
        GameScenes.DefineAll(host.Scenes);
        host.Boot(PersistentScene.ScenePath);
        _game = host.Scenes.FindComponent<GameManager>()!;
        if (!_headless.RunUntil(() => _game.Part == GameManager.GamePart.Menu, 10, Frame))
        {
            throw new InvalidOperationException("The headless game never reached the menu.");
        }
    }

    /// <summary>Switches to the match scene, as a quick start would.</summary>
    public void StartMatch()
    {
        _headless.Host.Invoke(() => _game.RequestMatch(new MatchSettings(MatchMode.HighScore, 9)));
        if (!_headless.RunUntil(() => _headless.Host.Scenes.GetSceneByPath(MatchScene.ScenePath) is not null, 10, Frame))
        {
            throw new InvalidOperationException("The headless game never loaded the match.");
        }
    }

    /// <summary>The screen rectangle of a UI object, found by its name or by a path of names such as "Main Screen/Title".</summary>
    public RectF Rect(string path, int width, int height)
    {
        Resize(width, height);
        return Find(path).GetComponent<UIRect>()?.ScreenRect ?? throw new InvalidOperationException($"{path} has no UI rectangle.");
    }

    public Vector2 Centre(string path, int width, int height) => Rect(path, width, height).Center;

    /// <summary>Where the match camera shows a world object, such as "Left Mallet".</summary>
    public Vector2 OnScreen(string name, int width, int height)
    {
        Resize(width, height);
        var camera = _headless.Host.Rendering.MainCamera ?? throw new InvalidOperationException("No camera is looking.");
        var position = Find(name).Transform.Position;
        return camera.WorldToScreen(new Vector2(position.X, position.Y));
    }

    public void Dispose() => _headless.Dispose();

    private void Resize(int width, int height)
    {
        _headless.Host.Screen.SetSize(width, height);
        _headless.Step(Frame);
    }

    private GameObject Find(string path)
    {
        string[] names = path.Split('/');
        return _headless.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).FirstOrDefault(o => !o.IsDestroyed && Matches(o, names))
            ?? throw new InvalidOperationException($"No object {path} in the loaded scenes.");
    }

    private static bool Matches(GameObject gameObject, string[] names)
    {
        var transform = gameObject.Transform;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (transform is null || transform.GameObject.Name != names[i])
            {
                return false;
            }
            transform = transform.Parent;
        }
        return true;
    }
}
