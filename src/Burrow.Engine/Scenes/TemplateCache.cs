using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>Parsed template files by full path, read again when the file changed on disk.</summary>
internal static class TemplateCache
{
    private static readonly Dictionary<string, (DateTime stamp, DataFile file)> Files = new(StringComparer.Ordinal);
    private static readonly LoadOnce<string> Parses = new(StringComparer.Ordinal);

    public static DataFile? Get(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var rel = path.Replace('\\', '/');
        if (!rel.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !rel.EndsWith(".yml", StringComparison.OrdinalIgnoreCase)) rel += ".yaml";
        if (!ContentFiles.TryResolve(rel, out var full)) return null;
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return Cached(full, stamp) ?? ParseOnce(rel, full, stamp);
    }

    private static DataFile? Cached(string full, DateTime stamp)
    {
        lock (Files) return Files.TryGetValue(full, out var hit) && hit.stamp == stamp ? hit.file : null;
    }

    // A template being read ahead on a worker while the build reaches it is waited for, not parsed twice.
    private static DataFile? ParseOnce(string rel, string full, DateTime stamp) => Parses.Run(full, () =>
    {
        if (Cached(full, stamp) is { } done) return done;
        if (!File.Exists(full)) return null;
        var file = DataFile.Load(rel);
        if (file is null || !file.parsed || file.root is null) return null;
        lock (Files) Files[full] = (stamp, file);
        return file;
    });

    /// <summary>
    /// Reads every template that <paramref name="file"/> places (and those they place), so a later build reads no file;
    /// a template placed many times is looked at once.
    /// </summary>
    public static void Preload(DataFile file)
    {
        if (file.root is null) return;
        var level = new List<string>();
        Collect(file.root, level);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int depth = 0; depth <= 8 && level.Count > 0; depth++)
        {
            var todo = new List<string>();
            foreach (var path in level)
                if (seen.Add(path)) todo.Add(path);
            level = [];
            foreach (var path in todo)
                if (Get(path) is { root: { } root }) Collect(root, level);
        }
    }

    private static void Collect(YamlNode node, List<string> found)
    {
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var kv in map.Children)
                {
                    if (DataRead.Text(kv.Key) == "template" && DataRead.Text(kv.Value) is { Length: > 0 } p) found.Add(p);
                    else Collect(kv.Value, found);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var c in seq.Children) Collect(c, found);
                break;
        }
    }
}
