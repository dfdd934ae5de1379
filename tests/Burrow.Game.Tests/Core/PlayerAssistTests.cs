/*
 * Covers the triggers that adjust or react to the player's movement, first in isolation and then
 * in the real level. PlayerAssistTests loads a two-object scene with one assist component put in
 * place of %ASSIST%, throws the runner into the trigger with a chosen velocity, and compares the
 * velocity afterwards with the logged messages. LevelAssistTests starts the level, stops the worm,
 * places the player near a stretch and lets the real character run or jump through the triggers.
 * The log checks need DLog.playerAssist, which is switched on after the scene has loaded.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Core;

/// <summary>Assist triggers on a weightless stand-in runner that the test throws at them.</summary>
public sealed class PlayerAssistTests : GameTest
{
    /// <summary>
    /// Gravity is zero and the character component is disabled, so a change of the runner's
    /// velocity can be put down to the assist. The trigger box, 1 wide, reaches from x -0.5 to 0.5.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Runner
            tag: Player
            layer: Characters
            position: [-3, 0, 0]
            components:
              - { type: Rigidbody2D, gravityScale: 0 }
              - { type: CircleCollider2D, radius: 0.3 }
              - { type: PlatformerCharacter2D, enabled: false }
          - name: Assist
            layer: Triggers
            components:
              - { type: BoxCollider2D, size: [1, 10], isTrigger: true }
              - %ASSIST%
        """;

    private Rigidbody2D runner = null!;

    /// <summary>
    /// The switch is set after the scene load, since a test sets it directly and not through a DLog
    /// component; the step then lets the components start before the first throw.
    /// </summary>
    private T Load<T>(string assist) where T : Component
    {
        host.LoadSceneFromYaml(Scene.Replace("%ASSIST%", assist));
        DLog.playerAssist = true;
        runner = GameObject.Find("/Runner")!.GetComponent<Rigidbody2D>()!;
        host.Step();
        return GameObject.Find("/Assist")!.GetComponent<T>()!;
    }

    /// <summary>Puts the runner just short of the trigger with a velocity and runs a few frames.</summary>
    private void Throw(Vector2 velocity, int frames = 10)
    {
        // With its radius of 0.3 the runner's front edge is at -0.7, so 0.2 units remain to the
        // trigger. The slowest throw, 2.125 along (0.8, 0.6), moves 1.7 per second in x and needs
        // about 0.12 seconds.
        runner.position = new Vector2(-1f, 0f);
        runner.velocity = velocity;
        host.Step(frames);
    }

    private List<string> AssistLog() => [.. host.log.Messages(LogKind.Message).Where(m => m.Contains("speed", StringComparison.Ordinal) || m.Contains("assist", StringComparison.Ordinal))];

    [Theory]
    [InlineData(8f, true, "player speed corrected from 8")]
    [InlineData(5f, false, "player speed correction fail: invalid speed(5)")]
    [InlineData(10f, false, "player speed correction fail: invalid speed(10)")]
    [InlineData(2.125f, false, "player speed correction fail: invalid speed(2.12)")]
    public void TheSpeedAssistSetsTheSpeedKeepingTheDirection_OrRefusesOutsideItsRange(float speed, bool corrected, string message)
    {
        var assist = Load<CharacterSpeedAssist>("{ type: CharacterSpeedAssist }");
        // This vector has length 1, so dir * speed has the speed of the row.
        var dir = new Vector2(0.8f, 0.6f);
        Throw(dir * speed);
        Assert.Equal([message], AssistLog());
        // A refused entry uses up the reaction just as a corrected one does. The wait runs down
        // from about 1 second, so a few frames after the entry at least 0.85 is left.
        Assert.False(assist.canReact);
        Assert.InRange(assist.waitToReactAgain, 0.85f, 1f);
        Assert.Equal(corrected ? 7f : speed, runner.velocity.Length(), 3);
        Assert.Equal(0f, MathUtil.Angle(dir, runner.velocity), 2);
    }

    [Fact]
    public void TheSpeedAssistIgnoresASecondEntryWithinItsReactTime_AndReactsAgainAfterIt()
    {
        var assist = Load<CharacterSpeedAssist>("{ type: CharacterSpeedAssist }");
        Throw(new Vector2(8f, 0f));
        Assert.Single(AssistLog());
        host.StepSeconds(0.3f);
        Throw(new Vector2(8f, 0f), 12); // back in about half a second after the first entry
        Assert.Single(AssistLog());
        // Still the thrown 8: the entry during the wait was neither corrected nor logged.
        Assert.Equal(8f, runner.velocity.X, 3);
        Assert.True(host.StepUntil(() => assist.canReact, 60));
        Throw(new Vector2(8f, 0f));
        Assert.Equal(2, AssistLog().Count);
        Assert.Equal(7f, runner.velocity.X, 3);
        // Switched off and on again it may react at once.
        assist.enabled = false;
        assist.enabled = true;
        Assert.True(assist.canReact);
    }

    [Fact]
    public void TheSpeedAssistWarnsAboutBadRangesAndStillWorks()
    {
        // Must be on before the load, because the range checks run while the component starts and
        // the destVelocity one is logged as a warning.
        DLog.warning = true;
        var assist = Load<CharacterSpeedAssist>("{ type: CharacterSpeedAssist, minVelocity: -1, maxVelocity: -2, destVelocity: 3 }");
        Assert.Contains("'minVelocity' parameter must be larger than zero", host.log.Messages(LogKind.Error));
        Assert.Contains("'maxVelocity' parameter must be larger than 'minVelocity'", host.log.Messages(LogKind.Error));
        Assert.Contains("destVelocity is not between minVelocity and maxVelocity", host.log.Messages(LogKind.Warning));
        Throw(new Vector2(8f, 0f));
        Assert.False(assist.canReact);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(21.26f, false)] // about 12 degrees off the entry
    public void TheDirectionalAssistAimsAtItsPointOnce_WithinItsTolerance(float targetY, bool corrected)
    {
        // The number is written with a point whatever the machine's culture; a decimal comma, as
        // in 21,26, would turn the target into a list of three values.
        var assist = Load<CharacterDirectionalAssist>("{ type: CharacterDirectionalAssist, target: [100, " + targetY.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] }");
        Throw(new Vector2(8f, 0f));
        Assert.True(assist.entered);
        var log = Assert.Single(AssistLog());
        if (corrected)
        {
            // On entry the runner's centre is near x -0.8, so the target is 100.8 away in x:
            // atan(5 / 100.8) is about 2.8 degrees and accepted, atan(21.26 / 100.8) about 11.9
            // and refused.
            Assert.StartsWith("Character speed is corrected from 8 direction difference was 2.8", log);
            Assert.Equal(15f, runner.velocity.Length(), 3);
            Assert.Equal(MathF.Atan2(5f, 100.8f) * MathUtil.Rad2Deg, MathUtil.Angle(Vector2.UnitX, runner.velocity), 1);
        }
        else
        {
            Assert.StartsWith("Character assist failed because the direction difference was too high(11.9", log);
            Assert.Equal(new Vector2(8f, 0f), runner.velocity);
        }
        // Never again in this scene, even at a fitting entry.
        host.StepSeconds(0.5f);
        Throw(new Vector2(8f, 0.1f));
        Assert.Single(AssistLog());
    }

    [Fact]
    public void TheDirectionalAssistRefusesAnInvalidSpeed_AndANullRunDirectionGivesNoNaN()
    {
        var assist = Load<CharacterDirectionalAssist>("{ type: CharacterDirectionalAssist, maximumSpeed: 6 }");
        Throw(new Vector2(8f, 0f));
        // The speed is checked against the maximum, 8 against 6, and the refused entry still marks
        // the assist as entered.
        Assert.Equal(["Character assist failed because the speed was invalid8"], AssistLog());

        // The aim point on the runner itself: no direction to aim in, and nothing turns into NaN.
        Assert.Equal(0f, MathUtil.Angle(Vector2.Zero, new Vector2(3f, 1f)));
        Assert.Equal(Vector2.Zero, MathUtil.SafeNormalize(Vector2.Zero));
        Assert.True(assist.entered);
    }

    [Theory]
    [InlineData(6f, 6f, true)]
    [InlineData(8f, -1f, false)] // below the sector
    [InlineData(2f, 2f, false)]  // too slow
    public void TheOldAssistGivesItsFixedVelocity_InsideItsSectorAndSpeeds(float vx, float vy, bool accepted)
    {
        // An accepted entry gets exactly (3, 9), whatever its own direction. The row (6, 6) is 45
        // degrees at speed 8.5, (8, -1) points about 7 degrees downwards, and (2, 2) has a speed
        // of only 2.8.
        var assist = Load<CharacterAssistScript>("{ type: CharacterAssistScript, destVelocity: [3, 9] }");
        Assert.Contains("_CharacterAssistScript is obsolete", host.log.Messages(LogKind.Warning));
        Throw(new Vector2(vx, vy), 10);
        Assert.Equal(accepted, assist.lastEnterOk);
        // The incoming velocity is recorded for refused entries too.
        Assert.Equal(vx, assist.lastEnterVelocity.X, 3);
        if (accepted) Assert.Equal(new Vector2(3f, 9f), runner.velocity);
        else Assert.Equal(new Vector2(vx, vy), runner.velocity);
    }
}

/// <summary>The assist and shout triggers in the real level.</summary>
public sealed class LevelAssistTests : LevelTest
{
    [Theory]
    [InlineData("NormalJump", 42, true, true)]   // a little early: aimed across
    [InlineData("NormalJump", 54, true, true)]   // in time: aimed as well, it lands all the same
    [InlineData("NormalJump", 24, false, false)] // far too early: it never comes near
    [InlineData("FlipJump", 20, false, true)]    // a big jump passes above
    public void ASmallJumpAcrossTheSluiceTakenALittleEarlyIsAimedAtTheFarPlatform(string button, int frame, bool corrected, bool survives)
    {
        StartLevel();
        StopWorm();
        DLog.playerAssist = true;
        var assist = GameObject.Find("/Level/sluice/JumpAssist")!.GetComponent<CharacterDirectionalAssist>()!;
        body.position = new Vector2(StretchX("sluice") + 2f, 0.05f);
        // The row's frame counts from the run-up start 2 units into the stretch, so a smaller
        // number means an earlier jump.
        host.Step(2 + frame);
        host.TapButton(host.nextFrame, button);
        host.StepSeconds(4f);
        Assert.Equal(corrected, host.log.Messages(LogKind.Message).Any(m => m.StartsWith("Character speed is corrected from", StringComparison.Ordinal)));
        // The assist marks itself on any entry, so false here shows that the jump missed the
        // trigger and was not merely refused by it.
        Assert.Equal(corrected, assist.entered);
        // Survival needs both a living player and a position past 28 units into the stretch; a
        // player who stopped short would fail.
        Assert.Equal(survives, death.isPlayerAlive && player.transform.position.X > StretchX("sluice") + 28f);
    }

    [Fact]
    public void TheCharacterShoutsFlyingOverTheTrampolinePit()
    {
        StartLevel();
        StopWorm();
        body.position = new Vector2(StretchX("trampolines") + 38f, 0.05f);
        Assert.True(host.StepUntil(() => player.bodyAnimator!.GetTrigger("headShouting"), 240));
        // The place is checked as well as the shout, so a trigger fired elsewhere on the way from
        // 38 does not pass.
        Assert.InRange(player.transform.position.X, StretchX("trampolines") + 54f, StretchX("trampolines") + 58f);
    }

    [Fact]
    public void TheWallSensorPassingThroughMakesTheCharacterShout()
    {
        StartLevel();
        StopWorm();
        var head = player.bodyAnimator!;
        Assert.False(head.GetTrigger("headShouting"));
        var go = new GameObject("Shout");
        // Kept inactive until layer, position, size and isTrigger are set, so the box never takes
        // part in the physics as a solid collider with default values.
        go.SetActive(false);
        go.layer = LayerMask.NameToLayer("Triggers");
        go.transform.position = player.transform.position + new Vector3(3f, 1f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 3f);
        box.isTrigger = true;
        go.AddComponent<ShoutTrigger>();
        go.SetActive(true);
        Assert.True(host.StepUntil(() => head.GetTrigger("headShouting"), 120));
    }
}
