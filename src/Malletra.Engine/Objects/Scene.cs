/*
 * Holds the objects of one scene and drives component creation and destruction through the shared
 * ComponentLoop. While the scene is being built, added components wait in a queue; CompleteBuild
 * registers them and runs their creation hooks, and from then on OnComponentAdded does both at
 * once. Destruction walks a tree from parent to children, marking each object before its
 * components' destroy hooks run. Unload does this for each root and then refuses new objects.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Hosting;

namespace Malletra.Engine.Objects;

/// <summary>A loaded scene: the objects one definition built, alive until the scene is unloaded.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly ComponentLoop _components;
    private readonly ServiceSet _services;
    /// <summary>
    /// Non-null only until CompleteBuild; OnComponentAdded tests it to choose between queueing a
    /// component and creating it at once.
    /// </summary>
    private List<Component>? _pendingCreation = new();

    internal Scene(string path, GameHost host, ComponentLoop components, ServiceSet services)
    {
        Path = path;
        Host = host;
        _components = components;
        _services = services;
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    public GameHost Host { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>Every object of the scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"The scene '{Path}' has been unloaded.");
        }
        var gameObject = new GameObject(name, this);
        if (parent is not null)
        {
            if (parent.Scene != this)
            {
                throw new ArgumentException("A parent must belong to the same scene.", nameof(parent));
            }
            // SetParent keeps the world position, so the new object stays at the world origin:
            // under an unrotated, unscaled parent at (5, 0, 0) its LocalPosition becomes (-5, 0,
            // 0).
            gameObject.Transform.SetParent(parent.Transform);
        }
        _objects.Add(gameObject);
        return gameObject;
    }

    /// <summary>
    /// Returns the first match in creation order, or null. The destroyed check matters inside
    /// destroy hooks, which run before the list is pruned.
    /// </summary>
    public GameObject? FindObject(string name) => _objects.Find(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The first live component of type T in this scene.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var gameObject in _objects)
        {
            var match = gameObject.GetComponent<T>();
            if (match is not null)
            {
                return match;
            }
        }
        return null;
    }

    internal bool IsUnloaded { get; private set; }

    internal HookFaults Faults => _components.Faults;

    internal ServiceSet Services => _services;

    internal void OnComponentAdded(Component component)
    {
        if (_pendingCreation is not null)
        {
            _pendingCreation.Add(component);
            return;
        }
        _components.Register(component);
        _components.RunCreate(component);
    }

    /// <summary>Ends the build: registers the components, then runs their creation hooks in declared order.</summary>
    internal void CompleteBuild()
    {
        var created = _pendingCreation!;
        // Cleared before any hook runs, so a component added by a creation hook is created
        // immediately instead of joining the list being enumerated. A second call would find null
        // here and throw.
        _pendingCreation = null;
        IsLoaded = true;
        foreach (var component in created)
        {
            _components.Register(component);
        }
        foreach (var component in created)
        {
            // An earlier creation hook may already have destroyed this one.
            if (!component.IsDestroyed)
            {
                _components.RunCreate(component);
            }
        }
    }

    internal void DestroyObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        DestroyTree(gameObject);
        gameObject.Transform.DetachFromParent();
        // Pruning by flag also drops the descendants DestroyTree marked.
        _objects.RemoveAll(o => o.IsDestroyed);
    }

    internal void Unload()
    {
        IsLoaded = false;
        // Set before the hooks run, so a destroy hook that calls CreateObject gets an exception.
        IsUnloaded = true;
        // Iterates over a copy because a destroy hook may destroy another object, which removes
        // entries from _objects.
        foreach (var gameObject in _objects.ToArray())
        {
            if (gameObject.Transform.Parent is null)
            {
                DestroyTree(gameObject);
            }
        }
        _objects.Clear();
    }

    private void DestroyTree(GameObject gameObject)
    {
        gameObject.MarkDestroyed();
        foreach (var component in gameObject.Components)
        {
            _components.RunDestroy(component);
        }
        // Copied because a hook that destroys a child detaches it from this list.
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            DestroyTree(child.GameObject);
        }
    }

    public override string ToString() => Path;
}
