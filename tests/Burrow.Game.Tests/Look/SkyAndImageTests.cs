/*
 * Tests the sky's tiled background, the choice of post-processing profile by quality level and the
 * full-screen picture amounts. The sky tests load a scene, step it so the component can build its
 * tiles, then drive UpdateBackground or RefreshSprites directly with chosen values. Missing or
 * out-of-range input is expected to end in an error log rather than a halt, so many checks read
 * the host's log.
 */
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class SkyAndImageTests : GameTest
{
    // A 1024 x 512 sprite at 100 pixels a unit: tiles of 10.23 x 5.12 units.
    [Theory]
    [InlineData(16f / 9f, 5)]
    [InlineData(4f / 3f, 5)]
    [InlineData(21f / 9f, 6)]
    [InlineData(1f, 5)]
    public void Enough_tiles_cover_every_screen_shape_with_four_to_spare(float aspect, int tiles)
    {
        Assert.Equal(tiles, SkyScript.TileCount(aspect, 10.23f, 5.12f));
    }

    /// <summary>
    /// Three sections start at x = 0 (by default), 100 and 200. The middle one is a plain colour
    /// without a sprite, so passing through it exercises hiding and showing the tiles.
    /// </summary>
    private const string SkyScene = """
        objects:
          - name: Cam
            components:
              - type: Camera
          - name: Sky
            components:
              - type: SkyScript
                camera: { ref: /Cam }
                skyElement: { ref: Tile }
                backgrounds:
                  - backgroundSprite: { resource: ARTASSETS/BACKGROUNDS/sky_meadow, index: 0 }
                    minSourceY: -2
                    maxSourceY: 2
                  - leftPosition: 100
                    solidColor: true
                    backgroundColor: "#102030ff"
                    minSourceY: -2
                    maxSourceY: 2
                  - leftPosition: 200
                    backgroundSprite: { resource: ARTASSETS/BACKGROUNDS/sky_evening, index: 0 }
                    minSourceY: -2
                    maxSourceY: 2
                    lightness: -0.2
                    brightness: 0.8
            children:
              - name: Tile
                components:
                  - type: SpriteRenderer
                    sprite: { resource: ARTASSETS/BACKGROUNDS/sky_meadow, index: 0 }
                    sharedMaterial: Burrow/Lightness
                  - type: SetLightness
        """;

    [Fact]
    public void Sections_follow_the_camera_x_and_switch_sheet_colour_and_clearing()
    {
        host.LoadSceneFromYaml(SkyScene);
        host.Step();
        var sky = GameObject.Find("Sky")!.GetComponent<SkyScript>()!;
        var cam = GameObject.Find("Cam")!.GetComponent<Engine.Camera>()!;
        Assert.Equal(0, sky.backgroundIndex);
        // With a sprite section the camera clears depth alone; the solid section below switches it
        // to a colour clear.
        Assert.Equal(CameraClearFlags.Depth, cam.clearFlags);
        Assert.Equal(6, sky.spriteList.Length);
        (float x, int section)[] path = [(150f, 1), (99f, 0), (100.5f, 1), (5000f, 2), (-5000f, 0), (250f, 2)];
        foreach (var (x, section) in path)
        {
            sky.UpdateBackground(x, 0f, 0f);
            Assert.Equal(section, sky.backgroundIndex);
            Assert.Equal(section == 1, sky.backgroundDisabled);
            Assert.Equal(section != 1, sky.spriteRendererList[0].gameObject.activeSelf);
        }
        Assert.Equal("sky_evening", sky.spriteRendererList[0].sprite!.texture.name);
        // Lightness -0.2 and brightness 0.8 belong to the third section, so its values must reach
        // the other tiles as well as the first.
        Assert.Equal(SetLightness.Encode(-0.2f, 0.8f), sky.spriteRendererList[1].color);
        sky.UpdateBackground(150f, 0f, 0f);
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        Assert.Equal(new Color(16 / 255f, 32 / 255f, 48 / 255f, 1f), cam.backgroundColor);
        sky.SetBackground(9);
        Assert.True(host.log.Contains("backgrounds[9] is missing", LogKind.Error));
    }

    [Fact]
    public void Tiles_step_their_sprites_by_index_and_wrap_negative_indices()
    {
        host.LoadSceneFromYaml(SkyScene);
        host.Step();
        var sky = GameObject.Find("Sky")!.GetComponent<SkyScript>()!;
        var sheet = sky.spriteList;
        // The sheet has 6 sprites. -7 wraps to 5 and the next tile's -6 wraps to 0, while a plain
        // C# remainder would give -1 and fall outside the array.
        sky.RefreshSprites(-7);
        Assert.Same(sheet[5], sky.spriteRendererList[0].sprite);
        Assert.Same(sheet[0], sky.spriteRendererList[1].sprite);
        // Without lines the band holds at its top, and without sections nothing divides by nothing.
        Assert.Equal(0f, sky.BandPosition(0f, 3f));
        // Either message will do, since the error depends on which missing reference is met first.
        Assert.True(host.log.Contains("'background_world_max', 'background_world_min'", LogKind.Error) || host.log.Contains("lineContainer is null", LogKind.Error));
        // Angles above 180 turn into their negative equal: 350 - 360 = -10.
        Assert.Equal(-10f, SkyScript.Signed(350f));
    }

    [Fact]
    public void A_sky_without_sections_or_with_an_empty_sheet_logs_and_carries_on()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Sky
                components:
                  - type: SkyScript
                    skyElement: { ref: Tile }
                children:
                  - name: Tile
                    components:
                      - type: SpriteRenderer
                        sprite: ARTASSETS/CAVE/rock
            """);
        // Several frames show that the missing camera, sections and SetLightness do not break the
        // repeated updates either.
        host.Step(3);
        Assert.True(host.log.Contains("'backgrounds' is empty", LogKind.Error));
        Assert.True(host.log.Contains("SetLightness is missing", LogKind.Error));
        Assert.True(host.log.Contains("camera is null", LogKind.Error));
        var sky = GameObject.Find("Sky")!.GetComponent<SkyScript>()!;
        // An empty sheet makes the index wrap a remainder by zero, which throws in C# unless it is
        // guarded.
        sky.RefreshSprites(3);
        Assert.False(host.log.Contains("exception", LogKind.Error));
    }

    /// <summary>
    /// Level 5 lies past the three profiles: it falls back to the high one and logs.
    /// </summary>
    [Theory]
    [InlineData(0, "low", false)]
    [InlineData(1, "medium", false)]
    [InlineData(2, "high", false)]
    [InlineData(5, "high", true)]
    public void The_quality_level_picks_the_profile(int level, string profile, bool logged)
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Cam
                components:
                  - type: PostProcessingBehaviour
                  - type: PostProcessCameraAutoSetProfile
                    lowProfile: { name: low }
                    mediumProfile: { name: medium }
                    highProfile: { name: high }
            """);
        host.Step();
        var chooser = GameObject.Find("Cam")!.GetComponent<PostProcessCameraAutoSetProfile>()!;
        // The call comes after the first frame, so it replaces whatever profile the component
        // chose on starting.
        chooser.SetProfile(level);
        Assert.Equal(profile, GameObject.Find("Cam")!.GetComponent<PostProcessingBehaviour>()!.profile!.name);
        Assert.Equal(logged, host.log.Contains("unsupported quality level: 5", LogKind.Error));
    }

    [Fact]
    public void The_picture_amounts_stay_in_range_and_a_neutral_picture_costs_no_pass()
    {
        var go = new GameObject("Cam");
        var image = go.AddComponent<RenderImage>();
        image.curShader = Shader.Find("Burrow/BrightnessSaturationContrast");
        // The three values lie outside their ranges, above or below, so each amount shows one of
        // its limits: 1.5 at the top, 0 at the bottom and 3 at the top.
        image.brightnessAmount = 2f;
        image.saturationAmount = -1f;
        image.contrastAmount = 4f;
        image.LimitAmounts();
        Assert.Equal((1.5f, 0f, 3f), (image.brightnessAmount, image.saturationAmount, image.contrastAmount));
        var chain = new ImageEffectChain();
        image.OnRenderImage(chain);
        Assert.Equal(1, chain.Count);
        Assert.Equal(3f, chain[0]!.GetFloat("_ContrastAmount"));
        // At 1 each amount leaves the picture unchanged, so no pass is added. The new chain is
        // needed because the old one still holds the first pass.
        image.brightnessAmount = image.saturationAmount = image.contrastAmount = 1f;
        chain = new ImageEffectChain();
        image.OnRenderImage(chain);
        Assert.Equal(0, chain.Count);
    }
}
