/*
 * Brings about deaths by direct KillPlayer calls, by hazards in the level and by the worm, then
 * checks the reason, time scale, analytics events and saved best score. KillPlayer sets the reason
 * and clears the alive flag at once, while slow motion waits for the frame's end, so tests step
 * before reading the later effects. Physical deaths are set up by placing the player or worm and
 * stepping until isPlayerAlive turns false.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

public sealed class DeathTests : LevelTest
{
    /// <summary>
    /// Matching is case-sensitive, so caverabbit falls through to "unknow", as does minecart
    /// without its suffix. Tags that begin with saw give "saw" even when they name spikes too, as
    /// saw_spike does.
    /// </summary>
    [Theory]
    [InlineData("saw", "saw")]
    [InlineData("saw_big", "saw")]
    [InlineData("spikes", "spike")]
    [InlineData("gate", "crush")]
    [InlineData("rollingstone", "rollingstone")]
    [InlineData("minecart_hitbox", "minecart")]
    [InlineData("minecart", "unknow")]
    [InlineData("tnt", "tnt")]
    [InlineData("caveRabbit", "caveRabbit")]
    [InlineData("caverabbit", "unknow")]
    [InlineData("fallDeath", "fall")]
    [InlineData("saw_spike", "saw")]
    [InlineData("Untagged", "unknow")]
    public void TheReasonComesFromTheHazardsTag(string tag, string reason) =>
        Assert.Equal(reason, DeathControl.ReasonFromTag(tag));

    /// <summary>
    /// A scale of 0.05 runs game time at a twentieth of its speed; 1 means no slow motion at all.
    /// </summary>
    [Theory]
    [InlineData("saw", 0.05f)]
    [InlineData("spike", 0.05f)]
    [InlineData("tnt", 0.05f)]
    [InlineData("fall", 1f)]
    [InlineData("kelvorn", 1f)]
    [InlineData("caveRabbit", 1f)]
    public void DeathSlowsTimeExceptForTheWormAFallAndTheCaveCreature(string reason, float scale)
    {
        StartLevel();
        int raised = 0;
        death.onPlayerDie += (_, _) => raised++;
        death.KillPlayer(reason, 3);
        Assert.False(death.isPlayerAlive);
        Assert.Equal(reason, death.reason);
        Assert.Equal(1f, Time.timeScale); // the slow motion starts at the end of the frame
        host.Step(2);
        Assert.Equal(scale, Time.timeScale);
        // Counted after the frames have run, so a second raise at the end of the frame would show
        // up as well.
        Assert.Equal(1, raised);
        Assert.False(player.isAlive);
        Assert.True(Platformer2DUserControl.instance!.waitingForCamera);
    }

    // Past the level's last ground (and anywhere it has none) a fall ends the run rather than going on for ever.
    [Theory]
    [InlineData(15f)] // just past the level's last section
    [InlineData(1500f)]
    public void AFallOffTheLevelAnywhereIsAFallDeath(float pastTheEnd)
    {
        StartLevel();
        StopWorm();
        var last = GameObject.Find("Level/Outro")!.transform.position.X + 150f;
        // Placed 2 units up with no velocity, the body has nothing below to land on, so only the
        // fall itself can end the run.
        body.position = new Vector2(last + pastTheEnd, 2f);
        body.velocity = Vector2.Zero;
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 600), "still falling at y = " + body.position.Y);
        Assert.Equal("fall", death.reason);
        // Single throws when the event is missing or sent twice, so this also checks that the long
        // fall is reported exactly once.
        Assert.Equal("4", host.analytics.events.Single(e => e.name == "Death")["trapId"]);
    }

    [Fact]
    public void ADeathIsReportedOnceWithItsTrapAndASecondRequestIsIgnored()
    {
        StartLevel();
        death.KillPlayer("saw", 7);
        // The player is already dead, so this call must change neither the reason nor the trap id,
        // and must add no second event.
        death.KillPlayer("fall", 2);
        host.Step(3);
        Assert.Equal("saw", death.reason);
        var deaths = host.analytics.events.Where(e => e.name == "Death").ToList();
        Assert.Single(deaths);
        Assert.Equal("7", deaths[0]["trapId"]);
        Assert.Equal("1", deaths[0]["deathCountByThisTrap"]);
        var summary = Assert.Single(host.analytics.events, e => e.name == "Summary");
        Assert.Equal("-1", summary["soundVolumePercent"]);
        Assert.Single(host.analytics.events, e => e.name == "MinimumFps");
        // The count is stored under a key ending in the trap's id, and it matches the
        // deathCountByThisTrap value in the event.
        Assert.Equal(1, SettingsStore.GetInt("deathCountBy_7", 0));
    }

    [Fact]
    public void TheWormKillsOnceWhenItsMouthPassesThePlayerEvenWithoutTheSoundSingletons()
    {
        StartLevel();
        StopWorm();
        // With no speed of its own the player stays put, so the worm placed half a unit ahead has
        // its mouth past it.
        player.SetMaxSpeed(0f, 0f);
        worm.transform.position = player.transform.position + new Vector3(0.5f, 0f, 0f);
        worm.EnableMove(true);
        host.Step(3);
        Assert.False(death.isPlayerAlive);
        Assert.Equal("kelvorn", death.reason);
        // The worm stays at the player for another 60 frames; the kill must not repeat.
        host.Step(60);
        Assert.Single(host.analytics.events, e => e.name == "Death");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheFallKillsWithItsReason()
    {
        StartLevel();
        // No jump is queued, so the player drops into the gap without further help.
        player.transform.position = new Vector3(166f, 0.05f, 0f);
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 300));
        Assert.Equal("fall", death.reason);
    }

    [Fact]
    public void TheBestScoreIsSavedAndALowerRunKeepsIt()
    {
        StartLevel();
        host.StepSeconds(2f);
        death.KillPlayer("saw", 1);
        host.Step(2);
        float best = SettingsStore.GetFloat("BestScore", 0f);
        Assert.True(best > 14f);
        Assert.Equal(GameControl.instance!.scoreDistance, best);

        // A retry from the game-over screen reloads the scene; the next run dies sooner.
        var first = DeathControl.instance;
        Assert.True(host.StepUntil(() => Burrow.Game.Screens.GameOverScreen.instance!.enabled, 600));
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        // The old instance may still be set while the scene reloads, so a non-null check alone
        // could pass too early. Comparing with the captured one proves that a new run has begun.
        Assert.True(host.StepUntil(() => DeathControl.instance != null && !ReferenceEquals(DeathControl.instance, first), 600));
        // The saw death had slowed time, and the static time scale must not carry over into the
        // new run.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(DeathControl.instance!.isPlayerAlive);
        // One second of running against two before gives the lower score that must leave the best
        // one alone.
        host.StepSeconds(1f);
        DeathControl.instance!.KillPlayer("saw", 1);
        host.Step(2);
        Assert.Equal(best, SettingsStore.GetFloat("BestScore", 0f));
        Assert.Equal(best, AppControl.instance!.highScore);
        Assert.True(AppControl.instance.score < best);
    }

    [Fact]
    public void OnlyThePlayersBodyTriggersARestarter()
    {
        StartLevel();
        StopWorm();
        // The wall sensor reaches the saw a little before the body does; only the body kills.
        player.transform.position = new Vector3(197f, 0.05f, 0f);
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 120));
        // The bound comes to 197.45. A death at a smaller x would mean that something reaching
        // ahead of the body had set off the saw.
        Assert.True(player.transform.position.X > 198.6f - 0.35f - 0.8f);
        Assert.Equal("saw", death.reason);
    }
}
