using System.Collections;
using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>
/// Quality bootstrap. On the first start it measures how fast the device draws (frame limiter off, extra sprites on),
/// picks a target frame rate of 30 or 60 and steps quality and resolution down together until the rate holds, then
/// stores the choice under three keys; later starts read the keys back. Also the screen-size and DPI helpers and the
/// event everything that depends on the resolution or quality listens to.
/// </summary>
public sealed class Benchmark : Component
{
    public const string TargetFpsKey = "quality_target_fps";
    public const string ResolutionLevelKey = "quality_resolutionLevel";
    public const string QualityLevelKey = "quality_qualityLevel";
    public const int LowestLevel = 2;

    public GameObject? uiIndicator;
    public GameObject? dummySprites;
    public float benchmarkStartDelay = 2f;
    public float initialWaitTime = 0.5f;
    public float fpsTestDuration = 1f;
    public float testDuration = 1f;
    public float fpsTolerance = 3f;
    public float fpsToleranceLastIteration = -5f;
    public float targetFpsTestTolerance = 3f;
    public int[] vSyncByQualityLevel = [1, 2, 0];
    public float fpsCounterStartTime;
    public int fpsCounterFrameCount;
    public int targetFps;
    public int resolutionSettingLevel;
    public int qualitySettingLevel;
    /// <summary>The level test being run (1 for the first); 0 during the first count that picks the target.</summary>
    public int testNumber;

    /// <summary>Used when the device reports no usable DPI.</summary>
    public static float defaultDpi = 96f;
    /// <summary>The screen size as first seen in the process: the native size every resolution level is a fraction of.</summary>
    public static Vector2? originalScreenSize;
    public static event Action? OnResolutionAmdQualityChanged = delegate { };

    /// <summary>The unscaled clock the counts are timed with (tests put a fake one here).</summary>
    internal static Func<float> clock = DefaultClock;

    private static float DefaultClock() => Time.unscaledTime;

    protected override void OnCreate()
    {
        if (uiIndicator != null) uiIndicator!.SetActive(false);
        if (dummySprites != null) dummySprites!.SetActive(false);
    }

    protected override void OnFrame() => fpsCounterFrameCount++;

    /// <summary>The bootstrap: measure on the first start, otherwise apply the stored choice; then the frame pacing.</summary>
    public IEnumerator ApplyQuality()
    {
        yield return Wait.Seconds(benchmarkStartDelay);
        if (!SettingsStore.HasKey(TargetFpsKey) || !SettingsStore.HasKey(ResolutionLevelKey) || !SettingsStore.HasKey(QualityLevelKey))
        {
            yield return Measure();
            SettingsStore.SetInt(TargetFpsKey, targetFps);
            SettingsStore.SetInt(ResolutionLevelKey, resolutionSettingLevel);
            SettingsStore.SetInt(QualityLevelKey, qualitySettingLevel);
        }
        else
        {
            targetFps = ReadTargetFps();
            resolutionSettingLevel = ReadLevel(ResolutionLevelKey);
            qualitySettingLevel = ReadLevel(QualityLevelKey);
            SetQualityAndResolution(qualitySettingLevel, resolutionSettingLevel);
        }
        EngineSettings.targetFrameRate = targetFps;
        EngineSettings.vSyncCount = VSyncFor(qualitySettingLevel);
    }

    /// <summary>Counts frames with the limiter off and chooses the target and the level (quality and resolution alike).</summary>
    public IEnumerator Measure()
    {
        EngineSettings.targetFrameRate = EngineSettings.UnlimitedFrameRate;
        EngineSettings.vSyncCount = 0;
        if (dummySprites != null) dummySprites!.SetActive(true);
        yield return Wait.PhysicsStep;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        testNumber = 0;
        yield return Wait.Seconds(initialWaitTime);
        ResetCount();
        yield return Wait.Seconds(fpsTestDuration);
        float firstRate = CurrentRate();
        int target = ChooseTargetFps(firstRate, targetFpsTestTolerance);
        SetQualityAndResolution(0, 0);

        int result;
        while (true)
        {
            yield return Wait.EndOfFrame;
            EngineSettings.vSyncCount = 0;
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;

            testNumber++;
            ResetCount();
            yield return Wait.Seconds(testDuration);
            float rate = CurrentRate();
            int n = testNumber;
            if (LevelFails(target, n, rate))
            {
                if (n == 1 && uiIndicator != null) uiIndicator!.SetActive(true);
                SetQualityAndResolution(n, n);
                continue;
            }
            result = n - 1;
            break;
        }

        if (dummySprites != null) dummySprites!.SetActive(false);
        targetFps = target;
        qualitySettingLevel = resolutionSettingLevel = result;
        Log.Message("Benchmark: first count " + firstRate.ToString("0.0", CultureInfo.InvariantCulture) + " fps, target "
            + target.ToString(CultureInfo.InvariantCulture) + ", level " + result.ToString(CultureInfo.InvariantCulture), this);
        yield return Wait.EndOfFrame;
    }

    /// <summary>60 when the first count is strictly above 60 minus the tolerance, else 30.</summary>
    public static int ChooseTargetFps(float rate, float targetFpsTestTolerance) => rate > 60f - targetFpsTestTolerance ? 60 : 30;

    /// <summary>
    /// Whether level test <paramref name="n"/> (1-based) fails at <paramref name="rate"/>. The first test of a 60 target
    /// may fall a little short; later tests, and every test of a 30 target, must beat the target. From the third
    /// test on nothing fails: the lowest level is kept untested.
    /// </summary>
    public bool LevelFails(int target, int n, float rate)
    {
        float tolerance = target <= 50 || n >= 2 ? fpsToleranceLastIteration : fpsTolerance;
        return n <= 2 && rate < target - tolerance;
    }

    private void ResetCount()
    {
        fpsCounterStartTime = clock();
        fpsCounterFrameCount = 0;
    }

    /// <summary>Frames per unscaled second since the count began; 0 over an empty interval.</summary>
    private float CurrentRate()
    {
        float elapsed = clock() - fpsCounterStartTime;
        return elapsed > 0f ? fpsCounterFrameCount / elapsed : 0f;
    }

    // A stored level outside 0..2 (a hand-edited or damaged store) is clamped and logged rather than trusted.
    private int ReadLevel(string key)
    {
        int v = SettingsStore.GetInt(key, 0);
        if (v is >= 0 and <= LowestLevel) return v;
        int c = Math.Clamp(v, 0, LowestLevel);
        Log.Warning("stored '" + key + "' " + v.ToString(CultureInfo.InvariantCulture) + " is outside 0..2; using " + c.ToString(CultureInfo.InvariantCulture), this);
        return c;
    }

    private int ReadTargetFps()
    {
        int v = SettingsStore.GetInt(TargetFpsKey, 0);
        if (v is 30 or 60) return v;
        int c = v < 45 ? 30 : 60;
        Log.Warning("stored '" + TargetFpsKey + "' " + v.ToString(CultureInfo.InvariantCulture) + " is neither 30 nor 60; using " + c.ToString(CultureInfo.InvariantCulture), this);
        return c;
    }

    private int VSyncFor(int level)
    {
        if (vSyncByQualityLevel != null && level >= 0 && level < vSyncByQualityLevel.Length)
        {
            int v = vSyncByQualityLevel[level];
            if (v is >= 0 and <= 2) return v;
            Log.Warning("Benchmark.vSyncByQualityLevel[" + level.ToString(CultureInfo.InvariantCulture) + "] is " + v.ToString(CultureInfo.InvariantCulture) + "; vertical sync stays off", this);
            return 0;
        }
        Log.Warning("Benchmark.vSyncByQualityLevel has no entry for level " + level.ToString(CultureInfo.InvariantCulture) + "; vertical sync stays off", this);
        return 0;
    }

    /// <summary>
    /// Applies quality level <paramref name="qualitySettingsLevel"/> (0 high .. 2 low) and resolution level
    /// <paramref name="resolutionSettingsLevel"/> (scale 1, 0.75, 0.5 of the native size), then tells the listeners.
    /// </summary>
    public static void SetQualityAndResolution(int qualitySettingsLevel, int resolutionSettingsLevel)
    {
        qualitySettingsLevel = CheckLevel(qualitySettingsLevel, "quality");
        resolutionSettingsLevel = CheckLevel(resolutionSettingsLevel, "resolution");
        // The native size must be taken before the first resolution change.
        var native = GetOriginalScreenSize();
        EngineSettings.SetQualityLevel(LowestLevel - qualitySettingsLevel, applyExpensiveChanges: true);
        float factor = 1f - 0.25f * resolutionSettingsLevel;
        int w = Math.Max(1, (int)(factor * native.X));
        int h = Math.Max(1, (int)(factor * native.Y));
        Screen.SetResolution(w, h, Screen.fullScreen);
        EngineSettings.masterTextureLimit = 0;
        Log.Message("<color=green>qualityLevel: </color>" + qualitySettingsLevel.ToString(CultureInfo.InvariantCulture)
            + "\t<color=green>resolution scaleFactor: </color>" + factor.ToString(CultureInfo.InvariantCulture));
        Events.Raise(ref OnResolutionAmdQualityChanged);
    }

    // A level from outside 0..2 is a caller's slip, not a reason to stop the game: the nearest level is used.
    private static int CheckLevel(int level, string what)
    {
        if ((uint)level <= LowestLevel) return level;
        int used = Math.Clamp(level, 0, LowestLevel);
        Log.Error("Benchmark.SetQualityAndResolution: " + what + " level " + level.ToString(CultureInfo.InvariantCulture)
            + " is not 0, 1 or 2; using " + used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>The screen size (pixels) as first seen in the process; the first call stores it.</summary>
    public static Vector2 GetOriginalScreenSize()
    {
        originalScreenSize ??= new Vector2(Screen.width, Screen.height);
        return originalScreenSize.Value;
    }

    /// <summary>Current screen height over the native height.</summary>
    public static float GetDpiScale()
    {
        float native = GetOriginalScreenSize().Y;
        return native > 0f ? Screen.height / native : 1f;
    }

    /// <summary>The DPI of what is drawn now: the device's (or <see cref="defaultDpi"/> below 10) times the resolution scale.</summary>
    public static float GetCurrentDpi()
    {
        float dpi = Screen.dpi < 10f ? defaultDpi : Screen.dpi;
        return dpi * GetDpiScale();
    }

    internal static void ResetStatics()
    {
        defaultDpi = 96f;
        originalScreenSize = null;
        OnResolutionAmdQualityChanged = delegate { };
        clock = DefaultClock;
    }
}
