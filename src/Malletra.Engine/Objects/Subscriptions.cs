using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Objects;

/// <summary>
/// Handlers subscribed for as long as their owner lives. Each bind subscribes at once and keeps the
/// matching unsubscribe; <see cref="End"/> runs them all, newest first. A component's set ends when
/// the component is destroyed, with its object or its scene, so its handlers never outlive it.
/// C# events can't be passed as values, so a bind takes the two halves of the pair:
/// <code>Bind(h => _button.OnClick += h, h => _button.OnClick -= h, HandleClick);</code>
/// Handlers a component binds are guarded: one that throws is reported through the hook faults
/// (once with its stack, then counted) and the source's other handlers go on. Binding allocates;
/// raising a bound event does not.
/// </summary>
public sealed class Subscriptions
{
    private readonly object? _owner;
    private readonly HookFaults? _faults;
    private readonly List<Action> _unsubscribes = new();

    /// <summary>A set on its own, for an owner that is not a component: its handlers are not guarded.</summary>
    public Subscriptions()
    {
    }

    internal Subscriptions(object owner, HookFaults faults)
    {
        _owner = owner;
        _faults = faults;
    }

    /// <summary>Subscriptions held now.</summary>
    public int Count => _unsubscribes.Count;

    /// <summary>True once <see cref="End"/> ran: nothing may be bound any more.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>Runs <paramref name="subscribe"/> now and <paramref name="unsubscribe"/> at the end; the handler is the caller's own.</summary>
    public void Bind(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        ThrowIfEnded();
        subscribe();
        _unsubscribes.Add(unsubscribe);
    }

    public void Bind(Action<Action> add, Action<Action> remove, Action handler)
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        var bound = Guard(handler);
        Bind(() => add(bound), () => remove(bound));
    }

    public void Bind<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        var bound = Guard(handler);
        Bind(() => add(bound), () => remove(bound));
    }

    public void Bind<T1, T2>(Action<Action<T1, T2>> add, Action<Action<T1, T2>> remove, Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        var bound = Guard(handler);
        Bind(() => add(bound), () => remove(bound));
    }

    /// <summary>Unsubscribes everything, newest first, and lets go of the handlers. Runs once; later calls do nothing.</summary>
    public void End()
    {
        if (IsEnded)
        {
            return;
        }
        IsEnded = true;
        for (int i = _unsubscribes.Count - 1; i >= 0; i--)
        {
            var unsubscribe = _unsubscribes[i];
            if (_faults is null)
            {
                unsubscribe();
                continue;
            }
            try
            {
                unsubscribe();
            }
            catch (Exception error)
            {
                _faults.Report(_owner!, "unsubscribe", error);
            }
        }
        _unsubscribes.Clear();
    }

    private void ThrowIfEnded()
    {
        if (IsEnded)
        {
            throw new InvalidOperationException("These subscriptions have ended with their owner; nothing more can be bound.");
        }
    }

    private Action Guard(Action handler)
    {
        if (_faults is not { } faults)
        {
            return handler;
        }
        var owner = _owner!;
        string hook = handler.Method.Name;
        return () =>
        {
            try
            {
                handler();
            }
            catch (Exception error)
            {
                faults.Report(owner, hook, error);
            }
        };
    }

    private Action<T> Guard<T>(Action<T> handler)
    {
        if (_faults is not { } faults)
        {
            return handler;
        }
        var owner = _owner!;
        string hook = handler.Method.Name;
        return value =>
        {
            try
            {
                handler(value);
            }
            catch (Exception error)
            {
                faults.Report(owner, hook, error);
            }
        };
    }

    private Action<T1, T2> Guard<T1, T2>(Action<T1, T2> handler)
    {
        if (_faults is not { } faults)
        {
            return handler;
        }
        var owner = _owner!;
        string hook = handler.Method.Name;
        return (first, second) =>
        {
            try
            {
                handler(first, second);
            }
            catch (Exception error)
            {
                faults.Report(owner, hook, error);
            }
        };
    }
}
