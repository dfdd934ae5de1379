/*
 * Checks how canvas elements react to the window's size, pixel density and safe area.
 * UiScalingTests loads a small YAML canvas after giving Screen its window values, steps the
 * components and reads back scales, positions and anchors. Window values must be set before the
 * scene loads for the first frame to use them, and later changes take effect on a step.
 * LevelSafeAreaTests repeats the inset checks on the level's touch buttons and pause panel.
 */
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

/// <summary>Physical-size scaling and the safe area on a canvas with one element at each kind of anchor.</summary>
public sealed class UiScalingTests : GameTest
{
    /// <summary>
    /// The three scale factors belong to the small, medium and big classes in that order. Left has
    /// a designed scale of 2, 2, 1, so a factor that replaced the scale instead of multiplying it
    /// would show. The anchors decide which inset moves an element, and Panel is stretched so that
    /// its anchors can follow the safe area.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Ui
            components:
              - type: RectTransform
              - type: Canvas
              - type: UiScale
                scale: [0.5, 1, 2]
                scaledTransforms: [{ ref: Left }, { ref: Centre }]
              - type: CanvasSafeArea
                rectTransforms: [{ ref: Left }, { ref: Centre }, { ref: Right }, { ref: Top }]
              - type: SetCanvasBounds
                panels: [{ ref: Panel }]
            children:
              - name: Left
                scale: [2, 2, 1]
                components: [ { type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], anchoredPosition: [100, 50] } ]
              - name: Centre
                components: [ { type: RectTransform, anchoredPosition: [10, 20] } ]
              - name: Right
                components: [ { type: RectTransform, anchorMin: [1, 0], anchorMax: [1, 0], anchoredPosition: [-100, 50] } ]
              - name: Top
                components: [ { type: RectTransform, anchorMin: [0.5, 1], anchorMax: [0.5, 1], anchoredPosition: [0, -40] } ]
              - name: Panel
                components: [ { type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1] } ]
        """;

    private RectTransform Rt(string name) => GameObject.Find("/Ui/" + name)!.GetComponent<RectTransform>()!;

    /// <summary>
    /// With no safe rectangle given, insets set earlier through SetSafeAreaInsets still apply.
    /// </summary>
    private void Load(int width, int height, float dpi, Rect? safe = null)
    {
        Screen.HostUpdate(width, height, dpi, false, safe);
        host.LoadSceneFromYaml(Scene);
        host.Step(2);
    }

    /// <summary>
    /// The class comes from the height in millimetres, height / dpi * 25.4: 1920 / 480 * 25.4 is
    /// 101.6, which is medium. Heights under 80 mm are small.
    /// </summary>
    [Theory]
    [InlineData(1920, 480f, 1f, "medium")]    // 101.6 mm
    [InlineData(300, 160f, 0.5f, "small")]    // 47.6 mm
    [InlineData(1575, 500f, 1f, "medium")]    // 80.0 mm: the lower bound is medium
    [InlineData(1574, 500f, 0.5f, "small")]   // 79.96 mm
    [InlineData(720, 96f, 2f, "big")]         // 190.5 mm
    public void ElementsScaleByThePhysicalHeightClass(int height, float dpi, float factor, string word)
    {
        Load(height * 16 / 9, height, dpi);
        // Left's designed scale is multiplied by the factor: 0.5 gives (1, 1, 0.5).
        Assert.Equal(new Vector3(2f * factor, 2f * factor, factor), Rt("Left").localScale);
        Assert.Equal(new Vector3(factor, factor, factor), Rt("Centre").localScale);
        Assert.Contains("UiScale(Ui) - Screen size category is <color=orange>" + word + "</color>", host.log.Messages(LogKind.Message));
    }

    [Fact]
    public void RescalingStartsFromTheFirstScales_OnAResolutionChangeAndOnAnotherDisplay()
    {
        // 1080 pixels at 96 dpi are 285.75 mm, so the factor is 2 and Left goes from 2 to 4.
        // Scaling again from the current value would give 8.
        Load(1920, 1080, 96f); // big
        Assert.Equal(4f, Rt("Left").localScale.X);
        Benchmark.SetQualityAndResolution(0, 1);
        host.Step(3);
        Assert.Equal(4f, Rt("Left").localScale.X); // same class, never compounded
        // The window moves to a denser display: a new class at once.
        Screen.HostUpdate(Screen.width, Screen.height, 480f, false);
        host.Step();
        // At 480 dpi even 1080 pixels are only 57.15 mm, which is small: 2 * 0.5 = 1. The explicit
        // Resize that follows must not halve it again.
        Assert.Equal(1f, Rt("Left").localScale.X);
        GameObject.Find("/Ui")!.GetComponent<UiScale>()!.Resize();
        Assert.Equal(1f, Rt("Left").localScale.X);
    }

    [Fact]
    public void ALeftNotchMovesLeftAnchoredElementsInward_OnceHoweverOftenItIsApplied()
    {
        Load(1920, 1080, 96f, new Rect(88, 0, 1832, 1080));
        var safe = GameObject.Find("/Ui")!.GetComponent<CanvasSafeArea>()!;
        // The safe area starts at x = 88 and reaches the right edge, so the left inset is 88 and
        // the others are 0: 100 + 88 = 188. Applying it again must not lead to 276.
        Assert.Equal(new Vector2(188f, 50f), Rt("Left").anchoredPosition);
        Assert.Equal(new Vector2(10f, 20f), Rt("Centre").anchoredPosition);
        Assert.Equal(new Vector2(-100f, 50f), Rt("Right").anchoredPosition);
        safe.ApplySafeArea();
        safe.ApplySafeArea();
        Assert.Equal(new Vector2(188f, 50f), Rt("Left").anchoredPosition);

        // A layout that puts an element back at its designed place is the new start for the inset.
        Rt("Left").anchoredPosition = new Vector2(120f, 50f);
        safe.ApplySafeArea();
        Assert.Equal(new Vector2(208f, 50f), Rt("Left").anchoredPosition);

        // A notch at the top right: the right and top elements move in, the left one back to its place plus nothing.
        Screen.HostUpdate(1920, 1080, 96f, false, new Rect(0, 0, 1800, 1000));
        host.Step();
        // The left inset is now 0, so Left returns to its new start of 120. The right inset is
        // 1920 - 1800 = 120 and the top one 1080 - 1000 = 80, which gives -100 - 120 = -220 and
        // -40 - 80 = -120. The panel's right anchor becomes 1800 / 1920 = 0.9375.
        Assert.Equal(new Vector2(120f, 50f), Rt("Left").anchoredPosition);
        Assert.Equal(new Vector2(-220f, 50f), Rt("Right").anchoredPosition);
        Assert.Equal(new Vector2(0f, -120f), Rt("Top").anchoredPosition);
        Assert.Equal(new Vector2(0.9375f, 1000f / 1080f), Rt("Panel").anchorMax);
    }

    [Fact]
    public void TheWholeWindowLeavesEverythingInPlace_AndThePanelsAreSetAtTheFirstFrame()
    {
        Load(1280, 720, 96f);
        Assert.Equal(new Vector2(100f, 50f), Rt("Left").anchoredPosition);
        Assert.Equal(new Vector2(-100f, 50f), Rt("Right").anchoredPosition);
        var bounds = GameObject.Find("/Ui")!.GetComponent<SetCanvasBounds>()!;
        Assert.Equal(new Rect(0, 0, 1280, 720), bounds.lastSafeArea);
        Assert.Equal(Vector2.Zero, Rt("Panel").anchorMin);
        Assert.Equal(Vector2.One, Rt("Panel").anchorMax);
    }

    [Fact]
    public void InsetsFollowTheWindowAsItIsResized_AndInsetsWiderThanTheWindowGiveNoNaN()
    {
        // The arguments are left, bottom, right and top. Insets set this way stay in force when
        // the window size changes, while a safe rectangle passed to HostUpdate describes one size.
        Screen.SetSafeAreaInsets(100, 0, 0, 0);
        Load(1280, 720, 96f);
        Assert.Equal(new Vector2(200f, 50f), Rt("Left").anchoredPosition);
        Assert.Equal(100f / 1280f, Rt("Panel").anchorMin.X, 5);
        Screen.HostUpdate(640, 360, 96f, false);
        host.Step();
        Assert.Equal(new Vector2(200f, 50f), Rt("Left").anchoredPosition); // the canvas is in pixels: 100 of them
        Assert.Equal(100f / 640f, Rt("Panel").anchorMin.X, 5);

        Screen.SetSafeAreaInsets(5000, 5000, 0, 0);
        // Anchors are fractions of the window size, so a size of 0 would give NaN or infinity if
        // it were divided by unchecked.
        Screen.HostUpdate(0, 0, 96f, false); // a minimised window reports no size
        host.Step(2);
        foreach (var name in new[] { "Left", "Right", "Top", "Centre" })
            Assert.True(float.IsFinite(Rt(name).anchoredPosition.X) && float.IsFinite(Rt(name).anchoredPosition.Y), name);
        Assert.True(float.IsFinite(Rt("Panel").anchorMin.X) && float.IsFinite(Rt("Panel").anchorMax.Y));
    }

    [Fact]
    public void ACameraCanvasStaysInThePlaneOfTheLevel_AndAnElementFollowsOneOnACanvasOfAnotherSize()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Cam
                position: [0, 0, -14]
                components: [ { type: Camera } ]
              - name: World
                components:
                  - { type: RectTransform }
                  - { type: Canvas, renderMode: ScreenSpaceCamera }
                  - { type: AutomaticCanvasPlaneDistance, canvas: { ref: ., component: Canvas } }
              - name: Big
                components: [ { type: RectTransform }, { type: Canvas }, { type: CanvasScaler, uiScaleMode: ScaleWithScreenSize, referenceResolution: [640, 360], matchWidthOrHeight: 1 } ]
                children:
                  - name: Target
                    components: [ { type: RectTransform, anchoredPosition: [40, 30] } ]
              - name: Small
                components: [ { type: RectTransform }, { type: Canvas } ]
                children:
                  - name: Follower
                    components:
                      - { type: RectTransform }
                      - { type: JumpToRectTransform, canvas: { ref: .., component: Canvas }, targetCanvas: { ref: /Big, component: Canvas }, target: { ref: /Big/Target }, offset: [5, 0] }
              - name: Lost
                components: [ { type: AutomaticCanvasPlaneDistance } ]
            """);
        // The YAML sets no camera for this canvas, so it is assigned before the first step. The
        // camera stands at z = -14 and the level's plane is z = 0, hence the distance of 14.
        GameObject.Find("/World")!.GetComponent<Canvas>()!.worldCamera = GameObject.Find("/Cam")!.GetComponent<Burrow.Engine.Camera>();
        host.Step(2);
        Assert.Equal(14f, GameObject.Find("/World")!.GetComponent<Canvas>()!.planeDistance);
        // 720 pixels high against a canvas 360 units high: twice as far, plus the offset.
        Assert.Equal(new Vector2(85f, 60f), GameObject.Find("/Small/Follower")!.GetComponent<RectTransform>()!.anchoredPosition);
        // Lost has the component without a canvas, which must be logged and must not stop the
        // others from working.
        Assert.Contains("canvas is null", host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void EmptyPanelsAreReported()
    {
        host.LoadSceneFromYaml("objects:\n  - name: B\n    components: [ { type: SetCanvasBounds } ]\n");
        host.Step();
        Assert.Contains("panels is empty", host.log.Messages(LogKind.Error));
    }
}

/// <summary>The game scene's own canvases under a notch.</summary>
public sealed class LevelSafeAreaTests : Burrow.Game.Tests.Run.LevelTest
{
    /// <summary>
    /// Throws when the path or its RectTransform is missing, so a renamed button fails here and not
    /// in a comparison.
    /// </summary>
    private static Vector2 At(string path) => GameObject.Find(path)!.GetComponent<RectTransform>()!.anchoredPosition;

    [Fact]
    public void ANotchMovesTheTouchButtonsInAfterTheirLayout_AndBoundsThePausePanel()
    {
        // The first run records where the layout puts the buttons without insets; the second run
        // is compared with those positions.
        StartLevel();
        var punch = At("/Level/Controls/GameInput/Punch");
        var jump = At("/Level/Controls/GameInput/SmallJump");

        Restart();
        Screen.SetSafeAreaInsets(88, 20, 50, 0);
        StartLevel();
        // Punch moves by the left and bottom insets. SmallJump moves left by the right inset of 50
        // and up by the same 20.
        Assert.Equal(punch + new Vector2(88f, 20f), At("/Level/Controls/GameInput/Punch"));
        Assert.Equal(jump + new Vector2(-50f, 20f), At("/Level/Controls/GameInput/SmallJump"));
        // A new layout of the buttons (a resolution change) gets the insets once more, never twice.
        Benchmark.SetQualityAndResolution(0, 0);
        host.Step(4);
        Assert.Equal(punch + new Vector2(88f, 20f), At("/Level/Controls/GameInput/Punch"));

        var pause = GameObject.Find("/PausePanel")!.GetComponent<SetCanvasBounds>()!;
        // The width loses both side insets, 88 + 50 = 138, and the height loses the bottom one,
        // 720 - 20 = 700.
        Assert.Equal(new Rect(88, 20, 1280 - 138, 700), pause.lastSafeArea);
    }
}
