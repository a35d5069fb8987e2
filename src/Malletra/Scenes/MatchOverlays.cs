using System.Globalization;
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Sounds;
using Malletra.UI.Popups;
using static Malletra.Building.SceneParts;

namespace Malletra.Scenes;

/// <summary>What the match shows over its table: the scoreboard, the announcement board, the end popup and the PAUSED panel.</summary>
internal static class MatchOverlays
{
    /// <summary>
    /// Above the table: each player's score in its colour either side of a separator, what is being
    /// played under it (the clock itself in a timed match), and the computer's level over its half.
    /// </summary>
    internal static (ScoreDisplay Score, Text Clock) BuildScoreboard(Scene scene, MatchSettings? settings, ComputerLevel? left, ComputerLevel? right)
    {
        var hud = Canvas(scene, "HUD", new Vector2(1920, 1080), 10).GameObject;
        var leftScore = Label(hud, "Left Score", new() { Text = "0", FontSize = 68f, Color = Palette.PlayerOne, Anchor = new(0.5f, 0f), Position = new(-150, 48), Size = new(240, 84), Horizontal = TextAlignment.End });
        Label(hud, "Score Separator", new() { Text = ":", FontSize = 60f, Color = Palette.TextDim, Anchor = new(0.5f, 0f), Position = new(0, 44), Size = new(40, 84) });
        var rightScore = Label(hud, "Right Score", new() { Text = "0", FontSize = 68f, Color = Palette.PlayerTwo, Anchor = new(0.5f, 0f), Position = new(150, 48), Size = new(240, 84), Horizontal = TextAlignment.Start });
        var under = new Vector2(0, 100);
        Label(hud, "Match Caption", new() { Text = Caption(settings), FontSize = 28f, Color = Palette.TextDim, Anchor = new(0.5f, 0f), Position = under, Size = new(600, 36) });
        var clock = Label(hud, "Clock", new() { Text = "00:00", FontSize = 34f, Color = Palette.Accent, Anchor = new(0.5f, 0f), Position = under, Size = new(400, 40) });
        foreach (var (level, sign, color) in new[] { (left, -1f, Palette.PlayerOne), (right, 1f, Palette.PlayerTwo) })
        {
            string text = level is { } l ? $"COMPUTER \u00b7 {l.ToString().ToUpperInvariant()}" : "";
            Label(hud, sign < 0 ? "Left Level" : "Right Level", new() { Text = text, FontSize = 30f, Color = color, Anchor = new(0.5f + sign * 0.25f, 0f), Position = new(0, 60), Size = new(600, 44) });
        }
        return (new ScoreDisplay { Left = leftScore, Right = rightScore }, clock);
    }

    /// <summary>What is being played, as the scoreboard says it; a timed match shows its clock there instead.</summary>
    private static string Caption(MatchSettings? settings) => settings switch
    {
        { Mode: MatchMode.HighScore } s => string.Create(CultureInfo.InvariantCulture, $"FIRST TO {s.Value}"),
        { Mode: MatchMode.BestOfScore } s => string.Create(CultureInfo.InvariantCulture, $"BEST OF {s.Value}"),
        { Mode: MatchMode.Endless } => "ENDLESS",
        _ => "",
    };

    /// <summary>One message on each half of the table in its player's colour: upright, or turned to face the player at that end.</summary>
    internal static AnnouncementBoard BuildBoard(Scene scene, TextLayout layout, MatchEvents events)
    {
        var canvas = Canvas(scene, "Announcement Board", new Vector2(1920, 1080), 20).GameObject;
        var group = canvas.AddComponent(new CanvasGroup { Alpha = 0f, BlocksPointers = false });
        return canvas.AddComponent(new AnnouncementBoard
        {
            _canvas = group,
            _leftText = BoardHalf(canvas, "Left", -1f, Palette.PlayerOne, layout),
            _rightText = BoardHalf(canvas, "Right", 1f, Palette.PlayerTwo, layout),
            _events = events,
        });
    }

    private static Text BoardHalf(GameObject parent, string side, float sign, Color color, TextLayout layout)
    {
        var panel = new PanelOptions { Color = Palette.Night.WithAlpha(0.72f), CornerRadius = 32f, Anchor = new(0.5f), Size = new(200, 200), RaycastTarget = false, OutlineColor = color.WithAlpha(0.8f), OutlineWidth = 4f };
        if (layout == TextLayout.FacingEachPlayer)
        {
            // A tall strip on the ice between the mallet's start and the puck's spot after a goal,
            // the left player reading from the left edge and the right player from the right edge.
            var strip = new Vector2(0.5f + sign * 0.22f, 0.5f);
            Panel(parent, $"{side} Panel", panel with { Anchor = strip, Size = new(160, 740), CornerRadius = 28f });
            return Label(parent, $"{side} Text", new() { Text = "", FontSize = 62f, Color = color, Anchor = strip, Size = new(150, 720), Rotation = sign < 0 ? 90f : -90f });
        }
        // Across the top of the half, on the ice inside its rails, clear of the mallet's start and of the end popup below.
        var upright = new Vector2(0.5f + sign * 0.1906f, 0f);
        Panel(parent, $"{side} Panel", panel with { Anchor = upright, Position = new(0, 266), Size = new(640, 180) });
        return Label(parent, $"{side} Text", new() { Text = "", FontSize = 52f, Color = color, Anchor = upright, Position = new(0, 266), Size = new(600, 160) });
    }

    internal static (ChoicePopup Popup, Text Statistics) BuildEndPopup(Scene scene, GameSounds sounds, TextLayout layout)
    {
        var canvas = Canvas(scene, "End Popup", new Vector2(1920, 1080), 30).GameObject;
        var click = Sound(canvas, "Click", sounds.UiClick, scene.Host.Audio.Effects);
        var popupObject = scene.CreateObject("Popup", canvas);
        popupObject.AddComponent<UIRect>().Stretch();
        popupObject.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.55f) });
        // On the ice, and either below the upright board panels or narrow enough to sit between the
        // turned ones: either way their verdicts stay readable beside it.
        bool upright = layout == TextLayout.Upright;
        var position = upright ? new Vector2(0, 101) : Vector2.Zero;
        float width = upright ? 780f : 668f;
        var box = Panel(popupObject, "Box", new() { Color = Palette.Panel.WithAlpha(1f), CornerRadius = 36f, Anchor = new(0.5f), Position = position, Size = new(width, 538), OutlineColor = Palette.Accent.WithAlpha(0.7f), OutlineWidth = 4f }).GameObject;
        var message = Label(box, "Message", new() { Text = "", FontSize = 56f, Color = Palette.Text, Anchor = new(0.5f, 0f), Position = new(0, 100), Size = new(width - 60f, 140) });
        var statistics = Label(box, "Statistics", new() { Text = "", FontSize = upright ? 42f : 36f, Color = Palette.Text, Anchor = new(0.5f, 0f), Position = new(0, 262), Size = new(width - 20f, 160) });
        var restart = Button(box, "Restart", new() { Label = "RESTART", FontSize = 48f, Anchor = new(0.5f, 1f), Position = new(-150, -68), Size = new(270, 100), Click = click });
        var leave = Button(box, "Leave", new() { Label = "LEAVE", FontSize = 48f, Anchor = new(0.5f, 1f), Position = new(150, -68), Size = new(270, 100), Click = click });
        var popup = popupObject.AddComponent(new ChoicePopup { _text = message, _firstChoiceButton = restart, _secondChoiceButton = leave });
        popupObject.SetActive(false);
        return (popup, statistics);
    }

    /// <summary>Over the board, in the end popup's look: a title, a hint and the two choices.</summary>
    internal static PauseManager BuildPausePanel(Scene scene, GameObject managers, GameSounds sounds, PlayerController[] players, MatchEvents events)
    {
        var canvas = Canvas(scene, "Pause", new Vector2(1920, 1080), 25).GameObject;
        var click = Sound(canvas, "Click", sounds.UiClick, scene.Host.Audio.Effects);
        var panel = scene.CreateObject("Pause Panel", canvas);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.6f) });
        // A little low, clear of the upright announcements across the top of the table.
        var box = Panel(panel, "Box", new() { Color = Palette.Panel.WithAlpha(1f), CornerRadius = 40f, Anchor = new(0.5f), Position = new(0, 80), Size = new(660, 460), OutlineColor = Palette.Accent.WithAlpha(0.7f), OutlineWidth = 4f }).GameObject;
        Label(box, "Title", new() { Text = "PAUSED", FontSize = 96f, Color = Palette.Text, Anchor = new(0.5f, 0f), Position = new(0, 110), Size = new(600, 130) });
        Label(box, "Hint", new() { Text = "P OR START RESUMES  ·  ESC LEAVES", FontSize = 30f, Color = Palette.TextDim, Anchor = new(0.5f, 0f), Position = new(0, 200), Size = new(600, 50) });
        // Online, who at the other end paused, in that player's colour.
        var byline = Label(box, "Paused By", new() { Text = "", FontSize = 36f, Color = Palette.PlayerTwo, Anchor = new(0.5f, 0f), Position = new(0, 252), Size = new(600, 50) });
        var resume = Button(box, "Resume", new() { Label = "RESUME", FontSize = 52f, Anchor = new(0.5f, 1f), Position = new(-160, -110), Size = new(290, 120), Click = click, Colors = ButtonColors.Go });
        var leave = Button(box, "Leave", new() { Label = "LEAVE", FontSize = 52f, Anchor = new(0.5f, 1f), Position = new(160, -110), Size = new(290, 120), Click = click });
        return managers.AddComponent(new PauseManager
        {
            _panel = panel,
            _resumeButton = resume,
            _leaveButton = leave,
            _players = players,
            _duckedGroup = scene.Host.Audio.Master,
            _duck = 0.3f,
            _byline = byline,
            _leftColor = Palette.PlayerOne,
            _rightColor = Palette.PlayerTwo,
            _events = events,
        });
    }
}
