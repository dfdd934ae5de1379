using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>
/// A scripted player from the start of the run through the level world's stretches: it taps a button when the character reaches a given x, as a
/// player who reacts in time would, and must come out at the far end alive.
/// </summary>
public sealed class LevelWorldReplayTests : LevelTest
{
    /// <summary>Where the stretches start and end in the level.</summary>
    public const float Start = 340f, End = 1070f;

    // x of the character at the tap (level coordinates), and the button.
    private static readonly (float x, string button)[] Script =
    [
        (155.5f, "NormalJump"), // the stretches before: the wooden wall, the gap and the saw
        (167f, "NormalJump"),
        (194f, "NormalJump"),
        (352f, "NormalJump"),   // one-way platforms: up through the plank...
        (371f, "NormalJump"),   // ...and onto the edge
        (462f, "NormalJump"),   // hits: over the log
        (484.4f, "NormalJump"), // over the hanging beam
        (498f, "NormalJump"),   // two logs in a row
        (509.5f, "NormalJump"),
        (535f, "Punch"),        // punch: the barricades
        (551f, "Punch"),
        (569f, "Punch"),        // the cracked pillar
        (604f, "NormalJump"),   // hazards: the explosive
        (628f, "NormalJump"),   // the cave creature
        (962f, "NormalJump"),   // sluice: across before it sinks far
        (1018.5f, "NormalJump"),// crates: over the saw pit, behind the pushed crate
        (1037f, "Punch"),       // the second crate, into the spikes
        (1049.5f, "NormalJump"),// over the spike pit
    ];

    [Fact]
    public void AScriptedPlayerPassesEveryStretch()
    {
        StartLevel();
        int next = 0;
        bool rode = false;
        float maxVx = 0f, slowBeltVx = float.PositiveInfinity, maxY = float.NegativeInfinity, maxDepth = 0f;
        for (int frame = 0; frame < 10000 && death.isPlayerAlive && player.transform.position.X < End - 2f; frame++)
        {
            var p = player.transform.position;
            while (next < Script.Length && p.X >= Script[next].x) host.TapButton(host.nextFrame, Script[next++].button);
            var v = body.velocity;
            maxVx = MathF.Max(maxVx, v.X);
            if (p.X > 880f && p.X < 884f) slowBeltVx = MathF.Min(slowBeltVx, v.X); // on the slow belt
            maxY = MathF.Max(maxY, p.Y);
            rode |= player.lockedToTransform;
            maxDepth = MathF.Max(maxDepth, player.spriteContainerTransform!.localPosition.Z);
            host.Step();
        }
        Assert.True(death.isPlayerAlive, "died (" + death.reason + ") at x " + player.transform.position.X);
        Assert.True(player.transform.position.X >= End - 2f);
        // No hit: the earlier stretch fixes the health at 2, and the disc ride gives one more.
        Assert.Equal(3f, HealthManager.GetHealth(), 3);
        // What the stretches did on the way: every obstacle punched, the pillar down, the slide, the launches, the
        // belts, the vent's height, the passage in depth, and the crates taken by the saw and pinned by the spikes.
        Assert.Equal(2, PunchObject.passCountInRow);
        Assert.True(Find<BrokenPillar>("punch/Pillar").isBroken);
        Assert.InRange(maxVx, 11.9f, 12.1f);
        Assert.InRange(slowBeltVx, 4.9f, 5.1f);
        Assert.True(maxY > 9.5f, "carried through the vent");
        Assert.True(rode, "carried by the swinging disc");
        Assert.Equal(2f, maxDepth, 2);
        Assert.False(Object("crates/Crate1").activeSelf);
        Assert.Equal(RigidbodyType2D.Static, Find<Rigidbody2D>("crates/Crate2").bodyType);
    }

    /// <summary>An object under the level's root, inactive ones too.</summary>
    private static GameObject Object(string path) => GameObject.Find("/Level")!.transform.Find(path)!.gameObject;

    private static T Find<T>(string path) where T : class => Object(path).GetComponent<T>()!;
}
