/*
 * Checks the character's footsteps, jumps, landings, wind and voice by the parameters they send to
 * their audio events. Some tests play the run with button taps or a forced velocity, others call
 * CharacterSounds directly to reach a single case. Each starts the level first, since that makes
 * the CharacterSounds instance, and then clears the record so that the sounds of the start are not
 * counted. The voice event is named after the chosen head, so its path changes with the character
 * index.
 */
using Burrow.Game.Sound;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Sound;

public sealed class PlayerSoundsTests : LevelTest
{
    private const string Footsteps = "event:/PLAYER/footsteps";
    private const string Landing = "event:/PLAYER/landing";
    private const string Wind = "event:/PLAYER/wind";
    private const string Voice = "event:/PLAYER/VOICE/head0";

    private CharacterSounds sounds => CharacterSounds.instance!;

    [Fact]
    public void FootstepsSendTheirMaterialOnceAtEachChangeOfGroundWithoutRestarting()
    {
        StartLevel();
        host.audioEvents.Clear();
        // Reaching 45 takes the runner across one change of ground, hence exactly two materials in
        // the list below.
        Assert.True(host.StepUntil(() => player.transform.position.X > 45f, 900));
        // Stone under the feet from the start, then the hill's grass; the loop started once.
        Assert.Equal([1.5f, 2.5f], host.audioEvents.ParameterValues(Footsteps, "material"));
        Assert.Equal(1, host.audioEvents.StartCount(Footsteps));
        Assert.True(sounds.footstepsEmitter!.IsPlaying());
        Assert.Equal(PlatformerCharacter2D.GroundTypes.Grass, sounds.prevGroundType);
    }

    [Theory]
    [InlineData("NormalJump", 0.3f, true)]
    [InlineData("FlipJump", 0.6f, false)]
    public void AJumpSendsItsTypeAndOnlyTheSmallOneAVoice(string button, float type, bool voice)
    {
        StartLevel();
        host.audioEvents.Clear();
        host.TapButton(host.nextFrame, button);
        host.Step(3);
        Assert.Equal(type, host.audioEvents.LastParameter("event:/PLAYER/jump", "type"));
        // A flip jump must leave the voice's "jump" unsent, which reads back as null rather than
        // 0.
        Assert.Equal(voice ? 0.1f : null, host.audioEvents.LastParameter(Voice, "jump"));
        Assert.True(host.StepUntil(() => host.audioEvents.PlayCount(Landing) > 0, 240));
        Assert.Equal(1.5f, host.audioEvents.LastParameter(Landing, "material"));
        Assert.True(host.audioEvents.LastParameter(Landing, "landing_intensity") > 1f);
        // Either jump ends with the landing's own voice value, replacing the 0.1 or supplying the
        // first one.
        Assert.Equal(0.2f, host.audioEvents.LastParameter(Voice, "jump"));
    }

    /// <summary>
    /// NaN marks the ground that has no material. It is tested with IsNaN, since NaN compares
    /// unequal even to itself.
    /// </summary>
    [Theory]
    [InlineData(PlatformerCharacter2D.GroundTypes.Box, 6.5f)]
    [InlineData(PlatformerCharacter2D.GroundTypes.OilStone, 1.5f)]
    [InlineData(PlatformerCharacter2D.GroundTypes.Earth, 3.5f)]
    [InlineData(PlatformerCharacter2D.GroundTypes.Oil, 5.5f)]
    [InlineData(PlatformerCharacter2D.GroundTypes.OilTreasure, 7.5f)]
    [InlineData(PlatformerCharacter2D.GroundTypes.None, float.NaN)]
    public void ALandingSendsItsOwnMaterialAndItsWeight(PlatformerCharacter2D.GroundTypes ground, float material)
    {
        StartLevel();
        host.audioEvents.Clear();
        // The impact goes in negative and comes out as a positive intensity: -12 is recorded as
        // 12.
        sounds.JumpEnd(-12f, ground);
        Assert.Equal(12f, host.audioEvents.LastParameter(Landing, "landing_intensity"));
        if (float.IsNaN(material))
        {
            Assert.Null(host.audioEvents.LastParameter(Landing, "material"));
            Assert.Contains("Ground type is none", host.log.Messages(LogKind.Warning));
        }
        else Assert.Equal(material, host.audioEvents.LastParameter(Landing, "material"));
    }

    /// <summary>
    /// Sets the velocity again before every frame, because gravity and the run would otherwise
    /// change it and the wind's speed with it.
    /// </summary>
    private void Fly(int frames, float vy)
    {
        for (int i = 0; i < frames; i++)
        {
            body.velocity = new Vector2(7f, vy);
            host.Step();
        }
    }

    [Fact]
    public void TheWindRisesWithSpeedFadesAfterAndANewWindEndsTheOldFade()
    {
        StartLevel();
        StopWorm();
        host.audioEvents.Clear();
        Fly(5, 16f);
        Assert.Equal(1, host.audioEvents.PlayCount(Wind));
        Assert.Equal(1f, host.audioEvents.LastParameter(Wind, "fade"));
        float speed = host.audioEvents.LastParameter(Wind, "speed")!.Value;
        // |(7, 16)| is the root of 305, about 17.46, which gives 0.50 before gravity; the range
        // leaves room on both sides.
        Assert.InRange(speed, 0.2f, 0.6f); // about (|(7, 16)| - 10) / 15 less the step's gravity
        // Falling: the wind is not wanted; its "speed" falls frame by frame.
        Fly(10, -1f);
        var falling = host.audioEvents.ParameterValues(Wind, "speed");
        Assert.True(falling[^1] < falling[^5]);
        // Ten frames are too few for the speed to reach 0, so the old wind is still fading when
        // the next one begins.
        Assert.Equal(0, host.audioEvents.StopCount(Wind));
        // Rising again: one value a frame, the per-frame one (no fade still lowering it), and the wind stays on.
        Fly(2, 16f);
        // Counted after two frames of the new wind, so that its restart is already over and the
        // next 90 frames must add exactly 90 values. An old fade still running would add more.
        int before = host.audioEvents.ParameterValues(Wind, "speed").Count;
        Fly(90, 16f);
        Assert.Equal(before + 90, host.audioEvents.ParameterValues(Wind, "speed").Count);
        Assert.Equal(1, host.audioEvents.StopCount(Wind)); // the restart's own
        Assert.True(sounds.speedEmitter!.IsPlaying());
        // Down for good: the loop stops once "speed" reaches 0.
        Fly(90, -1f);
        // The count includes the restart's stop above, so only one more belongs to this descent.
        Assert.Equal(2, host.audioEvents.StopCount(Wind));
        Assert.False(sounds.speedEmitter.IsPlaying());
    }

    [Fact]
    public void HitsBoostsAndScreamsSetTheVoiceAndStopVoicesQuietsIt()
    {
        StartLevel();
        host.audioEvents.Clear();
        sounds.DamageVoice();
        Assert.Equal(0.1f, host.audioEvents.LastParameter(Voice, "damage"));
        sounds.BoostVoice();
        Assert.Equal(0.1f, host.audioEvents.LastParameter(Voice, "boost"));
        sounds.LongScream();
        Assert.Equal(0.2f, host.audioEvents.LastParameter(Voice, "screaming"));
        // Taken just before StopVoices, to show that it sets the parameters to 0 without playing
        // the voice again.
        int plays = host.audioEvents.PlayCount(Voice);
        sounds.StopVoices();
        Assert.Equal(plays, host.audioEvents.PlayCount(Voice));
        foreach (var p in new[] { "boost", "damage", "screaming" }) Assert.Equal(0f, host.audioEvents.LastParameter(Voice, p));
        // A head of its own voice.
        sounds.SetCharacterIndex(2);
        sounds.Punch();
        // The same "jump" parameter carries several cries: 0.1 for a small jump, 0.2 for a landing
        // and 0.3 for a punch.
        Assert.Equal(0.3f, host.audioEvents.LastParameter("event:/PLAYER/VOICE/head2", "jump"));
    }
}
