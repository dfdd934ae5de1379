/*
 * Drives the music and effects sliders with simulated touches and mouse input, and follows their
 * values to the audio parameters and the settings store. Open loads the scene and activates the
 * panel, which must come before anything else touches the sliders; On turns a slider value into a
 * screen point to press. While the panel is open the channels are silent, and the chosen values
 * are applied and saved when Resume closes the pause.
 */
using Burrow.Game.Screens;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Hud;

/// <summary>Two 200 × 20 sliders on an overlay canvas of 1280 × 720: music at (640, 360), effects at (640, 200).</summary>
public sealed class MusicSliderTests : GameTest
{
    /// <summary>
    /// The panel starts inactive, so the sliders open only when a test activates it, after the
    /// audio controller has started.
    /// </summary>
    private const string Panel = """
          - name: Canvas
            components: [{ type: Canvas }]
            children:
              - name: Panel
                active: false
                children:
                  - name: MusicSlider
                    components:
                      - { type: RectTransform, sizeDelta: [200, 20] }
                      - { type: MusicSlider, isMusic: true, button: { ref: Knob }, pressedColor: "#808080ff" }
                    children:
                      - { name: Knob, components: [{ type: RectTransform, sizeDelta: [20, 20] }, { type: Image }] }
                  - name: FxSlider
                    components:
                      - { type: RectTransform, sizeDelta: [200, 20], anchoredPosition: [0, -160] }
                      - { type: MusicSlider, isMusic: false, button: { ref: Knob } }
                    children:
                      - { name: Knob, components: [{ type: RectTransform, sizeDelta: [20, 20] }, { type: Image }] }
        """;

    /// <summary>
    /// Both are set by Open and are null before it.
    /// </summary>
    private MusicSlider music = null!;
    private MusicSlider fx = null!;

    private static readonly Vector2 MusicAt = new(640, 360);
    private static readonly Vector2 FxAt = new(640, 200);

    /// <summary>
    /// Maps a value from 0 to 1 onto the slider's 200 units around its centre: 0.3 on the music
    /// slider is x 640 - 40 = 600.
    /// </summary>
    private static Vector2 On(Vector2 slider, float value) => slider + new Vector2((value - 0.5f) * 200f, 0f);

    private AudioController Open()
    {
        // The size is fixed before loading, because the expected slider positions hold only at
        // 1280 × 720.
        Screen.HostUpdate(1280, 720, 96f, false);
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Audio, HudScene.Pause, Panel));
        host.StepSeconds(0.15f);
        // The search goes through the active canvas's transform to reach the panel while it is
        // inactive.
        var panel = GameObject.Find("Canvas")!.transform.Find("Panel")!;
        panel.gameObject.SetActive(true);
        music = panel.Find("MusicSlider")!.GetComponent<MusicSlider>()!;
        fx = panel.Find("FxSlider")!.GetComponent<MusicSlider>()!;
        host.Step();
        return AudioController.instance!;
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.Reset();
    }

    private float? Last(string path, string parameter) => host.audioEvents.LastParameter(path, parameter);

    private void Resume()
    {
        PauseScript.instance!.Pause();
        host.Step();
        PauseScript.instance!.Resume();
        // The countdown runs on real time; give it all it can take.
        host.StepSeconds(3f);
    }

    /// <summary>
    /// The grid step is 0.05. The value 0.125 is 2.5 steps and goes down to 2, while 0.375 is 7.5
    /// steps and goes up to 8; 0.97 is 19.4 steps and becomes 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.1f)]
    [InlineData(0.375f, 0.4f)]
    [InlineData(0.33f, 0.35f)]
    [InlineData(0.97f, 0.95f)]
    [InlineData(1f, 1f)]
    public void ValuesRoundToTheGridWithHalvesToEven(float value, float grid)
    {
        Open();
        Assert.Equal(grid, music.ToGrid(value), 5);
    }

    [Fact]
    public void OpeningSilencesTheChannelsAndResumeWritesAndSavesTheGridValues()
    {
        SettingsStore.SetFloat("musicVolume", 0.33f);
        var audio = Open();
        Assert.Equal(0.35f, music.sliderValue, 5);
        Assert.Equal(0.35f, music.actualSliderValue, 5);
        Assert.Equal(0.8f, fx.sliderValue, 5);
        Assert.Equal(0f, Last("snapshot:/MUSIC_VOLUME", "music_volume"));
        Assert.Equal(0f, Last("snapshot:/FX_VOLUME", "fx_volume"));
        // Showing a rounded value must not save it: after ten more frames the store still holds
        // 0.33.
        host.Step(10);
        Assert.Equal(0.33f, SettingsStore.GetFloat("musicVolume"));

        Resume();
        Assert.Equal(0.35f, audio.musicVolume, 5);
        Assert.Equal(0.35f, SettingsStore.GetFloat("musicVolume"), 5);
        Assert.Equal(0.8f, SettingsStore.GetFloat("fxVolume"), 5);
        // The parameter is the volume times 1.21, so the default 0.8 gives 0.968.
        Assert.Equal(0.35f * 1.21f, Last("snapshot:/MUSIC_VOLUME", "music_volume")!.Value, 4);
        Assert.Equal(0.968f, Last("snapshot:/FX_VOLUME", "fx_volume")!.Value, 4);
    }

    [Fact]
    public void APauseWithoutChangesLeavesTheVolumesUnmodified()
    {
        var audio = Open();
        Resume();
        Assert.Equal(0, SettingsStore.GetInt("volumeModifiedValues"));
        Assert.False(audio.modifiedValues);
        // The fallback of -1 shows that the value was really stored, even though nothing was
        // modified.
        Assert.Equal(0.8f, SettingsStore.GetFloat("fxVolume", -1f), 5);
    }

    [Fact]
    public void AFarPressEasesSlowlyAndAPressOnTheKnobFollowsFast()
    {
        Open();
        // The knob rests at 0.8; press at 0.3 (far), the knob eases by a quarter of the gap per frame.
        host.Touch(host.nextFrame, 1, TouchPhase.Began, On(MusicAt, 0.3f));
        host.Step();
        Assert.True(music.inAction);
        Assert.False(music.preciseClicked);
        Assert.Equal(0.3f, music.sliderValue, 5);
        // The target jumps to 0.3 at once, but the shown value moves only a quarter of the gap:
        // 0.8 - 0.125 = 0.675, which puts the knob at x 35.
        Assert.Equal(0.8f - 0.5f / 4f, music.actualSliderValue, 5);
        Assert.Equal((music.actualSliderValue - 0.5f) * 200f, music.button!.localPosition.X, 3);
        // The gap shrinks from 0.5 by a quarter a frame and passes below 0.08 in the seventh, well
        // within the limit of 30.
        host.StepUntil(() => music.preciseClicked, 30);
        Assert.True(MathF.Abs(music.actualSliderValue - 0.3f) < 0.08f);
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, On(MusicAt, 0.3f));
        // Leaves the knob time to settle near 0.3, so that the next press lands on it.
        host.Step(30);
        Assert.False(music.inAction);

        // Now press where the knob is: it follows the finger with the fast inertia from the first move.
        host.Touch(host.nextFrame, 2, TouchPhase.Began, On(MusicAt, 0.3f));
        host.Step();
        Assert.True(music.preciseClicked);
        float before = music.actualSliderValue;
        host.Touch(host.nextFrame, 2, TouchPhase.Moved, On(MusicAt, 0.7f));
        host.Step();
        Assert.Equal(0.7f, music.sliderValue, 5);
        // The fast inertia closes 1/1.75 of the gap per frame: from about 0.3 towards 0.7 the
        // first move reaches about 0.53.
        Assert.Equal(before + (0.7f - before) / 1.75f, music.actualSliderValue, 4);
    }

    /// <summary>
    /// Each slider keeps to the finger that pressed it, so moves with ids 3 and 4 in the same frame
    /// do not mix.
    /// </summary>
    [Fact]
    public void TwoFingersDriveTwoSliders()
    {
        Open();
        host.Touch(host.nextFrame, 3, TouchPhase.Began, On(MusicAt, 0.8f));
        host.Touch(host.nextFrame, 4, TouchPhase.Began, On(FxAt, 0.8f));
        host.Step();
        host.Touch(host.nextFrame, 3, TouchPhase.Moved, On(MusicAt, 0.2f));
        // The finger is 15 above the centre of a slider only 20 high; a drag that has begun
        // continues outside the rectangle and takes its value from x.
        host.Touch(host.nextFrame, 4, TouchPhase.Moved, On(FxAt + new Vector2(0, 15), 0.6f));
        host.Step();
        Assert.Equal(0.2f, music.sliderValue, 5);
        Assert.Equal(0.6f, fx.sliderValue, 5);
    }

    [Fact]
    public void AMissLeavesTheSliderAndTheMouseWaitsWhileATouchIsDown()
    {
        Open();
        // 40 units above the centre is clear of the slider, so this finger grabs nothing but still
        // counts as down.
        host.Touch(host.nextFrame, 1, TouchPhase.Began, MusicAt + new Vector2(0, 40));
        host.Step();
        Assert.False(music.inAction);
        // The finger is still on the screen: the mouse is ignored.
        host.PressMouse(host.nextFrame, 0, On(MusicAt, 0.1f));
        host.Step(2);
        Assert.False(music.inAction);
        Assert.Equal(0.8f, music.sliderValue, 5);
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, MusicAt + new Vector2(0, 40));
        host.ReleaseMouse(host.nextFrame, 0);
        host.Step(2);

        // With the finger lifted, the same mouse press now takes hold.
        host.PressMouse(host.nextFrame, 0, On(MusicAt, 0.1f));
        host.Step();
        Assert.True(music.inAction);
        host.MoveMouse(host.nextFrame, On(MusicAt, 0.45f));
        host.Step();
        Assert.Equal(0.45f, music.sliderValue, 5);
        host.ReleaseMouse(host.nextFrame, 0);
        host.Step();
        Assert.False(music.inAction);
    }

    [Fact]
    public void ReleasingTheEffectsSliderSetsThePauseEffectsAtOnceAndTheMusicWaits()
    {
        Open();
        // Removes the zeros written at opening, so the empty lists below speak only of the
        // releases.
        host.audioEvents.Clear();
        host.Touch(host.nextFrame, 1, TouchPhase.Began, On(MusicAt, 0.5f));
        host.Step();
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, On(MusicAt, 0.5f));
        host.Step();
        Assert.Empty(host.audioEvents.ParameterValues("snapshot:/MUSIC_VOLUME", "music_volume"));

        host.Touch(host.nextFrame, 2, TouchPhase.Began, On(FxAt, 0.25f));
        host.Step();
        Assert.True(fx.inAction);
        host.Touch(host.nextFrame, 2, TouchPhase.Ended, On(FxAt, 0.25f));
        host.Step();
        // The pause effects channel takes the new volume on release, 0.25 × 1.21 = 0.3025, while
        // the normal effects channel stays untouched.
        Assert.Equal(0.25f * 1.21f, Last("snapshot:/PAUSE_FX_VOLUME", "pause_fx_volume")!.Value, 4);
        Assert.Empty(host.audioEvents.ParameterValues("snapshot:/FX_VOLUME", "fx_volume"));
    }
}
