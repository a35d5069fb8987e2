using Malletra.Engine.UI;

namespace Malletra.UI.Popups;

/// <summary>A message with two choices; it stays up until its owner hides it.</summary>
public sealed class ChoicePopup : Popup
{
    internal Button _firstChoiceButton = null!;
    internal Button _secondChoiceButton = null!;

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
