/*
 * Runs the game without a window and drives it as a player would, through queued pointer, key and
 * text input. The constructor defines the scenes, boots the persistent one and waits for the menu,
 * so a test can act at once. Input is only queued by the host; the helpers then step frames to
 * have it handled, and many also run on for a settle time so that transitions can end. Managers
 * and scenes are looked up at each read, since they are replaced as the game moves between menu
 * and match. Dispose shuts the host down and removes the settings folder if the fixture made it.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;
using Malletra.Engine.Settings;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Menu;
using Malletra.Scenes;

namespace Malletra.Tests.Flow;

/// <summary>The whole game on a headless host: the persistent scene booted, the menu up, a settings file of its own.</summary>
internal sealed class GameFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly bool _ownsFolder;

    /// <summary>
    /// Pass a folder to let a second fixture start from the settings of a first; the caller then
    /// has to delete it. With null the fixture makes a temporary folder and deletes it in Dispose.
    /// </summary>
    public GameFixture(string? settingsFolder = null, int logCapacity = 10_000, SettingsFileSystem? settingsDisk = null)
    {
        _ownsFolder = settingsFolder is null;
        SettingsFolder = settingsFolder ?? Directory.CreateTempSubdirectory("malletra-flow-").FullName;
        Headless = new HeadlessHost(new HostOptions
        {
            SettingsPath = Path.Combine(SettingsFolder, "settings.json"),
            SettingsFiles = settingsDisk,
            Version = "1.0.0",
            LogCapacity = logCapacity,
        });
        // The scenes must be defined before Boot asks for one by its path.
        GameScenes.DefineAll(Host.Scenes);
        Host.Boot(PersistentScene.ScenePath);
        Game = Host.Scenes.FindComponent<GameManager>()!;
        Assert.True(Headless.RunUntil(() => Game.Part == GameManager.GamePart.Menu, 5, Frame));
        Run(0.1);
    }

    public string SettingsFolder { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public GameManager Game { get; }

    /// <summary>
    /// Null while no menu is loaded. A reference kept across a scene change may belong to a
    /// destroyed manager, so read it again afterwards.
    /// </summary>
    public MenuManager? Menu => Host.Scenes.FindComponent<MenuManager>();

    public MatchManager? Match => Host.Scenes.FindComponent<MatchManager>();

    public Scene? MenuScene => Host.Scenes.GetSceneByPath(Scenes.MenuScene.ScenePath);

    public Scene? MatchScene => Host.Scenes.GetSceneByPath(Scenes.MatchScene.ScenePath);

    public void Run(double seconds) => Headless.RunFor(seconds, Frame);

    /// <summary>The first live, active object of that name in any loaded scene.</summary>
    public GameObject Find(string name) =>
        Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).First(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Presses the screen position of the target's center, down in one frame and up in the next, so
    /// a tap takes two frames.
    /// </summary>
    public void Tap(GameObject target)
    {
        var center = target.GetComponent<UIRect>()!.ScreenRect.Center;
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, center));
        Headless.Step(Frame);
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, center));
        Headless.Step(Frame);
    }

    /// <summary>Taps the named button, then lets a transition play out.</summary>
    public void Press(string name, double settle = 0.6)
    {
        Tap(Find(name));
        Run(settle);
    }

    /// <summary>
    /// The text names no target, so tap the field first to give it the focus.
    /// </summary>
    public void Type(string text)
    {
        Host.Input.QueueText(text);
        Headless.Step(Frame);
    }

    /// <summary>
    /// Steps two frames even with a settle time of zero.
    /// </summary>
    public void Back(double settle = 1.0)
    {
        Host.Input.QueueKeyTap(Key.Escape);
        Headless.Step(Frame);
        Headless.Step(Frame);
        Run(settle);
    }

    /// <summary>From the main menu to a running match of the given mode toggle and number.</summary>
    public void StartMatch(string mode, string number, double settle = 1.0)
    {
        Press("Play");
        Tap(Find(mode));
        // An empty number leaves the field untouched, which is how a test starts with nothing
        // entered.
        if (number.Length > 0)
        {
            Tap(Find("Number Field"));
            Type(number);
        }
        Press("Start", settle);
    }

    /// <summary>Strikes the puck of the running match into the goal the scorer attacks.</summary>
    public void Shoot(Player scorer)
    {
        // The left player scores at positive x. For that side the puck goes from (3, 3) towards
        // (8.2, 0.5), an offset of (5.2, -2.5) and length 5.77, so at speed 20 the velocity is
        // about (18.0, -8.7).
        float side = scorer == Player.LeftPlayer ? 1f : -1f;
        var puck = MatchScene!.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        var from = new Vector2(side * 3f, 3f);
        puck.Position = from;
        puck.Velocity = Vector2.Normalize(new Vector2(side * 8.2f, 0.5f) - from) * 20f;
    }

    /// <summary>Presses the slider's handle where it is and drags it to where <paramref name="value"/> sits on the track.</summary>
    public void DragSlider(string name, float value)
    {
        var slider = Find(name).GetComponent<Slider>()!;
        var rect = slider.Rect.ScreenRect;
        float radius = Math.Clamp(slider.HandleRadius * slider.Rect.Canvas!.ScaleFactor, 0f, rect.Width / 2f);
        // The handle's center travels the width less one radius at each end. With X 100, width
        // 220, radius 10 and a range of 0 to 1, the value 0.25 sits at 100 + 10 + 0.25 * 200 =
        // 160.
        float X(float v) => rect.X + radius + (v - slider.MinValue) / (slider.MaxValue - slider.MinValue) * (rect.Width - 2f * radius);
        float y = rect.Y + rect.Height / 2f;

        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, new Vector2(X(slider.Value), y)));
        Headless.Step(Frame);
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Move, new Vector2(X(value), y)));
        Headless.Step(Frame);
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, new Vector2(X(value), y)));
        Headless.Step(Frame);
    }

    /// <summary>
    /// Throws when no popup is active, because Find accepts only active objects.
    /// </summary>
    public string PopupMessage => Find("Message Popup").Transform.Children.Select(c => c.GameObject).First(o => o.Name == "Box")
        .Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null && t.GameObject.Name == "Message")!.Value;

    public Vector2 Screen(GameObject gameObject) => gameObject.GetComponent<UIRect>()!.ScreenRect.Center;

    public void Dispose()
    {
        // The host goes first, so that it is done with the settings file before the folder is
        // deleted.
        Headless.Dispose();
        if (_ownsFolder)
        {
            Directory.Delete(SettingsFolder, recursive: true);
        }
    }
}
