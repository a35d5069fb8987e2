using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;

namespace Malletra.Managers;

/// <summary>Turns a press of the back key into an event.</summary>
public sealed class InputManager : Component
{
    public event Action? OnReturn;

    internal int SubscriberCount => Subscribers.Count(OnReturn);

    protected override void OnUpdate()
    {
        if (Host.Input.WasKeyPressed(Key.Escape))
        {
            OnReturn?.Invoke();
        }
    }
}
