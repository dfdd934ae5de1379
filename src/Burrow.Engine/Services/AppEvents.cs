namespace Burrow.Engine;

/// <summary>Application-wide notices from the platform: low memory and the request to quit.</summary>
public static class AppEvents
{
    /// <summary>The system is short of memory. The desktop never raises it; tests do, through <see cref="RaiseLowMemory"/>.</summary>
    public static event Action? lowMemory;

    /// <summary>
    /// Asked when the player closes the window. A handler returning false cancels this request (the window stays open and
    /// the game goes on); the next request asks again.
    /// </summary>
    public static event Func<bool>? quitRequested;

    public static void RaiseLowMemory() => Events.Raise(ref lowMemory);

    /// <summary>The host calls this when the window is asked to close; true: go ahead and quit.</summary>
    public static bool RequestQuit()
    {
        bool allow = Events.RaiseAll(ref quitRequested, 0, static (d, _) => d());
        if (!allow) Log.Message("Quit request cancelled");
        return allow;
    }

    internal static void Reset()
    {
        lowMemory = null;
        quitRequested = null;
    }
}
