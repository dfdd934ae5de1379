/*
 * Duplicates a game object tree in two passes while the lifecycle is suspended. CloneTree first
 * creates the objects and components and records each source with its copy in map. CopyMembers
 * then fills the components from DataMembers, and CopyValue duplicates nested data, swapping
 * engine references through map. The member pass must come second, because a field may name a
 * component further down the tree. SceneBuilder.IsPlain decides which classes and structs are
 * taken apart. Awaken runs last, once the suspension has ended.
 */
using System.Collections;

namespace Burrow.Engine;

/// <summary>
/// Copies an object tree with its components' data members. References to objects and components inside the
/// copied tree point at their copies; references outside it stay as they are. Creation calls run for the copy
/// after every field is set.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Each nested plain class uses two levels, one in CopyValue and one in CopyMembers, so a chain
    /// of them sits at depths 1, 3, 5 and so on. Eight links are copied, up to depth 15; the ninth,
    /// at 17, is returned as the source's own instance.
    /// </summary>
    private const int MaxDepth = 16;

    public static GameObject Copy(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Copy(original, parent, position, rotation, out _);

    public static GameObject Copy(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<EngineObject, EngineObject> map)
    {
        if (original == null) throw new ArgumentException("the object to copy is missing or destroyed", nameof(original));
        if (parent is not null && parent.isDestroyed) throw new ArgumentException("the parent is destroyed", nameof(parent));
        var loop = EngineLoop.RequireCurrent();
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        using (loop.Lifecycle.Suspend())
        {
            copy = CloneTree(original, parent, loop.Scenes.activeScene, map, pairs);
            if (position is { } p) copy.transform.position = p;
            if (rotation is { } r) copy.transform.rotation = r;
            var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var (from, to) in pairs) CopyMembers(from, to, map, copied, 0);
            // CloneTree sets the active state of children only, so the root's is set here, after
            // the members are filled and before the suspension ends.
            copy.SetActive(original.activeSelf);
        }
        loop.Lifecycle.Awaken([copy]);
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, parent is null ? scene : null);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.tag = src.tag;
        go.layer = src.layer;
        go.isStatic = src.isStatic;
        go.isRunTimeCopy = true;
        var st = src.transform;
        go.transform.localPosition = st.localPosition;
        go.transform.localRotation = st.localRotation;
        go.transform.localScale = st.localScale;
        // Both the object and its transform are mapped, since a copied field may refer to either.
        map[src] = go;
        map[st] = go.transform;
        foreach (var c in src.components)
        {
            // The new object already has a transform, posed and mapped above, so none is added.
            if (c is Transform || c.isDestroyed) continue;
            var dst = go.AddComponent(c.GetType());
            map[c] = dst;
            pairs.Add((c, dst));
        }
        foreach (var child in st.children.ToArray())
        {
            if (child.gameObject.isDestroyed) continue;
            var cc = CloneTree(child.gameObject, go.transform, scene, map, pairs);
            cc.SetActive(child.gameObject.activeSelf);
        }
        return go;
    }

    private static void CopyMembers(object from, object to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied, int depth)
    {
        foreach (var m in DataMembers.Of(from.GetType()).Values)
        {
            if (!m.isField) continue;
            object? value;
            try { value = m.get(from); }
            catch (Exception) { continue; }
            try
            {
                if (m.fillInPlace)
                {
                    // If both sides held the same list, Clear would empty the source as well,
                    // hence the identity test.
                    if (value is IList src && m.get(to) is IList dst && !ReferenceEquals(src, dst))
                    {
                        dst.Clear();
                        foreach (var item in src) dst.Add(CopyValue(item, map, copied, depth + 1));
                    }
                    continue;
                }
                m.set!(to, CopyValue(value, map, copied, depth + 1));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error("Instantiate: " + from.GetType().Name + "." + m.name + " could not be copied: " + (ex.InnerException ?? ex).Message);
            }
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied, int depth)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case AnimationCurve curve: return new AnimationCurve(curve.keys) { preWrapMode = curve.preWrapMode, postWrapMode = curve.postWrapMode };
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth) return value;
        // A value met before gives the copy already made, so two fields that share a list in the
        // source share one in the copy, and a cycle ends. For this each copy is registered before
        // its contents are filled.
        if (copied.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var a = Array.CreateInstance(type.GetElementType()!, arr.Length);
            copied[value] = a;
            for (int i = 0; i < arr.Length; i++) a.SetValue(CopyValue(arr.GetValue(i), map, copied, depth + 1), i);
            return a;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var l = (IList)Activator.CreateInstance(type)!;
            copied[value] = l;
            foreach (var item in list) l.Add(CopyValue(item, map, copied, depth + 1));
            return l;
        }
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var d = (IDictionary)Activator.CreateInstance(type)!;
            copied[value] = d;
            // Keys are carried over as they are; only values are copied and remapped.
            foreach (DictionaryEntry e in dict) d[e.Key] = CopyValue(e.Value, map, copied, depth + 1);
            return d;
        }
        if (type.IsValueType)
        {
            // A struct is copied already; only engine references inside it need remapping.
            if (!SceneBuilder.IsPlain(type)) return value;
            // box is the same boxed struct as value: CopyMembers reads each member from it and
            // writes the remapped result back into it.
            object box = value;
            CopyMembers(value, box, map, copied, depth + 1);
            return box;
        }
        if (!SceneBuilder.IsPlain(type)) return value; // resources, delegates, system objects: shared
        var copy = Activator.CreateInstance(type)!;
        copied[value] = copy;
        CopyMembers(value, copy, map, copied, depth + 1);
        return copy;
    }
}
