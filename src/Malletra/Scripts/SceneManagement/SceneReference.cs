namespace Malletra.SceneManagement;

/// <summary>Names a scene by the path the scene manager knows it under.</summary>
public sealed class SceneReference
{
    internal string _scenePath = "";

    public SceneReference()
    {
    }

    public SceneReference(string scenePath)
    {
        _scenePath = scenePath;
    }

    public static implicit operator string(SceneReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return reference._scenePath;
    }

    public override string ToString() => _scenePath;
}
