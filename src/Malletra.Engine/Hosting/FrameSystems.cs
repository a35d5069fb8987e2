using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Hosting;

/// <summary>The engine services that take part in the frame, stepped and drawn in the order they were added.</summary>
internal sealed class FrameSystems
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly DebugLog _log;

    public FrameSystems(DebugLog log)
    {
        _log = log;
    }

    public int Count => _systems.Count;

    public void Add(IFrameSystem system) => _systems.Add(system);

    public bool Remove(IFrameSystem system) => _systems.Remove(system);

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
                _log.WriteError($"Unhandled error in {system.GetType().FullName}.FixedStep", error);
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
                _log.WriteError($"Unhandled error in {system.GetType().FullName}.Draw", error);
            }
        }
    }
}
