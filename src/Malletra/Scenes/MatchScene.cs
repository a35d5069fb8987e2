using System.Numerics;
using Malletra.Camera;
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Movement;
using Malletra.Physics;
using Malletra.Scenes.Building;
using Malletra.Scenes.Sounds;
using Malletra.UI.Popups;
using Malletra.Utils;
using static Malletra.Scenes.Building.SceneParts;
using static Malletra.Scenes.TableGeometry;

namespace Malletra.Scenes;

/// <summary>The match: the table, two mallets, the puck, the goals and the score.</summary>
public sealed class MatchScene : SceneDefinition
{
    public const string ScenePath = "Scenes/Match";

    private readonly Lazy<GameSounds> _sounds;

    public MatchScene(Lazy<GameSounds> sounds)
    {
        _sounds = sounds;
    }

    public override string Path => ScenePath;

    protected override void Build(Scene scene)
    {
        var sounds = _sounds.Value;
        MatchLayers.Apply(scene.Host.Physics);
        var camera = BuildCamera(scene);
        BuildTable(scene);
        var (leftGoal, rightGoal) = (BuildGoal(scene, "Left Goal", -1f, Palette.PlayerOne), BuildGoal(scene, "Right Goal", 1f, Palette.PlayerTwo));
        BuildBarriers(scene);

        var left = BuildMallet(scene, "Left Mallet", LeftMalletStart, Palette.PlayerOne, Key.W, Key.S, Key.A, Key.D, PointerIds.FirstVirtual, 0);
        var right = BuildMallet(scene, "Right Mallet", RightMalletStart, Palette.PlayerTwo, Key.Up, Key.Down, Key.Left, Key.Right, PointerIds.FirstVirtual + 1, 1);
        var (puck, puckBody) = BuildPuck(scene, sounds);

        var points = scene.CreateObject("Start Points");
        var leftStart = Point(scene, "Left Mallet Start", LeftMalletStart, points).Transform;
        var rightStart = Point(scene, "Right Mallet Start", RightMalletStart, points).Transform;
        var neutral = Point(scene, "Puck Neutral Start", PuckNeutral, points).Transform;
        var afterLeft = Point(scene, "Puck Start After Left Goal", PuckAfterLeftGoal, points).Transform;
        var afterRight = Point(scene, "Puck Start After Right Goal", PuckAfterRightGoal, points).Transform;

        var managers = scene.CreateObject("Managers");
        var input = managers.AddComponent<InputManager>();
        input._camera = camera;
        input._mousePositionListeners = [left.Movement, right.Movement];

        var placement = managers.AddComponent<PlacementManager>();
        placement._leftPlayer = left.Player;
        placement._rightPlayer = right.Player;
        placement._puck = puck;
        placement._leftPlayerStart = leftStart;
        placement._rightPlayerStart = rightStart;
        placement._puckNeutralStart = neutral;
        placement._puckLeftStart = afterLeft;
        placement._puckRightStart = afterRight;

        var net = managers.AddComponent<PuckSafetyNet>();
        net._puck = puck;
        net._body = puckBody;
        net._neutralStart = neutral;
        net._isOnTable = p => Contains(p, PuckRadius);

        var hud = Canvas(scene, "HUD", new Vector2(1920, 1080), 10).GameObject;
        var scoreText = Label(scene, "Score", hud, "0 0", 72f, Palette.Text, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(420, 100));
        var clock = Label(scene, "Clock", hud, "00:00", 48f, Palette.Accent, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(300, 80));
        var timer = clock.GameObject.AddComponent<Match.Timer>();
        timer._text = clock;
        clock.GameObject.SetActive(false);

        var score = managers.AddComponent<ScoreManager>();
        // Player 1 defends the left goal, player 2 the right one.
        score._player1Goal = leftGoal;
        score._player2Goal = rightGoal;
        score._scoreText = scoreText;

        var audio = BuildAudio(scene, managers, sounds);
        var board = BuildBoard(scene);
        var popup = BuildEndPopup(scene, sounds);

        var match = managers.AddComponent<MatchManager>();
        match._leftPlayer = left.Player;
        match._rightPlayer = right.Player;
        match._scoreManager = score;
        match._placementManager = placement;
        match._audioManager = audio;
        match._announcementBoard = board;
        match._timer = timer;
        match._endMatchPopup = popup;
        match._matchStartDelay = 3;
        match._celebrationDuration = 3;
        match._resetDuration = 1;
        match._preparationDuration = 2;
        match._endMatchDelay = 1.5f;
    }

    private static AudioManager BuildAudio(Scene scene, GameObject managers, GameSounds sounds)
    {
        var mixer = scene.Host.Audio;
        var audioObject = scene.CreateObject("Match Audio", managers);
        var loop = Sound(scene, "Arena Loop", audioObject, sounds.AmbientLoop, mixer.Music, 0f);
        loop.Loop = true;
        loop.PlayOnCreate = true;
        var audio = audioObject.AddComponent<AudioManager>();
        audio._loop = loop;
        audio._goalCrowd = Sound(scene, "Goal Crowd", audioObject, sounds.CrowdCheer, mixer.Effects, 0.9f);
        audio._goalHorn = Sound(scene, "Goal Horn", audioObject, sounds.GoalHorn, mixer.Effects, 0.8f);
        audio._buzz = Sound(scene, "Buzz", audioObject, sounds.Buzzer, mixer.Effects, 0.7f);
        return audio;
    }

    /// <summary>One message on each half of the table, turned to face the player sitting at that end.</summary>
    private static AnnouncementBoard BuildBoard(Scene scene)
    {
        var canvas = Canvas(scene, "Announcement Board", new Vector2(1920, 1080), 20);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksPointers = false;
        var board = canvas.GameObject.AddComponent<AnnouncementBoard>();
        board._canvas = group;
        board._leftText = BoardHalf(scene, canvas.GameObject, "Left", -1f, Palette.PlayerOne);
        board._rightText = BoardHalf(scene, canvas.GameObject, "Right", 1f, Palette.PlayerTwo);
        return board;
    }

    private static Text BoardHalf(Scene scene, GameObject parent, string side, float sign, Color color)
    {
        var anchor = new Vector2(0.5f + sign * 0.25f, 0.5f);
        var panel = Panel(scene, $"{side} Panel", parent, Palette.Night.WithAlpha(0.72f), 36f, anchor, Vector2.Zero, new Vector2(260, 820));
        panel.RaycastTarget = false;
        panel.OutlineColor = color.WithAlpha(0.8f);
        panel.OutlineWidth = 4f;
        var text = Label(scene, $"{side} Text", parent, "", 76f, Palette.Text, anchor, Vector2.Zero, new Vector2(240, 800));
        // The left player reads from the left edge, the right player from the right edge.
        text.Rotation = sign < 0 ? 90f : -90f;
        return text;
    }

    private static ChoicePopup BuildEndPopup(Scene scene, GameSounds sounds)
    {
        var canvas = Canvas(scene, "End Popup", new Vector2(1920, 1080), 30);
        var click = Sound(scene, "Click", canvas.GameObject, sounds.UiClick, scene.Host.Audio.Effects);
        var popupObject = scene.CreateObject("Popup", canvas.GameObject);
        popupObject.AddComponent<UIRect>().Stretch();
        var shade = popupObject.AddComponent<Image>();
        shade.Color = Palette.Night.WithAlpha(0.55f);
        // Narrow enough to sit between the two board panels, whose verdicts stay readable beside it.
        var box = Panel(scene, "Box", popupObject, Palette.Panel.WithAlpha(1f), 40f, new Vector2(0.5f), Vector2.Zero, new Vector2(660, 520));
        box.OutlineColor = Palette.Accent.WithAlpha(0.7f);
        box.OutlineWidth = 4f;
        var message = Label(scene, "Message", box.GameObject, "", 64f, Palette.Text, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(600, 240));
        var restart = Button(scene, "Restart", box.GameObject, "RESTART", new Vector2(0.5f, 1f), new Vector2(-160, -110), new Vector2(290, 120), click);
        var leave = Button(scene, "Leave", box.GameObject, "LEAVE", new Vector2(0.5f, 1f), new Vector2(160, -110), new Vector2(290, 120), click);
        var popup = popupObject.AddComponent<ChoicePopup>();
        popup._text = message;
        popup._firstChoiceButton = restart;
        popup._secondChoiceButton = leave;
        popupObject.SetActive(false);
        return popup;
    }

    private static OrthographicCamera BuildCamera(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<OrthographicCamera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Palette.Night;
        var aspectLock = cameraObject.AddComponent<CameraAspectRatioLock>();
        aspectLock._camera = camera;
        aspectLock._minimumRatio = new AspectRatio(16, 9);
        cameraObject.AddComponent<TargetFrameRateSetter>()._targetFrameRate = 120;
        return camera;
    }

    private static void BuildTable(Scene scene)
    {
        var table = scene.CreateObject("Table");
        var railSize = new Vector2(2f * HalfLength + 0.7f, 2f * HalfWidth + 0.7f);
        Shape(scene, "Rail Glow", ShapeKind.RoundedRect, Vector2.Zero, railSize, Palette.Rail, 0, table).CornerRadius = Corner + 0.35f;
        var rail = Shape(scene, "Rail", ShapeKind.RoundedRect, Vector2.Zero, railSize, Palette.Rail, 1, table);
        rail.CornerRadius = Corner + 0.35f;
        rail.GlowColor = Palette.RailEdge.WithAlpha(0.5f);
        rail.GlowRadius = 0.18f;
        Shape(scene, "Ice", ShapeKind.RoundedRect, Vector2.Zero, new Vector2(2f * HalfLength, 2f * HalfWidth), Palette.Ice, 2, table).CornerRadius = Corner;
        Shape(scene, "Centre Line", ShapeKind.Line, new Vector2(0, HalfWidth), new Vector2(0, -2f * HalfWidth), Palette.IceLine, 3, table).Thickness = 0.06f;
        var circle = Shape(scene, "Centre Circle", ShapeKind.Ring, Vector2.Zero, new Vector2(3f), Palette.IceLine, 3, table);
        circle.Thickness = 0.06f;
        Shape(scene, "Centre Spot", ShapeKind.Circle, Vector2.Zero, new Vector2(0.22f), Palette.IceLine, 3, table);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each player's zone line, in the player's colour.
            var zoneLine = Shape(scene, side < 0 ? "Left Zone Line" : "Right Zone Line", ShapeKind.Line, new Vector2(side * 4.4f, HalfWidth), new Vector2(0, -2f * HalfWidth), (side < 0 ? Palette.PlayerOne : Palette.PlayerTwo).WithAlpha(0.35f), 3, table);
            zoneLine.Thickness = 0.05f;
        }

        foreach (float sign in new[] { 1f, -1f })
        {
            var railObject = scene.CreateObject(sign > 0 ? "Top Rail" : "Bottom Rail", table);
            var edge = railObject.AddComponent<EdgeCollider2D>();
            edge.Points = TopRail(sign);
            edge.Layer = MatchLayers.Wall;
            edge.Restitution = 0.9f;
            edge.Friction = 0f;
        }
    }

    private static Goal BuildGoal(Scene scene, string name, float side, Color color)
    {
        var goalObject = scene.CreateObject(name);
        float pocketCentre = side * (HalfLength + PocketDepth / 2f);
        Shape(scene, "Pocket", ShapeKind.Rect, new Vector2(pocketCentre, 0), new Vector2(PocketDepth + 0.1f, 2f * MouthHalfWidth), Palette.Pocket, 4, goalObject);
        var mouth = Shape(scene, "Mouth", ShapeKind.Line, new Vector2(side * HalfLength, MouthHalfWidth), new Vector2(0, -2f * MouthHalfWidth), color.WithAlpha(0.6f), 5, goalObject);
        mouth.Thickness = 0.08f;
        var lip = Shape(scene, "Lip", ShapeKind.RoundedRect, new Vector2(side * (HalfLength + PocketDepth + 0.06f), 0), new Vector2(0.12f, 2f * MouthHalfWidth + 0.12f), color, 5, goalObject);
        lip.CornerRadius = 0.06f;
        lip.GlowColor = color.WithAlpha(0.6f);
        lip.GlowRadius = 0.3f;

        var walls = scene.CreateObject("Pocket Walls", goalObject).AddComponent<EdgeCollider2D>();
        walls.Points = Pocket(side);
        walls.Layer = MatchLayers.Wall;
        walls.Restitution = 0.5f;

        var zone = Point(scene, "Goal Zone", new Vector2(side * (HalfLength + GoalZoneInset + (PocketDepth - GoalZoneInset) / 2f), 0), goalObject);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(PocketDepth - GoalZoneInset, 2f * MouthHalfWidth);
        trigger.IsTrigger = true;
        trigger.Layer = MatchLayers.Goal;
        var relay = zone.AddComponent<TriggerEvents2D>();
        zone.AddComponent<GoalNet>()._inward = new Vector2(side, 0f);
        var goal = goalObject.AddComponent<Goal>();
        goal._triggerEvents = relay;
        return goal;
    }

    private static void BuildBarriers(Scene scene)
    {
        var barriers = scene.CreateObject("Mallet Barriers");
        AddBarrier(scene, barriers, "Centre", Vector2.Zero, new Vector2(0.1f, 2f * HalfWidth));
        AddBarrier(scene, barriers, "Left Mouth", new Vector2(-HalfLength - 0.05f, 0), new Vector2(0.1f, 2f * MouthHalfWidth + 0.2f));
        AddBarrier(scene, barriers, "Right Mouth", new Vector2(HalfLength + 0.05f, 0), new Vector2(0.1f, 2f * MouthHalfWidth + 0.2f));
    }

    private static void AddBarrier(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var box = Point(scene, name, position, parent).AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Layer = MatchLayers.Barrier;
    }

    private static (PlayerController Player, InputMovementController Movement) BuildMallet(
        Scene scene, string name, Vector2 start, Color color, Key up, Key down, Key left, Key right, int pointerId, int gamepad)
    {
        var mallet = Point(scene, name, start);
        var body = mallet.AddComponent<Rigidbody2D>();
        body.FixedRotation = true;
        body.LinearDamping = 6f;
        var collider = mallet.AddComponent<CircleCollider2D>();
        collider.Radius = MalletRadius;
        collider.Density = 10f;
        collider.Layer = MatchLayers.Mallet;
        collider.Restitution = 0.2f;

        var movement = mallet.AddComponent<InputMovementController>();
        movement._rigidBody = body;
        movement._maximumSpeed = 40f;
        var player = mallet.AddComponent<PlayerController>();
        player._movementController = movement;

        var steering = mallet.AddComponent<VirtualPointer>();
        (steering.Up, steering.Down, steering.Left, steering.Right) = (up, down, left, right);
        steering.PointerId = pointerId;
        steering.Gamepad = gamepad;
        steering.Speed = 14f;

        var disc = mallet.AddComponent<ShapeRenderer>();
        disc.Shape = ShapeKind.Circle;
        disc.Size = new Vector2(2f * MalletRadius);
        disc.Color = color;
        disc.GlowColor = color.WithAlpha(0.7f);
        disc.GlowRadius = 0.35f;
        disc.SortOrder = 10;
        Shape(scene, "Rim", ShapeKind.Ring, start, new Vector2(1.3f * MalletRadius), Color.White.WithAlpha(0.55f), 11, mallet).Thickness = 0.05f;
        Shape(scene, "Knob", ShapeKind.Circle, start, new Vector2(0.7f * MalletRadius), Color.Lerp(color, Color.White, 0.45f), 11, mallet);
        return (player, movement);
    }

    private static (Puck Puck, Rigidbody2D Body) BuildPuck(Scene scene, GameSounds sounds)
    {
        var puckObject = Point(scene, "Puck", PuckNeutral);
        var body = puckObject.AddComponent<Rigidbody2D>();
        body.IsBullet = true;
        body.FixedRotation = true;
        body.LinearDamping = 0.15f;
        body.MaxSpeed = 30f;
        var collider = puckObject.AddComponent<CircleCollider2D>();
        collider.Radius = PuckRadius;
        collider.Density = 1f;
        collider.Restitution = 0.9f;
        collider.Friction = 0f;
        collider.Layer = MatchLayers.Puck;

        var sources = new AudioSource[3];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = scene.CreateObject($"Hit Voice {i + 1}", puckObject).AddComponent<AudioSource>();
            sources[i].Group = scene.Host.Audio.Effects;
        }
        var puck = puckObject.AddComponent<Puck>();
        puck._rigidbody2D = body;
        puck._audioSources = sources;
        puck._normalHitClips = [.. sounds.PuckHits];
        puck._hardHitClips = [.. sounds.HardPuckHits];
        puck._hardHitThreshold = 12f;

        var disc = puckObject.AddComponent<ShapeRenderer>();
        disc.Shape = ShapeKind.Circle;
        disc.Size = new Vector2(2f * PuckRadius);
        disc.Color = Palette.Puck;
        disc.GlowColor = Palette.Puck.WithAlpha(0.6f);
        disc.GlowRadius = 0.3f;
        disc.SortOrder = 12;
        Shape(scene, "Ring", ShapeKind.Ring, PuckNeutral, new Vector2(1.4f * PuckRadius), Palette.Accent, 13, puckObject).Thickness = 0.04f;
        return (puck, body);
    }
}
