/*
 * Checks the devices that take over the character's motion: trampoline, air vent, swinging disc,
 * belts, depth triggers and sluice. Most tests use RunFrom to set the character down shortly
 * before a device in the real level and let it run in, then compare speed, position or flags at
 * known offsets from the stretch's start. The disc is instead built by hand, so that its lock
 * radius and health grant can be varied, and its locking method is called directly.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>The mechanics that take hold of the character, on their stretches of the level and on small rigs.</summary>
public sealed class MechanicTests : LevelTest
{
    private void RunFrom(string stretch, float dx, float y = 0.05f)
    {
        StartLevel();
        StopWorm();
        body.position = new Vector2(StretchX(stretch) + dx, y);
        host.Step(2);
    }

    [Fact]
    public void ATrampolineLaunchesOnTheStepAfterTheEntry_AndIgnoresEntriesWhileBusy()
    {
        RunFrom("trampolines", 6f);
        var trampoline = GameObject.Find("/Level/trampolines/Trampoline1")!;
        var zone = trampoline.GetComponent<BoxCollider2D>()!;
        // Either condition ends the wait, because the launch may already have begun by the time
        // the contact can be seen. The next wait then allows three frames at most for the launch
        // itself.
        Assert.True(host.StepUntil(() => zone.IsTouching(player.GetComponent<CircleCollider2D>()!) || player.inTrampolineJump, 120));
        Assert.True(host.StepUntil(() => player.inTrampolineJump, 3));
        Assert.Equal(new Vector2(12f, 8f), body.velocity);
        Assert.True(Platformer2DUserControl.instance!.disableImpacts);
        // Zero decimals: both values are rounded to whole units before they are compared.
        Assert.Equal(StretchX("trampolines") + 12f, player.transform.position.X, 0);
        Assert.Equal("Shoot", trampoline.GetComponent<Animator>()!.GetCurrentStateName());
        // Back on it within the second: nothing.
        body.position = new Vector2(StretchX("trampolines") + 11f, 0.3f);
        // Speed left over from the first launch would blur the result. From rest, only a new
        // launch, which sets 12, could bring the speed to 11 or more within three frames.
        body.velocity = Vector2.Zero;
        host.Step(3);
        Assert.True(body.velocity.X < 11f);
    }

    [Fact]
    public void TheAirVentCarriesTheCharacterOverTheWallAndBlowsItOut_ThenSwitchesItselfOff()
    {
        RunFrom("vent", 14f);
        var entrance = GameObject.Find("/Level/vent/VentEntrance")!;
        Assert.True(host.StepUntil(() => player.inVentilatorArea, 120));
        // With its colliders off the character can be carried through the wall's geometry.
        Assert.All(player.playerColliders, c => Assert.False(c.enabled));
        Assert.Equal(0.3f, host.audioEvents.LastParameter("event:/LEVEL/ventilator", "suck_blow"));
        Assert.True(host.StepUntil(() => !player.inVentilatorArea, 240));
        // Being past the wall is checked separately, since leaving the vent area on the near side
        // would end the wait above too.
        Assert.True(player.transform.position.X > StretchX("vent") + 36f, "out beyond the wall");
        Assert.Equal(0.8f, host.audioEvents.LastParameter("event:/LEVEL/ventilator", "suck_blow"));
        Assert.True(Platformer2DUserControl.instance!.disableImpacts);
        host.StepSeconds(3.1f);
        Assert.False(entrance.activeSelf);
        Assert.True(player.grounded);
    }

    /// <summary>A disc on a kinematic body, with its lock point on the ground under the component.</summary>
    private Korong Disc(float extraHealth, float duration, float lockRadius = 1f)
    {
        var go = new GameObject("Disc");
        // Kept inactive until the fields are set, so the component does not start up with its
        // default values.
        go.SetActive(false);
        go.transform.position = player.transform.position;
        var pivot = new GameObject("Pivot");
        pivot.transform.parent = go.transform;
        pivot.transform.localPosition = new Vector3(0f, 5f, 0f);
        var rb = pivot.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var k = go.AddComponent<Korong>();
        k.korong = rb;
        // Relative to the pivot, which sits 5 units above the disc object: 5 - 5 = 0 puts the lock
        // point right where the character stands.
        k.lockPosition = new Vector2(0f, -5f);
        k.lockRadius = lockRadius;
        k.extraHealth = extraHealth;
        k.healthChangeDuration = duration;
        go.SetActive(true);
        return k;
    }

    [Theory]
    [InlineData(0f, 2f, true, true)]     // on the lock point, a long grant: ride and boost
    [InlineData(0f, 0.25f, true, false)] // a grant of 0.25 s gives no boost
    [InlineData(1f, 2f, false, false)]   // exactly the lock radius away: no ride
    public void TheDiscTakesAGroundedCharacterNearItsLockPoint(float offset, float duration, bool rides, bool boost)
    {
        RunFrom("", 20f);
        player.SetMaxSpeed(0f, 0f);
        // The character must be standing on the ground and at rest, or the ride could be refused
        // for a reason other than the distance under test.
        host.Step(10);
        var disc = Disc(1f, duration);
        // Moved after the disc is built, so the offset is the distance from the lock point. With
        // an offset of 1 and a radius of 1 the character is just out of reach.
        body.position += new Vector2(offset, 0f);
        float health = HealthManager.GetHealth();
        disc.TryToLockPlayer();
        Assert.Equal(rides, player.lockedToTransform);
        Assert.Equal(boost, player.bodyAnimator!.GetBool("headBoost"));
        host.StepSeconds(duration + 0.3f);
        // The 0.25 second row also gains its full point: the short grant drops the boost, not the
        // health.
        Assert.Equal(rides ? health + 1f : health, HealthManager.GetHealth(), 3);
    }

    [Fact]
    public void BeltsSetTheRunningSpeedAndTheMarkerEasesItBack()
    {
        RunFrom("conveyors", 4f);
        float belts = StretchX("conveyors");
        Assert.True(host.StepUntil(() => player.transform.position.X > belts + 12f, 120));
        Assert.Equal(11f, player.maxSpeed);
        Assert.True(host.StepUntil(() => player.transform.position.X > belts + 40f, 240));
        Assert.Equal(5f, player.maxSpeed);
        Assert.True(host.StepUntil(() => player.transform.position.X > belts + 62.5f, 400));
        // Just past the marker the limit is still climbing from the slow belt's 5 towards 7; 1.1
        // seconds later it must be exactly 7, which shows an easing and not a jump.
        Assert.True(player.maxSpeed < 7f);
        host.StepSeconds(1.1f);
        Assert.Equal(7f, player.maxSpeed);
    }

    [Fact]
    public void ADepthTriggerMovesTheDrawingBackAndAnotherBringsItForward()
    {
        RunFrom("depth", 4f);
        float depth = StretchX("depth");
        Assert.True(host.StepUntil(() => player.transform.position.X > depth + 20f, 240));
        // Depth is read from the sprite container, the part that is drawn, and not from the
        // character's own transform.
        Assert.Equal(2f, player.spriteContainerTransform!.localPosition.Z, 3);
        Assert.True(host.StepUntil(() => player.transform.position.X > depth + 38f, 240));
        Assert.Equal(0f, player.spriteContainerTransform.localPosition.Z, 3);
    }

    [Fact]
    public void TheSluiceSinksUnderTheCharacterAsItsTwinRises_WithinItsRange()
    {
        RunFrom("sluice", 12f, 0.2f);
        // Standing still keeps the character's weight on the left platform for the whole test.
        player.SetMaxSpeed(0f, 0f);
        var left = GameObject.Find("/Level/sluice/SluiceLeft")!.transform;
        var right = GameObject.Find("/Level/sluice/SluiceRight")!.transform;
        host.StepSeconds(0.4f);
        float sunk = -left.position.Y;
        // 0.4 seconds at 2.5 units a second is 1.0; the lower bound leaves room for the short drop
        // from y 0.2 before the platform is loaded.
        Assert.InRange(sunk, 0.6f, 1.1f);      // 2.5 units a second
        Assert.Equal(sunk, right.position.Y, 3); // the twin rises as much
        // The character has to ride down with the platform, not hang above it or sink through.
        Assert.InRange(player.transform.position.Y, left.position.Y - 0.05f, left.position.Y + 0.1f);
        // After 1.9 seconds an unlimited platform would be 4.75 units down, so stopping at 2
        // proves the limit.
        host.StepSeconds(1.5f);
        Assert.Equal(-2f, left.position.Y, 3);   // no further than maxSink
        Assert.Equal(2f, right.position.Y, 3);
    }
}
