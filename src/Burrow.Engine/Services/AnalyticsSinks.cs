using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Burrow.Engine;

/// <summary>
/// Appends one JSON object a line: <c>{"time":"2026-01-31T12:00:00.0000000Z","kind":"event","event":"Death","parameters":[["trapId","12"],...]}</c>.
/// Parameters are an array of pairs so their order survives any reader. A failing disk is logged once and never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _json;
    // Open from the first line on: opening the file for every line cost more than the line. Each line is handed to the
    // system as it is written, so a killed process loses nothing already sent.
    private FileStream? _file;
    private bool _failed;
    // A file for people and tools, not a web page: keep text readable rather than escaping HTML characters.
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string path { get; }

    /// <summary>The default file: <c>analytics.jsonl</c> in the user's data folder for this game.</summary>
    public static string DefaultPath => Path.Combine(EngineSettings.persistentDataPath, "analytics.jsonl");

    public JsonLinesAnalyticsSink(string? path = null) => this.path = path ?? DefaultPath;

    public void Write(AnalyticsRecord record)
    {
        lock (_gate)
        {
            var json = Begin(record.kind, record.time, record.name);
            var parameters = record.parameters;
            for (int i = 0; i < parameters.Count; i++) WritePair(json, parameters[i].Key, parameters[i].Value);
            End(json);
        }
    }

    public void Write(in AnalyticsEvent e)
    {
        lock (_gate)
        {
            var json = Begin(e.kind, e.time, e.name);
            Span<char> number = stackalloc char[AnalyticsParameter.MaxNumberLength];
            for (int i = 0; i < e.parameters.Count; i++)
            {
                var p = e.parameters[i];
                WritePair(json, p.key, p.Format(number));
            }
            End(json);
        }
    }

    private Utf8JsonWriter Begin(AnalyticsRecordKind kind, DateTime when, string name)
    {
        _buffer.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_buffer, JsonOptions);
        json.Reset(_buffer);
        json.WriteStartObject();
        Span<char> time = stackalloc char[40];
        when.ToUniversalTime().TryFormat(time, out int timeLength, "o", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString("time", time[..timeLength]);
        json.WriteString("kind", kind == AnalyticsRecordKind.Session ? "session" : "event");
        json.WriteString("event", name);
        json.WriteStartArray("parameters");
        return json;
    }

    private static void WritePair(Utf8JsonWriter json, string key, ReadOnlySpan<char> value)
    {
        json.WriteStartArray();
        json.WriteStringValue(key);
        json.WriteStringValue(value);
        json.WriteEndArray();
    }

    private void End(Utf8JsonWriter json)
    {
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        _buffer.Write("\n"u8);
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }
            // At the end as it is now: another writer of the same file (a second run) may have added lines.
            _file.Seek(0, SeekOrigin.End);
            _file.Write(_buffer.WrittenSpan);
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) Log.Warning("Analytics: cannot write " + path + ": " + ex.Message);
            _failed = true;
            // The next line tries the file afresh.
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Closes the file (the host does on quit); a later line opens it again.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>
/// Keeps every record, for tests (the headless host installs one). Events are kept as they came, in storage made
/// ahead and reused; the record objects are made when someone reads <see cref="records"/> or <see cref="events"/>,
/// once each.
/// </summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    /// <summary>Room made at the start without a limit: more than a long test or two whole plays of the level send.</summary>
    private const int FirstCapacity = 256;

    private struct Kept
    {
        public AnalyticsEvent e;
        public AnalyticsRecord? record;
    }

    private readonly NewestItems<Kept> _kept;

    /// <param name="limit">How many of the newest records are kept (a long session's host keeps a bounded number).</param>
    public RecordingAnalyticsSink(int limit = int.MaxValue) => _kept = new NewestItems<Kept>(limit, FirstCapacity);

    public int limit => _kept.limit;

    public IReadOnlyList<AnalyticsRecord> records
    {
        get { lock (_kept) return Records(eventsOnly: false); }
    }

    /// <summary>The events only, in the order sent.</summary>
    public IReadOnlyList<AnalyticsRecord> events
    {
        get { lock (_kept) return Records(eventsOnly: true); }
    }

    public IEnumerable<string> eventNames => events.Select(static e => e.name);

    public void Write(in AnalyticsEvent e)
    {
        lock (_kept) _kept.Add(new Kept { e = e });
    }

    public void Write(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_kept) _kept.Add(new Kept { e = new AnalyticsEvent(record.kind, record.time, record.name, default), record = record });
    }

    public void Clear()
    {
        lock (_kept) _kept.Clear();
    }

    private List<AnalyticsRecord> Records(bool eventsOnly)
    {
        var list = new List<AnalyticsRecord>(_kept.Count);
        for (int i = 0; i < _kept.Count; i++)
        {
            ref var k = ref _kept[i];
            if (eventsOnly && k.e.kind != AnalyticsRecordKind.Event) continue;
            list.Add(k.record ??= k.e.ToRecord());
        }
        return list;
    }
}
