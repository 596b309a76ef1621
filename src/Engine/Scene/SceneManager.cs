namespace Engine;

/// <summary>
/// The host's scenes. Scenes are built by code registered under a name. New objects go into the active scene, or
/// into no scene while a template or an instance is being built (they wake when attached).
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private int _detachedDepth;
    private Scene? _buildTarget;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public void RegisterBuilder(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool HasBuilder(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Loads a registered scene at once. Throws when no builder has that name; a builder that throws leaves nothing
    /// of the new scene behind and, in single mode, the old scenes loaded.
    /// </summary>
    public Scene LoadScene(string name, LoadSceneMode mode)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"No scene is registered under the name '{name}'.");
        }

        var scene = new Scene(name);
        var previousActive = ActiveScene;
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
        }

        var previousTarget = _buildTarget;
        _buildTarget = scene;
        try
        {
            build(scene);
        }
        catch
        {
            ActiveScene = previousActive;
            UnloadScene(scene);
            throw;
        }
        finally
        {
            _buildTarget = previousTarget;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray())
            {
                if (!ReferenceEquals(old, scene))
                {
                    UnloadScene(old);
                }
            }
        }

        return scene;
    }

    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent || !_loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            SceneObject.Destroy(root);
        }

        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : CreateEmptyActive();
        }
    }

    public void SetActiveScene(Scene scene)
    {
        if (_loaded.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    /// <summary>Objects created inside the returned scope belong to no scene until attached.</summary>
    internal DetachedScope BeginDetached()
    {
        _detachedDepth++;
        return new DetachedScope(this);
    }

    internal Scene? SceneForNewObject() => _detachedDepth > 0 ? null : _buildTarget ?? ActiveScene;

    private Scene CreateEmptyActive()
    {
        var scene = new Scene("Untitled");
        _loaded.Add(scene);
        return scene;
    }

    internal readonly struct DetachedScope : IDisposable
    {
        private readonly SceneManager _manager;

        public DetachedScope(SceneManager manager) => _manager = manager;

        public void Dispose() => _manager._detachedDepth--;
    }

    internal EngineHost Host => _host;
}
