using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reads ahead, on worker threads, what building a scene will ask for: the templates it places, the images its data
/// names (decoded in parallel), the animator controllers it names (with their curve accessors compiled), the
/// reflection of its component types and the audio catalogue; each piece starts as soon as a file naming it is read.
/// The build on the main thread runs beside it and finds what is done cached; a piece under way it waits for alone
/// (the caches load each key once). Only data is made here, never an object of a scene, and every cache written is
/// locked, so the engine's single-threaded model holds. Images are cached weakly, so the prefetch keeps them until
/// <see cref="Release"/> (after the build holds them itself); what is read after that is not held.
/// </summary>
internal sealed class ScenePrefetch
{
    private readonly string _root;
    private readonly bool _images, _animation;
    private const int MaxTemplateDepth = 8;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _pending = 1;
    private readonly List<object> _held = [];
    private bool _released;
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
        lock (Unfinished) Unfinished.Add(_work);
        _work.ContinueWith(static t => { lock (Unfinished) Unfinished.Remove(t); }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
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

    // Read-aheads not yet done: a loop that ends waits for them, so none reads or logs into what comes after it.
    private static readonly HashSet<Task> Unfinished = [];

    /// <summary>Waits for every read-ahead still under way (a loop's end; a build never waits for all of one).</summary>
    public static void WaitForAll()
    {
        Task[] all;
        lock (Unfinished) all = [.. Unfinished];
        foreach (var t in all)
        {
            try { t.Wait(); }
            catch (AggregateException) { /* no file to read ahead for */ }
        }
    }

    /// <summary>Lets go of what was read: from here on only what the scene uses stays loaded.</summary>
    public void Release()
    {
        lock (_held)
        {
            _released = true;
            _held.Clear();
        }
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
        Scan(file.root!, 0);
        Done();
        return _done.Task;
    }

    /// <summary>
    /// Starts a load for everything <paramref name="tree"/> names that was not seen before: each template as soon as
    /// a file placing it is read (its own names then in turn), so no template waits for others of its nesting level.
    /// </summary>
    private void Scan(YamlNode tree, int depth)
    {
        var paths = new List<string>();
        var types = new List<string>();
        var templates = new List<string>();
        CollectNames(tree, paths, types, templates);
        foreach (var t in templates)
        {
            // As deep as a build follows them (deeper is reported there).
            if (depth >= MaxTemplateDepth || !FirstSight("template:" + t)) continue;
            Spawn(() =>
            {
                if (TemplateCache.Get(t) is { root: { } root }) Scan(root, depth + 1);
            });
        }
        foreach (var s in paths)
        {
            if (!FirstSight(s)) continue;
            // Resolved without a log line: most strings of a scene are not paths at all.
            if (!ContentPaths.TryResolve(_root, s, out var full)) continue;
            if (s.EndsWith(".controller.yaml", StringComparison.OrdinalIgnoreCase))
            {
                if (_animation && File.Exists(full))
                    Spawn(() =>
                    {
                        if (AnimationContent.LoadController(s) is { } controller) CurveBinder.Precompile(controller);
                    });
            }
            else if (_images && (full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? File.Exists(full) : File.Exists(full + ".png")))
                Spawn(() =>
                {
                    var sprites = Resources.LoadSprites(s);
                    lock (_held)
                        if (!_released) _held.Add(sprites);
                });
        }
        // The component types last: the images and controllers above take longest.
        foreach (var name in types)
            if (FirstSight("type:" + name)) Spawn(() => Reflect(name));
    }

    private bool FirstSight(string key)
    {
        lock (_seen) return _seen.Add(key);
    }

    // Work under way, counted: the read-ahead is done when the last piece is (one piece may start others).
    private void Spawn(Action work)
    {
        Interlocked.Increment(ref _pending);
        Run(() =>
        {
            try { work(); }
            catch (Exception ex)
            {
                // Reported where it happened: the build may be long done (it then read what was missing itself).
                Log.Exception(ex);
            }
            finally { Done(); }
        });
    }

    private void Done()
    {
        if (Interlocked.Decrement(ref _pending) == 0) _done.TrySetResult();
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

    /// <summary>Every scalar of the tree that could be a content path (a folder and a name), the component types and the templates it names.</summary>
    private static void CollectNames(YamlNode node, List<string> paths, List<string> types, List<string> templates)
    {
        switch (node)
        {
            case YamlScalarNode { Value: { Length: > 2 } v } when v.IndexOf('/') > 0:
                paths.Add(v);
                break;
            case YamlMappingNode map:
                foreach (var kv in map.Children)
                {
                    if (kv.Key is YamlScalarNode { Value: "type" or "template" } key && kv.Value is YamlScalarNode { Value: { Length: > 0 } v })
                        (key.Value == "type" ? types : templates).Add(v);
                    else CollectNames(kv.Value, paths, types, templates);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var c in seq.Children) CollectNames(c, paths, types, templates);
                break;
        }
    }
}
