namespace Engine.Core;

/// <summary>
/// Scenes are built by functions registered under their names. Loading happens at the end of the frame:
/// every object of the old scene is destroyed except those marked to survive, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("SurvivesSceneLoads");
    }

    /// <summary>Raised after a scene has been built and its objects activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public string? PendingLoad { get; private set; }

    public IEnumerable<Scene> LoadedScenes => [ActiveScene, PersistentScene];

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for the scene to be loaded at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene is registered under the name '{name}'.");
        }

        PendingLoad = name;
        _runtime.RequestRedraw();
    }

    /// <summary>The first component of the type on an active object of the loaded scenes.</summary>
    public T? FindFirstActive<T>()
        where T : class
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive: false);
                if (found is Component { IsDestroyed: false, GameObject.ActiveInHierarchy: true })
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void LoadPending()
    {
        if (PendingLoad is { } name)
        {
            PendingLoad = null;
            LoadNow(name);
        }
    }

    private void LoadNow(string name)
    {
        foreach (var root in ActiveScene.Roots.ToArray())
        {
            _runtime.DestroyNow(root);
        }

        var scene = new Scene(name);
        ActiveScene = scene;
        _runtime.Build(() => _builders[name](scene), () => scene.Roots.ToArray());
        SceneLoaded?.Invoke(scene);
    }
}
