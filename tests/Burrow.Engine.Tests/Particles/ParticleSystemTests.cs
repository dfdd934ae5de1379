/*
 * Runs particle systems under a GameHost with a fixed frame time and checks how many particles
 * live, where they are and what gets drawn. Most tests build a system with Make, which configures
 * it before it is enabled, then move time on with Step or add particles directly with Emit. The
 * counts depend on the frame length, the emission rate and the lifetime together, so changing one
 * of them shifts the expected numbers. A second class holds ReseedableRandom to the sequence of
 * the platform's seeded Random.
 */
namespace Burrow.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, ten steps make one second, and a rate of 10 gives one particle a frame.
    /// The step counts in the tests rely on this.
    /// </summary>
    private readonly GameHost _host = new() { frameTime = 0.1f };
    public void Dispose() => _host.Dispose();

    /// <summary>A system that is configured before it plays (play on awake happens at enable).</summary>
    private ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("Sparks");
        // The object is switched off before the component is added, since enabling is what starts
        // play on awake. Otherwise the system would start with default settings before setup had
        // run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = 7;
        // A lifetime this long keeps particles from dying during a test, so particleCount equals
        // the number emitted. It is set before setup runs, so a test can shorten it.
        ps.main.startLifetime = 100f;
        setup(ps);
        if (active) go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The expected count is rate times multiplier times seconds, for example 25 * 1 * 0.4 = 10
    /// over four frames.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f, 10)]
    [InlineData(10f, 0.5f, 1f, 5)]
    [InlineData(10f, 0f, 1f, 0)]
    [InlineData(25f, 1f, 0.4f, 10)]
    [InlineData(3f, 1f, 2f, 6)]
    public void Emission_over_time_follows_rate_and_multiplier(float rate, float multiplier, float seconds, int expected)
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = rate;
            p.emission.rateOverTimeMultiplier = multiplier;
        });
        _host.StepSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Bursts_fire_at_their_time_once_per_cycle_and_repeat_their_cycles()
    {
        var ps = Make(p =>
        {
            p.main.duration = 1f;
            p.emission.rateOverTime = 0f;
            p.emission.bursts.Add(new ParticleBurst(0f, 5));
            // With two cycles 0.2 s apart this burst fires at 0.45 s and 0.65 s. The count is
            // therefore 5 after one frame, 8 after five, 11 after seven, and 16 once the next
            // cycle repeats the first burst.
            p.emission.bursts.Add(new ParticleBurst(0.45f, 3) { cycles = 2, interval = 0.2f });
        });
        _host.Step();
        Assert.Equal(5, ps.particleCount);
        _host.Step(4);
        Assert.Equal(8, ps.particleCount);
        _host.Step(2);
        Assert.Equal(11, ps.particleCount);
        _host.Step(3); // the cycle ends at 1 s and the next begins with the burst at 0
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void Systems_on_or_off_at_the_load_play_their_first_bursts_without_allocating()
    {
        // The closing quotes stand four columns left of the text, so each line keeps four spaces
        // and fits as a field under "  - name:" in the scene text put together below.
        const string System = """
                components:
                  - type: ParticleSystem
                    main: { duration: 1, startLifetime: { constant: 4 }, maxParticles: 20, playOnAwake: false }
                    emission: { rateOverTime: 0, bursts: [ { time: 0, minCount: 5, maxCount: 5 } ] }
                  - type: ParticleSystemRenderer
            """;
        var scene = _host.LoadSceneFromYaml("objects:\n  - name: On\n" + System + "\n  - name: Off\n    active: false\n" + System
            + "\n  - name: Warm\n" + System);
        _host.Step();
        Assert.Empty(_host.log.Messages(LogKind.Error));
        var on = GameObject.Find("On")!.GetComponent<ParticleSystem>()!;
        var off = scene.rootObjects.First(o => o.name == "Off");
        // What every system and object shares (the engine's lists, code run once) warmed by a third system's play and
        // its object's switch-off and on.
        var warm = GameObject.Find("Warm")!;
        warm.GetComponent<ParticleSystem>()!.Play();
        warm.SetActive(false);
        warm.SetActive(true);
        _host.Step();
        // Everything from here to the assertion is measured: Play on a system that was active at
        // load, and the first activation and Play of one that was not. Lookups that might
        // allocate, such as the search through rootObjects, are done beforehand.
        long before = GC.GetAllocatedBytesForCurrentThread();
        on.Play();
        off.SetActive(true);
        off.GetComponent<ParticleSystem>()!.Play();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        _host.Step();
        Assert.Equal((5, 5), (on.particleCount, off.GetComponent<ParticleSystem>()!.particleCount));
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_then_stops_playing_when_its_particles_die()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.5f;
            p.main.loop = false;
            p.main.startLifetime = 0.35f;
            p.emission.rateOverTime = 20f;
        });
        _host.Step(5);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(7, ps.particleCount); // ten emitted over 0.5 s, two a frame 0.05 s apart; those 0.35 s old are gone
        // The last particles were emitted by 0.5 s and live 0.35 s, so at 0.9 s all are gone. Only
        // then does isPlaying turn false, four frames or less after isEmitting did.
        _host.Step(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_emitting_lets_particles_live_out_and_clear_removes_them()
    {
        var a = Make(p => { p.emission.rateOverTime = 10f; p.main.startLifetime = 0.5f; });
        var b = Make(p => { p.emission.rateOverTime = 10f; p.main.startLifetime = 0.5f; });
        _host.Step(3);
        int before = a.particleCount;
        Assert.Equal(3, before);
        a.Stop();
        b.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(a.isPlaying);
        Assert.False(a.isEmitting);
        Assert.Equal(3, a.particleCount);
        Assert.Equal(0, b.particleCount);
        _host.Step(3);
        // One particle was born in each of the first three frames. At 0.6 s the one from 0.1 s has
        // reached its 0.5 s lifetime and two remain; at 0.8 s the last one goes too.
        Assert.Equal(2, a.particleCount); // still flying, nothing new
        _host.Step(2);
        Assert.Equal(0, a.particleCount);
        a.Play();
        _host.Step();
        Assert.Equal(1, a.particleCount);
    }

    [Fact]
    public void Prewarm_starts_a_looping_system_in_full_flow()
    {
        var ps = Make(p =>
        {
            p.main.duration = 2f;
            p.main.prewarm = true;
            p.main.startLifetime = 1f;
            p.emission.rateOverTime = 10f;
        });
        // No frame has run yet, so these particles come from activation alone. A rate of 10 with a
        // 1 s lifetime keeps about ten alive, and the range leaves room for one at the very end of
        // its life.
        Assert.InRange(ps.particleCount, 9, 10);
        var cold = Make(p => { p.main.duration = 2f; p.main.startLifetime = 1f; p.emission.rateOverTime = 10f; });
        Assert.Equal(0, cold.particleCount);
    }

    [Fact]
    public void Emission_disabled_emits_nothing_but_Emit_still_does_and_the_pool_has_a_fixed_size()
    {
        var ps = Make(p =>
        {
            p.emission.enabled = false;
            p.main.maxParticles = 4;
        });
        _host.Step(5);
        Assert.Equal(0, ps.particleCount);
        // Disabling the emission module does not stop the system: it still counts as emitting,
        // merely without producing anything.
        Assert.True(ps.isEmitting);
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
        // Three are alive and the pool holds four, so only one of these three finds room.
        ps.Emit(3);
        Assert.Equal(4, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Start_delay_holds_the_first_particles_back()
    {
        var ps = Make(p => { p.main.startDelay = 0.5f; p.emission.rateOverTime = 10f; });
        _host.Step(5);
        Assert.Equal(0, ps.particleCount);
        // The first five frames use up the 0.5 s delay, and the next five emit one particle each.
        _host.Step(5);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Particles_move_with_speed_and_gravity_and_follow_size_and_colour_over_lifetime()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.main.startSpeed = 2f;
            p.main.startLifetime = 1f;
            p.main.gravityModifier = 1f;
            p.main.startColor = new Color(1, 0, 0, 1);
            // Without a shape the particle starts at the system's origin and flies along +Y, so
            // the test needs to follow only one coordinate.
            p.shape.enabled = false;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ParticleGradient(new GradientKey(0f, Color.white), new GradientKey(1f, Color.white.WithAlpha(0f)));
        });
        ps.Emit(1);
        _host.Step(5);
        var p = ps.particles[0];
        float g = ProjectSettings.current.gravity.Y;
        // This is the exact path, speed * t + g * t * t / 2 at t = 0.5 s, to three decimals.
        // Gravity adds 0.125 g; stepping speed and then position plainly by 0.1 s would give 0.15
        // g, so the simulation has to integrate more exactly than that.
        Assert.Equal(2f * 0.5f + g * 0.5f * 0.5f * 0.5f, p.position.Y, 3);
        Assert.Equal(0.5f, p.size, 3);
        Assert.Equal(0.5f, p.color.a, 3);
        Assert.Equal(1f, p.color.r);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves_and_local_ones_follow()
    {
        var world = Make(p => { p.emission.rateOverTime = 0f; p.main.startSpeed = 0f; p.main.simulationSpace = ParticleSimulationSpace.World; p.shape.enabled = false; });
        var local = Make(p => { p.emission.rateOverTime = 0f; p.main.startSpeed = 0f; p.shape.enabled = false; });
        world.transform.position = new Vector3(3, 0, 0);
        local.transform.position = new Vector3(3, 0, 0);
        world.Emit(1);
        local.Emit(1);
        // Both particles were emitted at x = 3. Moving the systems afterwards shows which space
        // holds the positions: the world one stays at 3, while the local one is carried to 10.
        world.transform.position = new Vector3(10, 0, 0);
        local.transform.position = new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(3f, Vector3.Transform(world.particles[0].position, world.particleToWorld).X, 3);
        Assert.Equal(10f, Vector3.Transform(local.particles[0].position, local.particleToWorld).X, 3);
    }

    [Fact]
    public void Play_with_children_plays_the_systems_below_and_disabling_clears()
    {
        var parent = Make(p => { p.main.playOnAwake = false; p.emission.rateOverTime = 10f; });
        var child = Make(p => { p.main.playOnAwake = false; p.emission.rateOverTime = 10f; });
        // The child is attached after both systems were made, so Play has to find the systems
        // below it when it is called.
        child.transform.SetParent(parent.transform);
        _host.Step(2);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        _host.Step(2);
        Assert.Equal(2, child.particleCount);
        parent.Stop();
        Assert.False(child.isEmitting);
        parent.Play();
        // Only the parent's object is switched off. The child goes inactive with it, and that must
        // both clear its particles and stop it.
        parent.gameObject.SetActive(false);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);
        // No renderer was added by the test, so the system must have supplied one itself.
        Assert.NotNull(parent.renderer);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Edge)]
    public void Shapes_emit_inside_their_bounds(ParticleShapeType type)
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.main.startSpeed = 0f;
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.boxSize = new Vector3(1, 1, 0);
        });
        ps.Emit(50);
        foreach (var p in ps.particles)
        {
            Assert.InRange(MathF.Abs(p.position.X), 0f, 2.0001f);
            // Only the circle may reach its radius of 2 in Y. The other shapes must stay within
            // 0.5, which for the box is half of its size of 1. The extra 0.0001 allows for float
            // rounding.
            Assert.InRange(MathF.Abs(p.position.Y), 0f, type == ParticleShapeType.Circle ? 2.0001f : 0.5001f);
        }
    }

    [Fact]
    public void The_renderer_adds_one_sorted_tinted_quad_per_live_particle_seen_by_a_camera()
    {
        Screen.Reset();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.main.startSpeed = 0f;
            p.main.startSize = 0.5f;
            // Rotation is in radians, so this is a quarter turn and the quad's X axis must come
            // out pointing along Y in the matrix checked below.
            p.main.startRotation = MathF.PI / 2f;
            p.main.startColor = new Color(1, 0, 0, 0.5f);
            p.shape.enabled = false;
        });
        ps.renderer.sortingOrder = 7;
        ps.transform.position = new Vector3(1, 2, 0);
        ps.Emit(3);
        _host.Step();
        var items = RenderSystem.current!.frame.cameras[0].items;
        Assert.Equal(3, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i];
            Assert.Same(ps.renderer, d.source);
            Assert.Equal(7, d.sortingOrder);
            Assert.Equal(new Color(1, 0, 0, 0.5f), d.color);
            Assert.Equal(0.5f, d.rect.width, 4);
            // All the quads sort by the system's own position, which keeps one system together
            // when sorted against other renderers.
            Assert.Equal(new Vector3(1, 2, 0), d.sortPoint);
            Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitX, d.matrix).Y, 3); // turned a quarter
        }
        // The item list is rebuilt by a step, so the cleared system is checked only after another
        // one.
        ps.Clear();
        _host.Step();
        Assert.Equal(0, RenderSystem.current!.frame.cameras[0].items.Count);
    }

    [Fact]
    public void A_renderer_added_by_code_after_the_system_replaces_the_one_the_system_made()
    {
        var go = new GameObject("Code");
        var ps = go.AddComponent<ParticleSystem>();
        var made = ps.renderer;
        var mine = go.AddComponent<ParticleSystemRenderer>();
        mine.sortingOrder = 4;
        // The switch to the new renderer happens as soon as it is added, while the old one is
        // checked for only after a step.
        Assert.Same(mine, ps.renderer);
        _host.Step();
        Assert.Single(go.GetComponents<ParticleSystemRenderer>());
        Assert.True(made.isDestroyed);
    }
}

/// <summary>
/// Compares ReseedableRandom with System.Random built from the same seed. Both are drawn from in
/// step, so a single call that used up more or fewer internal values than its counterpart would
/// upset the draws that follow.
/// </summary>
public sealed class ReseedableRandomTests
{
    /// <summary>
    /// The seeds include negatives, zero and both ends of int; int.MinValue matters because its
    /// absolute value does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    public void DrawsWhatASeededRandomDraws_AgainAfterEachReseed(int seed)
    {
        var r = new ReseedableRandom();
        // The second round reseeds the same object after 1500 draws, so any state left over from
        // the first round would show as a mismatch.
        for (int round = 0; round < 2; round++)
        {
            r.Reseed(seed);
            var expected = new Random(seed);
            for (int i = 0; i < 300; i++)
            {
                Assert.Equal(expected.NextDouble(), r.NextDouble());
                Assert.Equal(expected.Next(3, 11), r.Next(3, 11));
                Assert.Equal(expected.Next(-5, int.MaxValue), r.Next(-5, int.MaxValue)); // a range past int's
                Assert.Equal(expected.Next(1000), r.Next(1000));
                Assert.Equal(expected.Next(), r.Next());
            }
        }
    }
}
