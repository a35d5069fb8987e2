namespace Malletra.Engine.Objects;

/// <summary>
/// The engine services a host made, found by their type: how the engine's own components reach
/// their system (a collider its physics world, a widget the UI) without depending on the host,
/// which sits above them. Filled once, when the host is built; looking up allocates nothing.
/// </summary>
internal sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service)
        where T : class => _services.Add(typeof(T), service);

    public T Get<T>()
        where T : class =>
        _services.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"The host has no {typeof(T).Name}.");
}
