namespace Burrow.Engine;

/// <summary>The clock a <see cref="FramePacer"/> reads and waits on: the real one in a window, a stepped one in tests.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double now { get; }

    /// <summary>Waits about <paramref name="seconds"/> (never much longer).</summary>
    void Wait(double seconds);
}

/// <summary>The wall clock: sleeps for the bulk of a wait and yields for its last moment.</summary>
public sealed class WallFrameClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double now => _watch.Elapsed.TotalSeconds;

    public void Wait(double seconds)
    {
        double end = now + seconds;
        // A sleep may overshoot by a millisecond or so: sleep short of the end, then yield up to it.
        for (double left = seconds; left > 0.002; left = end - now) Thread.Sleep((int)((left - 0.0015) * 1000.0));
        while (now < end) Thread.Yield();
    }
}

/// <summary>
/// Paces a host's frames to the engine settings' rate. With vertical sync asked for, the display should pace the
/// frames itself; many do not (a virtual screen, a driver that ignores the request), so the pacer measures the rate
/// the frames actually reach and, when it is well above the synced rate, paces to that rate itself from then on.
/// Without vertical sync it paces to the target frame rate. It never lets frames run faster than the rate it aims at;
/// an unlimited target runs free. Call <see cref="FrameDone"/> once at the end of every frame (after the buffers swap).
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames measured before deciding whether the display honours vertical sync.</summary>
    public const int MeasureFrames = 30;
    /// <summary>A measured rate this much above the synced rate means the display does not sync.</summary>
    public const float NotSyncedFactor = 1.25f;

    private readonly IFrameClock _clock;
    private int _settingsVersion = -1;
    private float _refreshRate = 60f;
    private double _interval;
    private bool _displayPaces;
    private int _measured;
    private double _measureStart;
    private double _deadline;

    public FramePacer(IFrameClock clock) => _clock = clock;

    /// <summary>The frame rate aimed at (0: free running).</summary>
    public float targetRate { get; private set; }

    /// <summary>True once the frames are paced here rather than by the display.</summary>
    public bool pacingItself { get; private set; }

    /// <summary>The display's refresh rate, for the synced rate; a change starts a new measurement.</summary>
    public float refreshRate
    {
        get => _refreshRate;
        set
        {
            float r = value > 0f && float.IsFinite(value) ? value : 60f;
            if (r == _refreshRate) return;
            _refreshRate = r;
            _settingsVersion = -1;
        }
    }

    /// <summary>Ends a frame: waits what the rate asks for.</summary>
    public void FrameDone()
    {
        if (EngineSettings.version != _settingsVersion) Configure();
        double now = _clock.now;
        if (_displayPaces)
        {
            if (++_measured < MeasureFrames) return;
            double rate = _measured / Math.Max(1e-9, now - _measureStart);
            _measured = 0;
            _measureStart = now;
            if (rate <= targetRate * NotSyncedFactor) return;
            // The display does not hold the frames back: pace them here from now on.
            _displayPaces = false;
            pacingItself = true;
            _deadline = now;
        }
        if (!pacingItself) return;
        _deadline += _interval;
        // Far behind (a long frame, a stall): start counting again from now rather than racing to catch up.
        if (_deadline < now - _interval) _deadline = now;
        else if (_deadline > now) _clock.Wait(_deadline - now);
    }

    private void Configure()
    {
        _settingsVersion = EngineSettings.version;
        float synced = EngineSettings.vSyncCount > 0 ? _refreshRate / EngineSettings.vSyncCount : 0f;
        float limit = EngineSettings.FrameRateLimit(_refreshRate);
        targetRate = synced > 0f ? synced : limit;
        _interval = targetRate > 0f ? 1.0 / targetRate : 0.0;
        // Vertical sync 1 is left to the display until it shows it does not pace; every other rate is paced here.
        _displayPaces = EngineSettings.vSyncCount == 1;
        pacingItself = targetRate > 0f && !_displayPaces;
        _measured = 0;
        _measureStart = _clock.now;
        _deadline = _clock.now;
    }
}
