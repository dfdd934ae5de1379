namespace Burrow.Engine;

/// <summary>
/// Finds the game's <c>content/</c> folder and turns resource paths into files inside it.
/// The root is, in order: <see cref="root"/> when set, the <c>BURROW_CONTENT</c> environment variable, else the first
/// <c>content</c> folder found walking up from the working directory, then from the executable's folder.
/// A path that would leave the root (through <c>..</c> or by being absolute) is refused.
/// </summary>
public static class ContentPaths
{
    public const string FolderName = "content";
    public const string RootVariable = "BURROW_CONTENT";

    private static string? _override;
    private static string? _found;

    /// <summary>The content root in use; setting it (tests, tools) wins over the environment; null goes back to finding it.</summary>
    public static string? root
    {
        get => _override ?? FromEnvironment() ?? (_found ??= Find());
        set => _override = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The content root, or an exception saying where it was looked for.</summary>
    public static string RequireRoot() =>
        root ?? throw new DirectoryNotFoundException("no content folder: set " + RootVariable + " or run from inside the repository");

    private static string? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(RootVariable);
        return string.IsNullOrWhiteSpace(v) ? null : Path.GetFullPath(v);
    }

    private static string? Find()
    {
        return WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory);
    }

    private static string? WalkUp(string? start)
    {
        for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under the content root, or null (with a logged error) when the path
    /// is empty, rooted, or would leave the content folder. Separators may be '/' or '\'.
    /// </summary>
    public static string? Resolve(string? relative, string what = "resource")
    {
        var r = root;
        if (r is null)
        {
            Log.Error(what + " \"" + relative + "\": no content folder found (set " + RootVariable + ")");
            return null;
        }
        return Resolve(r, relative, what);
    }

    /// <summary>As <see cref="Resolve(string?, string)"/>, under an explicit root.</summary>
    public static string? Resolve(string contentRoot, string? relative, string what)
    {
        if (!TryResolve(contentRoot, relative, out var full))
        {
            Log.Error(what + " \"" + relative + "\" is refused: it would leave the content folder");
            return null;
        }
        return full;
    }

    /// <summary>Resolves without logging; false when the path would leave <paramref name="contentRoot"/>.</summary>
    public static bool TryResolve(string contentRoot, string? relative, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(relative) || relative.IndexOf('\0') >= 0) return false;
        var rel = relative.Replace('\\', '/');
        if (rel.StartsWith('/') || Path.IsPathRooted(rel) || (rel.Length > 1 && rel[1] == ':')) return false;
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        var candidate = Path.GetFullPath(Path.Combine(rootFull, rel));
        if (!IsInside(rootFull, candidate)) return false;
        // A link inside the folder may point anywhere: what counts is where it leads.
        var real = RealPath(candidate);
        if (real is null || !IsInside(RealRoot(rootFull), real)) return false;
        full = candidate;
        return true;
    }

    /// <summary>
    /// True when the file or folder at <paramref name="fullPath"/> (links followed) lies inside the content root; for a
    /// path made from one that resolved (an extension added, a sidecar file beside it).
    /// </summary>
    public static bool Contains(string fullPath)
    {
        if (root is not { } r) return false;
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(r));
        var real = RealPath(Path.GetFullPath(fullPath));
        return real is not null && IsInside(RealRoot(rootFull), real);
    }

    private sealed record RootLink(string root, string real);
    private static RootLink? _realRoot; // one reference, so a read on another thread never sees half of it

    /// <summary>Where the root itself leads (links followed), worked out once per root: every resolve compares against it.</summary>
    private static string RealRoot(string rootFull)
    {
        var known = _realRoot;
        if (known is not null && known.root == rootFull) return known.real;
        var real = RealPath(rootFull) ?? rootFull;
        _realRoot = new RootLink(rootFull, real);
        return real;
    }

    /// <summary>
    /// <paramref name="path"/> with every symbolic link on the way followed (missing parts kept as written); null for a
    /// loop of links.
    /// </summary>
    private static string? RealPath(string path)
    {
        var root = Path.GetPathRoot(path) ?? "/";
        var parts = path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var pending = new Stack<string>();
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? root; continue; }
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            string? target = null;
            try { target = info.LinkTarget; }
            catch (IOException) { }
            if (target is null) { current = next; continue; }
            if (++links > 40) return null;
            // The target's own parts are walked too: it may go through further links.
            var absolute = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            var tRoot = Path.GetPathRoot(absolute) ?? root;
            var tParts = absolute[tRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = tParts.Length - 1; i >= 0; i--) pending.Push(tParts[i]);
            current = tRoot;
        }
        return Path.TrimEndingDirectorySeparator(current);
    }

    private static bool IsInside(string rootFull, string candidate) =>
        candidate.Length > rootFull.Length
        && candidate.StartsWith(rootFull, StringComparison.Ordinal)
        && candidate[rootFull.Length] == Path.DirectorySeparatorChar;
}
