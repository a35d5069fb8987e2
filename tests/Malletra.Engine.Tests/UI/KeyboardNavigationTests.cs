/*
 * Checks moving through a menu with keys alone: which element gets selected, what Enter and Space
 * do to it, and when the selection ends. Menu builds a shared layout, and the tests tap keys on
 * its stage and read Selected and Focused from the host's UI. Selection starts out empty, so the
 * first Tab or Down picks the first element instead of moving on from one.
 */
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>Two buttons on one row, a field below them, a disabled button and a slider below that.</summary>
    private static UIStage Menu(out Button left, out Button right, out InputField field, out Slider slider, out Button disabled)
    {
        // Lambdas can't capture out parameters, so the callback fills these locals and they are
        // copied out afterwards.
        Button? l = null, r = null, d = null;
        InputField? f = null;
        Slider? s = null;
        var stage = new UIStage(st =>
        {
            // Declared out of reading order, to show the order comes from the layout.
            r = st.Element("Right", 400, 100, 200, 80).AddComponent<Button>();
            // It sits 4 px lower than Right yet comes first, so near-equal heights count as one
            // row, ordered by x. Sorting by y alone would put Right first.
            l = st.Element("Left", 100, 104, 200, 80).AddComponent<Button>();
            d = st.Element("Disabled", 100, 400, 200, 80).AddComponent<Button>();
            d.Interactable = false;
            f = st.Element("Field", 100, 250, 400, 80).AddComponent<InputField>();
            var sliderObject = st.Scene.CreateObject("Slider", st.Root);
            // With the pivot at zero the position is the rectangle's corner, giving x 100 to 500
            // and y 550 to 610.
            sliderObject.AddComponent<UIRect>().Place(System.Numerics.Vector2.Zero, new(100, 550), new(400, 60)).Pivot = System.Numerics.Vector2.Zero;
            s = sliderObject.AddComponent<Slider>();
        });
        (left, right, field, slider, disabled) = (l!, r!, f!, s!, d!);
        return stage;
    }

    [Fact]
    public void Tab_and_arrows_walk_the_enabled_elements_in_reading_order_and_wrap()
    {
        using var stage = Menu(out var left, out var right, out var field, out var slider, out _);
        var seen = new List<GameObject?>();
        // Down follows the same order as Tab. The disabled button at y 400 is passed over between
        // field and slider, and the fifth key wraps to the start.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Down, Key.Down, Key.Tab })
        {
            stage.Tap(key);
            seen.Add(stage.Host.UI.Selected);
        }
        Assert.Equal(new GameObject?[] { left.GameObject, right.GameObject, field.GameObject, slider.GameObject, left.GameObject }, seen);

        // Shift is held around the Tab, which then walks backwards and wraps from the first
        // element to the slider. It is released before Up, which walks backwards by itself.
        stage.Host.Input.QueueKeyDown(Key.LeftShift);
        stage.Tap(Key.Tab);
        Assert.Equal(slider.GameObject, stage.Host.UI.Selected);
        stage.Host.Input.QueueKeyUp(Key.LeftShift);
        stage.Tap(Key.Up);
        Assert.Equal(field.GameObject, stage.Host.UI.Selected);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_selected_button_once(Key key)
    {
        using var stage = Menu(out var left, out var right, out _, out _, out _);
        int leftClicks = 0, rightClicks = 0;
        left.OnClick += () => leftClicks++;
        right.OnClick += () => rightClicks++;

        // With nothing selected the key has no button to press.
        stage.Tap(key);
        Assert.Equal((0, 0), (leftClicks, rightClicks));

        stage.Tap(Key.Tab);
        stage.Tap(Key.Tab);
        stage.Tap(key);
        Assert.Equal((0, 1), (leftClicks, rightClicks));
    }

    [Fact]
    public void A_selected_field_takes_typing_and_enter_moves_on()
    {
        using var stage = Menu(out _, out _, out var field, out var slider, out _);
        string? ended = null;
        field.OnEndEdit += text => ended = text;
        // Three steps reach the field: left, right, field. Being selected also gives it the focus,
        // with no click.
        stage.Tap(Key.Down);
        stage.Tap(Key.Down);
        stage.Tap(Key.Down);
        Assert.Same(field, stage.Host.UI.Focused);

        stage.Type("12");
        stage.Tap(Key.Enter);

        Assert.Equal("12", field.Text);
        Assert.Equal("12", ended);
        // Enter ends the edit and goes on to the next element, passing over the disabled button.
        Assert.Equal(slider.GameObject, stage.Host.UI.Selected);
        Assert.Same(slider, stage.Host.UI.Focused);
    }

    [Fact]
    public void A_cover_hides_what_is_under_it_and_a_pointer_press_ends_the_selection()
    {
        using var stage = Menu(out var left, out _, out _, out _, out _);
        stage.Tap(Key.Tab);
        Assert.Equal(left.GameObject, stage.Host.UI.Selected);

        // An empty spot: the press need not hit an element to clear the selection.
        stage.Click(900, 650);
        Assert.Null(stage.Host.UI.Selected);

        GameObject? popupButton = null;
        using var covered = new UIStage(st =>
        {
            st.Element("Under", 100, 100, 200, 80).AddComponent<Button>();
            var (_, cover) = st.Overlay();
            // A child of the cover, so it is not hidden by it as Under is.
            popupButton = st.Element("Popup Button", 500, 300, 200, 80, cover);
            popupButton.AddComponent<Button>();
        });
        covered.Tap(Key.Tab);
        Assert.Equal(popupButton, covered.Host.UI.Selected);
        // It is the one reachable element, so moving on wraps back to it.
        covered.Tap(Key.Tab);
        Assert.Equal(popupButton, covered.Host.UI.Selected);
    }
}
