using Malletra.Engine.Audio;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;
using Malletra.Engine.UI;

namespace Malletra.Engine.Hosting;

/// <summary>
/// Counts of what a host holds on to: what a long run would pile up if something leaked. Each read
/// walks a list or two and allocates nothing, so an overlay or a test may read them every frame.
/// </summary>
public sealed class HostDiagnostics
{
    private readonly ComponentLoop _components;
    private readonly SceneManager _scenes;
    private readonly FrameScheduler _tasks;
    private readonly UISystem _ui;
    private readonly RenderSystem _rendering;
    private readonly AudioMixer _audio;
    private readonly PhysicsWorld _physics;
    private readonly PointerRouter _pointers;
    private readonly InputState _input;
    private readonly FrameSystems _systems;
    private readonly DebugLog _log;

    internal HostDiagnostics(
        ComponentLoop components,
        SceneManager scenes,
        FrameScheduler tasks,
        UISystem ui,
        RenderSystem rendering,
        AudioMixer audio,
        PhysicsWorld physics,
        PointerRouter pointers,
        InputState input,
        FrameSystems systems,
        DebugLog log)
    {
        _components = components;
        _scenes = scenes;
        _tasks = tasks;
        _ui = ui;
        _rendering = rendering;
        _audio = audio;
        _physics = physics;
        _pointers = pointers;
        _input = input;
        _systems = systems;
        _log = log;
    }

    /// <summary>Components created and not destroyed.</summary>
    public int LiveComponents => _components.LiveCount;

    /// <summary>Objects of the loaded scenes.</summary>
    public int LiveObjects
    {
        get
        {
            int count = 0;
            var scenes = _scenes.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++)
            {
                count += scenes[i].Objects.Count;
            }
            return count;
        }
    }

    public int LoadedScenes => _scenes.LoadedScenes.Count;

    public int PendingFrameWaits => _tasks.CountPending(FrameScheduler.PendingKind.Frame);

    /// <summary>Delays on either clock.</summary>
    public int PendingDelays => _tasks.CountPending(FrameScheduler.PendingKind.Delay);

    public int PendingPredicates => _tasks.CountPending(FrameScheduler.PendingKind.Predicate);

    public int PostedContinuations => _tasks.PostedCount;

    /// <summary>Canvases registered with the UI system.</summary>
    public int Canvases => _ui.CanvasCount;

    public int Cameras => _rendering.Cameras.Count;

    public int Shapes => _rendering.ShapeCount;

    /// <summary>Sources registered with the mixer.</summary>
    public int AudioSources => _audio.Sources.Count;

    /// <summary>Handlers on the mixer's source events: one set per audio device attached.</summary>
    public int AudioListeners => _audio.ListenerCount;

    public int PhysicsBodies => _physics.BodyCount;

    public int Colliders => _physics.ColliderCount;

    /// <summary>Pointers held on an object by the router.</summary>
    public int CapturedPointers => _pointers.CaptureCount;

    /// <summary>Pointers the input state believes are down.</summary>
    public int HeldPointers => _input.HeldPointerCount;

    public int KeysDown => _input.KeysDownCount;

    public int Systems => _systems.Count;

    public int LogListeners => _log.ListenerCount;
}
