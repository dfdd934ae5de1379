using System.Globalization;
using System.Text.Json;

namespace Burrow.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly string _dataHome = Path.Combine(Path.GetTempPath(), "burrow-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests() => EngineSettings.persistentDataPath = Path.Combine(_dataHome, "burrow");

    public void Dispose()
    {
        _host.Dispose();
        // Tests that write no file never create the folder, and deleting a folder that does not
        // exist would throw.
        if (Directory.Exists(_dataHome)) Directory.Delete(_dataHome, recursive: true);
    }

    [Fact]
    public void FileSinkWritesOneLinePerRecordWithParametersInOrder()
    {
        var sink = new JsonLinesAnalyticsSink();
        Analytics.AddSink(sink);
        // A fixed clock makes the time field predictable; its zero fraction is still written with
        // seven digits.
        Analytics.clock = () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

        // The session takes the first line, so LoadingScreenStart is lines[1], Death lines[2] and
        // MinimumFps lines[3].
        Analytics.StartSession("ios-secret-key", "android-secret-key");
        Analytics.LogEvent("LoadingScreenStart");
        // Keys out of alphabetical order, a duplicate-looking value and text that needs escaping.
        Analytics.LogEvent("Death", new AnalyticsParameters().Add("trapId", 12).Add("zoneId", "0").Add("deathCountByThisTrap", 3).Add("note", "a \"b\" <c>\n"));
        Analytics.LogEvent("MinimumFps", new AnalyticsParameters().Add("fps", 29.5f));

        Assert.Equal(Path.Combine(_dataHome, "burrow", "analytics.jsonl"), sink.path);
        // The sink has not been disposed, so each record must reach the file by the time its log
        // call returns.
        string[] lines = File.ReadAllLines(sink.path);
        Assert.Equal(4, lines.Length);
        using var death = JsonDocument.Parse(lines[2]);
        var root = death.RootElement;
        Assert.Equal("2026-03-04T05:06:07.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal("event", root.GetProperty("kind").GetString());
        Assert.Equal("Death", root.GetProperty("event").GetString());
        // Parameters are stored as an array of [key, value] string pairs, not as an object. That
        // keeps the order in which they were added, and turns the number 12 into the text "12".
        var pairs = root.GetProperty("parameters").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString()).ToArray();
        Assert.Equal(["trapId=12", "zoneId=0", "deathCountByThisTrap=3", "note=a \"b\" <c>\n"], pairs);

        using var none = JsonDocument.Parse(lines[1]);
        Assert.Equal("LoadingScreenStart", none.RootElement.GetProperty("event").GetString());
        Assert.Equal(0, none.RootElement.GetProperty("parameters").GetArrayLength());
        Assert.Contains("[\"fps\",\"29.5\"]", lines[3]);
    }

    [Fact]
    public void FileLinesAreExactlyTheirTextNumberForNumber()
    {
        // The file's readers compare lines as text: keys, their order and every number's digits stay as they are.
        var sink = new JsonLinesAnalyticsSink();
        Analytics.AddSink(sink);
        // A tick is 100 nanoseconds, so 2345 ticks add 0.0002345 s to the 891 ms, giving the
        // fraction .8912345 expected below. This catches a writer that rounds to milliseconds.
        Analytics.clock = () => new DateTime(2026, 3, 4, 5, 6, 7, 891, DateTimeKind.Utc).AddTicks(2345);
        Analytics.StartSession("ios-secret-key", "");
        Analytics.LogEvent("GameScreenStart");
        // The int limits check the longest digit strings, including the minimum, which has no
        // positive counterpart in an int.
        Analytics.LogEvent("Death", new AnalyticsParameters().Add("trapId", -1234).Add("zoneId", 0).Add("deathCountByThisTrap", int.MaxValue).Add("gameSessionCount", int.MinValue));
        // Floats use their shortest round-trip digits: a third gives 0.33333334, and 123456789,
        // which a float cannot hold exactly, gives 123456790. Negative zero keeps its sign, and
        // infinity and NaN become words, which works because values are strings.
        Analytics.LogEvent("MinimumFps", new AnalyticsParameters().Add("fps", float.PositiveInfinity).Add("a", 1f / 3f).Add("b", -0.0f).Add("c", 1e-7f).Add("d", 123456789f).Add("e", float.NaN));
        // Quotes, backslashes and control characters are escaped, while the accented letter, angle
        // brackets and ampersand stay as they are. A null value is written as an empty string.
        Analytics.LogEvent("Video watched", new AnalyticsParameters().Add("time", 12).Add("note", "\u00e9 \"q\" <b> & \t\u0001").Add("none", (string)null!));
        sink.Dispose();

        string t = "\"time\":\"2026-03-04T05:06:07.8912345Z\",\"kind\":";
        Assert.Equal(
            [
                "{" + t + "\"session\",\"event\":\"session\",\"parameters\":[[\"iosKey\",\"" + Analytics.Fingerprint("ios-secret-key") + "\"],[\"androidKey\",\"none\"]]}",
                "{" + t + "\"event\",\"event\":\"GameScreenStart\",\"parameters\":[]}",
                "{" + t + "\"event\",\"event\":\"Death\",\"parameters\":[[\"trapId\",\"-1234\"],[\"zoneId\",\"0\"],[\"deathCountByThisTrap\",\"2147483647\"],[\"gameSessionCount\",\"-2147483648\"]]}",
                "{" + t + "\"event\",\"event\":\"MinimumFps\",\"parameters\":[[\"fps\",\"Infinity\"],[\"a\",\"0.33333334\"],[\"b\",\"-0\"],[\"c\",\"1E-07\"],[\"d\",\"123456790\"],[\"e\",\"NaN\"]]}",
                "{" + t + "\"event\",\"event\":\"Video watched\",\"parameters\":[[\"time\",\"12\"],[\"note\",\"\u00e9 \\\"q\\\" <b> & \\t\\u0001\"],[\"none\",\"\"]]}",
            ],
            File.ReadAllLines(sink.path));
        // ReadAllLines hides the line ending, so the raw text is checked too: the last record ends
        // with a plain line feed on any platform.
        Assert.EndsWith("]]}\n", File.ReadAllText(sink.path));
    }

    [Fact]
    public void TwoSinksOnOneFileKeepEachOthersLines()
    {
        // Two runs writing the same file: each line lands after the last one written, by either.
        var first = new JsonLinesAnalyticsSink();
        // Both sinks use the same default path and stay open together. Removing one before adding
        // the other sends each event to a single sink, so three events make three lines.
        var second = new JsonLinesAnalyticsSink();
        Analytics.AddSink(first);
        Analytics.LogEvent("A");
        Analytics.RemoveSink(first);
        Analytics.AddSink(second);
        Analytics.LogEvent("B");
        Analytics.RemoveSink(second);
        // The first sink last wrote before B was added. Writing at its own remembered position
        // would overwrite B, so it has to append at the current end of the file.
        Analytics.AddSink(first);
        Analytics.LogEvent("C");
        first.Dispose();
        second.Dispose();
        var names = File.ReadAllLines(first.path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
        Assert.Equal(["A", "B", "C"], names);
    }

    [Fact]
    public void KeysAreNeverWrittenInTheClear()
    {
        var sink = new JsonLinesAnalyticsSink();
        Analytics.AddSink(sink);
        Analytics.StartSession("ios-secret-key", "android-secret-key");

        string text = File.ReadAllText(sink.path);
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain(_host.log.Messages(), m => m.Contains("secret"));
        // The host's recorder receives the session without being added here, so the memory copy is
        // checked as well as the file and the log.
        var session = Assert.Single(_host.analytics.records);
        Assert.Equal(AnalyticsRecordKind.Session, session.kind);
        Assert.Equal(Analytics.Fingerprint("ios-secret-key"), session["iosKey"]);
        // A fingerprint is eight lowercase hex digits and differs between the two keys; an empty
        // key gives the word "none" instead.
        Assert.Matches("^[0-9a-f]{8}$", session["iosKey"]!);
        Assert.NotEqual(session["iosKey"], session["androidKey"]);
        Assert.Equal("none", Analytics.Fingerprint(""));
    }

    [Fact]
    public void NumbersUseTheInvariantCultureWhateverTheThreadCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture itself is read-only, so a clone is changed. Under it,
            // culture-sensitive formatting would turn 12.25 into "12,25" and -3 into "~3".
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            odd.NumberFormat.NumberDecimalSeparator = ",";
            odd.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = odd;
            Analytics.LogEvent("MinimumFps", new AnalyticsParameters().Add("fps", 12.25f).Add("n", -3));
        }
        finally { CultureInfo.CurrentCulture = before; }
        var e = Assert.Single(_host.analytics.events);
        Assert.Equal("12.25", e["fps"]);
        Assert.Equal("-3", e["n"]);
    }

    [Fact]
    public void TheCallersListIsCopiedAndTheSessionStartsOnce()
    {
        var p = new AnalyticsParameters().Add("index", 2);
        Analytics.LogEvent("HeadSelect", p);
        // Added after the event was logged; the recorded event must still hold one parameter, so
        // the list was copied and not kept by reference.
        p.Add("later", "x");
        Analytics.StartSession("a", "b");
        // The second call adds no record and leaves a warning in the log.
        Analytics.StartSession("a", "b");

        Assert.Single(Assert.Single(_host.analytics.events).parameters);
        Assert.Single(_host.analytics.records, r => r.kind == AnalyticsRecordKind.Session);
        Assert.True(_host.log.Contains("already started", LogKind.Warning));
    }

    [Fact]
    public void AnEventHoldsSixParametersAndASeventhIsACodingMistake()
    {
        var p = new AnalyticsParameters();
        for (int i = 0; i < AnalyticsParameters.Capacity; i++) p.Add("k" + i, i);
        Assert.Equal(6, p.Count);
        // Capacity is 6, so k0 to k5 fit and the next Add throws instead of silently dropping the
        // value.
        Assert.Throws<InvalidOperationException>(() => p.Add("k6", 6));
        Analytics.LogEvent("Six", p);
        Assert.Equal("5", Assert.Single(_host.analytics.events)["k5"]);
    }

    /// <summary>
    /// Covers a recorder one short of its limit and others well past it. With limit 300 and 700
    /// sent, events 400 to 699 remain; with 5000 and 12000, events 7000 to 11999.
    /// </summary>
    [Theory]
    [InlineData(300, 299)]
    [InlineData(300, 700)]
    [InlineData(1000, 2500)]
    [InlineData(5000, 12000)] // room made as it fills, then a ring
    public void ABoundedRecorderKeepsTheNewestInOrderAsItGrowsAndWraps(int limit, int sent)
    {
        var sink = new RecordingAnalyticsSink(limit);
        Analytics.AddSink(sink);
        for (int i = 0; i < sent; i++) Analytics.LogEvent("e", new AnalyticsParameters().Add("n", i));
        var kept = sink.events;
        Assert.Equal(Math.Min(limit, sent), kept.Count);
        // The oldest kept event has number sent minus kept.Count, such as 700 - 300 = 400, and the
        // numbers rise by one from there, so a wrapped buffer must be read from its oldest entry.
        for (int i = 0; i < kept.Count; i++) Assert.Equal((sent - kept.Count + i).ToString(CultureInfo.InvariantCulture), kept[i]["n"]);
        // Read twice, the same objects.
        Assert.Same(kept[0], sink.records[0]);
        // Clearing must also reset the position of a wrapped buffer, or old entries could reappear
        // beside the next event.
        sink.Clear();
        Analytics.LogEvent("after");
        Assert.Equal(["after"], sink.eventNames);
    }

    [Fact]
    public void AnUnwritableFileIsLoggedOnceAndTheGameGoesOn()
    {
        Directory.CreateDirectory(_dataHome);
        string blocker = Path.Combine(_dataHome, "not-a-folder");
        // An ordinary file stands where the sink needs a folder, so the path cannot be created,
        // whatever permissions the test runs with.
        File.WriteAllText(blocker, "");
        Analytics.AddSink(new JsonLinesAnalyticsSink(Path.Combine(blocker, "analytics.jsonl")));

        Analytics.LogEvent("A");
        Analytics.LogEvent("B");

        Assert.Equal(1, _host.log.Count("cannot write", LogKind.Warning));
        // Both events still reach the host's recorder, so one failing sink does not stop delivery
        // to the others.
        Assert.Equal(["A", "B"], _host.analytics.eventNames);
    }

    [Fact]
    public void SecondSdkAndSocialStandIn()
    {
        SecondaryAnalytics.EnableCollection();
        Assert.True(SecondaryAnalytics.collectionEnabled);

        int inits = 0;
        var shown = new List<bool>();
        SocialSdk.Init(() => inits++, shown.Add);
        // The repeated Init neither runs its callback nor adds a second listener: inits stays at 1
        // and one raised value arrives once.
        SocialSdk.Init(() => inits++, shown.Add);
        SocialSdk.RaiseGameShown(true);

        Assert.Equal(1, inits);
        Assert.True(SocialSdk.isInitialized);
        Assert.False(SocialSdk.isLoggedIn);
        Assert.Equal([true], shown);
        // None of these calls may leave a record in the main analytics.
        Assert.Empty(_host.analytics.records);
    }

    [Fact]
    public void TheDefaultFileIsInTheUsersDataFolder()
    {
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
            // With no path set, the default is built from XDG_DATA_HOME, so the variable has to be
            // in place before the sink is created.
            EngineSettings.persistentDataPath = null;
            Assert.Equal(Path.Combine(_dataHome, "burrow", "analytics.jsonl"), new JsonLinesAnalyticsSink().path);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
