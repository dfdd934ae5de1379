/*
 * Tests what cameras see: visibility callbacks, culling by layer and clip plane, image effects,
 * and the box test behind Camera.IsVisible. The scene tests place sprites and cameras, step the
 * host, then read the callbacks or the frame's item and effect lists, both of which follow from
 * stepping. The last test needs no step: it compares IsVisible with CornersSeen, a slow but simple
 * reference, over many random boxes.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// Screen is static, and its size shapes the view, so each test starts from the reset state.
    /// </summary>
    public VisibilityTests() => Screen.Reset();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the callbacks in order, so a missing, repeated or misplaced call shows up in the
    /// list.
    /// </summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> seen = [];
        protected override void OnVisible() => seen.Add("visible");
        protected override void OnInvisible() => seen.Add("invisible");
    }

    [Fact]
    public void RenderersHearWhenTheyComeIntoAndLeaveEveryCamerasView()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var r = RenderTestScene.Sprite("S", new Vector3(100, 0, 0), RenderTestScene.Solid(10, 10, new Color32(1, 2, 3)));
        var w = r.gameObject.AddComponent<Watcher>();
        _host.Step();
        // A renderer that was not seen before gets no invisible call; only a change is reported.
        Assert.Empty(w.seen);
        r.transform.position = Vector3.Zero;
        _host.Step(2);
        // Two frames in view give one call, not one per frame.
        Assert.Equal(["visible"], w.seen);
        Assert.True(r.isVisible);
        // Seen by a second camera too: leaving one view is not leaving both.
        var second = new GameObject("Second").AddComponent<Camera>();
        second.transform.position = new Vector3(0, 0, -10);
        // The first camera now looks elsewhere while the second still has the sprite in view.
        cam.transform.position = new Vector3(500, 0, -10);
        _host.Step();
        Assert.Equal(["visible"], w.seen);
        // Switching off the last camera that sees the sprite counts as leaving view.
        second.enabled = false;
        _host.Step();
        Assert.Equal(["visible", "invisible"], w.seen);
    }

    [Fact]
    public void CullingMaskAndClipPlanesHideRenderers()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var tex = RenderTestScene.Solid(10, 10, new Color32(1, 2, 3));
        var onUi = RenderTestScene.Sprite("UiLayer", Vector3.Zero, tex);
        onUi.gameObject.layer = 5;
        RenderTestScene.Sprite("Behind", new Vector3(0, 0, -20), tex);
        // This lies 2010 units in front of the camera, beyond its far plane; the sprite at z = -20
        // is behind it.
        RenderTestScene.Sprite("TooFar", new Vector3(0, 0, 2000), tex);
        RenderTestScene.Sprite("Seen", Vector3.Zero, tex);
        // Clears bit 5 and keeps the rest, so layer 5 is the one this camera skips.
        cam.cullingMask = ~(1 << 5);
        _host.Step();
        Assert.Equal(["Seen"], RenderTestScene.DrawnNames(RenderSystem.current!.frame.cameras[0].items));
    }

    [Fact]
    public void DisablingAVisibleRendererMakesItInvisible()
    {
        RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var r = RenderTestScene.Sprite("S", Vector3.Zero, RenderTestScene.Solid(10, 10, new Color32(1, 2, 3)));
        var w = r.gameObject.AddComponent<Watcher>();
        _host.Step();
        r.enabled = false;
        // There is no Step between the switch and this check: the invisible call comes from
        // setting enabled itself.
        Assert.Equal(["visible", "invisible"], w.seen);
        _host.Step();
        Assert.Equal(0, RenderSystem.current!.frame.cameras[0].items.Count);
    }

    /// <summary>Runs only while seen: it switches itself on and off from the visibility calls.</summary>
    private sealed class SeenOnly : Component
    {
        protected override void OnVisible() => enabled = true;
        protected override void OnInvisible() => enabled = false;
    }

    [Fact]
    public void VisibilityCallsReachAComponentThatIsSwitchedOff()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var r = RenderTestScene.Sprite("S", Vector3.Zero, RenderTestScene.Solid(10, 10, new Color32(1, 2, 3)));
        var c = r.gameObject.AddComponent<SeenOnly>();
        // Starts switched off, so the first visible call must reach a disabled component or it
        // could not switch itself on.
        c.enabled = false;
        _host.Step(2);
        Assert.True(c.enabled);
        cam.transform.position = new Vector3(500, 0, -10);
        _host.Step(2);
        Assert.False(c.enabled);
        cam.transform.position = new Vector3(0, 0, -10);
        _host.Step(2);
        Assert.True(c.enabled);
    }

    private sealed class Effect : Component, IImageEffect
    {
        public Material? material;
        /// <summary>
        /// One Blit adds one pass with this material to the camera's chain.
        /// </summary>
        public void OnRenderImage(ImageEffectChain chain) => chain.Blit(material);
    }

    [Fact]
    public void ImageEffectsOnTheCameraAddPassesWhileEnabled()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var fx = cam.gameObject.AddComponent<Effect>();
        fx.material = new Material(Shader.defaultShader);
        _host.Step();
        var chain = RenderSystem.current!.frame.cameras[0].effects;
        Assert.Equal(1, chain.Count);
        Assert.Same(fx.material, chain[0]);
        fx.enabled = false;
        _host.Step();
        Assert.Equal(0, RenderSystem.current.frame.cameras[0].effects.Count);
    }

    /// <summary>The reference test: some clip plane has all eight corners outside it.</summary>
    private static bool CornersSeen(Bounds b, Matrix4x4 vp)
    {
        // One plane with all corners outside proves the box unseen. The reverse is looser: a box
        // beyond a corner of the view may straddle every plane and still count as seen, and
        // IsVisible must give the same answer.
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOut = true;
            for (int k = 0; k < 8 && allOut; k++)
            {
                // The low three bits of k pick min or max per axis: k = 5, binary 101, takes max
                // X, min Y and max Z.
                var c = Vector4.Transform(new Vector4((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z, 1f), vp);
                // In clip space a point is inside when x, y and z each lie between -w and w, so
                // each case is negative just outside its plane. With x = -3 and w = 2, plane 0
                // gives -1.
                float v = plane switch { 0 => c.X + c.W, 1 => c.W - c.X, 2 => c.Y + c.W, 3 => c.W - c.Y, 4 => c.Z + c.W, _ => c.W - c.Z };
                allOut = v < 0f;
            }
            if (allOut) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxesNearAndAcrossTheViewsEdgesAreSeenExactlyAsTheirCornersSay(bool orthographic)
    {
        var cam = RenderTestScene.MainCamera(new Vector3(3, 1, -10));
        cam.orthographic = orthographic;
        // A small roll tilts the view's edges against the axes of the boxes, so shortcuts for an
        // unrotated camera would be caught.
        cam.transform.localEulerAngles = new Vector3(0, 0, 4);
        // Row vectors multiply from the left, so the view matrix comes before the projection.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        // The fixed seed repeats the same boxes on each run.
        var rng = new Random(3);
        int seen = 0;
        for (int n = 0; n < 20000; n++)
        {
            // Centres spread evenly round the camera's x = 3 and y = 1, and z runs from -20 to 20,
            // on both sides of its -10.
            var centre = new Vector3((float)(rng.NextDouble() * 60 - 27), (float)(rng.NextDouble() * 40 - 19), (float)(rng.NextDouble() * 40 - 20));
            // Mostly flat boxes (sprites), some deep ones.
            var ext = new Vector3((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3, rng.Next(3) == 0 ? (float)rng.NextDouble() : 0f);
            var b = new Bounds(centre, ext);
            bool want = CornersSeen(b, vp);
            Assert.Equal(want, cam.IsVisible(b));
            if (want) seen++;
        }
        // Guards the test itself: if nearly all boxes were seen, or nearly none, agreement would
        // prove little.
        Assert.InRange(seen, 1000, 19000);
    }
}
