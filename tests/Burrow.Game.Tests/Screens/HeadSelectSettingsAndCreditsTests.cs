/*
 * Runs head select, the settings menu and the credits through their buttons and checks what
 * reaches the stored settings, the engine, the sound and the analytics. Head select and credits
 * use the full game scene from LoadGame, while the settings tests load the menu's template alone
 * under a canvas. Fades run in real time, so the tests stop partway through one to read a middle
 * value and then step past its end. Stored values are written before loading wherever the menu has
 * to read them at its start.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Screens;

/// <summary>Head select from the menu and from the game-over screen, the settings' buttons and the credits sequence.</summary>
public sealed class HeadSelectSettingsAndCreditsTests : ScreensTest
{
    private const string MenuHeads = "/MainMenu/HeadSelect/Canvas/Head";
    private const string GameOverHeads = "/GameOverScreen/Container/HeadSelect/Canvas/Head";

    [Fact]
    public void AHeadChosenInTheMenuIsStoredAndReported_TheOthersTurnOff_AndTimeComesBack()
    {
        LoadGame();
        // The button appears only after some frames of the menu, so the test waits for it before
        // clicking. GameObject.Find returns null until the object is active.
        Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/Title/HeadSelectButton") != null, 300));
        host.audioEvents.Clear();
        Click("/MainMenu/Title/HeadSelectButton");
        var select = HeadSelect.instance!;
        Assert.False(select.isInGameOver);
        Assert.Equal(0.4f, host.audioEvents.LastParameter("event:/UI/click", "pause_retry"));
        // The background fades in over a second of real time while time slows to a stop; then the menu music holds.
        host.StepSeconds(0.5f);
        // Half a second into the one-second fade the time scale should be near 1 - 0.5 = 0.5. The
        // range allows for the frames on either side.
        Assert.InRange(Time.timeScale, 0.4f, 0.6f);
        Assert.False(AudioMiddleware.GetBus(HeadSelect.IntroMusicBus).paused);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioMiddleware.GetBus(HeadSelect.IntroMusicBus).paused);

        Click(MenuHeads + "2");
        Assert.Equal(2, SettingsStore.GetInt("headIndex", 0));
        Assert.Equal(2, GameControl.characterIndex);
        Assert.Equal("2", host.analytics.events.Last(e => e.name == "HeadSelect")["index"]);
        // A second tap on another head does nothing: every button is off.
        Click(MenuHeads + "3");
        Assert.Equal(2, SettingsStore.GetInt("headIndex", 0));
        // Gives the animators time to reach their end states: the chosen head in "Click", the
        // other three in "Off".
        host.Step(30);
        for (int i = 0; i < 4; i++)
        {
            var icon = GameObject.Find(MenuHeads + i)!;
            Assert.Equal(i == 2 ? "Click" : "Off", icon.GetComponent<Animator>()!.GetCurrentStateName());
            Assert.False(icon.GetComponent<Button>()!.enabled);
        }
        Assert.Equal(1, host.audioEvents.PlayCount("event:/PLAYER/VOICE/head2"));
        Assert.Equal(0.1f, host.audioEvents.LastParameter("event:/PLAYER/VOICE/head2", "boost"));

        // Two seconds later the screen fades out over one, and time and the music come back.
        host.StepSeconds(1.4f);
        // The wait counts from the click, so the 30 steps above are part of it. Time still stands
        // here, and 0.6 seconds later the fade is about halfway and the scale near 0.5.
        Assert.Equal(0f, Time.timeScale);
        host.StepSeconds(0.6f);
        Assert.InRange(Time.timeScale, 0.4f, 0.6f);
        Assert.True(host.StepUntil(() => !select.canvas!.activeSelf, 60));
        Assert.Equal(1f, Time.timeScale);
        // The music is released a frame after the canvas has closed, so one more step is needed
        // before the bus is read.
        host.Step();
        Assert.False(AudioMiddleware.GetBus(HeadSelect.IntroMusicBus).paused);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void AHeadChosenOnTheGameOverScreenRetriesWithoutTheRetrySound()
    {
        LoadGame();
        StartRun();
        Die(42f);
        Assert.True(host.StepUntil(() => GameObject.Find("/GameOverScreen/Container/Interface/HeadSelectButton") != null, 300));
        Click("/GameOverScreen/Container/Interface/HeadSelectButton");
        Assert.True(HeadSelect.instance!.isInGameOver);
        Assert.True(host.StepUntil(() => GameObject.Find(GameOverHeads + "3") != null, 120));
        host.audioEvents.Clear();
        // Longer than the one-second fade, so the intro music is already paused when the head is
        // chosen. That gives the check after the reload something to prove.
        host.StepSeconds(1.2f);
        Assert.True(AudioMiddleware.GetBus(HeadSelect.IntroMusicBus).paused);
        Click(GameOverHeads + "3");
        // Choosing a head starts the retry by itself, and input is turned off at once so that no
        // second retry can be asked for.
        Assert.False(GameOverScreen.instance!.enableInput);
        StepUntilReloaded();
        // The reload came before time did: the intro music is given back all the same.
        Assert.False(AudioMiddleware.GetBus(HeadSelect.IntroMusicBus).paused);
        Assert.Equal(3, SettingsStore.GetInt("headIndex", 0));
        Assert.Equal(0, host.audioEvents.PlayCount("event:/GAMEOVER/button"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        // The choice has to survive the reload and reach the new run's head sprite, not just the
        // stored setting.
        Assert.Equal(3, Burrow.Game.Core.Player.DynamicHeadSprite.headIndex);
    }

    [Fact]
    public void AHeadOutsideTheFourIsNeverStored_AndAHeadSelectWithoutItsCanvasDoesNotOpen()
    {
        LoadGame();
        var select = HeadSelect.instance!;
        select.SelectHead(7);
        select.SelectHead(-1);
        // Passes when the key is absent or holds 0 to 3, since a valid default may have been
        // stored. The two error messages below show that each bad index was refused.
        Assert.False(SettingsStore.HasKey("headIndex") && SettingsStore.GetInt("headIndex", 0) is < 0 or > 3);
        Assert.Equal(0, GameControl.characterIndex);
        Assert.Equal(2, host.log.Messages(LogKind.Error).Count(m => m.Contains("is not 0..3")));

        var canvas = select.canvas;
        select.canvas = null;
        HeadSelect.Show();
        Assert.Contains(host.log.Messages(LogKind.Error), m => m.Contains("HeadSelect.canvas is null"));
        // Show gives up before it touches the time scale; a head select that stopped time without
        // a canvas would leave the game frozen with nothing to close.
        Assert.Equal(1f, Time.timeScale);
        select.canvas = canvas;
        // Switched off, it is no longer the one Show opens.
        select.enabled = false;
        Assert.Null(HeadSelect.instance);
        HeadSelect.Show();
        Assert.False(canvas!.activeSelf);
    }

    /// <summary>
    /// The template sits under a root named Ui, which gives the buttons their
    /// "/Ui/SettingsMenu/..." paths. One step lets the menu read the stored settings, so a test has
    /// to write them before calling this.
    /// </summary>
    private SettingsMenu LoadSettings()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Ui
                components: [{ type: RectTransform }, { type: Canvas }]
                children:
                  - template: templates/settingsMenu.yaml
            """);
        host.Step();
        return GameObject.FindObjectsOfType<SettingsMenu>().Single();
    }

    private static string Shown(SettingsMenu s, Image? image) => image!.sprite!.name;

    [Fact]
    public void StoredSettingsOutOfRangeAreCorrectedAndShownButNotApplied_NothingIsStoredUntilSaved()
    {
        SettingsStore.SetInt(Benchmark.ResolutionLevelKey, 5);
        SettingsStore.SetInt(Benchmark.TargetFpsKey, 45);
        // Read before the menu loads, so the later comparison shows that opening it leaves the
        // engine's settings alone.
        int quality = EngineSettings.qualityLevel, fps = EngineSettings.targetFrameRate;
        var s = LoadSettings();
        // Resolution level 5 is brought down to 2, a frame rate of 45 becomes 60, and quality,
        // which this test does not store, is 0. Level 0 is the high setting and level 2 the low
        // one.
        Assert.Equal((2, 0, 60), (s.resolutionSettingLevel, s.qualitySettingLevel, s.targetFps));
        Assert.Equal("lowSelected", Shown(s, s.resolutionLow));
        Assert.Equal("highUnSelected", Shown(s, s.resolutionHigh));
        Assert.Equal("highSelected", Shown(s, s.qualityHigh));
        Assert.Equal("fps60Selected", Shown(s, s.fpsSixty));
        Assert.Equal((quality, fps), (EngineSettings.qualityLevel, EngineSettings.targetFrameRate));
        Assert.Equal(5, SettingsStore.GetInt(Benchmark.ResolutionLevelKey, 0));
    }

    [Fact]
    public void EachButtonAppliesAtOnce_QualityResolutionAndFrameRate()
    {
        // Taken before any button is pressed, because the low resolution is worked out from the
        // original size and not from the current one.
        var native = Benchmark.GetOriginalScreenSize();
        var s = LoadSettings();
        Click("/Ui/SettingsMenu/QualityMedium");
        Assert.Equal(1, EngineSettings.qualityLevel);
        Assert.Equal("mediumSelected", Shown(s, s.qualityMedium));
        Click("/Ui/SettingsMenu/ResolutionLow");
        // Level 2 halves each side and the cast drops the fraction, so a side of 1125 would become
        // 562.
        Assert.Equal(((int)(native.X * 0.5f), (int)(native.Y * 0.5f)), (Screen.width, Screen.height));
        Click("/Ui/SettingsMenu/FpsThirty");
        Assert.Equal(30, EngineSettings.targetFrameRate);
        Assert.Equal(("fps30Selected", "fps60UnSelected"), (Shown(s, s.fpsThirty), Shown(s, s.fpsSixty)));
        s.SetTargetFps(45);
        Assert.Equal(60, EngineSettings.targetFrameRate);
        Assert.Equal("fps60Selected", Shown(s, s.fpsSixty));
        // The quality was applied several clicks ago, yet nothing is stored until SaveValues
        // writes all three settings together.
        Assert.False(SettingsStore.HasKey(Benchmark.QualityLevelKey));
        s.SaveValues();
        Assert.Equal((60, 2, 1), (SettingsStore.GetInt(Benchmark.TargetFpsKey, 0), SettingsStore.GetInt(Benchmark.ResolutionLevelKey, 0), SettingsStore.GetInt(Benchmark.QualityLevelKey, 0)));
    }

    [Fact]
    public void TheCreditsFadeTheSoundInSixStepsPlayTheVideoOnceAndReportItsRealTime()
    {
        LoadGame();
        host.StepSeconds(0.5f);
        var credits = GameObject.FindObjectsOfType<CreditsVideo>().Single();
        var audio = AudioController.instance!;
        float music = audio.musicVolume;
        int cancelAt = -1;
        // The player polls this for a cancel. With cancelAt at -1 it stays false, so the video
        // cannot be cancelled before the test picks a frame.
        VideoPlayer.cancelInput = () => cancelAt >= 0 && Time.frameCount >= cancelAt;
        host.audioEvents.Clear();
        credits.Play();
        // The second call comes while the first is still starting and must not begin another run.
        // The twelve volume steps and the single analytics event below would show it.
        credits.Play();
        Assert.True(host.StepUntil(() => credits.playback != null, 120));
        var playback = credits.playback!;
        // The game's time runs at half speed meanwhile: the report is about the seconds the player watched.
        Time.timeScale = 0.5f;
        cancelAt = Time.frameCount + 150;
        Assert.True(host.StepUntil(() => playback.isDone, 600));
        Time.timeScale = 1f;
        Assert.True(host.StepUntil(() => !credits.videoFadeIn, 120));
        // The figure is in whole real seconds. Counted in game time at half speed it would come
        // out at about half the time watched.
        Assert.Equal("2", host.analytics.events.Single(e => e.name == "Video watched")["time"]);
        Assert.True(playback.wasCancelled);

        // The sound parameter is the volume multiplied by the largest music volume, so dividing by
        // that gives values comparable with musicVolume.
        float[] steps = [.. host.audioEvents.ParameterValues("snapshot:/MUSIC_VOLUME", "music_volume").Select(v => v / audio.maxMusicVolume)];
        // Six steps down end at silence and six steps up end at the starting volume. With music at
        // 0.6 that is 0.5, 0.4, 0.3, 0.2, 0.1, 0 and then 0.1 up to 0.6.
        float[] expected = [.. Enumerable.Range(0, 6).Select(i => music * (5 - i) / 6f).Concat(Enumerable.Range(1, 6).Select(i => music * i / 6f))];
        Assert.Equal(expected.Length, steps.Length);
        for (int i = 0; i < steps.Length; i++) Assert.Equal(expected[i], steps[i], 3);
        Assert.Equal(2, host.audioEvents.PlayCount("event:/UI/click"));
        Assert.False(credits.background!.enabled);
    }
}
