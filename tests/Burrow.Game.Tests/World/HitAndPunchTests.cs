/*
 * Puts the running character just before logs, a beam, barricades, a pillar and two deadly
 * hazards, and checks what contact does to health, analytics, the punch streak and the object
 * itself. RunFrom starts the level, halts the worm and sets the character down at an offset into a
 * stretch. From there it runs by itself, and a test adds at most a Punch tap or a speed of zero.
 * StepUntil advances frames up to a limit and its result is asserted, so an event that fails to
 * come ends in a failure instead of an endless loop.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>The hit and punch stretch of the level: logs, the hanging beam, the barricades and the cracked pillar.</summary>
public sealed class HitAndPunchTests : LevelTest
{
    private static float Hits => StretchX("hits");
    private static float Punch => StretchX("punch");
    private static float Hazards => StretchX("hazards");

    /// <summary>
    /// Ids come out in the order the hits were reported since the start, so comparing the whole
    /// array also proves that no extra hit came in. A HitEvent without a hitEventId makes First
    /// throw.
    /// </summary>
    private string[] HitIds() => host.analytics.events.Where(e => e.name == "HitEvent")
        .Select(e => e.parameters.First(p => p.Key == "hitEventId").Value).ToArray();

    /// <summary>Starts the run and puts the character, running, <paramref name="dx"/> into a stretch.</summary>
    private void RunFrom(string stretch, float dx)
    {
        StartLevel();
        StopWorm();
        body.position = new Vector2(StretchX(stretch) + dx, 0.05f);
        host.Step(2);
    }

    [Fact]
    public void RunningIntoALogTripsTheFeetOnce_ReportedBeforeTheStumble()
    {
        // No jump is tapped, so the character runs straight into the log.
        RunFrom("hits", 12f);
        float health = HealthManager.GetHealth();
        Assert.True(host.StepUntil(() => player.hitEventAnimationActive, 120));
        // Read on the frame the stumble is first seen, with no step in between: the report has to
        // be there already, not when the animation ends.
        Assert.Equal(["2101"], HitIds());
        Assert.True(body.isKinematic);
        Assert.True(host.StepUntil(() => !player.hitEventAnimationActive, 120));
        // The stumble ends at the log's respawn point, on the ground at z 0.
        Assert.Equal(Hits + 18f + 1.6f, player.transform.position.X, 0);
        // A loss of one full point passes, with 0.01 of slack.
        Assert.True(HealthManager.GetHealth() < health - 0.99f);
        // Used up: walking back over it does nothing.
        body.position = new Vector2(Hits + 16f, 0.05f);
        host.Step(30);
        Assert.Equal(["2101"], HitIds());
    }

    [Fact]
    public void RunningIntoTheHangingBeamBumpsTheHead()
    {
        RunFrom("hits", 34f);
        Assert.True(host.StepUntil(() => player.hitEventAnimationActive, 120));
        Assert.Equal(["2102"], HitIds());
        var hitAt = player.transform.position;
        host.StepSeconds(0.3f);
        // The two x values must agree to two decimals, although 0.3 seconds of running would carry
        // the character well past that.
        Assert.Equal(hitAt.X, player.transform.position.X, 2); // held still while the stumble plays
        Assert.True(host.StepUntil(() => !player.hitEventAnimationActive, 120));
    }

    [Fact]
    public void PunchedBarricadesBreakHarmlesslyAndCountTheStreak_RunIntoOneTripsAndResetsIt()
    {
        // Stored before the level starts, so that one break must give 5 + 1 = 6 in both the
        // counter and the store. Starting from 0 would not show that the saved streak is picked
        // up.
        SettingsStore.SetInt(PunchObject.StreakKey, 5);
        RunFrom("punch", 10f);
        float health = HealthManager.GetHealth();
        host.TapButton(host.nextFrame, "Punch");
        var first = GameObject.Find("/Level/punch/Barricade1")!.GetComponent<PunchObject>()!;
        Assert.True(host.StepUntil(() => first.broken, 120));
        Assert.Equal(6, PunchObject.passCountInRow);
        Assert.Equal(6, SettingsStore.GetInt(PunchObject.StreakKey, 0));
        Assert.Empty(HitIds());
        Assert.Equal(0.25f, host.audioEvents.LastParameter("event:/LEVEL/punch_object", "type", "Barricade1"));
        // The broken barricade must let the runner through, so colliders on its child objects have
        // to be off as well as its own.
        Assert.All(first.GetComponentsInChildren<Collider2D>(), c => Assert.False(c.enabled));
        // No punch at the second one: it breaks on the body, trips the character and ends the streak.
        Assert.True(host.StepUntil(() => player.hitEventAnimationActive, 240));
        Assert.Equal(["2112"], HitIds());
        Assert.Equal(0, PunchObject.passCountInRow);
        // The default of -1 tells a stored 0 from a missing key: the reset has to be written, not
        // just held in memory.
        Assert.Equal(0, SettingsStore.GetInt(PunchObject.StreakKey, -1));
        Assert.True(HealthManager.GetHealth() < health);
        // Counted from the second barricade's hit, so the first has been broken for longer than
        // 3.1 seconds when it is checked.
        host.StepSeconds(3.1f);
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void AThingThatIsNotTheCharacterBreaksABarricadeWithoutHurtingAnyone()
    {
        RunFrom("punch", 2f);
        // With its speed at zero the character stays near the start of the stretch, which leaves
        // the stone as the thing that breaks the barricade.
        player.SetMaxSpeed(0f, 0f);
        float health = HealthManager.GetHealth();
        var stone = new GameObject("Stone");
        // Six units up, so that gravity brings the stone down on the barricade.
        stone.transform.position = new Vector3(Punch + 22f, 6f, 0f);
        stone.AddComponent<Rigidbody2D>();
        stone.AddComponent<CircleCollider2D>().radius = 0.4f;
        var barricade = GameObject.Find("/Level/punch/Barricade1")!.GetComponent<PunchObject>()!;
        Assert.True(host.StepUntil(() => barricade.broken, 120));
        // A few more frames, so that a hit reported late would still be caught below.
        host.Step(5);
        Assert.False(player.hitEventAnimationActive);
        Assert.Equal(health, HealthManager.GetHealth());
        Assert.Empty(HitIds());
    }

    [Fact]
    public void ThePillarFallsOnACharacterThatDoesNotPunchIt_AndIsGoneFiveSecondsLater()
    {
        RunFrom("punch", 48f);
        var pillar = GameObject.Find("/Level/punch/Pillar")!.GetComponent<BrokenPillar>()!;
        // The animator is off while the pillar stands; breaking it switches the animator on, which
        // is checked again below.
        Assert.False(pillar.animator!.enabled);
        Assert.True(host.StepUntil(() => pillar.isBroken, 120));
        // No step separates this from the break, so the pillar must break and hurt the character
        // within the same frame.
        Assert.True(player.hitEventAnimationActive);
        Assert.Equal(["2113"], HitIds());
        Assert.True(pillar.animator.enabled);
        // With the trigger off, the falling pillar cannot report a second hit.
        Assert.False(pillar.hitEventTrigger!.enabled);
        host.StepSeconds(5.1f);
        Assert.False(pillar.gameObject.activeSelf);
    }

    [Fact]
    public void ThePunchBreaksThePillarBeforeItsHitFires()
    {
        RunFrom("punch", 48f);
        // Same start as in the test above; the tap is the one difference, so it alone accounts for
        // the missing hit.
        host.TapButton(host.nextFrame, "Punch");
        var pillar = GameObject.Find("/Level/punch/Pillar")!.GetComponent<BrokenPillar>()!;
        Assert.True(host.StepUntil(() => pillar.isBroken, 180));
        // The hit could still follow the break, so the run goes on for 30 frames before its
        // absence is checked.
        host.Step(30);
        Assert.False(player.hitEventAnimationActive);
        Assert.Empty(HitIds());
    }

    /// <summary>
    /// A row gives the start offset, the expected death reason and the object's name under the
    /// hazards stretch. The name also selects the checks at the end: "Tnt" looks for the explosion
    /// and its fire, the other row for the attack and its animation state.
    /// </summary>
    [Theory]
    [InlineData(14f, "tnt", "Tnt")]
    [InlineData(38f, "caveRabbit", "Creature")]
    public void TheExplosiveAndTheCaveCreatureKillWithTheirReasonAndPlayTheirPart(float from, string reason, string name)
    {
        RunFrom("hazards", from);
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 120));
        Assert.Equal(reason, death.reason);
        var go = GameObject.Find("/Level/hazards/" + name)!;
        if (name == "Tnt")
        {
            Assert.True(go.GetComponent<TntExplosion>()!.exploded);
            Assert.True(go.transform.Find("Fire")!.GetComponent<ParticleSystem>()!.isPlaying);
        }
        else
        {
            Assert.True(go.GetComponent<CaveRabbit>()!.attacked);
            Assert.Equal("Attack", go.GetComponent<Animator>()!.GetCurrentStateName());
        }
    }
}
