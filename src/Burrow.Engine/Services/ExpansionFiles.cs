namespace Burrow.Engine;

/// <summary>
/// The Android expansion-file downloader. The desktop build carries all its data, so there is never an expansion file:
/// every path is empty and a fetch only logs.
/// </summary>
public static class ExpansionFiles
{
    public static bool runningOnAndroid => EngineSettings.isAndroid;

    /// <summary>The folder expansion files live in; empty: no external storage.</summary>
    public static string GetExpansionFilePath() => "";

    /// <summary>The main expansion file under <paramref name="expansionPath"/>; empty: missing.</summary>
    public static string GetMainOBBPath(string? expansionPath) => "";

    /// <summary>The patch expansion file under <paramref name="expansionPath"/>; empty: missing.</summary>
    public static string GetPatchOBBPath(string? expansionPath) => "";

    public static int fetchCount { get; private set; }

    public static void FetchOBB()
    {
        fetchCount++;
        Log.Message("Expansion files: nothing to fetch on this platform");
    }

    internal static void Reset() => fetchCount = 0;
}
