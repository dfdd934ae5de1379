using System.Reflection;

namespace Burrow.Engine;

/// <summary>
/// Where animators find their controllers, clips, sprites and state behaviour classes. The seams are replaceable so
/// that the resource system, packaged content or tests can stand in for the file system.
/// </summary>
public static class AnimationContent
{
    private static readonly Dictionary<string, AnimatorController?> Controllers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimationClip?> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> BehaviourTypes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly LoadOnce<string> ControllerReads = new(StringComparer.Ordinal);
    /// <summary>Reads a content file's text by its content path; null when missing. Default: the file under <see cref="ContentPaths.root"/>.</summary>
    public static Func<string, string?>? textReader { get; set; }

    /// <summary>Finds a sprite by resource path and sub-asset index (-1: the whole) for sprite swaps; null asks the scene loader's resources.</summary>
    public static Func<string, int, Sprite?>? spriteResolver { get; set; }

    /// <summary>Makes <paramref name="controller"/> the one loaded for <paramref name="path"/> (code-built controllers, tests).</summary>
    public static void Register(string path, AnimatorController controller)
    {
        lock (Gate) Controllers[Normalize(path)] = controller;
    }

    public static void RegisterClip(string path, AnimationClip clip)
    {
        lock (Gate) Clips[Normalize(path)] = clip;
    }

    /// <summary>Forgets loaded files (after content changed on disk).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Controllers.Clear();
            Clips.Clear();
        }
    }

    /// <summary>The controller at a content path, loaded once; null (logged) when missing or unreadable.</summary>
    public static AnimatorController? LoadController(string path)
    {
        var key = Normalize(path);
        lock (Gate)
            if (Controllers.TryGetValue(key, out var cached)) return cached;
        return ReadControllerOnce(key);
    }

    // A scene's read-ahead parses controllers on worker threads: one asked for while it is being parsed is waited
    // for, so every animator of it shares one controller.
    private static AnimatorController? ReadControllerOnce(string key) => ControllerReads.Run(key, () =>
    {
        lock (Gate)
            if (Controllers.TryGetValue(key, out var done)) return done;
        var text = ReadText(key);
        AnimatorController? c = null;
        if (text is null) Log.Error("animator controller \"" + key + "\" not found under the content folder");
        else c = AnimationYaml.ReadController(text, key);
        lock (Gate) Controllers[key] = c;
        return c;
    });

    /// <summary>The clip at a content path, loaded once; null (logged) when missing.</summary>
    public static AnimationClip? LoadClip(string path, string from)
    {
        var key = Normalize(path);
        lock (Gate)
            if (Clips.TryGetValue(key, out var cached)) return cached;
        var text = ReadText(key);
        AnimationClip? clip = null;
        if (text is null) Log.Error(from + ": animation clip \"" + key + "\" not found under the content folder");
        else clip = AnimationYaml.ReadClipDocument(text, key);
        lock (Gate) Clips[key] = clip;
        return clip;
    }

    public static Sprite? ResolveSprite(string path, int index = -1) =>
        spriteResolver is not null ? spriteResolver(path, index) : SceneLoader.resources.Resolve(path, index, typeof(Sprite)) as Sprite;

    /// <summary>A state behaviour class by simple or full name, from any loaded assembly.</summary>
    public static Type? FindBehaviourType(string name)
    {
        lock (Gate)
            if (BehaviourTypes.TryGetValue(name, out var known)) return known;
        Type? found = null;
        var engine = typeof(StateBehaviour).Assembly;
        string engineName = engine.GetName().Name!;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // A behaviour derives from the engine's class, so only the engine and what builds on it can hold one:
            // the runtime's own assemblies (thousands of types) are never listed.
            if (asm.IsDynamic || (asm != engine && !Array.Exists(asm.GetReferencedAssemblies(), n => n.Name == engineName))) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = [.. ex.Types.Where(t => t is not null).Select(t => t!)]; }
            foreach (var t in types)
                if ((t.Name == name || t.FullName == name) && typeof(StateBehaviour).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    found = t;
                    break;
                }
            if (found is not null) break;
        }
        // Only hits are kept: an assembly loaded later may still bring the class.
        if (found is not null)
            lock (Gate) BehaviourTypes[name] = found;
        return found;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string? ReadText(string path)
    {
        if (textReader is not null) return textReader(path);
        var file = ContentPaths.Resolve(path, "animation file");
        return file is not null && File.Exists(file) ? File.ReadAllText(file) : null;
    }
}
