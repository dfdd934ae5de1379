/*
 * Reflects over a component class to find which callbacks it overrides, and reads its execution
 * order. For looks the type up in a shared concurrent cache and runs Build on a miss. Build sets
 * one flag per overridden method, which Has then tests.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Burrow.Engine;

[Flags]
internal enum Callbacks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    FirstFrame = 1 << 3,
    Frame = 1 << 4,
    PhysicsStep = 1 << 5,
    LateFrame = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
    ContactBegin = 1 << 10,
    ContactStay = 1 << 11,
    ContactEnd = 1 << 12,
    Visible = 1 << 13,
    Invisible = 1 << 14,
    ApplicationFocus = 1 << 15,
    ApplicationPause = 1 << 16,
    ApplicationQuit = 1 << 17,
    Destroyed = 1 << 18,
}

/// <summary>Which lifecycle methods a component class overrides, found once per type.</summary>
internal sealed class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleInfo> Cache = new();

    public Callbacks callbacks;
    public int order;

    /// <summary>
    /// True when any one of the flags in c is set, not only when all are.
    /// </summary>
    public bool Has(Callbacks c) => (callbacks & c) != 0;

    public static LifecycleInfo For(Type t) => Cache.GetOrAdd(t, Build);

    private static LifecycleInfo Build(Type t)
    {
        var info = new LifecycleInfo { order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0 };
        // The type's methods are listed once (a list per callback made a scene's first load reflect for tens of ms).
        var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (Callbacks c in Enum.GetValues<Callbacks>())
        {
            if (c == Callbacks.None) continue;
            // Member names of Callbacks are therefore binding: Frame matches only a method named
            // OnFrame.
            var name = "On" + c;
            foreach (var m in methods)
            {
                // The base definition must be Component's own, so a same-named method that hides
                // it or adds an overload doesn't count.
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
                if (m.DeclaringType != typeof(Component)) info.callbacks |= c;
            }
        }
        return info;
    }
}
