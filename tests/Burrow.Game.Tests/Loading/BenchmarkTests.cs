/*
 * Tests the start-up benchmark that picks a target frame rate, a quality level and a resolution
 * level, and the static methods that apply them. ApplyQuality runs as a routine: it uses the
 * stored choice if all three keys exist, and otherwise measures, steps down and stores the result.
 * A fake clock makes each count see a chosen frame rate, so the measurements do not depend on the
 * machine. Level 0 is the best and 2 the lowest.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Loading;

public sealed class BenchmarkTests : GameTest
{
    private const string Scene = """
        objects:
          - name: Benchmark
            components:
              - type: Benchmark
                uiIndicator: { ref: Indicator }
                dummySprites: { ref: Dummies }
            children:
              - name: Indicator
              - name: Dummies
                children:
                  - name: D0
        """;

    private Benchmark bench = null!;
    /// <summary>
    /// Counts the raised change events; the tests use it to prove that settings were applied
    /// exactly as often as expected.
    /// </summary>
    private int qualityChanges;

    private void LoadBenchmark()
    {
        host.LoadSceneFromYaml(Scene);
        bench = GameObject.Find("Benchmark")!.GetComponent<Benchmark>()!;
        Benchmark.OnResolutionAmdQualityChanged += () => qualityChanges++;
    }

    /// <summary>The counts see <paramref name="rates"/>[n] frames per second in count n (0: the first count).</summary>
    private void UseFakeRates(params float[] rates) =>
        Benchmark.clock = () => (float)(Time.frameCount / (double)rates[Math.Min(bench.testNumber, rates.Length - 1)]);

    /// <summary>
    /// Runs the whole routine and fails after 2000 steps instead of waiting forever.
    /// </summary>
    private void RunBootstrap()
    {
        var routine = bench.StartRoutine(bench.ApplyQuality());
        Assert.True(host.StepUntil(() => !routine.isRunning, 2000));
    }

    [Theory]
    [InlineData(57f, 30)]
    [InlineData(57.01f, 60)]
    [InlineData(144f, 60)]
    [InlineData(20f, 30)]
    [InlineData(0f, 30)]
    public void TheFirstCountChoosesTheTargetStrictlyAbove57(float rate, int target) =>
        Assert.Equal(target, Benchmark.ChooseTargetFps(rate, 3f));

    /// <summary>
    /// At target 60 the first test needs 57 and the second a stricter 65; at target 30 both need
    /// 35. A rate equal to the limit passes.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 56.9f, true)]
    [InlineData(60, 1, 57f, false)]
    [InlineData(60, 2, 64.9f, true)]
    [InlineData(60, 2, 65f, false)]
    [InlineData(30, 1, 34.9f, true)]
    [InlineData(30, 1, 35f, false)]
    [InlineData(30, 2, 34.9f, true)]
    [InlineData(30, 2, 35f, false)]
    [InlineData(60, 3, 1f, false)] // the lowest level is kept without a judgement
    public void LevelTestThresholds(int target, int test, float rate, bool fails)
    {
        LoadBenchmark();
        Assert.Equal(fails, bench.LevelFails(target, test, rate));
    }

    /// <summary>
    /// In the third row 120 chooses target 60, 50 fails level 0 (below 57), 60 fails level 1 (below
    /// 65), and level 2 is kept despite its rate of 10. The indicator shows after any step down.
    /// </summary>
    [Theory]
    //           first, level 0, level 1, level 2 -> target, level, indicator
    [InlineData(120f, 100f, 100f, 100f, 60, 0, false)]
    [InlineData(120f, 50f, 70f, 70f, 60, 1, true)]
    [InlineData(120f, 50f, 60f, 10f, 60, 2, true)]
    [InlineData(40f, 36f, 36f, 36f, 30, 0, false)]
    [InlineData(40f, 30f, 36f, 36f, 30, 1, true)]
    [InlineData(56f, 30f, 30f, 5f, 30, 2, true)]
    public void TheMeasurementStepsDownAtMostTwiceAndStoresTheChoice(float first, float l0, float l1, float l2, int target, int level, bool indicator)
    {
        LoadBenchmark();
        UseFakeRates(first, l0, l1, l2);
        RunBootstrap();

        Assert.Equal(target, bench.targetFps);
        Assert.Equal(level, bench.qualitySettingLevel);
        Assert.Equal(level, bench.resolutionSettingLevel);
        Assert.Equal(indicator, bench.uiIndicator!.activeSelf);
        Assert.False(bench.dummySprites!.activeSelf);
        // One change for level 0, then one per step-down.
        Assert.Equal(1 + level, qualityChanges);

        Assert.Equal(target, SettingsStore.GetInt(Benchmark.TargetFpsKey, -1));
        Assert.Equal(level, SettingsStore.GetInt(Benchmark.QualityLevelKey, -1));
        Assert.Equal(level, SettingsStore.GetInt(Benchmark.ResolutionLevelKey, -1));
        Assert.Equal(target, EngineSettings.targetFrameRate);
        // The sync count goes by the level, not by the target: 1, 2 and 0 for levels 0, 1 and 2.
        Assert.Equal(new[] { 1, 2, 0 }[level], EngineSettings.vSyncCount);
        // The engine counts quality the other way round, so level 0 here is engine level 2.
        Assert.Equal(2 - level, EngineSettings.qualityLevel);
        // Each level takes a quarter off the native height: 720, 540, 360.
        Assert.Equal((int)(720 * (1f - 0.25f * level)), Screen.height);
    }

    [Fact]
    public void TheMeasurementRunsWithoutTheFrameLimiterAndWithTheExtraSprites()
    {
        LoadBenchmark();
        // A single rate serves every count, since the index is held at the last entry.
        UseFakeRates(120f);
        Assert.False(bench.dummySprites!.activeSelf);
        var routine = bench.StartRoutine(bench.ApplyQuality());
        // Past the start delay of about two seconds, so the routine is caught in the middle of
        // measuring.
        host.StepSeconds(2.6f);
        Assert.True(routine.isRunning);
        Assert.True(bench.dummySprites!.activeSelf);
        Assert.Equal(EngineSettings.UnlimitedFrameRate, EngineSettings.targetFrameRate);
        Assert.Equal(0, EngineSettings.vSyncCount);
    }

    [Fact]
    public void StoredLevelsAreAppliedWithoutAMeasurement()
    {
        // Quality and resolution differ on purpose, so mixing up the two keys would show.
        SettingsStore.SetInt(Benchmark.TargetFpsKey, 30);
        SettingsStore.SetInt(Benchmark.QualityLevelKey, 1);
        SettingsStore.SetInt(Benchmark.ResolutionLevelKey, 2);
        LoadBenchmark();
        UseFakeRates(1f); // a measurement would come out at level 2 and target 30
        RunBootstrap();

        Assert.Equal(1, EngineSettings.qualityLevel);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        Assert.Equal(2, EngineSettings.vSyncCount);
        Assert.Equal(30, EngineSettings.targetFrameRate);
        Assert.Equal(1, qualityChanges);
        Assert.Equal(0, bench.testNumber);
        Assert.False(host.log.Contains("Benchmark: first count"));
        // About the start delay only.
        Assert.InRange(Time.time, 2f, 2.1f);
    }

    /// <summary>
    /// A partly stored choice is treated as none: the stored 30 and 2 are ignored and overwritten
    /// by the measured 60 and 0.
    /// </summary>
    [Fact]
    public void TwoOfThreeKeysMeanANewMeasurementThatRewritesAllThree()
    {
        SettingsStore.SetInt(Benchmark.TargetFpsKey, 30);
        SettingsStore.SetInt(Benchmark.QualityLevelKey, 2);
        LoadBenchmark();
        UseFakeRates(120f, 100f);
        RunBootstrap();

        Assert.True(host.log.Contains("Benchmark: first count"));
        Assert.Equal(60, SettingsStore.GetInt(Benchmark.TargetFpsKey));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, SettingsStore.GetInt(Benchmark.QualityLevelKey, -1));
        Assert.Equal(0, SettingsStore.GetInt(Benchmark.ResolutionLevelKey, -1));
    }

    /// <summary>
    /// Levels are held to 0 to 2, so -3 becomes 0 and 7 becomes 2. The frame rate ends at 30 or 60:
    /// 45 and 120 give 60, and 0 gives 30.
    /// </summary>
    [Theory]
    [InlineData(45, 7, -1, 60, 2, 0)]
    [InlineData(0, -3, 9, 30, 0, 2)]
    [InlineData(120, 1, 1, 60, 1, 1)]
    public void StoredValuesOutOfRangeAreClampedAndLogged(int fps, int quality, int resolution, int wantFps, int wantQuality, int wantResolution)
    {
        SettingsStore.SetInt(Benchmark.TargetFpsKey, fps);
        SettingsStore.SetInt(Benchmark.QualityLevelKey, quality);
        SettingsStore.SetInt(Benchmark.ResolutionLevelKey, resolution);
        LoadBenchmark();
        RunBootstrap();

        Assert.Equal(wantFps, EngineSettings.targetFrameRate);
        Assert.Equal(2 - wantQuality, EngineSettings.qualityLevel);
        Assert.Equal((int)(720 * (1f - 0.25f * wantResolution)), Screen.height);
        Assert.True(host.log.Contains("stored '", LogKind.Warning));
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void SetQualityAndResolutionScalesTheNativeSizeAndTellsTheListeners()
    {
        LoadBenchmark();
        // Set to a value other than 0, so that the reset checked below is visible.
        EngineSettings.masterTextureLimit = 2;
        Benchmark.SetQualityAndResolution(1, 2);
        Assert.Equal(1, EngineSettings.qualityLevel);
        Assert.True(EngineSettings.expensiveChangesApplied);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        Assert.Equal(0, EngineSettings.masterTextureLimit);
        Assert.Equal(1, qualityChanges);
        Assert.True(host.log.Contains("<color=green>qualityLevel: </color>1\t<color=green>resolution scaleFactor: </color>0.5"));

        // Always a fraction of the size first seen, never of the size set last.
        Benchmark.SetQualityAndResolution(0, 1);
        // 0.75 of 1280 × 720; taken from the 640 × 360 set before, it would be 480 × 270.
        Assert.Equal((960, 540), (Screen.width, Screen.height));
        Assert.True(host.log.Contains("qualityLevel: </color>0\t<color=green>resolution scaleFactor: </color>0.75"));
        Assert.Equal(new System.Numerics.Vector2(1280, 720), Benchmark.GetOriginalScreenSize());
        Assert.Equal(2, qualityChanges);

    }

    /// <summary>
    /// A bad argument is logged as an error, unlike a bad stored value, which gives a warning. The
    /// nearest level is still applied, with a single change event.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "quality level 3 is not 0, 1 or 2; using 2", 2, 0)]
    [InlineData(0, -1, "resolution level -1 is not 0, 1 or 2; using 0", 0, 0)]
    [InlineData(1, 7, "resolution level 7 is not 0, 1 or 2; using 2", 1, 2)]
    public void ALevelOutsideTheRangeIsLoggedAndTheNearestOneApplied(int quality, int resolution, string logged, int usedQuality, int usedResolution)
    {
        LoadBenchmark();
        Benchmark.SetQualityAndResolution(quality, resolution);
        Assert.True(host.log.Contains(logged, LogKind.Error));
        Assert.Equal(2 - usedQuality, EngineSettings.qualityLevel);
        Assert.Equal((int)(720 * (1f - 0.25f * usedResolution)), Screen.height);
        Assert.Equal(1, qualityChanges);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Exception);
    }

    /// <summary>
    /// With a window as the host, level 1 leaves the window at 1600 × 900 and sets a render scale
    /// of 0.75, so the game sees a screen of 1200 × 675.
    /// </summary>
    [Fact]
    public void OnTheDesktopTheResolutionLevelIsARenderScaleOfTheWindow()
    {
        var window = new WindowScreen();
        Screen.host = window;
        window.WindowChanged(1600, 900, 110f, false);
        Benchmark.SetQualityAndResolution(2, 1);
        Assert.Equal(0.75f, window.renderScale);
        Assert.Equal((1600, 900), (window.windowWidth, window.windowHeight));
        Assert.Equal((1200, 675), (Screen.width, Screen.height));
    }

    [Fact]
    public void ATinyScreenNeverGetsAZeroSize()
    {
        Screen.HostUpdate(1, 1, 96f, false);
        Benchmark.SetQualityAndResolution(2, 2);
        // Half of 1 would be cut to 0 as a whole number; each side is held at 1 or more.
        Assert.Equal((1, 1), (Screen.width, Screen.height));
    }

    /// <summary>
    /// A reported value below 10 is replaced by 96 before scaling, so 9.9 at level 2 gives 96 × 0.5
    /// = 48. From 10 up the device's own value is used: 320 at level 1 gives 240.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 96f)]
    [InlineData(5f, 0, 96f)]
    [InlineData(9.9f, 2, 48f)]
    [InlineData(10f, 0, 10f)]
    [InlineData(320f, 2, 160f)]
    [InlineData(320f, 1, 240f)]
    public void GetCurrentDpiUsesTheDefaultBelow10AndFollowsTheResolution(float deviceDpi, int resolutionLevel, float expected)
    {
        Screen.HostUpdate(1280, 720, deviceDpi, false);
        // The engine keeps reported values from 1 up; below that it reports its own default.
        Benchmark.SetQualityAndResolution(0, resolutionLevel);
        Assert.Equal(expected, Benchmark.GetCurrentDpi(), 3);
    }
}
