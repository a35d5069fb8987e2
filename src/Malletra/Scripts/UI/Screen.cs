using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI;

/// <summary>A menu page with a back button; whoever listens decides what going back means.</summary>
internal class Screen : Component
{
    internal required Button _backButton;

    public event Action? OnGoBack;

    public void Show() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    protected override void OnCreate() => Bind(h => _backButton.OnClick += h, h => _backButton.OnClick -= h, HandleDismiss);

    private void HandleDismiss() => OnGoBack?.Invoke();
}
