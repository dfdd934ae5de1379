/*
 * Measures what a physics step costs while many bodies collide, overlap and call back into
 * components. Run builds the pit, steps the host until it is stable, then times 1,000 more steps
 * and reports their time, allocations and callbacks. Counter adds the callbacks to static totals,
 * and Sweeper keeps the sensors moving so that triggers still have work once the crates settle.
 * Places and speeds come from loop indices alone, so each run starts from the same scene.
 */
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// 300 bodies, 100 of them triggers: 200 dynamic boxes and circles piled in a walled pit, 60 static trigger zones
/// along its floor and 40 kinematic trigger sensors sweeping through the pile; 1,000 measured steps.
/// </summary>
public sealed class PhysicsStep : IBenchmark
{
    public string name => "physics-step";
    public string description => "300 bodies (200 dynamic, 100 triggers of which 40 move), 1,000 steps with contact and trigger calls";

    private const int Steps = 1000;

    private static long _triggerCalls, _contactCalls;

    /// <summary>
    /// The totals count calls, not pairs: where both objects of a pair carry a Counter, one event
    /// can add two.
    /// </summary>
    private sealed class Counter : Component
    {
        protected internal override void OnTriggerEnter(Collider2D other) => _triggerCalls++;
        protected internal override void OnTriggerExit(Collider2D other) => _triggerCalls++;
        protected internal override void OnContactBegin(Collision2D contact) => _contactCalls++;
        /// <summary>
        /// Reading contactCount makes a look into the contact part of the measured work; a stay
        /// without contact points adds nothing.
        /// </summary>
        protected internal override void OnContactStay(Collision2D contact) => _contactCalls += contact.contactCount > 0 ? 1 : 0;
        protected internal override void OnContactEnd(Collision2D contact) => _contactCalls++;
    }

    private sealed class Sweeper : Component
    {
        public Rigidbody2D body = null!;
        public float phase;
        protected internal override void OnPhysicsStep()
        {
            phase += Time.fixedDeltaTime;
            // Sine and cosine speeds make the path swing instead of drift: X covers about 9.2
            // units (2 * 6 / 1.3) and Y about 5.7 (2 * 2 / 0.7).
            body.velocity = new Vector2(MathF.Sin(phase * 1.3f) * 6f, MathF.Cos(phase * 0.7f) * 2f);
        }
    }

    public void Run(BenchReport report)
    {
        // The figures take one host frame as one physics step, so this frame time has to match the
        // engine's fixed step.
        using var host = new GameHost { frameTime = 0.02f };
        Build();
        var world = PhysicsWorld.Current!;

        // Until stable: the physics library grows its own pools over the first hundreds of steps.
        int warm = WarmUp.UntilStable(() => host.Step(1), maxFrames: 20000);
        // The static totals already hold the warm-up's calls; these readings take them out of the
        // figures below.
        long trig0 = _triggerCalls, cont0 = _contactCalls;
        var (times, allocated) = Measured.Frames(Steps, () => host.Step(1));
        report.Figure("ms-per-step", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-step", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("bytes-per-step", (double)allocated / Steps, "B", "0.##");
        report.Figure("warm-up-steps", warm, "steps", "0");
        // Sanity figures: the world really worked.
        report.Figure("bodies", world.bodyCount + world.staticBodyCount, "bodies", "0");
        report.Figure("trigger-calls-per-step", (double)(_triggerCalls - trig0) / Steps, "calls", "0.##");
        report.Figure("contact-calls-per-step", (double)(_contactCalls - cont0) / Steps, "calls", "0.##");
    }

    private static void Build()
    {
        // The floor's top is at y 0 and the walls' inner faces at x -30 and 30; the places of
        // crates and zones below depend on these.
        Solid("Floor", new Vector2(0f, -0.5f), new Vector2(60f, 1f));
        Solid("WallL", new Vector2(-30.5f, 10f), new Vector2(1f, 22f));
        Solid("WallR", new Vector2(30.5f, 10f), new Vector2(1f, 22f));
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Crate" + i);
            // Five layers of 40, each shifted 0.3 to the right: crate 199 is column 39 of layer 4,
            // at x 27.8, y 6.2. Gaps of 1.4 and 1.3 keep shapes 0.9 wide from overlapping at the
            // start.
            go.transform.position = new Vector3(-28f + (i % 40) * 1.4f + (i / 40) * 0.3f, 1f + (i / 40) * 1.3f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(0.9f, 0.9f);
            else go.AddComponent<CircleCollider2D>().radius = 0.45f;
            rb.velocity = new Vector2(MathF.Sin(i) * 4f, 0f);
            // Only 40 of the 200 crates report, so contact-calls-per-step is a sample of the
            // pile's contacts, not their total.
            if (i % 5 == 0) go.AddComponent<Counter>();
        }
        for (int i = 0; i < 60; i++)
        {
            var zone = new GameObject("Zone" + i);
            // Zones stand on the floor from y 0 to 1.5, one per unit of width with gaps of 0.2,
            // from x -29.9 to 29.9. They get no Rigidbody2D, which leaves them static.
            zone.transform.position = new Vector3(-29.5f + i, 0.75f, 0f);
            var c = zone.AddComponent<BoxCollider2D>();
            c.size = new Vector2(0.8f, 1.5f);
            c.isTrigger = true;
            zone.AddComponent<Counter>();
        }
        for (int i = 0; i < 40; i++)
        {
            var s = new GameObject("Sensor" + i);
            s.transform.position = new Vector3(-26f + i * 1.3f, 2f + (i % 4), 0f);
            var rb = s.AddComponent<Rigidbody2D>();
            // A kinematic body moves by its set velocity alone, so neither gravity nor the pile
            // disturbs the sweep.
            rb.bodyType = RigidbodyType2D.Kinematic;
            var c = s.AddComponent<CircleCollider2D>();
            c.radius = 0.6f;
            c.isTrigger = true;
            s.AddComponent<Counter>();
            var sw = s.AddComponent<Sweeper>();
            // Sweeper uses body without a null check, so it must be set before the first step.
            sw.body = rb;
            sw.phase = i * 0.37f;
        }
    }

    private static void Solid(string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(pos, 0f);
        go.AddComponent<BoxCollider2D>().size = size;
    }
}
