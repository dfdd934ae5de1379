using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>
/// A scripted player from the start of the run through the junction and the level world's stretches: it taps a button when the character reaches a given x, as a
/// player who reacts in time would, and must come out at the far end alive.
/// </summary>
public sealed class LevelWorldReplayTests : LevelTest
{
    // The tap, counted from the start of a stretch (its section under the level; "" is the level itself), and the button.
    private static readonly (string stretch, float dx, string button)[] Script =
    [
        ("", 155.5f, "NormalJump"),        // the stretches before: the wooden wall, the gap and the saw
        ("", 167f, "NormalJump"),
        ("", 194f, "NormalJump"),
        ("junction", 9f, "NormalJump"),    // the junction's upper route, along the walkway
        ("oneWay", 12f, "NormalJump"),     // one-way platforms: up through the plank...
        ("oneWay", 31f, "NormalJump"),     // ...and onto the edge
        ("hits", 12f, "NormalJump"),       // hits: over the log
        ("hits", 34.4f, "NormalJump"),     // over the hanging beam
        ("hits", 48f, "NormalJump"),       // two logs in a row
        ("hits", 59.5f, "NormalJump"),
        ("punch", 15f, "Punch"),           // punch: the barricades
        ("punch", 31f, "Punch"),
        ("punch", 49f, "Punch"),           // the cracked pillar
        ("hazards", 14f, "NormalJump"),    // hazards: the explosive
        ("hazards", 38f, "NormalJump"),    // the cave creature
        ("sluice", 12f, "NormalJump"),     // sluice: across before it sinks far
        ("crates", 18.5f, "NormalJump"),   // crates: over the saw pit, behind the pushed crate
        ("crates", 37f, "Punch"),          // the second crate, into the spikes
        ("crates", 49.5f, "NormalJump"),   // over the spike pit
    ];

    [Fact]
    public void AScriptedPlayerPassesEveryStretch()
    {
        StartLevel();
        var taps = Script.Select(static t => (x: StretchX(t.stretch) + t.dx, t.button)).ToArray();
        // The crates are the last stretch of the level world, 70 long; the belts' slow one is 40 into the conveyors.
        float end = StretchX("crates") + 70f, slowBelt = StretchX("conveyors") + 40f;
        int next = 0;
        bool rode = false;
        float maxVx = 0f, slowBeltVx = float.PositiveInfinity, maxY = float.NegativeInfinity, maxDepth = 0f;
        for (int frame = 0; frame < 10000 && death.isPlayerAlive && player.transform.position.X < end - 2f; frame++)
        {
            var p = player.transform.position;
            while (next < taps.Length && p.X >= taps[next].x) host.TapButton(host.nextFrame, taps[next++].button);
            var v = body.velocity;
            maxVx = MathF.Max(maxVx, v.X);
            if (p.X > slowBelt && p.X < slowBelt + 4f) slowBeltVx = MathF.Min(slowBeltVx, v.X); // on the slow belt
            maxY = MathF.Max(maxY, p.Y);
            rode |= player.lockedToTransform;
            maxDepth = MathF.Max(maxDepth, player.spriteContainerTransform!.localPosition.Z);
            host.Step();
        }
        Assert.True(death.isPlayerAlive, "died (" + death.reason + ") at x " + player.transform.position.X);
        Assert.True(player.transform.position.X >= end - 2f);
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
