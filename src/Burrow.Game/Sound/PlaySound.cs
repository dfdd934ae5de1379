namespace Burrow.Game.Sound;

/// <summary>Plays an emitter of the scene data, with one optional parameter, when an animation event says so.</summary>
public sealed class PlaySound : EmitterHandler
{
    public AudioEventEmitter? emitter;
    public string parameterName = "";
    public float parameterValue;

    public void Play() => Play(emitter, parameterName, parameterValue);

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (emitter == null) Log.Error("emitter is null", this);
    }
}
