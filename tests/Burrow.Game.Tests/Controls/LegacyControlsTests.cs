/*
 * Drives the older touch controls with simulated fingers and checks the buttons, axes and events
 * they give. A test loads a scene made of the VirtualButtons object plus its own YAML fragment,
 * then sends touches one frame at a time and reads VirtualInput or the control itself. Covered are
 * the jump and punch zones, the arrow pair, the slider and the two rectangular buttons. Some tests
 * call a control's arithmetic directly, without touches.
 */
using Burrow.Game.Controls;

namespace Burrow.Game.Tests.Controls;

public sealed class LegacyControlsTests : GameTest
{
    /// <summary>
    /// Fragments are appended to this text, so they must keep its two-space list indent. The blank
    /// last line supplies the line break between them.
    /// </summary>
    private const string Buttons = """
        scene: test
        objects:
          - name: VirtualButtons
            components: [{ type: VirtualButtons }]

        """;

    private void Load(string objects)
    {
        host.LoadSceneFromYaml(Buttons + objects);
        // One frame runs before any input, so the components are set up when the first touch
        // arrives.
        host.Step();
    }

    private void Touch(int finger, TouchPhase phase, float x, float y)
    {
        // The event is queued for the coming frame and that frame is run at once, so callers can
        // check the result straight after the call.
        host.Touch(host.nextFrame, finger, phase, new Vector2(x, y));
        host.Step();
    }

    private static string Held()
    {
        // Names come out in the order of ButtonNames.Registered, not in the order of pressing;
        // expected strings such as "NormalJump,FlipJump" rely on it.
        var held = ButtonNames.Registered.Where(VirtualInput.GetButton).ToArray();
        return string.Join(",", held);
    }

    [Theory]
    // At 96 DPI the 720-pixel screen is 7.5 inches high: factor 0.757, so the jump line sits at 0.35 x 0.757 x 720 = 191.
    [InlineData(100f, 150f, true, "NormalJump")]
    [InlineData(100f, 250f, true, "FlipJump")]
    [InlineData(100f, 150f, false, "")]        // in the air the jump zones are closed
    [InlineData(1000f, 100f, false, "Punch")]
    [InlineData(1000f, 600f, true, "")]        // the upper right quarter does nothing
    public void TheVerticalZonesPressTheirButtons(float x, float y, bool grounded, string pressed)
    {
        InputType.ignorePlayerBehaviour = grounded; // no character in the scene: the gate is this switch alone
        Load("""
              - name: Zones
                components:
                  - { type: RectTransform, sizeDelta: [1280, 720] }
                  - type: InputJumpVertical
                    rectTransform: { ref: ., component: RectTransform }
            """);
        var zones = GameObject.Find("Zones")!.GetComponent<InputJumpVertical>()!;
        Assert.Equal(0.35f * zones.SizeFactor(7.5f), zones.treshold, 5);
        Assert.Equal(1f, zones.inputScale);
        Assert.True(host.log.Contains("obsolete code, use GameInput instead", LogKind.Error));
        Touch(3, TouchPhase.Began, x, y);
        Assert.Equal(pressed, Held());
        // Sliding out of its zone lets the button go.
        Touch(3, TouchPhase.Moved, x < 640f ? 700f : 100f, y);
        // For a jump touch at y = 150 the finger ends in the lower right, where a new touch would
        // punch. Nothing is held, so sliding into a zone does not press its button.
        Assert.Equal("", Held());
        // The switch is static and outlives the scene, so it is put back for later tests.
        InputType.ignorePlayerBehaviour = false;
    }

    /// <summary>
    /// The rows lie on one straight line: from 4 to 7 inches the factor falls by 0.428, about 0.143
    /// an inch. At 2.3 inches that gives 1.257 + 1.7 x 0.143 = 1.5, with no clamp at either end.
    /// </summary>
    [Theory]
    [InlineData(4f, 1.257f)]
    [InlineData(7f, 0.829f)]
    [InlineData(2.3f, 1.5f)]
    public void TheSizeFactorFollowsTheScreensHeightUnclamped(float inches, float factor)
    {
        var zones = new GameObject("Zones").AddComponent<InputJumpVertical>();
        Assert.Equal(factor, zones.SizeFactor(inches), 3);
        zones.ipadHeight = zones.iphoneHeight; // two reference screens of one height give no infinity
        Assert.Equal(zones.iphoneScale, zones.SizeFactor(inches));
    }

    [Fact]
    public void TheHorizontalHalvesJumpAndTheExperimentalLeftFingerReleasesBothJumps()
    {
        Load("""
              - name: Halves
                components:
                  - { type: RectTransform, sizeDelta: [1280, 720] }
                  - type: InputJumpHorizontal
            """);
        Touch(1, TouchPhase.Began, 100f, 100f);
        Touch(2, TouchPhase.Began, 1000f, 100f);
        Assert.Equal("NormalJump,FlipJump", Held());
        // Finger 1 crosses into the right half and loses its own button only. It does not take
        // over FlipJump, which is why nothing is held once finger 2 lifts.
        Touch(1, TouchPhase.Moved, 700f, 100f);
        Assert.Equal("FlipJump", Held());
        Touch(2, TouchPhase.Ended, 1000f, 100f);
        Assert.Equal("", Held());

        Load("""
              - name: Pressure
                components:
                  - { type: RectTransform, sizeDelta: [1280, 720] }
                  - type: InputJumpExperimental
            """);
        Assert.True(host.log.Contains("touch pressure is not supported", LogKind.Warning));
        Touch(5, TouchPhase.Began, 100f, 100f);
        Touch(6, TouchPhase.Began, 1000f, 100f);
        Assert.Equal("Punch", Held());
        // The left finger pressed no jump itself, so both are pressed by hand to give its end
        // something to release. Punch belongs to the other finger and must survive.
        VirtualInput.Press(ButtonNames.NormalJump);
        VirtualInput.Press(ButtonNames.FlipJump);
        host.Step();
        Touch(5, TouchPhase.Ended, 100f, 100f);
        Assert.Equal("Punch", Held());
        Touch(6, TouchPhase.Moved, 100f, 100f);
        Assert.Equal("", Held());
    }

    /// <summary>
    /// A pivot of [0, 0] makes each position the lower left corner: the right arrow spans x 1000 to
    /// 1200, the left one 0 to 200, both y 0 to 200.
    /// </summary>
    private const string Arrows = """
          - name: Arrows
            components: [{ type: InputArrowScript }]
            children:
              - name: right
                position: [1000, 0, 0]
                components: [{ type: RectTransform, sizeDelta: [200, 200], pivot: [0, 0] }]
              - name: left
                position: [0, 0, 0]
                components: [{ type: RectTransform, sizeDelta: [200, 200], pivot: [0, 0] }]
              - { name: btn_right, components: [{ type: Image }] }
              - { name: btn_left, components: [{ type: Image }] }
        """;

    [Fact]
    public void TheArrowsRampTheirAxisWhichStaysApartFromTheKeyboardsAxis()
    {
        Load(Arrows);
        var arrows = GameObject.Find("Arrows")!.GetComponent<InputArrowScript>()!;
        // Five steps of 0.05 s add 0.1 each, a rise of 2 per second. The way back is faster, 5 per
        // second, and stops at 0.
        Assert.Equal(0.5f, Enumerable.Range(0, 5).Aggregate(0f, (v, _) => arrows.Step(v, true, false, 0.05f)), 4);
        Assert.Equal(0.25f, arrows.Step(0.5f, false, false, 0.05f), 4);
        Assert.Equal(0f, arrows.Step(0.05f, false, false, 0.05f)); // 0.1 s back to rest from 0.5
        // Without the restart the step would give 0.5 - 0.1 = 0.4.
        Assert.Equal(-0.1f, arrows.Step(0.5f, false, true, 0.05f), 4); // a turn restarts at 0

        arrows.Register();
        Assert.True(arrows.inputRegistered);
        host.PressKey(host.nextFrame, Key.LeftArrow);
        Touch(1, TouchPhase.Began, 1100f, 100f);
        Touch(2, TouchPhase.Began, 100f, 100f); // both arrows at once count as right
        host.Step(10);
        Assert.True(arrows.rightPressed && !arrows.leftPressed);
        // Twelve frames of holding at 2 per second come to about 0.4, so 0.3 leaves some slack.
        // The left key held meanwhile shows up only in DeviceInput, as -1.
        Assert.True(VirtualInput.GetAxisRaw("Horizontal") > 0.3f);
        Assert.Equal(-1f, DeviceInput.GetAxisRaw("Horizontal"));
        Assert.Equal(0.8f, arrows.imgRight!.color.r);
        arrows.Remove();
        Assert.False(VirtualInput.IsAxisRegistered("Horizontal"));
    }

    /// <summary>
    /// WIDTH is a placeholder for the track's width and has to be replaced before loading.
    /// </summary>
    private const string Joystick = """
          - name: Joystick
            components: [{ type: inputJoystickScript }]
            children:
              - { name: buttonsprite, components: [{ type: RectTransform, sizeDelta: [20, 20] }] }
              - name: lockedsprite
                components: [{ type: RectTransform, sizeDelta: [120, 20] }]
                children:
                  - { name: csuszka, components: [{ type: RectTransform, sizeDelta: [WIDTH, 20] }] }
        """;

    /// <summary>
    /// The value is the finger's offset over half the track: 30 / 50 = 0.6. An offset of 45 gives
    /// 0.9, already counted as full, and 4 gives 0.08, counted as rest. At 80 the finger is 30 past
    /// the half track, so the base moves from 200 to 230.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 0.6f, 200f)]
    [InlineData(100f, 45f, 1f, 200f)]   // above the outer limit: full
    [InlineData(100f, 4f, 0f, 200f)]    // inside the dead zone
    [InlineData(100f, 80f, 1f, 230f)]   // past half a track the base is dragged along
    [InlineData(100f, -80f, -1f, 170f)]
    [InlineData(0f, 30f, 0f, 200f)]     // a track of no width gives no NaN
    public void TheSliderGivesItsValueWithDeadZoneAndDragsItsBase(float width, float dx, float move, float baseX)
    {
        Load(Joystick.Replace("WIDTH", width.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var stick = inputJoystickScript.Instance!;
        stick.Register();
        Touch(4, TouchPhase.Began, 200f, 300f);
        Assert.Equal(inputJoystickScript.Pressed, stick.state);
        Touch(4, TouchPhase.Moved, 200f + dx, 310f);
        Assert.Equal(move, inputJoystickScript.move, 4);
        Assert.Equal(move, VirtualInput.GetAxisRaw("Horizontal"), 4);
        // The base takes the finger's height at once, but moves sideways only when dragged.
        Assert.Equal(new Vector3(baseX, 310f, 0f), stick.lockSprite!.position);
        Touch(4, TouchPhase.Ended, 200f + dx, 310f);
        Assert.Equal((inputJoystickScript.WaitToTouch, 0f), (stick.state, inputJoystickScript.move));
    }

    /// <summary>
    /// The position is the rectangle's centre, so the button spans x 400 to 600 and y 250 to 350.
    /// TYPE is replaced by the component under test.
    /// </summary>
    private const string RectButton = """
          - name: Button
            position: [500, 300, 0]
            components:
              - { type: RectTransform, sizeDelta: [200, 100] }
              - type: TYPE
        """;

    [Fact]
    public void ASwipeButtonSwipesOncePerPressAndNeverPressesAgainFromASlide()
    {
        Load(RectButton.Replace("TYPE", "UiOnClickPlusSwipe"));
        var b = GameObject.Find("Button")!.GetComponent<UiOnClickPlusSwipe>()!;
        var events = new List<string>();
        b.OnClick += (_, _) => events.Add("click");
        b.OnRelease += (_, _) => events.Add("release");
        b.OnSwipe += (_, _) => events.Add("swipe");
        Touch(1, TouchPhase.Began, 500f, 300f);
        Touch(1, TouchPhase.Moved, 500f, 301.5f);
        // The two upward moves may raise only one swipe between them.
        Touch(1, TouchPhase.Moved, 500f, 320f);
        Touch(1, TouchPhase.Moved, 700f, 320f);  // out
        Touch(1, TouchPhase.Moved, 500f, 320f);  // back in: no press
        Touch(1, TouchPhase.Ended, 500f, 320f);
        Assert.Equal(["click", "swipe", "release"], events);
        Assert.False(b.pressed);
        Touch(2, TouchPhase.Began, 500f, 300f);
        Touch(2, TouchPhase.Moved, 500f, 310f);  // released and pressed again: a new swipe
        Assert.Equal(["click", "swipe", "release", "click", "swipe"], events);

        // Once inactive, the button reports neither the end of the finger that was holding it nor
        // a new touch.
        b.myActive = false;
        events.Clear();
        Touch(2, TouchPhase.Ended, 500f, 310f);
        Touch(3, TouchPhase.Began, 500f, 300f);
        Assert.Empty(events);
    }

    [Fact]
    public void AClickButtonHoldsEachFrameUntilItsFingerLeaves()
    {
        Load(RectButton.Replace("TYPE", "UiOnClick"));
        var b = GameObject.Find("Button")!.GetComponent<UiOnClick>()!;
        Assert.True(host.log.Contains("_obsolete code", LogKind.Warning));
        int clicks = 0, holds = 0, releases = 0;
        b.OnClick += (_, _) => clicks++;
        b.OnPress += (_, _) => holds++;
        b.OnRelease += (_, _) => releases++;
        Touch(1, TouchPhase.Began, 450f, 280f);
        host.Step(3);
        Touch(1, TouchPhase.Moved, 399f, 280f); // just outside the left edge
        host.Step(2);
        // The frame of the touch counts as a hold, and three more follow, which makes 4. The
        // frames after the finger has left add none.
        Assert.Equal((1, 4, 1), (clicks, holds, releases));
        Assert.False(ScreenRectButton.InRect(500f, 300f, 200f, 100f, 400f, 300f)); // the edge itself is outside
    }
}
