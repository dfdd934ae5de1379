/*
 * Runs crates through the real level scene and checks their physics together with the sound
 * parameters they send. Tests that need the level call Start first, which loads it, parks the
 * player and finds the two crates; they then place a body at an offset from the stretch's start,
 * give it a speed and step the host until the expected state appears. Sounds are judged by the
 * last parameter value recorded for a named owner. The speed limiter is checked as a plain
 * calculation, without the level.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>The crates stretch: crates with their sounds, the saw pit that takes them, the spike pit that pins them.</summary>
public sealed class CrateTests : LevelTest
{
    private static float Crates => StretchX("crates");
    private const string Box = "event:/LEVEL_ENVIRONMENT/box";

    /// <summary>
    /// The path here must stay equal to Box, since Last looks events up by that constant.
    /// </summary>
    private const string Catalogue = """
        events:
          - path: event:/LEVEL_ENVIRONMENT/box
            parameters:
              - { name: box_allsounds, min: 0, max: 1, default: 0 }
              - { name: intensity_collide, min: 0, max: 1, default: 0 }
              - { name: intensity_fall, min: 0, max: 1, default: 0 }
            layers: [{ wave: noise, length: 0.1 }]
        """;

    /// <summary>
    /// Set by Start, so they are null before it, and they refer to the scene loaded there: after
    /// another LoadScene they would have to be looked up again.
    /// </summary>
    private GameObject crate1 = null!, crate2 = null!;

    /// <summary>The run with the player standing well before the crates and a catalogue that holds the crates' event.</summary>
    private void Start()
    {
        StartLevel();
        StopWorm();
        body.position = new Vector2(Crates - 20f, 0.05f);
        // With no running speed the player stays 20 units short of the stretch and cannot push the
        // crates while a test watches them.
        player.SetMaxSpeed(0f, 0f);
        AudioMiddleware.UseCatalogue(AudioCatalogue.Parse(Catalogue, "test"));
        crate1 = GameObject.Find("/Level/crates/Crate1")!;
        crate2 = GameObject.Find("/Level/crates/Crate2")!;
        host.Step(5);
    }

    /// <summary>
    /// Null means that nothing was recorded for that owner, which is how the silent landing is
    /// recognised.
    /// </summary>
    private float? Last(string parameter, string owner) => host.audioEvents.LastParameter(Box, parameter, owner);

    /// <summary>
    /// The expected intensity is (speed - 2) / 13: 5 gives 3 / 13 = 0.2308 and 8.5 gives 6.5 / 13 =
    /// 0.5. The sound's kind changes between 5 and 5.2, from 0.4 to 0.6.
    /// </summary>
    [Theory]
    [InlineData(1.9f, null, null)]   // at 2 or less: silent
    [InlineData(5f, 0.4f, 0.2307692f)]
    [InlineData(5.2f, 0.6f, 0.2461538f)]
    [InlineData(8.5f, 0.6f, 0.5f)]
    public void ALandingSoundsByTheImpactSpeedAtTheContactsBeginning(float speed, float? kind, float? intensity)
    {
        Start();
        var rb = crate1.GetComponent<Rigidbody2D>()!;
        // Without gravity the crate meets the ground at just the speed the row names.
        rb.gravityScale = 0f;
        rb.position = new Vector2(Crates + 11f, 0.8f);
        host.Step(40); // settled, and past the crate's sound block
        // Forgets sounds from the settling, which would otherwise be taken for the landing's.
        host.audioEvents.Clear();
        // Lifts the crate by the way it covers in 0.02 s, so the drop is as short in time at each
        // speed: 0.1 units at speed 5.
        rb.position = new Vector2(Crates + 11f, 0.8f + speed * 0.02f);
        rb.velocity = new Vector2(0f, -speed);
        host.Step(6);
        Assert.Equal(kind, Last("box_allsounds", "Crate1"));
        if (intensity is { } i) Assert.Equal(i, Last("intensity_fall", "Crate1")!.Value, 2);
    }

    [Fact]
    public void TheSawPitCatchesACrate_SteersItDown_MakesItKinematic_AndLetsItGoPastTheVanishingPoint()
    {
        Start();
        var rb = crate1.GetComponent<Rigidbody2D>()!;
        var sprite = crate1.transform.Find("Sprite")!;
        rb.position = new Vector2(Crates + 24f, 0.5f);
        rb.velocity = new Vector2(0f, -10f);
        // The catch is awaited rather than timed, so the checks below start from the moment the
        // zone has taken the crate.
        Assert.True(host.StepUntil(() => CrateSawCollision1.caughtCount == 1, 60));
        Assert.Equal(0f, rb.gravityScale);
        Assert.Equal(0.9f, host.audioEvents.LastParameter(Box, "box_allsounds", "SawZone"));
        host.Step(3);
        // It fell in at -10, so anything above -9.5 three steps later shows the zone braking it;
        // gravity is already off.
        Assert.True(rb.velocity.Y > -9.5f, "the crate takes the zone's speed");
        Assert.NotEqual(Vector3.Zero, sprite.localPosition); // the sprite wobbles, the body does not
        Assert.True(host.StepUntil(() => rb.isKinematic, 80));
        Assert.True(host.StepUntil(() => !crate1.activeSelf, 600));
        // The wobble offset must be gone once the crate is switched off, and the count must be
        // back at zero, or the pit would still hold a crate that has left.
        Assert.Equal(Vector3.Zero, sprite.localPosition);
        Assert.Equal(0, CrateSawCollision1.caughtCount);
    }

    [Fact]
    public void AReloadDropsTheCratesTheSawPitHeld()
    {
        Start();
        var rb = crate1.GetComponent<Rigidbody2D>()!;
        rb.position = new Vector2(Crates + 24f, 0.5f);
        rb.velocity = new Vector2(0f, -10f);
        Assert.True(host.StepUntil(() => CrateSawCollision1.caughtCount == 1, 60));
        // The count is read through the type, not through an object in the scene, so destroying
        // the old scene does not by itself reset it. The crate is still held when the reload
        // comes.
        host.LoadScene("SCENES/mainScene");
        host.Step(3);
        Assert.Equal(0, CrateSawCollision1.caughtCount);
        Assert.DoesNotContain(host.log.Messages(LogKind.Error), m => m.Contains("Crate", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSpikePitSlowsACrateAndPinsItOnceItsGravityHasFaded()
    {
        Start();
        var rb = crate2.GetComponent<Rigidbody2D>()!;
        rb.position = new Vector2(Crates + 55f, -0.5f);
        rb.velocity = new Vector2(5f, -10f);
        Assert.True(host.StepUntil(() => host.audioEvents.LastParameter(Box, "box_allsounds", "SpikeZone") == 0.7f, 30));
        Assert.True(host.StepUntil(() => rb.bodyType == RigidbodyType2D.Static, 20));
        // The pinned body must end with a gravity scale of 1, whatever the pit did to it on the
        // way down.
        Assert.Equal(1f, rb.gravityScale);
    }

    [Fact]
    public void APunchKnocksACrateOncePerSecond()
    {
        Start();
        var rb = crate2.GetComponent<Rigidbody2D>()!;
        var crate = crate2.GetComponent<Crate>()!;
        var hitbox = player.punchHitbox!.GetComponent<Collider2D>()!;
        player.punch = true;
        // The collision handler is called directly with the chosen collider, so the result does
        // not hang on the player's reach or animation.
        player.CratePunchHitboxCollision(crate, hitbox);
        Assert.Equal(1f, Last("box_allsounds", "Crate2"));
        host.Step();
        float vx = rb.velocity.X;
        Assert.True(vx > 5f);
        // Stopping the crate makes a second knock visible: any new push would show as speed after
        // the next step.
        rb.velocity = Vector2.Zero;
        player.CratePunchHitboxCollision(crate, hitbox);
        host.Step();
        Assert.True(rb.velocity.X < 1f, "a second punch within the second does nothing");
        // The body, not the hitbox, touching it does nothing either.
        host.StepSeconds(1.1f);
        // The wait of 1.1 s has outlasted the one-second limit, so that limit cannot be what holds
        // this touch back.
        player.CratePunchHitboxCollision(crate, player.GetComponent<CircleCollider2D>()!);
        host.Step();
        Assert.True(rb.velocity.X < 1f);
        player.punch = false;
    }

    [Fact]
    public void ABadlySetUpCrateOrBodyIsReportedAndPlayGoesOn()
    {
        Start();
        // A "physics" body without a Crate falls into the saw pit; a crate without its sprite child or emitter is punched.
        var stray = new GameObject("Stray") { tag = "physics" };
        stray.transform.position = new Vector3(Crates + 24f, 0.5f, 0f);
        stray.AddComponent<Rigidbody2D>().velocity = new Vector2(0f, -10f);
        stray.AddComponent<CircleCollider2D>().radius = 0.5f;
        var bare = new GameObject("Bare") { tag = "physics" };
        bare.transform.position = new Vector3(Crates + 30f, 3f, 0f);
        bare.AddComponent<Rigidbody2D>();
        bare.AddComponent<BoxCollider2D>();
        var crate = bare.AddComponent<Crate>();
        host.Step(30);
        // Called directly, because nothing in this scene hits the bare crate; both calls must get
        // by without its parts.
        crate.HitEffect();
        crate.SetSpritePosition(Vector3.Zero);
        host.Step(30);
        var errors = host.log.Messages(LogKind.Error);
        Assert.Contains(errors, m => m.Contains("no Crate(", StringComparison.Ordinal) && m.Contains("Stray", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("There is no child with 'Sprite' name(", StringComparison.Ordinal));
        Assert.Empty(host.log.Messages(LogKind.Exception));
        // The stray body entered the pit but has no Crate, so it must not be counted as caught.
        Assert.Equal(0, CrateSawCollision1.caughtCount);
    }

    /// <summary>
    /// With a maximum of 10, (-12, 3) has only its x cut, to -10, and keeps its sign. (12, 16) is
    /// 20 long and is halved to (6, 8). (9, 30) is longer than 10 but passes unchanged, as only x
    /// is limited there.
    /// </summary>
    [Theory]
    [InlineData(-12f, 3f, true, -10f, 3f)]
    [InlineData(12f, 16f, false, 6f, 8f)]
    [InlineData(9f, 30f, true, 9f, 30f)]
    public void TheSpeedLimiterKeepsTheSpeedOrTheHorizontalSpeedAtItsMaximum(float x, float y, bool onlyHorizontal, float ex, float ey)
    {
        var v = RigidbodyMaxSpeed.Limit(new Vector2(x, y), 10f, onlyHorizontal);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }
}
