using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Burrow.Engine;

public enum AnalyticsRecordKind
{
    Session,
    Event,
}

/// <summary>One line of analytics as an object: a session start or an event with its parameters in the order given.</summary>
public sealed record AnalyticsRecord(AnalyticsRecordKind kind, DateTime time, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
{
    /// <summary>The value of the first parameter called <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var p in parameters)
                if (p.Key == key) return p.Value;
            return null;
        }
    }
}

/// <summary>
/// Where records go. The service hands each one over as an <see cref="AnalyticsEvent"/>, which costs nothing to pass;
/// a sink that only wants objects implements <see cref="Write(AnalyticsRecord)"/> and gets one made for it.
/// </summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);

    /// <summary>The service's call; <paramref name="e"/> lives only for the call (copy what is kept).</summary>
    void Write(in AnalyticsEvent e) => Write(e.ToRecord());
}

/// <summary>A record as the service sends it: no object made, its numbers still numbers.</summary>
public readonly struct AnalyticsEvent
{
    public readonly AnalyticsRecordKind kind;
    public readonly DateTime time;
    public readonly string name;
    public readonly AnalyticsParameters parameters;

    public AnalyticsEvent(AnalyticsRecordKind kind, DateTime time, string name, in AnalyticsParameters parameters)
    {
        this.kind = kind;
        this.time = time;
        this.name = name;
        this.parameters = parameters;
    }

    /// <summary>The same record as an object (its numbers written as text).</summary>
    public AnalyticsRecord ToRecord() => new(kind, time, name, parameters.ToPairs());
}

/// <summary>One event parameter: its key and an int, a float or a text, written as text only where text is needed.</summary>
public readonly struct AnalyticsParameter
{
    private enum Kind : byte { Text, Int, Float }

    /// <summary>Enough for any int or float the invariant culture writes.</summary>
    public const int MaxNumberLength = 32;

    public readonly string key;
    private readonly Kind _kind;
    private readonly int _int;
    private readonly float _float;
    private readonly string? _text;

    public AnalyticsParameter(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
        _kind = Kind.Text;
        _text = value ?? "";
    }

    public AnalyticsParameter(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
        _kind = Kind.Int;
        _int = value;
    }

    public AnalyticsParameter(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
        _kind = Kind.Float;
        _float = value;
    }

    /// <summary>The value's text, numbers formatted into <paramref name="scratch"/> (at least <see cref="MaxNumberLength"/> chars).</summary>
    public ReadOnlySpan<char> Format(Span<char> scratch)
    {
        int n;
        switch (_kind)
        {
            case Kind.Int: _int.TryFormat(scratch, out n, default, CultureInfo.InvariantCulture); return scratch[..n];
            case Kind.Float: _float.TryFormat(scratch, out n, default, CultureInfo.InvariantCulture); return scratch[..n];
            default: return _text;
        }
    }

    /// <summary>The value's text as a string (a new one for numbers).</summary>
    public string valueText => _kind switch
    {
        Kind.Int => _int.ToString(CultureInfo.InvariantCulture),
        Kind.Float => _float.ToString(CultureInfo.InvariantCulture),
        _ => _text!,
    };
}

/// <summary>
/// Event parameters in order, held inline (an event carries a handful), so making and sending them allocates
/// nothing. Numbers are written with the invariant culture. <see cref="Add(string, int)"/> adds to this set and
/// gives it back, so adds chain; the service copies what it is sent, so the caller may go on adding.
/// </summary>
public struct AnalyticsParameters
{
    public const int Capacity = 6;

    [System.Runtime.CompilerServices.InlineArray(Capacity)]
    private struct Slots
    {
        private AnalyticsParameter _first;
    }

    private Slots _slots;
    private int _count;

    public readonly int Count => _count;

    public readonly AnalyticsParameter this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _slots[index];
        }
    }

    public AnalyticsParameters Add(string key, string value) => Append(new AnalyticsParameter(key, value));

    public AnalyticsParameters Add(string key, int value) => Append(new AnalyticsParameter(key, value));

    public AnalyticsParameters Add(string key, float value) => Append(new AnalyticsParameter(key, value));

    private AnalyticsParameters Append(in AnalyticsParameter parameter)
    {
        if (_count == Capacity) throw new InvalidOperationException("an analytics event carries at most " + Capacity + " parameters");
        _slots[_count++] = parameter;
        return this;
    }

    /// <summary>The parameters as key/text pairs (what <see cref="AnalyticsRecord.parameters"/> holds).</summary>
    public readonly KeyValuePair<string, string>[] ToPairs()
    {
        if (_count == 0) return [];
        var pairs = new KeyValuePair<string, string>[_count];
        for (int i = 0; i < _count; i++) pairs[i] = new(_slots[i].key, _slots[i].valueText);
        return pairs;
    }
}

/// <summary>
/// The analytics service. The game starts a session with its two application keys and sends named events, without
/// parameters or with string pairs whose order is kept. Records go to the installed sinks (the desktop host adds the
/// JSON-lines file, the headless host a recording sink); with no sink they are dropped.
/// The keys never leave this class: sinks and the log only see a short fingerprint of each.
/// </summary>
public static class Analytics
{
    private static readonly List<IAnalyticsSink> Sinks = [];
    // What a send walks: a copy made at each change of the list, so a send neither locks long nor copies.
    private static IAnalyticsSink[] _sinkSnapshot = [];
    private static readonly object Gate = new();

    public static bool sessionStarted { get; private set; }
    /// <summary>The SDK's Android log switch; nothing to log to on the desktop, kept for the game to set.</summary>
    public static bool androidLogEnabled { get; set; }
    /// <summary>Where record times come from (tests fix it).</summary>
    public static Func<DateTime> clock { get; set; } = static () => DateTime.UtcNow;

    public static void AddSink(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            Sinks.Add(sink);
            _sinkSnapshot = [.. Sinks];
        }
    }

    public static void RemoveSink(IAnalyticsSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            _sinkSnapshot = [.. Sinks];
        }
    }

    /// <summary>Starts the session with the game's iOS and Android keys. A second start in the process is ignored.</summary>
    public static void StartSession(string iosKey, string androidKey)
    {
        if (sessionStarted)
        {
            Log.Warning("Analytics: the session was already started");
            return;
        }
        sessionStarted = true;
        string ios = Fingerprint(iosKey), android = Fingerprint(androidKey);
        Log.Message("Analytics: session started (iOS key " + ios + ", Android key " + android + ")");
        Send(AnalyticsRecordKind.Session, "session", new AnalyticsParameters().Add("iosKey", ios).Add("androidKey", android));
    }

    public static void LogEvent(string eventName) => LogEvent(eventName, default);

    /// <summary>Sends <paramref name="eventName"/> with its parameters in the order given.</summary>
    public static void LogEvent(string eventName, in AnalyticsParameters parameters)
    {
        if (string.IsNullOrEmpty(eventName)) throw new ArgumentException("an analytics event needs a name", nameof(eventName));
        Send(AnalyticsRecordKind.Event, eventName, parameters);
    }

    /// <summary>A short, one-way fingerprint of a key for logs and files: the first 8 hex digits of its SHA-256; "none" when empty.</summary>
    public static string Fingerprint(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "none";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(key), hash);
        return Convert.ToHexStringLower(hash[..4]);
    }

    /// <summary>Forgets the session and the sinks (hosts call it at start).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Sinks.Clear();
            _sinkSnapshot = [];
        }
        sessionStarted = false;
        androidLogEnabled = false;
        clock = static () => DateTime.UtcNow;
        SecondaryAnalytics.Reset();
        SocialSdk.Reset();
    }

    private static void Send(AnalyticsRecordKind kind, string name, in AnalyticsParameters parameters)
    {
        var sinks = _sinkSnapshot;
        if (sinks.Length == 0) return;
        var e = new AnalyticsEvent(kind, clock(), name, parameters);
        foreach (var s in sinks)
        {
            try { s.Write(e); }
            catch (Exception ex) { Log.Warning("Analytics: a sink failed: " + ex.Message); }
        }
    }
}

/// <summary>The second analytics SDK: the game only ever switches its collection on, and nothing is collected on the desktop.</summary>
public static class SecondaryAnalytics
{
    public static bool collectionEnabled { get; private set; }

    public static void EnableCollection()
    {
        if (collectionEnabled) return;
        collectionEnabled = true;
        Log.Message("Secondary analytics: collection enabled (nothing is collected on the desktop)");
    }

    internal static void Reset() => collectionEnabled = false;
}

/// <summary>
/// The social SDK stand-in: there is no account or overlay on the desktop. Initialising it logs, marks it initialised and
/// reports the end of initialisation once (not logged in); the game-shown callback is kept but never called.
/// </summary>
public static class SocialSdk
{
    private static Action<bool>? _onGameShown;

    public static bool isInitialized { get; private set; }
    public static bool isLoggedIn => false;

    public static void Init(Action? onInitComplete, Action<bool>? onGameShown)
    {
        _onGameShown = onGameShown;
        if (isInitialized)
        {
            Log.Message("Social SDK: already initialised");
            return;
        }
        isInitialized = true;
        Log.Message("Social SDK: initialised (desktop stand-in, no account)");
        if (onInitComplete == null) return;
        try { onInitComplete(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>For tests: what the SDK would send when its overlay hides or shows the game.</summary>
    public static void RaiseGameShown(bool shown)
    {
        Events.Raise(ref _onGameShown, shown);
    }

    internal static void Reset()
    {
        isInitialized = false;
        _onGameShown = null;
    }
}
