using Malletra.Engine.UI;

namespace Malletra.UI.Generic;

/// <summary>A row of toggles with exactly one selected; reports each newly selected value.</summary>
internal abstract class GenericToggleGroup<T, TU> : ToggleGroup
    where T : GenericToggle<TU>
{
    internal required T[] _toggles;

    private GenericToggle<TU>? _selectedToggle;

    public event Action<TU>? OnSelect;

    /// <summary>The selected value, once the group has made its first choice on creation.</summary>
    public bool TryGetSelected(out TU value)
    {
        if (_selectedToggle is { IsDestroyed: false } toggle)
        {
            value = toggle.Value;
            return true;
        }
        value = default!;
        return false;
    }

    protected override void OnCreate()
    {
        foreach (var toggle in _toggles)
        {
            toggle.ForceDeselection();
            Bind<GenericToggle<TU>>(h => toggle.OnSelect += h, h => toggle.OnSelect -= h, HandleToggleSelection);
        }
        _toggles[0].ForceSelection();
    }

    private void HandleToggleSelection(GenericToggle<TU> selectedToggle)
    {
        if (_selectedToggle is { IsDestroyed: false })
        {
            _selectedToggle.ForceDeselection();
        }
        _selectedToggle = selectedToggle;
        OnSelect?.Invoke(selectedToggle.Value);
    }
}
