using System.Runtime.CompilerServices;

namespace Burrow.Engine;

/// <summary>
/// Loads scenes from <c>content/scenes/</c> into the current engine loop, and makes copies of objects and templates.
/// <list type="bullet">
/// <item><see cref="Load"/>: at the end of this frame the active scene is destroyed whole (its destroy calls run),
/// then the new one is built and gets its creation calls. Objects kept with <c>DontDestroyOnLoad</c> survive.
/// An empty name reloads the active scene.</item>
/// <item><see cref="LoadAsync"/>: the same, read over the next frames, with activation that can be held back.</item>
/// <item><see cref="LoadNow"/>, <see cref="LoadFromYaml"/>: at once, for hosts and tests.</item>
/// </list>
/// Problems in the data are logged with file:line, the object's path and the field; loading goes on with defaults.
/// </summary>
public static class SceneLoader
{
    /// <summary>Where resource references of scene data are looked up; by default the content folder through <see cref="Resources"/>.</summary>
    public static IResourceResolver resources { get; set; } = new ContentResources();

    private sealed class SceneSource
    {
        public string contentPath = "";
        public string? yaml;
        public string requestedName = "";
    }

    private static readonly ConditionalWeakTable<Scene, SceneSource> Sources = new();

    /// <summary>The active scene of the current loop.</summary>
    public static Scene activeScene => EngineLoop.RequireCurrent().Scenes.activeScene;

    /// <summary>Raised after a scene became active and had its creation calls.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => EngineLoop.RequireCurrent().Scenes.sceneLoaded += value;
        remove => EngineLoop.RequireCurrent().Scenes.sceneLoaded -= value;
    }

    /// <summary>
    /// The content path of a scene name: "SCENES/mainScene", "mainScene" and "mainScene.yaml" all give
    /// "scenes/mainScene.yaml"; a path that leaves content/ gives null (logged).
    /// </summary>
    public static string? ScenePath(string name)
    {
        var rel = SceneContentPath(name);
        return ContentFiles.TryResolve(rel, out _) ? rel : null;
    }

    private static string SceneContentPath(string name)
    {
        var n = name.Trim().Replace('\\', '/');
        if (n.StartsWith("SCENES/", StringComparison.OrdinalIgnoreCase)) n = n["SCENES/".Length..];
        if (!n.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !n.EndsWith(".yml", StringComparison.OrdinalIgnoreCase)) n += ".yaml";
        return "scenes/" + n;
    }

    /// <summary>True when <paramref name="name"/> names a scene file that exists.</summary>
    public static bool Exists(string name) =>
        ScenePath(name) is { } rel && ContentPaths.root is { } root && ContentPaths.TryResolve(root, rel, out var full) && File.Exists(full);

    // ---- reading ahead ----

    private sealed record ReadAheadEntry(EngineLoop loop, string contentPath, DateTime stamp, ScenePrefetch prefetch);

    // At most a few, each for the loop that asked: a read-ahead nobody loaded goes when another loop starts one.
    private static readonly List<ReadAheadEntry> ReadAheads = [];

    /// <summary>
    /// Starts reading scene <paramref name="name"/> on worker threads (its file, templates, images, animator
    /// controllers) while the frames go on, for a later <see cref="Load"/>, <see cref="LoadAsync"/> or
    /// <see cref="LoadNow"/> of it in this loop, which then only builds. Quiet: a missing or broken scene is
    /// reported by the load itself. A loading screen calls this as it appears. A read-ahead of the same unchanged
    /// file already under way in this loop is kept.
    /// </summary>
    public static void ReadAhead(string name)
    {
        var loop = EngineLoop.RequireCurrent();
        if (string.IsNullOrWhiteSpace(name) || ContentPaths.root is not { } root) return;
        var rel = SceneContentPath(name);
        if (!ContentPaths.TryResolve(root, rel, out var full) || !File.Exists(full)) return;
        var stamp = Stamp(full);
        lock (ReadAheads)
        {
            if (ReadAheads.Exists(e => e.loop == loop && e.contentPath == rel && e.stamp == stamp)) return;
            ReadAheads.RemoveAll(e => e.loop != loop || e.contentPath == rel);
            if (ReadAheads.Count >= 4) ReadAheads.RemoveAt(0);
        }
        var prefetch = ScenePrefetch.StartFromFile(full, ContentFiles.Label(rel));
        if (prefetch is null) return;
        lock (ReadAheads) ReadAheads.Add(new ReadAheadEntry(loop, rel, stamp, prefetch));
    }

    /// <summary>The read-ahead of <paramref name="src"/>'s file in this loop, with its file, if one was started and the file is unchanged since.</summary>
    private static (DataFile file, ScenePrefetch prefetch)? TakeReadAhead(SceneSource src, EngineLoop loop)
    {
        if (src.yaml is not null || src.contentPath.Length == 0) return null;
        ReadAheadEntry? entry;
        lock (ReadAheads)
        {
            entry = ReadAheads.Find(e => e.loop == loop && e.contentPath == src.contentPath);
            if (entry is null) return null;
            ReadAheads.Remove(entry);
        }
        if (!ContentFiles.TryResolve(src.contentPath, out var full) || Stamp(full) != entry.stamp) return null;
        return entry.prefetch.WaitFile() is { } file ? (file, entry.prefetch) : null;
    }

    private static DateTime Stamp(string full)
    {
        try { return File.GetLastWriteTimeUtc(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
    }

    // ---- loading ----

    /// <summary>Loads <paramref name="name"/> (empty: the active scene again) at the end of this frame.</summary>
    public static void Load(string name)
    {
        var loop = EngineLoop.RequireCurrent();
        var src = Source(name, loop);
        if (src is null) return;
        if (!ReadWithAhead(src, loop, out var file, out var ahead)) return;
        loop.Scenes.RequestSwitch(() => Activate(loop, src, file, ahead));
    }

    /// <summary>Starts reading <paramref name="name"/> over the next frames; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadAsync(string name)
    {
        var loop = EngineLoop.RequireCurrent();
        var src = Source(name, loop);
        var op = new SceneLoadOperation(name, src?.contentPath ?? "");
        if (src is null)
        {
            // Reported already; a routine waiting for the operation must not hang.
            op.Finish(false);
            return op;
        }
        var system = loop.GetSystem<AsyncLoads>();
        if (system is null) loop.AddSystem(system = new AsyncLoads(loop));
        system.Add(op, src);
        return op;
    }

    /// <summary>Loads <paramref name="name"/> now: the active scene is destroyed, the new one built and awakened before this returns.</summary>
    public static Scene LoadNow(string name)
    {
        var loop = EngineLoop.RequireCurrent();
        var src = Source(name, loop);
        if (src is null) return loop.Scenes.activeScene;
        if (!ReadWithAhead(src, loop, out var file, out var ahead)) return loop.Scenes.activeScene;
        return Activate(loop, src, file, ahead);
    }

    /// <summary>Loads a scene from a YAML text now; problems are reported under <paramref name="name"/>.</summary>
    public static Scene LoadFromYaml(string yaml, string name = "test")
    {
        var loop = EngineLoop.RequireCurrent();
        var src = new SceneSource { yaml = yaml, requestedName = name };
        var file = DataFile.Parse(yaml, name);
        TemplateCache.Preload(file);
        return Activate(loop, src, file, null);
    }

    private static SceneSource? Source(string name, EngineLoop loop)
    {
        var active = loop.Scenes.activeScene;
        if (string.IsNullOrEmpty(name))
        {
            if (Sources.TryGetValue(active, out var current)) return current;
            Log.Error("Can't reload the scene '" + active.name + "': it was not loaded from data");
            return null;
        }
        // The active scene by its own name loads from where it came from (a scene given as text has no file).
        if (name == active.name && Sources.TryGetValue(active, out var same)) return same;
        var rel = ScenePath(name);
        if (rel is null) return null;
        return new SceneSource { contentPath = rel, requestedName = name };
    }

    private static DataFile? Read(SceneSource src)
    {
        DataFile? file;
        if (src.yaml is not null && src.contentPath.Length == 0) file = DataFile.Parse(src.yaml, src.requestedName);
        else
        {
            if (!ContentFiles.TryResolve(src.contentPath, out var full)) return null;
            if (!File.Exists(full))
            {
                Log.Error("Scene '" + src.requestedName + "' couldn't be loaded: " + ContentFiles.Label(src.contentPath) + " not found");
                return null;
            }
            file = DataFile.Load(src.contentPath);
        }
        return file;
    }

    /// <summary>
    /// The scene's file and what reads ahead for its build: a read-ahead started earlier, else the file read now and
    /// the rest started on worker threads (its templates read at once when that can't be). False when there is no file (reported).
    /// </summary>
    private static bool ReadWithAhead(SceneSource src, EngineLoop loop, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DataFile? file, out ScenePrefetch? ahead)
    {
        if (TakeReadAhead(src, loop) is { } early)
        {
            (file, ahead) = early;
            return true;
        }
        ahead = null;
        file = Read(src);
        if (file is null) return false;
        ahead = ScenePrefetch.Start(file);
        if (ahead is null) TemplateCache.Preload(file);
        return true;
    }

    /// <summary>The switch itself: old scene destroyed whole, new one built under suspension, references resolved, then awakened.</summary>
    private static Scene Activate(EngineLoop loop, SceneSource src, DataFile file, ScenePrefetch? ahead)
    {
        // The build does not wait for the read-ahead to end: a piece it asks for that is still being read is waited
        // for alone, and one not started yet is read by the build itself.
        ProjectSettingsFile.EnsureLoaded();
        var scenes = loop.Scenes;
        var next = scenes.CreateScene(SceneName(file, src));
        next.path = src.contentPath.Length > 0 ? ContentFiles.Label(src.contentPath) : "";
        Sources.AddOrUpdate(next, src);
        scenes.ReplaceActiveScene(next);
        // Destroys asked for by the old scene's destroy calls finish before anything new is created.
        loop.RunDestroys();
        var builder = new SceneBuilder(next);
        using (loop.Lifecycle.Suspend())
        {
            try
            {
                builder.BuildScene(file);
                builder.ResolveReferences();
                foreach (var root in next.roots) LoadAnimatorControllers(root);
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // Built: the scene holds what it uses now.
        ahead?.Release();
        loop.Lifecycle.Awaken([.. next.roots]);
        scenes.RaiseSceneLoaded(next);
        return next;
    }

    // Controllers of objects that are off at load would otherwise be read, and a broken one reported, only when the
    // object is first switched on, perhaps deep into a run.
    private static void LoadAnimatorControllers(GameObject root)
    {
        foreach (var a in root.GetComponentsInChildren<Animator>(includeInactive: true)) a.LoadControllerNow();
    }

    private static string SceneName(DataFile file, SceneSource src)
    {
        if (file.root is YamlDotNet.RepresentationModel.YamlMappingNode map && DataRead.Text(DataRead.Get(map, "scene")) is { Length: > 0 } n) return n;
        return src.requestedName;
    }

    // ---- background loads ----

    /// <summary>Advances background loads once a frame (after late work), so activation lands on a predictable frame.</summary>
    private sealed class AsyncLoads(EngineLoop loop) : IEngineSystem
    {
        private readonly List<(SceneLoadOperation op, SceneSource src)> _ops = [];

        public void Add(SceneLoadOperation op, SceneSource src) => _ops.Add((op, src));

        public void AfterLateFrame()
        {
            for (int i = 0; i < _ops.Count; i++)
            {
                var (op, src) = _ops[i];
                bool ok = true;
                try
                {
                    switch (op.stage)
                    {
                        case SceneLoadOperation.Stage.Read:
                            if (TakeReadAhead(src, loop) is { } early) (op.file, op.ahead) = early;
                            else
                            {
                                op.file = src.contentPath.Length == 0 && src.yaml is not null ? DataFile.Parse(src.yaml, src.requestedName) : ReadFile(src);
                                // The rest is read on worker threads while the frames go on; the switch waits for it.
                                if (op.file is { parsed: true }) op.ahead = ScenePrefetch.Start(op.file);
                            }
                            // A scene that did not parse (reported with its line) has nothing to switch to.
                            ok = op.file is { parsed: true };
                            op.progress = 0.5f;
                            op.stage = SceneLoadOperation.Stage.Templates;
                            break;
                        case SceneLoadOperation.Stage.Templates:
                            if (op.ahead is null) TemplateCache.Preload(op.file!);
                            op.progress = 0.9f;
                            op.stage = SceneLoadOperation.Stage.Ready;
                            break;
                    }
                }
                catch (Exception ex)
                {
                    // Fails once, reported, and ends: never the same exception again every frame.
                    Log.Exception(ex);
                    ok = false;
                }
                if (!ok)
                {
                    Log.Error("Scene '" + src.requestedName + "' couldn't be loaded");
                    _ops.RemoveAt(i--);
                    op.Finish(false);
                }
            }
            // One switch per frame, in request order: the oldest load activates first.
            if (_ops.Count == 0) return;
            var first = _ops[0].op;
            // A later switch request (a plain Load) replaced ours: ask again, so a routine waiting for us never hangs.
            if (first.stage == SceneLoadOperation.Stage.Activating && !loop.Scenes.hasPendingSwitch) first.stage = SceneLoadOperation.Stage.Ready;
            if (first.stage != SceneLoadOperation.Stage.Ready || !first.allowSceneActivation) return;
            first.stage = SceneLoadOperation.Stage.Activating;
            RequestActivation(_ops[0]);
        }

        // Its own method: the switch's closure is made only when a load activates, never on the frames in between.
        private void RequestActivation((SceneLoadOperation op, SceneSource src) load)
        {
            loop.Scenes.RequestSwitch(() =>
            {
                _ops.Remove(load);
                try { Activate(loop, load.src, load.op.file!, load.op.ahead); }
                finally { load.op.Finish(true); }
            });
        }

        private static DataFile? ReadFile(SceneSource src)
        {
            if (!ContentFiles.TryResolve(src.contentPath, out var full)) return null;
            if (!File.Exists(full))
            {
                Log.Error("Scene '" + src.requestedName + "' couldn't be loaded: " + ContentFiles.Label(src.contentPath) + " not found");
                return null;
            }
            return DataFile.Load(src.contentPath);
        }
    }

    // ---- copies ----

    /// <summary>A copy of <paramref name="original"/>'s tree under <paramref name="parent"/> (its local pose kept); references inside the tree point at the copies.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCopier.Copy(original, parent, null, null);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>Copies the component's object and gives the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.gameObject, parent, null, null, out var map);
        return (T)map[original];
    }

    /// <summary>Places the template at <paramref name="path"/> ("templates/saw.yaml") under <paramref name="parent"/>; null (logged) when it can't be read.</summary>
    public static GameObject? InstantiateTemplate(string path, Transform? parent = null)
    {
        var loop = EngineLoop.RequireCurrent();
        var scene = parent is not null ? parent.gameObject.scene ?? loop.Scenes.activeScene : loop.Scenes.activeScene;
        var builder = new SceneBuilder(scene);
        GameObject? go;
        using (loop.Lifecycle.Suspend())
        {
            go = builder.BuildTemplate(path, parent, null, null);
            if (go is null)
            {
                Log.Error("Template '" + path + "' could not be read");
                return null;
            }
            builder.ResolveReferences();
            LoadAnimatorControllers(go);
        }
        loop.Lifecycle.Awaken([go]);
        return go;
    }
}
