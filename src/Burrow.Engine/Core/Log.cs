using System.Text.RegularExpressions;

namespace Burrow.Engine;

public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine log: messages, warnings, errors and exceptions, with an optional context object.</summary>
public static partial class Log
{
    // Replaced whole (under the gate) when a sink comes or goes, never changed in place: a write walks the array it
    // read, so logging in play copies nothing, and a sink added or removed meanwhile takes effect from the next write.
    private static volatile ILogSink[] _sinks = [new ConsoleLogSink()];
    private static readonly object Gate = new();

    /// <summary>Raised for every entry with (message, stack trace, kind). A listener's own exception is swallowed.</summary>
    public static event Action<string, string, LogKind>? messageReceived;

    public static void Message(object? message, EngineObject? context = null) =>
        Write(LogKind.Message, message?.ToString() ?? "Null", "", context);

    public static void Warning(object? message, EngineObject? context = null) =>
        Write(LogKind.Warning, message?.ToString() ?? "Null", "", context);

    public static void Error(object? message, EngineObject? context = null) =>
        Write(LogKind.Error, message?.ToString() ?? "Null", Environment.StackTrace, context);

    public static void Exception(Exception ex, EngineObject? context = null) =>
        Write(LogKind.Exception, ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? "", context);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            var rest = new List<ILogSink>(_sinks);
            rest.RemoveAt(i);
            _sinks = [.. rest];
        }
    }

    /// <summary>Switches the console sink on or off (tests and headless runs keep it quiet).</summary>
    public static bool consoleEnabled { get; set; } = true;

    /// <summary>Collects entries until disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>
    /// Collects at most the newest <paramref name="limit"/> entries, without their context objects, so a capture that
    /// lives as long as the process holds neither unbounded text nor the objects of scenes long destroyed.
    /// </summary>
    public static LogCapture CaptureBounded(int limit) => new(limit);

    private static void Write(LogKind kind, string message, string stack, EngineObject? context)
    {
        var entry = new LogEntry(kind, message, stack, context);
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            if (s is ConsoleLogSink && !consoleEnabled) continue;
            try { s.Write(entry); }
            catch { /* a broken sink never breaks logging */ }
        }

        // Not Events.Raise: a listener's failure here must never be logged (it would come straight back), and the
        // listeners are the engine's own, never a scene object's.
        var handlers = messageReceived;
        if (handlers == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(message, stack, kind); }
            catch { /* a listener's own failure must not break logging */ }
        }
    }

    // Generated at build time: a compiled regex is emitted and jitted at its first use, in the middle of a start.
    [GeneratedRegex("</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();

    /// <summary>The text without rich-text mark-up such as &lt;color=red&gt;.</summary>
    public static string StripMarkup(string text) => text.IndexOf('<') < 0 ? text : Markup().Replace(text, "");
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        string text = Log.StripMarkup(e.Message);
        string ctx = e.Context is GameObject g ? " (" + g.hierarchyPath + ")" : e.Context is Component c && EngineObject.IsAlive(c.gameObject) ? " (" + c.gameObject.hierarchyPath + ")" : "";
        var w = e.Kind == LogKind.Message ? Console.Out : Console.Error;
        string prefix = e.Kind switch { LogKind.Warning => "warning: ", LogKind.Error => "error: ", LogKind.Exception => "exception: ", _ => "" };
        w.WriteLine(prefix + text + ctx);
        if (e.Kind == LogKind.Exception && e.StackTrace.Length > 0) w.WriteLine(e.StackTrace);
    }
}

/// <summary>A sink that records entries, for tests.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly NewestItems<LogEntry> _entries;

    internal LogCapture(int limit = int.MaxValue)
    {
        _entries = new NewestItems<LogEntry>(limit);
        Log.AddSink(this);
    }

    /// <summary>How many entries the capture keeps (the newest); <see cref="int.MaxValue"/> for all.</summary>
    public int limit => _entries.limit;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToList(); }
    }

    public IEnumerable<string> Messages(LogKind? kind = null) =>
        Entries.Where(e => kind == null || e.Kind == kind).Select(e => e.Message);

    public bool Contains(string fragment, LogKind? kind = null) => Messages(kind).Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment, LogKind? kind = null) => Messages(kind).Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            if (_entries.limit == int.MaxValue) _entries.Add(entry);
            // A bounded capture lives as long as the process: no objects of dead scenes, and no logged-from stacks
            // (kilobytes each); an exception's own trace is kept.
            else _entries.Add(entry with { Context = null, StackTrace = entry.Kind == LogKind.Exception ? entry.StackTrace : "" });
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
