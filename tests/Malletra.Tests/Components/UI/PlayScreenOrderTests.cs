using Malletra.Engine.Rendering;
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
        PlayScreen? screen = null;
        Text? caption = null;
        Text? unit = null;
        InputField? field = null;
        using var stage = new ComponentStage(scene =>
        {
            var canvas = UIParts.Canvas(scene);
            var page = UIParts.Element(scene, "Play Screen", canvas, 0, 0, 900, 700);
            var toggles = new[] { MatchMode.Time, MatchMode.Endless }.Select((mode, i) =>
            {
                var element = UIParts.Element(scene, mode.ToString(), page, 20 + i * 220, 20, 200, 80);
                var label = UIParts.Label(scene, "Label", element);
                return element.AddComponent(new ModeToggle { _text = label, _selectedColor = Color.White, _unselectedColor = Color.Black, _value = mode });
            }).ToArray();
            caption = UIParts.Label(scene, "Field Caption", UIParts.Element(scene, "Caption", page, 20, 120, 400, 60));
            unit = UIParts.Label(scene, "Unit", UIParts.Element(scene, "Unit Box", page, 440, 200, 200, 60));
            field = UIParts.Element(scene, "Field", page, 20, 200, 400, 60).AddComponent<InputField>();
            field.Text = "12";
            var popupObject = UIParts.Element(scene, "Popup", page, 0, 300, 400, 300);
            var popup = popupObject.AddComponent(new MessagePopup
            {
                _text = UIParts.Label(scene, "Message", popupObject),
                _acknowledgeButton = UIParts.Button(scene, "OK", popupObject, 20, 200),
            });
            var group = new ModeToggleGroup { _toggles = toggles };
            var toggleRow = scene.CreateObject("Mode Toggles", page);
            if (!screenFirst)
            {
                toggleRow.AddComponent(group);
            }
            screen = page.AddComponent(new PlayScreen
            {
                _backButton = UIParts.Button(scene, "Back", page, 20, 600),
                _modeSelector = group,
                _startButton = UIParts.Button(scene, "Start", page, 200, 600),
                _extraInfoInput = field,
                _extraFieldLabel = caption,
                _extraInfoUnit = unit,
                _popup = popup,
                _endlessModeWarning = "ENDLESS",
            });
            if (screenFirst)
            {
                toggleRow.AddComponent(group);
            }
        });

        Assert.Equal(("INSERT DURATION HERE", "MINUTES", ""), (caption!.Value, unit!.Value, field!.Text));
        Assert.True(field.GameObject.ActiveSelf);
    }
}
