/*
 * Checks how the audio controller turns stored volumes into snapshot parameters, saves them and
 * fades the level effects. Load builds the audio scene and runs one frame; the volumes are sent
 * only after a short delay, so tests either step past it or call SetDefaults to apply them at
 * once. What was sent is read back from the host's record of audio events, while saved values are
 * read from SettingsStore. Stored values are set before Load, so the controller starts with them.
 */
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Hud;

public sealed class AudioControllerTests : GameTest
{
    private AudioController Load()
    {
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Audio));
        host.Step();
        return AudioController.instance!;
    }

    /// <summary>
    /// The result is null when nothing has been sent yet, which lets a test tell a missing
    /// parameter from one sent as 0.
    /// </summary>
    private float? Last(string path, string parameter) => host.audioEvents.LastParameter(path, parameter);

    [Fact]
    public void AnEmptyStoreGivesEverySnapshotTheDefaultsAfterATenthOfASecond()
    {
        var audio = Load();
        Assert.Null(Last("snapshot:/MUSIC_VOLUME", "music_volume"));
        // The delay is a tenth of a second, and 0.12 s gets past it with a little to spare. The
        // values sent are the volume times 1.21: the default 0.8 gives 0.968.
        host.StepSeconds(0.12f);
        Assert.Equal(0.968f, Last("snapshot:/MUSIC_VOLUME", "music_volume")!.Value, 4);
        Assert.Equal(0.968f, Last("snapshot:/FX_VOLUME", "fx_volume")!.Value, 4);
        Assert.Equal(0.968f, Last("snapshot:/GAMEOVER_VOLUME", "gameover_volume")!.Value, 4);
        Assert.Equal(0.968f, Last("snapshot:/PAUSE_FX_VOLUME", "pause_fx_volume")!.Value, 4);
        Assert.Equal(0f, Last("snapshot:/REVERB", "reverb_intensity"));
        Assert.Equal(0.8f, audio.musicVolume);
        Assert.Equal(0.8f, audio.fxVolume);
        Assert.False(audio.modifiedValues);
        Assert.Equal(1, host.audioEvents.StartCount("snapshot:/MUSIC_VOLUME"));
    }

    [Fact]
    public void SavedVolumesAreAppliedScaled()
    {
        SettingsStore.SetFloat("musicVolume", 0.5f);
        SettingsStore.SetFloat("fxVolume", 0.25f);
        var audio = Load();
        audio.SetDefaults();
        // The same factor of 1.21 applies: 0.5 gives 0.605 and 0.25 gives 0.3025. The pause
        // effects follow the effects volume.
        Assert.Equal(0.605f, Last("snapshot:/MUSIC_VOLUME", "music_volume")!.Value, 4);
        Assert.Equal(0.3025f, Last("snapshot:/FX_VOLUME", "fx_volume")!.Value, 4);
        Assert.Equal(0.3025f, Last("snapshot:/PAUSE_FX_VOLUME", "pause_fx_volume")!.Value, 4);
    }

    /// <summary>
    /// NaN falls back to the default of 0.8, while numbers out of range go to the nearer end, 0 or
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.8f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(3f, 1f)]
    public void AStoredVolumeOutsideItsRangeIsClampedAndLogged(float stored, float applied)
    {
        SettingsStore.SetFloat("musicVolume", stored);
        SettingsStore.SetFloat("fxVolume", stored);
        var audio = Load();
        audio.SetDefaults();
        Assert.Equal(applied, audio.musicVolume);
        Assert.Equal(applied, audio.fxVolume);
        // A stored NaN is refused by the store itself (it counts as not stored), the others by the controller's range.
        Assert.True(host.log.Contains("'musicVolume'") || host.log.Contains("\"musicVolume\" holds NaN"));
        Assert.True(host.log.Contains("'fxVolume'") || host.log.Contains("\"fxVolume\" holds NaN"));
        // Looks at every parameter sent, not just the last, so a NaN that was sent briefly and
        // then replaced would still fail.
        foreach (var r in host.audioEvents.Of(AudioRecordKind.Parameter)) Assert.False(float.IsNaN(r.Value));
    }

    [Fact]
    public void SaveValuesMarksModifiedOnlyOnceAVolumeDiffersAndNeverClearsIt()
    {
        var audio = Load();
        audio.SetDefaults();
        // Taken after the defaults are applied, so the difference below counts only what
        // SaveValues does.
        int saves = SaveCount();
        audio.SaveValues();
        Assert.Equal(saves + 1, SaveCount());
        Assert.Equal(0, SettingsStore.GetInt("volumeModifiedValues"));
        Assert.False(audio.modifiedValues);
        Assert.Equal(0.8f, SettingsStore.GetFloat("musicVolume"));

        // Setting a volume is not enough to change the stored mark; SaveValues compares and writes
        // it. Going back to 0.8 further down leaves the mark at 1, and SetDefaults keeps it too.
        audio.SetMusicVolume(0.5f);
        audio.SaveValues();
        Assert.Equal(1, SettingsStore.GetInt("volumeModifiedValues"));
        Assert.True(audio.modifiedValues);
        Assert.Equal(0.5f, SettingsStore.GetFloat("musicVolume"));

        audio.SetMusicVolume(0.8f);
        audio.SaveValues();
        Assert.Equal(1, SettingsStore.GetInt("volumeModifiedValues"));
        audio.SetDefaults();
        Assert.True(audio.modifiedValues);
    }

    [Fact]
    public void SavedVolumesOutliveTheProcess()
    {
        var audio = Load();
        audio.SetFxVolume(0.3f);
        audio.SaveValues();
        // Clears the statics and makes a new host but carries the settings store over. The old
        // controller belongs to the ended host, so audio has to be loaded again.
        Restart();
        audio = Load();
        host.StepSeconds(0.12f);
        Assert.Equal(0.3f, audio.fxVolume);
        Assert.True(audio.modifiedValues);
    }

    [Fact]
    public void FadeGameOverLowersOnlyTheLevelEffectsOverASecondOfFrames()
    {
        var audio = Load();
        host.StepSeconds(0.12f);
        // Drops the start-up values, so the lists read below hold only what the fade sends.
        host.audioEvents.Clear();
        audio.FadeGameOver(1f);
        // A one-second fade sends about one value per frame, some 60 in all, and the extra frames
        // make sure it has ended. The first is one step down, 0.968 * 59 / 60 = 0.952, and the
        // last is exactly 0.
        host.Step(70);
        var fx = host.audioEvents.ParameterValues("snapshot:/FX_VOLUME", "fx_volume");
        Assert.InRange(fx.Count, 59, 61);
        Assert.Equal(0.952f, fx[0], 3);
        for (int i = 1; i < fx.Count; i++) Assert.True(fx[i] <= fx[i - 1]);
        Assert.Equal(0f, fx[^1]);
        Assert.Empty(host.audioEvents.ParameterValues("snapshot:/GAMEOVER_VOLUME", "gameover_volume"));
        Assert.Empty(host.audioEvents.ParameterValues("snapshot:/PAUSE_FX_VOLUME", "pause_fx_volume"));
        // The fade changes only what is sent, not the volume itself, which is how ResetFade can
        // return to 0.968.
        Assert.Equal(0.8f, audio.fxVolume);

        audio.ResetFade();
        Assert.Equal(0.968f, Last("snapshot:/FX_VOLUME", "fx_volume")!.Value, 4);
    }

    [Fact]
    public void ASecondControllerKeepsTheFirst()
    {
        var first = Load();
        var go = new GameObject("Second");
        go.AddComponent<AudioController>();
        Assert.Same(first, AudioController.instance);
        Assert.True(host.log.Contains("There is an another 'AudioController' script in the scene"));
    }

    /// <summary>
    /// Gives -1 for any other kind of store. The count would then never rise, so the test that
    /// expects one more save fails and does not pass by accident.
    /// </summary>
    private static int SaveCount() => SettingsStore.backend is MemorySettingsBackend m ? m.saveCount : -1;
}
