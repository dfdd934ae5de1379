namespace Burrow.Game.Core;

/// <summary>
/// Calls into parts of the game that a scene may lack (sound, screens, overlays) go through the callee's singleton.
/// When it is missing the call is skipped and the absence is logged once per process and name, never every frame.
/// </summary>
public static class Missing
{
    private static readonly HashSet<string> Reported = [];

    /// <summary>True when <paramref name="instance"/> is live; otherwise logs "<paramref name="what"/> is missing" once.</summary>
    public static bool Check(EngineObject? instance, string what)
    {
        if (instance != null) return true;
        lock (Reported)
            if (Reported.Add(what)) Log.Warning("'" + what + "' is not in the scene; its calls are skipped");
        return false;
    }

    internal static void ResetStatics()
    {
        lock (Reported) Reported.Clear();
    }
}
