using Malletra.Engine.Objects;
namespace Malletra.Engine.Scenes;

/// <summary>
/// A scene built from what its load hands it (a match's settings, say), so nothing has to wait in a
/// global place for the builder to find it. A load without parameters builds with <see cref="Defaults"/>.
/// </summary>
public abstract class SceneDefinition<TParameters> : SceneDefinition
    where TParameters : class
{
    /// <summary>What a load that names no parameters builds with.</summary>
    protected abstract TParameters Defaults { get; }

    internal override Type? ParameterType => typeof(TParameters);

    /// <summary>Creates the scene's objects from <paramref name="parameters"/>; creation hooks run after this returns.</summary>
    protected abstract void Build(Scene scene, TParameters parameters);

    protected sealed override void Build(Scene scene) => Build(scene, Defaults);

    internal override void BuildInto(Scene scene, object? parameters) => Build(scene, parameters as TParameters ?? Defaults);
}
