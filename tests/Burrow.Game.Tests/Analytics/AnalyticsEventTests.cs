/*
 * Checks what the game's analytics calls record: event names, parameter values and their order,
 * stored counters and log lines. A test calls the static methods of AnalyticsControl, or loads a
 * scene that contains the component, and then reads the records back from host.analytics. Counters
 * live in SettingsStore under keys made from an id, while the session number comes from the static
 * GameControl.gameSessionCount, which tests set before sending. DLog.analytics has to be on for
 * the debug lines to be expected in the log.
 */
using System.Globalization;
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Analytics;

public sealed class AnalyticsEventTests : GameTest
{
    /// <summary>
    /// Takes the newest event of that name. It throws when there is none, so an event that was not
    /// sent fails the test here.
    /// </summary>
    private AnalyticsRecord Last(string name) => host.analytics.events.Last(e => e.name == name);

    /// <summary>
    /// Keeps the parameters in their recorded order, so comparing the arrays checks the order as
    /// well as the values.
    /// </summary>
    private static (string, string)[] Pairs(AnalyticsRecord r) => r.parameters.Select(p => (p.Key, p.Value)).ToArray();

    /// <summary>
    /// Sends one death in each of the sessions 41, 42 and 43. Restart comes before the third, so a
    /// count of 3 is reached only if the first two were read back from the store. The id -1 shows
    /// that a negative number keeps its sign in the key.
    /// </summary>
    [Theory]
    [InlineData(12, "deathCountBy_12")]
    [InlineData(-1, "deathCountBy_-1")]
    public void DeathsAreCountedPerTrapAcrossRunsAndProcesses(int trap, string key)
    {
        for (int run = 1; run <= 3; run++)
        {
            if (run == 3) Restart();
            GameControl.gameSessionCount = 40 + run;
            AnalyticsControl.Death(trap, 21);
        }
        Assert.Equal(3, SettingsStore.GetInt(key));
        Assert.Equal(
            [("trapId", trap.ToString(CultureInfo.InvariantCulture)), ("zoneId", "21"), ("deathCountByThisTrap", "3"), ("gameSessionCount", "43")],
            Pairs(Last("Death")));
        // Another trap has its own counter.
        AnalyticsControl.Death(trap + 1, 0);
        Assert.Equal("1", Last("Death")["deathCountByThisTrap"]);
    }

    /// <summary>
    /// Leaving out the volumes sends -1 for both. The fractions are rounded before the cast,
    /// because a float product just below a whole number would otherwise lose one percent.
    /// </summary>
    [Fact]
    public void SummaryCarriesMinusOneUntilTheVolumesChange()
    {
        AnalyticsControl.Summary(2, 58);
        Assert.Equal([("headId", "2"), ("averageFps", "58"), ("soundVolumePercent", "-1"), ("musicVolumePercent", "-1")], Pairs(Last("Summary")));
        AnalyticsControl.Summary(3, 30, (int)MathF.Round(0.8f * 100f), (int)MathF.Round(0.55f * 100f));
        Assert.Equal([("headId", "3"), ("averageFps", "30"), ("soundVolumePercent", "80"), ("musicVolumePercent", "55")], Pairs(Last("Summary")));
    }

    /// <summary>
    /// The same trigger is hit in two zones. The count belongs to the trigger, so it reaches 2,
    /// while zoneId is that of the latest hit.
    /// </summary>
    [Fact]
    public void HitEventsCountPerTriggerWithTheZoneAndSession()
    {
        GameControl.gameSessionCount = 7;
        AnalyticsControl.HitEvent(5, 10);
        AnalyticsControl.HitEvent(5, 11);
        Assert.Equal([("hitEventId", "5"), ("zoneId", "11"), ("hitCountHByThisTrigger", "2"), ("gameSessionCount", "7")], Pairs(Last("HitEvent")));
        Assert.Equal(2, SettingsStore.GetInt("hitCountBy_5"));
    }

    /// <summary>
    /// The junction count of 9 is passed in and reported as given, whereas the session count is not
    /// an argument and comes from GameControl.
    /// </summary>
    [Fact]
    public void TheOtherEventsKeepTheirParameterOrder()
    {
        GameControl.gameSessionCount = 4;
        AnalyticsControl.JunctionEnter(3, 1, 9);
        AnalyticsControl.ZoneAverageFps(11, 57);
        AnalyticsControl.HeadSelect(2);
        Assert.Equal([("junctionId", "3"), ("upperRoute", "1"), ("junctionEnterCount", "9"), ("gameSessionCount", "4")], Pairs(Last("JunctionEnter")));
        Assert.Equal([("zoneId", "11"), ("averageFps", "57")], Pairs(Last("ZoneAverageFps")));
        Assert.Equal([("index", "2")], Pairs(Last("HeadSelect")));
    }

    [Fact]
    public void NumbersAreWrittenTheSameWayInEveryCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma and its own minus sign (the build runs without culture data).
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            odd.NumberFormat.NumberDecimalSeparator = ",";
            odd.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = odd;
            // Proves that the odd culture is in force. Without it the checks below could pass
            // simply because the culture was never applied.
            Assert.Equal("~1", (-1).ToString(CultureInfo.CurrentCulture));
            DLog.analytics = true;
            GameControl.minimumFps = 27.5f;
            AnalyticsControl.MinimumFps();
            Assert.Equal([("fps", "27.5")], Pairs(Last("MinimumFps")));
            Assert.True(host.log.Contains("Minimum fps: 27.5"));
            // A key formatted with the current culture would end in ~1234, and the device's count
            // would be split between two keys.
            AnalyticsControl.Death(-1234, 0);
            Assert.Equal("-1234", Last("Death")["trapId"]);
            Assert.Equal(1, SettingsStore.GetInt("deathCountBy_-1234"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The limit itself is not reported: 1.0 sends nothing and 1.01 sends 1. Fractions are cut off
    /// and not rounded, so 12.7 becomes 12.
    /// </summary>
    [Theory]
    [InlineData(1.0f, null)]
    [InlineData(0.2f, null)]
    [InlineData(1.01f, "1")]
    [InlineData(12.7f, "12")]
    public void TheCreditsVideoIsReportedInWholeSecondsOnlyAboveOne(float seconds, string? sent)
    {
        DLog.analytics = true;
        AnalyticsControl.VideoView(seconds);
        var e = host.analytics.events.Where(r => r.name == "Video watched").ToArray();
        if (sent == null) Assert.Empty(e);
        else
        {
            Assert.Equal([("time", sent)], Pairs(e.Single()));
            Assert.True(host.log.Contains("Video watched(" + sent + " sec)"));
        }
    }

    [Fact]
    public void SendingEachEventAgainAllocatesNothing()
    {
        string dir = Directory.CreateTempSubdirectory("burrow-analytics-").FullName;
        try
        {
            string file = Path.Combine(dir, "analytics.jsonl");
            host.WriteAnalyticsFile(file);
            host.LoadSceneFromYaml("""
                objects:
                  - name: Measure
                    components:
                      - type: FpsMeasure
                """);
            host.Step(2);
            GameControl.gameSessionCount = 5;
            GameControl.minimumFps = 27.5f;
            // One extra event before the rounds. If a round sends n events, sent is n + 1 after
            // the first and the total is 2n + 1 after the second, which is the 2 * sent - 1
            // checked below.
            AnalyticsControl.LoadingScreenStart();
            int zone = 0;
            void SendEachKind()
            {
                AnalyticsControl.LoadingScreenStart();
                AnalyticsControl.GameScreenStart();
                AnalyticsControl.Death(12, 3);
                AnalyticsControl.Summary(2, 58);
                AnalyticsControl.Summary(2, 58, 80, 55);
                AnalyticsControl.HitEvent(5, 10);
                AnalyticsControl.JunctionEnter(7, 1, AnalyticsControl.Count(JunctionTrigger.EntryCounters.For(7)));
                AnalyticsControl.MinimumFps();
                // Entering a zone reports the one being left, so the first round reports zone 0
                // and the second zone 1.
                FpsMeasure.EnterZone(++zone);
                AnalyticsControl.HeadSelect(2);
                AnalyticsControl.VideoView(12.7f);
            }
            // The first round takes the one-time costs, such as creating counters and compiling
            // methods, so that the second measures only repeated sending.
            SendEachKind();
            int sent = host.analytics.events.Count;

            long before = GC.GetAllocatedBytesForCurrentThread();
            SendEachKind();
            // The difference is stored before the first assertion, since assertions may allocate
            // too.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            var events = host.analytics.events;
            Assert.Equal(2 * sent - 1, events.Count);
            Assert.Equal([("trapId", "12"), ("zoneId", "3"), ("deathCountByThisTrap", "2"), ("gameSessionCount", "5")], Pairs(Last("Death")));
            Assert.Equal([("junctionId", "7"), ("upperRoute", "1"), ("junctionEnterCount", "2"), ("gameSessionCount", "5")], Pairs(Last("JunctionEnter")));
            Assert.Equal(2, SettingsStore.GetInt("junctionTriggerEnter_7"));
            Assert.Equal([("zoneId", "1"), ("averageFps", Last("ZoneAverageFps")["averageFps"]!)], Pairs(Last("ZoneAverageFps")));
            Assert.Equal(events.Count, File.ReadAllLines(file).Count(l => l.Contains("\"kind\":\"event\"")));
            Assert.False(host.log.Contains("analytics event:"));

            // With the debug log on, the same line as ever.
            DLog.analytics = true;
            AnalyticsControl.HeadSelect(1);
            Assert.True(host.log.Contains("analytics event: HeadSelect"));
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheGameScreenIsNotReportedWithoutTheLoadingScreen()
    {
        host.LoadScene("SCENES/mainScene");
        host.Step(3);
        Assert.DoesNotContain("GameScreenStart", host.analytics.eventNames);
        // The game scene's own analytics object started the session.
        Assert.True(Engine.Analytics.sessionStarted);
        Assert.NotNull(AnalyticsControl.instance);
    }

    /// <summary>
    /// Loading the same scene twice brings in a second AnalyticsControl. After one step only the
    /// first instance may be left, and no error may have been logged on the way. The event raised
    /// at the end shows that the social SDK's callback still reaches the log.
    /// </summary>
    [Fact]
    public void TheServiceObjectStartsTheSdksOnceAndKeepsTheFirstCopy()
    {
        const string yaml = """
            objects:
              - name: Analytics
                components:
                  - type: AnalyticsControl
                    _iosApiKey: ios-placeholder
                    _androidApiKey: android-placeholder
                    secondaryAnalyticsTemplate: { ref: Secondary }
                children:
                  - name: Secondary
                    active: false
            """;
        host.LoadSceneFromYaml(yaml);
        var first = AnalyticsControl.instance;
        Assert.Equal(("ios-placeholder", "android-placeholder"), (AnalyticsControl.iosKey, AnalyticsControl.androidKey));
        Assert.True(Engine.Analytics.androidLogEnabled);
        Assert.True(Engine.Analytics.sessionStarted);
        Assert.True(SecondaryAnalytics.collectionEnabled);
        Assert.True(SocialSdk.isInitialized);
        Assert.True(host.log.Contains("Social SDK initialisation finished (logged in: false, initialised: true)"));
        Assert.True(host.log.Contains("secondary analytics SDK is disabled"));
        // The keys themselves never reach the log or the analytics records.
        Assert.False(host.log.Contains("ios-placeholder"));
        Assert.DoesNotContain(host.analytics.records, r => r.parameters.Any(p => p.Value.Contains("placeholder")));

        host.LoadSceneFromYaml(yaml, "again");
        host.Step();
        Assert.Single(GameObject.FindObjectsOfType<AnalyticsControl>());
        Assert.Same(first, AnalyticsControl.instance);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        SocialSdk.RaiseGameShown(true);
        Assert.True(host.log.Contains("Social SDK game shown: true"));
    }

    /// <summary>
    /// The missing reference is logged as an error but must not stop the rest of the start: the
    /// session begins all the same.
    /// </summary>
    [Fact]
    public void AMissingSecondaryTemplateIsAnError()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Analytics
                components:
                  - type: AnalyticsControl
            """);
        Assert.True(host.log.Contains("secondaryAnalyticsTemplate is missing", LogKind.Error));
        Assert.True(Engine.Analytics.sessionStarted);
    }
}
