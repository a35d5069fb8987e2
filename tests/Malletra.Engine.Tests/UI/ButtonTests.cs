/*
 * Exercises Button through a UIStage: a callback builds the elements, pointer calls at canvas
 * coordinates drive the host, and the tests read click counts or the colour of an Image.
 * Components are created inside the callback and carried out through captured locals, which is why
 * those start as null. A button placed at (100, 100) with size 200 by 80 covers x 100 to 300 and y
 * 100 to 180, so (200, 140) is its centre and (600, 140) is off it.
 */
using Malletra.Engine.Input;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The four looks differ from one another, so a colour read back points to a single state.
    /// </summary>
    private static readonly Color Normal = new(1f, 1f, 1f);
    private static readonly Color Hover = new(0.9f, 0.9f, 1f);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.6f);
    private static readonly Color Disabled = new(0.4f, 0.4f, 0.4f, 0.5f);

    /// <summary>
    /// What lies over the button when the click comes. None leaves the cover out and CoverDrawn
    /// must block; the remaining values each switch off one thing that blocking depends on.
    /// </summary>
    public enum Blocker
    {
        None,
        CoverDrawn,
        CoverCanvasNotDrawn,
        CoverNotARaycastTarget,
        CoverGroupLetsPointersThrough,
        CoverInactive,
    }

    /// <summary>
    /// Press and release must both land on the button, and its own flag and the group's must both
    /// be on. The first argument just labels the row.
    /// </summary>
    [Theory]
    [InlineData("press and release on it", true, true, 200f, 1)]
    [InlineData("button switched off", false, true, 200f, 0)]
    [InlineData("group not interactable", true, false, 200f, 0)]
    [InlineData("released off the button", true, true, 600f, 0)]
    public void A_click_raises_OnClick_once_only_when_it_may(string _, bool interactable, bool groupInteractable, float releaseX, int expected)
    {
        Button? button = null;
        using var stage = new UIStage(s =>
        {
            var panel = s.Element("Panel", 0, 0, 1280, 720);
            panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
            button = s.Element("Button", 100, 100, 200, 80, panel).AddComponent<Button>();
            button.Interactable = interactable;
        });
        int clicks = 0;
        button!.OnClick += () => clicks++;

        stage.Press(200, 140);
        stage.Release(releaseX, 140);
        // Further frames give a click raised twice or late the chance to show up in the count.
        stage.Step(3);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Only_the_top_most_of_overlapping_buttons_is_clicked()
    {
        Button? below = null, above = null;
        using var stage = new UIStage(s =>
        {
            // Below covers x 100 to 300 and Above x 150 to 350, so x 200 hits both and x 120 just
            // Below. No order is set here: the element created later counts as the top one.
            below = s.Element("Below", 100, 100, 200, 80).AddComponent<Button>();
            above = s.Element("Above", 150, 100, 200, 80).AddComponent<Button>();
        });
        var clicks = new List<string>();
        below!.OnClick += () => clicks.Add("below");
        above!.OnClick += () => clicks.Add("above");

        stage.Click(200, 140); // both
        stage.Click(120, 140); // below only

        Assert.Equal(["above", "below"], clicks);
    }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.CoverDrawn, 0)]
    [InlineData(Blocker.CoverCanvasNotDrawn, 1)]
    [InlineData(Blocker.CoverNotARaycastTarget, 1)]
    [InlineData(Blocker.CoverGroupLetsPointersThrough, 1)]
    [InlineData(Blocker.CoverInactive, 1)]
    public void A_full_screen_image_drawn_over_a_button_blocks_it(Blocker blocker, int expected)
    {
        Button? button = null;
        Canvas? overlay = null;
        Malletra.Engine.Objects.GameObject? cover = null;
        using var stage = new UIStage(s =>
        {
            button = s.Element("Button", 100, 100, 200, 80).AddComponent<Button>();
            if (blocker != Blocker.None)
            {
                (overlay, cover) = s.Overlay();
            }
        });
        // The cover is able to block when built, and one switch is changed afterwards, so a row
        // tests that switch alone. None and CoverDrawn match no case and change nothing.
        switch (blocker)
        {
            case Blocker.CoverCanvasNotDrawn:
                overlay!.IsDrawn = false;
                break;
            case Blocker.CoverNotARaycastTarget:
                cover!.GetRequiredComponent<Image>().RaycastTarget = false;
                break;
            case Blocker.CoverGroupLetsPointersThrough:
                cover!.AddComponent<CanvasGroup>().BlocksPointers = false;
                break;
            case Blocker.CoverInactive:
                cover!.SetActive(false);
                break;
        }
        int clicks = 0;
        button!.OnClick += () => clicks++;

        stage.Click(200, 140);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_cover_stops_blocking_once_its_canvas_is_no_longer_drawn()
    {
        Button? button = null;
        Canvas? overlay = null;
        using var stage = new UIStage(s =>
        {
            button = s.Element("Button", 100, 100, 200, 80).AddComponent<Button>();
            overlay = s.Overlay().Canvas;
        });
        int clicks = 0;
        button!.OnClick += () => clicks++;

        stage.Click(200, 140);
        Assert.Equal(0, clicks);

        // Nothing else changes between the two clicks, so the second shows that blocking follows
        // the canvas's current state and is not remembered from the first click.
        overlay!.IsDrawn = false;
        stage.Click(200, 140);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_looks_follow_the_pointer_and_never_stick()
    {
        Button? button = null;
        Image? image = null;
        using var stage = new UIStage(s =>
        {
            var element = s.Element("Button", 100, 100, 200, 80);
            image = element.GetRequiredComponent<Image>();
            button = element.AddComponent<Button>();
            Paint(button);
        });
        var looks = new List<Color>();
        // Reads the colour as it stands and runs no frame itself, so the look must be up to date
        // by the time it is called.
        void Look() => looks.Add(image!.Color);

        Look();                     // the mouse was never seen
        stage.MoveTo(200, 140);
        Look();                     // over it
        stage.Press(200, 140);
        Look();                     // held on it
        stage.MoveTo(600, 140);
        Look();                     // held, dragged off
        stage.MoveTo(210, 140);
        Look();                     // held, back on
        stage.Release(210, 140);
        Look();                     // lifted, still over it
        stage.MoveTo(600, 400);
        Look();                     // gone
        // This press is dragged off and lifted outside, so the look must fall back to Normal and
        // not stay at Pressed or Hover.
        stage.Press(200, 140);
        stage.MoveTo(600, 140);
        stage.Release(600, 140);
        stage.Step();
        Look();                     // lifted off the button

        Assert.Equal([Normal, Hover, Pressed, Normal, Pressed, Hover, Normal, Normal], looks);
    }

    [Fact]
    public void A_button_under_a_cover_shows_no_hover()
    {
        Image? image = null;
        using var stage = new UIStage(s =>
        {
            var element = s.Element("Button", 100, 100, 200, 80);
            image = element.GetRequiredComponent<Image>();
            Paint(element.AddComponent<Button>());
            s.Overlay();
        });

        // The overlay lies between the pointer and the button, so neither the move nor the press
        // may change the look.
        stage.MoveTo(200, 140);
        stage.Press(200, 140);

        Assert.Equal(Normal, image!.Color);
    }

    /// <summary>
    /// One flag is off per row: either the button's own or its group's is enough to disable it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_disabled_button_shows_the_disabled_look_whatever_the_pointer_does(bool ownFlag, bool groupFlag)
    {
        Button? button = null;
        Image? image = null;
        using var stage = new UIStage(s =>
        {
            var panel = s.Element("Panel", 0, 0, 1280, 720);
            panel.AddComponent<CanvasGroup>().Interactable = groupFlag;
            var element = s.Element("Button", 100, 100, 200, 80, panel);
            image = element.GetRequiredComponent<Image>();
            button = element.AddComponent<Button>();
            button.Interactable = ownFlag;
            Paint(button);
        });

        stage.MoveTo(200, 140);
        Assert.Equal(Disabled, image!.Color);
        stage.Press(200, 140);
        Assert.Equal(Disabled, image.Color);

        // Switched back on while still held: the press began while it was off, so it only hovers.
        button!.Interactable = true;
        // Both flags are set because the test does not branch on which one the row had off;
        // setting the other to true again changes nothing.
        button.GameObject.Transform.Parent!.GameObject.GetRequiredComponent<CanvasGroup>().Interactable = true;
        stage.Step();
        Assert.Equal(Hover, image.Color);
    }

    [Fact]
    public void Looks_go_to_the_target_image_when_one_is_set()
    {
        Image? own = null, icon = null;
        using var stage = new UIStage(s =>
        {
            var element = s.Element("Button", 100, 100, 200, 80);
            own = element.GetRequiredComponent<Image>();
            // The icon is placed relative to the button, so it covers x and y 110 to 150 and (120,
            // 120) is over both.
            icon = s.Element("Icon", 10, 10, 40, 40, element).GetRequiredComponent<Image>();
            var button = element.AddComponent<Button>();
            Paint(button);
            button.Target = icon;
        });
        // A marker colour that is none of the four looks: if it survives the hover, the button
        // paints the target instead of its own image, not both.
        own!.Color = Color.Black;

        // Over the icon, a child of the button: still the button's hover.
        stage.MoveTo(120, 120);

        Assert.Equal(Hover, icon!.Color);
        Assert.Equal(Color.Black, own.Color);
    }

    [Fact]
    public void A_touch_held_on_the_button_presses_it_without_a_mouse()
    {
        Image? image = null;
        using var stage = new UIStage(s =>
        {
            var element = s.Element("Button", 100, 100, 200, 80);
            image = element.GetRequiredComponent<Image>();
            Paint(element.AddComponent<Button>());
        });

        stage.Pointer(PointerEventKind.Down, 200, 140, PointerIds.FirstTouch);
        stage.Step();
        Assert.Equal(Pressed, image!.Color);

        stage.Pointer(PointerEventKind.Up, 200, 140, PointerIds.FirstTouch);
        stage.Step();
        // A lifted touch leaves no pointer hovering, so the look goes to Normal, where a mouse
        // released in place leaves Hover.
        Assert.Equal(Normal, image.Color);
    }

    /// <summary>
    /// Gives the button the colours that the asserts compare with. Tests that read looks call it
    /// while building the stage; the click tests do without.
    /// </summary>
    private static void Paint(Button button)
    {
        button.NormalColor = Normal;
        button.HoverColor = Hover;
        button.PressedColor = Pressed;
        button.DisabledColor = Disabled;
    }
}
