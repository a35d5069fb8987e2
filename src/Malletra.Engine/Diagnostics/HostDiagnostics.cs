using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;

namespace Malletra.Engine.Diagnostics;

/// <summary>
/// Counts of what a host holds on to: what a long run would pile up if something leaked. Each read
/// walks a list or two and allocates nothing, so an overlay or a test may read them every frame.
/// </summary>
public sealed class HostDiagnostics
{
    private readonly GameHost _host;

    internal HostDiagnostics(GameHost host)
    {
        _host = host;
    }

    /// <summary>Components created and not destroyed.</summary>
    public int LiveComponents => _host.LiveComponentCount;

    /// <summary>Objects of the loaded scenes.</summary>
    public int LiveObjects
    {
        get
        {
            int count = 0;
            var scenes = _host.Scenes.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++)
            {
                count += scenes[i].Objects.Count;
            }
            return count;
        }
    }

    public int LoadedScenes => _host.Scenes.LoadedScenes.Count;

    public int PendingFrameWaits => _host.Tasks.CountPending(FrameScheduler.PendingKind.Frame);

    /// <summary>Delays on either clock.</summary>
    public int PendingDelays => _host.Tasks.CountPending(FrameScheduler.PendingKind.Delay);

    public int PendingPredicates => _host.Tasks.CountPending(FrameScheduler.PendingKind.Predicate);

    public int PostedContinuations => _host.Tasks.PostedCount;

    /// <summary>Canvases registered with the UI system.</summary>
    public int Canvases => _host.UI.CanvasCount;

    public int Cameras => _host.Rendering.Cameras.Count;

    public int Shapes => _host.Rendering.ShapeCount;

    /// <summary>Sources registered with the mixer.</summary>
    public int AudioSources => _host.Audio.Sources.Count;

    /// <summary>Handlers on the mixer's source events: one set per audio device attached.</summary>
    public int AudioListeners => _host.Audio.ListenerCount;

    public int PhysicsBodies => _host.Physics.BodyCount;

    public int Colliders => _host.Physics.ColliderCount;

    /// <summary>Pointers held on an object by the router.</summary>
    public int CapturedPointers => _host.CapturedPointerCount;

    /// <summary>Pointers the input state believes are down.</summary>
    public int HeldPointers => _host.Input.HeldPointerCount;

    public int KeysDown => _host.Input.KeysDownCount;

    public int Systems => _host.SystemCount;

    public int LogListeners => _host.Log.ListenerCount;
}
