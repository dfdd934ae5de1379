/*
 * Feeds an in-memory animator controller to an Animator on a UI element and checks that its curves
 * reach the element's layout, its image colour and the drawn quad. The text reader and clip cache
 * of AnimationContent are static, so the test clears the cache before use and resets both in a
 * finally block, even when an assertion fails.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class AnimatedUiTests : UiFixture
{
    [Fact]
    public void ClipsDriveAnchoredPositionSizeDeltaAndImageColourByName()
    {
        const string controller = """
            default: S
            states: [ { name: S, clip: c } ]
            clips:
              c:
                length: 1
                curves:
                  - { type: RectTransform, member: anchoredPosition.x, keys: [[0, 0], [1, 100]] }
                  - { type: RectTransform, member: sizeDelta.y, keys: [[0, 10], [1, 20]] }
                  - { type: Image, member: color.a, keys: [[0, 1], [1, 0]] }
            """;
        AnimationContent.ClearCache();
        AnimationContent.textReader = p => p == "animators/ui.controller.yaml" ? controller : null;
        try
        {
            host.frameTime = 0.1f;
            var canvas = MakeCanvas("Canvas");
            var e = MakeElement("E", canvas.transform, Vector2.Zero, new Vector2(50, 10));
            var image = e.gameObject.AddComponent<Image>();
            var anim = e.gameObject.AddComponent<Animator>();
            anim.controller = "animators/ui.controller.yaml";
            // Five frames of 0.1 s stop halfway through the one-second clip: 0 to 100 gives 50, 10
            // to 20 gives 15, and alpha 1 to 0 gives 0.5.
            host.Step(5);

            Assert.Equal(50f, e.anchoredPosition.X, 2);
            Assert.Equal(15f, e.sizeDelta.Y, 2);
            Assert.Equal(0.5f, image.color.a, 2);
            // The transform follows, so the drawn quad does too.
            Assert.Equal(400f + 50f, e.transform.position.X, 2);
            var item = RenderSystem.current!.frame.overlay[0];
            Assert.Equal(15f, item.rect.height, 2);
        }
        finally
        {
            AnimationContent.textReader = null;
            AnimationContent.ClearCache();
        }
    }
}
