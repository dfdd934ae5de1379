/*
 * Checks the bake that turns sprites with live lightness into ready-made images on shared texture
 * pages. Scene writes a YAML scene of BakeLightness markers plus one controller with three listed
 * pages, a single host step runs the bake, and R fetches a renderer to inspect. The controller
 * builds a key from sprite, lightness and brightness, and markers with equal keys share an image.
 * Markers that cannot be placed keep their sprite and live shader. Waiting markers sit in a static
 * list, so tests also check that nothing leaks from one scene to the next.
 */
using System.Globalization;
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class BakeLightnessTests : GameTest
{
    /// <summary>
    /// The value -0.15 survives while 0.123 becomes 0.1 and -0.12 becomes -0.1, which fits rounding
    /// to steps of 0.05. Brightness of 0.6 and 0 both end as b1.
    /// </summary>
    [Theory]
    [InlineData("rock_03", -0.15f, 0.6f, "rock_03__l-0.15__b1")]
    [InlineData("rock_03", 0.2f, 1.5f, "rock_03__l0.2__b1.5")]
    [InlineData("wall", 0.123f, 2.5f, "wall__l0.1__b2.5")]
    [InlineData("wall", -0.12f, 0f, "wall__l-0.1__b1")]
    public void Keys_carry_the_rounded_lightness_and_the_brightness_above_one(string sprite, float l, float b, string key)
    {
        var go = new GameObject("S");
        var s = go.AddComponent<SetLightness>();
        s.lightness = l;
        s.brightness = b;
        s.RoundValues();
        // Brightness below one is left out of the key because the renderer's tint can darken an
        // image; a tint cannot go above white, so higher values need their own pixels.
        Assert.Equal(key, BakeLightnessController.BakeKey(sprite, s.lightness, MathF.Max(1f, s.brightness)));
    }

    [Fact]
    public void The_pixel_rule_adds_the_lightness_then_scales_keeping_alpha()
    {
        Color32[] px = [new(128, 128, 128, 179), new(250, 10, 0, 255)];
        BakeLightness.ApplyLightnessBrigtness(px, -0.2f, 1.5f);
        // (0.5 - 0.2) x 1.5 = 0.45; values outside 0..1 are cut by the storage.
        Assert.InRange(px[0].r, 114, 116);
        Assert.Equal(179, px[0].a);
        // Red: (0.98 - 0.2) x 1.5 = 1.17, cut to 255. Green: 0.04 - 0.2 is negative, cut to 0, as
        // is blue.
        Assert.Equal(new Color32(255, 0, 0, 255), px[1]);
    }

    /// <summary>
    /// The start of a marker's name picks its art: Wall, Rock, or the beam for anything else. Names
    /// must be unique, since the tests find objects by them.
    /// </summary>
    private string Scene(params (string name, float l, float b, int page)[] markers)
    {
        var sb = new System.Text.StringBuilder("objects:\n");
        float z = 0f;
        foreach (var (name, l, b, page) in markers)
        {
            z -= 0.1f;
            // Invariant formatting keeps the decimal point; a culture with decimal commas would
            // break the position list and the numbers.
            sb.Append(CultureInfo.InvariantCulture, $"""
                  - name: {name}
                    position: [0, 0, {z}]
                    components:
                      - type: SpriteRenderer
                        sprite: {(name.StartsWith("Wall") ? "ARTASSETS/CAVE/wall" : name.StartsWith("Rock") ? "ARTASSETS/CAVE/rock" : "ARTASSETS/CAVE/beam")}
                        sharedMaterial: Burrow/Lightness
                      - type: SetLightness
                        lightness: {l}
                        brightness: {b}
                      - type: BakeLightness
                        pageIndex: {page}

                """);
        }
        // Pages 0 to 2 are listed, with room for 3, 1 and 5 images. A marker with another
        // pageIndex has no page to go to.
        sb.Append("""
              - name: Bake
                components:
                  - type: BakeLightnessController
                    cache: [{ atlasId: default.part0, textureCount: 3 }, { atlasId: default.part1, textureCount: 1 }, { atlasId: default.part2, textureCount: 5 }]

            """);
        return sb.ToString();
    }

    private static SpriteRenderer R(string name) => GameObject.Find(name)!.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void Equal_art_and_values_share_one_image_and_differ_only_in_their_tint()
    {
        // WallA and WallB both give wall l0.2 b1, since 0.5 and 0.8 count as 1. WallC gives b2.5,
        // WallD l-0.3, and the two rocks l0 and l0.1: five keys for six markers.
        host.LoadSceneFromYaml(Scene(("WallA", 0.2f, 0.5f, 0), ("WallB", 0.2f, 0.8f, 0), ("WallC", 0.2f, 2.5f, 0),
            ("WallD", -0.3f, 0f, 0), ("RockA", 0f, 1f, 0), ("RockB", 0.1f, 1f, 0)));
        host.Step();
        // Five distinct keys on a page built at three: the first three get page sprites, the last two keep theirs.
        var a = R("WallA");
        Assert.Equal("default.part0.part0", a.sprite!.texture.name);
        Assert.Equal("wall__l0.2__b1", a.sprite.name);
        Assert.Same(a.sprite.texture, R("WallB").sprite!.texture);
        Assert.Equal(a.sprite.rect, R("WallB").sprite!.rect);
        // The part of the brightness below one becomes a grey tint, 0.5 here. WallC's 2.5 is
        // already in its pixels, so it stays white, and WallD's 0 turns black.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), a.color);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), R("WallB").color);
        Assert.Equal(Color.white, R("WallC").color);
        Assert.Equal("wall__l0.2__b2.5", R("WallC").sprite!.name);
        Assert.Equal(Color.black, R("WallD").color);
        // The lightness is now in the pixels, so the renderer returns to the default shader and
        // the SetLightness component is removed.
        Assert.Equal(Shader.DefaultName, a.drawMaterial.shader.name);
        Assert.Null(GameObject.Find("WallA")!.GetComponent<SetLightness>());
        // The page keeps each image's size in the world.
        Assert.Equal(Resources.LoadSprite("ARTASSETS/CAVE/wall")!.worldSize, a.sprite.worldSize);
        foreach (var late in new[] { "RockA", "RockB" })
        {
            Assert.Equal("Burrow/Lightness", R(late).drawMaterial.shader.name);
            Assert.NotNull(GameObject.Find(late)!.GetComponent<SetLightness>());
        }
        // The bake must empty the static list, or these markers would turn up in the next scene's
        // bake.
        Assert.Empty(BakeLightnessController.allComponent!);
    }

    [Fact]
    public void A_key_met_again_on_another_page_uses_the_first_page_and_unlisted_or_destroyed_markers_stay_live()
    {
        // A marker of an earlier scene that died without its bake must not reach the next one.
        var stale = new GameObject("Stale").AddComponent<BakeLightness>();
        // Immediate destruction, so the marker is already dead when the next scene loads and
        // bakes.
        EngineObject.DestroyImmediate(stale.gameObject);
        // Both rocks have the same key but ask for pages 1 and 2; RockB takes the image already
        // made on page 1. WallA's page 7 is not listed.
        host.LoadSceneFromYaml(Scene(("RockA", 0f, 1f, 1), ("RockB", 0f, 1f, 2), ("WallA", 0f, 1f, 7)));
        host.Step();
        Assert.Equal("default.part1.part0", R("RockA").sprite!.texture.name);
        Assert.Same(R("RockA").sprite!.texture, R("RockB").sprite!.texture);
        // A baked sprite would carry its key as name, so the plain name shows that the original
        // was kept.
        Assert.Equal("wall", R("WallA").sprite!.name);
        Assert.True(host.log.Contains("page default.part7 is not in the bake's cache; its sprites keep live lightness", LogKind.Warning));
        Assert.False(host.log.Contains("exception", LogKind.Error));
    }

    [Fact]
    public void A_marker_without_a_page_logs_and_a_bad_page_size_is_reported()
    {
        // Three mistakes at once: the marker has no pageIndex, 1000 lies between the powers 512
        // and 1024, and the page has room for 0 images. Each must be logged without stopping the
        // checks for the others.
        host.LoadSceneFromYaml("""
            objects:
              - name: Marker
                components:
                  - type: SpriteRenderer
                    sprite: ARTASSETS/CAVE/rock
                  - type: SetLightness
                  - type: BakeLightness
              - name: Bake
                components:
                  - type: BakeLightnessController
                    atlasSize: 1000
                    cache: [{ atlasId: default.part0, textureCount: 0 }]
            """);
        host.Step();
        Assert.True(host.log.Contains("pageindex is invalid", LogKind.Error));
        Assert.True(host.log.Contains("atlasSize(1000) is not power of two", LogKind.Error));
        Assert.True(host.log.Contains("cache[0].textureCount must be above 0 (default.part0)", LogKind.Error));
        Assert.Equal("rock", R("Marker").sprite!.name);
    }
}
