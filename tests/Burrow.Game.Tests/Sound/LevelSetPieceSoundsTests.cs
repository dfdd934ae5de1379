/*
 * Runs the level frame by frame through the test host and checks the audio events it records:
 * plays, parameter values and the frames they fall on. Most tests go through RunFrom, which puts
 * the character near one stretch and empties the record, so later counts cover only that meeting.
 * The bridge test starts the level itself, because the sound it looks for is played during the
 * start and a clear would lose it.
 */
using Burrow.Game.Sound;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Sound;

/// <summary>The level's own objects making their sounds as the character meets them.</summary>
public sealed class LevelSetPieceSoundsTests : LevelTest
{
    private const string Rabbits = "event:/LEVEL/cave_rabbits";

    /// <summary>
    /// The two steps come before the clear, so whatever the move itself sets off is dropped from
    /// the record. StretchX is read only after StartLevel.
    /// </summary>
    private void RunFrom(string stretch, float dx)
    {
        StartLevel();
        StopWorm();
        body.position = new Vector2(StretchX(stretch) + dx, 0.05f);
        host.Step(2);
        host.audioEvents.Clear();
    }

    [Fact]
    public void TheTorchWakesTheCaveCreatures_TheAttackShrieks_AndTheCriesFadeAfterTheDeath()
    {
        RunFrom("hazards", 24f);
        Assert.True(host.StepUntil(() => host.audioEvents.PlayCount(Rabbits) == 1, 120));
        Assert.Equal(1, host.audioEvents.PlayCount("event:/LEVEL/torch"));
        Assert.Equal(1f, host.audioEvents.LastParameter(Rabbits, "caverabbits"));
        Assert.Equal(0f, host.audioEvents.LastParameter(Rabbits, "caverabbit_boss"));
        Assert.Equal(1f, host.audioEvents.LastParameter(Rabbits, "fade"));
        // The runner does not jump: the creature attacks and kills it.
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 240));
        Assert.Equal("caveRabbit", death.reason);
        // Fade steps lie about 15 frames apart, so five frames after the death only the first one,
        // 0.75, has been sent.
        host.Step(5);
        Assert.Equal(1f, host.audioEvents.LastParameter(Rabbits, "caverabbit_boss"));
        Assert.Equal(0.75f, host.audioEvents.LastParameter(Rabbits, "fade"));
    }

    [Fact]
    public void AfterTheWormsBiteTheCriesFadeInQuarterSteps()
    {
        RunFrom("hazards", 24f);
        Assert.True(host.StepUntil(() => host.audioEvents.PlayCount(Rabbits) == 1, 240));
        // Drops the opening fade of 1, leaving only the values sent after the death for the exact
        // list below.
        host.audioEvents.Clear();
        death.KillPlayer("kelvorn", 0);
        host.StepSeconds(1.2f);
        var steps = host.audioEvents.Of(AudioRecordKind.Parameter, Rabbits).Where(r => r.Parameter == "fade").ToList();
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f], steps.Select(r => r.Value));
        // A quarter of a second is 15 frames at 60 a second; one frame either way is allowed.
        for (int i = 1; i < steps.Count; i++) Assert.InRange(steps[i].Frame - steps[i - 1].Frame, 14, 16);
    }

    [Fact]
    public void AnInactiveCreatureKeepsItsCries()
    {
        RunFrom("hazards", 10f);
        var creature = GameObject.Find("/Level/hazards/Creature")!;
        var sound = creature.GetComponent<CaveRabbitSound>()!;
        creature.SetActive(false);
        death.KillPlayer("saw", 1);
        // Long enough for several quarter steps, had the inactive creature been fading.
        host.StepSeconds(1f);
        Assert.Equal(1f, sound.currentValue);
        Assert.Empty(host.audioEvents.ParameterValues(Rabbits, "fade"));
    }

    [Fact]
    public void ATrampolineBoingsAtItsLaunch()
    {
        RunFrom("trampolines", 6f);
        Assert.True(host.StepUntil(() => player.inTrampolineJump, 120));
        host.Step(2);
        Assert.Equal(1, host.audioEvents.PlayCount("event:/LEVEL/trampoline"));
    }

    [Fact]
    public void TheBridgeCreaksFromTheStart_AndTheMinecartsRattleByTheirSpeed()
    {
        StartLevel();
        Assert.Equal(1, host.audioEvents.PlayCount("event:/LEVEL/bridge_ambience"));
        StopWorm();
        body.position = new Vector2(StretchX("minecarts") + 2f, 0.05f);
        const string cart = "event:/LEVEL/minecart";
        // Waiting for a speed above 0.3 also guarantees that the range check on "speed" below has
        // values to look at.
        Assert.True(host.StepUntil(() => host.audioEvents.ParameterValues(cart, "speed").Any(v => v > 0.3f), 600));
        Assert.All(host.audioEvents.ParameterValues(cart, "start"), v => Assert.Equal(0.7f, v));
        Assert.All(host.audioEvents.ParameterValues(cart, "speed"), v => Assert.InRange(v, 0f, 1f));
    }
}
