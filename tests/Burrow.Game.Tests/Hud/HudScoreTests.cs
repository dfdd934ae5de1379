/*
 * Checks how the four digit images of the HUD show the score distance. The test writes a distance
 * into GameControl, steps frames so the counter picks it up, then reads the enabled images back as
 * text through their sprites' indexes.
 */
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Hud;

public sealed class HudScoreTests : GameTest
{
    private const string Hud = """
          - name: GameControl
            components:
              - type: GameControl
                root: { ref: /Level }
                zeroDistancePosition: { ref: /Level }
          - name: Level
          - name: Canvas
            components: [{ type: Canvas }]
            children:
              - name: Hud
                components:
                  - type: HudScoreScript
                    _numbers: ARTASSETS/numbers
                    numb0: { ref: D0 }
                    numb1: { ref: D1 }
                    numb2: { ref: D2 }
                    numb3: { ref: D3 }
                children:
                  - { name: D0, components: [{ type: Image }] }
                  - { name: D1, components: [{ type: Image }] }
                  - { name: D2, components: [{ type: Image }] }
                  - { name: D3, components: [{ type: Image }] }
        """;

    /// <summary>
    /// The fraction is cut off, not rounded (999.5 shows 999), unused leading digits are hidden,
    /// and above four digits only the last four remain, so 12345 shows 2345.
    /// </summary>
    [Theory]
    [InlineData(9.99f, "9")]
    [InlineData(10f, "10")]
    [InlineData(999.5f, "999")]
    [InlineData(1000f, "1000")]
    [InlineData(12345f, "2345")]
    public void TheCounterShowsTheWholeUnitsOfTheScoreDistance(float distance, string shown)
    {
        host.LoadSceneFromYaml(HudScene.Scene(Hud, HudScene.Pause));
        var hud = HudScoreScript.instance!;
        Assert.False(hud.gameObject.activeSelf);
        // The HUD deactivates itself at load and must be turned on before it can count.
        HudScoreScript.TurnOn();
        GameControl.instance!.scoreDistance = distance;
        host.Step(2);
        // Written again right before the last frame, so the digits do not depend on what the
        // earlier frames did to the field.
        GameControl.instance!.scoreDistance = distance;
        host.Step();

        // Highest place first, since numb0 holds the ones.
        var digits = new[] { hud.numb3!, hud.numb2!, hud.numb1!, hud.numb0! };
        var text = "";
        foreach (var d in digits)
            if (d.enabled) text += hud.numbers.IndexOf(d.sprite!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, text);
    }
}
