using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reads ahead, on worker threads, what building a scene will ask for: the templates it places, the images its data
/// names (each decoded on its own worker as soon as a file naming it is read), the animator controllers it names and
/// the audio catalogue. The build on the main thread then finds all of it cached. Only data is made here, never an
/// object of a scene, and every cache written is locked, so the engine's single-threaded model holds. Images are
/// cached weakly, so the prefetch keeps them until <see cref="Release"/> (after the build holds them itself).
/// </summary>
internal sealed class ScenePrefetch
{
    private readonly string _root;
    private readonly bool _images, _animation;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<Task> _loads = [];
    private readonly List<object> _held = [];
    private readonly Task<DataFile?> _file;
    private readonly Task _work;
    private readonly TaskScheduler _scheduler;

    // A read-ahead for later runs beside the loads that are wanted now, never in front of them: it keeps two workers
    // free (the pool takes work first come, first served).
    private static readonly TaskScheduler Early =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount - 2)).ConcurrentScheduler;

    private ScenePrefetch(string contentRoot, Func<DataFile?> file, bool early)
    {
        _root = contentRoot;
        _scheduler = early ? Early : TaskScheduler.Default;
        // Stand-ins for the content folder (tests, tools) are asked only from the main thread, as they expect.
        _images = SceneLoader.resources is ContentResources;
        _animation = _images && AnimationContent.textReader is null && AnimationContent.spriteResolver is null;
        _file = Run(file);
        // No worker ever waits for another here (the early scheduler may have a single worker): the loads started
        // while the templates are read are joined, not waited for.
        _work = _file.ContinueWith(t => t.Result is { } f ? Read(f) : Task.CompletedTask,
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, _scheduler).Unwrap();
    }

    /// <summary>Starts reading ahead for <paramref name="file"/>, read already; null when there is no content folder to read from.</summary>
    public static ScenePrefetch? Start(DataFile file)
    {
        if (file.root is null || ContentPaths.root is not { } root) return null;
        return new ScenePrefetch(root, () => file, early: false);
    }

    /// <summary>
    /// Starts reading ahead from the scene file itself (<paramref name="label"/> names it). Quiet: a file that can't
    /// be read or parsed gives no file (<see cref="WaitFile"/> null), and the load that wants it reads and reports it.
    /// </summary>
    public static ScenePrefetch? StartFromFile(string fullPath, string label)
    {
        if (ContentPaths.root is not { } root) return null;
        return new ScenePrefetch(root, () =>
        {
            string text;
            try { text = File.ReadAllText(fullPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
            return DataFile.TryParseQuiet(text, label);
        }, early: true);
    }

    /// <summary>The scene's file as read on the worker (waits for it); null when it could not be read or parsed.</summary>
    public DataFile? WaitFile()
    {
        try { return _file.Result; }
        catch (AggregateException) { return null; }
    }

    /// <summary>Waits until the reading is done; a failure of its own is logged (the build then reads what is missing).</summary>
    public void Wait()
    {
        try { _work.Wait(); }
        catch (AggregateException ex) when (ex.GetBaseException() is not TaskCanceledException) { Log.Exception(ex.GetBaseException()); }
        catch (AggregateException) { /* no file to read ahead for */ }
    }

    /// <summary>Lets go of what was read: from here on only what the scene uses stays loaded.</summary>
    public void Release()
    {
        lock (_held) _held.Clear();
    }

    private Task Read(DataFile file)
    {
        // Read at the first sound emitter's creation otherwise: the same for every scene with sound. Not waited for:
        // a scene without sound goes on at once, and one with sound waits at the catalogue's lock if it must.
        _ = Task.Run(() =>
        {
            try
            {
                if (AudioCatalogue.FindDefaultFile() is { } f && File.Exists(f)) AudioMiddleware.DefaultCatalogue();
            }
            catch (Exception ex) { Log.Exception(ex); }
        });
        Scan(file.root!);
        TemplateCache.Preload(file, Scan, parallel: true, _scheduler);
        lock (_loads) return Task.WhenAll([.. _loads]);
    }

    /// <summary>Starts a load for every content path in <paramref name="tree"/> not seen before.</summary>
    private void Scan(YamlNode tree)
    {
        var paths = new List<string>();
        var types = new List<string>();
        CollectPaths(tree, paths, types);
        foreach (var name in types)
        {
            lock (_seen)
                if (!_seen.Add("type:" + name)) continue;
            lock (_loads) _loads.Add(Run(() => Reflect(name)));
        }
        foreach (var s in paths)
        {
            lock (_seen)
                if (!_seen.Add(s)) continue;
            // Resolved without a log line: most strings of a scene are not paths at all.
            if (!ContentPaths.TryResolve(_root, s, out var full)) continue;
            Action? load = null;
            if (s.EndsWith(".controller.yaml", StringComparison.OrdinalIgnoreCase))
            {
                if (_animation && File.Exists(full))
                    load = () =>
                    {
                        if (AnimationContent.LoadController(s) is { } controller) CurveBinder.Precompile(controller);
                    };
            }
            else if (_images && (full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? File.Exists(full) : File.Exists(full + ".png")))
                load = () =>
                {
                    var sprites = Resources.LoadSprites(s);
                    lock (_held) _held.Add(sprites);
                };
            if (load is null) continue;
            var task = Run(load);
            lock (_loads) _loads.Add(task);
        }
    }

    private Task Run(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, _scheduler);

    private Task<T> Run<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, _scheduler);

    // What the build reflects once per component type: the type by name, its lifecycle calls and its data members.
    private static void Reflect(string typeName)
    {
        var type = ComponentTypes.Find(typeName, out _);
        if (type is null) return;
        LifecycleInfo.For(type);
        DataMembers.Of(type);
    }

    /// <summary>Every scalar of the tree that could be a content path (a folder and a name), and the component types named.</summary>
    private static void CollectPaths(YamlNode node, List<string> paths, List<string> types)
    {
        switch (node)
        {
            case YamlScalarNode { Value: { Length: > 2 } v } when v.IndexOf('/') > 0:
                paths.Add(v);
                break;
            case YamlMappingNode map:
                foreach (var kv in map.Children)
                {
                    if (kv.Key is YamlScalarNode { Value: "type" } && kv.Value is YamlScalarNode { Value: { Length: > 0 } t }) types.Add(t);
                    else CollectPaths(kv.Value, paths, types);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var c in seq.Children) CollectPaths(c, paths, types);
                break;
        }
    }
}
