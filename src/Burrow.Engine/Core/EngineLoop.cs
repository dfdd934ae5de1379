using System.Diagnostics;

namespace Burrow.Engine;

public sealed class EngineOptions
{
    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public int maxPhysicsStepsPerFrame = 8;
    /// <summary>The clock behind <see cref="Time.realtimeSinceStartup"/>; null: the sum of unscaled frame times (deterministic).</summary>
    public Func<float>? realClock;
}

/// <summary>
/// The frame, shared by the headless and the desktop host. One loop is current at a time.
/// <list type="number">
/// <item>Input poll.</item>
/// <item>First-frame calls due from before this frame, then the physics steps due: while <c>fixedTime + fixedDeltaTime &lt;= time</c>,
/// every <c>OnPhysicsStep</c>, the world step with its callbacks, routines waiting for the step.</item>
/// <item>First-frame calls of components that have not had theirs.</item>
/// <item><c>OnFrame</c> of all; routines waiting for the next frame, a delay or a condition.</item>
/// <item>Animators.</item>
/// <item><c>OnLateFrame</c> of all.</item>
/// <item>Audio update, render, end-of-frame routines.</item>
/// <item>Deferred destroys; a requested scene switch.</item>
/// </list>
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private static EngineLoop? _process;

    /// <summary>The loop of this process (tests make one per test, one at a time).</summary>
    public static EngineLoop? Current => _process;

    public static EngineLoop RequireCurrent() =>
        Current ?? throw new InvalidOperationException("no engine loop is running: create an EngineLoop (or a host) first");

    private readonly EngineOptions _options;
    private readonly List<IEngineSystem> _systems = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<EngineObject> _destroyBatch = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _time, _fixedTime, _unscaledTime;
    private bool _disposed;

    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    public EngineLoop(EngineOptions? options = null)
    {
        if (_process is not null && !_process._disposed)
            throw new InvalidOperationException("an engine loop is already running in this process; dispose it first");
        _options = options ?? new EngineOptions();
        Time.Reset();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler();
        Scenes = new SceneRegistry(this);
        _process = this;
    }

    internal float RealTime() => _options.realClock?.Invoke() ?? (float)_unscaledTime;

    /// <summary>Wall-clock seconds since this loop began, for hosts that pace frames.</summary>
    public double wallSeconds => _clock.Elapsed.TotalSeconds;

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    internal void QueueDestroy(EngineObject o)
    {
        switch (o)
        {
            case Component c when c.pendingDestroy: return;
            case Component c: c.pendingDestroy = true; break;
        }
        if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineLoop));
        if (!(realDelta >= 0f)) realDelta = 0f;
        Time.frameCount++;
        _unscaledTime += realDelta;
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTime = (float)_unscaledTime;
        float scaled = MathF.Min(realDelta, Time.maximumDeltaTime) * Time.timeScale;
        _time += scaled;
        float frameDelta = scaled;

        // 1. Input.
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 0, 0f);

        // 2. Physics steps due. First-frame calls due from before this frame come first and see this frame's clock.
        Time.time = (float)_time;
        Time.deltaTime = frameDelta;
        Lifecycle.RunFirstFrameCalls();
        double fdt = Time.fixedDeltaTime;
        int steps = 0;
        while (_fixedTime + fdt <= _time + 1e-9)
        {
            if (steps == _options.maxPhysicsStepsPerFrame)
            {
                // Too far behind: drop the rest rather than spiral.
                _fixedTime = _time - (_time - _fixedTime) % fdt;
                break;
            }
            _fixedTime += fdt;
            steps++;
            Time.fixedTime = (float)_fixedTime;
            Time.time = (float)_fixedTime;
            Time.deltaTime = (float)fdt;
            Time.inFixedTimeStep = true;
            Walk(Lifecycle.physicsList, Callbacks.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 1, (float)fdt);
            Time.inFixedTimeStep = false;
            Routines.ResumePhysicsStep();
            Lifecycle.RunFirstFrameCalls();
        }
        Time.fixedTime = (float)_fixedTime;
        Time.time = (float)_time;
        Time.deltaTime = frameDelta;

        // 3. First-frame calls.
        Lifecycle.RunFirstFrameCalls();

        // 4. Per-frame work, then routines.
        Walk(Lifecycle.frameList, Callbacks.Frame);
        Routines.ResumeFrame();

        // 5. Animators.
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 2, 0f);

        // 6. Late work.
        Walk(Lifecycle.lateList, Callbacks.LateFrame);

        // 7. Audio, render, end of frame.
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 3, 0f);
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 4, 0f);
        Routines.ResumeEndOfFrame();

        // 8. Deferred destroys, then a scene switch.
        RunDestroys();
        if (Scenes.hasPendingSwitch)
        {
            Scenes.RunPendingSwitch();
            RunDestroys();
        }
    }

    /// <summary>Runs the destroys queued so far now (also used before a scene switch).</summary>
    public void RunDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) Lifecycle.DestroyNow(o);
        }
        _destroyBatch.Clear();
    }

    private void Walk(CallList list, Callbacks which)
    {
        list.BeginWalk();
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.live || !c.firstFrameDone) continue;
                try
                {
                    switch (which)
                    {
                        case Callbacks.Frame: c.OnFrame(); break;
                        case Callbacks.PhysicsStep: c.OnPhysicsStep(); break;
                        case Callbacks.LateFrame: c.OnLateFrame(); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
        }
        finally { list.EndWalk(); }
    }

    private static void Guard(IEngineSystem s, int stage, float dt)
    {
        try
        {
            switch (stage)
            {
                case 0: s.InputPoll(); break;
                case 1: s.PhysicsStep(dt); break;
                case 2: s.AfterFrame(); break;
                case 3: s.AfterLateFrame(); break;
                case 4: s.Render(); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Destroys every object (destroy calls run) and releases the loop.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            ScenePrefetch.WaitForAll();
            foreach (var s in Scenes.loaded.ToArray())
                foreach (var r in s.roots.ToArray()) Lifecycle.DestroyNow(r);
            foreach (var sys in _systems)
                if (sys is IDisposable d) d.Dispose();
        }
        finally
        {
            _disposed = true;
            if (ReferenceEquals(_process, this)) _process = null;
        }
    }
}
