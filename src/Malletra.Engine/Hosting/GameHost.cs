using Malletra.Engine.Audio;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.Settings;
using Malletra.Engine.Tasks;
using Malletra.Engine.Timing;
using Malletra.Engine.UI;

namespace Malletra.Engine.Hosting;

/// <summary>
/// Owns one running game: clocks, scenes, tasks, input, log and random generator. Nothing is static,
/// so hosts run side by side. Each frame runs these phases in this order:
/// <list type="number">
/// <item>advance the clocks (real delta cut to <see cref="HostOptions.MaximumDeltaTime"/>, then scaled);</item>
/// <item>input: queued events become this frame's state; the back key may quit; pointers reach their targets;</item>
/// <item>as many fixed steps as the game clock holds: step hooks, then each frame system's step;</item>
/// <item>first-frame hooks of components that are active and not started;</item>
/// <item>per-frame hooks;</item>
/// <item>task update: pending scene loads and unloads, then due waits, then continuations posted before the frame;</item>
/// <item>draw.</item>
/// </list>
/// Hooks of one phase run in the order the components were created. A hook that throws is reported
/// in the log; the frame goes on.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const double KeepUpReportInterval = 10.0;

    private readonly List<Component> _components = new();
    private readonly List<Component> _unstarted = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly PointerRouter _pointers;
    private readonly KeyboardNavigator _navigator;
    private double _lastKeepUpReport = double.NegativeInfinity;
    private bool _disposed;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Time = new GameClock(options.FixedStepRate, options.MaximumDeltaTime);
        Log = new DebugLog(options.LogCapacity);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Tasks = new FrameScheduler(this, Time, Log);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Application = new ApplicationServices(options.Version, Log, options.UrlOpener);
        Physics = new PhysicsWorld(this);
        _systems.Add(Physics);
        Audio = new AudioMixer(this);
        Settings = new SettingsStore(options.SettingsPath, Log, options.SettingsFiles ?? new SettingsFileSystem(), () => Time.UnscaledTime);
        Screen = new ScreenServices();
        UI = new UISystem(this);
        Rendering = new RenderSystem(this);
        _systems.Add(Rendering);
        _pointers = new PointerRouter(this);
        _navigator = new KeyboardNavigator(this, _pointers);
        Diagnostics = new HostDiagnostics(this);
    }

    public GameClock Time { get; }

    public DebugLog Log { get; }

    public Random Random { get; }

    public FrameScheduler Tasks { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public ApplicationServices Application { get; }

    public PhysicsWorld Physics { get; }

    public AudioMixer Audio { get; }

    public SettingsStore Settings { get; }

    public ScreenServices Screen { get; }

    public UISystem UI { get; }

    public RenderSystem Rendering { get; }

    /// <summary>Pointers held on an object right now.</summary>
    public int CapturedPointerCount => _pointers.CaptureCount;

    public FramePhase Phase { get; private set; }

    /// <summary>Counts of what the host holds on to, for finding leaks.</summary>
    public HostDiagnostics Diagnostics { get; }

    internal int SystemCount => _systems.Count;

    /// <summary>Components created and not destroyed, in every loaded scene.</summary>
    public int LiveComponentCount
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

    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems.Add(system);
    }

    /// <summary>Takes a system out of the frame, as when its device goes away; false when it was not there.</summary>
    public bool RemoveSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        return _systems.Remove(system);
    }

    public T? GetSystem<T>()
        where T : class, IFrameSystem =>
        _systems.OfType<T>().FirstOrDefault();

    /// <summary>Loads a scene at once, for booting: later loads go through <see cref="SceneManager.LoadSceneAsync"/>.</summary>
    public Scene Boot(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return Invoke(() => Scenes.LoadNow(definition));
    }

    /// <summary>Loads the scene defined at <paramref name="path"/> at once, for booting.</summary>
    public Scene Boot(string path) => Boot(Scenes.GetDefinition(path));

    /// <summary>Runs code on the frame loop's context between frames: what it awaits resumes in later frames.</summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Invoke(() =>
        {
            action();
            return true;
        });
    }

    public T Invoke<T>(Func<T> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        Tasks.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        try
        {
            return function();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> of real time.</summary>
    public void RunFrame(TimeSpan realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Tasks.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        try
        {
            int steps = Time.Advance(realDelta.Ticks);
            ReportIfBehind(realDelta);
            Tasks.BeginFrame();

            Phase = FramePhase.Input;
            Input.BeginFrame();
            if (Application.BackButtonLeavesApplication && Input.WasKeyPressed(Key.Escape))
            {
                Application.Quit();
            }
            _pointers.Dispatch();
            _navigator.Update();

            Phase = FramePhase.FixedStep;
            float fixedDelta = Time.FixedDeltaTime;
            for (int i = 0; i < steps; i++)
            {
                RunHooks(Hook.FixedUpdate);
                RunSystems(fixedDelta);
            }

            Phase = FramePhase.Start;
            RunStarts();

            Phase = FramePhase.Update;
            RunHooks(Hook.Update);

            Phase = FramePhase.TaskUpdate;
            Scenes.RunPendingOperations();
            Tasks.RunUpdatePhase();
            _components.RemoveAll(static c => c.IsDestroyed);

            Phase = FramePhase.Draw;
            RunSystems(null);
            Settings.WriteIfDue();
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Unloads every scene, so every destroy hook runs.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Invoke(Scenes.UnloadAll);
        Settings.WritePending();
        _disposed = true;
    }

    internal void RegisterComponent(Component component)
    {
        _components.Add(component);
        _unstarted.Add(component);
    }

    internal void RunCreate(Component component) => Guard(component, "OnCreate", static c => c.RunCreate());

    internal void RunDestroy(Component component)
    {
        if (!component.IsDestroyed)
        {
            Guard(component, "OnDestroy", static c => c.RunDestroy());
        }
    }

    /// <summary>A fixed step of every system, or their drawing when no step is given.</summary>
    private void RunSystems(float? fixedDelta)
    {
        foreach (var system in _systems)
        {
            try
            {
                if (fixedDelta is { } delta)
                {
                    system.FixedStep(delta);
                }
                else
                {
                    system.Draw();
                }
            }
            catch (Exception error)
            {
                Log.WriteError($"Unhandled error in {system.GetType().FullName}.{(fixedDelta is null ? "Draw" : "FixedStep")}", error);
            }
        }
    }

    private void RunStarts()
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
                Log.WriteError($"Unhandled error in {component.GetType().FullName}.{(hook == Hook.Update ? "OnUpdate" : "OnFixedUpdate")}", error);
            }
        }
    }

    private void Guard<T>(T target, string hook, Action<T> action)
        where T : notnull
    {
        try
        {
            action(target);
        }
        catch (Exception error)
        {
            Log.WriteError($"Unhandled error in {target.GetType().FullName}.{hook}", error);
        }
    }

    private void ReportIfBehind(TimeSpan realDelta)
    {
        if (!Time.LastFrameClamped || Time.UnscaledTime - _lastKeepUpReport < KeepUpReportInterval)
        {
            return;
        }
        _lastKeepUpReport = Time.UnscaledTime;
        Log.Write($"Can't keep up: a frame took {realDelta.TotalSeconds:0.000} s; game time advanced by {Time.MaximumDeltaTime:0.000} s.");
    }

    private enum Hook
    {
        Update,
        FixedUpdate,
    }
}
