/*
 * Measures the wait before a face-off in the game's own unscaled time, stepping the headless host
 * frame by frame. UntilGo does the measuring by polling the left half's text, and the theory calls
 * it twice: once right after START, and once after a goal has been struck and announced. Both
 * waits must fall in the same range and show their texts in the expected order.
 */
using Malletra.Engine.UI;
using Malletra.Match;

namespace Malletra.Tests.Flow;

/// <summary>How long a player waits: from START to the first face-off, and from a goal to the next.</summary>
public class FaceOffTimingTests
{
    private const double Limit = 3.5;

    /// <summary>Runs until the left half reads GO!: the seconds it took, and each text the half showed on the way.</summary>
    private static (double Seconds, List<string> Texts) UntilGo(GameFixture game)
    {
        double start = game.Host.Time.UnscaledTime;
        var texts = new List<string>();
        Assert.True(game.Headless.RunUntil(() =>
        {
            var text = game.MatchScene?.FindObject("Left Text")?.GetComponent<Text>()?.Value;
            // Polled once a frame, so a text that stays up is recorded only when it differs from
            // the last one; null and empty texts are skipped.
            if (text is { Length: > 0 } && (texts.Count == 0 || texts[^1] != text))
            {
                texts.Add(text);
            }
            return text == AnnouncementBoard.GoText;
        }, 10, GameFixture.Frame));
        return (game.Host.Time.UnscaledTime - start, texts);
    }

    [Theory]
    [InlineData("FIRST TO", "3")]
    [InlineData("TIMED", "2")]
    public void The_first_face_off_comes_within_three_and_a_half_seconds_of_start_and_each_after_a_goal_too(string mode, string number)
    {
        using var game = new GameFixture();
        game.Press("Play");
        game.Tap(game.Find(mode));
        game.Tap(game.Find("Number Field"));
        game.Type(number);
        game.Tap(game.Find("Start"));

        var (opening, openingTexts) = UntilGo(game);
        Assert.InRange(opening, 2.0, Limit);
        Assert.Equal(["MATCH STARTS IN 1...", AnnouncementBoard.GetReadyText, AnnouncementBoard.GoText], openingTexts);

        game.Run(1.5);
        game.Shoot(Player.LeftPlayer);
        // The pause is timed from the goal's announcement, so the puck's flight is not counted,
        // and the announcement becomes the first text UntilGo records.
        Assert.True(game.Headless.RunUntil(() => game.MatchScene!.FindObject("Left Text")!.GetComponent<Text>()!.Value == AnnouncementBoard.ScoredText, 2, GameFixture.Frame));
        var (pause, pauseTexts) = UntilGo(game);
        Assert.InRange(pause, 2.0, Limit);
        Assert.Equal([AnnouncementBoard.ScoredText, AnnouncementBoard.GetReadyText, AnnouncementBoard.GoText], pauseTexts);
    }
}
