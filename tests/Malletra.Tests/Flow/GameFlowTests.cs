/*
 * Plays whole paths through the game, from launch through the menu into a match and back, and
 * checks the scenes, the game part, the back step and the log at the end of each. Every test
 * builds its own GameFixture, so no state passes from one to the next. The log serves as evidence:
 * a start line counted once shows that repeated presses made one match, and a cancellation line
 * shows that an interrupted change stopped in an orderly way. The settle and run times decide
 * which moment of a transition a test hits, so changing them can change what is tested.
 */
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Match;

namespace Malletra.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// The lines that leaving a match may write. They are an allowed set, not a required one, since
    /// what gets cancelled depends on the moment.
    /// </summary>
    private static readonly string[] FlowLines =
    [
        "Starting match on HighScore, value: 3",
        "Stopped progressing because the operation got cancelled",
        "Stopped handling score because the operation was cancelled.",
        "Match start was cancelled.",
    ];

    [Fact]
    public void Launch_shows_the_menu_without_a_cover_and_back_on_the_main_menu_asks_to_quit()
    {
        using var game = new GameFixture();
        Assert.NotNull(game.MenuScene);
        Assert.Same(game.MenuScene, game.Host.Scenes.ActiveScene);
        Assert.False(game.Find("Transition Cover").GetComponent<Canvas>()!.IsDrawn);
        Assert.Equal(BackStep.Quit, game.Game.NextBack);
        Assert.True(game.Host.Screen.IsPortrait);
        // Searched by name alone, because Find skips inactive objects and the play screen has not
        // been opened yet.
        Assert.Equal("INSERT SCORE HERE", game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).First(o => o.Name == "Field Caption").GetComponent<Text>()!.Value);

        var menu = game.Menu;
        game.Back();

        Assert.True(game.Host.Application.QuitRequested);
        // Asking to quit must leave the same menu in place, not load it again.
        Assert.Same(menu, game.Menu);
        Assert.Equal(GameManager.GamePart.Menu, game.Game.Part);
        Assert.Empty(game.Host.Log.Lines);
    }

    [Fact]
    public void Endless_hides_the_number_fields_caption_with_the_field_and_another_mode_brings_both_back()
    {
        using var game = new GameFixture();
        game.Press("Play");
        // Both are fetched before the mode changes; once hidden, Find would no longer return them.
        var caption = game.Find("Field Caption");
        var field = game.Find("Number Field");

        game.Tap(game.Find("ENDLESS"));
        Assert.False(caption.ActiveInHierarchy);
        Assert.False(field.ActiveInHierarchy);

        game.Tap(game.Find("TIMED"));
        Assert.True(caption.ActiveInHierarchy && field.ActiveInHierarchy);
        Assert.Equal("INSERT DURATION HERE", caption.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Accepted are spaces around the number, a leading plus, and values up to 2147483647, the
    /// largest signed 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("FIRST TO", " 12 ", MatchMode.HighScore, 12u)]
    [InlineData("BEST OF", "+12", MatchMode.BestOfScore, 12u)]
    [InlineData("TIMED", "5", MatchMode.Time, 5u)]
    [InlineData("FIRST TO", "1\t2\n\u0007", MatchMode.HighScore, 12u)] // pasted control characters never reach the field
    [InlineData("FIRST TO", "2147483647", MatchMode.HighScore, 2147483647u)]
    public void A_valid_number_starts_the_match_with_the_chosen_settings(string mode, string number, MatchMode expected, uint value)
    {
        using var game = new GameFixture();
        game.StartMatch(mode, number);

        Assert.Null(game.MenuScene);
        Assert.NotNull(game.MatchScene);
        Assert.Same(game.MatchScene, game.Host.Scenes.ActiveScene);
        Assert.Equal(GameManager.GamePart.Match, game.Game.Part);
        Assert.False(game.Host.Screen.IsPortrait);
        // The start line comes well after the scene has loaded, so the match has to run on before
        // the log is read.
        game.Run(6);
        Assert.Contains($"Starting match on {expected}, value: {value}", game.Host.Log.Lines);
    }

    /// <summary>
    /// Refused are zero, negatives, an empty field, fractions, separators, exponents, letters,
    /// digits outside ASCII, and numbers too large. The bound is exact: 2147483648 is one more than
    /// the largest value accepted above.
    /// </summary>
    [Theory]
    [InlineData("FIRST TO", "0", "SCORE")]
    [InlineData("FIRST TO", "-3", "SCORE")]
    [InlineData("BEST OF", "", "SCORE")]
    [InlineData("FIRST TO", "12.5", "SCORE")]
    [InlineData("FIRST TO", "1,000", "SCORE")]
    [InlineData("FIRST TO", "2147483648", "SCORE")]
    [InlineData("TIMED", "abc", "DURATION")]
    [InlineData("TIMED", "1e3", "DURATION")]
    [InlineData("FIRST TO", "#!@+-", "SCORE")]
    [InlineData("BEST OF", "99999999999999999999999999", "SCORE")]
    [InlineData("TIMED", "\u0661\u0662", "DURATION")]
    public void A_bad_number_shows_the_error_popup_and_starts_nothing(string mode, string number, string word)
    {
        using var game = new GameFixture();
        game.StartMatch(mode, number);

        Assert.True(game.Find("Message Popup").ActiveSelf);
        Assert.Equal($"PROVIDE THE MODE {word} BEFORE STARTING A MATCH", game.PopupMessage);
        Assert.Null(game.MatchScene);

        // OK only closes this popup, whereas on the endless warning it starts the match.
        game.Press("OK");
        Assert.Null(game.MatchScene);
        Assert.Equal(GameManager.GamePart.Menu, game.Game.Part);
    }

    [Fact]
    public void Endless_asks_for_an_acknowledgement_and_two_presses_still_start_one_match()
    {
        using var game = new GameFixture();
        game.Press("Play");
        game.Tap(game.Find("ENDLESS"));
        Assert.False(game.MenuScene!.FindObject("Number Field")!.ActiveSelf);

        game.Tap(game.Find("Start"));
        // The second tap comes before the warning is answered. One OK must then give one start
        // line, not one for each tap.
        game.Tap(game.Find("Start"));
        Assert.StartsWith("ENDLESS MATCH", game.PopupMessage, StringComparison.Ordinal);
        Assert.Null(game.MatchScene);

        game.Press("OK", 1.0);
        Assert.NotNull(game.MatchScene);
        game.Run(6);
        Assert.Single(game.Host.Log.Lines, l => l == "Starting match on Endless, value: 0");
    }

    [Fact]
    public void Start_pressed_again_and_again_starts_one_match()
    {
        using var game = new GameFixture();
        game.Press("Play");
        game.Tap(game.Find("Number Field"));
        game.Type("3");
        var start = game.Find("Start");
        // Five taps of two frames take ten frames, about 0.17 s, so the repeats arrive while the
        // first start is still under way.
        for (int i = 0; i < 5; i++)
        {
            game.Tap(start);
        }
        // Long enough for a second match, had one been started, to write its own start line.
        game.Run(8);

        Assert.Single(game.Host.Log.Lines, l => l == "Starting match on HighScore, value: 3");
        Assert.Single(game.Host.Scenes.LoadedScenes, s => s.Path == Scenes.MatchScene.ScenePath);
    }

    [Fact]
    public void Restart_brings_a_new_match_with_the_same_settings_and_the_old_one_is_no_longer_heard()
    {
        using var game = new GameFixture();
        game.StartMatch("FIRST TO", "3");
        // Kept so that the old manager can still be called and compared after the restart has
        // replaced it.
        var first = game.Match!;
        game.Run(6);

        // The popup's restart button, twice: the second request comes from a match already left behind.
        game.Host.Invoke(first.HandleRestartChoice);
        game.Host.Invoke(first.HandleRestartChoice);
        game.Run(1.5);

        var second = game.Match!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        game.Run(6);
        // One line for each of the two matches; a third would mean that the repeated request was
        // heard as well.
        Assert.Equal(2, game.Host.Log.Lines.Count(l => l == "Starting match on HighScore, value: 3"));
        Assert.Single(game.Host.Scenes.LoadedScenes, s => s.Path == Scenes.MatchScene.ScenePath);
    }

    // The scene goes away 0.4 s after the key: "end of the countdown" and "end of the goal call" unload it
    // while the board fades out, whose tween swallows the cancellation and lets its caller go on.
    [Theory]
    [InlineData("opening", 2.0, -1.0)]
    [InlineData("end of the countdown", 3.1, -1.0)]
    [InlineData("play", 7.5, -1.0)]
    [InlineData("goal", 7.0, 1.0)]
    [InlineData("end of the goal call", 7.0, 2.7)]
    public void Escape_leaves_the_match_at_any_moment_for_a_fresh_menu(string moment, double after, double afterGoal)
    {
        using var game = new GameFixture();
        var oldMenu = game.Menu;
        game.StartMatch("FIRST TO", "3");
        // StartMatch has already settled for a second, so the row's time counts from there: "play"
        // presses the key about 8.5 s after START.
        game.Run(after);
        // A negative time means that the row plays no goal.
        if (afterGoal > 0)
        {
            game.Shoot(Player.LeftPlayer);
            game.Run(afterGoal);
        }

        game.Back(1.5);

        Assert.Null(game.MatchScene);
        Assert.NotNull(game.MenuScene);
        // Leaving loads the menu scene anew, so the manager must be another object than the one
        // before the match.
        Assert.NotSame(oldMenu, game.Menu);
        Assert.True(game.Find("Main Screen").ActiveSelf);
        Assert.Equal(GameManager.GamePart.Menu, game.Game.Part);
        Assert.Equal(BackStep.Quit, game.Game.NextBack);
        Assert.False(game.Host.Application.QuitRequested);
        // Holds for an empty log too, so a row may write none of the lines but no line outside the
        // set.
        Assert.All(game.Host.Log.Lines, l => Assert.Contains(l, FlowLines));
        Assert.True(game.Host.Log.ErrorCount == 0, moment);
        Assert.True(game.Host.Screen.IsPortrait, moment);
    }

    [Fact]
    public void Escape_in_a_match_requested_straight_from_the_main_menu_goes_back_to_the_menu_instead_of_quitting()
    {
        using var game = new GameFixture();
        // The command line's quick start asks from the main menu, where the back key would quit.
        game.Host.Invoke(() => game.Game.RequestMatch(new MatchSettings(MatchMode.HighScore, 9)));
        game.Run(6);
        Assert.Equal(GameManager.GamePart.Match, game.Game.Part);

        game.Back(1.5);

        // Fails if the quit step of the main menu were still in force during the match.
        Assert.False(game.Host.Application.QuitRequested);
        Assert.Equal(GameManager.GamePart.Menu, game.Game.Part);
        Assert.Equal(BackStep.Quit, game.Game.NextBack);
    }

    [Fact]
    public void Leave_on_the_end_popup_returns_to_the_menu_and_a_new_start_is_heard()
    {
        using var game = new GameFixture();
        // With a target of one, a single goal ends the match and brings up the popup.
        game.StartMatch("FIRST TO", "1");
        game.Run(7);
        var puck = game.MatchScene!.FindObject("Puck")!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        // The mirror image of the left player's shot in GameFixture.Shoot: from (-3, 3) towards
        // the goal at negative x, so the right player scores.
        puck.Position = new System.Numerics.Vector2(-3, 3);
        puck.Velocity = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(-8.2f, 0.5f) - puck.Position) * 20f;
        game.Run(3);
        Assert.True(game.Find("Popup").ActiveSelf);

        game.Press("Leave", 1.5);
        Assert.NotNull(game.MenuScene);
        Assert.Equal(BackStep.Quit, game.Game.NextBack);

        // This START comes from the newly loaded menu, so a match appears only if the game manager
        // listens to that one too.
        game.StartMatch("BEST OF", "3");
        Assert.NotNull(game.MatchScene);
    }

    [Fact]
    public void A_game_manager_destroyed_while_the_cover_fades_in_cancels_the_match_start_cleanly()
    {
        using var game = new GameFixture();
        // The short settle leaves the cover still fading in; the default of one second would let
        // the change get past it.
        game.StartMatch("FIRST TO", "3", settle: 0.1);

        game.Game.GameObject.Destroy();
        game.Run(3);

        Assert.Equal(1, game.Host.Log.CountOf("Match start was cancelled."));
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Play", "New match selection handling stopped because the operation was cancelled.")]
    [InlineData("Settings", "Settings selection handling stopped because the operation was cancelled.")]
    [InlineData("Credits", "Credits selection handling stopped because the operation was cancelled.")]
    public void Unloading_the_menu_during_a_screen_change_stops_the_change_and_logs_its_line(string button, string line)
    {
        using var game = new GameFixture();
        // Tap and not Press, whose settle time would let the screen change finish before the
        // unload.
        game.Tap(game.Find(button));

        // Start only sets the unload going; the frames of the following Run carry it out.
        game.Headless.Start(() => game.Host.Scenes.UnloadSceneAsync(game.MenuScene!));
        game.Run(1);

        Assert.Equal(1, game.Host.Log.CountOf(line));
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void Escape_during_a_transition_is_ignored_silently()
    {
        using var game = new GameFixture();
        game.Press("Play");
        game.Tap(game.Find("Number Field"));
        game.Type("3");
        game.Tap(game.Find("Start"));
        game.Run(0.1);
        // Makes sure that the key really lands in the transition, or the test would prove nothing
        // about it.
        Assert.True(game.Game.IsLoading);

        // No settle time, so the press is handled within two frames, while the cover is still at
        // work.
        game.Back(0.0);
        game.Run(1.5);

        Assert.NotNull(game.MatchScene);
        Assert.Equal(GameManager.GamePart.Match, game.Game.Part);
        Assert.Empty(game.Host.Log.Lines);
    }

    [Fact]
    public void Back_on_a_sub_screen_closes_it_and_turns_the_quit_policy_back_on()
    {
        using var game = new GameFixture();
        game.Press("Settings");
        Assert.NotEqual(BackStep.Quit, game.Game.NextBack);
        Assert.True(game.Find("Settings Screen").ActiveSelf);

        game.Back();
        Assert.Equal(BackStep.Quit, game.Game.NextBack);
        Assert.False(game.Host.Application.QuitRequested);
        Assert.True(game.Find("Main Screen").ActiveSelf);
        // Find would throw for a closed screen, so its absence is checked over all loaded objects.
        Assert.DoesNotContain(game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects), o => o.Name == "Settings Screen" && o.ActiveSelf);
    }
}
