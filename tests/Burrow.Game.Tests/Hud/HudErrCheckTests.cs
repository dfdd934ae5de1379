/*
 * Runs the ErrCheck validators of the HUD counter, the button bar and the volume slider on
 * deliberately misconfigured objects. Each check compares the exact list of logged errors, so
 * wording and order both matter. The bar and the slider are then repaired in place and must pass
 * without an error.
 */
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Hud;

public sealed class HudErrCheckTests : GameTest
{
    /// <summary>
    /// The counter has only its third digit, the bar's Animator is left enabled, the slider has a
    /// negative margin, an inertia below 1 and a knob without an Image, and BareSlider has no
    /// button at all.
    /// </summary>
    private const string Parts = """
          - name: Canvas
            components: [{ type: Canvas }]
            children:
              - name: Counter
                components:
                  - type: HudScoreScript
                    _numbers: ARTASSETS/numbers
                    numb2: { ref: D2 }
                children:
                  - { name: D2, components: [{ type: Image }] }
              - name: Bar
                components:
                  - type: Animator
                  - type: PauseAndRestartButtonController
                    animator: { ref: . }
              - name: Slider
                components:
                  - { type: RectTransform, sizeDelta: [256, 24] }
                  - type: MusicSlider
                    button: { ref: Knob }
                    margin: -1
                    sliderInertia: 0.5
                children:
                  - { name: Knob, components: [{ type: RectTransform }] }
              - name: BareSlider
                components:
                  - { type: RectTransform, sizeDelta: [256, 24] }
                  - type: MusicSlider
        """;

    /// <summary>
    /// Clears the log first, so the result holds only what this check wrote; ToList copies the
    /// entries before the next call clears them.
    /// </summary>
    private List<LogEntry> Errors(Action check)
    {
        host.log.Clear();
        check();
        return host.log.Entries.Where(e => e.Kind == LogKind.Error).ToList();
    }

    /// <summary>
    /// An error may name a component or its object as context; both are reduced to the object for
    /// comparison.
    /// </summary>
    private static GameObject? ObjectOf(LogEntry e) => e.Context is Component c ? c.gameObject : e.Context as GameObject;

    private static string[] Messages(List<LogEntry> errors) => errors.Select(e => e.Message).ToArray();

    [Fact]
    public void TheValidatorsNameEveryMissingOrBadField()
    {
        host.LoadSceneFromYaml(HudScene.Scene(Parts, HudScene.Pause));
        var counter = HudScoreScript.instance!;
        var counterErrors = Errors(counter.ErrCheck);
        // The texts must match the logged ones letter for letter, "amimator" included.
        Assert.Equal(["numb0 is null", "numb1 is null", "numb3 is null", "amimator is null"], Messages(counterErrors));
        Assert.All(counterErrors, e => Assert.Same(counter.gameObject, ObjectOf(e)));

        var bar = PauseAndRestartButtonController.instance!;
        Assert.Equal(["This Animator must be disabled"], Messages(Errors(bar.ErrCheck)));
        bar.animator!.enabled = false;
        Assert.Empty(Errors(bar.ErrCheck));
        bar.animator = null;
        Assert.Equal(["animation is null"], Messages(Errors(bar.ErrCheck)));

        var slider = GameObject.Find("Slider")!.GetComponent<MusicSlider>()!;
        var sliderErrors = Errors(slider.ErrCheck);
        Assert.Equal(["Image is missing", "margin is smaller than 0", "sliderInertia is smaller than 1"], Messages(sliderErrors));
        // The missing Image is reported on the knob, not on the slider.
        Assert.Same(slider.button!.gameObject, ObjectOf(sliderErrors[0]));
        // Both limits are inclusive: a margin of exactly 0 and an inertia of exactly 1 pass.
        slider.margin = 0f;
        slider.sliderInertia = 1f;
        slider.button.gameObject.AddComponent<Image>();
        Assert.Empty(Errors(slider.ErrCheck));

        var bare = GameObject.Find("BareSlider")!.GetComponent<MusicSlider>()!;
        // The missing button is the sole error: the knob's Image is not reported, and the default
        // margin and inertia are valid.
        Assert.Equal(["button parameter is null"], Messages(Errors(bare.ErrCheck)));
    }
}
