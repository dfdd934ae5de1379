namespace Burrow.Engine;

/// <summary>
/// The application's quit request. When the window is asked to close, the host asks every <see cref="wantsToQuit"/>
/// handler; one that returns false cancels that request (the window stays open), so a component can refuse a quit once
/// by clearing its own flag as it answers. Code ends the application with <see cref="Quit"/>.
/// </summary>
public static class QuitRequest
{
    /// <summary>Asked before the application quits; return false to cancel.</summary>
    public static event Func<bool>? wantsToQuit;

    /// <summary>Set by <see cref="Quit"/>: the host ends after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    /// <summary>Asks every handler (all of them, even after a refusal); true when none refused.</summary>
    public static bool Confirm()
    {
        var handlers = wantsToQuit;
        if (handlers is null) return true;
        bool allowed = true;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                if (!((Func<bool>)d)()) allowed = false;
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
        return allowed;
    }

    /// <summary>Forgets handlers and a pending quit (a new loop starts clean).</summary>
    public static void Reset()
    {
        wantsToQuit = null;
        quitRequested = false;
    }
}
