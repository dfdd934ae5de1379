/*
 * Checks the static engine settings, the screen size, the application events and the desktop
 * services. Creating a GameHost puts the settings back to their defaults, so each test starts from
 * quality level 2, vsync count 1 and a target rate of 60 whatever ran before. Tests of the window
 * install a WindowScreen as Screen.host, report a window size to it, and then read the result
 * through Screen. Quit requests and low-memory notices go through AppEvents to whatever has
 * subscribed.
 */
namespace Burrow.Engine.Tests.Services;

public sealed class EngineSettingsTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With vsync on, the target rate is ignored: a count of 1 needs no extra limit, and 2 gives
    /// half the refresh rate, so 144 becomes 72. A refresh rate of 0 is treated as 60, giving 30.
    /// With vsync off the target itself is the limit, and the rows with 999 and -1 give none.
    /// </summary>
    [Theory]
    // vsync, target frame rate, refresh rate -> the rate the host paces to (0: none)
    [InlineData(0, 60, 60f, 60f)]
    [InlineData(0, 30, 144f, 30f)]
    [InlineData(0, 999, 60f, 0f)]
    [InlineData(0, -1, 60f, 0f)]
    [InlineData(1, 30, 60f, 0f)]
    [InlineData(2, 999, 60f, 30f)]
    [InlineData(2, 60, 144f, 72f)]
    [InlineData(2, 60, 0f, 30f)]
    public void FramePacingFollowsVSyncThenTheTargetRate(int vSync, int target, float refresh, float limit)
    {
        EngineSettings.vSyncCount = vSync;
        EngineSettings.targetFrameRate = target;
        Assert.Equal(limit, EngineSettings.FrameRateLimit(refresh));
        Assert.Equal(vSync > 0, EngineSettings.useVSync);
    }

    /// <summary>
    /// The scale follows the height: 576 / 768 is exactly 0.75, while 1024 / 1366 is slightly less.
    /// It is held between 0.1 and 1, so 64x36 becomes 192x108 and a request larger than the window
    /// gives the window's own size.
    /// </summary>
    [Theory]
    // window, requested resolution -> render scale and the screen size the game sees
    [InlineData(1920, 1080, 1920, 1080, 1f, 1920, 1080)]
    [InlineData(1920, 1080, 1440, 810, 0.75f, 1440, 810)]
    [InlineData(1920, 1080, 960, 540, 0.5f, 960, 540)]
    [InlineData(1366, 768, 1024, 576, 0.75f, 1024, 576)]
    [InlineData(1920, 1080, 3840, 2160, 1f, 1920, 1080)]
    [InlineData(1920, 1080, 64, 36, 0.1f, 192, 108)]
    public void OnTheDesktopAResolutionIsARenderScaleOfTheWindow(int ww, int wh, int w, int h, float scale, int sw, int sh)
    {
        var screen = new WindowScreen();
        Screen.host = screen;
        // The window size must be reported before SetResolution, because the scale is worked out
        // against it. The request then leaves the window itself unchanged.
        screen.WindowChanged(ww, wh, 110f, isFullScreen: false);
        Screen.SetResolution(w, h, false);
        Assert.Equal(scale, screen.renderScale, 4);
        Assert.Equal((ww, wh), (screen.windowWidth, screen.windowHeight));
        Assert.Equal((sw, sh), (Screen.width, Screen.height));
        Assert.Equal(110f, Screen.dpi);
    }

    [Fact]
    public void AResizedWindowKeepsTheScaleAndFullScreenGoesToTheHost()
    {
        var screen = new WindowScreen();
        Screen.host = screen;
        var asked = new List<bool>();
        screen.fullScreenRequested += asked.Add;
        screen.WindowChanged(1920, 1080, 96f, false);
        Screen.SetResolution(1280, 720, true);
        // Plays the host's answer to the full-screen request: a new window size with the
        // full-screen flag set.
        screen.WindowChanged(2560, 1440, 96f, true);

        Assert.Equal([true], asked);
        // The scale 720 / 1080 is kept for the new window: 1440 * 2/3 = 960, and 2560 * 2/3 =
        // 1706.67, cut to 1706.
        Assert.Equal((1706, 960), (Screen.width, Screen.height));
        Assert.True(Screen.fullScreen);
    }

    [Fact]
    public void OutOfRangeValuesThrowAndLeaveTheSettingAsItWas()
    {
        // Level 1 differs from the default 2, so the check below tells a kept value from one that
        // was reset.
        EngineSettings.qualityLevel = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineSettings.qualityLevel = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineSettings.vSyncCount = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineSettings.masterTextureLimit = 4);
        Assert.Equal(1, EngineSettings.qualityLevel);
        Assert.Equal(1, EngineSettings.vSyncCount);
    }

    [Fact]
    public void ChangesTheHostActsOnRaiseTheVersion()
    {
        // Only the growth counts, so the start value is read first. The two changes below must
        // each raise the version.
        int v = EngineSettings.version;
        EngineSettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.False(EngineSettings.expensiveChangesApplied);
        EngineSettings.masterTextureLimit = 2;
        // Each step of the limit halves the texture size, so 2 gives a quarter.
        Assert.Equal(0.25f, EngineSettings.textureScale);
        Assert.True(EngineSettings.version >= v + 2);
    }

    [Fact]
    public void EachHostStartsFromTheDefaults()
    {
        EngineSettings.qualityLevel = 0;
        EngineSettings.targetFrameRate = 30;
        EngineSettings.runInBackground = false;
        Screen.host = new WindowScreen();
        // Ends this host early so that the next one starts after it. The test class disposes it
        // again afterwards, so a second Dispose must do no harm.
        _host.Dispose();
        using var next = new GameHost();
        Assert.Equal(2, EngineSettings.qualityLevel);
        Assert.Equal(60, EngineSettings.targetFrameRate);
        Assert.True(EngineSettings.runInBackground);
        Assert.Null(Screen.host);
        Assert.Equal(EnginePlatform.LinuxDesktop, EngineSettings.platform);
        Assert.False(EngineSettings.isAndroid);
    }

    [Fact]
    public void DesktopStandIns()
    {
        Assert.False(ExpansionFiles.runningOnAndroid);
        Assert.Equal("", ExpansionFiles.GetExpansionFilePath());
        Assert.Equal("", ExpansionFiles.GetMainOBBPath(""));
        Assert.Equal("", ExpansionFiles.GetPatchOBBPath(""));
        ExpansionFiles.FetchOBB();
        Assert.True(_host.log.Contains("nothing to fetch", LogKind.Message));

        int low = 0;
        AppEvents.lowMemory += () => low++;
        // Ordinary frames must not raise the event; only RaiseLowMemory does.
        _host.Step(3);
        Assert.Equal(0, low);
        AppEvents.RaiseLowMemory();
        Assert.Equal(1, low);
    }

    /// <summary>
    /// Refuses one quit request and then allows the next. The subscription follows OnEnable and
    /// OnDisable, so destroying the component also takes away its vote.
    /// </summary>
    private sealed class QuitGuard : Component
    {
        public bool preventNextQuitting = true;
        protected override void OnEnable() => AppEvents.quitRequested += Allow;
        protected override void OnDisable() => AppEvents.quitRequested -= Allow;

        private bool Allow()
        {
            if (!preventNextQuitting) return true;
            preventNextQuitting = false;
            return false;
        }
    }

    [Fact]
    public void AComponentMayCancelTheFirstQuitRequest()
    {
        var guard = new GameObject("Guard").AddComponent<QuitGuard>();
        Assert.False(AppEvents.RequestQuit());
        Assert.True(_host.log.Contains("Quit request cancelled"));
        Assert.True(AppEvents.RequestQuit());
        // Arms the guard again before destroying it: if it were still subscribed, the last request
        // would be refused.
        guard.preventNextQuitting = true;
        EngineObject.DestroyImmediate(guard.gameObject);
        Assert.True(AppEvents.RequestQuit());
    }

    [Fact]
    public void TheDesktopGetsTheRealOpenerAndTheWindowScreen_TheRunItsAnalyticsFile()
    {
        string data = Path.Combine(Path.GetTempPath(), "burrow-desktop-" + Guid.NewGuid().ToString("N"));
        EngineSettings.persistentDataPath = data;
        try
        {
            var screen = PlatformServices.InstallDesktop();
            Assert.IsType<XdgUrlOpener>(Links.opener);
            Assert.Same(screen, Screen.host);
            // InstallDesktop alone writes no analytics. The file appears only after
            // WriteAnalyticsFile, so events logged by ordinary tests stay off the disk.
            Analytics.LogEvent("NotWritten");
            Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")));
            _host.WriteAnalyticsFile();
            Analytics.LogEvent("GameScreenStart");
            Assert.Contains("\"GameScreenStart\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        }
        finally
        {
            // Runs even when an assertion fails, because Links.opener is static and a later test
            // would otherwise start a real program for its links.
            PlatformServices.Reset();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        Assert.IsType<RecordingUrlOpener>(Links.opener);
    }
}
