/*
 * Runs the real game in a window from the menu through five hazard stretches and checks that each
 * one draws a varied picture. A ReactingPlayer acts before every frame to keep the character
 * alive, and at a set distance into each stretch one frame is captured to a PNG and its colours
 * are counted.
 */
using Burrow.Game.Tests.World;

namespace Burrow.Game.Tests.Window;

/// <summary>The thrown, rolling and collapsing stretches drawn in a window as a reacting player runs them.</summary>
[Collection("Window")]
public sealed class HazardScreenshotTests : WindowGameTest
{
    private static float Section(string name) => GameObject.Find("Level/" + name)!.transform.position.X;

    [WindowFact]
    public void Each_stretch_draws_its_hazard_in_front_of_the_runner()
    {
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => WormControl.instance != null && WormControl.instance!.moveEnabled && PlatformerCharacter2D.instance!.grounded, 600));
        // Stops the worm before the character is moved to 4 units short of the first stretch.
        WormControl.instance!.EnableMove(false);
        var player = PlatformerCharacter2D.instance!;
        player.cachedRigidbody!.position = new Vector2(Section("throwers") - 4f, 0.05f);
        var reacting = new ReactingPlayer(host);
        // Where each shot is taken, from each stretch's start.
        (string section, float dx)[] shots = [("throwers", 29f), ("stones", 40f), ("minecarts", 62f), ("bridge", 17f), ("walls", 29f)];
        // Names an existing folder to copy the shots to; when unset or empty, nothing is copied.
        var keep = Environment.GetEnvironmentVariable("BURROW_SHOTS");
        foreach (var (section, dx) in shots)
        {
            while (player.transform.position.X < Section(section) + dx)
            {
                Assert.True(DeathControl.instance!.isPlayerAlive, "died before the " + section + " shot");
                reacting.React();
                host.Step();
            }
            var path = Path.Combine(_dir, section + ".png");
            Assert.True(_desktop.CaptureFrames(host, 1, path), "no screenshot of " + section);
            var shot = Png.Load(path);
            var colours = new HashSet<uint>();
            // Every ninth pixel both ways is enough to count colours, at about 1/81 of the work.
            for (int y = 0; y < shot.height; y += 9)
            for (int x = 0; x < shot.width; x += 9)
            {
                var c = shot.GetPixel(x, y);
                // Packs the three channels into one number, so (1, 2, 3) becomes 0x010203 and
                // equal colours meet in the set.
                colours.Add((uint)(c.r << 16 | c.g << 8 | c.b));
            }
            // A blank or nearly flat frame would stay under this count.
            Assert.True(colours.Count > 40, section + " drew only " + colours.Count + " colours");
            if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, section + ".png"), true);
        }
    }
}
