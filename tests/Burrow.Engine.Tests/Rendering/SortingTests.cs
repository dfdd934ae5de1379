/*
 * Checks the order in which cameras and their items are drawn, and how neighbouring items group
 * into batches. The constructor installs settings with three known sorting layers, and Dispose
 * puts the earlier settings back. Most tests place sprites, call FrameFor to step the host and
 * fetch one camera's sorted list, then compare names or batch counts. Items drawn later cover
 * earlier ones, so the expected strings read from back to front.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class SortingTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly ProjectSettings _savedSettings = ProjectSettings.current;

    public SortingTests()
    {
        Screen.Reset();
        var settings = new ProjectSettings();
        // Clears the layers that new settings start with, so only the three added below, with
        // values -10, 0 and 10, take part.
        settings.sortingLayers.Clear();
        settings.sortingLayers.Add(new SortingLayer("Background", -10));
        settings.sortingLayers.Add(new SortingLayer("Default", 0));
        settings.sortingLayers.Add(new SortingLayer("Foreground", 10));
        ProjectSettings.current = settings;
    }

    public void Dispose()
    {
        ProjectSettings.current = _savedSettings;
        _host.Dispose();
    }

    /// <summary>
    /// Steps the host first, so the list reflects changes made since the last call. A camera
    /// missing from the frame throws, which keeps it from passing as an empty list.
    /// </summary>
    private DrawList FrameFor(Camera cam)
    {
        _host.Step();
        foreach (var v in RenderSystem.current!.frame.cameras)
            if (v.camera == cam) return v.items;
        throw new InvalidOperationException("camera not drawn");
    }

    [Theory]
    // layer beats order, order beats depth, far draws first at equal layer and order
    [InlineData("Foreground", 0, 0f, "Default", 50, 0f, "B,A")]
    [InlineData("Default", 2, 0f, "Default", 1, 0f, "B,A")]
    [InlineData("Default", 0, 1f, "Default", 0, 3f, "B,A")]
    [InlineData("Default", 0, 3f, "Default", 0, 1f, "A,B")]
    [InlineData("Background", 5, -5f, "Default", -5, 5f, "A,B")]
    // an unknown layer counts as Default (value 0)
    [InlineData("NoSuchLayer", 1, 0f, "Default", 0, 0f, "B,A")]
    public void DrawOrderIsLayerValueThenOrderThenFarFirst(string layerA, int orderA, float zA, string layerB, int orderB, float zB, string expected)
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        // Depth is measured along the view axis here, so B's sideways shift of 0.5 has no part in
        // the order. With the camera at z = -10, sprites at z 1 and 3 are 11 and 13 deep, and the
        // deeper one is drawn first.
        cam.transparencySortMode = TransparencySortMode.Orthographic;
        var tex = RenderTestScene.Solid(8, 8, new Color32(255, 255, 255));
        RenderTestScene.Sprite("A", new Vector3(0, 0, zA), tex, orderA, layerA);
        RenderTestScene.Sprite("B", new Vector3(0.5f, 0, zB), tex, orderB, layerB);
        Assert.Equal(expected, string.Join(",", RenderTestScene.DrawnNames(FrameFor(cam))));
    }

    [Fact]
    public void EqualKeysKeepTheOrderTheyWereAdded()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var tex = RenderTestScene.Solid(8, 8, new Color32(255, 255, 255));
        // Layer, order and position are all equal, so only a sort that keeps ties in place gives
        // this result.
        for (int i = 0; i < 5; i++) RenderTestScene.Sprite("S" + i, Vector3.Zero, tex);
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], RenderTestScene.DrawnNames(FrameFor(cam)));
    }

    [Fact]
    public void OrthographicSortGoesAlongTheViewAxisWhilePerspectiveSortUsesDistance()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var tex = RenderTestScene.Solid(8, 8, new Color32(255, 255, 255));
        // Near: 9 along the axis but about 13.5 from the camera; far: 10 along the axis, right ahead.
        RenderTestScene.Sprite("OffAxisNear", new Vector3(10, 0, -1), tex);
        RenderTestScene.Sprite("AheadFar", new Vector3(0, 0, 0), tex);
        // OffAxisNear sits about 48 degrees off the axis. Half of 120 degrees is 60, so the sprite
        // stays in view.
        cam.fieldOfView = 120f;
        // By distance, 13.5 is farther than 10, so the off-axis sprite comes first. Along the axis
        // 9 is less than 10, and the order below flips.
        Assert.Equal(["OffAxisNear", "AheadFar"], RenderTestScene.DrawnNames(FrameFor(cam)));
        cam.transparencySortMode = TransparencySortMode.Orthographic;
        Assert.Equal(["AheadFar", "OffAxisNear"], RenderTestScene.DrawnNames(FrameFor(cam)));
    }

    /// <summary>
    /// A draw source that is not a renderer: it adds one line to each camera's list and one text to
    /// the overlay.
    /// </summary>
    private sealed class Marker : IDrawSource
    {
        public void CollectDrawItems(Camera camera, DrawList list)
        {
            // Add returns a reference to the new slot, so these writes fill the item in place.
            // Without ref they would change only a copy.
            ref var d = ref list.Add();
            d.kind = DrawKind.Line;
            // Falls between the orders 0 and 2 of the two sprites in the test below, which shows
            // that these items are sorted in and not appended.
            d.sortingOrder = 1;
            d.source = camera; // named like its camera's object
        }

        public void CollectOverlayItems(DrawList list)
        {
            ref var d = ref list.Add();
            d.kind = DrawKind.Text;
            d.text = "hud";
        }
    }

    [Fact]
    public void DrawSourcesAddItemsThatSortWithTheRenderers()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var tex = RenderTestScene.Solid(8, 8, new Color32(255, 255, 255));
        RenderTestScene.Sprite("Low", Vector3.Zero, tex, 0);
        RenderTestScene.Sprite("High", Vector3.Zero, tex, 2);
        RenderSystem.current!.AddSource(new Marker());
        Assert.Equal(["Low", "Main Camera", "High"], RenderTestScene.DrawnNames(FrameFor(cam)));
        // Overlay items are kept apart from the cameras' lists, which is why "hud" does not show
        // up among the names above.
        var overlay = RenderSystem.current.frame.overlay;
        Assert.Equal(1, overlay.Count);
        Assert.Equal("hud", overlay[0].text);
    }

    [Fact]
    public void CamerasDrawByDepthWithRenderTextureCamerasFirst()
    {
        var a = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        a.depth = 5;
        var b = new GameObject("B").AddComponent<Camera>();
        b.depth = -1;
        var c = new GameObject("C").AddComponent<Camera>();
        c.depth = 10;
        c.targetTexture = new RenderTexture(64, 64);
        _host.Step();
        var order = new List<string>();
        foreach (var v in RenderSystem.current!.frame.cameras) order.Add(v.camera.name);
        // C has the highest depth, 10, but draws into a texture and so goes first. The others
        // follow by rising depth, -1 and then 5.
        Assert.Equal(["C", "B", "Main Camera"], order);
    }

    [Fact]
    public void BatchesFollowRunsOfMaterialTextureAndPropertySet()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var t1 = RenderTestScene.Solid(8, 8, new Color32(255, 0, 0));
        var t2 = RenderTestScene.Solid(8, 8, new Color32(0, 255, 0));
        RenderTestScene.Sprite("A", Vector3.Zero, t1, 0);
        RenderTestScene.Sprite("B", Vector3.Zero, t1, 1);
        RenderTestScene.Sprite("C", Vector3.Zero, t2, 2);
        var d = RenderTestScene.Sprite("D", Vector3.Zero, t2, 3);
        // The sort orders fix the sequence as A and B on the first texture, then C and D on the
        // second, which makes two runs.
        Assert.Equal(2, FrameFor(cam).CountBatches());
        var block = new MaterialPropertyBlock();
        block.SetFloat("_AV", 1f);
        d.SetPropertyBlock(block);
        // C and D still share a texture, but only D has a property set, so their run splits: A
        // with B, then C, then D.
        Assert.Equal(3, FrameFor(cam).CountBatches());
    }

    [Fact]
    public void Opaque_quads_batch_apart_from_blended_ones_and_only_full_alpha_through_an_alpha_keeping_shader_counts()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var solid = RenderTestScene.Solid(8, 8, new Color32(255, 0, 0));
        var holed = RenderTestScene.Solid(8, 8, new Color32(0, 255, 0));
        // A single clear pixel out of 64 is enough to make sprites with this texture count as not
        // opaque.
        holed.pixels[9] = new Color32(0, 255, 0, 0);
        holed.Apply();
        RenderTestScene.Sprite("A", Vector3.Zero, solid, 0);
        RenderTestScene.Sprite("B", Vector3.Zero, solid, 1);
        // The texture is solid here, so it is the half alpha of the sprite's colour that rules out
        // opacity.
        RenderTestScene.Sprite("C", Vector3.Zero, solid, 2).color = new Color(1f, 1f, 1f, 0.5f);
        RenderTestScene.Sprite("D", Vector3.Zero, solid, 3);
        RenderTestScene.Sprite("E", Vector3.Zero, holed, 4);
        var plainShader = RenderTestScene.Sprite("F", Vector3.Zero, solid, 5);
        // The shader always writes alpha 1 but does not say so in its source, so F must be treated
        // as blended.
        plainShader.sharedMaterial = new Material(new Shader("Tests/NoClaim", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n"));
        var claiming = RenderTestScene.Sprite("G", Vector3.Zero, solid, 6);
        // The comment inside this source, "opaque: texture", is read as a claim that the shader
        // keeps the texture's alpha. It must stay in the string, as G counts as opaque only
        // because of it.
        claiming.sharedMaterial = new Material(new Shader("Tests/Claim", "#version 330\n// opaque: texture\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n"));

        var list = FrameFor(cam);
        Assert.Equal("A,B,C,D,E,F,G", string.Join(",", RenderTestScene.DrawnNames(list)));
        var opaque = new List<bool>();
        for (int i = 0; i < list.Count; i++) opaque.Add(DrawList.IsOpaque(in list[i]));
        Assert.Equal([true, true, false, true, false, false, true], opaque);
        // A+B, C (half alpha), D, E, F, G: the drawing order is kept, a change of opacity starts a batch.
        Assert.Equal(6, list.CountBatches());
    }
}
