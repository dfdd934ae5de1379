namespace Burrow.Game.Sound;

/// <summary>
/// What the level objects' small sound handlers share: taking the emitter they play, the global sound switch, and
/// playing with one parameter.
/// </summary>
public abstract class EmitterHandler : Component
{
    /// <summary>The global sound switch (on when the scene has no application object, as in a bare test scene).</summary>
    public static bool soundOn => AppControl.instance == null || AppControl.instance!.isSoundOn;

    /// <summary>The emitter on this object (or below it), logging <paramref name="missing"/> when there is none.</summary>
    protected AudioEventEmitter? TakeEmitter(string? missing, bool children = false, bool includeInactive = false)
    {
        var e = children ? GetComponentInChildren<AudioEventEmitter>(includeInactive) : GetComponent<AudioEventEmitter>();
        if (e == null && missing != null) Log.Error(missing, this);
        return e;
    }

    /// <summary>Plays <paramref name="e"/> (when set) and gives it one parameter value.</summary>
    protected static void Play(AudioEventEmitter? e, string? parameter = null, float value = 0f)
    {
        if (e == null) return;
        e!.Play();
        if (!string.IsNullOrEmpty(parameter)) e.SetParameter(parameter!, value);
    }
}
