/*
 * Checks that the play screen ends up in the same state whether it or its toggle groups are added
 * to the scene first. Build makes the whole page with the one order or the other and returns the
 * pieces to inspect as Parts. One test covers the mode shown at the start, the other the opponent
 * restored from the settings. A remembered opponent has to be stored before Build runs, since the
 * components are created there.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Menu;
using Malletra.UI.Menu;
using Malletra.UI.Popups;

namespace Malletra.Tests.Components.UI;

public class PlayScreenOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_play_screen_shows_the_first_mode_whichever_of_it_and_its_toggles_is_created_first(bool screenFirst)
    {
        Parts? parts = null;
        using var stage = new ComponentStage(scene => parts = Build(scene, screenFirst));

        // Time is the first toggle in Build, so its caption and unit are expected. The empty text
        // shows that the screen cleared the "12" Build had put into the field.
        Assert.Equal(("INSERT DURATION HERE", "MINUTES", ""), (parts!.Caption.Value, parts.Unit.Value, parts.Field.Text));
        Assert.True(parts.Field.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, -1f, null)]
    [InlineData(false, -1f, null)]
    [InlineData(true, 2f, ComputerLevel.Hard)]
    [InlineData(false, 2f, ComputerLevel.Hard)]
    [InlineData(false, 3f, ComputerLevel.Adaptive)]
    [InlineData(true, 0f, ComputerLevel.Easy)]
    // A value no level has, from a hand-edited file: two players, as with no file.
    [InlineData(true, 7.5f, null)]
    public void The_opponent_chosen_last_comes_back_whichever_of_the_screen_and_its_toggles_is_created_first(bool screenFirst, float remembered, ComputerLevel? level)
    {
        Parts? parts = null;
        using var stage = new ComponentStage(scene =>
        {
            // The float is the level's enum value: 0 is Easy, 2 is Hard and 3 is Adaptive. With -1
            // no level matches, which means two players.
            scene.Host.Settings.SetFloat(PlayScreen.OpponentKey, remembered);
            parts = Build(scene, screenFirst);
        });
        stage.Headless.Step();

        Assert.Equal(new MatchLineup(null, level), parts!.Screen.Lineup);
        // The level row and the hint occupy the same place on the page, so exactly one of them may
        // be active.
        Assert.Equal(level is not null, parts.LevelRow.ActiveSelf);
        Assert.Equal(level is null, parts.TwoPlayersHint.ActiveSelf);
        // White marks a selected toggle here and black an unselected one, so the two-players label
        // is white just when there is no computer level.
        Assert.Equal(level is null ? Color.White : Color.Black, parts.TwoPlayers.Color);
        if (level is not null)
        {
            // Build makes the level toggles in enum order, so the level's value doubles as its
            // index. This holds only while the levels are numbered from 0 without gaps.
            Assert.Equal(Color.White, parts.Levels[(int)level].Color);
            // The default of -9 equals no remembered value, so a lost setting fails here too.
            // Restoring the choice must not overwrite it with another level.
            Assert.Equal(remembered, stage.Host.Settings.GetFloat(PlayScreen.OpponentKey, -9f));
        }
    }

    private static Parts Build(Scene scene, bool screenFirst)
    {
        var canvas = UIParts.Canvas(scene);
        var page = UIParts.Element(scene, "Play Screen", canvas, 0, 0, 900, 900);
        var toggles = new[] { MatchMode.Time, MatchMode.Endless }.Select((mode, i) =>
        {
            var element = UIParts.Element(scene, mode.ToString(), page, 20 + i * 220, 20, 200, 80);
            var label = UIParts.Label(scene, "Label", element);
            return element.AddComponent(new ModeToggle { _text = label, _selectedColor = Color.White, _unselectedColor = Color.Black, _value = mode });
        }).ToArray();
        var caption = UIParts.Label(scene, "Field Caption", UIParts.Element(scene, "Caption", page, 20, 120, 400, 60));
        var unit = UIParts.Label(scene, "Unit", UIParts.Element(scene, "Unit Box", page, 440, 200, 200, 60));
        var field = UIParts.Element(scene, "Field", page, 20, 200, 400, 60).AddComponent<InputField>();
        // Filled in so that a screen which leaves old input standing can be told from one that
        // empties it.
        field.Text = "12";
        var popupObject = UIParts.Element(scene, "Popup", page, 0, 300, 400, 300);
        var popup = popupObject.AddComponent(new MessagePopup
        {
            _text = UIParts.Label(scene, "Message", popupObject),
            _acknowledgeButton = UIParts.Button(scene, "OK", popupObject, 20, 200),
        });
        // False, for two players, comes first; Parts relies on that when it takes the label at
        // index 0.
        var opponentToggles = new[] { false, true }.Select((computer, i) =>
        {
            var element = UIParts.Element(scene, computer ? "COMPUTER" : "TWO PLAYERS", page, 20 + i * 220, 620, 200, 80);
            var label = UIParts.Label(scene, "Label", element);
            return element.AddComponent(new OpponentToggle { _text = label, _selectedColor = Color.White, _unselectedColor = Color.Black, _value = computer });
        }).ToArray();
        var levelRow = UIParts.Element(scene, "Levels", page, 0, 720, 900, 80);
        var levelToggles = Enum.GetValues<ComputerLevel>().Select((level, i) =>
        {
            var element = UIParts.Element(scene, level.ToString(), levelRow, 20 + i * 220, 0, 200, 80);
            var label = UIParts.Label(scene, "Label", element);
            return element.AddComponent(new LevelToggle { _text = label, _selectedColor = Color.White, _unselectedColor = Color.Black, _value = level });
        }).ToArray();
        // The groups are constructed here but attached later. The screen can then hold references
        // to them in both orders, even when they are not yet part of the scene.
        var group = new ModeToggleGroup { _toggles = toggles };
        var opponents = new OpponentToggleGroup { _toggles = opponentToggles };
        var levels = new LevelToggleGroup { _toggles = levelToggles };
        var toggleRow = scene.CreateObject("Mode Toggles", page);
        if (!screenFirst)
        {
            toggleRow.AddComponent(group);
            toggleRow.AddComponent(opponents);
            // The level group sits on the very row that the screen shows or hides, unlike the
            // other two groups, so the order also decides whether it is attached before or after
            // the screen can hide that row.
            levelRow.AddComponent(levels);
        }
        var hint = UIParts.Element(scene, "Two Players Hint", page, 0, 720, 900, 80);
        var screen = page.AddComponent(new PlayScreen
        {
            _backButton = UIParts.Button(scene, "Back", page, 20, 820),
            _modeSelector = group,
            _startButton = UIParts.Button(scene, "Start", page, 200, 820),
            _extraInfoInput = field,
            _extraFieldLabel = caption,
            _extraInfoUnit = unit,
            _popup = popup,
            _endlessModeWarning = "ENDLESS",
            _opponentSelector = opponents,
            _levelSelector = levels,
            _levelRow = levelRow,
            _twoPlayersHint = hint,
            _opponentPanel = UIParts.Element(scene, "Opponents", page, 0, 640, 900, 160),
            _hostingHint = UIParts.Element(scene, "Hosting Hint", page, 0, 640, 900, 160),
        });
        // Only one of the two blocks runs, so each group is attached once.
        if (screenFirst)
        {
            toggleRow.AddComponent(group);
            toggleRow.AddComponent(opponents);
            levelRow.AddComponent(levels);
        }
        return new Parts(screen, caption, unit, field, levelRow, hint, opponentToggles[0]._text, [.. levelToggles.Select(t => t._text)]);
    }

    private sealed record Parts(PlayScreen Screen, Text Caption, Text Unit, InputField Field, Engine.Objects.GameObject LevelRow, Engine.Objects.GameObject TwoPlayersHint, Text TwoPlayers, Text[] Levels);
}
