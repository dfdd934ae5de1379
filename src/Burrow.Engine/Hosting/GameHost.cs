namespace Burrow.Engine;

/// <summary>
/// The host both runs share: it owns the game loop and the run's services, and steps the loop at a fixed frame time
/// for tests and headless runs. The desktop host drives this same host and adds only the window, drawing, device
/// input and the audio device. Actions can be scheduled at given frames (button presses, touches, keys); they run
/// before that frame's input poll.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private readonly SortedDictionary<int, List<Action>> _scheduled = [];

    public EngineLoop loop { get; }
    /// <summary>Seconds each stepped frame takes (default 1/60).</summary>
    public float frameTime { get; set; } = 1f / 60f;
    /// <summary>What was logged while the host lives: everything, or the newest entries when the host has a log limit.</summary>
    public LogCapture log { get; }

    /// <param name="logLimit">
    /// How many of the newest log entries <see cref="log"/> keeps, without their objects (and as many analytics
    /// records); null keeps all with their objects (tests). A process that plays for hours passes a limit, or every retry would keep its dead scene alive.
    /// </param>
    public GameHost(EngineOptions? options = null, bool quietConsole = true, int? logLimit = null)
    {
        log = logLimit is int n ? Log.CaptureBounded(n) : Log.Capture();
        if (quietConsole) Log.consoleEnabled = false;
        loop = new EngineLoop(options);
        InitInput();
        InstallServices(logLimit);
    }

    /// <summary>The frame number the next <see cref="Step"/> runs.</summary>
    public int nextFrame => Time.frameCount + 1;

    /// <summary>Runs <paramref name="action"/> just before the input poll of frame <paramref name="frame"/>.</summary>
    public void At(int frame, Action action)
    {
        if (!_scheduled.TryGetValue(frame, out var list)) _scheduled[frame] = list = [];
        list.Add(action);
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            int f = Time.frameCount + 1;
            if (_scheduled.Remove(f, out var actions))
                foreach (var a in actions)
                {
                    try { a(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            loop.Frame(frameTime);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps whole frames for at least <paramref name="seconds"/> of frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f));

    public void Dispose()
    {
        loop.Dispose();
        RemoveServices();
        log.Dispose();
        Log.consoleEnabled = true;
    }
}
