/*
 * Drives touch, mouse and keyboard input through the event system and checks which buttons click.
 * Many of the tests start from OneButton, whose listener adds to a list, so the number and order
 * of clicks can be read from that list. For a pointer to click, its press and its release must
 * both fall on the same usable button. Other tests cover the pressed tint, which canvas or sibling
 * is on top, what lets a tap through, and selection by direction.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class ClickTests : UiFixture
{
    /// <summary>
    /// A centred 100 by 100 button spans x 350 to 450 and y 250 to 350, so Centre is inside it and
    /// Outside is clear of it.
    /// </summary>
    private static readonly Vector2 Centre = new(400, 300);
    private static readonly Vector2 Outside = new(700, 100);

    /// <summary>
    /// Creates the event system and canvas, then runs one frame, so the button is ready for the
    /// caller's first input. The list gets one entry for each click.
    /// </summary>
    private (Canvas canvas, Button button, List<string> clicks) OneButton()
    {
        EventSystem.Create();
        var canvas = MakeCanvas("Canvas");
        var button = MakeButton("Button", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("Button"));
        host.Step();
        return (canvas, button, clicks);
    }

    [Fact]
    public void APressAndReleaseOverTheButtonClicks()
    {
        var (_, _, clicks) = OneButton();
        Tap(0, Centre);
        Assert.Equal(["Button"], clicks);
        // The finger ends at (430, 330), still within the button, so a press that moves a little
        // still clicks.
        Tap(3, Centre, Centre + new Vector2(30, 30));
        Assert.Equal(["Button", "Button"], clicks);
    }

    [Fact]
    public void APressThatSlidesOutAndReleasesElsewhereDoesNotClick()
    {
        var (_, button, clicks) = OneButton();
        Touches(T(0, Centre, TouchPhase.Began));
        Assert.True(button.isPointerDown);
        Touches(T(0, Outside, TouchPhase.Moved));
        Touches(T(0, Outside, TouchPhase.Ended));
        Assert.Empty(clicks);
        // The pressed state ends with the touch, even though the release brought no click.
        Assert.False(button.isPointerDown);

        // A release over the button of a press that began elsewhere does not click either.
        Tap(1, Outside, Centre);
        Assert.Empty(clicks);
        // A cancelled touch never clicks.
        Touches(T(2, Centre, TouchPhase.Began));
        Touches(T(2, Centre, TouchPhase.Canceled));
        Assert.Empty(clicks);
    }

    [Fact]
    public void EachFingerIsItsOwnPointer()
    {
        var (canvas, _, clicks) = OneButton();
        var other = MakeButton("Other", canvas.transform, new Vector2(-300, 0), new Vector2(100, 100));
        other.onClick.AddListener(() => clicks.Add("Other"));
        // Centre of the other button: 300 units left of the screen centre, 400 - 300 = 100.
        var otherAt = new Vector2(100, 300);
        Touches(T(0, Centre, TouchPhase.Began), T(1, otherAt, TouchPhase.Began));
        // Finger 1 lifts over the first button: it pressed the other one, so nothing clicks.
        Touches(T(0, Centre, TouchPhase.Stationary), T(1, Centre, TouchPhase.Ended));
        Assert.Empty(clicks);
        // Finger 0 has held the first button throughout, so finger 1's release there must not have
        // used up its press.
        Touches(T(0, Centre, TouchPhase.Ended));
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void TheMouseClicksWhileNoTouchIsDown_EvenWithPressAndReleaseInOneFrame()
    {
        var (_, _, clicks) = OneButton();
        Mouse(Centre, down: true);
        Mouse(Centre, up: true);
        Assert.Single(clicks);
        // Both edges arrive in one frame, so the click cannot depend on seeing the button held
        // between two frames.
        Mouse(Centre, down: true, up: true);
        Assert.Equal(2, clicks.Count);
        Mouse(Centre, down: true);
        Mouse(Outside, up: true);
        Assert.Equal(2, clicks.Count);

        // While a touch is on the screen, the mouse (often the same finger mirrored) is ignored.
        DeviceInput.InjectTouch(0, TouchPhase.Began, Outside);
        // The touch was injected just before, so the mouse edges are handled while it is down, and
        // the count stays at 2.
        Mouse(Centre, down: true, up: true);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void PressedTintShowsWhileThePointerHoldsTheButtonOverIt()
    {
        var (_, button, _) = OneButton();
        var image = button.GetComponent<Image>()!;
        Touches(T(0, Centre, TouchPhase.Began));
        Assert.Equal(button.colors.pressedColor, image.stateTint);
        // The pressed colour goes into stateTint and leaves the image's own colour as it was set.
        Assert.Equal(Color.white, image.color);
        // The finger stays down from here on: sliding out drops the tint and sliding back restores
        // it without a new press.
        Touches(T(0, Outside, TouchPhase.Moved));
        Assert.NotEqual(button.colors.pressedColor, image.stateTint);
        Touches(T(0, Centre, TouchPhase.Moved));
        Assert.Equal(button.colors.pressedColor, image.stateTint);
        Touches(T(0, Centre, TouchPhase.Ended));
        Assert.NotEqual(button.colors.pressedColor, image.stateTint);

        button.interactable = false;
        // No frame runs in between, so setting interactable has to update the tint at once.
        Assert.Equal(button.colors.disabledColor, image.stateTint);
    }

    /// <summary>
    /// Ways to take a button out of use. Each value needs both an InlineData row and a case in
    /// Apply; without the case the button would stay usable and the test would fail.
    /// </summary>
    public enum Off
    {
        Inactive,
        ParentInactive,
        Disabled,
        NotInteractable,
        GroupNotInteractable,
        CanvasDisabled,
    }

    [Theory]
    [InlineData(Off.Inactive)]
    [InlineData(Off.ParentInactive)]
    [InlineData(Off.Disabled)]
    [InlineData(Off.NotInteractable)]
    [InlineData(Off.GroupNotInteractable)]
    [InlineData(Off.CanvasDisabled)]
    public void AnInactiveDisabledOrLockedButtonNeverClicks(Off how)
    {
        var (canvas, button, clicks) = OneButton();
        // Works in both directions, so the same button can be blocked and freed several times
        // within one test.
        void Apply(bool off)
        {
            switch (how)
            {
                case Off.Inactive: button.gameObject.SetActive(!off); break;
                case Off.ParentInactive: canvas.gameObject.SetActive(!off); break;
                case Off.Disabled: button.enabled = !off; break;
                case Off.NotInteractable: button.interactable = !off; break;
                // The canvas has no group at first, so GetComponent gives null and the first call
                // adds one; later calls reuse it.
                case Off.GroupNotInteractable: (canvas.GetComponent<CanvasGroup>() ?? canvas.gameObject.AddComponent<CanvasGroup>()).interactable = !off; break;
                case Off.CanvasDisabled: canvas.enabled = !off; break;
            }
        }
        Apply(true);
        Tap(0, Centre);
        Mouse(Centre, down: true, up: true);
        Assert.Empty(clicks);

        // Switched off between press and release: no click either.
        Apply(false);
        Touches(T(1, Centre, TouchPhase.Began));
        Apply(true);
        Touches(T(1, Centre, TouchPhase.Ended));
        Apply(false);
        // Runs a frame with the button usable again and no finger down, which would expose a click
        // left pending by the interrupted press.
        host.Step();
        Assert.Empty(clicks);

        // Shows that the button has recovered, so the empty list above is due to the blocked state
        // and not to a broken set-up.
        Tap(2, Centre);
        Assert.Single(clicks);
    }

    [Fact]
    public void TheTopmostOfTwoCanvasesWins_BySortOrderThenHierarchy()
    {
        EventSystem.Create();
        var clicks = new List<string>();
        // High comes first in the hierarchy, which alone would put it underneath, so its win shows
        // that the sorting order is compared first.
        var high = MakeCanvas("High", sortingOrder: 5);
        var low = MakeCanvas("Low", sortingOrder: 1);
        MakeButton("HighButton", high.transform, Vector2.Zero, new Vector2(100, 100)).onClick.AddListener(() => clicks.Add("high"));
        MakeButton("LowButton", low.transform, Vector2.Zero, new Vector2(300, 300)).onClick.AddListener(() => clicks.Add("low"));
        host.Step();

        Tap(0, Centre);
        // The high button ends at x = 450 and the low one at x = 550, so x = 520 lies on the low
        // one alone.
        Tap(0, new Vector2(520, 300)); // only the big low button is there
        Assert.Equal(["high", "low"], clicks);

        clicks.Clear();
        // Order 0 against 1 now puts the low canvas on top, and the next tap must already follow
        // the change.
        high.sortingOrder = 0;
        Tap(0, Centre);
        Assert.Equal(["low"], clicks);

        // Equal order: the later one in the hierarchy is on top.
        clicks.Clear();
        high.sortingOrder = 1;
        Tap(0, Centre);
        Assert.Equal(["low"], clicks);
        // With both orders at 1, moving low to the front of the sibling list leaves high as the
        // later one, so high wins.
        low.transform.SetAsFirstSibling();
        Tap(0, Centre);
        Assert.Equal(["low", "high"], clicks);
    }

    [Fact]
    public void WithinACanvasTheLaterSiblingIsOnTop_AndAGroupThatLetsRaysThroughExposesWhatIsBehind()
    {
        EventSystem.Create();
        var clicks = new List<string>();
        var canvas = MakeCanvas("Canvas");
        MakeButton("Back", canvas.transform, Vector2.Zero, new Vector2(200, 200)).onClick.AddListener(() => clicks.Add("back"));
        var cover = MakeElement("Cover", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var coverImage = cover.gameObject.AddComponent<Image>();
        coverImage.color = Color.clear; // invisible but still a target
        host.Step();

        // The cover is no button, yet its image takes the tap, so the button behind it is not
        // reached.
        Tap(0, Centre);
        Assert.Empty(clicks);
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Tap(0, Centre);
        Assert.Equal(["back"], clicks);
        // The group blocks again before the image stops being a target, so each way of letting the
        // tap through is tested alone.
        group.blocksRaycasts = true;
        coverImage.raycastTarget = false;
        Tap(0, Centre);
        Assert.Equal(["back", "back"], clicks);
    }

    /// <summary>
    /// Notes the phase of each raw touch it finds in a frame, so the test can compare what an
    /// ordinary component saw.
    /// </summary>
    private sealed class RawReader : Component
    {
        public readonly List<string> seen = [];
        protected override void OnFrame()
        {
            foreach (var t in DeviceInput.touches) seen.Add(t.phase.ToString());
        }
    }

    [Fact]
    public void RawTouchesStayVisibleToComponentsInTheFrameOfTheClick()
    {
        var (_, button, clicks) = OneButton();
        var reader = new GameObject("Reader").AddComponent<RawReader>();
        int clickFrame = -1;
        button.onClick.AddListener(() => clickFrame = Time.frameCount);
        Tap(0, Centre);
        // One entry for each phase shows that Tap spends a frame on the press and another on the
        // release, and that the event system does not use up the touches.
        Assert.Equal(["Began", "Ended"], reader.seen);
        // The click comes in the release frame itself, which is still the current one when Tap
        // returns.
        Assert.Equal(Time.frameCount, clickFrame);
        Assert.Single(clicks);
    }

    [Fact]
    public void SelectionMovesByDirectionAndSubmitClicks()
    {
        var es = EventSystem.Create();
        var canvas = MakeCanvas("Canvas");
        var clicks = new List<string>();
        var left = MakeButton("Left", canvas.transform, new Vector2(-200, 0), new Vector2(100, 100));
        var right = MakeButton("Right", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        var below = MakeButton("Below", canvas.transform, new Vector2(-200, -200), new Vector2(100, 100));
        left.onClick.AddListener(() => clicks.Add("left"));
        right.onClick.AddListener(() => clicks.Add("right"));
        below.onClick.AddListener(() => clicks.Add("below"));
        // Takes effect during the following step, after which it is the current selection.
        es.firstSelectedGameObject = left.gameObject;
        host.Step();

        Assert.Same(left.gameObject, es.currentSelectedGameObject);
        Assert.True(es.Navigate(MoveDirection.Right));
        Assert.Same(right.gameObject, es.currentSelectedGameObject);
        // Nothing lies further right, so the move is refused and the selection stays on the right
        // button, where the next move starts.
        Assert.False(es.Navigate(MoveDirection.Right));
        Assert.True(es.Navigate(MoveDirection.Left));
        Assert.True(es.Navigate(MoveDirection.Down));
        Assert.Same(below.gameObject, es.currentSelectedGameObject);
        Assert.True(es.Submit());
        Assert.Equal(["below"], clicks);

        // The keyboard drives the same navigation.
        host.TapKey(host.nextFrame, Key.UpArrow);
        host.TapKey(host.nextFrame + 1, Key.RightArrow);
        host.TapKey(host.nextFrame + 2, Key.Return);
        // The keys sit on three successive frames: Up goes from below to left, Right goes to
        // right, and Return submits it.
        host.Step(3);
        Assert.Same(right.gameObject, es.currentSelectedGameObject);
        Assert.Equal(["below", "right"], clicks);

        right.interactable = false;
        // A button that stops being interactable loses the selection at once, so Submit has
        // nothing to act on and returns false.
        Assert.Null(es.currentSelectedGameObject);
        Assert.False(es.Submit());
    }
}
