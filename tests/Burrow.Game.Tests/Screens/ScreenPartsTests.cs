/*
 * Tests smaller parts around the screens: the headphones splash that outlives a scene switch, the
 * scaler that fits the game-over screen to the display, and the digit count when its sprites are
 * missing. The splash test runs the real loading scene and follows one object through it, while
 * the others build minimal scenes inline. SizeClass is static and is checked with plain numbers,
 * without a scene.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

public sealed class ScreenPartsTests : GameTest
{
    [Fact]
    public void TheHeadphonesSplashLastsAcrossTheSwitchAndThenFadesAway()
    {
        host.LoadScene("SCENES/loadingScene");
        // The splash starts inactive, so a search without includeInactive would not find it. The
        // same reference is kept to the end to see whether that very object survives the switch.
        var splash = GameObject.FindObjectsOfType<HeadphonesFadeOut>(includeInactive: true).Single();
        // The loading screen shows itself first; the splash comes on only just before the game scene takes over.
        host.StepSeconds(3.5f);
        Assert.False(splash.gameObject.activeInHierarchy);
        Assert.True(GameObject.Find("LoadingScreen/Logo")!.activeInHierarchy);
        Assert.True(host.StepUntil(() => splash.gameObject.activeInHierarchy, 1200));
        Assert.Equal("SCENES/loadingScene", SceneLoader.activeScene.name);
        Assert.True(host.StepUntil(() => SceneLoader.activeScene.name == "SCENES/mainScene", 3));
        // The loading scene is gone by now, so the splash must have been kept alive across the
        // change.
        Assert.True(splash != null);
        Assert.True(splash.gameObject.activeInHierarchy);
        host.Step(3);
        // The fade is timed from this flag: near half alpha after 0.5 s, and after 1.1 s the
        // object is destroyed. The variable still holds its reference then, but a destroyed
        // component compares equal to null.
        Assert.True(host.StepUntil(() => splash.isActivated, 60));
        var image = splash.images[0];
        host.StepSeconds(0.5f);
        Assert.InRange(image.color.a, 0.3f, 0.7f);
        host.StepSeconds(0.6f);
        Assert.True(splash == null);
        Assert.Empty(GameObject.FindObjectsOfType<HeadphonesFadeOut>());
    }

    [Fact]
    public void AZeroScaleInTheGameOverScalerGivesFiniteValues()
    {
        // No scale is given here, and the factor comes out as 0. Dividing the shade's height of 40
        // by it would give infinity, which the finite checks below would catch.
        host.LoadSceneFromYaml("""
            scene: SCENES/scaler
            objects:
              - name: Screen
                components:
                  - type: GameOverScreen
                    container: { ref: Set }
                  - type: GameOverScreenScaler
                    gameOverScreen: { ref: ., component: GameOverScreen }
                    gameOverShade: { ref: Canvas/Shade, component: RectTransform }
                    scaledTransforms: [{ ref: Set }]
                children:
                  - name: Set
                  - name: Canvas
                    components: [{ type: RectTransform }, { type: Canvas }]
                    children:
                      - name: Shade
                        components:
                          - type: RectTransform
                            anchoredPosition3D: [0, 40, 2]
            """, "SCENES/scaler");
        host.Step();
        var scaler = GameObject.FindObjectsOfType<GameOverScreenScaler>().Single();
        scaler.Resize();
        var shade = scaler.gameOverShade!.anchoredPosition3D;
        var screen = GameOverScreen.instance!;
        Assert.Equal(0f, scaler.factor);
        Assert.True(float.IsFinite(shade.X) && float.IsFinite(shade.Y) && float.IsFinite(shade.Z));
        Assert.True(float.IsFinite(screen.characterTargetPosition.Z));
        Assert.Equal(Vector3.Zero, scaler.scaledTransforms[0].localScale);

        // A factor of 2 halves the shade's height and doubles its depth, from the values remembered the first time.
        scaler.scale = [2f, 2f, 2f];
        scaler.Resize();
        // The second call must change nothing: 40 / 2 = 20 and 2 * 2 = 4 again. Working from the
        // current values instead would give 10 and 8.
        scaler.Resize();
        Assert.Equal(new Vector3(0f, 20f, 4f), scaler.gameOverShade.anchoredPosition3D);
        Assert.Equal(new Vector3(0f, 0f, 20f), screen.characterTargetPosition);
    }

    [Theory]
    [InlineData(600, 96f, 80f, 160f, 1)]    // 158.75 mm
    [InlineData(300, 96f, 80f, 160f, 0)]    // 79.4 mm
    [InlineData(1200, 96f, 80f, 160f, 2)]
    [InlineData(605, 96f, 80f, 160f, 2)]    // 160.07 mm
    [InlineData(600, 96f, 80f, 158.75f, 2)] // 158.7504 mm by 25.400051: not below the bound
    public void TheScreenSizeClassUsesStrictBounds(int height, float dpi, float medium, float big, int expected)
    {
        // The height in millimetres is height / dpi * 25.4, so 600 / 96 * 25.4 = 158.75. Below the
        // medium bound gives 0, below the big bound gives 1, and anything else 2, so a size equal
        // to a bound falls into the larger class.
        Assert.Equal(expected, GameOverScreenScaler.SizeClass(height, dpi, medium, big));
    }

    [Fact]
    public void MissingDigitSpritesNeitherAbortTheScreenNorStallTheCount()
    {
        // The sheet name leads to no sprites, so both activating the screen and counting the score
        // have to cope without digits.
        host.LoadSceneFromYaml("""
            scene: SCENES/noDigits
            objects:
              - name: AppControl
                components:
                  - type: AppControl
                    fade: { ref: Fade }
                    _numbersBold: ARTASSETS/noSuchSheet
                children:
                  - name: Fade
              - name: GameOverScreen
                components:
                  - type: GameOverScreen
                    container: { ref: Container }
                    numb0: { ref: Container/N0, component: SpriteRenderer }
                children:
                  - name: Container
                    children:
                      - { name: N0, components: [{ type: SpriteRenderer }] }
            """, "SCENES/noDigits");
        host.Step();
        var screen = GameOverScreen.instance!;
        screen.Activate("tnt");
        Assert.True(screen.enabled);
        AppControl.instance!.score = 42f;
        screen.StartNumberCounting();
        // The shown score has to climb to 42 within 120 frames even though no digit can be drawn.
        Assert.True(host.StepUntil(() => screen.shownScore == 42, 120));
        // Exactly one message is allowed, so the missing sprites must not be reported again for
        // every number counted.
        Assert.Equal(1, host.log.Count("the bold digit sprites are missing"));
    }
}
