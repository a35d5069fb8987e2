using Malletra.Engine.UI;

namespace Malletra.UI.Popups;

/// <summary>A message with one button that hides it, then tells its listeners.</summary>
internal sealed class MessagePopup : Popup
{
    internal required Button _acknowledgeButton;

    public event Action? OnAcknowledge;

    protected override void OnCreate() => Bind(h => _acknowledgeButton.OnClick += h, h => _acknowledgeButton.OnClick -= h, HandleAcknowledge);

    private void HandleAcknowledge()
    {
        Hide();
        OnAcknowledge?.Invoke();
    }
}
