/*
 * Clones a panel with a nested button and label and checks that layout, looks and click bindings
 * survive. The panel is copied under its own canvas, under a wider parent and at an explicit
 * position, because each placement follows its own rule; the canvas is then copied as a whole. The
 * last step taps the first copy, so the other copies are destroyed before it to keep them out of
 * the way.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class CopyTests : UiFixture
{
    [Fact]
    public void AnInstantiatedElementKeepsItsLayoutLooksAndBindings()
    {
        EventSystem.Create();
        var canvas = MakeCanvas("Canvas", sortingOrder: 3);
        canvas.sortingLayerName = "UI";
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = true;
        var panel = MakeElement("Panel", canvas.transform, new Vector2(-20, 30), new Vector2(120, 60));
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(1, 0);
        // The copy must carry over this lock and the button's own; both have to be lifted on the
        // copy before its tap can click.
        panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
        var button = MakeButton("Button", panel.transform, new Vector2(5, 6), new Vector2(40, 20));
        button.interactable = false;
        button.GetComponent<Image>()!.color = Color.red;
        var r = new GameObject("R").AddComponent<BindingTests.Receiver>();
        // The receiver is outside the copied panel, so the copy's binding must still point to this
        // same object.
        button.onClick.calls.Add(new PersistentCall(r, "TakeInt", PersistentArgumentKind.Int) { intArgument = 9 });
        var label = MakeElement("Label", button.transform, Vector2.Zero, new Vector2(40, 20)).gameObject.AddComponent<Text>();
        label.text = "Go\nnow";
        host.Step();

        var copy = EngineObject.Instantiate(panel.gameObject, canvas.transform);
        host.Step();
        var cp = copy.GetComponent<RectTransform>()!;
        Assert.Equal(panel.anchorMin, cp.anchorMin);
        Assert.Equal(panel.anchorMax, cp.anchorMax);
        Assert.Equal(panel.pivot, cp.pivot);
        Assert.Equal(panel.sizeDelta, cp.sizeDelta);
        Assert.Equal(panel.anchoredPosition, cp.anchoredPosition);
        Assert.Equal(panel.transform.position, cp.transform.position);
        Assert.False(copy.GetComponent<CanvasGroup>()!.interactable);

        // Under a parent of another size the copy keeps its anchored position (and so follows its anchors).
        var wide = MakeElement("Wide", canvas.transform, Vector2.Zero, new Vector2(600, 400));
        host.Step();
        var inWide = EngineObject.Instantiate(panel.gameObject, wide.transform).GetComponent<RectTransform>()!;
        Assert.Equal(panel.anchoredPosition, inWide.anchoredPosition);
        // The anchor (1, 0) is the bottom-right corner of the 600 by 400 parent, (300, -200) from
        // its centre; adding the anchored position (-20, 30) gives (280, -170).
        Assert.Equal(new Vector3(300 - 20, -200 + 30, 0), inWide.transform.localPosition);
        // A copy placed explicitly stays where it was put.
        var placed = EngineObject.Instantiate(panel.gameObject, new Vector3(100, 100, 0), Quaternion.Identity, canvas.transform);
        host.Step();
        Assert.Equal(new Vector3(100, 100, 0), placed.transform.position);
        EngineObject.Destroy(wide.gameObject);
        EngineObject.Destroy(placed);

        var cb = copy.transform.Find("Button")!.gameObject.GetComponent<Button>()!;
        Assert.False(cb.interactable);
        Assert.Equal(Color.red, cb.GetComponent<Image>()!.color);
        Assert.Equal(2, cb.GetComponentInChildren<Text>()!.lineCount);
        Assert.Equal("Go\nnow", cb.GetComponentInChildren<Text>()!.text);
        var canvasCopy = EngineObject.Instantiate(canvas.gameObject).GetComponent<Canvas>()!;
        Assert.Equal(3, canvasCopy.sortingOrder);
        Assert.Equal("UI", canvasCopy.sortingLayerName);
        EngineObject.Destroy(canvasCopy.gameObject); // it would cover the first canvas

        copy.GetComponent<CanvasGroup>()!.interactable = true;
        cb.interactable = true;
        host.Step();
        var corners = new Vector3[4];
        cb.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the button's centre
        // whatever its pivot.
        Tap(0, new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        // The original button lies at the same place but is still locked, so the single entry
        // comes from the copy.
        Assert.Equal(["int 9"], r.got);
    }
}
