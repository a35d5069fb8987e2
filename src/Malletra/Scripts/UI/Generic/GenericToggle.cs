/*
 * Holds one value and its selected state, and reports selection to listeners such as a toggle
 * group. A tap and ForceSelection both end in Select, but only the tap is ignored when already
 * selected.
 */
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.UI.Generic;

/// <summary>A tappable label standing for a value; its text colour shows whether it is selected.</summary>
internal abstract class GenericToggle<T> : Component, ITapReceiver
{
    internal required Text _text;
    internal required Color _selectedColor;
    internal required Color _unselectedColor;
    internal required T _value;

    private bool _selected;

    public event Action<GenericToggle<T>>? OnSelect;

    public T Value => _value;

    public void OnTap(PointerEvent pointer)
    {
        if (!_selected)
        {
            Select();
        }
    }

    public void ForceSelection() => Select();

    public void ForceDeselection()
    {
        // Raises no event, so a group can clear the old toggle while handling the new one's
        // OnSelect.
        _selected = false;
        _text.Color = _unselectedColor;
    }

    private void Select()
    {
        _selected = true;
        _text.Color = _selectedColor;
        OnSelect?.Invoke(this);
    }
}
