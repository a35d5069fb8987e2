/*
 * Shows and hides a message box through its game object's active state, which is also its only
 * record of being shown.
 */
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

    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        // Repeated calls end here, so SetActive runs only on a change.
        if (GameObject.ActiveSelf == shown)
        {
            return;
        }
        GameObject.SetActive(shown);
    }
}
