namespace Burrow.Engine;

/// <summary>Data files under the content root (<see cref="ContentPaths"/>): resolving with a refusal logged, and the label they are reported under.</summary>
internal static class ContentFiles
{
    /// <summary>The full path of <paramref name="relative"/>; false (logged) when there is no content folder or the path leaves it.</summary>
    public static bool TryResolve(string relative, out string full, string what = "data file")
    {
        var f = ContentPaths.Resolve(relative, what);
        full = f ?? "";
        return f is not null;
    }

    /// <summary>How a content file is named in messages: "content/scenes/x.yaml".</summary>
    public static string Label(string relative) => "content/" + relative.Replace('\\', '/').TrimStart('/');
}
