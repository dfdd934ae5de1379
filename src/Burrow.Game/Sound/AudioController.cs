using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// Global volumes: the music and effect volumes the player sets on the pause screen, kept in the settings store and
/// applied through five snapshots (music, effects, game over, pause effects, reverb), plus the effects fade at death.
/// </summary>
public sealed class AudioController : Component
{
    public static AudioController? instance => SceneSingleton<AudioController>.instance;

    public AudioEventEmitter? musicVolumeSnapshot;
    public AudioEventEmitter? fxVolumeSnapshot;
    public AudioEventEmitter? reverbSnapshot;
    public AudioEventEmitter? pauseFxVolumeSnapshot;
    public AudioEventEmitter? gameoverVolumeSnapshot;

    public float defaultMusicVolume = 0.8f;
    public float defaultFxVolume = 0.8f;
    // The snapshots' curves reach full level above the 0..1 range of the sliders.
    public float maxMusicVolume = 1.21f;
    public float maxFxVolume = 1.21f;

    /// <summary>Developer switch: apply the defaults instead of the saved volumes. Cleared at creation.</summary>
    public bool ignoreHistory;

    /// <summary>The music volume, 0..1 (the slider's value, not the snapshot parameter).</summary>
    public float musicVolume { get; private set; }

    /// <summary>The effects volume, 0..1.</summary>
    public float fxVolume { get; private set; }

    /// <summary>The last value given to "reverb_intensity".</summary>
    public float reverbIntensity { get; private set; }

    /// <summary>True once the player saved volumes that differ from the defaults; never goes back.</summary>
    public bool modifiedValues { get; private set; }

    internal const string MusicVolumeKey = "musicVolume";
    internal const string FxVolumeKey = "fxVolume";
    internal const string ModifiedKey = "volumeModifiedValues";

    protected override void OnCreate()
    {
        SceneSingleton<AudioController>.Claim(this, "There is an another '" + nameof(AudioController) + "' script in the scene");
        ignoreHistory = false;

        if (musicVolumeSnapshot == null) Log.Error("musicVolumeSnapshot is missing", this);
        if (fxVolumeSnapshot == null) Log.Error("fxVolumeSnapshot is missing", this);
        if (reverbSnapshot == null) Log.Error("reverbSnapshot is missing", this);
        if (pauseFxVolumeSnapshot == null) Log.Error("pauseFxVolumeSnapshot is missing", this);
        if (gameoverVolumeSnapshot == null) Log.Error("gameoverVolumeSnapshot is missing", this);
    }

    protected override void OnDestroyed() => SceneSingleton<AudioController>.Release(this);

    protected override void OnFirstFrame() => StartRoutine(DefaultsAfterLoad());

    // The scene's other first-frame work (GameControl) applies the defaults too; this catches whatever the load reset.
    private IEnumerator DefaultsAfterLoad()
    {
        yield return Wait.Seconds(0.1f);
        SetDefaults();
    }

    public void SetMusicVolume(float value)
    {
        value = Usable(value, musicVolume, "music volume");
        Apply(musicVolumeSnapshot, "music_volume", maxMusicVolume * value);
        musicVolume = value;
    }

    public void SetFxVolume(float value)
    {
        value = Usable(value, fxVolume, "effects volume");
        Apply(fxVolumeSnapshot, "fx_volume", maxFxVolume * value);
        Apply(gameoverVolumeSnapshot, "gameover_volume", maxFxVolume * value);
        fxVolume = value;
    }

    public void SetPauseFxVolume(float value)
    {
        value = Usable(value, fxVolume, "pause effects volume");
        Apply(pauseFxVolumeSnapshot, "pause_fx_volume", maxFxVolume * value);
    }

    public void SetReverbIntensity(float value)
    {
        value = Usable(value, reverbIntensity, "reverb intensity");
        Apply(reverbSnapshot, "reverb_intensity", value);
        reverbIntensity = value;
    }

    /// <summary>Applies the saved volumes (or the defaults) to every snapshot and switches the reverb off.</summary>
    public void SetDefaults()
    {
        float music = defaultMusicVolume, fx = defaultFxVolume;
        if (!ignoreHistory)
        {
            music = Stored(MusicVolumeKey, defaultMusicVolume);
            fx = Stored(FxVolumeKey, defaultFxVolume);
        }
        SetMusicVolume(music);
        SetFxVolume(fx);
        SetPauseFxVolume(fx);
        SetReverbIntensity(0f);
        modifiedValues = SettingsStore.GetInt(ModifiedKey, 0) != 0;
    }

    /// <summary>Stores both volumes; a volume that ever differed from its default marks them modified for good.</summary>
    public void SaveValues()
    {
        if (MathF.Abs(musicVolume - defaultMusicVolume) > float.Epsilon || MathF.Abs(fxVolume - defaultFxVolume) > float.Epsilon)
        {
            modifiedValues = true;
            SettingsStore.SetInt(ModifiedKey, 1);
        }
        SettingsStore.SetFloat(MusicVolumeKey, musicVolume);
        SettingsStore.SetFloat(FxVolumeKey, fxVolume);
        SettingsStore.Save();
    }

    /// <summary>Fades the level's effects out over <paramref name="duration"/> seconds of scaled time; the game-over and pause levels stay.</summary>
    public void FadeGameOver(float duration) => StartRoutine(FadeGameOverRoutine(duration));

    private IEnumerator FadeGameOverRoutine(float duration)
    {
        float fade = 1f;
        while (true)
        {
            fade = duration < float.Epsilon ? 0f : fade - Time.deltaTime / duration;
            Apply(fxVolumeSnapshot, "fx_volume", fade * maxFxVolume * fxVolume);
            yield return null;
            if (!(fade > 0f)) yield break;
        }
    }

    /// <summary>Puts the level's effects back at the current effects volume after a fade.</summary>
    public void ResetFade() => SetFxVolume(fxVolume);

    private void Apply(AudioEventEmitter? snapshot, string parameter, float value)
    {
        if (snapshot == null) return;
        // Playing a running snapshot keeps it; a stopped one starts, so the first setting is always heard.
        snapshot!.Play();
        snapshot.SetParameter(parameter, value);
    }

    // A stored volume can be anything a file holds: keep it inside 0..1 and never hand NaN to a snapshot.
    private float Stored(string key, float fallback)
    {
        float v = SettingsStore.GetFloat(key, fallback);
        if (float.IsNaN(v))
        {
            Log.Warning("stored '" + key + "' is not a number; using " + fallback.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return fallback;
        }
        if (v < 0f || v > 1f)
        {
            float c = Math.Clamp(v, 0f, 1f);
            Log.Warning("stored '" + key + "' " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside 0..1; using "
                        + c.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return c;
        }
        return v;
    }

    private float Usable(float value, float previous, string what)
    {
        if (!float.IsNaN(value)) return value;
        Log.Error(what + " set to NaN; keeping " + previous.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
        return previous;
    }
}
