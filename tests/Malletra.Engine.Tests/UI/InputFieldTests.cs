/*
 * Exercises InputField through a small Form that holds two fields, each with a label and a
 * placeholder, on a UIStage. Tests focus a field with a click, send text through Type and keys
 * through Tap or the input queue, then read the text, the raised events, the host's focus and the
 * lines a RecordingRenderer collects for the caret. Typed text goes to the field that has the
 * focus, so a click must come before Type for it to have an effect. Positions and pixel widths in
 * the asserts depend on the layout and font size set in Form.Build.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

public class InputFieldTests
{
    // The field spans (100, 100)–(500, 160); a second one sits below it.
    private const float FieldX = 300, FieldY = 130;
    /// <summary>
    /// The second field spans y 200 to 260, so this is its centre.
    /// </summary>
    private const float OtherX = 300, OtherY = 230;

    [Fact]
    public void Typing_into_a_focused_field_appends_and_reports_each_change()
    {
        using var form = new Form();
        var changes = new List<string>();
        form.Field.OnValueChanged += changes.Add;

        // Nothing has the focus yet, so this text is dropped; it must not turn up later when the
        // field is clicked.
        form.Stage.Type("ignored");
        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("Ab");
        form.Stage.Step();
        form.Stage.Type("c d");

        Assert.Equal("Abc d", form.Field.Text);
        Assert.Equal("Abc d", form.Label.Value);
        // One report for each Type call, carrying the whole text, and not one per character.
        Assert.Equal(["Ab", "Abc d"], changes);
    }

    /// <summary>
    /// A limit of 0 means no limit. The limit counts UTF-16 units, and the emoji takes two: after
    /// "a" with a limit of 2 there is room for half of it, so it is left out whole, while a limit
    /// of 3 fits it exactly and drops the "b". The bars split the input into separate Type calls,
    /// to show that the limit covers the text so far and not just one batch.
    /// </summary>
    [Theory]
    [InlineData(0, "hello world", "hello world")]
    [InlineData(5, "hello world", "hello")]
    [InlineData(3, "ab|cd|e", "abc")]
    [InlineData(3, "abc|d", "abc")]
    [InlineData(2, "a\U0001F600", "a")]
    [InlineData(3, "a\U0001F600b", "a\U0001F600")]
    public void Typing_stops_at_the_character_limit(int limit, string chunks, string expected)
    {
        using var form = new Form();
        form.Field.CharacterLimit = limit;
        form.Stage.Click(FieldX, FieldY);

        foreach (var chunk in chunks.Split('|'))
        {
            form.Stage.Type(chunk);
        }

        Assert.Equal(expected, form.Field.Text);
    }

    /// <summary>
    /// Control characters are taken out and the rest of the batch is kept. A batch with nothing
    /// left, such as the lone escape character, changes nothing and so raises no event.
    /// </summary>
    [Theory]
    [InlineData("a\tb", "ab")]
    [InlineData("\u0007x\r\n", "x")]
    [InlineData("\u001b", "")]
    [InlineData("Zoë 7 ¿?", "Zoë 7 ¿?")]
    public void Control_characters_never_reach_the_text_and_printable_ones_all_do(string typed, string expected)
    {
        using var form = new Form();
        int changes = 0;
        form.Field.OnValueChanged += _ => changes++;
        form.Stage.Click(FieldX, FieldY);

        form.Stage.Type(typed);

        Assert.Equal(expected, form.Field.Text);
        Assert.Equal(expected.Length == 0 ? 0 : 1, changes);
    }

    /// <summary>
    /// Taps on an empty text raise no event, so four taps on "ab" give two changes. The emoji is
    /// two UTF-16 units but goes in one tap, leaving "a" and not half a pair.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "ab", 1)]
    [InlineData("abc", 3, "", 3)]
    [InlineData("ab", 4, "", 2)]
    [InlineData("", 1, "", 0)]
    [InlineData("a\U0001F600", 1, "a", 1)]
    public void Backspace_removes_the_last_character(string start, int taps, string expected, int changes)
    {
        using var form = new Form();
        // Set before the handler is added, so the starting text is not counted as a change.
        form.Field.Text = start;
        int seen = 0;
        form.Field.OnValueChanged += _ => seen++;
        form.Stage.Click(FieldX, FieldY);

        for (int i = 0; i < taps; i++)
        {
            form.Stage.Tap(Key.Backspace);
        }

        Assert.Equal(expected, form.Field.Text);
        Assert.Equal(changes, seen);
    }

    [Fact]
    public void Backspace_held_repeats_after_a_delay_and_stops_when_released()
    {
        using var form = new Form();
        form.Field.Text = "abcdefghijklmnop";
        form.Stage.Click(FieldX, FieldY);

        // Queued without a matching key up, unlike Tap, so the key stays held over the steps that
        // follow.
        form.Stage.Host.Input.QueueKeyDown(Key.Backspace);
        form.Stage.Step();
        // The first deletion comes with the press itself, taking 16 characters to 15.
        Assert.Equal(15, form.Field.Text.Length);

        // Still only the first deletion just before the delay (0.5 s) is over.
        form.Stage.Step(28);
        Assert.Equal(15, form.Field.Text.Length);

        // By 58 frames (0.97 s) held, repeats were due at 0.5, 0.6, 0.7, 0.8 and 0.9 s.
        form.Stage.Step(29);
        // Five repeats take 15 down to 10. The count is read between two due times, so rounding in
        // the clock can't tip it.
        Assert.Equal(10, form.Field.Text.Length);

        form.Stage.Host.Input.QueueKeyUp(Key.Backspace);
        form.Stage.RunFor(1.0);
        // The first characters are intact, so the repeats took theirs from the end.
        Assert.Equal("abcdef", form.Field.Text[..6]);
        Assert.Equal(10, form.Field.Text.Length);
    }

    /// <summary>
    /// Both keys end the edit in the same way: Escape keeps the typed text too and does not restore
    /// the earlier one.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Enter_or_Escape_ends_the_edit(Key key)
    {
        using var form = new Form();
        var ended = new List<string>();
        form.Field.OnEndEdit += ended.Add;
        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("Ann");

        form.Stage.Tap(key);
        form.Stage.Type("ignored");

        Assert.False(form.Field.IsFocused);
        Assert.Null(form.Stage.Host.UI.Focused);
        Assert.Equal("Ann", form.Field.Text);
        Assert.Equal(["Ann"], ended);
    }

    /// <summary>
    /// The first row presses a spot with no field, which leaves the focus nowhere. The second
    /// presses the other field, which takes the focus over, so the "b" typed next lands there.
    /// </summary>
    [Theory]
    [InlineData(900f, 600f, false)]
    [InlineData(OtherX, OtherY, true)]
    public void A_press_elsewhere_ends_the_edit(float x, float y, bool onOtherField)
    {
        using var form = new Form();
        var ended = new List<string>();
        form.Field.OnEndEdit += ended.Add;
        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("Bo");

        form.Stage.Click(x, y);
        form.Stage.Type("b");

        Assert.False(form.Field.IsFocused);
        Assert.Equal("Bo", form.Field.Text);
        Assert.Equal(["Bo"], ended);
        Assert.Equal(onOtherField, form.Other.IsFocused);
        Assert.Equal(onOtherField ? "b" : "", form.Other.Text);
    }

    [Fact]
    public void A_switched_off_field_takes_no_focus()
    {
        using var form = new Form();
        form.Field.Interactable = false;

        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("x");

        Assert.False(form.Field.IsFocused);
        Assert.Equal("", form.Field.Text);
    }

    /// <summary>
    /// The ways a focused field becomes unusable: its own flag, a group above it, or its canvas no
    /// longer being drawn.
    /// </summary>
    public enum Takeaway
    {
        OwnFlag,
        CanvasGroup,
        CanvasHidden,
    }

    [Theory]
    [InlineData(Takeaway.OwnFlag)]
    [InlineData(Takeaway.CanvasGroup)]
    [InlineData(Takeaway.CanvasHidden)]
    public void A_focused_field_gives_up_the_focus_when_it_can_no_longer_be_used(Takeaway takeaway)
    {
        using var form = new Form();
        var ended = new List<string>();
        form.Field.OnEndEdit += ended.Add;
        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("a");

        switch (takeaway)
        {
            case Takeaway.OwnFlag:
                form.Field.Interactable = false;
                break;
            case Takeaway.CanvasGroup:
                form.Panel.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Takeaway.CanvasHidden:
                form.Stage.Canvas.IsDrawn = false;
                break;
        }
        // The field had the focus when it was switched off and no press has moved it since, so it
        // must have given up the focus before this text is handed out. The edit still ends with
        // one OnEndEdit that carries the "a".
        form.Stage.Type("b");

        Assert.False(form.Field.IsFocused);
        Assert.Null(form.Stage.Host.UI.Focused);
        Assert.Equal("a", form.Field.Text);
        Assert.Equal(["a"], ended);
    }

    /// <summary>
    /// The new text is cut to the limit first and compared afterwards: with a limit of 4, "abcdef"
    /// over "abcd" becomes "abcd" again and raises nothing. A null is stored as an empty text and
    /// counts as a change if there was text before.
    /// </summary>
    [Theory]
    [InlineData(0, "same", "same", 0, "same")]
    [InlineData(0, "a", "b", 1, "b")]
    [InlineData(0, "a", null, 1, "")]
    [InlineData(4, "", "abcdef", 1, "abcd")]
    [InlineData(4, "abcd", "abcdef", 0, "abcd")]
    public void Setting_the_text_by_code_reports_only_a_real_change(int limit, string before, string? set, int changes, string expected)
    {
        using var form = new Form();
        form.Field.CharacterLimit = limit;
        form.Field.Text = before;
        var seen = new List<string>();
        form.Field.OnValueChanged += seen.Add;

        // The null row is passed on purpose, hence the operator that quiets the compiler.
        form.Field.Text = set!;

        Assert.Equal(expected, form.Field.Text);
        Assert.Equal(changes, seen.Count);
        // No frame has run since the change, so the label is updated by the setter itself.
        Assert.Equal(expected, form.Label.Value);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text_and_reports_it()
    {
        using var form = new Form();
        form.Field.Text = "abcdef";
        var seen = new List<string>();
        form.Field.OnValueChanged += seen.Add;

        // The limit applies to text already there, not just to later typing, and the cut is
        // reported like any other change.
        form.Field.CharacterLimit = 3;

        Assert.Equal("abc", form.Field.Text);
        Assert.Equal(["abc"], seen);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty_and_unfocused()
    {
        using var form = new Form();
        var shown = new List<bool>();
        // Reads the placeholder object's own active flag, which the field switches as its text and
        // focus change.
        void Look() => shown.Add(form.Placeholder.GameObject.ActiveSelf);

        Look();
        form.Stage.Click(FieldX, FieldY);
        Look();
        form.Stage.Type("x");
        form.Stage.Tap(Key.Enter);
        Look();
        form.Field.Text = "";
        // Runs a frame before looking, so the test does not demand that the placeholder comes back
        // within the setter.
        form.Stage.Step();
        Look();

        Assert.Equal([true, false, false, true], shown);
    }

    [Fact]
    public void The_caret_sits_after_the_text_and_blinks_on_the_real_clock()
    {
        using var form = new Form();
        var renderer = new RecordingRenderer();
        form.Stage.Host.Rendering.Renderer = renderer;
        // Stops game time. A caret that blinked on scaled time would stay lit for good and fail
        // the dark check below.
        form.Stage.Host.Time.TimeScale = 0f;

        // Focused by the press: the caret shows at once, at the start of the empty text.
        form.Stage.Press(FieldX, FieldY);
        // The bar's centre lies half its 3 px thickness to the right of the text start: 100 + 1.5.
        Assert.Equal(101.5f, Assert.Single(renderer.Lines).From.X);
        form.Stage.Release(FieldX, FieldY);

        renderer.Clear();
        form.Stage.Type("abc");
        var caret = Assert.Single(renderer.Lines);
        // Left-aligned 40 px text starts at x 100; "abc" is 66 px wide there; the bar is 3 px.
        Assert.Equal(new Vector2(167.5f, 110f), caret.From);
        Assert.Equal(new Vector2(167.5f, 150f), caret.To);
        Assert.Equal(3f, caret.Thickness);

        var lit = new List<bool>();
        foreach (double seconds in new[] { 0.3, 0.3, 0.5 })
        {
            // Runs all but one frame of the interval; the Step below supplies the last, so the
            // recorder holds the lines of that single frame. The intervals add up from the typing:
            // 0.3, 0.6 and 1.1 s.
            form.Stage.RunFor(seconds - 1.0 / 60);
            renderer.Clear();
            form.Stage.Step();
            lit.Add(renderer.Lines.Count == 1);
        }
        // 0.3 s after typing: lit; 0.6 s: dark; 1.1 s: lit again.
        Assert.Equal([true, false, true], lit);

        renderer.Clear();
        form.Stage.Tap(Key.Enter);
        // Enter takes the focus away, and an unfocused field draws no caret.
        Assert.Empty(renderer.Lines);
    }

    [Fact]
    public void The_caret_follows_the_label_alignment()
    {
        using var form = new Form();
        form.Label.Horizontal = TextAlignment.End;
        form.Label.Vertical = TextAlignment.Start;
        var renderer = new RecordingRenderer();
        form.Stage.Host.Rendering.Renderer = renderer;
        form.Stage.Click(FieldX, FieldY);
        form.Stage.Type("ab");

        renderer.Clear();
        form.Stage.Step();

        // Right-aligned: the text ends at the rectangle's right edge, x 500, and the bar just after.
        var caret = Assert.Single(renderer.Lines);
        Assert.Equal(new Vector2(501.5f, 100f), caret.From);
        // Top-aligned text starts at the field's upper edge, so the bar runs from y 100 over the
        // 40 px font size.
        Assert.Equal(new Vector2(501.5f, 140f), caret.To);
    }

    /// <summary>Two fields in a panel: each with a label and a placeholder on children of its own.</summary>
    private sealed class Form : IDisposable
    {
        public Form()
        {
            InputField? field = null, other = null;
            Text? label = null, placeholder = null;
            GameObject? panel = null;
            // The callback has run by the time the constructor returns, which the null-forgiving
            // assignments below rely on.
            Stage = new UIStage(s =>
            {
                panel = s.Element("Panel", 0, 0, 1280, 720);
                (field, label, placeholder) = Build(s, panel, "Name", 100);
                (other, _, _) = Build(s, panel, "Other", 200);
            });
            Field = field!;
            Other = other!;
            Label = label!;
            Placeholder = placeholder!;
            Panel = panel!;
        }

        public UIStage Stage { get; }

        public InputField Field { get; }

        public InputField Other { get; }

        public Text Label { get; }

        public Text Placeholder { get; }

        public GameObject Panel { get; }

        public void Dispose() => Stage.Dispose();

        /// <summary>
        /// Builds one field 400 by 60 at the given y, so 100 gives y 100 to 160 and 200 gives y 200
        /// to 260. It must be called while the stage is being set up, as it needs the stage's
        /// scene.
        /// </summary>
        private static (InputField, Text, Text) Build(UIStage s, GameObject panel, string name, float y)
        {
            var element = s.Element(name, 100, y, 400, 60, panel);
            var placeholderObject = s.Scene.CreateObject("Placeholder", element);
            placeholderObject.AddComponent<UIRect>().Stretch();
            var placeholder = placeholderObject.AddComponent<Text>();
            placeholder.Value = "Your name";
            var labelObject = s.Scene.CreateObject("Label", element);
            // Stretched over the field, so the label's rectangle equals the field's and the caret
            // tests can use x 100 and x 500 as its edges.
            labelObject.AddComponent<UIRect>().Stretch();
            var label = labelObject.AddComponent<Text>();
            // The caret asserts are worked out from this size and the left alignment; changing
            // either breaks their numbers.
            label.FontSize = 40f;
            label.Horizontal = TextAlignment.Start;
            var field = element.AddComponent<InputField>();
            // Links the field to its two texts: the label is where it shows the typed text, the
            // placeholder is what it switches on and off.
            field.Placeholder = placeholder;
            field.TextComponent = label;
            return (field, label, placeholder);
        }
    }
}
