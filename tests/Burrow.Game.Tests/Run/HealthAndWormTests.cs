/*
 * Checks how health sets the worm's distance and how the worm keeps to it. HealthManager maps
 * health to a distance through a table, and the assist pulls the worm's target towards that
 * distance behind the player. The table and damage tests load a one-object scene through
 * HealthOnly; the others run the level, set health or worm.targetPosition, and measure what
 * follows. Several switch off GameControl.canWormKill first, since a bite would end the run in the
 * middle of a measurement.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

public sealed class HealthAndWormTests : LevelTest
{
    /// <summary>
    /// Each entry is the distance that one more point of health is worth. Health starts at 3 in
    /// this scene, and the damage tests count on that.
    /// </summary>
    private void HealthOnly(string table = "[4, 3, 2]") => host.LoadSceneFromYaml(
        "scene: h\nobjects:\n  - name: H\n    components:\n      - type: HealthManager\n        wormDistancePerHealth: " + table + "\n");

    /// <summary>
    /// Entries add up and the last part is taken in proportion: 1.5 gives 4 + 0.5 × 3 = 5.5.
    /// Outside the table the end entries carry on: 3.2 gives 9 + 0.2 × 2 = 9.4, and -1 gives -4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 5.5f)]
    [InlineData(3.2f, 9.4f)]
    [InlineData(-1f, -4f)]
    [InlineData(5f, 13f)]
    public void HealthMapsPiecewiseLinearlyToTheWormsDistance(float health, float distance)
    {
        HealthOnly();
        Assert.Equal(distance, HealthManager.GetWormDistance(health), 4);
        // The inverse must lead back to the same health, also beyond the table's end; negative
        // health is left out of this round trip.
        if (health >= 0f) Assert.Equal(health, HealthManager.GetWormDistanceInverse(distance), 4);
    }

    /// <summary>
    /// A whole number belongs to the entry that starts there, so health 1 gives 3 and not 4. Health
    /// below or beyond the table takes the first or last entry.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-3f, 4f)]
    [InlineData(9f, 2f)]
    public void TheDerivativeIsTheEntryCoveringTheHealth(float health, float worth)
    {
        HealthOnly();
        Assert.Equal(worth, HealthManager.GetWormDistanceDerivated(health));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[4, 0, 2]")]
    [InlineData("[4, -3, 2]")]
    public void ABadTableIsLoggedAndASafeOneUsed(string table)
    {
        HealthOnly(table);
        Assert.True(host.log.Contains("wormDistancePerHealth must hold at least one entry", LogKind.Error));
        // The substitute table gives 9.4 for 3.2, the same as [4, 3, 2]. Its entries are positive,
        // which the inverse depends on: a zero entry would leave it nothing to divide by.
        Assert.Equal(9.4f, HealthManager.GetWormDistance(3.2f), 4);
        Assert.Equal(3.2f, HealthManager.GetWormDistanceInverse(9.4f), 4);
    }

    [Fact]
    public void QueriesWithoutAHealthManagerLogAndReturnZero()
    {
        // No scene has been loaded, so there is no instance to ask; the query must still return
        // instead of throwing.
        Assert.Equal(0f, HealthManager.GetWormDistance(2f));
        Assert.True(host.log.Contains("HealthManager instance is null", LogKind.Error));
    }

    /// <summary>
    /// The step count is the duration over 0.25, rounded half to even and at least 1: 0.7 gives 2.8
    /// and so 3, 0.375 gives 1.5 and so 2, 0.625 gives 2.5 and so 2. The change ends after that
    /// many quarter seconds.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 3, 0.75f)]
    [InlineData(0.125f, 1, 0.25f)]
    [InlineData(0.375f, 2, 0.5f)]
    [InlineData(0.625f, 2, 0.5f)]
    public void SpreadDamageStepsEveryQuarterSecond(float duration, int steps, float ends)
    {
        HealthOnly();
        host.Step(1);
        HealthManager.Damage(1f, duration);
        Assert.Equal(3f - 1f / steps, HealthManager.health, 4); // the first step at once
        Assert.Equal(1, HealthManager.runningCoroutines);
        // All steps are made by now, but the coroutine still waits out the quarter second after
        // the last one, so it counts as running until the end time.
        host.StepSeconds(ends - 0.05f);
        Assert.Equal(2f, HealthManager.health, 4);
        Assert.Equal(1, HealthManager.runningCoroutines);
        host.StepSeconds(0.1f);
        Assert.Equal(0, HealthManager.runningCoroutines);
    }

    /// <summary>
    /// Neither value yields a usable number of steps, so the whole change is made in the call and
    /// no coroutine is started.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void AChangeOverNoRealTimeAppliesAtOnce(float duration)
    {
        HealthOnly();
        HealthManager.Damage(1f, duration);
        Assert.Equal(2f, HealthManager.health);
        Assert.Equal(0, HealthManager.runningCoroutines);
    }

    [Fact]
    public void ADamageOfZeroIsRefused()
    {
        HealthOnly();
        HealthManager.Damage(0f, 0f);
        Assert.Equal(3f, HealthManager.health);
        // The text is matched letter for letter, including its spelling, so changing the log
        // message breaks this check.
        Assert.True(host.log.Contains("amout parameter is too small", LogKind.Error));
    }

    [Fact]
    public void TheWormsStepIsClampedBetweenOneAndTwelveUnitsASecond()
    {
        StartLevel();
        // Far behind: the assist wants more than 12 a second.
        worm.targetPosition = new Vector3(player.transform.position.X - 200f, worm.targetPosition.Y, 0f);
        host.Step(1);
        // Speed is taken over elapsed fixed time because the target moves in physics steps, which
        // do not line up with the host's frames.
        float x0 = worm.targetPosition.X, t0 = Time.fixedTime;
        host.StepSeconds(1f);
        // The gap is so large that a second at 12 hardly narrows it, so the limit holds for the
        // whole measurement.
        Assert.Equal(12f, (worm.targetPosition.X - x0) / (Time.fixedTime - t0), 2);

        // Far too close (in front of the player): still at least 1 a second.
        GameControl.canWormKill = false;
        worm.targetPosition = new Vector3(player.transform.position.X + 200f, worm.targetPosition.Y, 0f);
        host.Step(1);
        x0 = worm.targetPosition.X;
        t0 = Time.fixedTime;
        host.StepSeconds(1f);
        // The assist pulls backwards here, yet the lower limit keeps the target moving forward.
        Assert.Equal(1f, (worm.targetPosition.X - x0) / (Time.fixedTime - t0), 2);
    }

    [Theory]
    [InlineData(3f, 0.4f)]
    [InlineData(-2f, 0.3f)]
    public void TheAssistPullsWithTheGainOfItsSide(float gap, float gain)
    {
        StartLevel();
        GameControl.canWormKill = false;
        // A standing player keeps the expected position fixed, so the gap set below is still the
        // gap when the step runs; this is confirmed before the result is checked.
        player.SetMaxSpeed(0f, 0f);
        StopWorm();
        worm.EnableMove(true);
        worm.currentSpeed = 5f;
        float expectedX = player.transform.position.X - HealthManager.GetExpectedWormDistance();
        // A positive gap puts the worm behind its expected place, where the gain is 0.4; a
        // negative one puts it ahead, where the gain is 0.3.
        worm.targetPosition = new Vector3(expectedX - gap, worm.targetPosition.Y, 0f);
        int steps = 0;
        float before = worm.targetPosition.X;
        // A frame is shorter than a physics step of 0.02 s, so some frames move nothing; the loop
        // goes on until the target has moved.
        while (steps == 0)
        {
            host.Step(1);
            // one physics step of 0.02 s: 5 × 0.02 + gap × gain × 0.02
            if (worm.targetPosition.X != before) steps = 1;
        }
        float px = player.transform.position.X - HealthManager.GetExpectedWormDistance();
        Assert.Equal(expectedX, px, 2);
        // For a gap of 3, one step is 0.1 + 0.024 = 0.124; for -2 it is 0.1 - 0.012 = 0.088. The
        // upper bound leaves room for two steps in the frame.
        Assert.InRange(worm.targetPosition.X - before, 0.1f + gap * gain * 0.02f - 0.001f, 2f * (0.1f + gap * gain * 0.02f) + 0.001f);
    }

    /// <summary>The worm's target advance in units a second over <paramref name="seconds"/>.</summary>
    private float WormSpeedOver(float seconds)
    {
        float x0 = worm.targetPosition.X, t0 = Time.fixedTime;
        host.StepSeconds(seconds);
        return (worm.targetPosition.X - x0) / (Time.fixedTime - t0);
    }

    [Theory]
    [InlineData(-1f, 8f)] // a hit: the worm makes up the 2 units the lost health was worth, over the 2 s
    [InlineData(1f, 6f)]  // a heal: it gives them away
    public void DuringASpreadChangeTheWormRunsAtThePlayersSpeedPlusWhatTheChangeIsWorth(float amount, float speed)
    {
        StartLevel();
        GameControl.canWormKill = false;
        // The assist would add its own pull towards the expected distance and blur the speed being
        // measured.
        worm.EnableAssist(false, false);
        HealthManager.SetHealth(3f); // the table's last entry, 2, covers health 3
        HealthManager.AddHealth(amount, 2f);
        // Moves the one-second measurement inside the 2 s change, clear of its start and its end.
        host.StepSeconds(0.2f);
        // The player runs at 7 units a second, and 2 units over 2 s are worth 1 a second: 7 + 1
        // for the hit, 7 - 1 for the heal.
        Assert.Equal(speed, WormSpeedOver(1f), 2);
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines == 0, 120));
        host.Step(1);
        Assert.Equal(player.startMaxSpeed, WormSpeedOver(0.4f), 2);
    }

    [Fact]
    public void AHitLetsTheWormCloserAndAHealPushesItBack()
    {
        StartLevel();
        host.StepSeconds(4f); // past the pick-up
        HealthManager.SetHealth(3f);
        // Puts the worm at the distance for its health straight away instead of letting the assist
        // bring it there over several seconds.
        worm.ForceDistanceByHealth();
        host.Step(2);
        Assert.Equal(9f, GameControl.wormDistance, 0);
        HealthManager.Damage(1f, 0f);
        host.StepSeconds(4f);
        float hurt = GameControl.wormDistance;
        // The distance for health 2 is about 7, but the assist slows as the gap closes, so the
        // range reaches above it.
        Assert.InRange(hurt, 7f, 8.3f);
        HealthManager.AddHealth(2f, 0f);
        host.StepSeconds(4f);
        // Health 4 is worth 9 + 2 = 11 units. The worm is still falling back towards that after 4
        // s, so only clear progress is required.
        Assert.True(GameControl.wormDistance > 9.5f, "distance " + GameControl.wormDistance);
    }

    [Fact]
    public void TheWormsDistanceIsMeasuredAfterItMovedSoItsBiteLandsInThatFrame()
    {
        StartLevel();
        float start = GameControl.instance!.zeroDistancePosition!.position.X;
        for (int i = 0; i < 10; i++)
        {
            host.Step(1);
            float mouth = worm.transform.position.X + worm.wormMouthOffset;
            Assert.Equal(player.transform.position.X - mouth, GameControl.wormDistance, 4);
            Assert.Equal(player.transform.position.X - start, GameControl.playerDistanceFromStartPosition, 4);
        }

        // Targets that draw the mouth past the player in the next frame: the bite is in that frame, not the one after.
        StopWorm();
        float x = player.transform.position.X - worm.wormMouthOffset;
        // Both targets get the same value, so blending between them cannot move the worm
        // elsewhere. The mouth lands 0.5 past the player, more than the player runs in one frame.
        worm.previousTargetPosition = worm.targetPosition = new Vector3(x + 0.5f, worm.targetPosition.Y, 0f);
        host.Step(1);
        Assert.True(GameControl.wormDistance < 0f);
        Assert.False(death.isPlayerAlive);
        Assert.Equal("kelvorn", death.reason);
    }

    /// <summary>
    /// The distance is turned back into health and rounded: 2.5 goes to 2 and 3.5 to 4, where
    /// rounding halves up would give 3 for the first. No frame runs in between, since a step would
    /// measure wormDistance anew and overwrite the value set here.
    /// </summary>
    [Fact]
    public void EnablingTheAssistWithSyncRoundsTheActualHealthHalfToEven()
    {
        StartLevel();
        GameControl.wormDistance = HealthManager.GetWormDistance(2.5f);
        worm.EnableAssist(true, true);
        Assert.Equal(2f, HealthManager.health);
        GameControl.wormDistance = HealthManager.GetWormDistance(3.5f);
        worm.EnableAssist(true, true);
        Assert.Equal(4f, HealthManager.health);
    }

    /// <summary>A tall trigger of <typeparamref name="T"/> <paramref name="ahead"/> units in front of the player.</summary>
    private T TriggerAhead<T>(float ahead) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { layer = LayerMask.NameToLayer("Triggers") };
        // Raised by 1 and 4 units tall, the box reaches from 1 below the player's origin to 3
        // above it, so a running player cannot miss it.
        go.transform.position = player.transform.position + new Vector3(ahead, 1f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 4f);
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(4.5f, 2f)]
    [InlineData(1f, 2f)]
    public void ALockToFixHealthMovesHealthToItsTargetOverItsDuration(float health, float target)
    {
        StartLevel();
        GameControl.canWormKill = false;
        var fix = TriggerAhead<LockToFixHealth>(2f);
        // The fields are set before any frame runs, so they are in place when the player, 2 units
        // away, enters the trigger.
        fix.targetHealth = target;
        fix.duration = 1f;
        HealthManager.SetHealth(health);
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines > 0, 60));
        // Four equal steps, a quarter second apart: the first at once.
        Assert.Equal(health + (target - health) / 4f, HealthManager.health, 3);
        host.StepSeconds(0.3f);
        // The 0.3 s pass the second step but not the third. From 4.5 to 2 each step is 0.625, so
        // health goes to 3.875 and then to 3.25.
        Assert.Equal(health + (target - health) / 2f, HealthManager.health, 3);
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines == 0, 60));
        Assert.Equal(target, HealthManager.health, 3);
        // Waits past the end to show that health neither overshoots nor starts another change.
        host.StepSeconds(0.5f);
        Assert.Equal(target, HealthManager.health, 3);
    }

    [Fact]
    public void AWormAssistTriggerActsOnlyOnce()
    {
        StartLevel();
        GameControl.canWormKill = false;
        var off = TriggerAhead<WormAssistEnable>(2f);
        Assert.True(host.StepUntil(() => off.triggered, 60));
        Assert.False(worm.IsAssistEnabled());

        // Through it again with the assist back on: it stays on.
        worm.EnableAssist(true, false);
        host.StepSeconds(0.3f);
        // The trigger sits 1 unit above the player's height, so the offset takes that off again
        // and puts the player 2 units before it for a second pass.
        player.transform.position = off.transform.position - new Vector3(2f, 1f, 0f);
        Assert.True(host.StepUntil(() => player.transform.position.X > off.transform.position.X + 1.5f, 60));
        Assert.True(worm.IsAssistEnabled());
    }

    [Fact]
    public void ThePickUpHealsOnEveryEntryAndTheTriggersActFromTheLevel()
    {
        StartLevel();
        Assert.True(host.StepUntil(() => player.transform.position.X > 26f, 600));
        Assert.True(player.bodyAnimator!.GetBool("headBoost"));
        // The heal is spread over time, so its full effect can be read only when no change is
        // running.
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines == 0, 100));
        Assert.Equal(4f, HealthManager.health, 3);

        Assert.True(host.StepUntil(() => player.transform.position.X > 101f, 2000));
        // The player has passed the level's own trigger that turns the assist off; another before
        // x = 151 turns it on again. StepUntil returns false on a timeout, so these lines also
        // assert that the player gets that far.
        Assert.False(worm.IsAssistEnabled());
        Assert.True(host.StepUntil(() => player.transform.position.X > 151f, 2000));
        Assert.True(worm.IsAssistEnabled());
    }
}
