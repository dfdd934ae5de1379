/*
 * Turns a curve's target (path, type name, member) into a channel that reads and writes one value.
 * CurveBinder.Bind finds the object, then the component, then asks for an accessor; it returns a
 * MemberChannel, SpriteChannel or ActiveChannel, or null with a reason. Accessors are expression
 * trees compiled to delegates and kept in static caches, so animators share them while each
 * channel holds its own target. Precompile fills the same caches from a controller's clips without
 * needing any object.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Burrow.Engine;

/// <summary>One animated value of one object, shared by every curve of an animator that writes it.</summary>
internal abstract class AnimChannel(EngineObject owner)
{
    /// <summary>The component (or object, for active) written.</summary>
    public readonly EngineObject owner = owner;
    /// <summary>Ints, bools, active and enabled snap to the value; they are never cross-faded.</summary>
    public bool discrete;
    /// <summary>
    /// False once the written object is destroyed. The channels' Write and Read do not test it
    /// themselves.
    /// </summary>
    public abstract bool alive { get; }
    public abstract void Write(float v);
    public abstract float Read();
    public virtual void WriteSprite(Sprite? s) { }
}

internal sealed class MemberChannel(EngineObject target, MemberAccess access) : AnimChannel(target)
{
    public override bool alive => !owner.isDestroyed;
    public override void Write(float v) => access.set(owner, v);
    public override float Read() => access.get(owner);
}

internal sealed class ActiveChannel(GameObject target) : AnimChannel(target)
{
    public override bool alive => !target.isDestroyed;
    /// <summary>
    /// A curve carries floats, so 0.5 is the dividing line: 0.5 activates the object and 0.49
    /// deactivates it.
    /// </summary>
    public override void Write(float v) => target.SetActive(v >= 0.5f);
    public override float Read() => target.activeSelf ? 1f : 0f;
}

internal sealed class SpriteChannel(EngineObject target, Action<object, Sprite?> set) : AnimChannel(target)
{
    public override bool alive => !owner.isDestroyed;
    /// <summary>
    /// Sprites have no float form, so the numeric pair does nothing here and values go through
    /// WriteSprite.
    /// </summary>
    public override void Write(float v) { }
    public override float Read() => 0f;
    public override void WriteSprite(Sprite? s) => set(owner, s);
}

/// <summary>Typed accessors of one member path on one component type, compiled once and shared.</summary>
internal sealed class MemberAccess(Func<object, float> get, Action<object, float> set, bool discrete)
{
    public readonly Func<object, float> get = get;
    public readonly Action<object, float> set = set;
    public readonly bool discrete = discrete;
}

/// <summary>
/// Finds what a curve writes, once, when an animator binds its clips: the object by relative path, the component by
/// type name, the member by name. Accessors are compiled per (type, member) so that playing never reflects or boxes.
/// </summary>
internal static class CurveBinder
{
    /// <summary>
    /// A null value is a cached answer too: a member that cannot be bound is looked up by
    /// reflection once, and later binds fail straight from the cache.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberAccess?> Numeric = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<object, Sprite?>?> Sprites = new();
    private static readonly LoadOnce<(Type, string)> Compiles = new();
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>"" is the root itself; "a/b" a path below it; "/Root/a" a path from a scene root.</summary>
    public static GameObject? FindObject(GameObject root, string path)
    {
        if (path.Length == 0 || path == ".") return root;
        if (path[0] == '/') return GameObject.Find(path);
        // Relative paths go through the transform hierarchy, while a leading slash is looked up
        // from the scene roots and ignores the given root.
        var t = root.transform.Find(path);
        return t is null ? null : t.gameObject;
    }

    public static Component? FindComponent(GameObject go, string typeName)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isDestroyed) continue;
            // Climbs the base types, so a curve that names a base class also finds a derived
            // component. The short or the full type name matches, the climb stops before
            // EngineObject, and the first matching component in list order wins.
            for (var t = list[i].GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return list[i];
        }
        return null;
    }

    /// <summary>A channel for the curve's target, or null with the reason in <paramref name="problem"/>.</summary>
    public static AnimChannel? Bind(GameObject root, CurveTarget target, bool sprite, out string problem)
    {
        problem = "";
        var go = FindObject(root, target.path);
        if (go is null) { problem = "no object at path \"" + target.path + "\""; return null; }
        // Must come before the component search, because active belongs to the object itself and
        // no component would match the type name "GameObject" or an empty one.
        if (!sprite && target.member == "active" && (target.type == "GameObject" || target.type.Length == 0))
            return new ActiveChannel(go);
        var c = FindComponent(go, target.type);
        if (c is null) { problem = "no " + target.type + " on \"" + go.name + "\""; return null; }
        // The runtime type, which may derive from the type the curve names; accessors are cached
        // under it.
        var type = c.GetType();
        if (sprite)
        {
            var set = SpriteAccess(type, target.member);
            if (set is null) { problem = type.Name + " has no public writable Sprite member \"" + target.member + "\""; return null; }
            return new SpriteChannel(c, set);
        }
        var access = NumericAccess(type, target.member);
        if (access is null) { problem = type.Name + " has no public writable float, int, bool, vector or colour member \"" + target.member + "\""; return null; }
        return new MemberChannel(c, access) { discrete = access.discrete };
    }

    /// <summary>
    /// Compiles the accessors of every curve of <paramref name="controller"/> for the component types its targets
    /// name, ahead of any binding (a scene's read-ahead does this on a worker thread: compiling is the costly part
    /// of binding, and a start binds hundreds).
    /// </summary>
    public static void Precompile(AnimatorController controller)
    {
        foreach (var layer in controller.layers)
            foreach (var state in layer.states)
            {
                if (state.clip is not { } clip) continue;
                foreach (var c in clip.curves) Precompile(c.target, false);
                foreach (var s in clip.spriteCurves) Precompile(s.target, true);
            }
    }

    private static void Precompile(CurveTarget target, bool sprite)
    {
        // These targets name no component type, so there is no accessor to compile.
        if (target.type.Length == 0 || target.type == "GameObject") return;
        if (ComponentTypes.Find(target.type, out _) is not { } type) return;
        if (sprite) SpriteAccess(type, target.member);
        else NumericAccess(type, target.member);
    }

    // Compiled once each: a binding that meets a compile under way on a worker (the read-ahead) waits for it.
    private static MemberAccess? NumericAccess(Type type, string member) =>
        Numeric.TryGetValue((type, member), out var access) ? access
            : Compiles.Run((type, member), () => Numeric.GetOrAdd((type, member), static k => BuildNumeric(k.Item1, k.Item2)));

    /// <summary>
    /// Compiles also serves NumericAccess, whose results have another type. The prefix keeps the
    /// two kinds of key apart when a sprite curve and a numeric curve name the same member.
    /// </summary>
    private static Action<object, Sprite?>? SpriteAccess(Type type, string member) =>
        Sprites.TryGetValue((type, member), out var set) ? set
            : Compiles.Run((type, "sprite:" + member), () => Sprites.GetOrAdd((type, member), static k => BuildSprite(k.Item1, k.Item2)));

    private static MemberExpression? Member(Expression instance, Type type, string name)
    {
        var p = type.GetProperty(name, Public);
        // GetSetMethod without arguments returns public setters only, so a property with a private
        // setter is passed over and the field lookup is tried next. Indexers are refused because a
        // curve has no index to give.
        if (p is not null && p.CanRead && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0)
            return Expression.Property(instance, p);
        var f = type.GetField(name, Public);
        // Readonly and const fields cannot be assigned, so they count as not found.
        if (f is not null && !f.IsInitOnly && !f.IsLiteral) return Expression.Field(instance, f);
        return null;
    }

    private static Action<object, Sprite?>? BuildSprite(Type type, string member)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(Sprite), "v");
        var access = Member(Expression.Convert(obj, type), type, member);
        // The type must be exactly Sprite; a member declared as a base or derived type is refused.
        if (access is null || access.Type != typeof(Sprite)) return null;
        return Expression.Lambda<Action<object, Sprite?>>(Expression.Assign(access, val), obj, val).Compile();
    }

    private static MemberAccess? BuildNumeric(Type type, string memberPath)
    {
        // Splits at the first dot: "color.a" gives "color" and "a". With "a.b.c" the rest is
        // "b.c", which matches no vector or colour part, so deeper paths end in null.
        int dot = memberPath.IndexOf('.');
        string baseName = dot < 0 ? memberPath : memberPath[..dot];
        string? sub = dot < 0 ? null : memberPath[(dot + 1)..];
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        var access = Member(Expression.Convert(obj, type), type, baseName);
        if (access is null) return null;
        var mt = access.Type;
        Expression get, set;
        bool discrete = false;
        if (sub is null)
        {
            if (mt == typeof(float)) { get = access; set = Expression.Assign(access, val); }
            else if (mt == typeof(int))
            {
                get = Expression.Convert(access, typeof(float));
                var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
                // A bare conversion would truncate 2.6 to 2, whereas rounding first gives 3.
                // MathF.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
                set = Expression.Assign(access, Expression.Convert(Expression.Call(round, val), typeof(int)));
                discrete = true;
            }
            else if (mt == typeof(bool))
            {
                get = Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f));
                // Same threshold as ActiveChannel, and the getter's 1 and 0 fall on either side of
                // it, so a value read and written back is unchanged.
                set = Expression.Assign(access, Expression.GreaterThanOrEqual(val, Expression.Constant(0.5f)));
                discrete = true;
            }
            else return null;
        }
        else if (mt == typeof(Vector2) || mt == typeof(Vector3) || mt == typeof(Vector4))
        {
            string field = sub switch { "x" => "X", "y" => "Y", "z" => "Z", "w" => "W", _ => "" };
            // The field check depends on the vector's size: "z" passes for Vector3 but returns
            // null for Vector2.
            if (field.Length == 0 || mt.GetField(field) is null) return null;
            var tmp = Expression.Variable(mt, "t");
            get = Expression.Field(access, field);
            // Vectors are structs, so a property hands out a copy and setting a field on it would
            // be lost. The setter copies the whole value, changes one field and assigns it back,
            // which leaves the other fields as they were.
            set = Expression.Block([tmp],
                Expression.Assign(tmp, access),
                Expression.Assign(Expression.Field(tmp, field), val),
                Expression.Assign(access, tmp));
        }
        else if (mt == typeof(Color))
        {
            string[] ch = ["r", "g", "b", "a"];
            int idx = Array.IndexOf(ch, sub);
            if (idx < 0) return null;
            var tmp = Expression.Variable(mt, "c");
            var ctor = typeof(Color).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
            var args = new Expression[4];
            // Takes the new value for the animated channel and the current one for the rest: for
            // "a", idx is 3 and the result is built from c.r, c.g, c.b and v. The order of ch must
            // therefore match the constructor's parameters.
            for (int i = 0; i < 4; i++) args[i] = i == idx ? val : Expression.Property(tmp, ch[i]);
            get = Expression.Property(access, sub);
            set = Expression.Block([tmp], Expression.Assign(tmp, access), Expression.Assign(access, Expression.New(ctor, args)));
        }
        else return null;
        // Reached only when a supported type and part were found. Both delegates take the
        // component as object and cast it inside, so one delegate type serves every component
        // type, and the value travels as a plain float.
        var getter = Expression.Lambda<Func<object, float>>(get, obj).Compile();
        var setter = Expression.Lambda<Action<object, float>>(set, obj, val).Compile();
        return new MemberAccess(getter, setter, discrete);
    }
}
