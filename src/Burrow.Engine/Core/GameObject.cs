namespace Burrow.Engine;

/// <summary>An object of a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public Transform transform { get; }
    public string tag { get; set; } = Untagged;
    public int layer { get; set; }
    /// <summary>The scene data's static mark.</summary>
    public bool isStatic { get; set; }
    /// <summary>True for an object made by copying another while the game runs (pools, throwers), not read from scene data.</summary>
    public bool isRunTimeCopy { get; internal set; }
    public Scene? scene { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, EngineLoop.RequireCurrent().Scenes.activeScene) { }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        this.scene = scene;
        scene?.roots.Add(this);
        _activeInHierarchy = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !isDestroyed;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; enable and disable calls run for every component whose state changes.</summary>
    /// <summary>Set while its destroy calls run: what it holds goes with it, nothing is handed on to what stays.</summary>
    internal bool isBeingDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    private void UpdateActiveInHierarchy()
    {
        bool parentActive = transform.parent is null || transform.parent.gameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        // Pooled: pools of objects switch on and off in steady play. A stack, because enable calls may switch more.
        var pool = _changedLists ??= new Stack<List<GameObject>>();
        var changed = pool.Count > 0 ? pool.Pop() : new List<GameObject>();
        try
        {
            SetHierarchyActive(now, changed);
            EngineLoop.Current?.Lifecycle.ActiveChanged(changed, now);
        }
        finally
        {
            changed.Clear();
            pool.Push(changed);
        }
    }

    [ThreadStatic] private static Stack<List<GameObject>>? _changedLists;

    private void SetHierarchyActive(bool value, List<GameObject> changed)
    {
        bool now = value && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        foreach (var c in transform.children) c.gameObject.SetHierarchyActive(now, changed);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in transform.children) c.gameObject.SetSceneRecursive(s);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException("not a component type that can be added: " + type.Name, nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException("cannot add a component to a destroyed object");
        c.Attach(this);
        components.Add(c);
        EngineLoop.Current?.Lifecycle.Added(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].isDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in transform.children)
        {
            var found = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as the array form would be filled, without making an array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// The array form's answer, handed back as <paramref name="known"/> itself when that already holds exactly it (the
    /// same components in the same order), made anew otherwise: a component that looks its parts up ahead (when its
    /// object is made, switched off) and again when it is switched on then allocates nothing at the switch-on.
    /// </summary>
    public T[] GetComponentsInChildren<T>(T[] known, bool includeInactive = false) where T : class
    {
        int matched = 0;
        return MatchInChildren(known, ref matched, includeInactive) && matched == known.Length ? known : GetComponentsInChildren<T>(includeInactive);
    }

    // Walks as CollectInChildren does, comparing in place of collecting; false at the first difference.
    private bool MatchInChildren<T>(T[] known, ref int matched, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return true;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T t || components[i].isDestroyed) continue;
            if (matched >= known.Length || !ReferenceEquals(known[matched], t)) return false;
            matched++;
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.MatchInChildren(known, ref matched, includeInactive)) return false;
        return true;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) list.Add(t);
        foreach (var c in transform.children) c.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>"/Root/Child/Obj": a slash and the name of each ancestor from the root down to this object.</summary>
    public string hierarchyPath
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return "/" + string.Join("/", parts);
        }
    }

    // ---- scene-wide look-ups (loaded scenes, persistent objects included) ----

    /// <summary>An active object by name, or by a path such as "/Root/Child" or "Root/Child". Null when missing.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var loop = EngineLoop.Current;
        if (loop is null || string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var s in loop.Scenes.loaded)
                foreach (var r in s.roots)
                {
                    if (r.name != rootName || r.isDestroyed) continue;
                    var t = slash < 0 ? r.transform : r.transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in loop.Scenes.AllObjects())
            if (go.activeInHierarchy && go.name == nameOrPath) return go;
        return null;
    }

    public static GameObject? FindWithTag(string t)
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        foreach (var go in loop.Scenes.AllObjects())
            if (go.activeInHierarchy && go.CompareTag(t)) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string t)
    {
        var list = new List<GameObject>();
        var loop = EngineLoop.Current;
        if (loop is not null)
            foreach (var go in loop.Scenes.AllObjects())
                if (go.activeInHierarchy && go.CompareTag(t)) list.Add(go);
        return [.. list];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        foreach (var go in loop.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Component comp || comp.enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var loop = EngineLoop.Current;
        if (loop is not null)
            foreach (var go in loop.Scenes.AllObjects())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                for (int i = 0; i < go.components.Count; i++)
                    if (go.components[i] is T t && !go.components[i].isDestroyed && (includeInactive || go.components[i].enabled)) list.Add(t);
            }
        return [.. list];
    }
}
