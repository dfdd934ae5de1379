/*
 * Checks what carries or throws the character: rides, a trampoline, an air vent and a position
 * glide. Rides are plain objects moved by the test; LockTo ties the character to one until it
 * passes a let-off x or jumps. The body is kinematic while carried and must be free again
 * afterwards, with lockedToTransform cleared a little later than the release itself. Results are
 * therefore read either straight after the call or after a few steps, depending on which part of
 * the release is meant.
 */
namespace Burrow.Game.Tests.Run;

public sealed class RideTests : LevelTest
{
    [Fact]
    public void ARideWhoseLetOffIsBehindReleasesAtOnceAndUnlocksAfterTheNextStep()
    {
        StartLevel();
        StopWorm();
        var ride = new GameObject("Ride").transform;
        ride.position = player.transform.position;
        // The last argument is the x at which the ride lets go; one unit behind the character, it
        // has already been passed.
        player.LockTo(ride, null, Vector3.Zero, player.transform.position.X - 1f);
        Assert.True(player.lockedToTransform);
        Assert.False(player.grounded); // released at once: the ride no longer holds it on the ground
        Assert.False(body.isKinematic);
        host.Step(3);
        Assert.False(player.lockedToTransform);
    }

    [Fact]
    public void ARideCarriesTheCharacterUntilAJumpReleasesIt()
    {
        StartLevel();
        StopWorm();
        var ride = new GameObject("Ride").transform;
        ride.position = player.transform.position + new Vector3(0f, 1f, 0f);
        // A let-off at x 1000 is out of reach here, so only the jump can end the ride.
        player.LockTo(ride, null, new Vector3(0f, 0.5f, 0f), 1000f);
        host.Step(2);
        ride.position += new Vector3(3f, 0f, 0f);
        // The ride has moved by 3 and the character must follow within one step, kept 0.5 above it
        // by the offset given to LockTo.
        host.Step(1);
        Assert.Equal(ride.position.X, player.transform.position.X, 3);
        Assert.Equal(ride.position.Y + 0.5f, player.transform.position.Y, 3);
        Assert.True(body.isKinematic);
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(3);
        Assert.False(player.lockedToTransform);
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Y > 5f);
    }

    [Fact]
    public void GettingOnARideAllocatesNothing_AndASecondRideTakenMeanwhileRunsBesideTheFirst()
    {
        StartLevel();
        StopWorm();
        var first = new GameObject("First").transform;
        first.position = player.transform.position;
        var second = new GameObject("Second").transform;
        // Two units higher than the first ride, so the character's height shows which of the two
        // has placed it last.
        second.position = player.transform.position + new Vector3(0f, 2f, 0f);
        // A ride that lets go at once warms what any first ride of a process makes.
        player.LockTo(first, null, Vector3.Zero, player.transform.position.X - 1f);
        host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.LockTo(first, null, Vector3.Zero, 1000f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step(2);
        Assert.Equal(first.position.Y, player.transform.position.Y, 3);

        // Both hold the character each frame, the later one last; one jump lets go of both.
        player.LockTo(second, null, Vector3.Zero, 1000f);
        host.Step(2);
        Assert.Equal(second.position.Y, player.transform.position.Y, 3);
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(3);
        Assert.False(player.lockedToTransform);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void ATrampolineShotUsesAFiftiethOfItsForceAndCancelsAPunch()
    {
        StartLevel();
        host.TapButton(host.nextFrame, "Punch");
        host.Step(2);
        Assert.True(player.punchCoroutineRunning);
        player.TrampolineTouch(new Vector2(350f, 700f));
        // 350 / 50 = 7 and 700 / 50 = 14. The velocity is compared exactly and without a step,
        // before gravity or the auto-run can change it.
        Assert.Equal(new Vector2(7f, 14f), body.velocity);
        Assert.True(player.inTrampolineJump);
        Assert.False(player.punchCoroutineRunning);
    }

    [Fact]
    public void AnAirVentTurnsTheCollidersOffAndLeavingItHoldsInputUntilTheNextContact()
    {
        StartLevel();
        StopWorm();
        var guide = new GameObject("Guide").transform;
        guide.position = player.transform.position + new Vector3(2f, 4f, 0f);
        player.SetVentilatorArea(true, guide);
        // With the colliders off and gravity at zero, nothing but the guide steers the character,
        // and both change within the call.
        Assert.All(player.playerColliders, c => Assert.False(c.enabled));
        Assert.Equal(0f, body.gravityScale);
        host.Step(3);
        // Placed at the guide each step, then the step moves it on by its own velocity once.
        Assert.InRange(player.transform.position.X - guide.position.X, 0f, 0.15f);
        player.SetVentilatorArea(false, guide);
        Assert.All(player.playerColliders, c => Assert.True(c.enabled));
        Assert.True(Platformer2DUserControl.instance!.disableImpacts);
        // disableImpacts stays set while the character falls from the vent and is cleared by the
        // next contact, so it is on the ground by then.
        Assert.True(host.StepUntil(() => !Platformer2DUserControl.instance!.disableImpacts, 200));
        Assert.True(player.grounded);
    }

    [Fact]
    public void APositionGlideMovesTheBodyAtOnceAndTheDrawingOverTime()
    {
        StartLevel(false);
        // The title menu has switched the character off; the glide needs it on, standing still.
        host.Step();
        player.gameObject.SetActive(true);
        var start = player.transform.position;
        player.JumpTo(start + new Vector3(2f, 0f, 0f), 1f);
        Assert.Equal(start.X + 2f, player.transform.position.X, 3);
        // The body is already 2 further on, so the drawing starts at -2 relative to it and moves
        // back to its own place over 1 s; after half of that it is near -1.
        host.StepSeconds(0.5f);
        var lp = player.spriteContainerTransform!.localPosition;
        Assert.InRange(lp.X, -1.2f, -0.8f); // half way back from the old place
        // Together 1.1 s, just past the glide's length, after which the drawing must be back
        // exactly at its original local position.
        host.StepSeconds(0.6f);
        Assert.Equal(player.spriteContainerOriginalLocalPositon, player.spriteContainerTransform.localPosition);
    }
}
