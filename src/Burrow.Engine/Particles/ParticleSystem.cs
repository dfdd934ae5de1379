namespace Burrow.Engine;

/// <summary>
/// Emits and moves particles from a fixed pool (no allocation while playing). Simulated once a frame after the late
/// work, on scaled time unless <see cref="ParticleMainModule.useUnscaledTime"/>. Playing goes through cycles of
/// <see cref="ParticleMainModule.duration"/>; a system that does not loop stops emitting at the end of its cycle and stops
/// playing when its last particle dies. Disabling the system (or its object) stops and clears it; enabling it plays it
/// again when <see cref="ParticleMainModule.playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Component, IPreparedAtLoad
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    /// <summary>Seed of this system's random numbers; 0 picks one from the game's random generator.</summary>
    public int randomSeed;

    private Particle[] _pool = [];
    private int _count;
    private readonly ReseedableRandom _rng = new();
    private bool _rngSeeded;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _delayLeft;
    private bool _cycleFresh;
    private float _emitCarry;
    private int[]? _burstDone;
    private Matrix4x4 _emitMatrix;
    private Quaternion _emitRotation;

    internal bool managerIndexed;

    private const int MaxCyclesPerStep = 4;
    private const float PrewarmStep = 1f / 30f;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a system that does not loop has no particles left.</summary>
    public bool isPlaying => _playing;
    /// <summary>Playing and still in the emitting part of its life (true while the emission module is off).</summary>
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Has live particles or plays.</summary>
    public bool IsAlive() => _playing || _count > 0;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, main.duration);
    }

    /// <summary>The live particles, in <see cref="ParticleMainModule.simulationSpace"/>; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => _pool.AsSpan(0, _count);

    /// <summary>Local to world for the particles' positions (identity for world simulation).</summary>
    public Matrix4x4 particleToWorld => main.simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    private ParticleSystemRenderer? _renderer;

    /// <summary>The drawing settings on the same object (added when missing).</summary>
    public ParticleSystemRenderer renderer
    {
        get
        {
            if (_renderer == null || !_renderer!.enabled && _renderer.autoAdded) _renderer = FindRenderer() ?? AddRenderer();
            return _renderer!;
        }
    }

    protected internal override void OnCreate()
    {
        if (FindRenderer() == null) AddRenderer();
        // The particles' room is made with the system, not at its first burst in play.
        EnsurePool();
    }

    /// <summary>
    /// A system whose object is off at its scene's load is created only when a trigger turns it on, in play: its
    /// particles' room is made with the load instead.
    /// </summary>
    public void PrepareAtLoad()
    {
        // The burst counts are made for systems already on as well: their first play in a run then allocates nothing.
        if (_burstDone is null || _burstDone.Length < emission.bursts.Count) ResetBursts();
        if (created) return;
        EnsurePool();
    }

    private ParticleSystemRenderer? FindRenderer()
    {
        ParticleSystemRenderer? auto = null;
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ParticleSystemRenderer r) continue;
            if (!r.autoAdded) return r;
            if (r.enabled) auto = r;
        }
        return auto;
    }

    private ParticleSystemRenderer AddRenderer()
    {
        ParticleSystemRenderer.addingAuto = true;
        try { return gameObject.AddComponent<ParticleSystemRenderer>(); }
        finally { ParticleSystemRenderer.addingAuto = false; }
    }

    protected internal override void OnEnable()
    {
        ParticleSystemManager.For(EngineLoop.RequireCurrent()).Add(this);
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        EngineLoop.Current?.GetSystem<ParticleSystemManager>()?.Remove(this);
    }

    // ---- control ----

    /// <summary>Starts playing (from the start of a cycle when it was stopped); with children, every system below too.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static p => p.Play(false)); }
        EnsurePool();
        if (_playing && _emitting) return;
        // Stopped, or a one-shot whose cycle ended while particles still fly: a new cycle from the start.
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _cycleFresh = true;
        ResetBursts();
        _delayLeft = main.startDelay.Sample(Rng);
        if (main.prewarm && main.loop)
        {
            _delayLeft = 0f;
            for (float t = 0f; t < main.duration; t += PrewarmStep)
                Step(MathF.Min(PrewarmStep, main.duration - t));
        }
        if (isActiveAndEnabled) EngineLoop.Current?.GetSystem<ParticleSystemManager>()?.Add(this);
    }

    /// <summary>Stops emitting; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the living particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) ForChildren(stopBehavior == ParticleStopBehavior.StopEmitting ? static p => p.Stop(false) : static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
        _playing = false;
        _emitting = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Removes every living particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Clear(false));
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        BeginEmit();
        for (int i = 0; i < count; i++) EmitOne(0f);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> at once (tools and tests).</summary>
    public void Simulate(float seconds)
    {
        EnsurePool();
        while (seconds > 0f)
        {
            float dt = MathF.Min(seconds, PrewarmStep);
            Step(dt);
            seconds -= dt;
        }
    }

    // Reused lists (a stack: a child's handler may play another tree): a burst played from a trigger allocates nothing.
    [ThreadStatic] private static Stack<List<ParticleSystem>>? _childLists;

    private void ForChildren(Action<ParticleSystem> action)
    {
        var pool = _childLists ??= new Stack<List<ParticleSystem>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<ParticleSystem>();
        try
        {
            GetComponentsInChildren(list, true);
            for (int i = 0; i < list.Count; i++)
                if (!ReferenceEquals(list[i], this)) action(list[i]);
        }
        finally
        {
            list.Clear();
            pool.Push(list);
        }
    }

    // ---- simulation ----

    // Seeded at the first draw, as before (the seed may come from the game's random source, so when it is drawn
    // matters); the generator itself is made with the system.
    private Random Rng
    {
        get
        {
            if (!_rngSeeded)
            {
                _rng.Reseed(randomSeed != 0 ? randomSeed : GameRandom.Range(1, int.MaxValue));
                _rngSeeded = true;
            }
            return _rng;
        }
    }

    private void EnsurePool()
    {
        int cap = Math.Max(0, main.maxParticles);
        if (_pool.Length == cap) return;
        var old = _pool;
        _pool = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(old, _pool, _count);
    }

    private void ResetBursts()
    {
        var bursts = emission.bursts;
        if (_burstDone is null || _burstDone.Length < bursts.Count) _burstDone = new int[Math.Max(4, bursts.Count)];
        Array.Clear(_burstDone);
    }

    internal void FrameStep()
    {
        if (!_playing && _count == 0) return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (dt <= 0f) return;
        EnsurePool();
        Step(dt);
    }

    private void Step(float dt)
    {
        Move(dt);
        if (_playing && _emitting)
        {
            float t = dt;
            if (_delayLeft > 0f)
            {
                _delayLeft -= t;
                if (_delayLeft > 0f) return;
                t = -_delayLeft;
                _delayLeft = 0f;
            }
            Advance(t);
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Advance(float dt)
    {
        float duration = main.duration > 0f ? main.duration : 0.0001f;
        BeginEmit();
        for (int cycle = 0; cycle < MaxCyclesPerStep; cycle++)
        {
            float t0 = _time;
            float t1 = MathF.Min(_time + dt, duration);
            EmitBetween(t0, t1, dt);
            dt -= t1 - t0;
            _time = t1;
            _cycleFresh = false;
            if (t1 < duration) return;
            if (!main.loop)
            {
                _emitting = false;
                return;
            }
            _time = 0f;
            _cycleFresh = true;
            ResetBursts();
            if (dt <= 0f) return;
        }
    }

    private void EmitBetween(float t0, float t1, float frameDt)
    {
        if (!emission.enabled) return;
        float span = t1 - t0;
        float rate = emission.rateOverTime * emission.rateOverTimeMultiplier;
        if (rate > 0f && span > 0f)
        {
            _emitCarry += rate * span;
            // A hair of slack, so that 10 per second over ten frames of 0.1 s is 10, not 9 and a float's worth.
            int n = (int)(_emitCarry + 1e-4f);
            _emitCarry -= n;
            // Spread over the span so a steady stream does not come out in clumps each frame.
            for (int i = 0; i < n; i++) EmitOne(span * (n - 1 - i) / n);
        }
        var bursts = emission.bursts;
        if (_burstDone!.Length < bursts.Count) { var grown = new int[bursts.Count]; Array.Copy(_burstDone, grown, _burstDone.Length); _burstDone = grown; }
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = burst.cycles <= 0 ? int.MaxValue : burst.cycles;
            while (_burstDone[b] < cycles)
            {
                float at = burst.time + _burstDone[b] * MathF.Max(0.0001f, burst.interval);
                bool inside = (_cycleFresh && _burstDone[b] == 0 ? at >= t0 : at > t0) && at <= t1;
                if (!inside) break;
                _burstDone[b]++;
                if (burst.probability < 1f && Rng.NextDouble() >= burst.probability) continue;
                int count = burst.minCount >= burst.maxCount ? burst.minCount : Rng.Next(burst.minCount, burst.maxCount + 1);
                for (int i = 0; i < count; i++) EmitOne(t1 - at);
            }
        }
    }

    private void BeginEmit()
    {
        if (main.simulationSpace == ParticleSimulationSpace.World && EngineObject.IsAlive(gameObject))
        {
            _emitMatrix = transform.localToWorldMatrix;
            _emitRotation = transform.rotation;
        }
        else
        {
            _emitMatrix = Matrix4x4.Identity;
            _emitRotation = Quaternion.Identity;
        }
    }

    private void EmitOne(float preAge)
    {
        if (_count >= _pool.Length) return;
        var rng = Rng;
        float life = main.startLifetime.Sample(rng);
        if (!(life > 0f) || preAge >= life) return;
        SampleShape(rng, out var pos, out var dir);
        ref var p = ref _pool[_count++];
        p.position = Vector3.Transform(pos, _emitMatrix);
        p.velocity = Vector3.Transform(dir, _emitRotation) * main.startSpeed.Sample(rng);
        p.rotation = main.startRotation.Sample(rng);
        p.startSize = main.startSize.Sample(rng);
        p.size = p.startSize;
        p.startColor = main.startColor.Sample(rng);
        p.color = p.startColor;
        p.lifetime = life;
        p.age = 0f;
        if (preAge > 0f) MoveOne(ref p, preAge, Gravity());
    }

    private void SampleShape(Random rng, out Vector3 pos, out Vector3 dir)
    {
        pos = Vector3.Zero;
        dir = Vector3.UnitY;
        if (shape.enabled)
        {
            float u = (float)rng.NextDouble(), v = (float)rng.NextDouble();
            switch (shape.shapeType)
            {
                case ParticleShapeType.Cone:
                {
                    float x = (u * 2f - 1f) * shape.radius;
                    pos = new Vector3(x, 0f, 0f);
                    // Directions spread with the emitting point, as from a cone's apex below the disc.
                    float edge = shape.radius <= 0f ? v * 2f - 1f : x / shape.radius;
                    float a = edge * shape.angle * (MathF.PI / 180f);
                    dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
                    break;
                }
                case ParticleShapeType.Circle:
                {
                    float ang = u * MathF.Tau, r = shape.radius * MathF.Sqrt(v);
                    dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
                    pos = dir * r;
                    break;
                }
                case ParticleShapeType.Box:
                    pos = new Vector3((u - 0.5f) * shape.boxSize.X, (v - 0.5f) * shape.boxSize.Y, ((float)rng.NextDouble() - 0.5f) * shape.boxSize.Z);
                    break;
                case ParticleShapeType.Edge:
                    pos = new Vector3((u * 2f - 1f) * shape.radius, 0f, 0f);
                    break;
            }
        }
        if (shape.randomDirection)
        {
            float ang = (float)rng.NextDouble() * MathF.Tau;
            dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
        }
    }

    private Vector3 Gravity()
    {
        if (main.gravityModifier == 0f) return Vector3.Zero;
        var g2 = ProjectSettings.current.gravity * main.gravityModifier;
        var g = new Vector3(g2.X, g2.Y, 0f);
        // Local particles feel the world's gravity turned into the system's frame.
        if (main.simulationSpace == ParticleSimulationSpace.Local && EngineObject.IsAlive(gameObject))
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        return g;
    }

    private void Move(float dt)
    {
        if (_count == 0) return;
        var g = Gravity();
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            if (!MoveOne(ref p, dt, g))
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            i++;
        }
    }

    /// <summary>Ages and moves one particle; false when it died.</summary>
    private bool MoveOne(ref Particle p, float dt, Vector3 gravity)
    {
        p.age += dt;
        if (p.age >= p.lifetime) return false;
        // Exact for constant gravity, whatever the frame time.
        p.position += (p.velocity + gravity * (0.5f * dt)) * dt;
        p.velocity += gravity * dt;
        float life = p.age / p.lifetime;
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(life) : p.startSize;
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(life) : p.startColor;
        return true;
    }
}
