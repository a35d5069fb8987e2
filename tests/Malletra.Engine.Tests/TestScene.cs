/*
 * Wraps a path and a delegate as a SceneDefinition; each build runs the delegate on the scene
 * passed to it.
 */
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests;

/// <summary>A scene written inline by a test.</summary>
internal sealed class TestScene : SceneDefinition
{
    private readonly Action<Scene> _build;

    public TestScene(string path, Action<Scene> build)
    {
        Path = path;
        _build = build;
    }

    public override string Path { get; }

    protected override void Build(Scene scene) => _build(scene);
}
