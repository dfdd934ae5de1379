namespace Burrow.Engine;

/// <summary>A loaded scene: its name and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    public string name { get; }
    /// <summary>The file the scene came from, or "" for a scene built in code or from a string.</summary>
    public string path { get; internal set; } = "";
    public bool isLoaded { get; internal set; } = true;
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool isPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        isPersistent = persistent;
    }

    public IReadOnlyList<GameObject> rootObjects => roots;

    public override string ToString() => name;
}

/// <summary>The loaded scenes: the active one and the one that keeps objects across loads.</summary>
public sealed class SceneRegistry
{
    private readonly EngineLoop _loop;
    private Action? _pendingSwitch;

    internal SceneRegistry(EngineLoop loop)
    {
        _loop = loop;
        persistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        activeScene = new Scene("Untitled");
    }

    public Scene activeScene { get; private set; }
    public Scene persistentScene { get; }

    public IEnumerable<Scene> loaded
    {
        get
        {
            yield return activeScene;
            yield return persistentScene;
        }
    }

    /// <summary>Raised after a scene became active and had its creation calls.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Every object of the loaded scenes, depth first (snapshot, safe to change the tree while iterating).</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var s in loaded)
            foreach (var r in s.roots.ToArray())
                Collect(r, list);
        return list;
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        if (go.isDestroyed) return;
        list.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, list);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.transform.parent is not null || ReferenceEquals(root.scene, persistentScene)) return;
        root.scene?.roots.Remove(root);
        root.SetSceneRecursive(persistentScene);
        persistentScene.roots.Add(root);
    }

    /// <summary>Destroys the active scene (destroy calls run) and makes <paramref name="next"/> active, now.</summary>
    public void ReplaceActiveScene(Scene next)
    {
        var old = activeScene;
        foreach (var r in old.roots.ToArray()) _loop.Lifecycle.DestroyNow(r);
        old.roots.Clear();
        old.isLoaded = false;
        foreach (var sys in _loop.Systems) sys.SceneUnloaded(old);
        activeScene = next;
    }

    /// <summary>Creates an empty scene to fill (objects made while it is active join it).</summary>
    public Scene CreateScene(string name) => new(name);

    internal void RaiseSceneLoaded(Scene s) => Events.Raise(ref sceneLoaded, s);

    /// <summary>Runs <paramref name="switchAction"/> at the end of the frame, after the deferred destroys. A later request replaces an earlier one.</summary>
    public void RequestSwitch(Action switchAction) => _pendingSwitch = switchAction;

    public bool hasPendingSwitch => _pendingSwitch is not null;

    internal void RunPendingSwitch()
    {
        var a = _pendingSwitch;
        _pendingSwitch = null;
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
