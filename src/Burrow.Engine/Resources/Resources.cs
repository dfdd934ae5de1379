using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Loads what lives under <c>content/</c> by resource path: "ARTASSETS/numbers" is <c>content/ARTASSETS/numbers.png</c>
/// (an extension may be given). A missing resource gives null (or no sprites); a damaged one is logged; a path that
/// would leave the content folder is refused with a log line. Loads are shared while something still holds them.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, WeakReference<object>> Cache = new(StringComparer.Ordinal);
    // A scene's read-ahead decodes images on worker threads while its build runs: an image asked for while it is
    // being decoded is waited for, not decoded twice.
    private static readonly LoadOnce<string> Loads = new(StringComparer.Ordinal);
    private static readonly string[] ImageExtensions = [".png"];
    private static readonly string[] TextExtensions = [".txt", ".yaml", ".yml", ".json", ".csv"];
    private static readonly string[] YamlExtensions = [".yaml", ".yml"];

    /// <summary>The image at <paramref name="path"/> as a texture, or null.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        var file = Find(path, ImageExtensions, "image");
        if (file is null) return null;
        return CachedTexture(file) ?? DecodeOnce(path, file);
    }

    // Its own method: a cached image is returned without making the load's closure.
    private static Texture2D? DecodeOnce(string path, string file)
    {
        return Loads.Run(file, () =>
        {
            if (CachedTexture(file) is { } done) return done;
            try
            {
                var tex = Png.Load(file);
                Remember(file, tex);
                return tex;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error("image \"" + path + "\" could not be loaded: " + ex.Message);
                return null;
            }
        });
    }

    private static Texture2D? CachedTexture(string file) => Cached(file) is Texture2D t && !t.isUnloaded ? t : null;

    private static Sprite[]? CachedSprites(string key) => Cached(key) is Sprite[] s && s.Length > 0 && !s[0].texture.isUnloaded ? s : null;

    /// <summary>All sprites of the sheet at <paramref name="path"/> in index order; empty when there is none.</summary>
    public static Sprite[] LoadSprites(string path)
    {
        var file = Find(path, ImageExtensions, "sprite sheet");
        if (file is null) return [];
        string key = file + "#sprites";
        return CachedSprites(key) ?? CutOnce(path, file, key);
    }

    private static Sprite[] CutOnce(string path, string file, string key) => Loads.Run(key, () => CachedSprites(key) ?? CutSprites(path, file, key));

    private static Sprite[] CutSprites(string path, string file, string key)
    {
        var tex = LoadTexture(path);
        if (tex is null) return [];
        var sidecar = SpriteSheet.SidecarPath(file);
        string? text = null;
        try
        {
            if (File.Exists(sidecar))
            {
                if (ContentPaths.Contains(sidecar)) text = File.ReadAllText(sidecar, Encoding.UTF8);
                else Log.Error("sprite sheet \"" + path + "\": " + Path.GetFileName(sidecar) + " is refused: it would leave the content folder");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("sprite sheet \"" + path + "\": cannot read " + Path.GetFileName(sidecar) + " (" + ex.Message + ")");
        }
        var sprites = SpriteSheet.Cut(tex, text, RelativeName(sidecar));
        Remember(key, sprites);
        return sprites;
    }

    /// <summary>The first sprite of the sheet at <paramref name="path"/>, or null.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var all = LoadSprites(path);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The text file at <paramref name="path"/> (".txt", ".yaml" and the like may be left off), or null.</summary>
    public static string? LoadText(string path)
    {
        var file = Find(path, TextExtensions, "text");
        if (file is null) return null;
        try { return File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("text \"" + path + "\" could not be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>The YAML file at <paramref name="path"/> parsed into nodes that keep their line numbers, or null.</summary>
    public static YamlStream? LoadYaml(string path)
    {
        var file = Find(path, YamlExtensions, "YAML");
        if (file is null) return null;
        string text;
        try { text = File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("YAML \"" + path + "\" could not be read: " + ex.Message);
            return null;
        }
        if (YamlText.TryLoad(text, out var stream, out int line, out string message)) return stream;
        Log.Error(RelativeName(file) + ":" + line.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + message);
        return null;
    }

    /// <summary>Loads by the type asked for: <see cref="Texture2D"/>, <see cref="Sprite"/>, <see cref="Sprite"/>[], string or <see cref="YamlStream"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? o = typeof(T) == typeof(Texture2D) ? LoadTexture(path)
            : typeof(T) == typeof(Sprite) ? LoadSprite(path)
            : typeof(T) == typeof(Sprite[]) ? LoadSprites(path)
            : typeof(T) == typeof(string) ? LoadText(path)
            : typeof(T) == typeof(YamlStream) ? LoadYaml(path)
            : throw new NotSupportedException("resources of type " + typeof(T).Name + " cannot be loaded");
        return o as T;
    }

    /// <summary>
    /// Forgets every loaded resource that nothing references any more; the next load reads it again. Returns how many
    /// were dropped now. What nothing holds is found by a full collection started in the background: the frame goes on
    /// while it runs (a blocking one stalled a loaded game for a frame or two, at the menu's start and at every pause),
    /// and what it finds leaves the cache at the next call or when its path is loaded again.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        // The first release ends a start's hold on collections: from here on the collector works as usual.
        StartCollections.End();
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        List<string>? dead = null;
        lock (Cache)
        {
            foreach (var (k, w) in Cache)
                if (!w.TryGetTarget(out _)) (dead ??= []).Add(k);
            if (dead is null) return 0;
            foreach (var k in dead) Cache.Remove(k);
        }
        return dead.Count;
    }

    /// <summary>Forgets every cached load (tests switching content roots).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
        lock (Found) Found.Clear();
    }

    // Resource paths already found, by content root, path and kind: a scene names the same sheet hundreds of times,
    // and following every link on the way is a dozen file-system calls each time.
    private static readonly Dictionary<(string root, string path, string[] extensions), string> Found = new();

    /// <summary>The file behind a resource path: as given if it exists, else with the first extension that exists.</summary>
    private static string? Find(string path, string[] extensions, string what)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = (ContentPaths.root ?? "", path, extensions);
        lock (Found)
        {
            if (Found.TryGetValue(key, out var known) && File.Exists(known)) return known;
        }
        var file = FindUncached(path, extensions, what);
        if (file is not null) lock (Found) Found[key] = file;
        return file;
    }

    private static string? FindUncached(string path, string[] extensions, string what)
    {
        var full = ContentPaths.Resolve(path, what);
        if (full is null) return null;
        if (File.Exists(full) && Path.HasExtension(full)) return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext))
            {
                // The name with its extension may be a link of its own.
                if (ContentPaths.Contains(full + ext)) return full + ext;
                Log.Error(what + " \"" + path + ext + "\" is refused: it would leave the content folder");
                return null;
            }
        return null;
    }

    // Scene loads read images ahead on worker threads: every use of the cache holds its lock.
    private static object? Cached(string key)
    {
        lock (Cache) return Cache.TryGetValue(key, out var w) && w.TryGetTarget(out var o) ? o : null;
    }

    private static void Remember(string key, object value)
    {
        lock (Cache) Cache[key] = new WeakReference<object>(value);
    }

    private static string RelativeName(string file)
    {
        var root = ContentPaths.root;
        return root is null ? Path.GetFileName(file) : Path.GetRelativePath(root, file).Replace('\\', '/');
    }
}
