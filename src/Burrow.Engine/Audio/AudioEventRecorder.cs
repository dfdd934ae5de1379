namespace Burrow.Engine;

public enum AudioRecordKind
{
    /// <summary><c>Play</c> was called (the instance starts at the end of the frame).</summary>
    Play,
    /// <summary>The instance really started, at the middleware's update.</summary>
    Start,
    /// <summary>Stopped at once.</summary>
    Stop,
    /// <summary>Stopped with its fade-out.</summary>
    StopFadeOut,
    /// <summary>A one-shot (or a fading instance) ended by itself.</summary>
    End,
    /// <summary>A parameter was set (the value after clamping).</summary>
    Parameter,
    PauseAll,
    ResumeAll,
    BusPause,
    BusResume,
    BusVolume,
    StopAll,
}

/// <summary>One thing the game asked of the middleware (or that happened in it), stamped with the frame.</summary>
public readonly record struct AudioRecord(int Frame, AudioRecordKind Kind, string Path, string Owner, string? Parameter, float Value);

/// <summary>
/// The last few thousand audio events (starts, stops, parameters, pauses), always on and allocation-free, so that game
/// tests can assert on what the game asked of the sound. Owner is the name of the emitter's object.
/// </summary>
public sealed class AudioEventRecorder
{
    public const int Capacity = 16384;
    private readonly AudioRecord[] _ring = new AudioRecord[Capacity];
    private int _next;
    private long _total;

    internal void Add(AudioRecordKind kind, string path, string owner, string? parameter, float value)
    {
        _ring[_next] = new AudioRecord(Time.frameCount, kind, path, owner, parameter, value);
        _next = (_next + 1) % Capacity;
        _total++;
    }

    /// <summary>How many records were ever added (older ones than <see cref="Capacity"/> are gone).</summary>
    public long total => _total;

    /// <summary>The kept records, oldest first.</summary>
    public IReadOnlyList<AudioRecord> records
    {
        get
        {
            int n = (int)Math.Min(_total, Capacity);
            var list = new List<AudioRecord>(n);
            int start = _total > Capacity ? _next : 0;
            for (int i = 0; i < n; i++) list.Add(_ring[(start + i) % Capacity]);
            return list;
        }
    }

    public void Clear()
    {
        _next = 0;
        _total = 0;
    }

    public IEnumerable<AudioRecord> Of(AudioRecordKind kind, string? path = null) =>
        records.Where(r => r.Kind == kind && (path is null || r.Path == path));

    /// <summary>How many times <paramref name="path"/> was asked to play.</summary>
    public int PlayCount(string path) => Of(AudioRecordKind.Play, path).Count();

    public int StartCount(string path) => Of(AudioRecordKind.Start, path).Count();

    public int StopCount(string path) =>
        records.Count(r => (r.Kind is AudioRecordKind.Stop or AudioRecordKind.StopFadeOut) && r.Path == path);

    /// <summary>The values given to a parameter of an event, in order (optionally only for one owner object).</summary>
    public IReadOnlyList<float> ParameterValues(string path, string parameter, string? owner = null) =>
        [.. records.Where(r => r.Kind == AudioRecordKind.Parameter && r.Path == path && r.Parameter == parameter && (owner is null || r.Owner == owner)).Select(r => r.Value)];

    /// <summary>The last value given to a parameter of an event, or null.</summary>
    public float? LastParameter(string path, string parameter, string? owner = null)
    {
        var v = ParameterValues(path, parameter, owner);
        return v.Count == 0 ? null : v[^1];
    }
}
