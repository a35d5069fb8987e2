using Malletra.Engine.Objects;
namespace Malletra.Engine.Scenes;

/// <summary>A scene built by a delegate: for tools, benchmarks and tests that need a scene of their own.</summary>
public sealed class DelegateScene : SceneDefinition
{
    private readonly Action<Scene> _build;

    public DelegateScene(string path, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        Path = path;
        _build = build;
    }

    public override string Path { get; }

    protected override void Build(Scene scene) => _build(scene);
}
