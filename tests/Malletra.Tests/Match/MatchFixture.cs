using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Movement;
using Malletra.Scenes;
using Malletra.UI.Popups;

namespace Malletra.Tests.Match;

/// <summary>The real match scene on a headless host, with handles on what the players see and touch.</summary>
internal sealed class MatchFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Longer waits than the game's: a countdown of 3, a celebration of 3 s, a glide of 1 s and a
    /// get-ready of 2 s, room enough to look inside each step of a goal sequence.
    /// </summary>
    public static readonly MatchTuning LongWaits = MatchTuning.Default with
    {
        MatchStartDelay = 3,
        CelebrationDuration = 3,
        ResetDuration = 1,
        PreparationDuration = 2,
    };

    /// <param name="settings">Stored before the scene builds, as if chosen on the settings page.</param>
    public MatchFixture(params (string Key, float Value)[] settings)
        : this(MatchTuning.Default, settings)
    {
    }

    /// <param name="tuning">The match's durations and speeds.</param>
    /// <param name="settings">Stored before the scene builds, as if chosen on the settings page.</param>
    public MatchFixture(MatchTuning tuning, params (string Key, float Value)[] settings)
    {
        Tuning = tuning;
        foreach (var (key, value) in settings)
        {
            Host.Settings.SetFloat(key, value);
        }
        GameScenes.DefineAll(Host.Scenes, tuning);
        Scene = Host.Boot(MatchScene.ScenePath);
        Manager = Scene.FindComponent<MatchManager>()!;
        PuckBody = Scene.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        LeftMallet = Scene.FindObject("Left Mallet")!;
        RightMallet = Scene.FindObject("Right Mallet")!;
        Camera = Scene.FindComponent<OrthographicCamera>()!;
        LeftText = Scene.FindObject("Left Text")!.GetComponent<Text>()!;
        RightText = Scene.FindObject("Right Text")!.GetComponent<Text>()!;
        Board = Scene.FindObject("Announcement Board")!.GetComponent<CanvasGroup>()!;
        Clock = Scene.FindObject("Clock")!.GetComponent<Text>()!;
        Popup = Scene.FindObject("Popup")!.GetComponent<ChoicePopup>()!;
        PopupText = Scene.FindObject("Message")!.GetComponent<Text>()!;
        Headless.Step(Frame);
    }

    public HeadlessHost Headless { get; } = new();

    public MatchTuning Tuning { get; }

    /// <summary>From the start of a match until a little after its first face-off: the countdown with its fades, then the get-ready.</summary>
    public double Opening => 0.5 + Tuning.MatchStartDelay + 0.5 + Tuning.PreparationDuration + 0.2;

    public GameHost Host => Headless.Host;

    public Scene Scene { get; }

    public MatchManager Manager { get; }

    public Rigidbody2D PuckBody { get; }

    public GameObject LeftMallet { get; }

    public GameObject RightMallet { get; }

    public OrthographicCamera Camera { get; }

    public Text LeftText { get; }

    public Text RightText { get; }

    public CanvasGroup Board { get; }

    /// <summary>The score as the scoreboard shows it, the left count first: "2 1".</summary>
    public string ScoreShown => ScoreOn(Scene);

    /// <summary>The score a match scene's scoreboard shows, the left count first.</summary>
    public static string ScoreOn(Scene scene) =>
        $"{scene.FindObject("Left Score")!.GetComponent<Text>()!.Value} {scene.FindObject("Right Score")!.GetComponent<Text>()!.Value}";

    public Text Clock { get; }

    public ChoicePopup Popup { get; }

    public Text PopupText { get; }

    public Task Start(MatchSettings settings) => Headless.Start(() => Manager.StartMatchAsync(settings, CancellationToken.None));

    public void Run(double seconds) => Headless.RunFor(seconds, Frame);

    public T Component<T>(GameObject gameObject)
        where T : class => gameObject.GetComponent<T>()!;

    public Vector2 Screen(Vector2 world) => Camera.WorldToScreen(world);

    public Vector2 Position(GameObject gameObject) => new(gameObject.Transform.Position.X, gameObject.Transform.Position.Y);

    /// <summary>Strikes the puck, through the physics, into the goal the scorer attacks, past the mallet guarding it.</summary>
    public void Shoot(Player scorer)
    {
        float side = scorer == Player.LeftPlayer ? 1f : -1f;
        var from = new Vector2(side * 3f, 3f);
        var goalMouth = new Vector2(side * (TableGeometry.HalfLength + 0.6f), 0.5f);
        PuckBody.Position = from;
        PuckBody.Velocity = Vector2.Normalize(goalMouth - from) * 20f;
    }

    /// <summary>Plays one goal and waits until the next face-off has been released.</summary>
    public void Goal(Player scorer, double settle = 7.0)
    {
        Shoot(scorer);
        Run(settle);
    }

    public void Pointer(int id, PointerEventKind kind, Vector2 world) =>
        Host.Input.QueuePointer(new PointerEvent(id, kind, Screen(world)));

    public void Click(GameObject button)
    {
        var center = button.GetComponent<UIRect>()!.ScreenRect.Center;
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, center));
        Headless.Step(Frame);
        Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, center));
        Headless.Step(Frame);
    }

    public void ReleaseMallets()
    {
        Component<PlayerController>(LeftMallet).StartMoving();
        Component<PlayerController>(RightMallet).StartMoving();
    }

    public InputMovementController Movement(GameObject mallet) => Component<InputMovementController>(mallet);

    public void Dispose() => Headless.Dispose();
}
