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
        full = candidate;
        return true;
    }

    private static bool IsInside(string rootFull, string candidate) =>
        candidate.Length > rootFull.Length
        && candidate.StartsWith(rootFull, StringComparison.Ordinal)
        && candidate[rootFull.Length] == Path.DirectorySeparatorChar;
}
