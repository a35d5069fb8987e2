/*
 * Walks one game through its screens, from the main menu to the popup at the end of a match, and
 * at each stop measures a frame's texts with a ContrastRenderer. Each stop is reached by input
 * from the one before, so the steps can't be reordered freely. Shortfalls are gathered and judged
 * only at the end, so a single run names them all.
 */
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Network;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Rendering;

/// <summary>Every text the game shows, on every screen, stands out from what is behind it by at least 4.5 to 1.</summary>
public class TextContrastTests
{
    private const float Least = 4.5f;

    /// <summary>One frame drawn through the contrast renderer: the texts that fall short, with their ratio.</summary>
    private static List<string> ShortOnes(GameFixture game, string where)
    {
        // A new renderer for each call, so no fill from an earlier screen lies behind these texts.
        // It stays the game's renderer until the next call replaces it.
        var renderer = new ContrastRenderer();
        game.Host.Rendering.Renderer = renderer;
        game.Headless.Step(GameFixture.Frame);
        // A screen with no text at all would otherwise pass.
        Assert.NotEmpty(renderer.Texts);
        return [.. renderer.Texts
            .Select(t => (t.Text, Ratio: ContrastRenderer.Contrast(t.Color, t.Behind)))
            .Where(t => t.Ratio < Least)
            .Select(t => $"{where}: \"{t.Text}\" at {t.Ratio:0.00}:1")];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_on_every_screen_reaches_four_and_a_half_to_one(bool facing)
    {
        using var game = new GameFixture();
        game.Host.Screen.SetSize(720, 1280);
        var session = game.Host.Scenes.FindComponent<NetSession>()!;
        session.DiscoveryTarget = null;
        var failures = new List<string>();

        failures.AddRange(ShortOnes(game, "main menu"));
        game.Press("Settings");
        if (facing)
        {
            game.Tap(game.Find("FACING EACH PLAYER"));
        }
        failures.AddRange(ShortOnes(game, "settings"));
        game.Back();
        game.Press("Play Online");
        failures.AddRange(ShortOnes(game, "online"));
        game.Press("Join");
        failures.AddRange(ShortOnes(game, "join"));
        game.Back();
        game.Back();
        game.Press("Play");
        failures.AddRange(ShortOnes(game, "play"));
        game.Tap(game.Find("ENDLESS"));
        game.Tap(game.Find("FIRST TO"));
        // The selected button, and the field's placeholder over it.
        failures.AddRange(ShortOnes(game, "play, first to"));

        game.Tap(game.Find("Number Field"));
        // With a target of 1, the single shot further down is enough to end the match and bring up
        // the popup.
        game.Type("1");
        game.Tap(game.Find("Start"));
        game.Run(1.2);
        failures.AddRange(ShortOnes(game, "countdown"));
        Assert.True(game.Headless.RunUntil(() => game.Match is { Referee: not null }, 5, GameFixture.Frame));
        game.Host.Input.QueueKeyTap(Key.P);
        game.Run(0.5);
        failures.AddRange(ShortOnes(game, "paused"));
        // The same key pauses and resumes; play must be running again before the shot.
        game.Host.Input.QueueKeyTap(Key.P);
        game.Run(0.5);
        game.Shoot(Player.RightPlayer);
        Assert.True(game.Headless.RunUntil(() => game.MatchScene!.FindObject("Popup")!.ActiveSelf, 5, GameFixture.Frame));
        game.Run(0.6);
        failures.AddRange(ShortOnes(game, "end"));

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
