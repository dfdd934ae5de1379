/*
 * Plays the cave collapse, the outro and the worm's darkening effect in the full level instead of
 * a small rig. RunFrom starts the level, moves the character to a place and puts the worm 12 units
 * behind it; the character then runs on by itself while the tests step frames and look at the
 * scene. Places are computed from section objects found in the loaded level, so they can be worked
 * out only after the start. PutWorm is used again later to set the worm's distance directly.
 */
using Burrow.Game.Camera;
using Burrow.Game.Look;
using Burrow.Game.Tests.Run;
using Burrow.Game.World.Sequencing;

namespace Burrow.Game.Tests.World;

/// <summary>The level's cave and outro sections in the real game scene, reached by moving the character there.</summary>
public sealed class LevelSetPieceTests : LevelTest
{
    // The sections move as the level grows: places are given from each section's start.
    private static float Cave(float dx) => GameObject.Find("Level/Cave")!.transform.position.X + dx;
    private static float Outro(float dx) => GameObject.Find("Level/Outro")!.transform.position.X + dx;

    /// <summary>
    /// Takes a function and not a number because Cave and Outro look up objects in the scene: a
    /// plain argument would be evaluated before StartLevel has loaded the level.
    /// </summary>
    private void RunFrom(Func<float> place)
    {
        StartLevel();
        float x = place();
        StopWorm();
        player.transform.position = new Vector3(x, 0.05f, 0);
        PutWorm(x - 12f);
    }

    /// <summary>
    /// Target, previous target and transform get the same point, so no leftover distance between
    /// them can draw the worm away from where the test wants it.
    /// </summary>
    private void PutWorm(float x)
    {
        var p = new Vector3(x, 2f, 0);
        worm.targetPosition = worm.previousTargetPosition = p;
        worm.transform.position = p;
    }

    [Fact]
    public void The_outro_ends_the_run_with_the_runner_the_view_out_and_the_worm_held()
    {
        RunFrom(() => Outro(32f));
        // Clears what the start wrote to the log, so that the Problems check at the end is about
        // the outro.
        host.log.Clear();
        // The character being switched off is the sign that the outro has taken over.
        Assert.True(host.StepUntil(() => !player.gameObject.activeSelf, 300));
        var outro = GameObject.FindObjectOfType<OutroTrigger>()!;
        Assert.True(outro.isTriggered);
        Assert.False(GameControl.canWormKill);
        var runner = GameObject.Find("Level/Outro/End/Outro/Runner")!.transform;
        float start = runner.position.X;
        host.StepSeconds(1f);
        Assert.True(runner.position.X > start + 5f, "runner at " + runner.position.X);
        Assert.Equal(GameObject.Find("Level/Outro/End/OutroView")!.GetComponent<BasicCameraTarget>(), CameraMovement.instance!.target);
        Assert.Equal(GameObject.Find("Level/Outro/End/WormRest")!.transform.position, worm.transform.position);
        // Five seconds in all since the outro began, long enough for a late death to show.
        host.StepSeconds(4f);
        Assert.True(death.isPlayerAlive);
        Assert.Equal("", Problems());
    }

    private SetLightness BodyLightness => GameObject.Find("Level/Player/SpriteContainer/Body")!.GetComponent<SetLightness>()!;

    [Fact]
    public void Through_the_cave_the_ceiling_falls_behind_the_runner_and_its_lightness_follows_the_zones()
    {
        RunFrom(() => Cave(0.5f));
        Assert.True(host.StepUntil(() => player.transform.position.X > Cave(6f), 300));
        // Gives the lightness time to move after the zone is entered.
        host.StepSeconds(0.7f);
        Assert.True(BodyLightness.lightness < -0.05f, "lightness " + BodyLightness.lightness);
        var collapse = GameObject.Find("Level/Cave/Collapse/CollapseTrigger")!.GetComponent<StartAnimationTrigger>()!;
        // The trigger disarms when it fires, so this waits for the collapse to start.
        Assert.True(host.StepUntil(() => !collapse.isArmed, 600));
        Assert.True(GameObject.Find("Level/Cave/Collapse/Rocks")!.GetComponent<Animator>()!.enabled);
        host.StepSeconds(1.5f);
        var rock = GameObject.Find("Level/Cave/Collapse/Rocks/RockB")!.transform;
        // The rock must have come down, and behind the runner: one ahead would block the way.
        Assert.True(rock.position.Y < 1.5f && rock.position.X < player.transform.position.X, "rock at " + rock.position);
        Assert.True(GameObject.Find("Level/Cave/Collapse/Fallen")!.activeSelf);
        Assert.True(host.StepUntil(() => player.transform.position.X > Outro(25f), 1800), "stuck at " + player.transform.position.X);
        host.StepSeconds(0.5f);
        // Compared exactly: leaving the cave must restore the neutral values, not merely come
        // close to them.
        Assert.Equal(0f, BodyLightness.lightness);
        Assert.Equal(1f, BodyLightness.brightness);
        Assert.True(death.isPlayerAlive);
    }

    [Fact]
    public void The_character_darkens_as_the_worm_comes_near_and_brightens_when_it_falls_back()
    {
        // A fixed x, since this test depends on the worm's distance and not on a section.
        RunFrom(() => 300f);
        host.Step();
        // Entering changes nothing yet; the first refresh, once the worm is a quarter unit nearer, does.
        PutWorm(player.transform.position.X - 3.5f);
        host.Step();
        Assert.True(WormdistanceLightness.instance!.near);
        Assert.Equal(0f, BodyLightness.lightness);
        // The worm goes from 3.5 to 1.5 units behind, far more than the quarter unit a refresh
        // needs. The distance is taken from the character's present position because it keeps
        // running between steps.
        PutWorm(player.transform.position.X - 1.5f);
        host.Step(3);
        Assert.True(BodyLightness.lightness < -0.2f, "lightness " + BodyLightness.lightness);
        PutWorm(player.transform.position.X - 8f);
        host.Step(3);
        Assert.Equal(0f, BodyLightness.lightness);
    }
}
