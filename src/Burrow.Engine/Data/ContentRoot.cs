using System.Diagnostics.CodeAnalysis;

namespace Burrow.Engine;

/// <summary>
/// The <c>content/</c> folder: scenes, templates, the project file and everything else the game reads as data.
/// Found by walking up from the executable's folder, then from the working folder, so tests and
/// <c>dotnet run</c> both find the repository's copy; the <c>BURROW_CONTENT</c> environment variable or
/// <see cref="path"/> set by code takes precedence.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "BURROW_CONTENT";

    private static string? _path;
    private static readonly object Gate = new();

    /// <summary>The full path of the content folder ("" when none was found). Setting null finds it again.</summary>
    [AllowNull]
    public static string path
    {
        get
        {
            lock (Gate) return _path ??= Find();
        }
        set
        {
            lock (Gate) _path = value is null ? null : Path.GetFullPath(value);
        }
    }

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var found = WalkUp(start);
            if (found is not null) return found;
        }
        return "";
    }

    private static string? WalkUp(string start)
    {
        string? fallback = null;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (!Directory.Exists(candidate)) continue;
            // A content folder with the project file is the real one; a bare one only if nothing better is above.
            if (File.Exists(Path.Combine(candidate, "project.yaml"))) return candidate;
            fallback ??= candidate;
        }
        return fallback;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside the content folder. Absolute paths and paths that
    /// would leave the folder are refused with a log line.
    /// </summary>
    public static bool TryResolve(string relative, out string full)
    {
        full = "";
        var root = path;
        if (root.Length == 0)
        {
            Log.Error("No content folder found (set " + EnvironmentVariable + "): can't read '" + relative + "'");
            return false;
        }
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
        {
            Log.Error("Refused content path '" + relative + "': it must be a relative path inside content/");
            return false;
        }
        var combined = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!combined.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            Log.Error("Refused content path '" + relative + "': it leaves content/");
            return false;
        }
        full = combined;
        return true;
    }

    /// <summary>How a content file is named in messages: "content/scenes/x.yaml".</summary>
    public static string Label(string relative) => "content/" + relative.Replace('\\', '/').TrimStart('/');
}
