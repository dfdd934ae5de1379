/*
 * Loads a scene from YAML text and checks that its button bindings call the right methods with the
 * right constant arguments. The scene binds one button to several methods of a UiReceiver, which
 * writes each call it gets into a list. The test loads the scene, checks the layout, taps the
 * button through the fixture's touch input, and then compares the list and the error log.
 */
namespace Burrow.Engine.Tests.UI;

/// <summary>A component that scene data binds button clicks to.</summary>
public sealed class UiReceiver : Component
{
    /// <summary>
    /// Calls in the order they arrive, so a test can check both the arguments and the order of the
    /// bindings.
    /// </summary>
    public readonly List<string> got = [];
    public void Plain() => got.Add("plain");
    public void TakeInt(int v) => got.Add("int " + v);
    /// <summary>
    /// The invariant culture keeps the decimal point, so the expected "float 0.5" holds on a
    /// machine whose locale writes a comma.
    /// </summary>
    public void TakeFloat(float v) => got.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"float {v}"));
    public void TakeString(string v) => got.Add("string " + v);
    public void TakeBool(bool v) => got.Add("bool " + v);
    public void TakeObject(GameObject v) => got.Add("object " + v.name);
    public void TakeReceiver(UiReceiver v) => got.Add("receiver " + v.name);
}

public sealed class YamlBindingTests : UiFixture
{
    /// <summary>
    /// The bindings cover a call without an argument and each argument kind used here, with Object
    /// appearing twice: once for a GameObject and once for a component on one. The last binding
    /// names a method that UiReceiver does not have and gives no component. Late lists its Canvas
    /// before its RectTransform, the reverse of the order used for the object named Canvas.
    /// </summary>
    private const string Scene = """
        scene: SCENES/uiBindings
        objects:
          - name: EventSystem
            components:
              - type: EventSystem
          - name: Receiver
            components:
              - type: UiReceiver
          - name: Canvas
            components:
              - type: RectTransform
              - type: Canvas
                sortingOrder: 1
              - type: CanvasScaler
                uiScaleMode: ScaleWithScreenSize
                referenceResolution: [400, 300]
                matchWidthOrHeight: 1
            children:
              - name: Button
                components:
                  - type: RectTransform
                    anchorMin: [1, 0]
                    anchorMax: [1, 0]
                    pivot: [1, 0]
                    anchoredPosition: [-10, 10]
                    sizeDelta: [80, 40]
                  - type: Image
                    color: "#ff8000ff"
                  - type: Button
                    onClick:
                      calls:
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: Plain
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeInt
                          argumentKind: Int
                          intArgument: 42
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeFloat
                          argumentKind: Float
                          floatArgument: 0.5
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeString
                          argumentKind: String
                          stringArgument: go
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeBool
                          argumentKind: Bool
                          boolArgument: true
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeObject
                          argumentKind: Object
                          objectArgument: { ref: /Canvas }
                        - target: { ref: /Receiver, component: UiReceiver }
                          method: TakeReceiver
                          argumentKind: Object
                          objectArgument: { ref: /Receiver, component: UiReceiver }
                        - target: { ref: /Receiver }
                          method: Missing
          - name: Late
            components:
              - type: Canvas
                renderMode: ScreenSpaceOverlay
                sortingOrder: 0
              - type: RectTransform
        """;

    [Fact]
    public void BindingsWithEachConstantArgumentKindComeFromSceneData()
    {
        MakeCanvas("FromBefore"); // the UI system is already running when the scene's fields are set
        host.LoadSceneFromYaml(Scene, "uiBindings");
        host.Step();
        // A Canvas has a rect transform even when none was added by hand, as MakeCanvas shows. The
        // RectTransform listed after it in the scene must not become a second one.
        Assert.Single(GameObject.Find("Late")!.GetComponents<RectTransform>());
        // Loading and the first frame log no warning, even with the unresolvable binding present;
        // that one is reported on the click below.
        Assert.Empty(host.log.Messages(LogKind.Warning));
        var button = GameObject.Find("/Canvas/Button")!.GetComponent<Button>()!;
        // The count includes the binding to the missing method, so it is kept and not dropped at
        // load.
        Assert.Equal(8, button.onClick.persistentCallCount);

        // 800 x 600 against 400 x 300 matching the height: two pixels a unit, the button in the lower-right corner.
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // In units the pivot is at (400 - 10, 10) = (390, 10) and the button spans (310, 10) to
        // (390, 50); doubled, that is (620, 20) to (780, 100).
        Assert.Equal(new Vector3(620, 20, 0), corners[0]);
        Assert.Equal(new Vector3(780, 100, 0), corners[2]);

        // The point is the button's centre in pixels. With one point in the path, the tap takes
        // two frames: finger down, then finger up at the same place.
        Tap(0, new Vector2(700, 60));
        var receiver = GameObject.Find("Receiver")!.GetComponent<UiReceiver>()!;
        // Seven entries for eight bindings, in scene order: the missing method adds nothing and
        // does not stop the others. Bool prints as "True" because that is how .NET formats it.
        Assert.Equal(["plain", "int 42", "float 0.5", "string go", "bool True", "object Canvas", "receiver Receiver"], receiver.got);
        // One click gives one error, and its text must name the method, the target and the button,
        // so that the faulty binding can be found in the scene.
        var error = Assert.Single(host.log.Messages(LogKind.Error));
        Assert.Contains("'Missing()'", error);
        Assert.Contains("/Receiver", error);
        Assert.Contains("/Canvas/Button", error);
    }
}
