using System.Numerics;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Scenes;
using Malletra.Scenes.Building;

namespace Malletra.Tests.Match;

/// <summary>Where the announcement board's panels sit in each text layout, and how its texts fit them.</summary>
public class BoardLayoutTests
{
    private static readonly string[] Announcements =
    [
        "MATCH STARTS IN 3...",
        AnnouncementBoard.GetReadyText,
        AnnouncementBoard.GoText,
        AnnouncementBoard.ScoredText,
        "PLAYER 2 SCORED",
        AnnouncementBoard.YouWinText,
        AnnouncementBoard.YouLoseText,
        AnnouncementBoard.TieText,
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_panel_sits_on_its_half_of_the_ice_clear_of_the_mallet_and_its_text_in_the_players_colour_on_one_line(bool facing)
    {
        var layout = facing ? TextLayout.FacingEachPlayer : TextLayout.Upright;
        using var match = new MatchFixture((PlaySettings.TextLayoutKey, (float)layout));
        match.Host.Screen.SetSize(1280, 720);
        // Measures text about as wide as the game's font: a line that would wrap there wraps here.
        match.Host.Rendering.Renderer = new RecordingRenderer();
        match.Headless.Step();
        var camera = match.Camera;
        var iceTopLeft = camera.WorldToScreen(new Vector2(-TableGeometry.HalfLength, TableGeometry.HalfWidth));
        var iceBottomRight = camera.WorldToScreen(new Vector2(TableGeometry.HalfLength, -TableGeometry.HalfWidth));
        float radius = TableGeometry.MalletRadius * camera.PixelsPerUnit;

        foreach (var (side, text, color, mallet) in new[] { ("Left", match.LeftText, Palette.PlayerOne, match.LeftMallet), ("Right", match.RightText, Palette.PlayerTwo, match.RightMallet) })
        {
            var panel = match.Scene.FindObject($"{side} Panel")!.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(panel.X >= iceTopLeft.X && panel.Right <= iceBottomRight.X && panel.Y >= iceTopLeft.Y && panel.Bottom <= iceBottomRight.Y,
                $"The {side} panel {panel} leaves the ice from {iceTopLeft} to {iceBottomRight}.");
            Assert.Equal(side == "Left", panel.Center.X < 640f);
            var malletBox = RectF.FromCenter(camera.WorldToScreen(match.Position(mallet)), new Vector2(2f * radius));
            Assert.False(panel.X < malletBox.Right && malletBox.X < panel.Right && panel.Y < malletBox.Bottom && malletBox.Y < panel.Bottom,
                $"The {side} panel {panel} covers its mallet at {malletBox}.");
            Assert.Equal(color, text.Color);
        }

        match.Board.Alpha = 1f;
        foreach (var announcement in Announcements)
        {
            match.LeftText.Value = announcement;
            match.RightText.Value = announcement;
            match.Headless.Step();
            Assert.Equal([announcement], match.LeftText.Lines);
            Assert.Equal([announcement], match.RightText.Lines);
        }
    }
}
