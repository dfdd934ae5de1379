using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// The pause: freezes the run (time scale 0, all audio events paused, the screen allowed to sleep) behind the pause
/// panel, and on resume counts down on real time while the time scale fades back in. A lost focus pauses a run,
/// never the menu; nothing resumes by itself.
/// </summary>
public sealed class PauseScript : Component
{
    public static PauseScript? instance => SceneSingleton<PauseScript>.instance;

    public bool AutoPauseEnable = true;
    public float waitAfterResume = 2f;
    public float timeScaleFadeOut = 0.3f;
    public List<GameObject> otherObjects = [];
    public Image? backGround;
    public string backGroundUrl = "";
    public Canvas? canvas;
    public RectTransform? volumesContainer;
    public RectTransform? settingsContainer;
    public float containerDistance = 200f;
    public Image? titleImage;
    public Sprite? pausedSprite;
    public Sprite? settingsSprite;
    public bool paused;
    public bool started;

    public event EventHandler? pauseEvent = delegate { };
    public event EventHandler? resumeEvent = delegate { };
    public event EventHandler? resumeStartEvent = delegate { };

    // The countdown that runs now, on whichever component started it; any new pause stops it so that it cannot
    // set the time scale back to 1 behind an open panel.
    private Routine? _countdown;

    /// <summary>True while a resume countdown runs.</summary>
    public bool isCountingDown => _countdown is { isRunning: true };

    protected override void OnCreate()
    {
        SceneSingleton<PauseScript>.Claim(this, SecondCopy.Replace);
        paused = false;
    }

    protected override void OnDestroyed() => SceneSingleton<PauseScript>.Release(this);

    protected override void OnFirstFrame()
    {
        SetObjectsActive(false);
        LoadImages(false);
        if (canvas != null) canvas!.enabled = false;
        started = true;
    }

    public void Pause()
    {
        if (!started) return;
        if (paused)
        {
            Log.Warning("PauseScript is alredy paused", this);
            return;
        }
        StopCountdown();
        paused = true;
        Time.timeScale = 0f;
        SetMode(true);
        StartRoutine(PauseRoutine());
    }

    private IEnumerator PauseRoutine()
    {
        yield return Wait.EndOfFrame;
        PauseDo();
        // The volume sliders read the live volumes as they appear: the restart panel's muting must be over by then.
        if (RestartScript.instance != null) RestartScript.instance!.RestorePendingVolumes();
        SetObjectsActive(true);
        LoadImages(true);
        if (canvas != null) canvas!.enabled = true;
    }

    public void Resume()
    {
        if (!started) return;
        if (!paused)
        {
            Log.Warning("you called PauseScript.Resume(), but the game is not paused", this);
            return;
        }
        paused = false;
        SetObjectsActive(false);
        LoadImages(false);
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        StartCountdown(this);
    }

    /// <summary>Starts the resume countdown on <paramref name="owner"/> (the restart panel runs it on itself).</summary>
    public void StartCountdown(Component owner)
    {
        StopCountdown();
        _countdown = null;
        var routine = owner.StartRoutine(ResumeStart());
        // A countdown that ended within the call (no wait) is not running any more.
        if (routine.isRunning) _countdown = routine;
    }

    /// <summary>Stops a running countdown (a new pause arrived).</summary>
    public void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    public IEnumerator ResumeStart()
    {
        if (canvas != null) canvas!.enabled = true;
        Events.Raise(ref resumeStartEvent, this);
        float timer = waitAfterResume;
        while (timer > 0f)
        {
            yield return Wait.EndOfFrame;
            timer -= Time.unscaledDeltaTime;
            if (timer < timeScaleFadeOut && timeScaleFadeOut > 0f)
                Time.timeScale = 1f - MathUtil.Clamp01(timer / timeScaleFadeOut);
        }
        _countdown = null;
        ResumeDo();
    }

    public void SetMode(bool isSettingsEnabled)
    {
        if (isSettingsEnabled)
        {
            if (volumesContainer != null)
            {
                volumesContainer!.anchoredPosition = new Vector2(containerDistance, 0f);
                volumesContainer.gameObject.SetActive(true);
            }
            if (settingsContainer != null)
            {
                settingsContainer!.anchoredPosition = new Vector2(-containerDistance, 0f);
                settingsContainer.gameObject.SetActive(true);
            }
            if (titleImage != null) titleImage!.sprite = settingsSprite;
        }
        else
        {
            if (volumesContainer != null)
            {
                volumesContainer!.anchoredPosition = Vector2.Zero;
                volumesContainer.gameObject.SetActive(true);
            }
            if (settingsContainer != null) settingsContainer!.gameObject.SetActive(false);
            if (titleImage != null) titleImage!.sprite = pausedSprite;
        }
    }

    public void PauseDo()
    {
        Time.timeScale = 0f;
        Events.Raise(ref pauseEvent, this);
        AudioMiddleware.PauseAllEvents(true);
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
    }

    public void ResumeDo()
    {
        Events.Raise(ref resumeEvent, this);
        Time.timeScale = 1f;
        AudioMiddleware.PauseAllEvents(false);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public void LoadImages(bool active) => LoadBackground(backGround, backGroundUrl, active);

    /// <summary>Shows a panel background loaded by path, or releases it so that it holds no memory during a run.</summary>
    internal static void LoadBackground(Image? image, string url, bool active)
    {
        if (image == null) return;
        image!.enabled = active;
        if (active)
        {
            if (url.Length > 0) image.sprite = Resources.LoadSprite(url);
        }
        else
        {
            image.sprite = null;
            Resources.UnloadUnusedAssets();
        }
    }

    public void LoseFocus(bool pauseStatus)
    {
        if (pauseStatus) return;
        // An open restart panel already holds the run frozen and muted, and only its own resume lets it go on: a
        // pause over it would count the time back in behind it and store its muted volumes as the player's.
        if (RestartScript.instance != null && RestartScript.instance!.paused) return;
        if (AutoPauseEnable && !MainMenu.isActive) Pause();
    }

    protected override void OnApplicationFocus(bool hasFocus) => LoseFocus(hasFocus);

    protected override void OnApplicationPause(bool isPaused) => LoseFocus(isPaused);

    /// <summary>Editor-time check of the tuned values; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (!(waitAfterResume > 0f)) Log.Error("waitAfterResume is smaller than 0", this);
        if (!(timeScaleFadeOut > 0f)) Log.Error("timeScaleFadeOut is smaller than 0", this);
    }

    private void SetObjectsActive(bool value)
    {
        for (int i = 0; i < otherObjects.Count; i++)
            if (otherObjects[i] != null) otherObjects[i].SetActive(value);
    }
}
