/*
 * Flattens the host's diagnostics and a few listener counts into one value. As a record struct it
 * compares field by field, so LeakWatch and the endless match need a single equality check, and a
 * failure shows all the counts.
 */
using Malletra.Engine.Hosting;
using Malletra.Menu;

namespace Malletra.Tests.Soak;

/// <summary>Everything a running game could pile up, read at one moment; two readings at the same point of a cycle must be equal.</summary>
internal readonly record struct LeakCounts(
    int Components,
    int Objects,
    int Scenes,
    int FrameWaits,
    int Delays,
    int Predicates,
    int Posted,
    int Canvases,
    int Cameras,
    int Shapes,
    int AudioSources,
    int AudioListeners,
    int Bodies,
    int Colliders,
    int CapturedPointers,
    int HeldPointers,
    int KeysDown,
    int Systems,
    int LogListeners,
    int BackKeyHandlers,
    int MenuListeners,
    int MatchListeners)
{
    public static LeakCounts Of(GameHost host)
    {
        var d = host.Diagnostics;
        // The arguments go by position and are all int, so a swapped pair would compile: keep them
        // in the order of the parameters. A manager whose scene isn't loaded counts as 0, so menu
        // and match readings differ.
        return new LeakCounts(
            d.LiveComponents,
            d.LiveObjects,
            d.LoadedScenes,
            d.PendingFrameWaits,
            d.PendingDelays,
            d.PendingPredicates,
            d.PostedContinuations,
            d.Canvases,
            d.Cameras,
            d.Shapes,
            d.AudioSources,
            d.AudioListeners,
            d.PhysicsBodies,
            d.Colliders,
            d.CapturedPointers,
            d.HeldPointers,
            d.KeysDown,
            d.Systems,
            d.LogListeners,
            host.Application.BackKey is null ? 0 : 1,
            host.Scenes.FindComponent<MenuManager>()?.SubscriberCount ?? 0,
            host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>()?.SubscriberCount ?? 0);
    }
}
