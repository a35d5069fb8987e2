/*
 * Builds what a goal replay needs and joins it into one ReplayPlayer, which Build returns. Build
 * first gives a recorder the live transforms of the puck and mallets, then BuildTable and
 * GhostMallet make a second set of shapes under a stage object. After that it gathers the match's
 * shapes, canvases and sounds, adds the buttons and the caption, and hands the lot to the player.
 * The methods only create objects and pass references, and the class keeps no state, so the parts
 * in MatchParts must exist before Build is called.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Effects;
using Malletra.Match.Managers;
using Malletra.Match.Replay;
using Malletra.Sounds;
using Malletra.UI.Popups;
using static Malletra.Building.SceneParts;
using static Malletra.Match.TableGeometry;

namespace Malletra.Scenes;

/// <summary>WATCH THE GOAL: the recorder of the table, the replay's own puck, mallets and effects, its caption and its buttons on the PAUSED panel and the end popup.</summary>
internal static class ReplayParts
{
    /// <summary>The match's own parts the replay reads, hides or comes back to.</summary>
    internal readonly record struct MatchParts(MatchEvents Events, Puck Puck, ShapeRenderer[] PuckShapes, GameObject LeftMallet, GameObject RightMallet, HitEffects Effects, AnnouncementBoard Board, PauseManager Pause, ChoicePopup Popup, TextLayout Layout, ScoreDisplay Score);

    /// <summary>
    /// Makes a whole new set on each call; a second call for the same match would put a second pair
    /// of buttons on the same panels.
    /// </summary>
    internal static ReplayPlayer Build(Scene scene, GameSounds sounds, MatchTuning tuning, MatchParts match)
    {
        var root = scene.CreateObject("Replay");
        // The recorder takes the first of PuckShapes, so that array must hold at least one shape
        // or the build fails here.
        var recorder = root.AddComponent(new ReplayRecorder
        {
            _events = match.Events,
            _puck = match.Puck.Transform,
            _leftMallet = match.LeftMallet.Transform,
            _rightMallet = match.RightMallet.Transform,
            _puckShape = match.PuckShapes[0],
        });
        var stage = scene.CreateObject("Replay Stage", root);
        // The setting is a float, and exactly 1 turns reduced motion on; a missing value falls
        // back to 0, which is off. It is read now and passed on as a plain flag.
        var table = root.AddComponent(BuildTable(stage, tuning, scene.Host.Settings.GetFloat(PlaySettings.ReduceMotionKey, 0f) == 1f));

        // A list of its own, begun with the puck's shapes, so that the additions below leave the
        // match's array as it was.
        var hidden = new List<ShapeRenderer>(match.PuckShapes);
        foreach (var mallet in new[] { match.LeftMallet, match.RightMallet })
        {
            // The loop relies on this call adding to the list: were it to clear the list first,
            // the puck's shapes and the left mallet's would be lost.
            mallet.GetComponentsInChildren(hidden);
        }
        var effects = match.Effects;
        hidden.AddRange(effects._trail);
        hidden.AddRange(effects._sparks);
        hidden.Add(effects._flash);
        hidden.Add(effects._halfFlash);

        var pausePanel = match.Pause._panel;
        var popup = match.Popup.GameObject;
        var click = Sound(root, "Replay Click", sounds.UiClick, scene.Host.Audio.Effects);
        // Under each box, clear of its own two choices.
        float popupBelow = match.Layout == TextLayout.Upright ? 101f + 269f : 269f;
        var buttons = new[]
        {
            WatchButton(pausePanel, 80f + 230f, click),
            WatchButton(popup, popupBelow, click),
        };

        var mixer = scene.Host.Audio;
        var voices = new AudioSource[3];
        for (int i = 0; i < voices.Length; i++)
        {
            // The voices get no clip here; the normal and hard hit clips go to the player
            // separately, to be matched with a voice there.
            voices[i] = scene.CreateObject($"Replay Hit Voice {i + 1}", root).AddComponent(new AudioSource { Group = mixer.Effects });
        }
        // The hidden shapes and hit clips are copied as they stand now, so a shape added to the
        // list later would not reach the player. CanvasOf may throw in the middle of this step.
        return root.AddComponent(new ReplayPlayer
        {
            _recorder = recorder,
            _table = table,
            _stage = stage,
            _caption = BuildCaption(scene),
            _hidden = [.. hidden],
            // The board's verdicts too: the replay is of the moments before them.
            _covered = [CanvasOf(pausePanel), CanvasOf(popup), CanvasOf(match.Board.GameObject)],
            _buttons = buttons,
            _pause = match.Pause,
            _popup = match.Popup,
            _score = match.Score,
            _voices = voices,
            _normalHitClips = [.. sounds.PuckHits],
            _hardHitClips = [.. sounds.HardPuckHits],
            _goalCrowd = Sound(root, "Replay Goal Crowd", sounds.CrowdCheer, mixer.Effects, 0.8f),
            _goalHorn = Sound(root, "Replay Goal Horn", sounds.GoalHorn, mixer.Effects, 0.7f),
            _buzz = Sound(root, "Replay Buzz", sounds.Buzzer, mixer.Effects, 0.35f),
            _topSpeed = tuning.PuckMaximumSpeed,
        });
    }

    /// <summary>
    /// Climbs from the object itself toward the root and returns the first canvas it meets, so a
    /// nested canvas wins over the one around it.
    /// </summary>
    private static Canvas CanvasOf(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        // Stops the build and names the object, so that no null gets into the player's list of
        // covered canvases.
        throw new InvalidOperationException($"{gameObject.Name} is on no canvas.");
    }

    /// <summary>
    /// Takes the box's lower edge, measured down from the panel's middle, and goes 68 further: 310
    /// gives 378 on the pause panel. That is 20 more than half the button's height of 96.
    /// </summary>
    private static Button WatchButton(GameObject panel, float boxBottom, AudioSource click) =>
        Button(panel, "Watch The Goal", new() { Label = "WATCH THE GOAL", FontSize = 40f, Anchor = new(0.5f), Position = new(0, boxBottom + 68f), Size = new(440, 96), Click = click, Colors = ButtonColors.Go });

    /// <summary>REPLAY over the table in the board's neon, a hint at the foot; the whole canvas catches the pointer.</summary>
    private static Canvas BuildCaption(Scene scene)
    {
        var canvas = Canvas(scene, "Replay Caption", new Vector2(1920, 1080), 40);
        var top = canvas.GameObject;
        // Fully transparent, so the table shows through, but not switched off as a raycast target
        // as the badge, title and hint are.
        top.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f) });
        // Shares its anchor and position with the title, so the two must be moved together.
        Panel(top, "Replay Badge", new() { Color = Palette.Night.WithAlpha(0.72f), CornerRadius = 30f, Anchor = new(0.5f, 0f), Position = new(0, 196), Size = new(380, 92), RaycastTarget = false, OutlineColor = Palette.Accent.WithAlpha(0.85f), OutlineWidth = 4f });
        Label(top, "Replay Title", new() { Text = "REPLAY", FontSize = 60f, Color = Palette.Accent, Anchor = new(0.5f, 0f), Position = new(0, 196), Size = new(360, 84), RaycastTarget = false });
        // Only words: neither the speed nor the skipping is set here, so a change to either in the
        // player needs this text changed too.
        Label(top, "Replay Hint", new() { Text = "HALF SPEED  ·  ANY KEY OR CLICK SKIPS", FontSize = 28f, Color = Palette.TextDim, Anchor = new(0.5f, 1f), Position = new(0, -64), Size = new(900, 40), RaycastTarget = false });
        return canvas;
    }

    /// <summary>A puck and two mallets in the real ones' look, and a trail, sparks and flashes of their own.</summary>
    private static ReplayTable BuildTable(GameObject stage, MatchTuning tuning, bool reduceMotion)
    {
        var (left, right) = (GhostMallet(stage, "Left", LeftMalletStart, Palette.PlayerOne), GhostMallet(stage, "Right", RightMalletStart, Palette.PlayerTwo));
        // The Order values stack the replay from back to front: half flash 6, goal flash 7, trail
        // 9, mallets 10 and 11, puck 12, its ring 13, sparks 14.
        var disc = Shape(stage, "Replay Puck", new() { Kind = ShapeKind.Circle, Position = PuckNeutral, Size = new(2f * PuckRadius), Color = Palette.Puck, Order = 12, GlowColor = Palette.Puck.WithAlpha(0.6f), GlowRadius = 0.3f });
        var ring = Shape(disc.GameObject, "Replay Puck Ring", new() { Kind = ShapeKind.Ring, Position = PuckNeutral, Size = new(1.4f * PuckRadius), Color = Palette.Accent, Order = 13, Thickness = 0.04f });
        var trail = new ShapeRenderer[6];
        for (int i = 0; i < trail.Length; i++)
        {
            // Falls from 6/7 for the first dot to 1/7 for the sixth; the added 1 in the divisor
            // keeps the last above zero. Diameters thus shrink from about 0.88 to 0.52 of the
            // puck's, and alpha from about 0.39 to 0.06.
            float share = 1f - (i + 1f) / (trail.Length + 1f);
            trail[i] = Shape(stage, $"Replay Trail {i + 1}", new() { Kind = ShapeKind.Circle, Size = new(2f * PuckRadius * (0.45f + 0.5f * share)), Color = Palette.Puck.WithAlpha(0.45f * share), Order = 9 });
        }
        var sparks = new ShapeRenderer[24];
        for (int i = 0; i < sparks.Length; i++)
        {
            sparks[i] = Shape(stage, $"Replay Spark {i + 1}", new() { Kind = ShapeKind.Circle, Size = new(0.13f), Color = Color.White, Order = 14 });
        }
        // The sparks and flashes are made white, and the side and rail colours are passed beside
        // them. The trail speed is a share of the puck's maximum, so it moves when that maximum is
        // tuned.
        return new ReplayTable
        {
            _puck = disc.Transform,
            _puckShapes = [disc, ring],
            _leftMallet = left,
            _rightMallet = right,
            _trail = trail,
            _sparks = sparks,
            _flash = Shape(stage, "Replay Goal Flash", new() { Kind = ShapeKind.Ring, Size = new(1f), Color = Color.White, Order = 7, Thickness = 0.14f }),
            _halfFlash = Shape(stage, "Replay Half Flash", new() { Kind = ShapeKind.Rect, Size = new(HalfLength, 2f * HalfWidth), Color = Color.White, Order = 6 }),
            _leftColor = Palette.PlayerOne,
            _rightColor = Palette.PlayerTwo,
            _railColor = Palette.RailEdge,
            _goalLine = HalfLength,
            _trailSpeed = tuning.TrailSpeedShare * tuning.PuckMaximumSpeed,
            _reduceMotion = reduceMotion,
        };
    }

    /// <summary>
    /// Returns the disc's transform alone: the rim and knob are its children, so moving the disc
    /// carries them along. Both are given the same start as the disc, not an offset from it.
    /// </summary>
    private static Transform GhostMallet(GameObject stage, string side, Vector2 start, Color color)
    {
        var disc = Shape(stage, $"Replay {side} Mallet", new() { Kind = ShapeKind.Circle, Position = start, Size = new(2f * MalletRadius), Color = color, Order = 10, GlowColor = color.WithAlpha(0.7f), GlowRadius = 0.35f });
        Shape(disc.GameObject, $"Replay {side} Rim", new() { Kind = ShapeKind.Ring, Position = start, Size = new(1.3f * MalletRadius), Color = Color.White.WithAlpha(0.55f), Order = 11, Thickness = 0.05f });
        Shape(disc.GameObject, $"Replay {side} Knob", new() { Kind = ShapeKind.Circle, Position = start, Size = new(0.7f * MalletRadius), Color = Color.Lerp(color, Color.White, 0.45f), Order = 11 });
        return disc.Transform;
    }
}
