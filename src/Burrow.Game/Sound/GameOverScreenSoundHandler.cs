using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// The game-over screen's sounds: one looping event whose "section" moves from the score's spin to its stop, a record's
/// fanfare and the worm's chewing, and the retry's swoosh, after which the worm and its death sound fade away.
/// Nothing plays before the screen's first frame.
/// </summary>
public sealed class GameOverScreenSoundHandler : Component
{
    public static GameOverScreenSoundHandler? instance => SceneSingleton<GameOverScreenSoundHandler>.instance;

    public AudioEventEmitter? gameOverEmitter;
    public AudioEventEmitter? buttonEmitter;
    public float fadeGameOverSoundLoopTime = 0.3f;
    public float gameOverFadeStartRatio = 1.5f;

    public bool isStarted { get; private set; }

    protected override void OnCreate()
    {
        SceneSingleton<GameOverScreenSoundHandler>.Claim(this);
        isStarted = false;
    }

    protected override void OnDestroyed() => SceneSingleton<GameOverScreenSoundHandler>.Release(this);

    protected override void OnFirstFrame() => isStarted = true;

    protected override void OnDisable()
    {
        if (gameOverEmitter != null) gameOverEmitter!.Stop();
    }

    public void Spin() => Section(0.1f, true);
    public void SpinStop() => Section(0.35f, true);
    public void Record() => Section(0.5f, true);
    // The chewing continues the running event: the record's fanfare is not restarted.
    public void Chew() => Section(0.7f, false);
    public void Silent() => Section(0f, true);

    public void Retry()
    {
        if (!isStarted) return;
        if (buttonEmitter != null)
        {
            buttonEmitter!.Play();
            buttonEmitter.SetParameter("section", 0.9f);
        }
        Silent();
        StartRoutine(RetryFade());
    }

    private void Section(float value, bool play)
    {
        if (!isStarted || gameOverEmitter == null) return;
        if (play) gameOverEmitter!.Play();
        gameOverEmitter!.SetParameter("section", value);
    }

    // Each step divides what is left, so the worm's sounds sink below silence (toward -0.6) and stay there until the reload.
    private IEnumerator RetryFade()
    {
        float t = gameOverFadeStartRatio;
        while (isStarted)
        {
            t = (t - fadeGameOverSoundLoopTime) / gameOverFadeStartRatio;
            if (DeathSoundController.instance != null) DeathSoundController.instance!.FadeOutDeathWormSound(t);
            if (WormSoundsController.instance != null) WormSoundsController.instance!.fadeOutWormSound(t);
            yield return Wait.Seconds(fadeGameOverSoundLoopTime);
        }
    }
}
