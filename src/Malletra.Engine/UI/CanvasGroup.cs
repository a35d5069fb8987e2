using Malletra.Engine.Objects;

namespace Malletra.Engine.UI;

/// <summary>Fades everything under it together: its alpha multiplies theirs.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether pointers stop on the group's elements; off lets them through to what lies below.</summary>
    public bool BlocksPointers { get; set; } = true;

    /// <summary>Whether the group's buttons, fields and sliders react.</summary>
    public bool Interactable { get; set; } = true;
}
