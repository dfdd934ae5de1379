namespace Burrow.Engine;

/// <summary>
/// The one way to raise a plain event. The game's static events outlive scenes and are never unsubscribed:
/// a raise skips handlers whose target is a destroyed engine object and takes them off the event afterwards, so it never
/// reaches a dead object, and one handler's exception (logged) never stops the others. A raise allocates nothing: the
/// invocation list is walked in place, and the event is rebuilt only when a dead handler was found.
/// Declare events with an empty handler (<c>= delegate { };</c>) and raise them with <c>Events.Raise(ref field, sender)</c>.
/// </summary>
public static class Events
{
    public static void Raise(ref EventHandler? handler, object? sender) =>
        RaiseAll(ref handler, sender, static (d, s) => { d(s, EventArgs.Empty); return true; });

    /// <summary>The same for an <see cref="Action"/> event.</summary>
    public static void Raise(ref Action? handler) =>
        RaiseAll(ref handler, 0, static (d, _) => { d(); return true; });

    /// <summary>The same for an <see cref="Action{T}"/> event.</summary>
    public static void Raise<T>(ref Action<T>? handler, T arg) =>
        RaiseAll(ref handler, arg, static (d, a) => { d(a); return true; });

    /// <summary>
    /// Calls every live handler of <paramref name="handler"/> through <paramref name="call"/> (a static lambda, so that
    /// nothing is allocated) and drops the dead ones. True unless some handler's call returned false (a handler that
    /// throws is logged and counts as true): the answer of a vote such as a quit request.
    /// </summary>
    public static bool RaiseAll<TDelegate, TState>(ref TDelegate? handler, TState state, Func<TDelegate, TState, bool> call)
        where TDelegate : Delegate
    {
        var h = handler;
        if (h is null) return true;
        bool all = true, dead = false;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            if (IsDead(d))
            {
                dead = true;
                continue;
            }
            try
            {
                if (!call(d, state)) all = false;
            }
            catch (Exception ex) { Log.Exception(ex, d.Target as EngineObject); }
        }
        if (dead) DropDead(ref handler, h);
        return all;
    }

    private static bool IsDead(Delegate d) => d.Target is EngineObject eo && eo.isDestroyed;

    // Removes each dead handler from the event as it is now: handlers added during the raise stay.
    private static void DropDead<TDelegate>(ref TDelegate? handler, TDelegate raised) where TDelegate : Delegate
    {
        foreach (var d in Delegate.EnumerateInvocationList(raised))
            if (IsDead(d)) handler = (TDelegate?)Delegate.Remove(handler, d);
    }
}
