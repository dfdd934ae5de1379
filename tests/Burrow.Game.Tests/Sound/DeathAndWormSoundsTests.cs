/*
 * Kills the player in several ways, or moves the worm nearer and farther, in a running level and
 * checks the sounds that follow. Each test starts the level, acts through the death or worm
 * objects, steps frames so the sounds can react, and then reads plays, stops and parameter values
 * from the host's audio recorder. Where the recorder is cleared before the action, sounds from the
 * level's start do not count. FloatNear compares whole sequences of stepped values within a
 * tolerance.
 */
using Burrow.Game.Core;
using Burrow.Game.Sound;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Sound;

public sealed class DeathAndWormSoundsTests : LevelTest
{
    private const string Env = "event:/DEATH/env";
    private const string Fall = "event:/DEATH/fall";
    private const string Eaten = "event:/DEATH/worm";
    private const string Worm = "event:/WORM/worm";
    private const string Distant = "event:/WORM/distant";

    [Theory]
    [InlineData("spike", 0f, 0, 0.5f)]
    [InlineData("crush", 0.4f, 1, 2f)]
    [InlineData("saw", 0.9f, 2, 3f)]
    [InlineData("rollingstone", 0.95f, 3, 4f)]
    [InlineData("minecart", 1.3f, 0, 0.5f)]
    [InlineData("caveRabbit", 1.7f, 0, 0.5f)]
    [InlineData("tnt", 2f, 0, 0.5f)]
    public void AHazardDeathPlaysItsTypeWithTheHeadsCharacter(string reason, float type, int head, float character)
    {
        // Stored before the level starts. Heads 0, 1, 2 and 3 map to characters 0.5, 2, 3 and 4,
        // so the value is not the index plus a constant.
        SettingsStore.SetInt("headIndex", head);
        StartLevel();
        host.audioEvents.Clear();
        death.KillPlayer(reason, 1);
        host.Step(3);
        Assert.Equal(1, host.audioEvents.PlayCount(Env));
        Assert.Equal(type, host.audioEvents.LastParameter(Env, "type"));
        Assert.Equal(character, host.audioEvents.LastParameter(Env, "character"));
        // The fall event is given the character too, although this death is not a fall.
        Assert.Equal(character, host.audioEvents.LastParameter(Fall, "character"));
        // Checks both directions: tnt must log the warning, and the other reasons must not.
        Assert.Equal(reason == "tnt", host.log.Messages(LogKind.Warning).Contains("temporary death sound"));
        Assert.True(DeathSoundController.instance!.isDead);
    }

    [Theory]
    [InlineData("fall", Fall)]
    [InlineData("kelvorn", Eaten)]
    [InlineData("unknow", null)]
    public void AFallScreamsTheWormEatsAndAnUnknownReasonIsSilent(string reason, string? path)
    {
        StartLevel();
        host.audioEvents.Clear();
        death.KillPlayer(reason, 0);
        host.Step(3);
        Assert.Equal(0, host.audioEvents.PlayCount(Env));
        if (path is null) Assert.Contains("No sfx for this type of death: unknow", host.log.Messages(LogKind.Warning));
        else Assert.Equal(1, host.audioEvents.PlayCount(path));
        if (reason == "kelvorn") Assert.Equal(1f, host.audioEvents.LastParameter(Eaten, "fade"));
    }

    [Fact]
    public void TheFallTriggerScreamsOnceAndTheFallDeathAfterPlaysNothingMore()
    {
        StartLevel();
        // Without the worm, only the pit can end the wait below.
        StopWorm();
        host.audioEvents.Clear();
        // Dropped over the pit: through the scream trigger, then into the fatal fall.
        player.transform.position = new Vector3(171f, -1f, 0f);
        body.velocity = Vector2.Zero;
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 300));
        host.Step(5);
        Assert.Equal("fall", death.reason);
        Assert.Equal(1, host.audioEvents.PlayCount(Fall));
        // The death sends the Env parameters, so a scream recorded in an earlier frame came from
        // the trigger and not from the death.
        Assert.True(host.audioEvents.Of(AudioRecordKind.Play, Fall).Single().Frame < host.audioEvents.Of(AudioRecordKind.Parameter, Env).First().Frame);
    }

    [Fact]
    public void TheWormGrowlsAtTheStartAndChewsItsWayDownAfterEatingThePlayer()
    {
        StartLevel();
        host.Step(2);
        Assert.Equal(0.9f, host.audioEvents.LastParameter(Worm, "start_end"));
        Assert.Equal(1f, host.audioEvents.LastParameter(Worm, "growl_start"));
        host.audioEvents.Clear();
        death.KillPlayer("kelvorn", 0);
        host.StepSeconds(3f);
        // Seven bites rise by 0.04 while the growl falls in six steps of 0.15. Stepped floats miss
        // the written decimals slightly, hence the tolerance.
        Assert.Equal([0.22f, 0.26f, 0.30f, 0.34f, 0.38f, 0.42f, 0.46f], host.audioEvents.ParameterValues(Worm, "death_worm"), new FloatNear(1e-5f));
        Assert.Equal([0.85f, 0.70f, 0.55f, 0.40f, 0.25f, 0.10f], host.audioEvents.ParameterValues(Worm, "growl_fade"), new FloatNear(1e-5f));
    }

    [Fact]
    public void TheDistantLayerComesInFarBehindAfterTenSecondsAndIsQuietedNotStopped()
    {
        StartLevel();
        var worm = WormSoundsController.instance!;
        worm.fadeValue = 0.5f; // ends the follow loop, so the test holds the distance
        host.Step(30);
        worm.wormDistance = 50f;
        host.Step();
        Assert.Equal(0, host.audioEvents.PlayCount(Distant)); // not yet ten seconds into the chase
        // Sets the timer past ten seconds directly, which saves stepping some six hundred frames.
        worm.noWormDistanceTimer = 10.5f;
        host.Step();
        Assert.Equal(1, host.audioEvents.PlayCount(Distant));
        Assert.Equal(0.55f, host.audioEvents.LastParameter(Distant, "on_off"));
        worm.wormDistance = 47f; // at exactly 47 nothing changes
        host.Step();
        Assert.Equal(0.55f, host.audioEvents.LastParameter(Distant, "on_off"));
        // Below 47 the layer is muted through on_off, and the event itself goes on playing, as the
        // last two checks show.
        worm.wormDistance = 40f;
        host.Step();
        Assert.Equal(0f, host.audioEvents.LastParameter(Distant, "on_off"));
        Assert.Equal(0, host.audioEvents.StopCount(Distant));
        Assert.True(worm.wormDistantEmitter!.IsPlaying());
    }
}

internal sealed class FloatNear(float eps) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
    /// <summary>
    /// Nearness within eps is not transitive, so only a constant hash can agree with Equals for
    /// every pair.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
