using Malletra.Engine.Objects;
namespace Malletra.Engine.Scenes;

/// <summary>
/// A scene written in code: its path and the builder that creates its objects, components and the
/// values they are set to. Definitions hold no state; each load builds a fresh scene.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Path { get; }

    /// <summary>The type of what a load hands the builder, or null when the scene takes nothing.</summary>
    internal virtual Type? ParameterType => null;

    /// <summary>Creates the scene's objects. Creation hooks run after this returns, in the order the components were added.</summary>
    protected abstract void Build(Scene scene);

    internal virtual void BuildInto(Scene scene, object? parameters) => Build(scene);
}
