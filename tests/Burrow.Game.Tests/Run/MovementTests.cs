/*
 * Checks the character's movement: auto-run, jumps, landings, the fall grace, oil, walls, speed
 * transitions and body tilt. Tests either load the real level through StartLevel and move the
 * character to a fitting stretch of it, or build a single strip of ground with StandOn when the
 * tag or the slope is what varies. State is then set directly or by a button, the host is stepped,
 * and the result is read from the body and the character. The x positions used are tied to the
 * level's layout, so moving a stretch means changing them too. Many expected speeds follow from a
 * gravity of 9.8 and a normal run of 7.
 */
using Burrow.Game.Camera;
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

public sealed class MovementTests : LevelTest
{
    [Fact]
    public void TheLevelLoadsWithoutErrorsAndTheCharacterAutoRunsAtItsMaximumSpeed()
    {
        StartLevel();
        Assert.DoesNotContain("error", string.Join("\n", host.log.Messages(LogKind.Error)), StringComparison.OrdinalIgnoreCase);
        // The first second lets the run settle at its speed; the second one is measured, and at 7
        // units a second must cover about 7 units.
        host.StepSeconds(1f);
        float x0 = player.transform.position.X;
        host.StepSeconds(1f);
        Assert.Equal(7f, body.velocity.X, 3);
        Assert.InRange(player.transform.position.X - x0, 6.8f, 7.2f);
        Assert.True(player.grounded);
        Assert.Equal(PlatformerCharacter2D.GroundTypes.Stone, player.floorType);
        Assert.Equal(PlatformerCharacter2D.ParticleType.Smoke, player.particleType);
    }

    [Fact]
    public void BothJumpsLeaveAtTheSpeedThatReachesTheirHeightAndReachIt()
    {
        StartLevel();
        // Take-off speed is the square root of 2 × gravity × height: with 9.8, height 3 gives
        // √58.8 = 7.668 and height 6 gives √117.6 = 10.844.
        Assert.Equal(7.668f, player.TakeOffSpeed(3f), 3);
        Assert.Equal(10.844f, player.TakeOffSpeed(6f), 3);

        float y0 = player.transform.position.Y;
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(1);
        Assert.Equal(7.668f, body.velocity.Y, 2);
        Assert.False(player.grounded);
        float apex = y0;
        // The highest point is sampled once a step, so it may come out slightly under 3. The frame
        // limit ends the loop if the character never lands; it counts from the start of the run,
        // hence the larger limit for the second jump.
        while (!player.grounded && Time.frameCount < 400) { host.Step(1); apex = MathF.Max(apex, player.transform.position.Y); }
        Assert.InRange(apex - y0, 2.85f, 3.05f);

        host.StepSeconds(0.2f);
        // Taken anew, since the ground under the running character need not be at the height of
        // the first jump.
        y0 = player.transform.position.Y;
        host.TapButton(host.nextFrame, "FlipJump");
        host.Step(1);
        Assert.Equal(10.844f, body.velocity.Y, 2);
        apex = y0;
        while (!player.grounded && Time.frameCount < 800) { host.Step(1); apex = MathF.Max(apex, player.transform.position.Y); }
        Assert.InRange(apex - y0, 5.8f, 6.05f);
    }

    [Fact]
    public void AJumpAllocatesNothing()
    {
        StartLevel();
        StopWorm();
        // A first jump makes whatever is created only once, so that the second one, measured
        // below, shows the cost of an ordinary jump.
        player.NormalJump();
        Assert.True(host.StepUntil(() => player.grounded, 240));
        float vy = body.velocity.Y;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly rather than through a button, so that only the jump itself lies between
        // the two readings and no host step adds to the count.
        player.NormalJump();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured call really jumped; a refused jump would allocate nothing as
        // well.
        Assert.True(body.velocity.Y > vy + 5f);
    }

    /// <summary>
    /// Squash and shake have separate limits. The squash changes at 2, 7 and 14 down, with 7 and 14
    /// still in the gentler class, while the shake is already at its heavier preset at 11.5, where
    /// the squash is still normal. -1 means no shake.
    /// </summary>
    [Theory]
    [InlineData(-1.9f, null, -1)]
    [InlineData(-2.01f, "small", -1)]
    [InlineData(-7f, "small", -1)]
    [InlineData(-7.01f, "normal", 0)]
    [InlineData(-11.5f, "normal", 1)]
    [InlineData(-14f, "normal", 1)]
    [InlineData(-14.01f, "big", 1)]
    public void LandingSquashAndEffectsFollowTheLandingSpeed(float v, string? squash, int shake)
    {
        StartLevel(false);
        Assert.Equal(squash, player.characterSpriteContainerScale!.SquashFor(v));
        Assert.Equal(shake, PlatformerCharacter2D.LandingShakePreset(v, player.smallJumpShakeMinVelocity, player.bigJumpShakeMinVelocity));
    }

    /// <summary>
    /// The landing speed is the square root of 2 × 9.8 × drop: 1.5 gives about 5.4, 4 about 8.9 and
    /// 9 about 13.3, one for each class of landing.
    /// </summary>
    [Theory]
    [InlineData(1.5f, null, null)]   // about 5 down: the squash only
    [InlineData(4f, 0.08f, null)]    // about 9 down: the small landing's light shake
    [InlineData(9f, 0.18f, 0.2f)]    // about 13 down: the big landing's heavy shake and its downward push
    public void ALandingShakesTheCameraByItsSpeed(float drop, float? baseShake, float? push)
    {
        StartLevel();
        StopWorm();
        var shakes = CameraMovement.instance!.cameraShakeController!;
        host.StepSeconds(0.5f);
        // Half a second lets earlier shakes start and pass; clearing both values then leaves only
        // what this landing sets.
        shakes.baseShakeAmplitudeMultiplier = shakes.directionalShakeAmplitudeMultiplier = null;
        player.transform.position = new Vector3(6f, drop, 0f);
        body.velocity = Vector2.Zero;
        // After the move grounded stays true through the fall grace, so its loss must be awaited
        // first, or the next wait would end before the fall.
        Assert.True(host.StepUntil(() => !player.grounded, 60));
        Assert.True(host.StepUntil(() => player.grounded, 300));
        Assert.Equal(baseShake, shakes.baseShakeAmplitudeMultiplier);
        Assert.Equal(push, shakes.directionalShakeAmplitudeMultiplier);
    }

    [Fact]
    public void ABigJumpLandsAtUnderElevenDownWithTheSmallLandingEffectsAndTheNormalSquash()
    {
        StartLevel();
        host.TapButton(host.nextFrame, "FlipJump");
        host.Step(2);
        Assert.True(host.StepUntil(() => player.grounded, 200));
        // Landing at the height it left from, the character comes down about as fast as it took
        // off, 10.844, which the range brackets.
        Assert.InRange(player.lastInAirVerticalVelocity.Y, -11.2f, -10.3f);
        Assert.Equal("normal", player.characterSpriteContainerScale!.lastSquash);
        // 10.8 down is above 7 and not above 11: the small landing effects.
        Assert.Equal(0, PlatformerCharacter2D.LandingShakePreset(player.lastInAirVerticalVelocity.Y, player.smallJumpShakeMinVelocity, player.bigJumpShakeMinVelocity));
    }

    [Fact]
    public void RunningOffAnEdgeKeepsTheGroundForTheFallGraceAndAJumpInItSucceeds()
    {
        StartLevel();
        player.transform.position = new Vector3(166f, 0.05f, 0f);
        // Passing x 167 with both flags set makes sure that they come from this stretch and not
        // from the place the character was moved from.
        Assert.True(host.StepUntil(() => player.grounded && player.preciseGrounded && player.transform.position.X > 167f, 60));
        Assert.True(host.StepUntil(() => !player.preciseGrounded, 120));
        // preciseGrounded ends with the contact while grounded lingers; the time between the two
        // is the grace, about a quarter of a second.
        float lost = Time.fixedTime;
        Assert.True(player.grounded);
        Assert.True(host.StepUntil(() => !player.grounded, 60));
        Assert.InRange(Time.fixedTime - lost, 0.22f, 0.28f);

        // Again, this time jumping 0.15 s after the contact ended: the grace still lets it jump.
        player.transform.position = new Vector3(166f, 0.05f, 0f);
        // The character has been falling, so its speed is cleared before it is put back for the
        // second run.
        body.velocity = Vector2.Zero;
        Assert.True(host.StepUntil(() => player.grounded && player.preciseGrounded, 120));
        Assert.True(host.StepUntil(() => !player.preciseGrounded, 120));
        host.StepSeconds(0.15f);
        Assert.True(player.grounded);
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(1);
        // The jump replaces the fall speed instead of adding to it: 0.15 s of full gravity is
        // about 1.5 down, and 7.668 less that would stay under 7.
        Assert.True(body.velocity.Y > 7f);
    }

    [Fact]
    public void OilStartsASlideAfterItsDelayAndEndsWhenTheGroundIsNoLongerOiled()
    {
        StartLevel();
        player.transform.position = new Vector3(108f, 0.2f, 0f);
        Assert.True(host.StepUntil(() => player.oiledGround, 120));
        Assert.Equal(PlatformerCharacter2D.ParticleType.Oil, player.particleType);
        // Timed from the first oiled contact; the slide must follow after a delay of 0.2 to 0.3 s
        // and not at once.
        float start = Time.fixedTime;
        Assert.True(host.StepUntil(() => player.oilSlide, 60));
        Assert.InRange(Time.fixedTime - start, 0.2f, 0.3f);
        Assert.True(player.bodyAnimator!.GetBool("Sliding"));

        // Flat oil keeps a faster character's speed (it never slows it there).
        body.velocity = new Vector2(10f, 0f);
        host.Step(1);
        // The normal run speed is 7, so a pull back toward it would show as a drop from 10.
        Assert.True(body.velocity.X > 9.5f);

        Assert.True(host.StepUntil(() => !player.oiledGround, 400));
        host.Step(2);
        Assert.False(player.oilSlide);
        Assert.False(player.bodyAnimator!.GetBool("Sliding"));
    }

    /// <summary>A walker on one long, frictionless ground of <paramref name="tag"/>, tilted by <paramref name="angle"/>
    /// degrees (its normal is found by the ground ray); returns the walker once it stands on it.</summary>
    private PlatformerCharacter2D StandOn(string tag, float angle = 0f)
    {
        // Friction is zero, so that speed changes come from the character's own rules and the
        // slope alone. The angle is written with the invariant culture because a decimal comma
        // would break the YAML list.
        host.LoadSceneFromYaml($$"""
            scene: ground
            objects:
              - name: Ground
                tag: {{tag}}
                layer: Ground
                rotation: [0, 0, {{angle.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
                components:
                  - type: EdgeCollider2D
                    points: [[-60, 0], [60, 0]]
                    friction: 0
              - name: Walker
                layer: Characters
                position: [0, 0.3, 0]
                components:
                  - type: Rigidbody2D
                    freezeRotation: true
                  - type: CircleCollider2D
                    radius: 0.3
                    offset: [0, 0.3]
                  - type: PlatformerCharacter2D
                    whatIsGround: [Ground]
                children:
            {{WalkerScene.Children}}
            """);
        var walker = PlatformerCharacter2D.instance!;
        Assert.True(host.StepUntil(() => walker.grounded, 120));
        // Ten more steps let the first contact settle, so that ground angle, tag and oil state are
        // steady before a test changes the speed.
        host.Step(10);
        return walker;
    }

    [Theory]
    [InlineData(0f, 10f, 10f)]      // flat: oil never slows a faster character
    [InlineData(-10f, 10.3f, 11f)]  // falling to the right: never slowed, and the slope speeds it up
    [InlineData(10f, 7.6f, 8.05f)]  // rising: a thirty-fifth of the gap to its speed each step, with the climb
    public void OilKeepsAFasterCharacterUnlessTheGroundRises(float angle, float low, float high)
    {
        var walker = StandOn("oil", angle);
        Assert.True(walker.oiledGround);
        var rb = walker.cachedRigidbody!;
        // Only the horizontal speed is set; keeping the vertical one avoids lifting the walker off
        // a slope or pressing it in.
        rb.velocity = new Vector2(10f, rb.velocity.Y);
        // Half a second is 25 steps of 0.02 s. Rising, the gap of 3 shrinks to 3 × (34/35)^25 =
        // 1.45, which alone would leave about 8.45; the climb takes the rest down into the
        // expected range.
        host.StepSeconds(0.5f);
        Assert.True(walker.preciseGrounded);
        Assert.InRange(rb.velocity.X, low, high);
    }

    /// <summary>
    /// The whole tag decides, not its beginning: oil_treasure and oil_stone both start with oil,
    /// yet give treasure and no particles.
    /// </summary>
    [Theory]
    [InlineData("stone", PlatformerCharacter2D.ParticleType.Smoke)]
    [InlineData("stone_nosmoke", PlatformerCharacter2D.ParticleType.None)]
    [InlineData("oil", PlatformerCharacter2D.ParticleType.Oil)]
    [InlineData("oil_treasure", PlatformerCharacter2D.ParticleType.Treasure)]
    [InlineData("oil_stone", PlatformerCharacter2D.ParticleType.None)]
    public void TheGroundsTagChoosesTheParticles(string tag, PlatformerCharacter2D.ParticleType particles)
    {
        var walker = StandOn(tag);
        Assert.Equal(particles, walker.particleType);
    }

    [Fact]
    public void ASpeedGainedOnOilIsKeptIntoAJumpAndDecaysOverTheResetTime()
    {
        var walker = StandOn("oil");
        var rb = walker.cachedRigidbody!;
        rb.velocity = new Vector2(10f, rb.velocity.Y);
        host.Step(1);
        // The big jump is used for its air time, about 2 × 10.844 / 9.8 = 2.2 s, which outlasts
        // the 1.25 s reset; landing earlier would put the walker back on oil. The jump takes the
        // current 10 as the new maxSpeed.
        walker.BigJump();
        Assert.Equal(10f, walker.maxSpeed, 3);
        host.Step(1);
        Assert.InRange(rb.velocity.X, 9.9f, 10f);
        // 1.25 s from 10 to 7 in equal steps: about 8.6 after 0.6 s, and the normal speed once it is over, still in the air.
        host.StepSeconds(0.6f);
        Assert.False(walker.grounded);
        Assert.InRange(rb.velocity.X, 8.3f, 8.9f);
        host.StepSeconds(0.8f);
        Assert.False(walker.grounded);
        Assert.Equal(walker.startMaxSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void StandingStillStopsTheAutoRunUntilTheNextLanding()
    {
        StartLevel();
        StopWorm();
        player.SetMaxSpeed(0f, 0f);
        Assert.True(host.StepUntil(() => player.waitForLanding, 30));
        // Giving the speed back is not enough: waitForLanding holds the character still until it
        // has left the ground and landed again.
        player.SetMaxSpeed(7f, 0f);
        host.StepSeconds(0.5f);
        Assert.True(player.waitForLanding);
        Assert.True(MathF.Abs(body.velocity.X) < 0.01f);

        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(2);
        Assert.True(host.StepUntil(() => player.grounded, 200));
        Assert.False(player.waitForLanding);
        host.StepSeconds(0.2f);
        Assert.Equal(7f, body.velocity.X, 2);
    }

    [Fact]
    public void AWallStopsTheRunAndASpeedTransitionMovesInEqualSteps()
    {
        StartLevel();
        StopWorm();
        player.transform.position = new Vector3(156f, 0.05f, 0f);
        Assert.True(host.StepUntil(() => player.wallCheck!.isBesideWall, 120));
        host.StepSeconds(0.3f);
        Assert.Equal(0f, body.velocity.X, 3);
        // Being stopped by a wall differs from standing still at speed zero: waitForLanding stays
        // false, so no landing is needed before the run can go on.
        Assert.False(player.waitForLanding);

        // 7 to 10 over 1 s at 0.02 s a step: equal steps of 3/51, then a snap to 10.
        player.SetMaxSpeed(10f, 1f);
        // Waits for the first changed value, so that the division below tests a real step and not
        // zero.
        Assert.True(host.StepUntil(() => player.maxSpeed != 7f, 5));
        float steps = (player.maxSpeed - 7f) / (3f / 51f);
        Assert.Equal(MathF.Round(steps), steps, 2);
        // 45 steps later the speed is near 7 + 3 × 45/51 = 9.65, still short of 10; the further
        // 0.2 s completes the transition.
        host.StepSeconds(0.9f);
        Assert.True(player.maxSpeed < 10f);
        host.StepSeconds(0.2f);
        Assert.Equal(10f, player.maxSpeed);
        // Negative infinity marks that no transition is running, which keeps it apart from any
        // real duration.
        Assert.Equal(float.NegativeInfinity, player.maxSpeedTransitionDuration);
    }

    [Fact]
    public void ANegativeTransitionAppliesAtOnceAndIsLogged()
    {
        StartLevel(false);
        // A negative duration is reported as an error, but the new speed still applies within the
        // call, without a step.
        player.SetMaxSpeed(10f, -1f);
        Assert.Equal(10f, player.maxSpeed);
        Assert.True(host.log.Contains("transitionDuration is smaller than 0 (-1)", LogKind.Error));
    }

    [Fact]
    public void TheBodyTiltsTowardTheSlopeAndHoldsItsLimit()
    {
        StartLevel();
        player.transform.position = new Vector3(50f, 1.8f, 0f);
        // Long enough to drop onto the slope and for the tilt to settle. The ground is at 10
        // degrees, but the tilt stops at its limit of 6, and the sprite container must carry that
        // same angle.
        host.StepSeconds(1f);
        Assert.Equal(-10f, player.groundAngle, 1);
        Assert.Equal(6f, player.characterAngle, 1);
        Assert.Equal(6f, player.spriteContainerTransform!.localEulerAngles.Z, 1);
    }
}
