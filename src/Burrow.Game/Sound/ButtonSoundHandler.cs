namespace Burrow.Game.Sound;

/// <summary>The click of every screen button: one emitter on this object, its "pause_retry" choosing the click or the retry's blip.</summary>
public sealed class ButtonSoundHandler : Component
{
    public static ButtonSoundHandler? instance => SceneSingleton<ButtonSoundHandler>.instance;

    public AudioEventEmitter? emitter;

    protected override void OnCreate() => SceneSingleton<ButtonSoundHandler>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<ButtonSoundHandler>.Release(this);

    protected override void OnFirstFrame()
    {
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Error("pause emitter not found", this);
    }

    public void OnClickDefaultSound() => Click(0.4f);

    public void OnClickRetrySound() => Click(0.8f);

    private void Click(float pauseRetry)
    {
        if (emitter == null) return;
        emitter!.Play();
        emitter.SetParameter("pause_retry", pauseRetry);
    }
}
