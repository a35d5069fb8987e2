using Malletra.Engine.UI;

namespace Malletra.UI.Popups;

/// <summary>A message with two choices; it stays up until its owner hides it.</summary>
internal sealed class ChoicePopup : Popup
{
    internal required Button _firstChoiceButton;
    internal required Button _secondChoiceButton;

    public event Action? OnSelectFirstChoice;

    public event Action? OnSelectSecondChoice;

    protected override void OnCreate()
    {
        _firstChoiceButton.OnClick += HandleSelectFirstChoice;
        _secondChoiceButton.OnClick += HandleSelectSecondChoice;
    }

    protected override void OnDestroy()
    {
        _firstChoiceButton.OnClick -= HandleSelectFirstChoice;
        _secondChoiceButton.OnClick -= HandleSelectSecondChoice;
    }

    private void HandleSelectFirstChoice() => OnSelectFirstChoice?.Invoke();

    private void HandleSelectSecondChoice() => OnSelectSecondChoice?.Invoke();
}
