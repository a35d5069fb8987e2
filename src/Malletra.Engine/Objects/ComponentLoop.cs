using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Objects;

/// <summary>
/// The components of every loaded scene and the hooks a frame runs on them, in creation order. A
/// hook that throws is reported (once, then counted) and the others go on.
/// </summary>
internal sealed class ComponentLoop
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _unstarted = new();
    private readonly HookFaults _faults;

    public ComponentLoop(HookFaults faults)
    {
        _faults = faults;
    }

    /// <summary>Where the hooks' errors, and those of the handlers components bind, are reported.</summary>
    public HookFaults Faults => _faults;

    /// <summary>Components created and not destroyed.</summary>
    public int LiveCount
    {
        get
        {
            int count = 0;
            foreach (var component in _components)
            {
                if (!component.IsDestroyed)
                {
                    count++;
                }
            }
            return count;
        }
    }

    public void Register(Component component)
    {
        _components.Add(component);
        _unstarted.Add(component);
    }

    public void RunCreate(Component component) => Guard(component, "OnCreate", static c => c.RunCreate());

    public void RunDestroy(Component component)
    {
        if (!component.IsDestroyed)
        {
            Guard(component, "OnDestroy", static c => c.RunDestroy());
            _faults.Release(component);
        }
    }

    public void RunStarts()
    {
        // Components created by a first-frame hook start in the next frame.
        int count = _unstarted.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var component = _unstarted[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            if (component.IsCreated && component.GameObject.ActiveInHierarchy)
            {
                Guard(component, "OnStart", static c => c.RunStart());
                continue;
            }
            _unstarted[kept++] = component;
        }
        for (int i = count; i < _unstarted.Count; i++)
        {
            _unstarted[kept++] = _unstarted[i];
        }
        _unstarted.RemoveRange(kept, _unstarted.Count - kept);
    }

    public void RunUpdates() => RunHooks(Hook.Update);

    public void RunFixedUpdates() => RunHooks(Hook.FixedUpdate);

    public void RemoveDestroyed() => _components.RemoveAll(static c => c.IsDestroyed);

    private void RunHooks(Hook hook)
    {
        // Components added during this pass wait for the next frame.
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var component = _components[i];
            if (!component.IsStarted || component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                if (hook == Hook.Update)
                {
                    component.RunUpdate();
                }
                else
                {
                    component.RunFixedUpdate();
                }
            }
            catch (Exception error)
            {
                _faults.Report(component, hook == Hook.Update ? "OnUpdate" : "OnFixedUpdate", error);
            }
        }
    }

    private void Guard(Component component, string hook, Action<Component> action)
    {
        try
        {
            action(component);
        }
        catch (Exception error)
        {
            _faults.Report(component, hook, error);
        }
    }

    private enum Hook
    {
        Update,
        FixedUpdate,
    }
}
