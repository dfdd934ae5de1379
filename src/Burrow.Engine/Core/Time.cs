namespace Burrow.Engine;

/// <summary>The frame's clocks, written by the engine loop only.</summary>
public static class Time
{
    /// <summary>Scaled time at the start of this frame (or of this physics step, during a step).</summary>
    public static float time { get; internal set; }
    public static float fixedTime { get; internal set; }
    /// <summary>Scaled frame time; during a physics step it is the physics step.</summary>
    public static float deltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float unscaledDeltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup => EngineLoop.Current?.RealTime() ?? 0f;
    public static int frameCount { get; internal set; }
    /// <summary>Largest frame time the game clocks advance by in one frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>True while the engine runs physics-step calls.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    private static float _timeScale = 1f;

    /// <summary>0 stops physics steps and scaled waits; frames go on.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        time = fixedTime = deltaTime = unscaledDeltaTime = unscaledTime = 0f;
        frameCount = 0;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
