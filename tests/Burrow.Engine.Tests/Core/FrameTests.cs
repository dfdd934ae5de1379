/*
 * Checks the frame loop: the order of its stages, the clocks that components read, the raising of
 * events, log listeners, and the maths and random helpers. A test adds components or an engine
 * system, advances the GameHost with Step, then reads what they recorded. Frames last 1/60 s
 * unless a test sets frameTime. Time, Log and the events are static, while the host is made with
 * the test instance, before the test's game objects, and disposed after it.
 */
namespace Burrow.Engine.Tests.Core;

public sealed class FrameTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Order : Component
    {
        public readonly List<string> seen = [];
        /// <summary>
        /// Starts true and is only ever cleared, so one bad frame among the 200 is enough to fail
        /// the test.
        /// </summary>
        public bool invariantHeld = true;
        protected override void OnPhysicsStep() => seen.Add("step");
        protected override void OnFrame()
        {
            seen.Add("frame");
            // Game time may run ahead of physics time by less than one step: with 0.02 s steps and
            // time 0.05, two steps have run and fixedTime is 0.04.
            if (!(Time.fixedTime <= Time.time && Time.time < Time.fixedTime + Time.fixedDeltaTime)) invariantHeld = false;
        }
        protected override void OnLateFrame() => seen.Add("late");
    }

    private sealed class Stages : IEngineSystem
    {
        public readonly List<string> seen;
        /// <summary>
        /// Takes the component's own list instead of a new one, so engine stages and component
        /// calls land in a single sequence whose order can be compared.
        /// </summary>
        public Stages(List<string> s) => seen = s;
        public void InputPoll() => seen.Add("input");
        public void PhysicsStep(float dt) => seen.Add("world");
        public void AfterFrame() => seen.Add("animate");
        public void AfterLateFrame() => seen.Add("audio");
        public void Render() => seen.Add("render");
    }

    [Fact]
    public void StagesRunInOrderAndPerFrameCallsSeeTheFixedTimeInvariant()
    {
        var o = new GameObject("O").AddComponent<Order>();
        _host.loop.AddSystem(new Stages(o.seen));
        _host.frameTime = 0.05f; // 2.5 physics steps a frame
        _host.Step(1);
        Assert.Equal(["input", "step", "world", "step", "world", "frame", "animate", "late", "audio", "render"], o.seen);
        // The half step left over from the first frame carries on, so frames alternate between two
        // and three steps: 200 frames of 0.05 s make 10 s, or 500 steps of 0.02 s.
        _host.Step(199);
        Assert.True(o.invariantHeld);
        Assert.Equal(10f, Time.time, 3);
        Assert.Equal(500, o.seen.Count(s => s == "step"));
    }

    private sealed class FirstFrameClock : Component
    {
        /// <summary>
        /// Starts at -1, a time the clock does not show, so a call that did not come cannot pass
        /// for one at time 0.
        /// </summary>
        public float seen = -1f;
        public int frame;
        protected override void OnFirstFrame()
        {
            seen = Time.time;
            frame = Time.frameCount;
        }
    }

    [Fact]
    public void FirstFrameCallsSeeTheClockOfTheirOwnFrame()
    {
        _host.Step(5);
        var c = new GameObject("C").AddComponent<FirstFrameClock>();
        _host.Step();
        // Five frames have passed before the component exists, so its first-frame call falls in
        // frame 6 and must read 6/60 = 0.1 s, not the 5/60 of the frame before.
        Assert.Equal(6, c.frame);
        Assert.Equal(6f / 60f, c.seen, 5);
    }

    [Fact]
    public void TimeScaleScalesGameTimeButNotUnscaledTime_AndLongFramesAreCapped()
    {
        Time.timeScale = 0.5f;
        _host.Step(60);
        // 60 frames of 1/60 s are one real second, which the scale of 0.5 halves for game time
        // alone.
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(60, Time.frameCount);
        Time.timeScale = 1f;
        _host.frameTime = 2f;
        _host.Step(1);
        // The 2 s frame moves game time on by no more than maximumDeltaTime, added to the 0.5 s
        // already there, while unscaledDeltaTime still reports the full 2 s.
        Assert.Equal(0.5f + Time.maximumDeltaTime, Time.time, 3);
        Assert.Equal(2f, Time.unscaledDeltaTime, 3);
    }

    private sealed class Sub : Component { public int n; public void Handle(object? s, EventArgs e) => n++; }

    /// <summary>
    /// Starts with an empty handler, so the field is not null even with no subscribers. It is
    /// passed by ref, which lets Raise store a shorter handler list back.
    /// </summary>
    private static event EventHandler? StaticEvent = delegate { };

    [Fact]
    public void StaticEventsDropHandlersOfDestroyedComponents()
    {
        var a = new GameObject("A").AddComponent<Sub>();
        var b = new GameObject("B").AddComponent<Sub>();
        StaticEvent += a.Handle;
        StaticEvent += b.Handle;
        StaticEvent += (_, _) => throw new InvalidOperationException("bad handler");
        EngineObject.DestroyImmediate(a.gameObject);
        // Raised twice to show that the throwing handler stays subscribed and is logged both
        // times, and that b is called both times, while a, destroyed before the first raise, gets
        // no call.
        Events.Raise(ref StaticEvent, this);
        Events.Raise(ref StaticEvent, this);
        Assert.Equal(0, a.n);
        Assert.Equal(2, b.n);
        Assert.Equal(2, _host.log.Count("bad handler", LogKind.Exception));
        Assert.DoesNotContain(StaticEvent!.GetInvocationList(), d => ReferenceEquals(d.Target, a));
    }

    private static event EventHandler? CountedEvent = delegate { };
    private static event Action? CountedAction = delegate { };

    [Fact]
    public void ARaiseAllocatesNothing_AndStillDropsTheHandlersOfDestroyedComponents()
    {
        var subs = new Sub[3];
        for (int i = 0; i < subs.Length; i++)
        {
            subs[i] = new GameObject("S" + i).AddComponent<Sub>();
            CountedEvent += subs[i].Handle;
        }
        // Created once outside the measured loop, as a new delegate there would count as an
        // allocation.
        Action onAction = () => subs[0].n += 10;
        CountedAction += onAction;
        // One raise of both events before measuring keeps first-use costs out of the count. It
        // also adds one to the totals below.
        Events.Raise(ref CountedEvent, this);
        Events.Raise(ref CountedAction);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Events.Raise(ref CountedEvent, this);
            Events.Raise(ref CountedAction);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The event adds 1 on 101 raises and the action adds 10 on 101 raises, giving 101 + 1010 =
        // 1111.
        Assert.Equal(1 + 100 + 10 * 101, subs[0].n);

        EngineObject.DestroyImmediate(subs[1].gameObject);
        Events.Raise(ref CountedEvent, this);
        // The destroyed component stays at the 101 raises it saw alive, while its live neighbour
        // reaches 102.
        Assert.Equal(101, subs[1].n);
        Assert.Equal(102, subs[2].n);
        Assert.DoesNotContain(CountedEvent!.GetInvocationList(), d => ReferenceEquals(d.Target, subs[1]));
        Assert.Equal(3, CountedEvent.GetInvocationList().Length); // the empty handler and the two live ones
    }

    [Fact]
    public void LogListenersGetMessageStackAndKind_AndTheirFailuresAreSwallowed()
    {
        var got = new List<(string, LogKind)>();
        Action<string, string, LogKind> ok = (m, _, k) => got.Add((m, k));
        Action<string, string, LogKind> bad = (_, _, _) => throw new InvalidOperationException();
        // The throwing listener goes first, so the second one gets its messages only if the
        // failure is contained.
        Log.messageReceived += bad;
        Log.messageReceived += ok;
        try
        {
            Log.Warning("<color=red>careful</color>");
            Log.Error("broken");
        }
        finally
        {
            // The event is static, so listeners left behind would go on receiving messages from
            // later tests.
            Log.messageReceived -= bad;
            Log.messageReceived -= ok;
        }
        // Listeners get the text with its markup still in place; StripMarkup is a separate step.
        Assert.Equal([("<color=red>careful</color>", LogKind.Warning), ("broken", LogKind.Error)], got);
        Assert.Equal("careful", Log.StripMarkup("<color=red>careful</color>"));
    }

    [Fact]
    public void MathHelpers()
    {
        // A vector as short as 1e-8 counts as having no direction and gives zero, not a unit
        // vector or NaN.
        Assert.Equal(Vector2.Zero, MathUtil.SafeNormalize(new Vector2(1e-8f, 0)));
        Assert.Equal(Vector2.UnitY, MathUtil.SafeNormalize(new Vector2(0, 3)));
        Assert.Equal(0f, MathUtil.Angle(Vector2.Zero, Vector2.UnitX));
        // Nearly opposite vectors put the cosine at the edge of its range, where rounding past -1
        // would turn an arc cosine into NaN.
        Assert.Equal(180f, MathUtil.Angle(new Vector2(1, 0), new Vector2(-1, 1e-9f)), 2);
        // Turning from up to right is clockwise, which counts as negative.
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector2.UnitY, Vector2.UnitX), 3);
        GameRandom.Seed(7);
        // ToList draws the numbers now. A lazy sequence would be drawn during the comparison,
        // after the second seeding.
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToList();
        GameRandom.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToList());
    }
}
