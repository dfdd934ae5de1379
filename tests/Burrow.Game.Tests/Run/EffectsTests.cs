/*
 * Puts the player, the worm or a head into a known state, steps the host and reads back emission,
 * visibility or the sprite shown. The player's particle controller and the head sprite update as
 * frames run, so most checks follow a step, while calls such as StartHeadBump, Apply and
 * SetHeadIndex act at once. The worm's zoom is a plain calculation and needs no level.
 */
using Burrow.Game.Core.Worm;

namespace Burrow.Game.Tests.Run;

/// <summary>The character's and the worm's effects in the running level.</summary>
public sealed class EffectsTests : LevelTest
{
    private PlayerParticleController fx => player.particleController!;

    [Fact]
    public void Running_smoke_shows_above_the_threshold_on_the_ground_and_stops_in_the_air()
    {
        StartLevel();
        // The speed is taken beyond 6.5 so that it lies clearly above the threshold of 6 used
        // further down.
        Assert.True(host.StepUntil(() => body.velocity.X > 6.5f && player.preciseGrounded, 300));
        host.Step(2);
        Assert.True(fx.runParticleEnabled);
        Assert.True(fx.runParticle!.isEmitting);
        // Exactly at the threshold there is none.
        fx.runningMinVelocity = 100f;
        // A threshold of 100 is far beyond the running speed, so the smoke stops although the
        // player is still on the ground.
        host.Step(1);
        Assert.False(fx.runParticleEnabled);
        // Only the emission is turned off, so particles already in the air can live out their
        // time.
        Assert.True(fx.runParticle.isPlaying, "the system keeps playing with its emission off");
        fx.runningMinVelocity = 6f;
        host.Step(1);
        host.TapButton(host.nextFrame, "NormalJump");
        Assert.True(host.StepUntil(() => !player.preciseGrounded, 60));
        host.Step(1);
        Assert.False(fx.runParticleEnabled);
        Assert.True(fx.smallJumpParticle!.particleCount > 0, "the take-off puff");
        Assert.True(host.StepUntil(() => player.preciseGrounded, 180));
        host.Step(1);
        Assert.True(fx.smallJumpEndParticle!.particleCount > 0, "the landing puff");
    }

    [Fact]
    public void A_head_bump_shows_its_burst_for_its_duration_and_lifetime_then_hides()
    {
        StartLevel();
        var burst = fx.headbumpParticle!;
        Assert.False(burst.gameObject.activeSelf);
        fx.StartHeadBump();
        Assert.True(burst.gameObject.activeSelf);
        // A particle emitted at the very end of the duration can live for the longest start
        // lifetime, so the burst is finished only after the sum of both.
        float shown = burst.main.duration + burst.main.startLifetime.max;
        // Converts seconds to frames at 60 a second and stops 3 short; the 6 frames below end 3
        // past it. For a sum of 1 s that means visible at frame 57 and hidden at 63.
        host.Step((int)(shown * 60f) - 3);
        Assert.True(burst.gameObject.activeSelf);
        host.Step(6);
        Assert.False(burst.gameObject.activeSelf);
    }

    /// <summary>
    /// Down to z = -15 the scale stays at 1; beyond that it grows, to 1.3 at -20, and it stands at
    /// 1.5 by -40.
    /// </summary>
    [Theory]
    [InlineData(-14f, 1f)]
    [InlineData(-15f, 1f)]
    [InlineData(-20f, 1.3f)]
    [InlineData(-40f, 1.5f)]
    public void The_worm_grows_as_the_camera_pulls_back(float z, float scale)
    {
        var w = new GameObject("Worm").AddComponent<WormScale>();
        Assert.Equal(scale, w.Zoom(z), 4);
    }

    [Fact]
    public void Worm_debris_follows_triggers_of_the_current_camera_line_only()
    {
        StartLevel();
        var worm = WormParticles.Instance!;
        var wood = worm.woodHighFront!;
        // The live rate is already 0 at the start, so the authored rate has to come from the
        // stored array.
        float authored = worm.originalEmissionRate[0];
        Assert.Equal(0f, wood.emission.rateOverTimeMultiplier);
        Assert.True(authored > 0f);
        var trigger = new GameObject("T").AddComponent<SetWormParticles>();
        trigger.isEmitting1 = true;
        trigger.wood1 = 0.5f;
        trigger.cameraLevel = 2;
        host.Step(1);
        trigger.Apply();
        Assert.Equal(0f, wood.emission.rateOverTimeMultiplier);
        trigger.cameraLevel = 1;
        trigger.Apply();
        // wood1 is a fraction of the authored rate, not a rate in itself.
        Assert.Equal(0.5f * authored, wood.emission.rateOverTimeMultiplier);
        Assert.Equal(0f, worm.smoke[0]!.emission.rateOverTimeMultiplier);
    }

    [Fact]
    public void The_head_frame_follows_the_animation_and_a_head_change_restarts_it()
    {
        StartLevel();
        var head = player.headTransform!.GetComponent<DynamicHeadSprite>()!;
        var renderer = head.GetComponent<SpriteRenderer>()!;
        // A sheet of three frames stands in for an animated head.
        var sheet = Resources.LoadSprites("ARTASSETS/CAVE/rock");
        head.sprites = [sheet[0], Resources.LoadSprite("ARTASSETS/CAVE/wall")!, Resources.LoadSprite("ARTASSETS/CAVE/beam")!];
        (float index, string shown)[] frames = [(2.5f, "beam"), (-0.4f, "rock"), (1.49f, "wall"), (-0.6f, "wall"), (7f, "wall")];
        // The index goes to the nearest whole number, with 2.5 going to 2 and -0.4 to 0. -0.6 and
        // 7 fall outside the three sprites, so the last one shown, wall, stays.
        foreach (var (index, shown) in frames)
        {
            head.floatIndex = index;
            host.Step(1);
            Assert.Equal(shown, renderer.sprite!.name);
        }
        // A new head shows its first frame and counts it as shown, so frame 0 after it is no change and frame 1 shows.
        head.replaceWeapon = true;
        DynamicHeadSprite.SetHeadIndex(2);
        // Asking for a weapon change without a weapon logs an error but does not stop the head
        // from changing.
        Assert.True(host.log.Contains("weapon is null\t", LogKind.Error));
        Assert.Equal(0, head.previousIndex);
        Assert.Equal("head2_0", renderer.sprite!.name);
        DynamicHeadSprite.SetHeadIndex(4);
        DynamicHeadSprite.SetHeadIndex(-1);
        // Both 4 and -1 are rejected as out of range, and the index keeps its last accepted value.
        Assert.Equal(2, DynamicHeadSprite.headIndex);
        Assert.True(host.log.Contains("invalid parameter", LogKind.Error));
    }
}
