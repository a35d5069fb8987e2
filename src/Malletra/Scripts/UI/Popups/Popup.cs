using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI.Popups;

/// <summary>A modal box showing one message.</summary>
internal abstract class Popup : Component
{
    internal required Text _text;

    public string Message
    {
        set => _text.Value = value;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
