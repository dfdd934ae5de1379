/*
 * Times headless frames of an engine busy with many small components. Run builds the objects under
 * one root, adds a scripted input source and a component that reads it, steps the host until it is
 * stable, then times 3,600 single steps through Measured. The components do tiny, bounded work and
 * add to static counters as they are called. Run compares those counters before and after the
 * measurement, so the report shows that the calls really happened as well as what they cost.
 */
using System.Collections;
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Bench.Benchmarks;

/// <summary>The engine's own loop: 2,000 objects with per-frame and physics-step work, 3,600 headless frames.</summary>
public sealed class EngineFrame : IBenchmark
{
    public string name => "engine-frame";
    public string description => "2,000 objects with per-frame and physics-step components (and 400 routines), 3,600 headless frames after warm-up";

    private const int Objects = 2000;
    private const int Frames = 3600;

    /// <summary>
    /// Static so that the nested components can add to them without a reference. They are not
    /// reset, so only a difference between two readings means anything.
    /// </summary>
    private static long _frameCalls, _stepCalls, _routineResumes;

    private sealed class Spinner : Component
    {
        public float speed;
        protected internal override void OnFrame()
        {
            _frameCalls++;
            var p = transform.localPosition;
            p.X += speed * Time.deltaTime;
            // The wrap keeps positions bounded however long the warm-up takes: at speed 7, the 100
            // units from -50 to 50 take about 14 seconds of game time.
            if (p.X > 50f) p.X = -50f;
            transform.localPosition = p;
        }
    }

    private sealed class Stepper : Component
    {
        public float phase;
        protected internal override void OnPhysicsStep()
        {
            _stepCalls++;
            phase += Time.fixedDeltaTime;
            // Subtracting 1 instead of setting 0 keeps the remainder, so the steppers stay spread
            // over the phases Run gave them.
            if (phase > 1f) phase -= 1f;
        }
    }

    /// <summary>Routines of every wait kind that keeps no per-yield garbage in the routine itself (waits made once).</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Static, so the Timed routines of all Tickers yield the same two objects and create no
        /// wait inside the loop.
        /// </summary>
        private static readonly WaitInstruction Half = Wait.Seconds(0.5f);
        private static readonly WaitInstruction RealHalf = Wait.RealSeconds(0.5f);

        protected internal override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Timed());
        }

        private static IEnumerator EveryFrame()
        {
            while (true)
            {
                // Counts passes of the loop, not resumes: one pass goes through all three waits
                // below.
                _routineResumes++;
                yield return null;
                yield return Wait.EndOfFrame;
                yield return Wait.PhysicsStep;
            }
        }

        private static IEnumerator Timed()
        {
            while (true)
            {
                _routineResumes++;
                yield return Half;
                yield return RealHalf;
            }
        }
    }

    /// <summary>A device that moves a finger every frame and taps a key and a virtual button now and then.</summary>
    private sealed class Fingers : IInputSource
    {
        private int _n;
        public void Poll()
        {
            _n++;
            // Only the first poll sends Began; the finger then stays down. X climbs to 109 and
            // falls back, so poll 199 gives 109 and poll 200 gives 10.
            if (_n == 1) DeviceInput.InjectTouch(0, TouchPhase.Began, new Vector2(10, 10));
            else DeviceInput.InjectTouch(0, TouchPhase.Moved, new Vector2(10 + _n % 100, 10));
            // The key is held for 15 polls and up for 15 (down at 30, up at 45), while the button
            // is held for a single poll (down at 20, up at 21).
            if (_n % 30 == 0) DeviceInput.KeyPressed(Key.RightArrow);
            if (_n % 30 == 15) DeviceInput.KeyReleased(Key.RightArrow);
            if (_n % 20 == 0) VirtualInput.Press("NormalJump");
            if (_n % 20 == 1) VirtualInput.Release("NormalJump");
        }
    }

    private sealed class InputReader : Component
    {
        public float sum;
        protected internal override void OnFrame()
        {
            if (VirtualInput.GetButtonDown("NormalJump")) sum += 1f;
            if (VirtualInput.GetButton("Jump")) sum += 1f;
            sum += VirtualInput.GetAxis("Horizontal");
            foreach (var t in DeviceInput.touches) sum += t.deltaPosition.X;
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        var root = new GameObject("Root");
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("O" + i);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<Spinner>().speed = 1f + (i % 7);
            go.AddComponent<Stepper>().phase = (i % 10) * 0.1f;
            // Every tenth object gets a Ticker: 200 of them with two routines each make the 400
            // routines.
            if (i % 10 == 0) go.AddComponent<Ticker>();
        }
        VirtualInput.RegisterButton("NormalJump");
        host.input.AddSource(new Fingers());
        root.AddComponent<InputReader>();

        int warm = WarmUp.UntilStable(() => host.Step(1));
        // Read after the warm-up and before the measurement; read any earlier, the warm-up's calls
        // would be divided by Frames too.
        long frameCalls0 = _frameCalls, stepCalls0 = _stepCalls, resumes0 = _routineResumes;
        var (times, allocated) = Measured.Frames(Frames, () => host.Step(1));
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        // Of 3,600 sorted times this picks index 3563, which leaves 36 frames at least as slow.
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        // An average over the run, so a single burst of 36,000 B shows as 10 B.
        report.Figure("bytes-per-frame", (double)allocated / Frames, "B", "0.##");
        report.Figure("warm-up-frames", warm, "frames", "0");
        // Sanity figures: the work really ran.
        report.Figure("frame-calls-per-frame", (double)(_frameCalls - frameCalls0) / Frames, "calls", "0.#");
        report.Figure("step-calls-per-frame", (double)(_stepCalls - stepCalls0) / Frames, "calls", "0.#");
        // EveryFrame and Timed share one counter, so this is the sum of both loops over all
        // Tickers.
        report.Figure("routine-loops-per-frame", (double)(_routineResumes - resumes0) / Frames, "loops", "0.##");
    }
}
