using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Burrow.Engine;

/// <summary>A field or settable property that scene data may fill, found once per type.</summary>
internal sealed class DataMember
{
    public required string name;
    public required Type type;
    public required Func<object, object?> get;
    /// <summary>Holds data of its own: a field, an auto-property, or <c>enabled</c>. Copies take only these; other properties are views of fields.</summary>
    public bool isField;
    /// <summary>Null for a read-only collection, which is filled in place.</summary>
    public Action<object, object?>? set;

    public bool fillInPlace => set is null;
}

/// <summary>
/// The members of a type that data sets by name: public instance fields, public properties with a public setter,
/// and members marked <see cref="SceneFieldAttribute"/>. A read-only field holding a list is filled in place.
/// The bookkeeping of <see cref="Component"/> and <see cref="EngineObject"/> is left out, except <c>enabled</c>.
/// </summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> Cache = new();

    public static Dictionary<string, DataMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, DataMember> Build(Type type)
    {
        var result = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member that hides a base one wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            bool engineBase = t == typeof(Component) || t == typeof(EngineObject);
            foreach (var f in t.GetFields(flags))
            {
                if (engineBase || f.IsLiteral || f.IsStatic || result.ContainsKey(f.Name)) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SceneFieldAttribute), true);
                if (!f.IsPublic && !marked) continue;
                if (f.IsInitOnly)
                {
                    if (!IsList(f.FieldType)) continue;
                    result[f.Name] = new DataMember { name = f.Name, type = f.FieldType, get = f.GetValue, isField = true };
                    continue;
                }
                var field = f;
                result[f.Name] = new DataMember { name = f.Name, type = f.FieldType, get = field.GetValue, set = field.SetValue, isField = true };
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || result.ContainsKey(p.Name)) continue;
                if (engineBase && p.Name != nameof(Component.enabled)) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute), true);
                var getter = p.GetGetMethod(marked);
                var setter = p.GetSetMethod(marked);
                if (getter is null || setter is null) continue;
                var prop = p;
                result[p.Name] = new DataMember { name = p.Name, type = p.PropertyType, get = prop.GetValue, set = prop.SetValue,
                    isField = engineBase || marked || t.GetField("<" + p.Name + ">k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null };
            }
        }
        return result;
    }

    public static bool IsList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) || (!t.IsArray && typeof(IList).IsAssignableFrom(t) && ElementType(t) is not null);

    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(List<>)) return b.GetGenericArguments()[0];
        return null;
    }
}
