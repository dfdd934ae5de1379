using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// The restart panel: freezes the run through the pause's own steps and mutes music and effects while open; it
/// either resumes through the pause's countdown or restarts the level behind a fade in slow motion.
/// </summary>
public sealed class RestartScript : Component
{
    public static RestartScript? instance => SceneSingleton<RestartScript>.instance;

    public Image? fadeOutImage;
    public float fadeOutTime = 1f;
    public GameObject? container;
    public Image? backGround;
    public string backGroundUrl = "";
    public Canvas? canvas;
    public bool paused;
    public bool started;
    public float musicVolume;
    public float fxVolume;
    public bool fadeOut;
    public float fadeOutRatio;

    // Set once the volumes were saved; before that there is nothing to put back (and 0 must not be restored).
    private bool _volumesSaved;
    // The restore that waits to put the saved volumes back; a pause before it ends restores them at once.
    private Routine? _restore;

    protected override void OnCreate()
    {
        SceneSingleton<RestartScript>.Claim(this);
        paused = false;
    }

    protected override void OnDestroyed() => SceneSingleton<RestartScript>.Release(this);

    protected override void OnFirstFrame()
    {
        if (container != null) container!.SetActive(false);
        LoadImages(false);
        if (canvas != null) canvas!.enabled = false;
        started = true;
    }

    public void Pause()
    {
        if (!started) return;
        if (paused)
        {
            Log.Warning("RestartScript is already paused", this);
            return;
        }
        // A resume countdown still running would set the time scale back to 1 behind the open panel.
        if (PauseScript.instance != null) PauseScript.instance!.StopCountdown();
        paused = true;
        Time.timeScale = 0f;
        StartRoutine(PauseRoutine());
    }

    private IEnumerator PauseRoutine()
    {
        yield return Wait.EndOfFrame;
        if (Missing.Check(PauseScript.instance, nameof(PauseScript))) PauseScript.instance!.PauseDo();
        // Still muted from the last opening: save the volumes the player chose, not the silence.
        RestorePendingVolumes();
        if (container != null) container!.SetActive(true);
        LoadImages(true);
        if (canvas != null) canvas!.enabled = true;
        var audio = AudioController.instance;
        if (Missing.Check(audio, nameof(AudioController)))
        {
            musicVolume = audio!.musicVolume;
            fxVolume = audio.fxVolume;
            _volumesSaved = true;
            audio.SetMusicVolume(0f);
            audio.SetFxVolume(0f);
        }
    }

    public void Resume()
    {
        if (!started) return;
        if (!paused)
        {
            Log.Warning("RestartScript.Resume() was called, but the restart panel is not open", this);
            return;
        }
        paused = false;
        if (container != null) container!.SetActive(false);
        if (canvas != null) canvas!.enabled = false;
        LoadImages(false);
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        var pause = PauseScript.instance;
        if (!Missing.Check(pause, nameof(PauseScript)))
        {
            // Without the pause's countdown the run would stay frozen: come back at once.
            Time.timeScale = 1f;
            AudioMiddleware.PauseAllEvents(false);
            _restore = StartRoutine(ResetVolumes(0f));
            return;
        }
        _restore = StartRoutine(ResetVolumes(pause!.waitAfterResume));
        pause.StartCountdown(this);
    }

    public void Restart()
    {
        if (fadeOut) return;
        Time.timeScale = 0.3f;
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickRetrySound();
        fadeOutRatio = 0f;
        fadeOut = true;
        if (fadeOutImage != null)
        {
            fadeOutImage!.gameObject.SetActive(true);
            fadeOutImage.enabled = true;
            SetFadeAlpha();
        }
        if (PlatformerCharacter2D.instance != null)
        {
            var player = PlatformerCharacter2D.instance!;
            player.DisableAllColliders();
            // Without colliders gravity would pull the character through the ground in the slow fade: it glides on
            // at its height instead, still running.
            var body = player.cachedRigidbody;
            if (body != null)
            {
                body!.bodyType = RigidbodyType2D.Kinematic;
                body.velocity = new Vector2(body.velocity.X, 0f);
            }
        }
        _restore = StartRoutine(ResetVolumes(fadeOutTime));
        StartRoutine(Reload(fadeOutTime));
    }

    private IEnumerator Reload(float time)
    {
        if (time > 0f) yield return Wait.Seconds(time);
        yield return Wait.EndOfFrame;
        AudioMiddleware.PauseAllEvents(false);
        AppControl.LoadScene("");
    }

    private IEnumerator ResetVolumes(float time)
    {
        if (time > 0f) yield return Wait.RealSeconds(time);
        _restore = null;
        ApplySavedVolumes();
    }

    /// <summary>
    /// Puts the saved volumes back now when a restore is still waiting: a pause (or this panel again) that opens
    /// before it would otherwise read the muted volumes as the player's and keep them.
    /// </summary>
    public void RestorePendingVolumes()
    {
        if (_restore is not { isRunning: true } restore) return;
        restore.Stop();
        _restore = null;
        ApplySavedVolumes();
    }

    private void ApplySavedVolumes()
    {
        var audio = AudioController.instance;
        if (audio == null || !_volumesSaved) return;
        audio!.SetMusicVolume(musicVolume);
        audio.SetFxVolume(fxVolume);
    }

    protected override void OnFrame()
    {
        if (!fadeOut) return;
        fadeOutRatio = fadeOutTime > float.Epsilon ? MathF.Min(1f, fadeOutRatio + Time.deltaTime / fadeOutTime) : 1f;
        SetFadeAlpha();
    }

    private void SetFadeAlpha()
    {
        if (fadeOutImage == null) return;
        var c = fadeOutImage!.color;
        fadeOutImage.color = new Color(c.r, c.g, c.b, fadeOutRatio);
    }

    public void LoadImages(bool active) => PauseScript.LoadBackground(backGround, backGroundUrl, active);
}
