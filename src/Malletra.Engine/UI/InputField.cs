using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Timing;

namespace Malletra.Engine.UI;

/// <summary>
/// A one-line text entry. A pointer down on it takes the focus (<see cref="UISystem.Focused"/>);
/// while focused it appends what is typed, deletes with Backspace (repeating while held), and
/// shows a blinking caret after the text. Enter, Escape, a press elsewhere, another widget taking
/// the focus, or the field being switched off or its canvas hidden end the edit. Any printable text
/// is accepted: the screen that reads the value decides what it allows.
/// </summary>
public sealed class InputField : Component, IPointerDownReceiver
{
    private string _text = "";
    private int _characterLimit;
    private Text? _textComponent;
    private InputFieldCaret? _caret;
    private bool _wasFocused;
    private double _blinkStart;
    private double _repeatAt = double.PositiveInfinity;

    /// <summary>Raised with the new text after every change: typing, deleting, or code setting <see cref="Text"/>.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>
    /// The current text. Setting it cuts it at <see cref="CharacterLimit"/> and raises
    /// <see cref="OnValueChanged"/> only when the text differs from what it was; null reads as empty.
    /// </summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "");
    }

    /// <summary>
    /// The most UTF-16 units the text may hold (a surrogate pair is never split); 0 or less for no
    /// limit. Lowering it cuts the current text.
    /// </summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text);
        }
    }

    public bool Interactable { get; set; } = true;

    public bool IsInteractable => WidgetChecks.Reacts(this, Interactable);

    public bool IsFocused => IsAlive && Service<UISystem>().Focused == this;

    /// <summary>The label that shows the text: a Text on the field's object or its first child with one, unless set.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null)
            {
                value.Value = _text;
            }
            if (IsAlive)
            {
                AttachCaret();
            }
        }
    }

    /// <summary>Shown while the text is empty and the field unfocused, by activating its object; keep it on an object of its own.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>The caret's colour; the text's colour when null.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>A full blink of the caret, shown then hidden, in real seconds.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    /// <summary>How long Backspace is held before it repeats, in real seconds.</summary>
    public float BackspaceRepeatDelay { get; set; } = 0.5f;

    /// <summary>Time between repeated deletions while Backspace stays held, in real seconds.</summary>
    public float BackspaceRepeatInterval { get; set; } = 0.1f;

    /// <summary>Whether the caret shows in this frame: focused, and in the lit half of its blink.</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }
            double period = CaretBlinkPeriod;
            if (!(period > 0))
            {
                return true;
            }
            double phase = (Service<GameClock>().UnscaledTime - _blinkStart) % period;
            return phase < period / 2;
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            Service<UISystem>().Focused = this;
        }
    }

    protected override void OnCreate()
    {
        _textComponent ??= FindLabel();
        if (_textComponent is not null)
        {
            _textComponent.Value = _text;
        }
        AttachCaret();
        ShowPlaceholder();
    }

    protected override void OnUpdate()
    {
        bool focused = IsFocused;
        if (focused && (!IsInteractable || !WidgetChecks.IsShown(this)))
        {
            Service<UISystem>().Focused = null;
            focused = false;
        }
        if (focused && !_wasFocused)
        {
            _blinkStart = Service<GameClock>().UnscaledTime;
            _repeatAt = double.PositiveInfinity;
        }
        if (focused)
        {
            Edit(Service<InputState>());
            focused = IsFocused;
        }
        bool ended = _wasFocused && !focused;
        _wasFocused = focused;
        ShowPlaceholder();
        if (ended)
        {
            OnEndEdit?.Invoke(_text);
        }
    }

    protected override void OnDestroy()
    {
        if (Service<UISystem>().Focused == this)
        {
            Service<UISystem>().Focused = null;
        }
    }

    private void Edit(InputState input)
    {
        double now = Service<GameClock>().UnscaledTime;
        if (input.WasKeyPressed(Key.Backspace))
        {
            DeleteLast();
            _repeatAt = now + BackspaceRepeatDelay;
        }
        else if (input.IsKeyDown(Key.Backspace) && now >= _repeatAt)
        {
            DeleteLast();
            // One deletion a frame at most: a stalled frame does not wipe the field.
            _repeatAt += Math.Max(0.001, BackspaceRepeatInterval);
            if (_repeatAt < now)
            {
                _repeatAt = now + BackspaceRepeatInterval;
            }
        }

        // Deleting before appending: within one frame, a correction is more often followed by
        // new letters than the other way round.
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            int room = _characterLimit > 0 ? _characterLimit - _text.Length : typed.Length;
            if (room > 0)
            {
                SetText(_text + Cut(typed, room));
            }
        }

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape))
        {
            Service<UISystem>().Focused = null;
        }
    }

    private void DeleteLast()
    {
        if (_text.Length == 0)
        {
            return;
        }
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        SetText(_text[..^cut]);
    }

    private void SetText(string value)
    {
        if (_characterLimit > 0)
        {
            value = Cut(value, _characterLimit);
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        if (_textComponent is not null)
        {
            _textComponent.Value = value;
        }
        // Typing keeps the caret lit.
        if (IsAlive)
        {
            _blinkStart = Service<GameClock>().UnscaledTime;
        }
        OnValueChanged?.Invoke(value);
    }

    /// <summary>At most <paramref name="length"/> units of <paramref name="value"/>, without half a surrogate pair.</summary>
    private static string Cut(string value, int length)
    {
        if (value.Length <= length)
        {
            return value;
        }
        if (length > 0 && char.IsHighSurrogate(value[length - 1]))
        {
            length--;
        }
        return value[..length];
    }

    private Text? FindLabel()
    {
        if (GameObject.GetComponent<Text>() is { } own && own != Placeholder)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<Text>() is { } label && label != Placeholder)
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>The caret draws on the label's object, after the label, so it lies over the text.</summary>
    private void AttachCaret()
    {
        if (_textComponent is null || _caret?.Label == _textComponent)
        {
            return;
        }
        foreach (var component in _textComponent.GameObject.Components)
        {
            if (component is InputFieldCaret caret && caret.Field == this && caret.Label == _textComponent)
            {
                _caret = caret;
                return;
            }
        }
        _caret = new InputFieldCaret { Field = this, Label = _textComponent };
        _textComponent.GameObject.AddComponent(_caret);
    }

    private void ShowPlaceholder()
    {
        if (Placeholder is { } placeholder && placeholder.GameObject != GameObject)
        {
            placeholder.GameObject.SetActive(_text.Length == 0 && !IsFocused);
        }
    }
}
