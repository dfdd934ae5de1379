using System.Collections;

namespace Burrow.Engine;

/// <summary>What a timed routine may yield besides <c>null</c> (next frame) and another routine (wait for it).</summary>
public abstract class WaitInstruction
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    PhysicsStep,
    EndOfFrame,
    Until,
    While,
    Routine,
}

/// <summary>Waits for routines. Instances are immutable, so a routine may keep one and yield it again.</summary>
public static class Wait
{
    public static WaitInstruction Seconds(float seconds) => Cached(seconds, realTime: false);
    /// <summary>Unscaled: runs on while the time scale is 0.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Cached(seconds, realTime: true);

    // Routines wait the same few durations over and over (a step, a poll, a delay from the scene data): one instance
    // per duration, made on first use, keeps a yield from allocating. Durations past the cap are made each time.
    private const int CacheCap = 1024;
    private static readonly Dictionary<int, WaitInstruction> ScaledCache = [], RealCache = [];

    private static WaitInstruction Cached(float seconds, bool realTime)
    {
        var cache = realTime ? RealCache : ScaledCache;
        int key = BitConverter.SingleToInt32Bits(seconds);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var w)) return w;
            w = new WaitSeconds(seconds, realTime);
            if (cache.Count < CacheCap) cache[key] = w;
            return w;
        }
    }
    public static readonly WaitInstruction PhysicsStep = new Simple(WaitKind.PhysicsStep);
    public static readonly WaitInstruction EndOfFrame = new Simple(WaitKind.EndOfFrame);
    public static WaitInstruction Until(Func<bool> condition) => new Condition(condition, WaitKind.Until);
    public static WaitInstruction While(Func<bool> condition) => new Condition(condition, WaitKind.While);

    internal sealed class WaitSeconds(float seconds, bool realTime) : WaitInstruction
    {
        public readonly float seconds = seconds;
        internal override WaitKind Kind { get; } = realTime ? WaitKind.RealSeconds : WaitKind.Seconds;
    }

    internal sealed class Simple(WaitKind kind) : WaitInstruction
    {
        internal override WaitKind Kind { get; } = kind;
    }

    internal sealed class Condition(Func<bool> test, WaitKind kind) : WaitInstruction
    {
        public readonly Func<bool> test = test;
        internal override WaitKind Kind { get; } = kind;
    }
}

/// <summary>
/// A wait whose length is given at each yield (<c>yield return timer.For(seconds)</c>): for lengths that differ from
/// one yield to the next (drawn at random, computed), where <see cref="Wait.Seconds"/> would make a wait for each new
/// length. A routine keeps one; the length is read when it is yielded, so one timer serves any number of yields.
/// </summary>
public sealed class WaitTimer(bool realTime = false) : WaitInstruction
{
    internal float seconds;
    internal override WaitKind Kind { get; } = realTime ? WaitKind.RealSeconds : WaitKind.Seconds;

    public WaitTimer For(float seconds)
    {
        this.seconds = seconds;
        return this;
    }
}

/// <summary>A routine body the scheduler hands out and takes back when the run lets go of it.</summary>
internal interface IPooledBody
{
    void Release();
}

/// <summary>The body of <see cref="Component.StartDelayed"/>: one wait, then the call. Kept by the scheduler for reuse.</summary>
internal sealed class DelayedCall(Stack<DelayedCall> pool) : IEnumerator, IPooledBody
{
    private readonly WaitTimer _wait = new();
    private Action? _action;
    private int _step;

    internal DelayedCall Set(float seconds, Action action)
    {
        _wait.For(seconds);
        _action = action;
        _step = 0;
        return this;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            return true;
        }
        if (_step != 1) return false;
        _step = 2;
        _action!();
        return false;
    }

    public void Reset() => _step = 0;

    public void Release()
    {
        _action = null;
        _step = 2;
        pool.Push(this);
    }
}

/// <summary>
/// What a step of <see cref="Component.StartSteps"/> returns besides a wait: go on to the next step now, or end.
/// </summary>
public static class RoutineStep
{
    /// <summary>The next step runs at once, without a wait.</summary>
    public static readonly object Next = new();
    /// <summary>The routine ends.</summary>
    public static readonly object End = new();
}

/// <summary>The body of <see cref="Component.StartSteps"/>: its step function, called with 0, 1, 2... between waits.</summary>
internal sealed class StepCall(Stack<StepCall> pool) : IEnumerator, IPooledBody
{
    private Func<int, object?>? _step;
    private int _index;
    private object? _current;

    internal StepCall Set(Func<int, object?> step)
    {
        _step = step;
        _index = 0;
        _current = null;
        return this;
    }

    public object? Current => _current;

    public bool MoveNext()
    {
        while (_step is not null)
        {
            var y = _step(_index++);
            if (ReferenceEquals(y, RoutineStep.Next)) continue;
            if (ReferenceEquals(y, RoutineStep.End)) break;
            _current = y;
            return true;
        }
        _current = null;
        return false;
    }

    public void Reset() => _index = 0;

    public void Release()
    {
        _step = null;
        _current = null;
        pool.Push(this);
    }
}

/// <summary>
/// The handle of a started routine. Runs are reused once finished, so a handle names one run: after it ends, the
/// handle reads as not running and its <see cref="Stop"/> does nothing, even when a later routine runs in its place.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRun? _run;
    private readonly int _generation;

    internal Routine(RoutineRun run)
    {
        _run = run;
        _generation = run.generation;
    }

    internal RoutineRun? run => _run is not null && _run.generation == _generation ? _run : null;

    public bool isRunning => run is { running: true };

    public void Stop()
    {
        var r = run;
        if (r is not null) r.running = false;
    }

    public bool Equals(Routine other) => ReferenceEquals(_run, other._run) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(_run, _generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>One run of a routine: what it runs and waits for. Reused by the scheduler once the run has ended.</summary>
internal sealed class RoutineRun
{
    // The routine running now is the top; the routines it waits inside (yielded enumerators) are below it. Most never
    // nest, so the list is made only for the first nested one (and kept with the run for its next use).
    internal IEnumerator? top;
    private List<IEnumerator>? _below;
    internal Component owner = null!;
    internal WaitKind wait;
    internal double resumeAt;
    internal int waitFrame;
    internal long waitTick;
    internal Func<bool>? condition;
    internal Routine awaited;
    internal bool running;
    internal bool resuming;
    /// <summary>Counts the uses of this run: a handle of an earlier use no longer matches.</summary>
    internal int generation;

    internal void Begin(Component owner)
    {
        this.owner = owner;
        running = true;
        wait = WaitKind.NextFrame;
        resumeAt = 0;
        waitFrame = 0;
        waitTick = 0;
    }

    /// <summary>Forgets everything of the ended use (so nothing it held stays reachable) and retires its handles.</summary>
    internal void Recycle()
    {
        generation++;
        (top as IPooledBody)?.Release();
        top = null;
        if (_below is not null)
        {
            foreach (var e in _below) (e as IPooledBody)?.Release();
            _below.Clear();
        }
        owner = null!;
        condition = null;
        awaited = default;
        running = false;
        resuming = false;
    }

    internal void Push(IEnumerator e)
    {
        if (top is not null) (_below ??= []).Add(top);
        top = e;
    }

    /// <summary>Drops the top; the one below (if any) runs again.</summary>
    internal void Pop()
    {
        (top as IPooledBody)?.Release();
        if (_below is { Count: > 0 })
        {
            top = _below[^1];
            _below.RemoveAt(_below.Count - 1);
        }
        else top = null;
    }
}

/// <summary>Resumes timed routines at the frame's moments: after the physics step, after per-frame work, at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineRun> _routines = [];
    // Ended runs, ready for the next start: routines start and end all through play.
    private readonly Stack<RoutineRun> _free = new();
    private readonly Stack<DelayedCall> _freeCalls = new();
    private readonly Stack<StepCall> _freeSteps = new();

    public RoutineScheduler()
    {
        // Ready with the loop: a scene's first routines in play take these rather than making their own, and the
        // step markers are made now rather than at the first step that returns one.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(RoutineStep).TypeHandle);
        for (int i = 0; i < 32; i++) _free.Push(new RoutineRun());
        for (int i = 0; i < 8; i++)
        {
            _freeCalls.Push(new DelayedCall(_freeCalls));
            _freeSteps.Push(new StepCall(_freeSteps));
        }
    }
    private long _tick;
    private bool _anyStopped;

    internal int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error("Routine '" + body.GetType().Name + "' couldn't be started because the object '" + owner.name + "' is inactive.", owner);
            return default;
        }
        var r = _free.Count > 0 ? _free.Pop() : new RoutineRun();
        r.Begin(owner);
        var handle = new Routine(r);
        r.Push(body);
        _routines.Add(r);
        Advance(r);
        return handle;
    }

    internal Routine StartDelayed(Component owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error("A delayed call couldn't be started because the object '" + owner.name + "' is inactive.", owner);
            return default;
        }
        var call = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall(_freeCalls);
        return Start(owner, call.Set(seconds, action));
    }

    internal Routine StartSteps(Component owner, Func<int, object?> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error("A stepped routine couldn't be started because the object '" + owner.name + "' is inactive.", owner);
            return default;
        }
        var call = _freeSteps.Count > 0 ? _freeSteps.Pop() : new StepCall(_freeSteps);
        return Start(owner, call.Set(step));
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.owner, owner)) r.running = false;
        _anyStopped = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.owner.gameObject, go)) r.running = false;
        _anyStopped = true;
    }

    /// <summary>After each physics step.</summary>
    internal void ResumePhysicsStep() => Pass(WaitKind.PhysicsStep);

    /// <summary>After the frame's per-frame calls: next-frame, timed, condition and routine waits.</summary>
    internal void ResumeFrame() => Pass(WaitKind.NextFrame);

    internal void ResumeEndOfFrame() => Pass(WaitKind.EndOfFrame);

    private void Pass(WaitKind stage)
    {
        long tick = ++_tick;
        int frame = Time.frameCount;
        int n = _routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.running || r.resuming || r.waitTick >= tick) continue;
            if (!Due(r, stage, frame)) continue;
            Advance(r);
        }
        if (_anyStopped || n != _routines.Count)
        {
            _anyStopped = false;
            RemoveEnded();
        }
    }

    /// <summary>Drops the runs that ended (keeping the order of the rest) and keeps them for reuse.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.running) _routines[kept++] = r;
            else if (!r.resuming)
            {
                r.Recycle();
                _free.Push(r);
            }
            // A run that ended while it is still being advanced (further up this call) is recycled by a later pass.
            else
            {
                _routines[kept++] = r;
                _anyStopped = true;
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private static bool Due(RoutineRun r, WaitKind stage, int frame)
    {
        switch (stage)
        {
            case WaitKind.PhysicsStep:
                return r.wait == WaitKind.PhysicsStep;
            case WaitKind.EndOfFrame:
                return r.wait == WaitKind.EndOfFrame;
        }
        if (r.waitFrame >= frame) return false;
        switch (r.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return Time.time >= r.resumeAt;
            case WaitKind.RealSeconds: return Time.unscaledTime >= r.resumeAt;
            case WaitKind.Until: return SafeTest(r);
            case WaitKind.While: return !SafeTest(r);
            case WaitKind.Routine: return !r.awaited.isRunning;
            default: return false;
        }
    }

    private static bool SafeTest(RoutineRun r)
    {
        try { return r.condition!(); }
        catch (Exception ex)
        {
            Log.Exception(ex, r.owner);
            r.running = false;
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(RoutineRun r)
    {
        r.resuming = true;
        try
        {
            while (r.running && r.top is not null)
            {
                var top = r.top;
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, r.owner);
                    more = false;
                }
                if (!r.running) break;
                if (!more)
                {
                    // A finished (or failed) nested routine hands control back to its parent at once.
                    r.Pop();
                    continue;
                }
                if (SetWait(r, top.Current)) return;
            }
            r.running = false;
            _anyStopped = true;
        }
        finally { r.resuming = false; }
    }

    /// <summary>True when the routine now waits; false to keep going (a nested routine was pushed).</summary>
    private bool SetWait(RoutineRun r, object? y)
    {
        r.waitTick = _tick;
        r.waitFrame = Time.frameCount;
        r.condition = null;
        r.awaited = default;
        switch (y)
        {
            case null:
                r.wait = WaitKind.NextFrame;
                return true;
            case WaitInstruction w:
                r.wait = w.Kind;
                if (w is Wait.WaitSeconds s) r.resumeAt = (w.Kind == WaitKind.Seconds ? Time.time : Time.unscaledTime) + s.seconds;
                else if (w is WaitTimer t) r.resumeAt = (w.Kind == WaitKind.Seconds ? Time.time : Time.unscaledTime) + t.seconds;
                else if (w is Wait.Condition c) r.condition = c.test;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            case Routine other:
                r.wait = WaitKind.Routine;
                r.awaited = other;
                return true;
            default:
                // Anything else waits one frame.
                r.wait = WaitKind.NextFrame;
                return true;
        }
    }
}
