namespace Burrow.Engine.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly GameHost _host = new();

    public VisibilityTests() => Screen.Reset();

    public void Dispose() => _host.Dispose();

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
        Assert.Empty(w.seen);
        r.transform.position = Vector3.Zero;
        _host.Step(2);
        Assert.Equal(["visible"], w.seen);
        Assert.True(r.isVisible);
        // Seen by a second camera too: leaving one view is not leaving both.
        var second = new GameObject("Second").AddComponent<Camera>();
        second.transform.position = new Vector3(0, 0, -10);
        cam.transform.position = new Vector3(500, 0, -10);
        _host.Step();
        Assert.Equal(["visible"], w.seen);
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
        RenderTestScene.Sprite("TooFar", new Vector3(0, 0, 2000), tex);
        RenderTestScene.Sprite("Seen", Vector3.Zero, tex);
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
}
