namespace Malletra.Tests.Flow;

/// <summary>The endless warning left unanswered when the back key closes the play screen under it.</summary>
public class EndlessWarningTests
{
    [Theory]
    [InlineData("FIRST TO", "")]
    [InlineData("ENDLESS", "Endless 0")]
    public void A_warning_closed_with_the_play_screen_is_never_acknowledged_later(string mode, string expected)
    {
        using var game = new GameFixture();
        game.Press("Play");
        game.Tap(game.Find("ENDLESS"));
        game.Press("Start");
        Assert.StartsWith("ENDLESS MATCH", game.PopupMessage, StringComparison.Ordinal);
        game.Back();
        Assert.True(game.Find("Main Screen").ActiveSelf);

        var requests = new List<string>();
        game.Menu!._playScreen.OnStartMatch += settings => requests.Add(settings.ToString());
        game.Press("Play");
        game.Tap(game.Find(mode));
        // FIRST TO with an empty field gives the error popup; ENDLESS gives a fresh warning.
        game.Press("Start");
        game.Press("OK", 1.0);
        game.Run(6);

        Assert.Equal(expected, string.Join(", ", requests));
        Assert.Equal(expected.Length > 0, game.MatchScene is not null);
        Assert.DoesNotContain("Starting match on HighScore, value: 0", game.Host.Log.Lines);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
