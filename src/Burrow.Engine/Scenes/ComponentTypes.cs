using System.Reflection;

namespace Burrow.Engine;

/// <summary>
/// Finds component types by their short class name ("PlatformerCharacter2D") across the loaded assemblies that
/// build on the engine (engine, game, tests). A short name that two types share needs the full name.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();

    private sealed record Index(Dictionary<string, List<Type>> byShort, Dictionary<string, Type> byFull);

    // Replaced whole and never changed after, so lookups read it without the lock (a scene's read-ahead looks types
    // up on many workers at once).
    private static volatile Index? _index;
    private static volatile bool _dirty = true;
    // Assemblies never unload: each is listed once, when it is first seen.
    private static readonly HashSet<Assembly> Listed = [];
    private static bool _hooked;

    /// <summary>The component type named <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string name, out string problem)
    {
        problem = "";
        var index = _index;
        if (index is null || _dirty)
            lock (Gate)
            {
                Scan();
                index = _index!;
            }
        if (index.byFull.TryGetValue(name, out var full)) return full;
        if (index.byShort.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = "component type '" + name + "' is ambiguous: use one of " + string.Join(", ", list.Select(t => t.FullName));
            return null;
        }
        problem = "unknown component type '" + name + "'";
        return null;
    }

    private static void Scan()
    {
        if (!_hooked)
        {
            _hooked = true;
            // Only an assembly that builds on the engine can bring components: the runtime's own libraries load all
            // through a start, and each would otherwise have the next lookup list every type again.
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            {
                if (BuildsOnEngine(e.LoadedAssembly)) lock (Gate) _dirty = true;
            };
            // The game's assembly may not be loaded yet when a test or a tool loads a scene first.
            try { Assembly.Load("Burrow.Game"); } catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        if (!_dirty && _index is not null) return;
        _dirty = false;
        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        if (_index is { } old)
        {
            foreach (var (k, v) in old.byShort) byShort[k] = [.. v];
            foreach (var (k, v) in old.byFull) byFull[k] = v;
        }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Listed.Contains(asm) || !BuildsOnEngine(asm)) continue;
            Listed.Add(asm);
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = [.. ex.Types.Where(t => t is not null)!]; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!byShort.TryGetValue(t.Name, out var list)) byShort[t.Name] = list = [];
                if (!list.Contains(t)) list.Add(t);
                byFull[t.FullName!.Replace('+', '.')] = t;
                byFull[t.FullName!] = t;
            }
        }
        _index = new Index(byShort, byFull);
    }

    private static bool BuildsOnEngine(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        string name = engine.GetName().Name!;
        return Array.Exists(asm.GetReferencedAssemblies(), n => n.Name == name);
    }
}
