using System.Reflection;

namespace Burrow.Game.Core;

/// <summary>Copying a component's settings onto another of the same type (used when a terrain is split in two).</summary>
public static class MyExtensions
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies every setting that <paramref name="other"/>'s exact type declares itself (properties, then fields) onto
    /// <paramref name="component"/>; null, and nothing copied, when the two are not of exactly the same type.
    /// </summary>
    public static T? GetCopyOf<T>(this Component component, T other) where T : Component
    {
        var type = component.GetType();
        if (other is null || type != other.GetType()) return null;
        foreach (var p in type.GetProperties(Declared))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0) continue;
            try { p.SetValue(component, p.GetValue(other)); }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or MethodAccessException or InvalidOperationException)
            {
                // A property that refuses is left as it is; the rest still copy.
            }
        }
        foreach (var f in type.GetFields(Declared))
        {
            try { f.SetValue(component, f.GetValue(other)); }
            catch (FieldAccessException) { }
        }
        return component as T;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> to <paramref name="go"/> with <paramref name="toAdd"/>'s settings.</summary>
    public static T? AddComponent<T>(this GameObject go, T toAdd) where T : Component =>
        go.AddComponent(typeof(T)).GetCopyOf(toAdd);
}
