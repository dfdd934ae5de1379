/*
 * Turns touches or mouse clicks on three on-screen buttons into presses and releases of named
 * virtual buttons, and lays those buttons out by the screen's physical size. Layout starts in
 * OnCreate, which stores the authored positions; Resize later computes from them, first after two
 * frame ends and again after each resolution change. Each frame OnFrame polls the touches, or the
 * mouse when there are none: TryPress hit-tests and presses, and the Release methods undo it. The
 * pressed flags and finger ids tie the two together, so a button is let go only by the finger that
 * holds it or by the mouse button going up.
 */
using System.Collections;
using System.Globalization;

namespace Burrow.Game.Controls;

/// <summary>
/// The touch layout of the game scene: three buttons sized by the screen's physical height, hit-tested per finger
/// (the mouse stands in when no finger is down), tinted while held. Each button presses its named virtual button;
/// the player's control loop reads the names.
/// </summary>
public sealed class GameInput : InputInterface
{
    /// <summary>
    /// Bounds in millimetres of screen height: with these values 79 is small, 80 is already medium
    /// and 160 is big.
    /// </summary>
    public float mediumSceenSize = 80f;
    public float bigScreenSize = 160f;
    /// <summary>
    /// Millimetres to raise the buttons, one entry per size class; scale below is indexed the same
    /// way and needs entries above 0, or the buttons shrink to nothing.
    /// </summary>
    public float[] verticalOffset = [0f, 0f, 0f];
    public float[] scale = [0f, 0f, 0f];
    public float defaultPhysicalHeight = 50f;

    public RectTransform? smallJumpButton;
    public RectTransform? flipJumpButton;
    public RectTransform? punchButton;
    public Image? smallJumpButtonImage;
    public Image? flipJumpButtonImage;
    public Image? punchButtonImage;
    public Highlight? smallJumpButtonHighlight;
    public Highlight? flipJumpButtonHighlight;
    public Highlight? punchButtonHighlight;
    public Animator? smallJumpButtonAnimator;
    public Animator? flipJumpButtonAnimator;
    public Animator? punchButtonAnimator;
    public Color pressedColor = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>
    /// Raised at the end of Resize, when all three buttons already have their new position and
    /// scale.
    /// </summary>
    public event EventHandler? resized = delegate { };

    public RectTransform? _rt;
    public Canvas? canvas;
    public bool jumpPressed, flipJumpPressed, punchPressed;
    /// <summary>
    /// The finger holding each button; -1 means none, and is also the id the mouse presses with.
    /// </summary>
    public int jumpFingerId = -1, flipJumpFingerId = -1, punchFingerId = -1;
    public bool isInitialized;
    /// <summary>
    /// Anchored positions as authored, read once before any layout. Resize must start from these
    /// and not from the current positions, or each call would scale the last result again.
    /// </summary>
    public Vector2 smallJumpOriginalAnchoredPosition, flipJumpOriginalAnchoredPosition, punchOriginalAnchoredPosition;

    /// <summary>The factor between inches and millimetres the layout has always used.</summary>
    public const float MillimetresPerInch = 25.400051f;

    protected override void OnCreate()
    {
        _rt = GetComponent<RectTransform>();
        canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (smallJumpButton != null) smallJumpOriginalAnchoredPosition = smallJumpButton!.anchoredPosition;
        if (flipJumpButton != null) flipJumpOriginalAnchoredPosition = flipJumpButton!.anchoredPosition;
        if (punchButton != null) punchOriginalAnchoredPosition = punchButton!.anchoredPosition;
        AppControl.onGameOverScene += OnGameOverScene;
    }

    // The game-over screen opens above the run; its buttons are the only ones then.
    private void OnGameOverScene(object? sender, EventArgs e)
    {
        if (canvas != null) canvas!.enabled = false;
    }

    protected override void OnFirstFrame() => StartRoutine(FirstLayout());

    private IEnumerator FirstLayout()
    {
        // Claimed under the base type, so this layout takes the slot shared by all InputInterface
        // layouts.
        SceneSingleton<InputInterface>.Claim(this, SecondCopy.Replace);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        // A resolution change during the two waits may already have run Resize; then the first
        // layout is not repeated.
        if (!isInitialized) Resize();
    }

    /// <summary>The screen's height in millimetres (the DPI is the one the resolution level does not change).</summary>
    public static float ScreenHeightMillimetres() => Screen.height / Benchmark.GetCurrentDpi() * MillimetresPerInch;

    protected override void OnEnable() => Benchmark.OnResolutionAmdQualityChanged += OnResolutionChanged;

    protected override void OnDisable() => Benchmark.OnResolutionAmdQualityChanged -= OnResolutionChanged;

    private void OnResolutionChanged()
    {
        // A disabled or inactive layout starts no routine.
        if (isActiveAndEnabled) StartRoutine(RelayoutAfterResolutionChange());
    }

    private IEnumerator RelayoutAfterResolutionChange()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        Resize();
    }

    /// <summary>Size class: 0 small, 1 medium, 2 big (both bounds strict).</summary>
    public int SizeClass(float mm) => mm < mediumSceenSize ? 0 : mm < bigScreenSize ? 1 : 2;

    public void Resize()
    {
        isInitialized = true;
        // For example, 600 pixels at 300 DPI are 2 inches, about 50.8 mm, which is the small
        // class.
        float mm = ScreenHeightMillimetres();
        Log.Message("GameInput - Resize() - screenHeightMM: " + mm.ToString(CultureInfo.InvariantCulture), this);
        int c = SizeClass(mm);
        string word = c == 0 ? "small" : c == 1 ? "medium" : "big";
        Log.Message("GameInput - Screen size category is <color=orange>" + word + "</color>", this);
        float o = Entry(verticalOffset, c);
        // Shrinks the layout when the screen is shorter than the offset plus the default height,
        // and never enlarges it: 50.8 mm with an offset of 10 gives 50.8 / 60, about 0.85, while
        // 70 mm gives 1.
        float f = MathUtil.Clamp01(mm / (o + defaultPhysicalHeight));
        float height = _rt != null ? _rt!.sizeDelta.Y : 0f;
        // Converts the offset from millimetres to canvas units by its share of the screen height:
        // 10 mm of 50 on a rectangle 1000 units high is 200. Without a RectTransform the height is
        // 0 and nothing is raised.
        float r = o / mm * height;
        float s = Entry(scale, c) * Benchmark.GetDpiScale();
        Place(smallJumpButton, smallJumpOriginalAnchoredPosition, s, r, f);
        Place(flipJumpButton, flipJumpOriginalAnchoredPosition, s, r, f);
        Place(punchButton, punchOriginalAnchoredPosition, s, r, f);
        Events.Raise(ref resized, this);
    }

    /// <summary>
    /// A missing array or entry reads as 0 instead of throwing.
    /// </summary>
    private static float Entry(float[]? values, int i) => values != null && i < values.Length ? values[i] : 0f;

    private static void Place(RectTransform? button, Vector2 original, float s, float r, float f)
    {
        if (button == null) return;
        // The offset r is added after s, so only f shrinks it: original (100, 40) with s 1, r 10
        // and f 0.8 lands at (80, 40), and the button's scale becomes 0.8.
        button!.anchoredPosition = (original * s + new Vector2(0f, r)) * f;
        button.localScale = new Vector3(f * s, f * s, 0f);
    }

    protected override void OnFrame()
    {
        if (!TouchCheck()) MouseCheck(0);
    }

    /// <summary>
    /// Jumps can be pressed only while the character stands on the ground, unless player behaviour
    /// is ignored; with no character the gate is shut. It is asked only at the press, so leaving
    /// the ground does not release a held jump.
    /// </summary>
    private static bool JumpGateOpen()
    {
        if (InputType.ignorePlayerBehaviour) return true;
        var c = PlatformerCharacter2D.instance;
        return c != null && c!.grounded;
    }

    /// <summary>Handles this frame's touches; true when there was at least one.</summary>
    public bool TouchCheck()
    {
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            // Only a touch that begins can press; a finger sliding onto a button does nothing.
            if (t.phase == TouchPhase.Began) TryPress(t.position, t.fingerId);
            if (t.phase == TouchPhase.Moved)
            {
                var cam = HitCamera();
                // Sliding off a button releases it, but only for the finger that pressed it, so
                // other fingers can move freely.
                if (jumpPressed && jumpFingerId == t.fingerId && !Hit(smallJumpButton, t.position, cam)) ReleaseSmallJump();
                if (flipJumpPressed && flipJumpFingerId == t.fingerId && !Hit(flipJumpButton, t.position, cam)) ReleaseFlipJump();
                if (punchPressed && punchFingerId == t.fingerId && !Hit(punchButton, t.position, cam)) ReleasePunch();
            }
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (jumpPressed && jumpFingerId == t.fingerId) ReleaseSmallJump();
                if (flipJumpPressed && flipJumpFingerId == t.fingerId) ReleaseFlipJump();
                if (punchPressed && punchFingerId == t.fingerId) ReleasePunch();
            }
        }
        // Any touch counts, even one that hit no button, and keeps the mouse from being read in
        // that frame.
        return n > 0;
    }

    public void MouseCheck(int button)
    {
        if (DeviceInput.GetMouseButtonDown(button)) TryPress(DeviceInput.mousePosition, -1);
        // Mouse up releases whatever is held without a hit test, so the pointer may have left the
        // button by then. Dragging off does not release it earlier, unlike a finger.
        if (DeviceInput.GetMouseButtonUp(button))
        {
            if (jumpPressed) ReleaseSmallJump();
            if (flipJumpPressed) ReleaseFlipJump();
            if (punchPressed) ReleasePunch();
            jumpPressed = flipJumpPressed = punchPressed = false;
        }
    }

    /// <summary>
    /// Presses at most one button, tested in the order small jump, flip jump, punch. With the gate
    /// shut both jumps are skipped, but punch is still tested. A second finger on a held button
    /// becomes its new owner.
    /// </summary>
    private void TryPress(Vector2 p, int finger)
    {
        bool gate = JumpGateOpen();
        var cam = HitCamera();
        if (gate && Hit(smallJumpButton, p, cam))
        {
            jumpPressed = true;
            jumpFingerId = finger;
            VirtualInput.Press(ButtonNames.NormalJump);
            Tint(smallJumpButtonImage, pressedColor);
        }
        else if (gate && Hit(flipJumpButton, p, cam))
        {
            flipJumpPressed = true;
            flipJumpFingerId = finger;
            VirtualInput.Press(ButtonNames.FlipJump);
            Tint(flipJumpButtonImage, pressedColor);
        }
        else if (Hit(punchButton, p, cam))
        {
            punchPressed = true;
            punchFingerId = finger;
            VirtualInput.Press(ButtonNames.Punch);
            Tint(punchButtonImage, pressedColor);
        }
    }

    private void ReleaseSmallJump()
    {
        VirtualInput.Release(ButtonNames.NormalJump);
        Tint(smallJumpButtonImage, Color.white);
        jumpPressed = false;
        jumpFingerId = -1;
    }

    private void ReleaseFlipJump()
    {
        VirtualInput.Release(ButtonNames.FlipJump);
        Tint(flipJumpButtonImage, Color.white);
        flipJumpPressed = false;
        flipJumpFingerId = -1;
    }

    private void ReleasePunch()
    {
        VirtualInput.Release(ButtonNames.Punch);
        Tint(punchButtonImage, Color.white);
        punchPressed = false;
        punchFingerId = -1;
    }

    private static void Tint(Image? image, Color c)
    {
        if (image != null) image!.color = c;
    }

    /// <summary>
    /// Scratch buffer that each Hit call overwrites, which spares an allocation per test; its
    /// contents mean nothing between calls.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The camera the control canvas is seen through; none for an overlay, whose world units are pixels.</summary>
    private Engine.Camera? HitCamera() => canvas != null ? canvas!.eventCamera : null;

    /// <summary>
    /// The screen point (pixels from the bottom-left) inside the button's rectangle as <paramref name="cam"/> shows it
    /// (no camera: an overlay, laid out in pixels). Tested on the corners' screen points, so the layout's flat z scale
    /// does not matter.
    /// </summary>
    public static bool Hit(RectTransform? button, Vector2 p, Engine.Camera? cam = null)
    {
        if (button == null) return false;
        button!.GetWorldCorners(Corners);
        if (cam != null)
            for (int i = 0; i < 4; i++)
            {
                var sp = RectTransformUtility.WorldToScreenPoint(cam, Corners[i]);
                Corners[i] = new Vector3(sp.X, sp.Y, 0f);
            }
        // Corners: bottom-left, top-left, top-right, bottom-right; inside when on the same side of all four edges.
        bool pos = false, neg = false;
        for (int i = 0; i < 4; i++)
        {
            var a = Corners[i];
            var b = Corners[(i + 1) & 3];
            // The sign tells on which side of edge a-b the point lies. For a square from (0, 0) to
            // (10, 10), point (5, 5) gives -50 on all four edges and is inside; (15, 5) gives -150
            // on the left edge and 50 on the right, so it is outside.
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0f) pos = true;
            else if (cross < 0f) neg = true;
        }
        // A zero cross product sets neither flag, so a point on the border still counts as inside.
        // A button collapsed to a single point gives only zeros and is never hit.
        return !(pos && neg) && (pos || neg);
    }

    public override void TurnOnSmallJumpButton() => TurnOn(smallJumpButtonAnimator);
    public override void TurnOnFlipJumpButton() => TurnOn(flipJumpButtonAnimator);
    public override void TurnOnPunchButton() => TurnOn(punchButtonAnimator);

    private static void TurnOn(Animator? a)
    {
        if (a == null) return;
        // The animator may be disabled until its button is introduced, so it is enabled before the
        // parameter is set.
        a!.enabled = true;
        a.SetBool("on", true);
    }

    public override void HighLightSmallJump(bool on) { if (smallJumpButtonHighlight != null) smallJumpButtonHighlight!.Activate(on); }
    public override void HighLightFlipJump(bool on) { if (flipJumpButtonHighlight != null) flipJumpButtonHighlight!.Activate(on); }
    public override void HighLightpunch(bool on) { if (punchButtonHighlight != null) punchButtonHighlight!.Activate(on); }
}
