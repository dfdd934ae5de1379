/*
 * Checks that playing animators and particle systems allocate no managed memory once they are
 * warm. Each test builds animators from YAML through the shared AnimHost, steps the host so that
 * lazy work is done, then reads the thread's allocation counter around direct calls to the
 * systems' frame methods. The first test covers fades, events and particles together over many
 * frames. The second covers the first call of one event method, whose delegate must be ready
 * before the event fires. In both, the warm-up has to come before the first counter reading, or
 * one-time costs would count as per-frame garbage.
 */
namespace Burrow.Engine.Tests.Animation;

/// <summary>Playing animators and particle systems must not allocate once they run (the frame path stays garbage-free).</summary>
public sealed class SteadyPlayTests : IDisposable
{
    private readonly AnimHost _k = new();
    public void Dispose() => _k.Dispose();

    [Fact]
    public void Animators_with_fades_and_events_and_particle_systems_allocate_nothing_per_frame()
    {
        var animators = new List<Animator>();
        Gauge? first = null;
        for (int i = 0; i < 20; i++)
        {
            var a = _k.Make("""
                parameters: [ { name: Flip, type: bool }, { name: Speed, type: float } ]
                default: A
                states:
                  - name: A
                    clip: { length: 0.3, loop: true, curves: [ { type: Gauge, member: level, keys: [[0, 0], [0.3, 1]] }, { type: Transform, member: localPosition.x, keys: [[0, 0], [0.3, 1]] } ], events: [ { time: 0.1, function: Mark, int: 1 } ] }
                    transitions: [ { to: B, conditions: [ Flip ], duration: 0.2 } ]
                  - name: B
                    clip: { length: 0.2, loop: true, curves: [ { type: Gauge, member: tint.g, keys: [[0, 0], [0.2, 1]] }, { type: Gauge, member: lit, keys: [[0, 0], [0.1, 1]] } ] }
                    transitions: [ { to: A, conditions: [ "!Flip" ], duration: 0.2 } ]
                """, out var g);
            // Room is reserved up front because the list grows while events fire; a resize inside
            // the measured frames would show up as an allocation of the engine.
            g.calls.Capacity = 10_000;
            first ??= g;
            animators.Add(a);
            var ps = a.gameObject.AddComponent<ParticleSystem>();
            ps.main.startLifetime = 0.5f;
            ps.main.gravityModifier = 1f;
            ps.emission.rateOverTime = 50f;
            ps.emission.bursts.Add(new ParticleBurst(0f, 5));
            ps.main.duration = 0.5f;
            ps.colorOverLifetime.enabled = true;
            ps.sizeOverLifetime.enabled = true;
        }
        var anim = _k.host.loop.GetSystem<AnimatorSystem>()!;
        var parts = _k.host.loop.GetSystem<ParticleSystemManager>()!;
        _k.host.Step(30); // warm: every path taken once
        for (int i = 0; i < animators.Count; i++) animators[i].SetBool("Flip", true);
        _k.host.Step(10);
        for (int i = 0; i < animators.Count; i++) animators[i].SetBool("Flip", false);
        _k.host.Step(10);

        // Counted after the warm-up, so the later comparison sees only events fired in the
        // measured frames; zero bytes would prove little if nothing had run.
        int marks = first!.calls.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++)
        {
            // Flip changes every 20 frames: true at frame 0, false at 20, true at 40. The measured
            // stretch therefore holds ten changes, and the cost of SetBool is measured too.
            if (f % 20 == 0)
                for (int i = 0; i < animators.Count; i++) animators[i].SetBool("Flip", f % 40 == 0);
            // The two systems are called directly instead of through Step, which keeps the rest of
            // the loop out of the count.
            anim.AfterFrame();
            parts.AfterLateFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(first.calls.Count > marks + 30); // the events did fire meanwhile
        Assert.True(animators[0].transform.localPosition.X > 0f || first.tint.g > 0f);
    }

    [Fact]
    public void An_events_first_firing_in_play_finds_its_method_made_when_the_clip_was_bound()
    {
        // The path of an event's firing taken once, by another method's event.
        _k.Make("""
            default: A
            states:
              - name: A
                clip: { length: 0.5, loop: true, events: [ { time: 0.1, function: Ping } ] }
            """, out var warm);
        _k.host.Step(10);
        Assert.NotEmpty(warm.calls);
        // Chime is called by no other test: its delegate is not made in this process yet.
        var a = _k.Make("""
            default: A
            states:
              - name: A
                clip: { length: 0.5, loop: true, events: [ { time: 0.3, function: Chime } ] }
            """, out var g);
        var anim = _k.host.loop.GetSystem<AnimatorSystem>()!;
        // One step gets the clip bound without reaching the event at 0.3, as the zero check after
        // it confirms.
        _k.host.Step();
        Assert.Equal(0, g.chimes);
        // The delegate is made on a worker; wait for it to finish.
        var running = typeof(Animator).Assembly.GetType("Burrow.Engine.AnimationEventDispatch")!
            .GetField("_aheadRunning", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The wait is bounded at ten seconds, so a worker that never finishes cannot hang the run;
        // the assertions below then decide.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((int)running.GetValue(null)! != 0 && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        // The counter belongs to this thread alone, so what the worker allocated is not in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stops at the first call, which is why exactly one chime is expected; 30 frames is only
        // the upper limit.
        for (int f = 0; f < 30 && g.chimes == 0; f++) anim.AfterFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, g.chimes);
    }
}
