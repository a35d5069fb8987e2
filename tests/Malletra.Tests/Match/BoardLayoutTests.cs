/*
 * Measures the match screen at 1280 by 720 in both text layouts: the two announcement panels, then
 * the end popup between them. Each test stores the layout before the match is built, sets the
 * screen size and a measuring renderer, fills in texts and steps once so that rectangles and line
 * breaks are current. World geometry is turned into pixels through the match camera, and the
 * comparisons are made on screen. The match is never started, so no sequence overwrites the texts.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match;

namespace Malletra.Tests.Match;

/// <summary>Where the announcement board's panels sit in each text layout, and how its texts fit them.</summary>
public class BoardLayoutTests
{
    /// <summary>
    /// Texts of different lengths that the board must hold; the longest decide how wide a panel and
    /// how large a font can be.
    /// </summary>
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
        // Size and renderer were changed after the fixture was built, so a frame has to pass
        // before the rectangles are read.
        match.Headless.Step();
        var camera = match.Camera;
        var ice = Ice(camera);
        float radius = TableGeometry.MalletRadius * camera.PixelsPerUnit;

        foreach (var (side, text, color, mallet) in new[] { ("Left", match.LeftText, Palette.PlayerOne, match.LeftMallet), ("Right", match.RightText, Palette.PlayerTwo, match.RightMallet) })
        {
            var panel = match.Scene.FindObject($"{side} Panel")!.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(ice.Contains(panel), $"The {side} panel {panel} leaves the ice {ice}.");
            // 640 is the middle of the 1280 pixel screen; the left panel must lie before it and
            // the right one must not.
            Assert.Equal(side == "Left", panel.Center.X < 640f);
            var malletBox = RectF.FromCenter(camera.WorldToScreen(match.Position(mallet)), new Vector2(2f * radius));
            Assert.False(panel.Overlaps(malletBox),
                $"The {side} panel {panel} covers its mallet at {malletBox}.");
            Assert.Equal(color, text.Color);
        }

        // No countdown is running to show the board, so it is made opaque by hand.
        match.Board.Alpha = 1f;
        foreach (var announcement in Announcements)
        {
            match.LeftText.Value = announcement;
            match.RightText.Value = announcement;
            match.Headless.Step();
            // Lines holds the text after wrapping. A panel too narrow for "PLAYER 2 SCORED" would
            // give two entries and fail the comparison with one.
            Assert.Equal([announcement], match.LeftText.Lines);
            Assert.Equal([announcement], match.RightText.Lines);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_popup_fits_on_the_ice_beside_the_board_with_its_statistics_large_and_on_their_three_lines(bool facing)
    {
        var layout = facing ? TextLayout.FacingEachPlayer : TextLayout.Upright;
        using var match = new MatchFixture((PlaySettings.TextLayoutKey, (float)layout));
        match.Host.Screen.SetSize(1280, 720);
        match.Host.Rendering.Renderer = new RecordingRenderer();
        // Two-digit scores make the message wide, and its line break accounts for the two lines
        // expected at the end.
        match.Popup.Message = "Player 2 wins!\n(10 x 12)";
        match.Popup.Show();
        var statistics = match.Scene.FindObject("Statistics")!.GetComponent<Text>()!;
        // Set directly, because a match that was never played has no long figures to show. The two
        // breaks give three lines, so a fourth would mean that one of them wrapped.
        statistics.Value = "SHOTS ON GOAL   14 - 19\nSAVES   6 - 11\nFASTEST SHOT   30 KM/H, PLAYER 2";
        match.Headless.Step();

        var camera = match.Camera;
        var ice = Ice(camera);
        var box = match.Scene.FindObject("Box")!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(ice.Contains(box), $"The popup {box} leaves the ice {ice}.");
        foreach (var side in new[] { "Left", "Right" })
        {
            var panel = match.Scene.FindObject($"{side} Panel")!.GetComponent<UIRect>()!.ScreenRect;
            // The announcement panels stay on screen with the popup, so it has to fit in the gap
            // between them.
            Assert.False(panel.Overlaps(box), $"The popup {box} covers the {side} panel {panel}.");
        }
        // The font size is in canvas units and the scale factor turns it into pixels: 16 units at
        // a factor of 1.5 would just reach the 24 required.
        Assert.True(statistics.FontSize * statistics.Rect.Canvas!.ScaleFactor >= 24f, $"statistics at {statistics.FontSize * statistics.Rect.Canvas!.ScaleFactor} px");
        Assert.Equal(3, statistics.Lines.Count);
        Assert.Equal(2, match.PopupText.Lines.Count);
    }

    /// <summary>The ice between the rails, on screen.</summary>
    private static RectF Ice(Engine.Rendering.OrthographicCamera camera) =>
        RectF.FromCenter(camera.WorldToScreen(Vector2.Zero), new Vector2(2f * TableGeometry.HalfLength, 2f * TableGeometry.HalfWidth) * camera.PixelsPerUnit);
}
