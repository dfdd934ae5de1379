/*
 * Drives the developer console by text lines, as a user would type them, and checks both the reply
 * and the effect on engine settings, the screen and the profiler panel. The handlers live on scene
 * components, so each command test loads the scene and runs a frame before its first command.
 * DebugConsole keeps its lines and commands in statics, and LastLine reads the newest reply. The
 * profiler's own figures are tested apart, by feeding it frame times directly.
 */
using Burrow.Game.DevTools;

namespace Burrow.Game.Tests.DevTools;

public sealed class ConsoleCommandsTests : GameTest
{
    /// <summary>
    /// The panel starts inactive, so the first ShowProfiler has to turn it on. It is 1200 units
    /// tall for the test of the scale.
    /// </summary>
    private const string Scene = """
        scene: test
        objects:
          - name: DevTools
            components:
              - type: CanvasScaler
              - type: ManualQualityCommandHandler
              - type: MiniProfilerCommandHandler
                canvasScaler: { ref: ., component: CanvasScaler }
                container: { ref: Panel }
            children:
              - name: Panel
                active: false
                components: [{ type: RectTransform, sizeDelta: [400, 1200] }]
        """;

    private static string LastLine() => DebugConsole.lines[^1].text;

    /// <summary>
    /// Each row gives the line, whether Execute accepts it and the exact reply. The refusals cover
    /// both a number outside its range and text that does not parse as the property's type; NaN
    /// counts as the latter, even for a float.
    /// </summary>
    [Theory]
    [InlineData("QualityLevel 0", true, "QualityLevel = 0")]
    [InlineData("QualityLevel 3", false, "value must be 0 to 2, not 3")]
    [InlineData("QualityLevel high", false, "'high' is not a valid int for value")]
    [InlineData("Resolution 720", true, "Resolution = 720")]
    [InlineData("Resolution 0", false, "value must be 1 to 8640, not 0")]
    [InlineData("Resolution NaN", false, "'NaN' is not a valid float for value")]
    [InlineData("MasterTetureLimit 2", true, "MasterTetureLimit = 2")]
    [InlineData("MasterTetureLimit 4", false, "value must be 0 to 3, not 4")]
    [InlineData("TargetFrameRate 30", true, "TargetFrameRate = 30")]
    [InlineData("TargetFrameRate 1000", false, "value must be -1 to 999, not 1000")]
    [InlineData("vSyncLevel 0", true, "vSyncLevel = 0")]
    [InlineData("vSyncLevel 1.5", false, "'1.5' is not a valid int for value")]
    public void TheQualityPropertiesApplyGoodValuesAndRefuseBadOnes(string line, bool ran, string reply)
    {
        // Fixes the screen size first, since the resolution test works from its aspect ratio and
        // the refused rows expect exactly 1920 by 1080 afterwards.
        Screen.HostUpdate(1920, 1080, 96f, false);
        host.LoadSceneFromYaml(Scene);
        host.Step();
        // Read after the first frame, so that anything the scene sets on loading is already part
        // of the values to compare with.
        int quality = EngineSettings.qualityLevel, limit = EngineSettings.masterTextureLimit, rate = EngineSettings.targetFrameRate, vsync = EngineSettings.vSyncCount;
        Assert.Equal(ran, DebugConsole.Execute(line));
        Assert.Equal(reply, LastLine());
        if (ran) return;
        // A refused value leaves every setting as it was.
        Assert.Equal((quality, limit, rate, vsync, 1920, 1080),
            (EngineSettings.qualityLevel, EngineSettings.masterTextureLimit, EngineSettings.targetFrameRate, EngineSettings.vSyncCount, Screen.width, Screen.height));
    }

    [Fact]
    public void ResolutionKeepsTheAspectRatioInFullScreenAndTheOthersReachTheEngine()
    {
        Screen.HostUpdate(1920, 1080, 96f, false);
        host.LoadSceneFromYaml(Scene);
        host.Step();
        // The properties are set in one go and checked together afterwards, which also shows that
        // a later command does not undo an earlier one.
        foreach (var l in new[] { "Resolution 720", "QualityLevel 1", "MasterTetureLimit 1", "TargetFrameRate 30", "vSyncLevel 2" })
            Assert.True(DebugConsole.Execute(l), l);
        // The number given is the height. The width follows from the old ratio: 720 * 1920 / 1080
        // = 1280.
        Assert.Equal((1280, 720, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Equal((1, true, 1, 30, 2), (EngineSettings.qualityLevel, EngineSettings.expensiveChangesApplied, EngineSettings.masterTextureLimit, EngineSettings.targetFrameRate, EngineSettings.vSyncCount));
        // A property name without a value reads it: the reply has the same form as after setting
        // it.
        Assert.True(DebugConsole.Execute("QualityLevel"));
        Assert.Equal("QualityLevel = 1", LastLine());
    }

    [Fact]
    public void ShowProfilerTogglesThePanelAndATallOneKeepsTheDoubleScale()
    {
        host.LoadSceneFromYaml(Scene);
        host.Step();
        // The panel and scaler are taken from the handler's own fields, so a scene reference that
        // did not resolve fails here.
        var handler = GameObject.Find("DevTools")!.GetComponent<MiniProfilerCommandHandler>()!;
        var panel = handler.container!.gameObject;
        var scaler = handler.canvasScaler!;
        Assert.True(DebugConsole.Execute("ShowProfiler"));
        Assert.True(panel.activeSelf);
        Assert.True(host.log.Contains("MiniProfiler is enabled"));
        // The same command turns the panel off again, so its effect depends on the state it finds.
        // The scale factor is still 2 after the round trip.
        Assert.True(DebugConsole.Execute("ShowProfiler"));
        Assert.False(panel.activeSelf);
        Assert.True(host.log.Contains("MiniProfiler is disabled"));
        Assert.Equal(2f, scaler.scaleFactor);
        Assert.Contains(DebugConsole.commands, c => c.name == "ShowProfiler" && c.description == "Enable the mini profiler plugin.");
        // The handlers leave the console with their scene.
        host.LoadSceneFromYaml("scene: empty\nobjects: []\n");
        // The frame lets the old scene's handlers finish leaving before the console is asked for
        // their commands.
        host.Step();
        Assert.False(DebugConsole.Execute("ShowProfiler"));
        Assert.DoesNotContain(DebugConsole.commands, c => c.name == "QualityLevel");
    }

    [Fact]
    public void TheProfilerShowsWhatTheFramesTook()
    {
        host.LoadSceneFromYaml("""
            scene: test
            objects:
              - name: Profiler
                components: [{ type: Text }, { type: MiniProfiler, interval: 0.5 }]
            """);
        host.Step();
        var p = GameObject.Find("Profiler")!.GetComponent<MiniProfiler>()!;
        // Nine frames of 0.02 s and one of 0.32 s add up to 0.5 s, the interval, so the tenth
        // sample completes it. Ten frames in 0.5 s are 20 fps and 50 ms on average, with 20 ms the
        // best and 320 ms the worst.
        for (int i = 0; i < 10; i++) p.Sample(i < 9 ? 0.02 : 0.32);
        Assert.Equal(20f, p.lastFps, 3);
        Assert.Equal(50f, p.lastAverageMs, 3);
        Assert.Equal((20f, 320f), (p.lastBestMs, p.lastWorstMs));
        Assert.StartsWith("fps: 20.0\nframe ms: 50.00 (20.00 - 320.00)", p.text!.text);
    }
}
