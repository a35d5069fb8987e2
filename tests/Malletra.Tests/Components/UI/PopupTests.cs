/*
 * Taps the buttons of a page, a message popup and a choice popup, and checks which events are
 * raised and whether the object stays visible. Stage builds all three on one canvas and runs a
 * frame before a test taps anything. The three differ in who hides them: the message popup hides
 * itself when acknowledged, while the page and the choice popup stay up until told otherwise.
 */
using Malletra.Engine.UI;
using Malletra.UI.Popups;
using Screen = Malletra.UI.Screen;

namespace Malletra.Tests.Components.UI;

public class PopupTests
{
    /// <summary>A credits-like page, a message popup and a choice popup side by side, all shown.</summary>
    private sealed class Stage : IDisposable
    {
        public Stage()
        {
            Ui = new ComponentStage(scene =>
            {
                var canvas = UIParts.Canvas(scene);
                var page = UIParts.Element(scene, "Credits", canvas, 0, 0, 400, 700);
                Back = UIParts.Button(scene, "Back", page, 20, 20);
                Page = page.AddComponent(new Screen { _backButton = Back });

                // The three panels do not overlap, so a tap aimed at one cannot be caught by
                // another.
                var message = UIParts.Element(scene, "Message Popup", canvas, 450, 0, 400, 300);
                MessageText = UIParts.Label(scene, "Message", message);
                Ok = UIParts.Button(scene, "OK", message, 140, 200);
                Message = message.AddComponent(new MessagePopup { _text = MessageText, _acknowledgeButton = Ok });

                var choice = UIParts.Element(scene, "Choice Popup", canvas, 450, 350, 400, 300);
                var choiceText = UIParts.Label(scene, "Message", choice);
                First = UIParts.Button(scene, "Restart", choice, 20, 200);
                Second = UIParts.Button(scene, "Leave", choice, 260, 200);
                Choice = choice.AddComponent(new ChoicePopup { _text = choiceText, _firstChoiceButton = First, _secondChoiceButton = Second });
            });
            Ui.Headless.Step();
        }

        public ComponentStage Ui { get; }

        public Screen Page { get; private set; } = null!;

        public Button Back { get; private set; } = null!;

        public MessagePopup Message { get; private set; } = null!;

        public Text MessageText { get; private set; } = null!;

        public Button Ok { get; private set; } = null!;

        public ChoicePopup Choice { get; private set; } = null!;

        public Button First { get; private set; } = null!;

        public Button Second { get; private set; } = null!;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_back_button_asks_to_go_back_once_a_press_and_the_page_never_hides_itself()
    {
        using var stage = new Stage();
        // Nobody listens yet. This press must do no harm, which the error count at the end of the
        // test confirms.
        stage.Ui.Tap(stage.Back);
        Assert.True(stage.Page.GameObject.ActiveSelf);

        int requests = 0;
        stage.Page.OnGoBack += () => requests++;
        stage.Ui.Tap(stage.Back);
        stage.Ui.Tap(stage.Back);
        Assert.Equal(2, requests);
        Assert.True(stage.Page.GameObject.ActiveSelf);

        stage.Page.Hide();
        Assert.False(stage.Page.GameObject.ActiveSelf);
        // The page is hidden, so this press must not count. Of the five taps in the test three are
        // heard: two before hiding and one after Show.
        stage.Ui.Tap(stage.Back);
        stage.Page.Show();
        Assert.True(stage.Page.GameObject.ActiveSelf);
        stage.Ui.Tap(stage.Back);
        Assert.Equal(3, requests);
        Assert.Equal(0, stage.Ui.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Acknowledging_hides_the_popup_before_anyone_hears_of_it(int listeners, bool showAgain)
    {
        using var stage = new Stage();
        var seen = new List<bool>();
        for (int i = 0; i < listeners; i++)
        {
            stage.Message.OnAcknowledge += () =>
            {
                // Records the visibility at the moment of the event; false means the popup was
                // hidden before the event was raised.
                seen.Add(stage.Message.GameObject.ActiveSelf);
                if (showAgain)
                {
                    stage.Message.Show();
                }
            };
        }

        stage.Ui.Tap(stage.Ok);

        Assert.Equal(Enumerable.Repeat(false, listeners), seen);
        // A popup shown again by its listener has to stay visible, so nothing may hide it once the
        // event has been raised.
        Assert.Equal(showAgain, stage.Message.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void A_choice_raises_only_its_own_event_on_every_press_and_the_popup_stays_up(string which)
    {
        using var stage = new Stage();
        int first = 0, second = 0;
        stage.Choice.OnSelectFirstChoice += () => first++;
        stage.Choice.OnSelectSecondChoice += () => second++;

        var button = which == "first" ? stage.First : stage.Second;
        stage.Ui.Tap(button);
        // The second press works only because the first left the popup up; a popup that hid itself
        // would give a count of 1.
        stage.Ui.Tap(button);

        Assert.Equal(which == "first" ? (2, 0) : (0, 2), (first, second));
        Assert.True(stage.Choice.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_message_set_while_hidden_is_the_one_shown_next()
    {
        using var stage = new Stage();
        stage.Message.Hide();

        // The text is set while the object is inactive, and Show must neither reset it nor need it
        // set again.
        stage.Message.Message = "Number is not valid";
        stage.Message.Show();

        Assert.Equal("Number is not valid", stage.MessageText.Value);
        // ActiveInHierarchy also takes the parents into account, so it says more than ActiveSelf:
        // the canvas above must be active as well.
        Assert.True(stage.Message.GameObject.ActiveInHierarchy);
    }
}
