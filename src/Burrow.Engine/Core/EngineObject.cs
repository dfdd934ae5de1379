namespace Burrow.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and components).
/// A destroyed engine object compares equal to null: <c>obj == null</c> and <c>if (!obj)</c> are the one idiom
/// for "no instance". Don't use <c>is null</c> or <c>?.</c> on engine objects; they bypass that test.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>True once destroyed (after the deferred destroy ran, or at once for an immediate one).</summary>
    public bool isDestroyed { get; internal set; }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.isDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.isDestroyed;
        bool bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && isDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        EngineLoop.RequireCurrent().QueueDestroy(o!);
    }

    /// <summary>Destroys at once: destroy calls run now.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        EngineLoop.RequireCurrent().Lifecycle.DestroyNow(o!);
    }

    /// <summary>A copy of <paramref name="original"/>'s tree under <paramref name="parent"/>; references inside the tree point at the copies.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => SceneLoader.Instantiate(original, parent);

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneLoader.Instantiate(original, position, rotation, parent);

    /// <summary>Copies the component's object and gives the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => SceneLoader.Instantiate(original, parent);

    /// <summary>Keeps an object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? o)
    {
        var go = o switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        EngineLoop.RequireCurrent().Scenes.MoveToPersistent(go!.transform.root.gameObject);
    }
}
