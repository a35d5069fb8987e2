/*
 * Test component that logs its lifecycle calls as "label.hook" entries; probes given the same
 * Journal list show their relative order.
 */
using Malletra.Engine.Objects;

namespace Malletra.Engine.Tests;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnCreated { get; set; }

    public Action<Probe>? OnUpdated { get; set; }

    protected override void OnCreate()
    {
        Journal.Add($"{Label}.create");
        // The entry is added before the callback runs, so whatever the callback sets off is
        // journalled after it.
        OnCreated?.Invoke(this);
    }

    protected override void OnStart() => Journal.Add($"{Label}.start");

    protected override void OnUpdate()
    {
        Journal.Add($"{Label}.update");
        OnUpdated?.Invoke(this);
    }

    protected override void OnFixedUpdate() => Journal.Add($"{Label}.fixed");

    protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
