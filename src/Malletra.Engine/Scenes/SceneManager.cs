using Malletra.Engine.Objects;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Scenes;

/// <summary>
/// Loads scenes additively by path and unloads them. Both are awaitable and take effect in the
/// update phase of a later frame, never inside the call that asks for them.
/// </summary>
public sealed class SceneManager
{
    private readonly GameClock _clock;
    private readonly Func<string, Scene> _createScene;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<Operation> _operations = new();

    /// <summary>Loads wait for a later frame of <paramref name="clock"/>; <paramref name="createScene"/> makes the empty scene a load fills.</summary>
    internal SceneManager(GameClock clock, Func<string, Scene> createScene)
    {
        _clock = clock;
        _createScene = createScene;
    }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? ActiveScene { get; private set; }

    public IEnumerable<string> DefinedPaths => _definitions.Keys;

    public void Define(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!_definitions.TryAdd(definition.Path, definition))
        {
            throw new ArgumentException($"A scene is already defined at \"{definition.Path}\".", nameof(definition));
        }
    }

    public SceneDefinition GetDefinition(string path) =>
        _definitions.TryGetValue(path, out var definition)
            ? definition
            : throw new ArgumentException($"No scene is defined at \"{path}\".", nameof(path));

    /// <summary>Loads the scene at <paramref name="path"/> beside those already loaded.</summary>
    public Task<Scene> LoadSceneAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!_definitions.TryGetValue(path, out var definition))
        {
            return Task.FromException<Scene>(new ArgumentException($"No scene is defined at \"{path}\".", nameof(path)));
        }
        var operation = new Operation(_clock.FrameCount, definition, null);
        _operations.Add(operation);
        return operation.Completion.Task;
    }

    /// <summary>Unloads a scene: its objects are destroyed and their destroy hooks run.</summary>
    public Task UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Contains(scene))
        {
            return Task.FromException(new ArgumentException($"The scene \"{scene.Path}\" is not loaded.", nameof(scene)));
        }
        var operation = new Operation(_clock.FrameCount, null, scene);
        _operations.Add(operation);
        return operation.Completion.Task;
    }

    /// <summary>The first loaded scene at that path, or null when none is loaded.</summary>
    public Scene? GetSceneByPath(string path) => _loaded.Find(s => s.Path == path);

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Contains(scene))
        {
            throw new ArgumentException($"The scene \"{scene.Path}\" is not loaded.", nameof(scene));
        }
        ActiveScene = scene;
    }

    /// <summary>Any live component of type T on an active object, in any loaded scene.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var scene in _loaded)
        {
            foreach (var gameObject in scene.Objects)
            {
                if (gameObject.ActiveInHierarchy && gameObject.GetComponent<T>() is { } match)
                {
                    return match;
                }
            }
        }
        return null;
    }

    /// <summary>Loads a scene at once, outside the frame loop's pacing: for booting a host.</summary>
    internal Scene LoadNow(SceneDefinition definition)
    {
        var scene = _createScene(definition.Path);
        _loaded.Add(scene);
        try
        {
            definition.BuildInto(scene);
        }
        catch
        {
            // A half-built scene would leave objects without their creation hooks behind.
            UnloadNow(scene);
            throw;
        }
        ActiveScene ??= scene;
        scene.CompleteBuild();
        return scene;
    }

    internal void UnloadNow(Scene scene)
    {
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        }
        scene.Unload();
    }

    internal void UnloadAll()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            UnloadNow(_loaded[i]);
        }
    }

    /// <summary>Runs the operations asked for before this frame, in the order they were asked for.</summary>
    internal void RunPendingOperations()
    {
        if (_operations.Count == 0)
        {
            return;
        }
        // Operations are queued in frame order, so the due ones are a prefix.
        long frame = _clock.FrameCount;
        int count = 0;
        while (count < _operations.Count && _operations[count].RequestedFrame < frame)
        {
            count++;
        }
        if (count == 0)
        {
            return;
        }
        var due = _operations.GetRange(0, count);
        _operations.RemoveRange(0, count);
        foreach (var operation in due)
        {
            Run(operation);
        }
    }

    private void Run(Operation operation)
    {
        if (operation.Unload is { } scene)
        {
            if (_loaded.Contains(scene))
            {
                UnloadNow(scene);
            }
            operation.Completion.TrySetResult(scene);
            return;
        }
        Scene loaded;
        try
        {
            loaded = LoadNow(operation.Definition!);
        }
        catch (Exception error)
        {
            operation.Completion.TrySetException(error);
            return;
        }
        operation.Completion.TrySetResult(loaded);
    }

    private sealed record Operation(long RequestedFrame, SceneDefinition? Definition, Scene? Unload)
    {
        public TaskCompletionSource<Scene> Completion { get; } = new();
    }
}
