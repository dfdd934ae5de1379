/*
 * OnCreate hides the buttons and highlights, OnFirstFrame fits the layout to the screen and works
 * out inputScale, and OnFrame then scales each touch into layout units and passes it by phase to
 * Start, Slide or End. Without touches the mouse takes the same route through Start. Each button
 * has a pressed flag and a finger id, set in Start and cleared together in its release method,
 * which also lets the virtual button go and restores the tint.
 */
namespace Burrow.Game.Controls;

/// <summary>
/// The old touch-zone layout: the left half holds the small jump (below <see cref="treshold"/>) and the flip jump
/// (above), the lower right quarter the punch; sized by the screen's physical height. Kept for scenes that still hold it.
/// </summary>
public sealed class InputJumpVertical : InputInterface
{
    public float treshold = 0.35f;
    public Color pressedColor = new(0.85f, 0.85f, 0.85f, 0.85f);
    public Image? smallJumpButton, flipJumpButton, punchButton;
    public GameObject? smallJumpHighlight, flipJumpHighlight, punchHighlight;
    public float ipadHeight = 5.8f, ipadScale = 1f;
    public float iphoneHeight = 2.3f, iphoneScale = 1.5f;
    public RectTransform? rectTransform;
    public RectTransform? smallJumpButtonRct, flipJumpButtonRct, punchButtonRct;
    public RectTransform? smallJumpHighlightRct, flipJumpHighlightRct, punchHighlightRct;
    public bool jumpPressed, bigJumpPressed, punchPressed;
    public int jumpFingerId = -1, bigJumpFingerId = -1, punchFingerId = -1;
    /// <summary>
    /// Layout units per screen pixel. It is 0 until OnFirstFrame sets it, so that must run before
    /// positions are read.
    /// </summary>
    public float inputScale;

    protected override void OnCreate()
    {
        // Hides only the pictures: OnFrame does not look at them, so the zones react to touches
        // even while their buttons are hidden.
        Show(smallJumpButton, false);
        Show(flipJumpButton, false);
        Show(punchButton, false);
        Activate(smallJumpHighlight, false);
        Activate(flipJumpHighlight, false);
        Activate(punchHighlight, false);
        Log.Error("obsolete code, use GameInput instead", this);
    }

    /// <summary>The size factor at a screen <paramref name="inches"/> high, between the two reference screens (not clamped).</summary>
    public float SizeFactor(float inches)
    {
        float span = ipadHeight - iphoneHeight;
        // Two reference screens of one height leave nothing to interpolate between.
        if (MathF.Abs(span) < float.Epsilon) return iphoneScale;
        // With the default values 2.3 inches gives 1.5, 5.8 gives 1 and the midpoint 4.05 gives
        // 1.25. Outside that range the line simply continues, so 7.55 inches gives 0.75.
        return iphoneScale + (inches - iphoneHeight) / span * (ipadScale - iphoneScale);
    }

    // Replaces the base's first frame: this layout never becomes the active one.
    protected override void OnFirstFrame()
    {
        float dpi = Screen.dpi;
        // Without a usable DPI the physical height is unknown, so the sizes and treshold stay as
        // set in the scene.
        if (dpi > 1f)
        {
            float f = SizeFactor(Screen.height / dpi);
            // The layout is stretched in height only; the buttons and highlights are stretched in
            // width by the same factor below.
            if (rectTransform != null) rectTransform!.localScale = new Vector3(1f, f, 1f);
            Scale(smallJumpButtonRct, f);
            Scale(flipJumpButtonRct, f);
            Scale(punchButtonRct, f);
            Scale(smallJumpHighlightRct, f);
            Scale(flipJumpHighlightRct, f);
            Scale(punchHighlightRct, f);
            // The rect's height does not include localScale, so the boundary between the jumps has
            // to be scaled separately: 0.35 at factor 1.5 becomes 0.525. The field is overwritten,
            // so a second pass would scale it again.
            treshold *= f;
        }
        // Worked out whatever the DPI: a scale left at 0 would put every touch in the lower left corner.
        inputScale = InputScale();
    }

    /// <summary>
    /// A layout 800 units wide on 1600 pixels gives 0.5, which puts a touch at (1200, 300) on (600,
    /// 150). With no usable width the result is 1, leaving positions in pixels.
    /// </summary>
    private float InputScale()
    {
        var cam = Engine.Camera.main;
        int pixels = cam != null && cam!.pixelWidth > 0 ? cam.pixelWidth : Screen.width;
        float w = rectTransform != null ? rectTransform!.rect.width : 0f;
        return w > 0f && pixels > 0 ? w / pixels : 1f;
    }

    private static void Scale(RectTransform? rt, float f)
    {
        if (rt == null) return;
        rt!.localScale = new Vector3(f, 1f, 1f);
        var p = rt.anchoredPosition;
        // The offset from the anchor grows with the width, so the spacing keeps its proportions: x
        // 100 at factor 1.5 moves to 150.
        rt.anchoredPosition = new Vector2(p.X * f, p.Y);
    }

    private float W => rectTransform != null ? rectTransform!.rect.width : Screen.width;
    private float H => rectTransform != null ? rectTransform!.rect.height : Screen.height;

    protected override void OnFrame()
    {
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            var p = t.position * inputScale;
            switch (t.phase)
            {
                case TouchPhase.Began: Start(p, t.fingerId); break;
                case TouchPhase.Moved: Slide(p, t.fingerId); break;
                case TouchPhase.Ended or TouchPhase.Canceled: End(t.fingerId); break;
            }
        }
        if (n > 0) return;
        if (DeviceInput.GetMouseButtonDown(0)) Start(DeviceInput.mousePosition * inputScale, -1);
        if (DeviceInput.GetMouseButtonUp(0))
        {
            if (jumpPressed) ReleaseSmallJump();
            if (bigJumpPressed) ReleaseFlipJump();
            if (punchPressed) ReleasePunch();
        }
    }

    /// <summary>
    /// Jumps may start only on the ground, unless ignorePlayerBehaviour lifts the rule. With no
    /// character present the gate is shut.
    /// </summary>
    private static bool GateOpen()
    {
        if (InputType.ignorePlayerBehaviour) return true;
        var c = PlatformerCharacter2D.instance;
        return c != null && c!.grounded;
    }

    private void Start(Vector2 p, int finger)
    {
        if (p.X < W / 2f)
        {
            // A jump touch refused here is dropped, not stored: the finger must land again once
            // the gate is open. The punch below has no such gate.
            if (!GateOpen()) return;
            if (p.Y < H * treshold)
            {
                jumpPressed = true;
                jumpFingerId = finger;
                VirtualInput.Press(ButtonNames.NormalJump);
                Tint(smallJumpButton, pressedColor);
            }
            else
            {
                bigJumpPressed = true;
                bigJumpFingerId = finger;
                VirtualInput.Press(ButtonNames.FlipJump);
                Tint(flipJumpButton, pressedColor);
            }
        }
        else if (p.Y < H / 2f)
        {
            punchPressed = true;
            punchFingerId = finger;
            VirtualInput.Press(ButtonNames.Punch);
            Tint(punchButton, pressedColor);
        }
    }

    private void Slide(Vector2 p, int finger)
    {
        float w = W, h = H;
        // At height 600 and treshold 0.35 the jumps meet at y 210: the small jump is released
        // above it, the flip jump below it, and either one past the middle. Sliding never presses
        // the neighbouring button.
        if (jumpPressed && jumpFingerId == finger && (p.Y > h * treshold || p.X > w / 2f)) ReleaseSmallJump();
        if (bigJumpPressed && bigJumpFingerId == finger && (p.Y < h * treshold || p.X > w / 2f)) ReleaseFlipJump();
        if (punchPressed && punchFingerId == finger && (p.X < w / 2f || p.Y > h / 2f)) ReleasePunch();
    }

    private void End(int finger)
    {
        if (jumpPressed && jumpFingerId == finger) ReleaseSmallJump();
        if (bigJumpPressed && bigJumpFingerId == finger) ReleaseFlipJump();
        if (punchPressed && punchFingerId == finger) ReleasePunch();
    }

    private void ReleaseSmallJump()
    {
        jumpPressed = false;
        jumpFingerId = -1;
        VirtualInput.Release(ButtonNames.NormalJump);
        Tint(smallJumpButton, Color.white);
    }

    private void ReleaseFlipJump()
    {
        bigJumpPressed = false;
        bigJumpFingerId = -1;
        VirtualInput.Release(ButtonNames.FlipJump);
        Tint(flipJumpButton, Color.white);
    }

    private void ReleasePunch()
    {
        punchPressed = false;
        punchFingerId = -1;
        VirtualInput.Release(ButtonNames.Punch);
        Tint(punchButton, Color.white);
    }

    private static void Tint(Image? image, Color c)
    {
        if (image != null) image!.color = c;
    }

    /// <summary>
    /// Switches only the Image component and leaves its object active, unlike Activate, which
    /// switches the whole object.
    /// </summary>
    private static void Show(Image? image, bool on)
    {
        if (image != null) image!.enabled = on;
    }

    private static void Activate(GameObject? go, bool on)
    {
        if (go != null) go!.SetActive(on);
    }

    public override void TurnOnSmallJumpButton() => Show(smallJumpButton, true);
    public override void TurnOnFlipJumpButton() => Show(flipJumpButton, true);
    public override void TurnOnPunchButton() => Show(punchButton, true);
    public override void HighLightSmallJump(bool on) => Activate(smallJumpHighlight, on);
    public override void HighLightFlipJump(bool on) => Activate(flipJumpHighlight, on);
    public override void HighLightpunch(bool on) => Activate(punchHighlight, on);
}
