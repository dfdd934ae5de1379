using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Burrow.Engine;

public enum AnalyticsRecordKind
{
    Session,
    Event,
}

/// <summary>One line of analytics: a session start or an event with its parameters in the order given.</summary>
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

public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

/// <summary>Event parameters in order. Numbers are written with the invariant culture.</summary>
public sealed class AnalyticsParameters : List<KeyValuePair<string, string>>
{
    public AnalyticsParameters Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        base.Add(new KeyValuePair<string, string>(key, value ?? ""));
        return this;
    }

    public AnalyticsParameters Add(string key, int value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public AnalyticsParameters Add(string key, float value) => Add(key, value.ToString(CultureInfo.InvariantCulture));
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
    private static readonly KeyValuePair<string, string>[] NoParameters = [];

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
        Send(AnalyticsRecordKind.Session, "session",
            [new KeyValuePair<string, string>("iosKey", ios), new KeyValuePair<string, string>("androidKey", android)]);
    }

    public static void LogEvent(string eventName) => LogEvent(eventName, null);

    /// <summary>Sends <paramref name="eventName"/> with its parameters in the order given (copied: the caller may reuse the list).</summary>
    public static void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (string.IsNullOrEmpty(eventName)) throw new ArgumentException("an analytics event needs a name", nameof(eventName));
        Send(AnalyticsRecordKind.Event, eventName, parameters == null || parameters.Count == 0 ? NoParameters : [.. parameters]);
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

    private static void Send(AnalyticsRecordKind kind, string name, KeyValuePair<string, string>[] parameters)
    {
        var sinks = _sinkSnapshot;
        if (sinks.Length == 0) return;
        var record = new AnalyticsRecord(kind, clock(), name, parameters);
        foreach (var s in sinks)
        {
            try { s.Write(record); }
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
