/*
 * Steps a headless host frame by frame through the loading screen and checks when the game scene
 * takes over, what is logged, which analytics events go out and what the benchmark stores. Timing
 * tests load the real loading scene, note the scaled time after the first step and compare it with
 * the time StepToGameScene returns. Failure and animation tests use a one-object YAML scene
 * instead, so that no benchmark or Animator takes part. Settings have to be stored before the
 * scene loads, because the bootstrap decides from them whether it must measure.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Loading;

public sealed class SceneLoadTests : GameTest
{
    /// <summary>
    /// With all three keys present the bootstrap skips its measurement, so the load delay alone
    /// decides when the scene switches. The defaults are the values a measurement stores on the
    /// headless host.
    /// </summary>
    private static void StoreQualityChoice(int fps = 60, int quality = 0, int resolution = 0)
    {
        SettingsStore.SetInt(Benchmark.TargetFpsKey, fps);
        SettingsStore.SetInt(Benchmark.QualityLevelKey, quality);
        SettingsStore.SetInt(Benchmark.ResolutionLevelKey, resolution);
    }

    /// <summary>Steps until the game scene is active; returns the scaled time at which it became so.</summary>
    private float StepToGameScene(int maxFrames = 1200)
    {
        // At 60 frames a second the default 1200 frames are 20 s, well beyond the longest switch
        // expected here (7 s), so running out means the load is stuck.
        Assert.True(host.StepUntil(() => SceneLoader.activeScene.name == "SCENES/mainScene", maxFrames));
        return Time.time;
    }

    /// <summary>
    /// Searches the active scene on each access, so a test that needs the component repeatedly
    /// keeps it in a local.
    /// </summary>
    private SceneLoad Loader => GameObject.Find("LoadingScreen")!.GetComponent<SceneLoad>()!;

    [Fact]
    public void WithAStoredChoiceTheGameSceneWaitsForTheLoadDelayOfFourSeconds()
    {
        StoreQualityChoice();
        host.LoadScene("SCENES/loadingScene");
        host.Step();
        // The animation's first evaluation starts the loading screen.
        Assert.Equal(["LoadingScreenStart"], host.analytics.eventNames);
        float started = Time.time;
        Assert.Equal("Intro", GameObject.Find("LoadingScreen")!.GetComponent<Animator>()!.GetCurrentStateName());

        // Stops just short of the 4 s delay to prove the switch does not come early; the range
        // below then allows 0.1 s, or six frames, of lateness.
        host.StepSeconds(3.9f);
        Assert.Equal("SCENES/loadingScene", SceneLoader.activeScene.name);
        float switched = StepToGameScene();
        Assert.InRange(switched - started, 4f, 4.1f);
        // The game scene needs a frame of its own before its start event is reported.
        host.Step();
        Assert.Equal(["LoadingScreenStart", "GameScreenStart"], host.analytics.eventNames);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void TheFirstStartMeasuresAndALaterStartReadsTheStoredKeys()
    {
        // Nothing is stored yet, so this load has to measure.
        host.LoadScene("SCENES/loadingScene");
        host.Step();
        float started = Time.time;
        float switched = StepToGameScene();
        // 2 s of start delay, 1.5 s of first count, at least one level test: the bootstrap outlasts the delay.
        Assert.InRange(switched - started, 4.5f, 7f);
        Assert.True(host.log.Contains("Benchmark: first count"));
        // The headless loop runs at a steady 60 frames a second: target 60 at the highest level.
        Assert.Equal(60, SettingsStore.GetInt(Benchmark.TargetFpsKey));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, SettingsStore.GetInt(Benchmark.QualityLevelKey, -1));
        Assert.Equal(0, SettingsStore.GetInt(Benchmark.ResolutionLevelKey, -1));
        Assert.Equal(1, EngineSettings.vSyncCount);

        // Settings survive the restart while the log and the analytics start empty, which is why
        // the checks below see a single run's entries.
        Restart();
        host.LoadScene("SCENES/loadingScene");
        host.Step();
        started = Time.time;
        switched = StepToGameScene();
        Assert.InRange(switched - started, 4f, 4.1f);
        Assert.False(host.log.Contains("Benchmark: first count"));
        host.Step();
        Assert.Equal(["LoadingScreenStart", "GameScreenStart"], host.analytics.eventNames);
    }

    [Fact]
    public void ABootstrapLongerThanTheDelayActivatesAsSoonAsItEnds()
    {
        StoreQualityChoice();
        host.LoadScene("SCENES/loadingScene");
        // Set after the load but before the first step, so the bootstrap already waits with the
        // new value. The stored choice removes the measurement, not this delay.
        Loader.benchmark!.benchmarkStartDelay = 6f;
        host.Step();
        float started = Time.time;
        float switched = StepToGameScene();
        // The bootstrap begins after the logo's half-second intro and ends 6 s later, well past the load delay.
        Assert.InRange(switched - started, 6.5f, 6.65f);
    }

    [Fact]
    public void TheLoadWaitsWhileTheAnimationMustNotBeCutShort()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: LoadingScreen
                components:
                  - type: SceneLoad
                    loadDelay: 0
            """);
        var loader = Loader;
        // Raised before the load starts; with a delay of 0 this flag is then the one thing holding
        // the load back.
        loader.isAnimationRunning = true;
        loader.StartLoading();
        Assert.True(host.log.Contains("SceneLoad has no Animator to start", LogKind.Warning));
        // Half a second with a zero delay would be ample for the load to begin, so a null
        // operation shows that the flag blocks it.
        host.Step(30);
        Assert.Null(loader.operation);
        loader.isAnimationRunning = false;
        host.Step(3);
        Assert.NotNull(loader.operation);
        StepToGameScene(30);
    }

    /// <summary>
    /// An unknown name and an empty one fail in different ways inside the load, yet both must end
    /// in the same logged error.
    /// </summary>
    [Theory]
    [InlineData("SCENES/noSuchScene")]
    [InlineData("")]
    public void ALoadThatCannotStartIsLoggedAndTheLoadingScreenEnds(string scene)
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: LoadingScreen
                components:
                  - type: SceneLoad
                    loadDelay: 1
            """);
        var loader = Loader;
        loader.sceneToLoad = scene;
        loader.StartLoading();
        // Passes the 1 s delay, so the load has been tried and has failed by the time the log is
        // read.
        host.StepSeconds(1.5f);
        Assert.True(host.log.Contains("could not be loaded; the loading screen stops here", LogKind.Error));
        // The YAML scene is named "test"; finding it still active shows that no switch took place.
        Assert.Equal("test", SceneLoader.activeScene.name);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Exception);
        // Nothing is left waiting: a loaded scene would have been active by now.
        host.Step(60);
        Assert.Equal("test", SceneLoader.activeScene.name);
    }

    [Fact]
    public void AThrowingLoadStartIsLoggedAsARedMessage()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: LoadingScreen
                components:
                  - type: SceneLoad
                    loadDelay: 0
            """);
        var loader = Loader;
        loader.sceneToLoad = "";
        loader.StartLoading();
        host.Step(5);
        // The red comes from markup in the text while the entry's kind stays Message, so a filter
        // on errors does not find it. Both checks together pin that.
        Assert.True(host.log.Contains("<color=red>SceneLoad.sceneToLoad is empty</color>", LogKind.Message));
        Assert.False(host.log.Contains("<color=red>SceneLoad.sceneToLoad is empty</color>", LogKind.Error));
    }

    [Fact]
    public void OffAndroidTheExpansionFileCheckDoesNothing()
    {
        host.LoadScene("SCENES/loadingScene");
        // Drops what the scene load itself logged, leaving the list to the call under test.
        host.log.Clear();
        Loader.LoadObbFromPlayStore(false);
        Assert.Empty(host.log.Entries);
        Assert.Equal(0, ExpansionFiles.fetchCount);
    }

    [Fact]
    public void TheMeasurementsExtraSpritesAreDrawnOnlyWhileItCounts()
    {
        // No choice is stored, so the benchmark measures and has a reason to show its extra
        // sprites.
        host.LoadScene("SCENES/loadingScene");
        var node = GameObject.Find("Benchmark")!.transform.Find("DummySprites/Dummy0");
        Assert.True(node != null);
        var dummy = node!.gameObject;
        Assert.False(dummy.activeInHierarchy);
        Assert.True(host.StepUntil(() => dummy.activeInHierarchy, 400));
        Assert.True(host.StepUntil(() => !dummy.activeInHierarchy, 600));
        // Still being on the loading scene proves the sprites were switched off by the benchmark
        // and did not just vanish with their scene.
        Assert.Equal("SCENES/loadingScene", SceneLoader.activeScene.name);
    }

    [Fact]
    public void TheExpansionOverlayStartsHidden()
    {
        host.LoadScene("SCENES/loadingScene");
        Assert.NotNull(Loader.obbLoadingScreen);
        Assert.False(Loader.obbLoadingScreen!.activeSelf);
    }
}
