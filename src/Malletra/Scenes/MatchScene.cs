/*
 * Builds the whole match scene in code from a setup: camera, table, goals, mallets and puck first,
 * then the managers, overlays, effects and sound that refer to them. The parts are joined by
 * filling each other's fields, and one MatchEvents object made for each build is passed to those
 * that must tell or hear what happens. The network role decides which mallets get keys, which get
 * a computer, and whether the puck has a safety net. Since most components are given finished
 * references, the order of steps in Build matters; the replay and the online link come last
 * because they take nearly everything else.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Camera;
using Malletra.Computer;
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Effects;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Match.Sound;
using Malletra.Match.Statistics;
using Malletra.Movement;
using Malletra.Physics;
using Malletra.Sounds;
using Malletra.UI.Popups;
using Malletra.Utils;
using static Malletra.Building.SceneParts;
using static Malletra.Match.TableGeometry;

namespace Malletra.Scenes;

/// <summary>The match: the table, two mallets, the puck, the goals and the score.</summary>
internal sealed class MatchScene : SceneDefinition<MatchSetup>
{
    /// <summary>
    /// A constant, so the scene can be named without an instance; Path returns the same string.
    /// </summary>
    public const string ScenePath = "Scenes/Match";

    /// <summary>
    /// GameScenes gives this same Lazy to the menu scene. The value is read in Build and not in the
    /// constructor, so defining the scene makes no sounds, and later builds reuse the ones already
    /// made.
    /// </summary>
    private readonly Lazy<GameSounds> _sounds;
    /// <summary>
    /// One tuning serves every build of this scene and is passed down to the builders that need
    /// speeds, bounces or durations.
    /// </summary>
    private readonly MatchTuning _tuning;

    public MatchScene(Lazy<GameSounds> sounds)
        : this(sounds, MatchTuning.Default)
    {
    }

    internal MatchScene(Lazy<GameSounds> sounds, MatchTuning tuning)
    {
        _sounds = sounds;
        _tuning = tuning;
    }

    public override string Path => ScenePath;

    protected override MatchSetup Defaults => MatchSetup.TwoPlayers;

    /// <summary>The keys, virtual pointer and gamepad that steer one mallet.</summary>
    private readonly record struct Steering(Key Up, Key Down, Key Left, Key Right, int PointerId, int Gamepad);

    protected override void Build(Scene scene, MatchSetup setup)
    {
        var sounds = _sounds.Value;
        var tuning = _tuning;
        // Done before the colliders below are created with these layers. It acts on the host's
        // physics, not on an object of this scene.
        MatchLayers.Apply(scene.Host.Physics);
        var camera = BuildCamera(scene, tuning);
        BuildTable(scene, tuning);
        // The side is -1 for left and 1 for right. The builders multiply x positions by it, so
        // both goals come from the same code, mirrored.
        var (leftGoal, rightGoal) = (BuildGoal(scene, "Left Goal", -1f, Palette.PlayerOne, tuning), BuildGoal(scene, "Right Goal", 1f, Palette.PlayerTwo, tuning));
        BuildBarriers(scene);

        var lineup = setup.Lineup;
        var online = setup.Link;
        // A setup without a link is a match on one machine and counts as NetRole.None in every
        // role check below.
        var role = online?.Role ?? NetRole.None;
        // Either array may be empty. A host with a person on the left gets two key sets for the
        // left mallet and none for the right; a host whose left seat is a computer gets none at
        // all.
        var (leftSteering, rightSteering) = SteeringFor(lineup, role);
        // What happens in this match, said by the parts that decide it and heard by the rest.
        var events = new MatchEvents();
        var left = BuildMallet(scene, "Left Mallet", LeftMalletStart, -1f, Palette.PlayerOne, leftSteering, tuning);
        var right = BuildMallet(scene, "Right Mallet", RightMalletStart, 1f, Palette.PlayerTwo, rightSteering, tuning);
        // The puck is built after the mallets and is then given both of their objects.
        var (puck, puckBody, puckShapes) = BuildPuck(scene, sounds, tuning, events);
        (puck._leftMallet, puck._rightMallet) = (left.Movement.GameObject, right.Movement.GameObject);
        // PuckKnock takes the puck itself, so it can only be made once the puck exists and not in
        // the puck's own initialiser.
        puck._knock = new PuckKnock(puck);

        // Empty objects whose transforms PlacementManager uses as targets. The mallets and the
        // puck are built from the same constants, so they already stand on the left, right and
        // neutral points.
        var points = scene.CreateObject("Start Points");
        var leftStart = Point(scene, "Left Mallet Start", LeftMalletStart, points).Transform;
        var rightStart = Point(scene, "Right Mallet Start", RightMalletStart, points).Transform;
        var neutral = Point(scene, "Puck Neutral Start", PuckNeutral, points).Transform;
        var afterLeft = Point(scene, "Puck Start After Left Goal", PuckAfterLeftGoal, points).Transform;
        var afterRight = Point(scene, "Puck Start After Right Goal", PuckAfterRightGoal, points).Transform;

        var managers = scene.CreateObject("Managers");
        // Both mallets are listed, whoever plays them.
        managers.AddComponent(new InputManager { _camera = camera, _mousePositionListeners = [left.Movement, right.Movement] });
        var placement = managers.AddComponent(new PlacementManager
        {
            _leftPlayer = left.Player,
            _rightPlayer = right.Player,
            _puck = puck,
            _leftPlayerStart = leftStart,
            _rightPlayerStart = rightStart,
            _puckNeutralStart = neutral,
            _puckLeftStart = afterLeft,
            _puckRightStart = afterRight,
        });
        if (role != NetRole.Joiner)
        {
            // A mirrored puck goes where the host's snapshots put it: the host's own net catches a glitch there.
            managers.AddComponent(new PuckSafetyNet
            {
                _puck = puck,
                _body = puckBody,
                _neutralStart = neutral,
                _isOnTable = p => Contains(p, PuckRadius),
            });
        }

        // A level is shown only for a mallet this machine owns. The host owns the left one and
        // passes (Left, null), the joiner passes (null, Right), and a local match passes both. The
        // seats and the audio below follow the same rule, so change all three together.
        var (scoreDisplay, clock) = MatchOverlays.BuildScoreboard(scene, setup.Settings, role == NetRole.Joiner ? null : lineup.Left, role == NetRole.Host ? null : lineup.Right);
        clock.GameObject.AddComponent(new Match.Timer { _text = clock, _events = events });
        // The clock and the caption occupy the same spot on the scoreboard, so the clock starts
        // switched off.
        clock.GameObject.SetActive(false);

        // Player 1 defends the left goal, player 2 the right one.
        var score = managers.AddComponent(new ScoreManager { _player1Goal = leftGoal, _player2Goal = rightGoal, _scoreDisplay = scoreDisplay, _events = events });
        // Online, the far mallet belongs to the other machine, whoever plays it there.
        SeatComputer(role == NetRole.Joiner ? null : lineup.Left, left.Movement, right.Movement, puck, events, tuning, -1f);
        // The same call as for the left seat, with own and opponent swapped and the side turned to
        // 1. These three must change together, or the computer would steer one mallet while
        // reckoning from the other's half.
        SeatComputer(role == NetRole.Host ? null : lineup.Right, right.Movement, left.Movement, puck, events, tuning, 1f);

        // Takes the camera's transform, the puck's shapes and the score texts, so it must come
        // after all of them are built.
        var effects = BuildEffects(scene, puckBody, puckShapes, events, scoreDisplay, camera.Transform, tuning);
        // Only this machine's own computers count: the far end of an online match is taken for a person.
        var audio = BuildAudio(scene, managers, sounds, (role != NetRole.Joiner && lineup.Left is not null, role != NetRole.Host && lineup.Right is not null), events);
        // The setting is stored as a float and compared exactly: only the number of
        // FacingEachPlayer selects that layout, and any other stored number falls back to Upright.
        // A missing setting reads as 0.
        var layout = scene.Host.Settings.GetFloat(PlaySettings.TextLayoutKey, 0f) == (float)TextLayout.FacingEachPlayer ? TextLayout.FacingEachPlayer : TextLayout.Upright;
        // The board, the end popup and the replay are given the same layout, because the popup's
        // size and place are chosen to keep clear of the board's panels.
        var board = MatchOverlays.BuildBoard(scene, layout, events);
        var (popup, statisticsText) = MatchOverlays.BuildEndPopup(scene, sounds, layout);
        // The statistics are given the table's half length and the goal mouth's half width, so
        // they follow the geometry used to build the table.
        var statistics = managers.AddComponent(new StatisticsRecorder
        {
            _puckBody = puckBody,
            _events = events,
            _statistics = new MatchStatistics(HalfLength, MouthHalfWidth),
        });
        var pause = MatchOverlays.BuildPausePanel(scene, managers, sounds, [left.Player, right.Player], events);
        // Speeds read as on a full-size table, 2.4 m long.
        float metresPerUnit = 2.4f / (2f * HalfLength);
        // The factor turns world units into metres. A HalfLength of 8 would give 2.4 / 16 = 0.15,
        // so 20 units a second would read as 3 metres a second. The online link below gets the
        // same factor.
        managers.AddComponent(new ResultPopup { _popup = popup, _statisticsText = statisticsText, _metresPerUnit = metresPerUnit, _events = events });

        // Added once every part it directs exists. It has no puck of its own among these fields
        // and gets the placement manager instead. All waiting times come from the tuning.
        var manager = managers.AddComponent(new MatchManager
        {
            _leftPlayer = left.Player,
            _rightPlayer = right.Player,
            _scoreManager = score,
            _placementManager = placement,
            _audioManager = audio,
            _announcementBoard = board,
            _endMatchPopup = popup,
            _pauseManager = pause,
            _statistics = statistics,
            _matchStartDelay = tuning.MatchStartDelay,
            _celebrationDuration = tuning.CelebrationDuration,
            _resetDuration = tuning.ResetDuration,
            _preparationDuration = tuning.PreparationDuration,
            _endMatchDelay = tuning.EndMatchDelay,
            _events = events,
        });
        var replay = ReplayParts.Build(scene, sounds, tuning, new(events, puck, puckShapes, left.Movement.GameObject, right.Movement.GameObject, effects, board, pause, popup, layout, scoreDisplay));
        // The replay needs the pause manager to be built, and the pause manager needs to ask the
        // replay, so this half of the link is set afterwards. The lambda reads HoldsKeys at each
        // call and not once here.
        pause.KeysHeld = () => replay.HoldsKeys;
        if (online is not null)
        {
            // Last, because it hands over the parts made above. The reach function is the one for
            // the right half, whichever role this machine has.
            online.Furnish(new(managers, manager, left.Movement, right.Movement, p => MalletReach(p, 1f), puck, board, score, scoreDisplay, clock, popup, audio, pause, statistics, statisticsText, metresPerUnit, effects, events));
        }
    }

    /// <summary>
    /// Each key set moves a virtual pointer with its own id, so two sets can be active together, on
    /// two mallets or on the same one, without sharing a pointer.
    /// </summary>
    private static readonly Steering WasdAndFirstPad = new(Key.W, Key.S, Key.A, Key.D, PointerIds.FirstVirtual, 0);
    private static readonly Steering ArrowsAndSecondPad = new(Key.Up, Key.Down, Key.Left, Key.Right, PointerIds.FirstVirtual + 1, 1);
    /// <summary>
    /// The arrows keep their pointer id but give up the pad, so a person playing alone steers with
    /// both key sets and pad 0 only.
    /// </summary>
    private static readonly Steering ArrowsOnly = ArrowsAndSecondPad with { Gamepad = -1 };

    /// <summary>
    /// Two people each have their keys and pad; one alone against the computer, or against the other
    /// machine online, has every key set and the first pad.
    /// </summary>
    private static (Steering[] Left, Steering[] Right) SteeringFor(MatchLineup lineup, NetRole role) => (role, lineup.Left, lineup.Right) switch
    {
        (NetRole.Host, null, _) => ([WasdAndFirstPad, ArrowsOnly], []),
        (NetRole.Joiner, _, null) => ([], [WasdAndFirstPad, ArrowsOnly]),
        (NetRole.Host or NetRole.Joiner, _, _) => ([], []),
        (_, null, null) => ([WasdAndFirstPad], [ArrowsAndSecondPad]),
        (_, null, _) => ([WasdAndFirstPad, ArrowsOnly], []),
        (_, _, null) => ([], [WasdAndFirstPad, ArrowsOnly]),
        _ => ([], []),
    };

    /// <summary>
    /// A null level means no computer sits here, and the mallet is left to a person or to the far
    /// machine.
    /// </summary>
    private static void SeatComputer(ComputerLevel? level, InputMovementController own, InputMovementController other, Puck puck, MatchEvents events, MatchTuning tuning, float side)
    {
        if (level is not { } chosen)
        {
            return;
        }
        // The computer is added to the mallet's own object and is given the same movement
        // controller that a person's pointer would use. The table model is derived from the
        // match's tuning, so both work from the same figures.
        own.GameObject.AddComponent(new ComputerPlayer
        {
            _movement = own,
            _puck = puck.Transform,
            _opponent = other.Transform,
            _events = events,
            _table = TableModel.From(tuning),
            _level = chosen,
            _side = side,
        });
    }

    /// <summary>A fixed pool of small shapes for the trail, the sparks and the goal's flash, reused all match long.</summary>
    private static HitEffects BuildEffects(Scene scene, Rigidbody2D puckBody, ShapeRenderer[] puckShapes, MatchEvents events, ScoreDisplay scoreDisplay, Transform camera, MatchTuning tuning)
    {
        // Every shape is created here once, under one parent, and handed to HitEffects in arrays,
        // so the array lengths fix how many trail dots and sparks can show at once.
        var effects = scene.CreateObject("Effects");
        var trail = new ShapeRenderer[6];
        for (int i = 0; i < trail.Length; i++)
        {
            // Dividing by one more than the length keeps the last share above zero. With six dots
            // the first has 1 - 1/7 = 0.86, giving 0.88 of the puck's width and 0.39 alpha; the
            // last has 1 - 6/7 = 0.14, giving 0.52 of the width and 0.06 alpha.
            float share = 1f - (i + 1f) / (trail.Length + 1f);
            trail[i] = Shape(effects, $"Trail {i + 1}", new() { Kind = ShapeKind.Circle, Size = new(2f * PuckRadius * (0.45f + 0.5f * share)), Color = Palette.Puck.WithAlpha(0.45f * share), Order = 9 });
        }
        // Order 14 puts the sparks over the puck, whose ring is at 13, while the trail at 9 stays
        // under the mallets and the puck.
        var sparks = new ShapeRenderer[24];
        for (int i = 0; i < sparks.Length; i++)
        {
            sparks[i] = Shape(effects, $"Spark {i + 1}", new() { Kind = ShapeKind.Circle, Size = new(0.13f), Color = Color.White, Order = 14 });
        }
        var flash = Shape(effects, "Goal Flash", new() { Kind = ShapeKind.Ring, Size = new(1f), Color = Color.White, Order = 7, Thickness = 0.14f });
        // Over the table's static layer, under the mallets and the puck.
        var halfFlash = Shape(effects, "Half Flash", new() { Kind = ShapeKind.Rect, Size = new(HalfLength, 2f * HalfWidth), Color = Color.White, Order = 6 });
        // The two speed limits are derived, not fixed: the trail's is a share of the puck's top
        // speed and the shake's a multiple of the hard hit threshold, so both follow a change of
        // tuning. Motion is reduced only when the setting is exactly 1; a missing one reads as 0
        // and leaves it on.
        return effects.AddComponent(new HitEffects
        {
            _puckBody = puckBody,
            _events = events,
            _camera = camera,
            _sparks = sparks,
            _trail = trail,
            _flash = flash,
            _halfFlash = halfFlash,
            _puckShapes = puckShapes,
            _leftScore = scoreDisplay.Left,
            _rightScore = scoreDisplay.Right,
            _leftColor = Palette.PlayerOne,
            _rightColor = Palette.PlayerTwo,
            _railColor = Palette.RailEdge,
            _goalLine = HalfLength,
            _trailSpeed = tuning.TrailSpeedShare * tuning.PuckMaximumSpeed,
            _shakeSpeed = tuning.ShakeHitFactor * tuning.HardHitThreshold,
            _reduceMotion = scene.Host.Settings.GetFloat(PlaySettings.ReduceMotionKey, 0f) == 1f,
        });
    }

    private static AudioManager BuildAudio(Scene scene, GameObject managers, GameSounds sounds, (bool Left, bool Right) computers, MatchEvents events)
    {
        var mixer = scene.Host.Audio;
        var audioObject = scene.CreateObject("Match Audio", managers);
        // Both beds are created at volume 0 so that they begin unheard, and the first is handed to
        // AudioManager as its loop.
        var loop = Sound(audioObject, "Arena Loop", sounds.AmbientLoop, mixer.Music, 0f);
        loop.Loop = true;
        loop.PlayOnCreate = true;
        // The building is wide: one take of its bed on each side.
        loop.Pan = -0.8f;
        var twin = Sound(audioObject, "Arena Loop, Far Side", sounds.AmbientLoopTwin, mixer.Music, 0f);
        twin.Loop = true;
        twin.Pan = 0.8f;
        // Only the leader is set to play on creation; the twin is tied to it through this
        // component.
        audioObject.AddComponent(new LoopTwin { _leader = loop, _twin = twin });
        // One source serves both endings: it starts with the winning clip, and both clips are
        // handed over so the manager can choose. Each other sound has its own source and can
        // overlap the rest.
        return audioObject.AddComponent(new AudioManager
        {
            _loop = loop,
            // Staged so a goal is the loudest moment of a match and the buzzer sits a few LU under it.
            _goalCrowd = Sound(audioObject, "Goal Crowd", sounds.CrowdCheer, mixer.Effects, 0.8f),
            _goalHorn = Sound(audioObject, "Goal Horn", sounds.GoalHorn, mixer.Effects, 0.7f),
            _buzz = Sound(audioObject, "Buzz", sounds.Buzzer, mixer.Effects, 0.35f),
            _countBeep = Sound(audioObject, "Count Beep", sounds.CountBeep, mixer.Effects, 0.3f),
            _goBeep = Sound(audioObject, "Go Beep", sounds.GoBeep, mixer.Effects, 0.22f),
            _sting = Sound(audioObject, "Sting", sounds.WinSting, mixer.Effects, 0.6f),
            _winSting = sounds.WinSting,
            _loseSting = sounds.LoseSting,
            _computers = computers,
            _events = events,
        });
    }

    /// <summary>
    /// The camera component comes first because the aspect lock on the same object takes it. The
    /// caller also needs it for input and for the effects.
    /// </summary>
    private static OrthographicCamera BuildCamera(Scene scene, MatchTuning tuning)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent(new OrthographicCamera { OrthographicSize = CameraSize, BackgroundColor = Palette.Night });
        cameraObject.AddComponent(new CameraAspectRatioLock { _camera = camera, _minimumRatio = new AspectRatio(16, 9) });
        cameraObject.AddComponent(new TargetFrameRateSetter { _targetFrameRate = tuning.TargetFrameRate });
        return camera;
    }

    private static void BuildTable(Scene scene, MatchTuning tuning)
    {
        var table = scene.CreateObject("Table");
        // The extra 0.7 leaves a border of 0.35 on each side of the ice. The rail's corner radius
        // grows by the same 0.35, which keeps the border equally wide round the corners; change
        // these numbers together.
        var railSize = new Vector2(2f * HalfLength + 0.7f, 2f * HalfWidth + 0.7f);
        Shape(table, "Rail", new() { Static = true, Kind = ShapeKind.RoundedRect, Size = railSize, Color = Palette.Rail, Order = 1, CornerRadius = Corner + 0.35f, GlowColor = Palette.RailEdge.WithAlpha(0.5f), GlowRadius = 0.18f });
        Shape(table, "Ice", new() { Static = true, Kind = ShapeKind.RoundedRect, Size = new(2f * HalfLength, 2f * HalfWidth), Color = Palette.Ice, Order = 2, CornerRadius = Corner });
        // For a line, Position is one end and Size the step to the other: this one runs from the
        // top edge at HalfWidth down to -HalfWidth. The zone lines and the goal mouths are drawn
        // the same way.
        Shape(table, "Centre Line", new() { Static = true, Kind = ShapeKind.Line, Position = new(0, HalfWidth), Size = new(0, -2f * HalfWidth), Color = Palette.IceLine, Order = 3, Thickness = 0.06f });
        Shape(table, "Centre Circle", new() { Static = true, Kind = ShapeKind.Ring, Size = new(3f), Color = Palette.IceLine, Order = 3, Thickness = 0.06f });
        Shape(table, "Centre Spot", new() { Static = true, Kind = ShapeKind.Circle, Size = new(0.22f), Color = Palette.IceLine, Order = 3 });
        foreach (float side in new[] { -1f, 1f })
        {
            // Each player's zone line, in the player's colour.
            var color = side < 0 ? Palette.PlayerOne : Palette.PlayerTwo;
            Shape(table, side < 0 ? "Left Zone Line" : "Right Zone Line", new() { Static = true, Kind = ShapeKind.Line, Position = new(side * 4.4f, HalfWidth), Size = new(0, -2f * HalfWidth), Color = color.WithAlpha(0.35f), Order = 3, Thickness = 0.05f });
        }

        // The visible rail above has no collider. What the puck bounces off are these two edge
        // chains, one for each sign, whose points come from the table geometry.
        foreach (float sign in new[] { 1f, -1f })
        {
            scene.CreateObject(sign > 0 ? "Top Rail" : "Bottom Rail", table).AddComponent(new EdgeCollider2D
            {
                Points = TopRail(sign),
                Layer = MatchLayers.Wall,
                Restitution = tuning.RailRestitution,
                Friction = 0f,
            });
        }
    }

    /// <summary>
    /// Draws the pocket and builds its walls and trigger. The returned Goal sits on the parent
    /// object, and the caller gives it to the player who defends it.
    /// </summary>
    private static Goal BuildGoal(Scene scene, string name, float side, Color color, MatchTuning tuning)
    {
        var goalObject = scene.CreateObject(name);
        float pocketCentre = side * (HalfLength + PocketDepth / 2f);
        // The pocket is drawn 0.1 longer than it is deep, so it reaches 0.05 over the ice at the
        // goal line and 0.05 under the lip, leaving no gap at either end.
        Shape(goalObject, "Pocket", new() { Static = true, Kind = ShapeKind.Rect, Position = new(pocketCentre, 0), Size = new(PocketDepth + 0.1f, 2f * MouthHalfWidth), Color = Palette.Pocket, Order = 4 });
        Shape(goalObject, "Mouth", new() { Static = true, Kind = ShapeKind.Line, Position = new(side * HalfLength, MouthHalfWidth), Size = new(0, -2f * MouthHalfWidth), Color = color.WithAlpha(0.6f), Order = 5, Thickness = 0.08f });
        // The lip is 0.12 wide and centred 0.06 past the pocket's back, so its inner edge lies
        // exactly there.
        Shape(goalObject, "Lip", new() { Static = true, Kind = ShapeKind.RoundedRect, Position = new(side * (HalfLength + PocketDepth + 0.06f), 0), Size = new(0.12f, 2f * MouthHalfWidth + 0.12f), Color = color, Order = 5, CornerRadius = 0.06f, GlowColor = color.WithAlpha(0.6f), GlowRadius = 0.3f });

        scene.CreateObject("Pocket Walls", goalObject).AddComponent(new EdgeCollider2D { Points = Pocket(side), Layer = MatchLayers.Wall, Restitution = tuning.PocketWallRestitution });

        // The zone runs from GoalZoneInset behind the goal line to the pocket's back. A depth of 1
        // and an inset of 0.2 would give a width of 0.8 centred 0.6 past the line, covering 0.2 to
        // 1. With an inset above zero, touching the line does not yet trigger a goal.
        var zone = Point(scene, "Goal Zone", new Vector2(side * (HalfLength + GoalZoneInset + (PocketDepth - GoalZoneInset) / 2f), 0), goalObject);
        zone.AddComponent(new BoxCollider2D { Size = new Vector2(PocketDepth - GoalZoneInset, 2f * MouthHalfWidth), IsTrigger = true, Layer = MatchLayers.Goal });
        // The trigger collider is on the zone while Goal is on its parent, so this relay on the
        // zone carries the contacts to it.
        var relay = zone.AddComponent<TriggerEvents2D>();
        // Inward means into the net, which is away from the table's centre: -1 on x for the left
        // goal and 1 for the right.
        zone.AddComponent(new GoalNet { _inward = new Vector2(side, 0f), _driftSpeed = tuning.NetDriftSpeed });
        return goalObject.AddComponent(new Goal { _triggerEvents = relay });
    }

    /// <summary>
    /// Invisible boxes on the Barrier layer. Which bodies they stop is decided by the layer rules
    /// applied at the start of Build, since the puck must pass through all three places.
    /// </summary>
    private static void BuildBarriers(Scene scene)
    {
        var barriers = scene.CreateObject("Mallet Barriers");
        AddBarrier(scene, barriers, "Centre", Vector2.Zero, new Vector2(2f * CentreBarrierHalfWidth, 2f * HalfWidth));
        // The box is 0.1 thick and centred 0.05 outside the table, so its inner face lies on the
        // goal line. It is 0.2 taller than the mouth and overlaps the rail by 0.1 at each end.
        AddBarrier(scene, barriers, "Left Mouth", new Vector2(-HalfLength - 0.05f, 0), new Vector2(0.1f, 2f * MouthHalfWidth + 0.2f));
        AddBarrier(scene, barriers, "Right Mouth", new Vector2(HalfLength + 0.05f, 0), new Vector2(0.1f, 2f * MouthHalfWidth + 0.2f));
    }

    private static void AddBarrier(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size) =>
        Point(scene, name, position, parent).AddComponent(new BoxCollider2D { Size = size, Layer = MatchLayers.Barrier });

    /// <summary>
    /// An empty steering array gives a mallet without virtual pointers, which is what a computer's
    /// or a far player's mallet needs.
    /// </summary>
    private static (PlayerController Player, InputMovementController Movement) BuildMallet(
        Scene scene, string name, Vector2 start, float side, Color color, Steering[] steering, MatchTuning tuning)
    {
        var mallet = Point(scene, name, start);
        var body = mallet.AddComponent(new Rigidbody2D { FixedRotation = true, LinearDamping = 6f });
        mallet.AddComponent(new CircleCollider2D { Radius = MalletRadius, Density = 10f, Layer = MatchLayers.Mallet, Restitution = tuning.MalletRestitution });

        var movement = mallet.AddComponent(new InputMovementController { _rigidBody = body, _maximumSpeed = tuning.MalletMaximumSpeed });
        var player = mallet.AddComponent(new PlayerController { _movementController = movement });
        // Captures the side, so each pointer of this mallet is held to the area it may reach on
        // its own half.
        Func<Vector2, Vector2> reach = p => MalletReach(p, side);
        foreach (var keys in steering)
        {
            mallet.AddComponent(new VirtualPointer
            {
                Up = keys.Up,
                Down = keys.Down,
                Left = keys.Left,
                Right = keys.Right,
                PointerId = keys.PointerId,
                Gamepad = keys.Gamepad,
                Speed = tuning.KeyboardMaximumSpeed,
                RampSeconds = tuning.KeyboardRampSeconds,
                // Close enough that a mallet held by a wall, the puck or a countdown answers a turn at once.
                Leash = 2f * MalletRadius,
                Reach = reach,
            });
        }
        mallet.AddComponent(new ShapeRenderer
        {
            Shape = ShapeKind.Circle,
            Size = new Vector2(2f * MalletRadius),
            Color = color,
            GlowColor = color.WithAlpha(0.7f),
            GlowRadius = 0.35f,
            SortOrder = 10,
        });
        // Position is in world units even for a child, so the rim and the knob are given the
        // mallet's start; left at zero they would sit at the table's centre. They share order 11
        // without overlapping: the rim is 1.3 radii across and the knob 0.7.
        Shape(mallet, "Rim", new() { Kind = ShapeKind.Ring, Position = start, Size = new(1.3f * MalletRadius), Color = Color.White.WithAlpha(0.55f), Order = 11, Thickness = 0.05f });
        Shape(mallet, "Knob", new() { Kind = ShapeKind.Circle, Position = start, Size = new(0.7f * MalletRadius), Color = Color.Lerp(color, Color.White, 0.45f), Order = 11 });
        return (player, movement);
    }

    private static (Puck Puck, Rigidbody2D Body, ShapeRenderer[] Shapes) BuildPuck(Scene scene, GameSounds sounds, MatchTuning tuning, MatchEvents events)
    {
        var puckObject = Point(scene, "Puck", PuckNeutral);
        // A bullet body is checked along its path and not only at the end of each step, so a fast
        // puck does not skip through a thin rail. MaxSpeed is the same tuning value the puck
        // receives as its top speed.
        var body = puckObject.AddComponent(new Rigidbody2D { IsBullet = true, FixedRotation = true, LinearDamping = tuning.PuckDamping, MaxSpeed = tuning.PuckMaximumSpeed });
        puckObject.AddComponent(new CircleCollider2D { Radius = PuckRadius, Density = 1f, Restitution = tuning.PuckRestitution, Friction = 0f, Layer = MatchLayers.Puck });

        // Several voices let a new hit sound while an earlier one is still ringing.
        var sources = new AudioSource[3];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = scene.CreateObject($"Hit Voice {i + 1}", puckObject).AddComponent(new AudioSource { Group = scene.Host.Audio.Effects });
        }
        var puck = puckObject.AddComponent(new Puck
        {
            _rigidbody2D = body,
            _audioSources = sources,
            _normalHitClips = [.. sounds.PuckHits],
            _hardHitClips = [.. sounds.HardPuckHits],
            _hardHitThreshold = tuning.HardHitThreshold,
            _topSpeed = tuning.PuckMaximumSpeed,
            _events = events,
        });
        var disc = puckObject.AddComponent(new ShapeRenderer
        {
            Shape = ShapeKind.Circle,
            Size = new Vector2(2f * PuckRadius),
            Color = Palette.Puck,
            GlowColor = Palette.Puck.WithAlpha(0.6f),
            GlowRadius = 0.3f,
            SortOrder = 12,
        });
        // Placed at the puck's start in world units, as the mallet's parts are, and one order
        // above the disc so that it stays visible.
        var ring = Shape(puckObject, "Ring", new() { Kind = ShapeKind.Ring, Position = PuckNeutral, Size = new(1.4f * PuckRadius), Color = Palette.Accent, Order = 13, Thickness = 0.04f });
        // The body and both shapes are returned as well, because the effects, the replay, the
        // statistics and the safety net work on them directly.
        return (puck, body, [disc, ring]);
    }
}
