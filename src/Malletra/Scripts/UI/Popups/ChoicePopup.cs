/*
 * Turns the clicks of two buttons into two separate events. OnCreate binds each button to its own
 * handler, which does nothing while no one listens. Neither handler calls Hide, so a listener that
 * wants the box gone must do it.
 */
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
        Bind(h => _firstChoiceButton.OnClick += h, h => _firstChoiceButton.OnClick -= h, HandleSelectFirstChoice);
        Bind(h => _secondChoiceButton.OnClick += h, h => _secondChoiceButton.OnClick -= h, HandleSelectSecondChoice);
    }

    private void HandleSelectFirstChoice() => OnSelectFirstChoice?.Invoke();

    private void HandleSelectSecondChoice() => OnSelectSecondChoice?.Invoke();
}
