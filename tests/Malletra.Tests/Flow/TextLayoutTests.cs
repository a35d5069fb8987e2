/*
 * Follows two settings, text layout and reduced motion, from the tap on the settings page through
 * a relaunch into a running match. Each test disposes a first GameFixture and opens a second on
 * the same folder, so the choice can only arrive through the stored file. The second game is then
 * asked twice: the settings page must highlight the choice, and the match scene must act on it.
 */
using System.Numerics;
using System.Text.Json;
using Malletra.Building;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match;

namespace Malletra.Tests.Flow;

public class TextLayoutTests
{
    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData("UPRIGHT", 0f, 0f)]
    [InlineData("FACING EACH PLAYER", 90f, -90f)]
    public void The_text_layout_picked_on_the_settings_page_survives_a_relaunch_and_lays_out_the_board(string? choice, float leftTurn, float rightTurn)
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            game.Press("Settings");
            // With null nothing is tapped, which makes that case a check of the default: it
            // expects the same result as UPRIGHT.
            if (choice is not null)
            {
                game.Tap(game.Find(choice));
                game.Run(0.5);
            }
        }
        // The file is inspected only for the choice that differs from the default; the other cases
        // are judged by what the second game shows.
        if (choice == "FACING EACH PLAYER")
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, float>>(File.ReadAllText(folder["settings.json"]))!;
            Assert.Equal(leftTurn == 0f ? (float)TextLayout.Upright : (float)TextLayout.FacingEachPlayer, stored[PlaySettings.TextLayoutKey]);
        }

        using var again = new GameFixture(folder.Path);
        again.Press("Settings");
        Assert.Equal(Palette.Accent, again.Find(choice ?? "UPRIGHT").GetComponent<Text>()!.Color);
        // StartMatch is called from the menu, so the settings page is closed first.
        again.Back();
        again.StartMatch("FIRST TO", "3");
        again.Run(0.5);

        var left = again.Find("Left Text").GetComponent<Text>()!;
        var right = again.Find("Right Text").GetComponent<Text>()!;
        Assert.Equal((leftTurn, rightTurn), (left.Rotation, right.Rotation));
        Assert.StartsWith("MATCH STARTS IN", left.Value);
        if (leftTurn == 0f)
        {
            // Upright, each half keeps its player's colour and its panel leaves the mallet in view.
            Assert.Equal((Palette.PlayerOne, Palette.PlayerTwo), (left.Color, right.Color));
            var camera = again.Host.Rendering.MainCamera!;
            foreach (var side in new[] { "Left", "Right" })
            {
                var panel = again.Find($"{side} Panel").GetComponent<UIRect>()!.ScreenRect;
                var mallet = again.Find($"{side} Mallet").Transform.Position;
                // The mallet lives in world units and the panel in screen pixels, so centre and
                // radius are both converted before the rectangles are compared.
                var centre = camera.WorldToScreen(new Vector2(mallet.X, mallet.Y));
                float radius = TableGeometry.MalletRadius * camera.PixelsPerUnit;
                var malletBox = RectF.FromCenter(centre, new Vector2(2f * radius));
                Assert.False(panel.Overlaps(malletBox), $"The {side} panel {panel} covers its mallet at {malletBox}.");
                // True for the left panel and false for the right one, so swapped panels fail on
                // both sides.
                Assert.Equal(side == "Left", panel.Center.X < again.Host.Screen.Width / 2f);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_picked_on_the_settings_page_survives_a_relaunch_and_reaches_the_match(bool reduce)
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            game.Press("Settings");
            game.Tap(game.Find(reduce ? "ON" : "OFF"));
            game.Run(0.5);
        }

        using var again = new GameFixture(folder.Path);
        again.Press("Settings");
        Assert.Equal(Palette.Accent, again.Find(reduce ? "ON" : "OFF").GetComponent<Text>()!.Color);
        // Checking the other label too shows that the highlight moved instead of lighting both.
        Assert.Equal(Palette.TextDim, again.Find(reduce ? "OFF" : "ON").GetComponent<Text>()!.Color);
        again.Back();
        again.StartMatch("FIRST TO", "3");
        // Read without running any further: the effects must hold the setting as soon as the match
        // has started.
        Assert.Equal(reduce, again.Host.Scenes.FindComponent<Malletra.Match.Effects.HitEffects>()!._reduceMotion);
    }
}
