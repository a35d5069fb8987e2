/*
 * Steps and draws engine services in list order, catching what each throws so the next still runs.
 * GameHost calls FixedStep once per due fixed step, possibly not at all, then Draw once. Errors go
 * to the HookFaults it shares with this list.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Tasks;
namespace Malletra.Engine.Hosting;

/// <summary>The engine services that take part in the frame, stepped and drawn in the order they were added.</summary>
internal sealed class FrameSystems
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly HookFaults _faults;

    public FrameSystems(HookFaults faults)
    {
        _faults = faults;
    }

    public int Count => _systems.Count;

    public void Add(IFrameSystem system) => _systems.Add(system);

    public bool Remove(IFrameSystem system)
    {
        // Writes any uncounted repeats and drops the fault entries, whose keys would otherwise
        // keep the removed system reachable.
        _faults.Release(system);
        return _systems.Remove(system);
    }

    public T? Get<T>()
        where T : class, IFrameSystem =>
        _systems.OfType<T>().FirstOrDefault();

    public void FixedStep(float deltaTime)
    {
        foreach (var system in _systems)
        {
            try
            {
                system.FixedStep(deltaTime);
            }
            catch (Exception error)
            {
                // Three failing steps log one stack and count two repeats.
                _faults.Report(system, "FixedStep", error);
            }
        }
    }

    public void Draw()
    {
        foreach (var system in _systems)
        {
            try
            {
                system.Draw();
            }
            catch (Exception error)
            {
                // Keyed apart from FixedStep, so a first Draw error still logs its stack.
                _faults.Report(system, "Draw", error);
            }
        }
    }
}
