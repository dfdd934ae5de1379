/*
 * Covers finding shaders, the properties they declare, and who owns the values set on materials
 * and renderers. The constructor writes a small shader into a temporary folder and points the
 * static Shader.folder at it, and Dispose undoes both. The ownership tests change a value after
 * handing it over, then read it back to show which side kept its own copy. One of them also
 * follows a property set through a host step into the draw item built from it.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// The GUID gives each test its own folder, so runs side by side cannot delete each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "burrow-shaders-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the folder from before
    /// the test changed it.
    /// </summary>
    private readonly string? _savedFolder = Shader.folder;

    public MaterialTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Test"));
        // The path below the folder, without its extension, is the shader's name: Test/Tint.fs is
        // found as "Test/Tint".
        File.WriteAllText(Path.Combine(_folder, "Test", "Tint.fs"),
            "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nuniform float _AV;\nuniform vec4 _Tint;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * _Tint * _AV; }\n");
        Shader.folder = _folder;
    }

    public void Dispose()
    {
        // Restored before the delete, so Shader.folder never names a folder that is already gone.
        Shader.folder = _savedFolder;
        Directory.Delete(_folder, true);
        _host.Dispose();
    }

    [Fact]
    public void TheDefaultShaderIsBuiltIn()
    {
        var s = Shader.Find("Sprites/Default")!;
        Assert.True(s.isBuiltIn);
        Assert.True(s.HasProperty("_MainTex"));
        Assert.False(s.HasProperty("_AV"));
        Assert.Same(s, Material.defaultSprite.shader);
    }

    [Fact]
    public void ShadersFromTheFolderDeclareTheirPropertiesByUniforms()
    {
        var s = Shader.Find("Test/Tint")!;
        Assert.False(s.isBuiltIn);
        Assert.True(s.TryGetPropertyType("_AV", out var av) && av == ShaderPropertyType.Float);
        Assert.True(s.TryGetPropertyType("_Tint", out var tint) && tint == ShaderPropertyType.Color);
        // The source declares texture0 and not _MainTex, yet the property must be reported under
        // this name.
        Assert.True(s.HasProperty("_MainTex"));
        var m = new Material(s);
        Assert.True(m.HasProperty("_AV"));
        Assert.False(m.HasProperty("_Missing"));
    }

    [Theory]
    [InlineData("Test/Nothing")]
    [InlineData("../Test/Tint")]
    [InlineData("/etc/passwd")]
    public void UnknownOrEscapingNamesFindNothingAndSaySo(string name)
    {
        // A failed lookup returns null and logs an error instead of throwing. The cases are a name
        // with no file, one that climbs out of the folder, and an absolute path.
        Assert.Null(Shader.Find(name));
        Assert.True(_host.log.Contains("Shader not found: " + name, LogKind.Error));
    }

    [Fact]
    public void MaterialCopiesAndRendererMaterialsStayLocal()
    {
        var shared = new Material(Shader.Find("Test/Tint")!);
        shared.SetFloat("_AV", 2f);
        var a = new GameObject("A").AddComponent<SpriteRenderer>();
        var b = new GameObject("B").AddComponent<SpriteRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives A a copy of its own, which sharedMaterial then returns, so the 5
        // reaches neither the shared material nor B.
        a.material.SetFloat("_AV", 5f);
        Assert.Equal(2f, shared.GetFloat("_AV"));
        Assert.Equal(5f, a.sharedMaterial!.GetFloat("_AV"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void PropertySetsAreCopiedIntoTheRendererAndReachItsDrawItem()
    {
        RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var tex = RenderTestScene.Solid(8, 8, new Color32(9, 9, 9));
        var r = RenderTestScene.Sprite("S", Vector3.Zero, tex);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_AV", 3f);
        block.SetTexture("_MainTex", tex);
        r.SetPropertyBlock(block);
        // Changed after the hand-over: the renderer must still hold 3, both when read back and in
        // the draw item.
        block.SetFloat("_AV", 99f);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(3f, read.GetFloat("_AV"));
        _host.Step();
        var item = RenderSystem.current!.frame.cameras[0].items[0];
        Assert.Equal(3f, item.properties!.GetFloat("_AV"));
        Assert.Same(tex, item.texture);
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock());
    }

    [Fact]
    public void AReservedPropertySetIsSetInPlayWithoutAllocatingAndKeepsCopySemantics()
    {
        var tex = RenderTestScene.Solid(8, 8, new Color32(9, 9, 9));
        var r = RenderTestScene.Sprite("S", Vector3.Zero, tex);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_AV", 1f);
        block.SetTexture("_MainTex", tex);
        // Reserving readies the renderer's storage but sets nothing, so HasPropertyBlock stays
        // false until the first set.
        r.ReservePropertyBlock(block);
        Assert.False(r.HasPropertyBlock());

        block.SetFloat("_AV", 2f);
        // The count is for this thread only, so work on other threads does not disturb it. It
        // spans a set, a clear and a second set, so clearing must keep the reserved storage, or
        // the second set would have to allocate again.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.SetPropertyBlock(block);
        r.SetPropertyBlock(null);
        block.SetFloat("_AV", 4f);
        r.SetPropertyBlock(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Its own set handed back keeps its values; the caller's later changes never reach it.
        r.SetPropertyBlock(r.propertyBlock);
        block.SetFloat("_AV", 8f);
        Assert.Equal(4f, r.propertyBlock!.GetFloat("_AV"));
        Assert.Same(tex, r.propertyBlock.GetTexture("_MainTex"));
        // The renderer hands out its own object, never the caller's block.
        Assert.NotSame(block, r.propertyBlock);
    }
}
