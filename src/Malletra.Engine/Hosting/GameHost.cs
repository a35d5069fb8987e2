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
/// in the log with its stack the first time; after that its errors are counted, and the count is
/// written when its component is destroyed or after a minute. The frame goes on.
/// </summary>
public sealed class GameHost : ILoopHost, IDisposable
{
    private const double KeepUpReportInterval = 10.0;

    private readonly HookFaults _faults;
    private readonly ComponentLoop _components;
    private readonly FrameSystems _systems;
    private readonly FrameLoopContext _context;
    private readonly PointerRouter _pointers;
    private readonly KeyboardNavigator _navigator;
    private readonly ServiceSet _services = new();
    private double _lastKeepUpReport = double.NegativeInfinity;
    private bool _disposed;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Time = new GameClock(options.FixedStepRate, options.MaximumDeltaTime);
        Log = new DebugLog(options.LogCapacity);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        _faults = new HookFaults(Log, Time);
        _components = new ComponentLoop(_faults);
        _systems = new FrameSystems(_faults);
        Tasks = new FrameScheduler(Time, Log);
        _context = new FrameLoopContext(Tasks, this);
        Scenes = new SceneManager(Time, path => new Scene(path, this, _components, _services));
        Input = new InputState();
        Application = new ApplicationServices(options.Version, Log, options.UrlOpener);
        Physics = new PhysicsWorld(_faults);
        _systems.Add(Physics);
        Audio = new AudioMixer();
        Settings = new SettingsStore(options.SettingsPath, Log, options.SettingsFiles ?? new SettingsFileSystem(), () => Time.UnscaledTime);
        Screen = new ScreenServices();
        UI = new UISystem();
        Rendering = new RenderSystem(Screen, UI, Log);
        _systems.Add(Rendering);
        _pointers = new PointerRouter(Input, UI, Rendering, Physics, Log);
        _navigator = new KeyboardNavigator(Input, UI, _pointers);
        _services.Add(Time);
        _services.Add(Input);
        _services.Add(Physics);
        _services.Add(Audio);
        _services.Add(Screen);
        _services.Add(UI);
        _services.Add(Rendering);
        Diagnostics = new HostDiagnostics(_components, Scenes, Tasks, UI, Rendering, Audio, Physics, _pointers, Input, _systems, Log);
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

    /// <summary>Components created and not destroyed, in every loaded scene.</summary>
    public int LiveComponentCount => _components.LiveCount;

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
        _systems.Get<T>();

    /// <summary>Loads a scene at once, for booting: later loads go through <see cref="SceneManager.LoadSceneAsync"/>.</summary>
    public Scene Boot(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return Invoke(() => Scenes.LoadNow(definition));
    }

    /// <summary>Loads the scene defined at <paramref name="path"/> at once, for booting.</summary>
    public Scene Boot(string path) => Boot(Scenes.GetDefinition(path));

    /// <summary>Loads the scene defined at <paramref name="path"/> at once, built from <paramref name="parameters"/>.</summary>
    public Scene Boot<TParameters>(string path, TParameters parameters)
        where TParameters : class
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var definition = Scenes.GetDefinition(path);
        if (SceneManager.CheckParameters(definition, typeof(TParameters)) is { } mismatch)
        {
            throw mismatch;
        }
        return Invoke(() => Scenes.LoadNow(definition, parameters));
    }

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
        SynchronizationContext.SetSynchronizationContext(_context);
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
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            int steps = Time.Advance(realDelta.Ticks);
            ReportIfBehind(realDelta);
            Tasks.BeginFrame();

            Phase = FramePhase.Input;
            Input.BeginFrame();
            if (Input.WasKeyPressed(Key.Escape) && Application.BackKey is { } back && !back.TakeBack())
            {
                Application.Quit();
            }
            _pointers.Dispatch();
            _navigator.Update();

            Phase = FramePhase.FixedStep;
            float fixedDelta = Time.FixedDeltaTime;
            for (int i = 0; i < steps; i++)
            {
                _components.RunFixedUpdates();
                _systems.FixedStep(fixedDelta);
            }

            Phase = FramePhase.Start;
            _components.RunStarts();

            Phase = FramePhase.Update;
            _components.RunUpdates();

            Phase = FramePhase.TaskUpdate;
            Scenes.RunPendingOperations();
            Tasks.RunUpdatePhase();
            _components.RemoveDestroyed();

            Phase = FramePhase.Draw;
            _systems.Draw();
            Settings.WriteIfDue();
            _faults.WriteDue();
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

    private void ReportIfBehind(TimeSpan realDelta)
    {
        if (!Time.LastFrameClamped || Time.UnscaledTime - _lastKeepUpReport < KeepUpReportInterval)
        {
            return;
        }
        _lastKeepUpReport = Time.UnscaledTime;
        Log.Write($"Can't keep up: a frame took {realDelta.TotalSeconds:0.000} s; game time advanced by {Time.MaximumDeltaTime:0.000} s.");
    }
}
