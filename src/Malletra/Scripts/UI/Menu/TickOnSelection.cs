using Malletra.Engine.Audio;
using Malletra.Engine.Objects;

namespace Malletra.UI.Menu;

/// <summary>A soft tick each time the keyboard or a pad moves the menu's selection.</summary>
internal sealed class TickOnSelection : Component
{
    internal required AudioSource _tick;

    protected override void OnCreate()
    {
        var ui = Host.UI;
        Bind(h => ui.SelectionMoved += h, h => ui.SelectionMoved -= h, _tick.Play);
    }
}
