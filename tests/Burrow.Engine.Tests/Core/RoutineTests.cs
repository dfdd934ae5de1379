/*
 * Checks routines, which are iterator bodies that a component starts and the frame loop resumes,
 * along with repeating timers and delayed calls. Starting runs the body at once up to its first
 * yield, and the yielded value decides when it goes on. A test starts bodies on an Owner, steps
 * the host at 60 frames a second and checks counters or frame numbers. The returned Routine is a
 * value handle whose underlying run is reused after it ends, so several tests check that old
 * handles stay harmless and that reuse allocates nothing.
 */
using System.Collections;

namespace Burrow.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Belongs to the test instance, so it starts empty for each test. It is separate from the
    /// host's own log.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
        public int physicsSteps;
        protected override void OnPhysicsStep() => physicsSteps++;
    }

    private Owner MakeOwner() => new GameObject("Owner").AddComponent<Owner>();

    /// <summary>
    /// Passes through four kinds of wait in turn and notes the frame on which each one ends.
    /// </summary>
    private IEnumerator Steps()
    {
        _log.Add("start@" + Time.frameCount);
        yield return null;
        _log.Add("next@" + Time.frameCount);
        yield return Wait.EndOfFrame;
        _log.Add("eof@" + Time.frameCount);
        yield return Wait.Seconds(0.5f);
        _log.Add("0.5s@" + Time.frameCount);
        yield return Wait.PhysicsStep;
        _log.Add("step@" + Time.inFixedTimeStep);
    }

    [Fact]
    public void StartsSynchronouslyAndResumesAtEachKindOfWait()
    {
        var o = MakeOwner();
        _host.Step(1); // frame 1
        o.StartRoutine(Steps());
        Assert.Equal(["start@1"], _log);
        _host.Step(1);
        // The null wait ends in the next frame, and the end-of-frame wait later in that same
        // frame.
        Assert.Equal(["start@1", "next@2", "eof@2"], _log);
        // 0.5 s from frame 2 (t = 2/60) is reached at frame 32.
        _host.Step(29);
        // This is frame 31, one short of the target, so nothing has been added yet.
        Assert.Equal(3, _log.Count);
        _host.Step(1);
        Assert.Equal("0.5s@32", _log[3]);
        // A physics step is 0.02 s and two frames last 0.033 s, so at least one step falls within
        // them whatever time was left over.
        _host.Step(2);
        // The body resumes after the step has finished, so inFixedTimeStep already reads false.
        Assert.Equal("step@False", _log[4]);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZero_RealWaitsDoNot_AndPhysicsStops()
    {
        var o = MakeOwner();
        bool scaled = false, real = false;
        o.StartRoutine(Flag(Wait.Seconds(0.1f), () => scaled = true));
        o.StartRoutine(Flag(Wait.RealSeconds(0.1f), () => real = true));
        // Set after both routines have begun waiting, so the freeze must also hold for waits under
        // way.
        Time.timeScale = 0f;
        int steps = o.physicsSteps;
        // 30 frames are 0.5 s of real time, well past the 0.1 s wait, while game time stands
        // still.
        _host.Step(30);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(steps, o.physicsSteps);
        Time.timeScale = 1f;
        // Ten frames are about 0.17 s of game time, enough for the whole 0.1 s wait and for
        // several physics steps.
        _host.Step(10);
        Assert.True(scaled);
        Assert.True(o.physicsSteps > steps);
    }

    private static IEnumerator Flag(object wait, Action set)
    {
        yield return wait;
        set();
    }

    [Fact]
    public void ConditionsAndNestedRoutines_AChildsExceptionNeverHangsTheParent()
    {
        var o = MakeOwner();
        bool go = false, done = false;
        o.StartRoutine(Parent(() => go, () => done = true));
        _host.Step(3);
        Assert.False(done);
        go = true;
        _host.Step(3);
        Assert.True(done);
        Assert.True(_host.log.Contains("child failed", LogKind.Exception));
    }

    private static IEnumerator Parent(Func<bool> until, Action finished)
    {
        // Holds the routine until the condition turns true; the three steps with go still false
        // must not get past it.
        yield return Wait.Until(until);
        // Yielding another body runs it as a child and waits for it. The child's exception is
        // logged and counts as its end, so the parent goes on to finished.
        yield return FailingChild();
        finished();
    }

    private static IEnumerator FailingChild()
    {
        // Waits one frame first, so the exception comes from a later resume, not from inside the
        // call that starts the child.
        yield return null;
        throw new InvalidOperationException("child failed");
    }

    [Fact]
    public void StopByHandle_StopAll_AndEndWithTheObjectButNotTheComponent()
    {
        var o = MakeOwner();
        int a = 0, b = 0, c = 0;
        var ra = o.StartRoutine(Count(() => a++));
        o.StartRoutine(Count(() => b++));
        _host.Step(2);
        ra.Stop();
        o.enabled = false; // a disabled component keeps its routines
        _host.Step(2);
        // a stopped after two frames, while b also ran through the two frames with the component
        // disabled and reached 4.
        Assert.Equal(2, a);
        Assert.Equal(4, b);
        // Switching the object off ends its routines, unlike switching off the component.
        o.gameObject.SetActive(false);
        _host.Step(2);
        Assert.Equal(4, b);

        o.gameObject.SetActive(true);
        var rc = o.StartRoutine(Count(() => c++));
        o.StopAllRoutines();
        _host.Step(2);
        Assert.False(rc.isRunning);
        // Count yields before its first tick, so a routine stopped right after its start has
        // counted nothing.
        Assert.Equal(0, c);

        o.gameObject.SetActive(false);
        // An inactive object cannot start a routine: the caller gets a handle that is not running,
        // and an error is logged, but no exception is thrown.
        var refused = o.StartRoutine(Count(() => c++));
        Assert.False(refused.isRunning);
        Assert.True(_host.log.Contains("couldn't be started", LogKind.Error));
    }

    /// <summary>
    /// Runs until stopped and ticks once per frame, from the frame after its start.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    [Fact]
    public void RepeatingTimerFiresEveryInterval()
    {
        var o = MakeOwner();
        int n = 0;
        o.StartRepeating(0.25f, () => n++);
        _host.StepSeconds(1.01f);
        // Calls fall at 0.25, 0.5, 0.75 and 1 s. A call at the start would make five, and the
        // extra 0.01 s keeps the last one clear of rounding.
        Assert.Equal(4, n);
    }

    [Fact]
    public void AHandleOfAnEndedRunNeitherReadsAsRunningNorStopsTheRoutineThatReusedIt()
    {
        var o = MakeOwner();
        int a = 0, b = 0;
        var first = o.StartRoutine(Once(() => a++));
        // A handle is a value, so this is a second handle to the same run and must go stale along
        // with the first.
        var copy = first;
        _host.Step(2); // ends, and its run goes back to the scheduler
        Assert.False(first.isRunning);
        // The next start takes the same run: the old handle must not reach it.
        var second = o.StartRoutine(Count(() => b++));
        Assert.True(second.isRunning);
        Assert.False(first.isRunning);
        Assert.NotEqual(first, second);
        // Both stops use old handles, one directly and one through the owner. The three ticks
        // counted next show that the new routine was not touched.
        first.Stop();
        o.StopRoutine(copy);
        _host.Step(3);
        Assert.True(second.isRunning);
        Assert.Equal(3, b);
        Assert.Equal(1, a);

        // A routine waiting on an ended one goes on, though that run now serves another routine.
        bool waited = false;
        var quick = o.StartRoutine(Once(() => { }));
        o.StartRoutine(AfterRoutine(quick, () => waited = true));
        second.Stop();
        _host.Step(2);
        o.StartRoutine(Count(() => { }));
        _host.Step(2);
        Assert.True(waited);
        Assert.Equal(default, default(Routine));
        // A default handle belongs to no run, so it must read as stopped without throwing.
        Assert.False(default(Routine).isRunning);
    }

    private static IEnumerator Once(Action act)
    {
        yield return null;
        act();
    }

    private static IEnumerator AfterRoutine(Routine r, Action act)
    {
        yield return r;
        act();
    }

    [Fact]
    public void StartingAndEndingRoutinesInSteadyPlayAllocatesOnlyTheirBodies()
    {
        var o = MakeOwner();
        var body = new Reusable();
        // Four rounds let the scheduler build up what it reuses before the count is taken.
        for (int i = 0; i < 4; i++)
        {
            body.Restart();
            o.StartRoutine(body);
            _host.Step(3);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The body must be rewound before each start, or it would end at once without waiting
            // a frame.
            body.Restart();
            var r = o.StartRoutine(body);
            _host.Step(3);
            Assert.False(r.isRunning);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A hand-written body that can run again: one frame, then done.</summary>
    private sealed class Reusable : IEnumerator
    {
        private int _step;
        public object? Current => null;
        public void Restart() => _step = 0;
        /// <summary>
        /// True on the first call and false after that: the start leaves it waiting, and the next
        /// frame ends it.
        /// </summary>
        public bool MoveNext() => _step++ == 0;
        public void Reset() => _step = 0;
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsWait_EndsWithTheObject_AndAllocatesNothingOnceWarm()
    {
        var o = MakeOwner();
        int calls = 0;
        // Held in a variable so the measured loop passes the same delegate and creates none
        // itself.
        Action call = () => calls++;
        _host.Step(1);
        var r = o.StartDelayed(0.5f, call);
        Assert.True(r.isRunning);
        _host.Step(29);
        Assert.Equal(0, calls);
        _host.Step(1); // 0.5 s after frame 1 is frame 31, as a routine waiting Wait.Seconds(0.5f) resumes
        Assert.Equal(1, calls);
        _host.Step(60);
        Assert.Equal(1, calls);
        Assert.False(r.isRunning);

        // Cancelled through its handle straight away. The next one is cancelled by switching the
        // object off, so the 20 frames, over three times the delay, add no call.
        o.StartDelayed(0.1f, call).Stop();
        o.StartDelayed(0.1f, call);
        o.gameObject.SetActive(false);
        _host.Step(20);
        Assert.Equal(1, calls);
        o.gameObject.SetActive(true);

        // A timer's length is read at each yield: it resumes on the frames fixed waits of those lengths do.
        var timed = new List<int>();
        var fixedWaits = new List<int>();
        o.StartRoutine(Timed(new WaitTimer(), [0.1f, 0.25f], () => timed.Add(Time.frameCount)));
        o.StartRoutine(Fixed(() => fixedWaits.Add(Time.frameCount)));
        _host.Step(40);
        Assert.Equal(2, timed.Count);
        // Both lists hold frame numbers, so the shared timer must resume on exactly the frames
        // that separate fixed waits do.
        Assert.Equal(fixedWaits, timed);

        for (int i = 0; i < 3; i++)
        {
            o.StartDelayed(0.05f, call);
            // The delay of 0.05 s takes three frames, so five steps see the call through before
            // the next one starts.
            _host.Step(5);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            o.StartDelayed(0.05f, call);
            _host.Step(5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call from the start of the test, three from warming up and 20 while measuring; the
        // two cancelled ones add nothing.
        Assert.Equal(24, calls);
    }

    private static IEnumerator Fixed(Action after)
    {
        yield return Wait.Seconds(0.1f);
        after();
        yield return Wait.Seconds(0.25f);
        after();
    }

    private static IEnumerator Timed(WaitTimer timer, float[] lengths, Action after)
    {
        foreach (var l in lengths)
        {
            // Gives the same timer object a new length for each wait. That works because the
            // length is read at the yield, when the previous wait is over.
            yield return timer.For(l);
            after();
        }
    }
}
