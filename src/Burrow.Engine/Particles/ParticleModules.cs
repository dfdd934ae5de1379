namespace Burrow.Engine;

/// <summary>A value that is a constant, or random between two bounds for each particle.</summary>
public sealed class ParticleRange
{
    public float min;
    public float max;

    public ParticleRange() { }
    public ParticleRange(float constant) => min = max = constant;
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float constant) => new(constant);

    public bool isConstant => min == max;
    /// <summary>The constant (the lower bound when random).</summary>
    public float constant { get => min; set => min = max = value; }

    internal float Sample(Random rng) => min == max ? min : min + (max - min) * (float)rng.NextDouble();
}

/// <summary>A colour that is a constant, or random between two colours for each particle.</summary>
public sealed class ParticleColorRange
{
    public Color min = Color.white;
    public Color max = Color.white;

    public ParticleColorRange() { }
    public ParticleColorRange(Color constant) => min = max = constant;
    public ParticleColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ParticleColorRange(Color constant) => new(constant);

    internal Color Sample(Random rng) => min == max ? min : Color.Lerp(min, max, (float)rng.NextDouble());
}

public readonly record struct GradientKey(float time, Color color);

/// <summary>Colours along a particle's life (0 born, 1 dead), straight between keys.</summary>
public sealed class ParticleGradient
{
    public GradientKey[] keys = [new(0f, Color.white), new(1f, Color.white)];

    public ParticleGradient() { }
    public ParticleGradient(params GradientKey[] keys) => this.keys = keys;

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0f ? 1f : (t - k[i - 1].time) / span);
            }
        return k[^1].color;
    }
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From a disc of <c>radius</c> along the x axis, in directions up to <c>angle</c> degrees off +y.</summary>
    Cone,
    /// <summary>From inside a circle of <c>radius</c>, outward from its centre.</summary>
    Circle,
    /// <summary>From inside a box of <c>boxSize</c>, along +y.</summary>
    Box,
    /// <summary>From a line of length 2 × <c>radius</c> along the x axis, along +y.</summary>
    Edge,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones play out.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>A number of particles at once, at a time of each cycle, repeated <c>cycles</c> times <c>interval</c> apart.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int minCount = 10;
    public int maxCount = 10;
    public int cycles = 1;
    public float interval = 0.01f;
    /// <summary>Chance of each repetition, 0..1.</summary>
    public float probability = 1f;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count) { this.time = time; minCount = maxCount = count; }
}

public sealed class ParticleMainModule
{
    /// <summary>Seconds of one cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool prewarm;
    public ParticleRange startDelay = 0f;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    /// <summary>Radians.</summary>
    public ParticleRange startRotation = 0f;
    public ParticleColorRange startColor = Color.white;
    /// <summary>Multiplies the project's gravity.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>The pool's size: particles beyond it are not emitted.</summary>
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    /// <summary>Real frame time instead of scaled time.</summary>
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    /// <summary>Multiplies <see cref="rateOverTime"/> (0 pauses emission over time; the system keeps playing).</summary>
    public float rateOverTimeMultiplier = 1f;
    public List<ParticleBurst> bursts = [];
}

public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>Degrees off the cone's axis.</summary>
    public float angle = 25f;
    public float radius = 1f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Directions uniformly random in the plane instead of the shape's.</summary>
    public bool randomDirection;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplies the start colour.</summary>
    public ParticleGradient color = new();
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplies the start size over normalised life 0..1.</summary>
    public AnimationCurve size = AnimationCurve.Constant(0f, 1f, 1f);
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Radians.</summary>
    public float rotation;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}
