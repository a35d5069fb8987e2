namespace Malletra.Engine.Objects;

/// <summary>A named node of a scene: a transform, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag; it is active in the scene only when all its parents are too.</summary>
    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public bool IsDestroyed { get; private set; }

    public void SetActive(bool active) => ActiveSelf = active;

    /// <summary>Adds a component. In a scene that is already live its creation hook runs at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component built by the caller, its references set in its initializer; returns it.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AddComponent((Component)component);
        return component;
    }

    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The game object '{Name}' has been destroyed.");
        }
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The game object '{Name}' has no {typeof(T).Name}.");

    /// <summary>Every live component of type T on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results);
        }
    }

    /// <summary>Destroys the object, its children and their components at once; destroy hooks run.</summary>
    public void Destroy() => Scene.DestroyObject(this);

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Name;
}
