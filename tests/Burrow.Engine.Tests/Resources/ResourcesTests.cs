/*
 * Loads images, sprite sheets, text and YAML through Engine.Resources from real files in a
 * temporary folder. The constructor points the static ContentPaths.root at that folder and clears
 * the cache, the tests write their input there, mostly with Strip or Write, and load it by path,
 * and Dispose puts the static state back. Strip and CellOf work as a pair: one paints a cell's
 * index as its grey level, the other reads it back, so a test can tell which cell a sprite was cut
 * from.
 */
namespace Burrow.Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempDir _dir = new();

    public ResourcesTests()
    {
        ContentPaths.root = _dir.path;
        Engine.Resources.ClearCache();
    }

    public void Dispose()
    {
        // The root and the cache are static and outlive this instance; left as they are, a later
        // test could be served assets from the deleted folder.
        ContentPaths.root = null;
        Engine.Resources.ClearCache();
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>A strip of <paramref name="cells"/> cells, cell i filled with grey level i.</summary>
    private void Strip(string path, int cells, int cw, int ch, int rows = 1)
    {
        var t = new Texture2D(cells / rows * cw, ch * rows);
        for (int i = 0; i < cells; i++)
        {
            // Cells count left to right, then down from the top, while texture y counts up from
            // the bottom, hence the flip below. For 12 cells of 8x10 in 2 rows the image is 48x20,
            // and cell 7 has cx 1 and cyFromTop 1, so its top left pixel is x 8, y 20 - 1 - 10 =
            // 9.
            int cx = i % (cells / rows), cyFromTop = i / (cells / rows);
            for (int y = 0; y < ch; y++)
                for (int x = 0; x < cw; x++)
                    t.SetPixel(cx * cw + x, t.height - 1 - (cyFromTop * ch + y), new Color32((byte)i, (byte)i, (byte)i, 255));
        }
        Png.Save(t, Path.Combine(_dir.path, path));
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_dir.path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// One corner pixel is enough, because Strip gives a cell the same grey throughout.
    /// </summary>
    private static int CellOf(Sprite s) => s.texture.GetPixel((int)s.rect.x, (int)s.rect.y).r;

    [Fact]
    public void AGridSheetGivesItsSpritesInIndexOrder()
    {
        // Twelve cells are drawn but the sidecar counts 11, so the last one must be left out. Cell
        // 6 opens the second row, which shows that the order carries on across rows.
        Strip("ARTASSETS/numbers.png", 12, 8, 10, rows: 2);
        Write("ARTASSETS/numbers.sheet.yaml", "pixelsPerUnit: 20\ngrid: { cellWidth: 8, cellHeight: 10, count: 11 }\n");
        var sprites = Engine.Resources.LoadSprites("ARTASSETS/numbers");
        Assert.Equal(11, sprites.Length);
        Assert.Equal(Enumerable.Range(0, 11), sprites.Select(CellOf));
        Assert.All(sprites, s => Assert.Equal(20f, s.pixelsPerUnit));
        Assert.Equal("numbers_10", sprites[10].name);
        Assert.Same(sprites, Engine.Resources.LoadSprites("ARTASSETS/numbers"));
    }

    [Fact]
    public void AListSheetKeepsItsOrderNamesAndPivots()
    {
        Strip("heads/a.png", 3, 4, 4);
        // The list runs against the image order: x 8 is cell 2 and x 0 is cell 0. The third rect
        // starts beyond the 12 pixel wide image, so it is dropped and logged with its line in the
        // sidecar, 4.
        Write("heads/a.sheet.yaml",
            "sprites:\n" +
            "  - { name: last, rect: [8, 0, 4, 4], pivot: [0.5, 0] }\n" +
            "  - { name: first, rect: [0, 0, 4, 4] }\n" +
            "  - { name: broken, rect: [100, 0, 4, 4] }\n");
        var sprites = Engine.Resources.LoadSprites("heads/a");
        Assert.Equal(["last", "first"], sprites.Select(s => s.name));
        Assert.Equal([2, 0], sprites.Select(CellOf));
        Assert.Equal(new Vector2(0.5f, 0f), sprites[0].pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprites[1].pivot);
        Assert.True(_host.log.Contains("heads/a.sheet.yaml:4", LogKind.Error));
    }

    [Fact]
    public void AnImageWithoutASidecarIsOneSprite()
    {
        Strip("ARTASSETS/BACKGROUNDS/sky.png", 2, 5, 3);
        var s = Engine.Resources.LoadSprite("ARTASSETS/BACKGROUNDS/sky");
        Assert.NotNull(s);
        Assert.Equal(new Rect(0, 0, 10, 3), s.rect);
        Assert.NotNull(Engine.Resources.Load<Texture2D>("ARTASSETS/BACKGROUNDS/sky.png"));
    }

    [Fact]
    public void TextAndYamlLoadByPath()
    {
        Write("data/notes.txt", "hello");
        Write("data/list.yaml", "a: 1\nb: [2, 3]\n");
        Assert.Equal("hello", Engine.Resources.LoadText("data/notes"));
        var y = Engine.Resources.LoadYaml("data/list");
        Assert.NotNull(y);
        Assert.IsType<YamlDotNet.RepresentationModel.YamlMappingNode>(y.Documents[0].RootNode);
    }

    [Fact]
    public void MissingAndEscapingPathsGiveNothing()
    {
        // This puts a real file one level above the root, so the null below comes from the refusal
        // and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir.path)!, "outside.txt"), "secret");
        Assert.Null(Engine.Resources.LoadText("../outside"));
        Assert.True(_host.log.Contains("\"../outside\" is refused", LogKind.Error));
        Assert.Null(Engine.Resources.LoadTexture("nothing/here"));
        Assert.Empty(Engine.Resources.LoadSprites("nothing/here"));
    }

    [Fact]
    public void ADamagedImageIsLoggedNotThrown()
    {
        Write("bad.png", "definitely not an image");
        Assert.Null(Engine.Resources.LoadTexture("bad"));
        Assert.True(_host.log.Contains("image \"bad\" could not be loaded", LogKind.Error));
    }

    [Fact]
    public void AnImageAskedForWhileItDecodesIsDecodedOnceAndShared()
    {
        // Big enough that four threads starting together all ask while the first is still decoding.
        var big = new Texture2D(1024, 1024);
        for (int y = 0; y < big.height; y += 3) big.SetPixel(y % 7, y, new Color32(1, 2, 3, 4));
        Png.Save(big, Path.Combine(_dir.path, "big.png"));
        var start = new Barrier(4);
        var got = new Sprite[4][];
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            got[i] = Engine.Resources.LoadSprites("big");
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(got, g => Assert.Same(got[0], g));
        Assert.Same(got[0][0].texture, Engine.Resources.LoadTexture("big"));
    }

    [Fact]
    public void UnusedAssetsAreForgotten()
    {
        Strip("one.png", 1, 2, 2);
        LoadAndDrop();
        // This call may or may not drop the texture already, so the counts of both calls are added
        // and must come to 1.
        int dropped = Engine.Resources.UnloadUnusedAssets();
        // The collection it starts runs in the background; after a blocking one the next call has surely seen it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        dropped += Engine.Resources.UnloadUnusedAssets();
        Assert.Equal(1, dropped);
    }

    /// <summary>
    /// Kept out of line so that the texture reference ends with this frame; inlined, it could stay
    /// alive in the caller and the asset would still be in use.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndDrop() => Assert.NotNull(Engine.Resources.LoadTexture("one"));
}
