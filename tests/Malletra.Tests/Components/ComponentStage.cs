using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Tests.Components;

/// <summary>One small scene, built by the test, on a headless host with a manual clock.</summary>
internal sealed class ComponentStage : IDisposable
{
    public ComponentStage(Action<Scene> build, HostOptions? options = null)
    {
        Headless = new HeadlessHost(options);
        Scene = Host.Boot(new DelegateScene("Scenes/Components", build));
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Scene Scene { get; }

    /// <summary>A fresh object of the scene with one component on it.</summary>
    public static T Add<T>(Scene scene, string name, GameObject? parent = null)
        where T : Component, new() => scene.CreateObject(name, parent).AddComponent<T>();

    /// <summary>A fresh object of the scene with the given component, its references set, on it.</summary>
    public static T Add<T>(Scene scene, string name, T component, GameObject? parent = null)
        where T : Component => scene.CreateObject(name, parent).AddComponent(component);

    public Task Start(Func<Task> operation) => Headless.Start(operation);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/>, sampling after each one.</summary>
    public List<T> Record<T>(int frames, double seconds, Func<T> sample)
    {
        var samples = new List<T>(frames);
        for (int i = 0; i < frames; i++)
        {
            Headless.Step(seconds);
            samples.Add(sample());
        }
        return samples;
    }

    public void Dispose() => Headless.Dispose();
}
