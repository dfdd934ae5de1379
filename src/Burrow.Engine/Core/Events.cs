namespace Burrow.Engine;

/// <summary>
/// Raising plain events safely. The game's static events outlive scenes and are never unsubscribed:
/// <see cref="Raise"/> drops handlers whose target is a destroyed engine object before calling the rest,
/// so a raise never reaches a dead object, and one handler's exception (logged) never stops the others.
/// </summary>
public static class Events
{
    public static void Raise(ref EventHandler? handler, object? sender)
    {
        var h = handler;
        if (h is null) return;
        foreach (var d in h.GetInvocationList())
        {
            if (d.Target is EngineObject eo && eo.isDestroyed)
            {
                handler -= (EventHandler)d;
                continue;
            }
            try { ((EventHandler)d)(sender, EventArgs.Empty); }
            catch (Exception ex) { Log.Exception(ex, d.Target as EngineObject); }
        }
    }

    /// <summary>The same for an <see cref="Action"/> event.</summary>
    public static void Raise(ref Action? handler)
    {
        var h = handler;
        if (h is null) return;
        foreach (var d in h.GetInvocationList())
        {
            if (d.Target is EngineObject eo && eo.isDestroyed)
            {
                handler -= (Action)d;
                continue;
            }
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, d.Target as EngineObject); }
        }
    }
}
