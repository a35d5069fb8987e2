using Malletra.Engine.Hosting;

namespace Malletra.Engine.Objects;

/// <summary>
/// Base of every behaviour in a scene. The host calls the hooks in a fixed order each frame (see
/// <see cref="GameHost"/>); a hook that throws is reported in the log and the frame goes on.
/// </summary>
public abstract class Component
{
    private readonly CancellationTokenSource _destroySource = new();

    // Taken once: an operation may read it after the destruction has disposed the source, and must
    // meet the cancellation, not a disposed source.
    private readonly CancellationToken _destroyToken;
    private GameObject? _gameObject;
    private Subscriptions? _subscriptions;

    protected Component()
    {
        _destroyToken = _destroySource.Token;
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameHost Host => GameObject.Scene.Host;

    /// <summary>True once the component has been destroyed, with its object or its scene.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Live: created and not destroyed.</summary>
    public bool IsAlive => IsCreated && !IsDestroyed;

    /// <summary>
    /// Cancelled when the component is destroyed, before its destroy hook runs: the component's own
    /// operations stop with it. Still readable, and cancelled, after the destruction.
    /// </summary>
    public CancellationToken DestroyToken => _destroyToken;

    /// <summary>
    /// Handlers bound to this component's life: each is unsubscribed when the component is destroyed,
    /// with its object or its scene, right after <see cref="DestroyToken"/> is cancelled.
    /// </summary>
    public Subscriptions Subscriptions => _subscriptions ??= NewSubscriptions();

    internal bool IsCreated { get; private set; }

    /// <summary>An engine service of this component's host, for the engine's own components: they sit below the host.</summary>
    internal T Service<T>()
        where T : class => GameObject.Scene.Services.Get<T>();

    internal bool IsStarted { get; private set; }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    private Subscriptions NewSubscriptions()
    {
        var subscriptions = new Subscriptions(this, GameObject.Scene.Faults);
        if (IsDestroyed)
        {
            // First asked for after the destruction: a set nobody would end must not take handlers.
            subscriptions.End();
        }
        return subscriptions;
    }

    internal void RunCreate()
    {
        IsCreated = true;
        OnCreate();
    }

    internal void RunStart()
    {
        IsStarted = true;
        OnStart();
    }

    internal void RunUpdate() => OnUpdate();

    internal void RunFixedUpdate() => OnFixedUpdate();

    internal void RunDestroy()
    {
        IsDestroyed = true;
        try
        {
            _destroySource.Cancel();
            _subscriptions?.End();
            if (IsCreated)
            {
                OnDestroy();
            }
        }
        finally
        {
            _destroySource.Dispose();
        }
    }

    /// <summary>Subscribes <paramref name="handler"/> until this component is destroyed; see <see cref="Subscriptions"/>.</summary>
    protected void Bind(Action<Action> add, Action<Action> remove, Action handler) => Subscriptions.Bind(add, remove, handler);

    /// <inheritdoc cref="Bind(Action{Action}, Action{Action}, Action)"/>
    protected void Bind<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler) => Subscriptions.Bind(add, remove, handler);

    /// <inheritdoc cref="Bind(Action{Action}, Action{Action}, Action)"/>
    protected void Bind<T1, T2>(Action<Action<T1, T2>> add, Action<Action<T1, T2>> remove, Action<T1, T2> handler) =>
        Subscriptions.Bind(add, remove, handler);

    /// <summary>When the component is created: after its whole scene's objects and references exist.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>On the first frame on which the component's object is active, before its first update.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame while the object is active.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Every fixed physics step while the object is active, before the world steps.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>When the component is destroyed, with its object or its scene.</summary>
    protected virtual void OnDestroy()
    {
    }
}
