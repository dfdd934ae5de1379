using Burrow.Game.Core.Worm;
using Burrow.Game.Look;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The level's look in a real window: the sky behind the run along the level, and baked sprites drawn like live ones.</summary>
[Collection("Window")]
public sealed class LevelLookScreenshotTests : WindowGameTest
{
    private Color32[] _row = [];

    // Camera x where each shot is taken, and the sky section expected there (-1: the cave's plain colour).
    [WindowFact]
    public void The_sky_fills_the_top_of_the_screen_along_the_level()
    {
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => !MainMenu.isActive && WormControl.instance!.moveEnabled, 900));
        PauseScript.instance!.AutoPauseEnable = false;
        WormControl.instance!.EnableMove(false);
        var sky = GameObject.Find("/CameraRig/Main Camera/Sky")!.GetComponent<SkyScript>()!;
        var keep = Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOT");

        (float x, int section)[] stops = [(30f, 0), (420f, 0), (690f, 1), (930f, 1), (1530f, 2), (1640f, 3), (1240f, 1)];
        foreach (var (x, section) in stops)
        {
            // Set down on the ground there, with the run going on from that point.
            var hit = Physics2D.Raycast(new Vector2(x, 30f), new Vector2(0, -1), 60f, LayerMask.GetMask("Ground"));
            var body = PlatformerCharacter2D.instance!.cachedRigidbody!;
            body.position = new Vector2(x, (hit.collider != null ? hit.point.Y : 0f) + 0.2f);
            host.Step(45);
            var path = Path.Combine(_dir, "level_" + x + ".png");
            Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
            if (keep is { Length: > 0 }) File.Copy(path, Path.Combine(keep, "level_" + x + ".png"), true);
            Assert.Equal(section, sky.backgroundIndex);
            var shot = Png.Load(path);
            // The top row: the sky's own colours, never the camera's clear colour or the black of nothing drawn.
            int skyLike = 0;
            for (int px = 0; px < shot.width; px += 8)
            {
                var c = shot.GetPixel(px, shot.height - 2);
                bool clear = Math.Abs(c.r - 48) < 4 && Math.Abs(c.g - 77) < 4 && Math.Abs(c.b - 120) < 4;
                bool black = c.r + c.g + c.b < 30;
                if (!clear && !black) skyLike++;
            }
            if (x == 30f)
            {
                // The worm brought up close behind, digging with its debris and smoke.
                var w = WormControl.instance!.transform;
                w.position = new Vector3(body.position.X - 2f, w.position.Y, w.position.Z);
                host.Step(40);
                var wormShot = Path.Combine(_dir, "worm.png");
                Assert.True(_desktop.CaptureFrames(host, 2, wormShot), "no screenshot written");
                if (keep is { Length: > 0 }) File.Copy(wormShot, Path.Combine(keep, "worm.png"), true);
                Assert.True(WormParticles.Instance!.dirtLowFront!.particleCount > 0, "the worm throws up no dirt");
            }
            if (section != 2) Assert.True(skyLike > shot.width / 8 * 3 / 4, "at x " + x + " only " + skyLike + " sky pixels on the top row");
        }
    }

    [WindowFact]
    public void A_baked_sprite_draws_like_the_same_sprite_shaded_live()
    {
        // The same wall twice at the same values: one marked for the bake, one shaded live.
        const string Wall = """
              - name: NAME
                position: [X, 0, 0]
                components:
                  - type: SpriteRenderer
                    sprite: ARTASSETS/CAVE/wall
                    sharedMaterial: Burrow/Lightness
                  - type: SetLightness
                    lightness: -0.2
                    brightness: 0.7

            """;
        host.LoadSceneFromYaml("""
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 0, -10]
                components:
                  - type: Camera
                    orthographic: true
                    orthographicSize: 6
                    backgroundColor: "#000000ff"
              - name: Bake
                components:
                  - type: BakeLightnessController
                    cache: [{ atlasId: default.part0, textureCount: 1 }]

            """ + Wall.Replace("NAME", "Baked").Replace("X", "-5.2") + """
                  - type: BakeLightness
                    pageIndex: 0

            """ + Wall.Replace("NAME", "Live").Replace("X", "5.2"));
        var path = Path.Combine(_dir, "baked.png");
        Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
        var baked = GameObject.Find("Baked")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("default.part0.part0", baked.sprite!.texture.name);
        Assert.Null(GameObject.Find("Baked")!.GetComponent<SetLightness>());
        var cam = Engine.Camera.main!;
        var shot = Png.Load(path);
        int compared = 0;
        // Drawn at about one texel a pixel, so that the page's mip levels and the original's single level sample alike.
        for (float dx = -4f; dx <= 4f; dx += 0.5f)
            for (float dy = -2f; dy <= 2f; dy += 0.5f)
            {
                var a = cam.WorldToScreenPoint(new Vector3(-5.2f + dx, dy, 0));
                var b = cam.WorldToScreenPoint(new Vector3(5.2f + dx, dy, 0));
                var ca = shot.GetPixel((int)a.X, (int)a.Y);
                var cb = shot.GetPixel((int)b.X, (int)b.Y);
                Assert.True(Math.Abs(ca.r - cb.r) <= 3 && Math.Abs(ca.g - cb.g) <= 3 && Math.Abs(ca.b - cb.b) <= 3,
                    "baked " + ca + " and live " + cb + " differ at " + dx + ", " + dy);
                compared++;
            }
        Assert.True(compared > 20);
    }
}
