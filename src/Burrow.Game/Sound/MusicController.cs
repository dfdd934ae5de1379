using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// The run's music: the main theme from the start of play, the end theme that takes over near the level's end and the
/// temple rumble; at the player's death all three fade out over one second of real time and stop.
/// </summary>
public sealed class MusicController : Component
{
    public static MusicController? instance => SceneSingleton<MusicController>.instance;

    public AudioEventEmitter? themeEmitter;
    public AudioEventEmitter? endThemeEmitter;
    public AudioEventEmitter? templeRumbleEmitter;
    public float deathFadeInterval = 1f;
    public float themeFadeDuration = 0.5f;
    public bool isDead;
    public float deathTime;

    private Routine? _themeChange;

    protected override void OnCreate()
    {
        SceneSingleton<MusicController>.Claim(this, SecondCopy.Replace);
        if (themeEmitter == null) Log.Error("theme emitter not found", this);
        if (endThemeEmitter == null) Log.Error("endThemeEmitter not found", this);
    }

    protected override void OnFirstFrame()
    {
        bool soundOn = AppControl.instance == null || AppControl.instance!.isSoundOn;
        if (soundOn && DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
    }

    protected override void OnDestroyed() => SceneSingleton<MusicController>.Release(this);

    private void OnPlayerDie(object? sender, EventArgs e) => isDead = true;

    public static void StartMusic()
    {
        if (Missing.Check(instance, nameof(MusicController))) instance!.Play();
    }

    private void Play()
    {
        if (themeEmitter != null)
        {
            themeEmitter!.Play();
            themeEmitter.SetParameter("Distance", 1f);
            themeEmitter.SetParameter("Direction", 0f);
        }
        if (endThemeEmitter != null) endThemeEmitter!.enabled = false;
    }

    public void StopMusic()
    {
        StopIfPlaying(themeEmitter);
        StopIfPlaying(endThemeEmitter);
        StopIfPlaying(templeRumbleEmitter);
    }

    private static void StopIfPlaying(AudioEventEmitter? e)
    {
        if (e != null && e!.IsPlaying()) e.Stop();
    }

    /// <summary>The end theme comes in and the main theme fades out under it.</summary>
    public void StartEndTheme()
    {
        StopRoutine(_themeChange);
        _themeChange = StartSteps(_themeChangeStep);
    }

    // Made with the component, with the state the fades keep between frames: the level's music changes allocate nothing.
    private readonly Func<int, object?> _themeChangeStep, _rumbleInStep;
    private float _themeFade, _rumbleTimer, _rumbleDuration;
    private AudioEventEmitter? _rumble;

    public MusicController()
    {
        _themeChangeStep = ThemeChange;
        _rumbleInStep = RumbleIn;
    }

    /// <summary>The end theme starts; the theme fades out a step every frame's end, then stops.</summary>
    private object? ThemeChange(int step)
    {
        if (step == 0)
        {
            if (endThemeEmitter != null)
            {
                endThemeEmitter!.enabled = true;
                endThemeEmitter.Play();
                endThemeEmitter.SetParameter("fade", 1f);
                endThemeEmitter.SetParameter("Distance", 1f);
                endThemeEmitter.SetParameter("Direction", 0f);
            }
            _themeFade = 1f;
        }
        else if (!(_themeFade > 0f))
        {
            if (themeEmitter != null)
            {
                themeEmitter!.Stop();
                themeEmitter.enabled = false;
            }
            _themeChange = null;
            return RoutineStep.End;
        }
        _themeFade -= Time.deltaTime / themeFadeDuration;
        if (themeEmitter != null) themeEmitter!.SetParameter("fade", _themeFade);
        return Wait.EndOfFrame;
    }

    public void StartTempleRumble(float fadeDuration)
    {
        _rumbleDuration = fadeDuration;
        StartSteps(_rumbleInStep);
    }

    /// <summary>The temple rumble starts and fades in over its duration, a step a frame.</summary>
    private object? RumbleIn(int step)
    {
        if (step == 0)
        {
            _rumble = templeRumbleEmitter;
            if (_rumble == null) return RoutineStep.End;
            _rumble!.Play();
            _rumbleTimer = 0f;
        }
        var rumble = _rumble!;
        if (_rumbleTimer < _rumbleDuration)
        {
            _rumbleTimer += Time.deltaTime;
            rumble.SetParameter("fade", Math.Clamp(_rumbleTimer / _rumbleDuration, 0f, 1f));
            return null;
        }
        rumble.SetParameter("fade", 1f);
        return RoutineStep.End;
    }

    /// <summary>Sets the end theme's "outro" and "loop2"; a negative value leaves its parameter as it is.</summary>
    public void SetEndThemeParameter(float outroValue, float loop2Value)
    {
        if (endThemeEmitter == null) return;
        if (outroValue > -float.Epsilon) endThemeEmitter!.SetParameter("outro", outroValue);
        if (loop2Value > -float.Epsilon) endThemeEmitter!.SetParameter("loop2", loop2Value);
    }

    protected override void OnFrame()
    {
        if (!isDead) return;
        deathTime += Time.unscaledDeltaTime;
        float f = 1f - Math.Clamp(deathTime / deathFadeInterval, 0f, 1f);
        if (f > 0f)
        {
            SetFade(themeEmitter, f);
            SetFade(endThemeEmitter, f);
            SetFade(templeRumbleEmitter, f);
        }
        else StopMusic();
    }

    private static void SetFade(AudioEventEmitter? e, float f)
    {
        if (e != null) e!.SetParameter("fade", f);
    }
}
