using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.UI.Generic;

/// <summary>A tappable label standing for a value; its text colour shows whether it is selected.</summary>
public abstract class GenericToggle<T> : Component, ITapReceiver
{
    internal Text _text = null!;
    internal Color _selectedColor = Color.White;
    internal Color _unselectedColor = Color.White;
    internal T _value = default!;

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
