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
            _buffer.ResetWrittenCount();
            var json = _json ??= new Utf8JsonWriter(_buffer, JsonOptions);
            json.Reset(_buffer);
            json.WriteStartObject();
            Span<char> time = stackalloc char[40];
            record.time.ToUniversalTime().TryFormat(time, out int timeLength, "o", System.Globalization.CultureInfo.InvariantCulture);
            json.WriteString("time", time[..timeLength]);
            json.WriteString("kind", record.kind == AnalyticsRecordKind.Session ? "session" : "event");
            json.WriteString("event", record.name);
            json.WriteStartArray("parameters");
            var parameters = record.parameters;
            for (int i = 0; i < parameters.Count; i++)
            {
                json.WriteStartArray();
                json.WriteStringValue(parameters[i].Key);
                json.WriteStringValue(parameters[i].Value);
                json.WriteEndArray();
            }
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

/// <summary>Keeps every record, for tests (the headless host installs one).</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly NewestItems<AnalyticsRecord> _records;

    /// <param name="limit">How many of the newest records are kept (a long session's host keeps a bounded number).</param>
    public RecordingAnalyticsSink(int limit = int.MaxValue) => _records = new NewestItems<AnalyticsRecord>(limit);

    public int limit => _records.limit;

    public IReadOnlyList<AnalyticsRecord> records
    {
        get { lock (_records) return _records.ToList(); }
    }

    /// <summary>The events only, in the order sent.</summary>
    public IReadOnlyList<AnalyticsRecord> events
    {
        get
        {
            lock (_records) return _records.ToList().FindAll(static r => r.kind == AnalyticsRecordKind.Event);
        }
    }

    public IEnumerable<string> eventNames => events.Select(static e => e.name);

    public void Write(AnalyticsRecord record)
    {
        lock (_records) _records.Add(record);
    }

    public void Clear()
    {
        lock (_records) _records.Clear();
    }
}
