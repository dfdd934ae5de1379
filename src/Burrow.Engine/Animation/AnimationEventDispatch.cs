using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Burrow.Engine;

/// <summary>Calls an animation event's method on a component, through a delegate compiled once per (type, method, argument kind).</summary>
internal static class AnimationEventDispatch
{
    private delegate void Invoker(object target, AnimationEvent e, EngineObject? reference);

    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgKind), Invoker?> Cache = new();
    // Delegates asked for ahead, made on a worker one after another.
    private static readonly ConcurrentQueue<(Type, string, AnimationEventArgKind)> Ahead = new();
    private static int _aheadRunning;

    /// <summary>
    /// Makes, on a worker, the delegates <paramref name="e"/> will need on the components of <paramref name="go"/> (an
    /// animator binding its clips calls it), so the event's first firing in play finds them made. One not made yet when
    /// the event fires is made then, as without this.
    /// </summary>
    public static void PrepareAhead(GameObject go, AnimationEvent e)
    {
        var list = go.components;
        bool queued = false;
        for (int i = 0; i < list.Count; i++)
        {
            var key = (list[i].GetType(), e.function, e.argKind);
            if (Cache.ContainsKey(key)) continue;
            Ahead.Enqueue(key);
            queued = true;
        }
        if (queued && Interlocked.Exchange(ref _aheadRunning, 1) == 0) Task.Run(MakeAhead);
    }

    private static void MakeAhead()
    {
        while (true)
        {
            while (Ahead.TryDequeue(out var key))
            {
                // A failure here is met again, and reported, where the event fires.
                try { Cache.GetOrAdd(key, static k => Build(k.Item1, k.Item2, k.Item3)); }
                catch (Exception) { }
            }
            Volatile.Write(ref _aheadRunning, 0);
            if (Ahead.IsEmpty || Interlocked.Exchange(ref _aheadRunning, 1) != 0) return;
        }
    }

    /// <summary>Sends <paramref name="e"/> to every component of <paramref name="go"/> with a public method of that name; false when none had one.</summary>
    public static bool Send(GameObject go, AnimationEvent e, EngineObject? reference)
    {
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDestroyed) continue;
            var invoke = Cache.GetOrAdd((c.GetType(), e.function, e.argKind), static k => Build(k.Item1, k.Item2, k.Item3));
            if (invoke is null) continue;
            any = true;
            try { invoke(c, e, reference); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, c); }
            catch (Exception ex) { Log.Exception(ex, c); }
            if (go.isDestroyed) break;
        }
        return any;
    }

    private static bool Supported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);

    private static bool Matches(Type t, AnimationEventArgKind kind) => kind switch
    {
        AnimationEventArgKind.Int => t == typeof(int),
        AnimationEventArgKind.Float => t == typeof(float),
        AnimationEventArgKind.String => t == typeof(string),
        AnimationEventArgKind.Bool => t == typeof(bool),
        AnimationEventArgKind.Object => !t.IsValueType && t != typeof(string),
        _ => false,
    };

    private static Invoker? Build(Type type, string name, AnimationEventArgKind kind)
    {
        MethodInfo? exact = null, none = null, other = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && Supported(ps[0].ParameterType))
            {
                if (Matches(ps[0].ParameterType, kind)) exact ??= m;
                else other ??= m;
            }
        }
        // The argument's own kind first; a method without parameters ignores the argument; otherwise the
        // parameter's own kind is read from the event (its default when the event set none).
        var method = exact ?? none ?? other;
        if (method is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        var reference = Expression.Parameter(typeof(EngineObject), "reference");
        var instance = Expression.Convert(target, type);
        Expression call;
        var ps2 = method.GetParameters();
        if (ps2.Length == 0) call = Expression.Call(instance, method);
        else
        {
            var pt = ps2[0].ParameterType;
            Expression arg =
                pt == typeof(int) ? Expression.Field(ev, nameof(AnimationEvent.intParameter)) :
                pt == typeof(float) ? Expression.Field(ev, nameof(AnimationEvent.floatParameter)) :
                pt == typeof(string) ? Expression.Field(ev, nameof(AnimationEvent.stringParameter)) :
                pt == typeof(bool) ? Expression.Field(ev, nameof(AnimationEvent.boolParameter)) :
                Expression.TypeAs(reference, pt);
            call = Expression.Call(instance, method, arg);
        }
        return Expression.Lambda<Invoker>(call, target, ev, reference).Compile();
    }
}
