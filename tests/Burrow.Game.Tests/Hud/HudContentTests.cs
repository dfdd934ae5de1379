/*
 * Checks the HUD, slider and volume templates in two ways. The first class loads them without any
 * logged problem and follows one run through appearance, pause, resume and death. The second
 * measures that a running counter and a held slider allocate no managed memory per frame. Both
 * build their scenes from HudScene pieces and reach the components through their static instances.
 */
using Burrow.Game.Screens;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Hud;

/// <summary>The HUD, slider and volume templates as the game scene places them.</summary>
public sealed class HudContentTests : GameTest
{
    private const string Scene = """
          - template: templates/audioController.yaml
          - template: templates/hud.yaml
          - name: PausePanel
            components: [{ type: Canvas, sortingOrder: 20 }]
            children:
              - template: templates/volumeSliders.yaml
        """;

    [Fact]
    public void TheTemplatesLoadCleanAndTheRunShowsTheCounterAndTheButtons()
    {
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Pause, Scene));
        host.StepSeconds(0.2f);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
        Assert.Equal(11, HudScoreScript.instance!.numbers.Count);
        Assert.False(HudScoreScript.instance!.gameObject.activeSelf);
        Assert.Equal(2, GameObject.Find("PausePanel")!.GetComponentsInChildren<MusicSlider>().Length);
        Assert.Equal(0.8f, AudioController.instance!.musicVolume);

        var bar = PauseAndRestartButtonController.instance!;
        var barRect = bar.GetComponent<RectTransform>()!;
        // Taken before TurnOn, because the later checks of the fly-in and the fly-out are both
        // relative to this resting position.
        float offScreen = barRect.anchoredPosition.X;
        HudScoreScript.TurnOn();
        PauseAndRestartButtonController.TurnOn();
        host.StepSeconds(1f);
        Assert.True(HudScoreScript.instance!.gameObject.activeSelf);
        Assert.True(barRect.anchoredPosition.X < offScreen - 200f);
        host.StepSeconds(1.2f);
        // By 2.2 seconds after TurnOn both animators have switched themselves off; the death below
        // has to enable the bar's again to move it.
        Assert.False(bar.animator!.enabled);
        Assert.False(HudScoreScript.instance!.animator!.enabled);

        // Escape presses the pause button; the countdown plays on real time at the resume and switches itself off.
        host.TapKey(host.nextFrame, Key.Escape);
        host.Step(2);
        Assert.True(PauseScript.instance!.paused);
        var countdown = GameObject.Find("HUD/Countdown")!.GetComponent<CountdownAfterPause>()!;
        PauseScript.instance!.Resume();
        host.Step(2);
        Assert.True(countdown.canvas!.enabled);
        host.StepSeconds(2.2f);
        Assert.False(countdown.canvas!.enabled);
        Assert.False(countdown.animator!.enabled);

        DeathControl.instance!.KillPlayer("saw", 1);
        host.Step();
        Assert.True(bar.animator!.enabled);
        host.StepSeconds(1f);
        // One second after the death the bar is back within 10 units of where it started.
        Assert.True(barRect.anchoredPosition.X > offScreen - 10f);
    }
}

public sealed class HudSteadyPlayTests : GameTest
{
    // One root canvas a scene: the UI's own canvas sort is not what this measures.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCounterAndADraggedSliderAllocateNothingPerFrame(bool counter)
    {
        // Just one of the two templates is loaded, so an allocation can be blamed on the counter
        // or on the slider alone.
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Pause, HudScene.Audio, counter ? """
              - template: templates/hud.yaml
            """ : """
              - name: PausePanel
                components: [{ type: Canvas, sortingOrder: 20 }]
                children:
                  - template: templates/volumeSliders.yaml
            """));
        MusicSlider? slider = null;
        if (counter) HudScoreScript.TurnOn();
        // Outlasts the fly-in, so the animators no longer run when the measuring starts.
        host.StepSeconds(3f);
        if (!counter)
        {
            slider = GameObject.Find("PausePanel")!.GetComponentsInChildren<MusicSlider>()[0];
            // No matching end is ever sent, so the slider stays held through the whole
            // measurement.
            host.Touch(host.nextFrame, 1, TouchPhase.Began, new Vector2(slider.transform.position.X, slider.transform.position.Y));
        }
        // Warm-up frames: allocations made once, on first use, fall before the first reading.
        host.Step(60);
        // This counter covers the current thread only; work done on another thread would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured object was really working; an idle one would also allocate
        // nothing.
        if (slider != null) Assert.True(slider.inAction);
        else Assert.True(HudScoreScript.instance!.numb0!.enabled);
    }
}
