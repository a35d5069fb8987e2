/*
 * Exercises Slider on a UIStage through Rig, which places one slider in a panel: setting values
 * and ranges by code, pressing and dragging, arrow keys, and what gets drawn. Pointer positions
 * map to values by the handle's centre, so the fraction is (x - 120) / 360, held between 0 and 1.
 * Arrow keys work on the slider while it has the focus, which the tests give it with a click. The
 * expected numbers rest on the rectangle and handle radius set in Rig.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

public class SliderTests
{
    // The slider spans x 100–500, y 300–340; with a 20 px handle its centre travels x 120–480.
    private const float Y = 320;

    /// <summary>
    /// A range may run backwards: with a minimum of 10 and a maximum of 0, setting 12 gives 10 and
    /// setting -2 gives 0. Infinities clamp to an end, while NaN is ignored and leaves the 0.5 set
    /// beforehand.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(-80f, 0f, -100f, -80f)]
    [InlineData(-80f, 0f, 5f, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 1f, float.NegativeInfinity, 0f)]
    [InlineData(0f, 1f, float.NaN, 0.5f)]
    [InlineData(10f, 0f, 12f, 10f)]
    [InlineData(10f, 0f, -2f, 0f)]
    public void Setting_the_value_clamps_it_into_the_range_and_refuses_NaN(float min, float max, float set, float expected)
    {
        using var rig = new Rig();
        rig.Slider.MinValue = min;
        rig.Slider.MaxValue = max;
        // Starts from the middle, which differs from the result in all rows but the NaN one, so a
        // setter that did nothing would be noticed.
        rig.Slider.Value = (min + max) / 2f;

        rig.Slider.Value = set;

        Assert.Equal(expected, rig.Slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_reports_it()
    {
        using var rig = new Rig();
        rig.Slider.Value = 0.9f;
        var seen = new List<float>();
        rig.Slider.OnValueChanged += seen.Add;

        rig.Slider.MaxValue = 0.5f;
        // The value is already 0.5 and so inside the new range; this must raise no second event.
        rig.Slider.MinValue = 0.2f;

        Assert.Equal(0.5f, rig.Slider.Value);
        Assert.Equal([0.5f], seen);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_range_end_must_be_finite(float end)
    {
        using var rig = new Rig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Slider.MinValue = end);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Slider.MaxValue = end);
        // The refused value must leave the range as it was.
        Assert.Equal(0f, rig.Slider.MinValue);
        Assert.Equal(1f, rig.Slider.MaxValue);
    }

    /// <summary>
    /// For example x 390 is (390 - 120) / 360 = 0.75, which on -80 to 0 gives -20; x 210 is 0.25,
    /// which on 10 down to 0 gives 7.5. Presses at 105 and 498 are on the slider but beyond the
    /// handle's travel, so they give the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 210f, 0.25f)]
    [InlineData(0f, 1f, 300f, 0.5f)]
    [InlineData(0f, 1f, 120f, 0f)]
    [InlineData(0f, 1f, 105f, 0f)]
    [InlineData(0f, 1f, 480f, 1f)]
    [InlineData(0f, 1f, 498f, 1f)]
    [InlineData(-80f, 0f, 390f, -20f)]
    [InlineData(10f, 0f, 210f, 7.5f)]
    public void A_press_on_the_slider_jumps_the_value_there(float min, float max, float x, float expected)
    {
        using var rig = new Rig();
        rig.Slider.MinValue = min;
        rig.Slider.MaxValue = max;

        rig.Stage.Press(x, Y);

        Assert.Equal(expected, rig.Slider.Value, 4);
    }

    [Fact]
    public void A_drag_follows_the_pointer_sideways_until_it_lifts()
    {
        using var rig = new Rig();
        var values = new List<float>();
        void Look() => values.Add(rig.Slider.Value);

        rig.Stage.Press(210, Y);
        Look();
        rig.Stage.MoveTo(390, Y);
        Look();
        rig.Stage.MoveTo(300, 650); // far below the slider: only x counts
        Look();
        // Past either end of the slider the value stays at that end, and the drag goes on.
        rig.Stage.MoveTo(1200, 0);
        Look();
        rig.Stage.MoveTo(-50, Y);
        Look();
        rig.Stage.Release(-50, Y);
        // The button is up, so this move must not change the value; the last two entries are both
        // 0.
        rig.Stage.MoveTo(300, Y);
        Look();

        Assert.Equal([0.25f, 0.75f, 0.5f, 1f, 0f, 0f], values);
    }

    [Fact]
    public void A_press_off_the_slider_and_a_drag_onto_it_leave_it_alone()
    {
        using var rig = new Rig();
        rig.Slider.Value = 0.5f;

        // Below the slider's y 300 to 340. A drag belongs to what was pressed first, so passing
        // over the slider later does not grab it.
        rig.Stage.Press(300, 500);
        rig.Stage.MoveTo(210, Y);
        rig.Stage.Release(210, Y);

        Assert.Equal(0.5f, rig.Slider.Value);
    }

    [Fact]
    public void OnValueChanged_is_raised_only_when_the_value_really_changes()
    {
        using var rig = new Rig();
        var seen = new List<float>();
        rig.Slider.OnValueChanged += seen.Add;

        rig.Slider.Value = 0.5f;    // change
        rig.Slider.Value = 0.5f;    // same
        rig.Slider.Value = float.NaN;
        // The press maps to (300 - 120) / 360 = 0.5, the value it already has, so it raises
        // nothing.
        rig.Stage.Press(300, Y);    // lands on 0.5
        rig.Stage.MoveTo(300, 200); // sideways nothing moved
        rig.Stage.MoveTo(390, 200); // change
        rig.Stage.Release(390, 200);
        rig.Slider.Value = 2f;      // clamped to 1: change
        rig.Slider.Value = 3f;      // clamped to 1 again

        Assert.Equal([0.5f, 0.75f, 1f], seen);
    }

    /// <summary>
    /// One flag is off per row, and either is enough to shut out both kinds of input.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_slider_that_may_not_react_ignores_pointers_and_keys(bool ownFlag, bool groupFlag)
    {
        using var rig = new Rig();
        rig.Slider.Interactable = ownFlag;
        rig.Panel.AddComponent<CanvasGroup>().Interactable = groupFlag;

        rig.Stage.Press(210, Y);
        rig.Stage.MoveTo(390, Y);
        rig.Stage.Release(390, Y);
        rig.Stage.Tap(Key.Right);

        Assert.Equal(0f, rig.Slider.Value);
    }

    [Fact]
    public void Arrow_keys_nudge_a_slider_only_while_it_has_the_focus()
    {
        using var rig = new Rig();
        rig.Slider.MinValue = -80f;
        rig.Slider.MaxValue = 0f;
        // The step is a fraction of the range: 0.1 of 80 is 8, so two taps right and one left take
        // -40 to -32.
        rig.Slider.ArrowKeyStep = 0.1f;
        rig.Stage.Click(300, Y);
        Assert.Equal(-40f, rig.Slider.Value);

        rig.Stage.Tap(Key.Right);
        rig.Stage.Tap(Key.Right);
        rig.Stage.Tap(Key.Left);
        Assert.Equal(-32f, rig.Slider.Value);

        // A press on an empty spot takes the focus away, so the next arrow does nothing.
        rig.Stage.Click(900, 600);
        rig.Stage.Tap(Key.Right);
        Assert.Equal(-32f, rig.Slider.Value);
    }

    [Fact]
    public void A_slider_on_a_hidden_canvas_drops_the_focus_and_ignores_the_arrows()
    {
        using var rig = new Rig();
        rig.Stage.Click(300, Y);

        rig.Stage.Canvas.IsDrawn = false;
        rig.Stage.Tap(Key.Right);
        // Showing the canvas again does not bring the focus back, so this second arrow is ignored
        // as well and the value stays at the 0.5 from the click.
        rig.Stage.Canvas.IsDrawn = true;
        rig.Stage.Tap(Key.Right);

        Assert.Equal(0.5f, rig.Slider.Value);
        Assert.Null(rig.Stage.Host.UI.Focused);
    }

    [Fact]
    public void It_draws_a_track_a_fill_up_to_the_handle_and_the_handle()
    {
        using var rig = new Rig();
        var renderer = new RecordingRenderer();
        rig.Stage.Host.Rendering.Renderer = renderer;
        rig.Slider.Value = 0.25f;
        rig.Slider.TrackHeight = 10f;
        rig.Slider.TrackColor = new Color(0.2f, 0.2f, 0.2f);
        rig.Slider.FillColor = new Color(0f, 0.5f, 1f);
        rig.Slider.HandleColor = new Color(1f, 1f, 1f);
        // The slider's own colour multiplies the three part colours, and the group's alpha
        // multiplies theirs: the track's blue becomes 0.2 x 0.5 = 0.1 and its alpha 0.5.
        rig.Slider.Color = new Color(1f, 1f, 0.5f);
        rig.Panel.AddComponent<CanvasGroup>().Alpha = 0.5f;

        renderer.Clear();
        rig.Stage.Step();

        // The 10 px track is centred on y 320, so it starts at 315. The fill comes second, over
        // the track, and is 110 wide because it ends at the handle's centre, x 210.
        Assert.Equal(
            [
                (new RectF(100, 315, 400, 10), new Color(0.2f, 0.2f, 0.1f, 0.5f)),
                (new RectF(100, 315, 110, 10), new Color(0f, 0.5f, 0.5f, 0.5f)),
            ],
            renderer.RoundedRects);
        // A value of 0.25 puts the handle at 120 + 0.25 x 360 = 210.
        Assert.Equal([(new Vector2(210, 320), 20f, new Color(1f, 1f, 0.5f, 0.5f))], renderer.Circles);
    }

    /// <summary>A slider in a panel, with no image of its own: it is its own pointer target.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Slider? slider = null;
            GameObject? panel = null;
            Stage = new UIStage(s =>
            {
                panel = s.Scene.CreateObject("Panel", s.Root);
                panel.AddComponent<UIRect>().Stretch();
                var element = s.Scene.CreateObject("Slider", panel);
                // A zero pivot makes (100, 300) the corner, so the slider covers x 100 to 500 and
                // y 300 to 340.
                element.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(100, 300), new Vector2(400, 40)).Pivot = Vector2.Zero;
                slider = element.AddComponent<Slider>();
                // Insets the handle's travel by 20 px at both ends; the pointer tests' x positions
                // are worked out from it.
                slider.HandleRadius = 20f;
            });
            Slider = slider!;
            Panel = panel!;
        }

        public UIStage Stage { get; }

        public Slider Slider { get; }

        public GameObject Panel { get; }

        public void Dispose() => Stage.Dispose();
    }
}
