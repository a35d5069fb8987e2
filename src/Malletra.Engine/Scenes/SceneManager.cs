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

    /// <summary>Loads the scene at <paramref name="path"/> beside those already loaded; a scene that takes parameters gets its defaults.</summary>
    public Task<Scene> LoadSceneAsync(string path) => Queue(path, null, null);

    /// <summary>Loads the scene at <paramref name="path"/>, built from <paramref name="parameters"/>.</summary>
    public Task<Scene> LoadSceneAsync<TParameters>(string path, TParameters parameters)
        where TParameters : class
    {
        ArgumentNullException.ThrowIfNull(parameters);
        return Queue(path, typeof(TParameters), parameters);
    }

    private Task<Scene> Queue(string path, Type? parameterType, object? parameters)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!_definitions.TryGetValue(path, out var definition))
        {
            return Task.FromException<Scene>(new ArgumentException($"No scene is defined at \"{path}\".", nameof(path)));
        }
        if (CheckParameters(definition, parameterType) is { } mismatch)
        {
            return Task.FromException<Scene>(mismatch);
        }
        var operation = new Operation(_clock.FrameCount, definition, null, parameters);
        _operations.Add(operation);
        return operation.Completion.Task;
    }

    /// <summary>Parameters of another type than the scene's are a caller's mistake, said at the call rather than at the build.</summary>
    internal static ArgumentException? CheckParameters(SceneDefinition definition, Type? parameterType) =>
        parameterType is null || definition.ParameterType?.IsAssignableFrom(parameterType) == true
            ? null
            : new ArgumentException(
                definition.ParameterType is { } wanted
                    ? $"The scene \"{definition.Path}\" takes {wanted.Name}, not {parameterType.Name}."
                    : $"The scene \"{definition.Path}\" takes no parameters.",
                nameof(parameterType));

    /// <summary>Unloads a scene: its objects are destroyed and their destroy hooks run.</summary>
    public Task UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Contains(scene))
        {
            return Task.FromException(new ArgumentException($"The scene \"{scene.Path}\" is not loaded.", nameof(scene)));
        }
        var operation = new Operation(_clock.FrameCount, null, scene, null);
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
    internal Scene LoadNow(SceneDefinition definition, object? parameters = null)
    {
        var scene = _createScene(definition.Path);
        _loaded.Add(scene);
        try
        {
            definition.BuildInto(scene, parameters);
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
            loaded = LoadNow(operation.Definition!, operation.Parameters);
        }
        catch (Exception error)
        {
            operation.Completion.TrySetException(error);
            return;
        }
        operation.Completion.TrySetResult(loaded);
    }

    private sealed record Operation(long RequestedFrame, SceneDefinition? Definition, Scene? Unload, object? Parameters)
    {
        public TaskCompletionSource<Scene> Completion { get; } = new();
    }
}
