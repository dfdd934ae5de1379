namespace Burrow.Game.Core;

/// <summary>How a scene singleton treats a second copy that is created while the first still lives.</summary>
public enum SecondCopy
{
    /// <summary>Log "There is an another '…' script in the scene(first copy's path)" and keep the first.</summary>
    LogError,
    /// <summary>Destroy the second copy's object at once, silently (process-wide objects that ride along in every scene).</summary>
    DestroyObject,
    /// <summary>Destroy only the second copy component, silently.</summary>
    DestroyComponent,
    /// <summary>The newest copy takes over without a word (screens that are rebuilt while the old one is going).</summary>
    Replace,
    /// <summary>Log as <see cref="LogError"/> does, then let the newest copy take over.</summary>
    LogErrorAndReplace,
}

/// <summary>
/// The scene singleton, written once. A class keeps its <c>instance</c> here and claims it at creation:
/// <code>
/// public static DeathControl? instance => SceneSingleton&lt;DeathControl&gt;.instance;
/// protected override void OnCreate() { if (!SceneSingleton&lt;DeathControl&gt;.Claim(this)) return; ... }
/// protected override void OnDestroyed() => SceneSingleton&lt;DeathControl&gt;.Release(this);
/// </code>
/// A second copy is treated as <see cref="SecondCopy"/> says, or logs a message of its class's own
/// (<see cref="Claim(T, string)"/>). A destroyed instance reads as no instance. Every type's slot is emptied by <see cref="GameStatics.ResetForNewProcess"/>
/// without being listed anywhere.
/// </summary>
public static class SceneSingleton<T> where T : Component
{
    private static T? _instance;

    static SceneSingleton() => GameStatics.OnReset(static () => _instance = null);

    /// <summary>The live copy, or null (a destroyed copy counts as none).</summary>
    public static T? instance => _instance != null ? _instance : null;

    /// <summary>
    /// Makes <paramref name="self"/> the instance unless a live one exists; then the second copy is treated as
    /// <paramref name="variant"/> says. True when <paramref name="self"/> is the instance afterwards.
    /// </summary>
    public static bool Claim(T self, SecondCopy variant = SecondCopy.LogError)
    {
        var first = _instance;
        if (first == null || ReferenceEquals(first, self) || variant == SecondCopy.Replace)
        {
            _instance = self;
            return true;
        }
        switch (variant)
        {
            case SecondCopy.LogError:
            case SecondCopy.LogErrorAndReplace:
                Log.Error("There is an another '" + self.name + "' script in the scene(" + AppControl.GetObjectPath(first) + ")", self);
                break;
            case SecondCopy.DestroyObject:
                EngineObject.DestroyImmediate(self.gameObject);
                break;
            case SecondCopy.DestroyComponent:
                EngineObject.DestroyImmediate(self);
                break;
        }
        if (variant != SecondCopy.LogErrorAndReplace) return false;
        _instance = self;
        return true;
    }

    /// <summary>
    /// As <see cref="Claim(T, SecondCopy)"/> with <see cref="SecondCopy.LogError"/>, for the few classes whose second
    /// copy says something of its own: <paramref name="secondCopyError"/> is logged, with the second copy as context.
    /// </summary>
    public static bool Claim(T self, string secondCopyError)
    {
        var first = _instance;
        if (first == null || ReferenceEquals(first, self))
        {
            _instance = self;
            return true;
        }
        Log.Error(secondCopyError, self);
        return false;
    }

    /// <summary>Gives the slot up when <paramref name="self"/> holds it (call from <c>OnDestroyed</c>).</summary>
    public static void Release(T self)
    {
        if (ReferenceEquals(_instance, self)) _instance = null;
    }
}
