using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>
/// The analytics service object of the process. Its creation starts the analytics session and the other SDKs; its
/// static operations each send one named event with string parameters in a fixed order. Deaths per trap, hits per
/// hit trigger and junction entries are counted across all runs on the device in the settings store.
/// </summary>
public sealed class AnalyticsControl : Component
{
    public static AnalyticsControl? instance => SceneSingleton<AnalyticsControl>.instance;

    /// <summary>The analytics SDK's application keys; the scene data carries placeholders, real builds put theirs in.</summary>
    public string _iosApiKey = "";
    public string _androidApiKey = "";
    /// <summary>A further analytics SDK's object; only checked, never used.</summary>
    public GameObject? secondaryAnalyticsTemplate;

    public static string iosKey { get; private set; } = "";
    public static string androidKey { get; private set; } = "";
    /// <summary>"LoadingScreenStart" has been sent in this process.</summary>
    public static bool loadingScreenStarted { get; private set; }

    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    private static readonly CounterKeys DeathCounters = new("deathCountBy_");
    private static readonly CounterKeys HitCounters = new("hitCountBy_");

    protected override void OnCreate()
    {
        if (!SceneSingleton<AnalyticsControl>.Claim(this, SecondCopy.DestroyObject)) return;
        DontDestroyOnLoad(gameObject);
        iosKey = _iosApiKey ?? "";
        androidKey = _androidApiKey ?? "";

        Analytics.androidLogEnabled = true;
        if (secondaryAnalyticsTemplate != null)
            Log.Message("<color=orange>the secondary analytics SDK is disabled</color>", this);
        else
            Log.Error("AnalyticsControl.secondaryAnalyticsTemplate is missing", this);

        Analytics.StartSession(iosKey, androidKey);
        SecondaryAnalytics.EnableCollection();
        SocialSdk.Init(OnSocialInitComplete, OnSocialGameShown);
    }

    protected override void OnDestroyed() => SceneSingleton<AnalyticsControl>.Release(this);

    private static void OnSocialInitComplete() =>
        Log.Message("Social SDK initialisation finished (logged in: " + (SocialSdk.isLoggedIn ? "true" : "false")
            + ", initialised: " + (SocialSdk.isInitialized ? "true" : "false") + ")");

    private static void OnSocialGameShown(bool isGameShown) =>
        Log.Message("Social SDK game shown: " + (isGameShown ? "true" : "false"));

    public static void SessionStart() => Log.Message("SessionStart");

    public static void LoadingScreenStart()
    {
        loadingScreenStarted = true;
        Send("LoadingScreenStart", default);
    }

    /// <summary>Sent only when the loading screen ran in this process.</summary>
    public static void GameScreenStart()
    {
        if (loadingScreenStarted) Send("GameScreenStart", default);
    }

    public static void Death(int trapId, int zoneId)
    {
        int count = Count(DeathCounters.For(trapId));
        Send("Death", new AnalyticsParameters()
            .Add("trapId", trapId)
            .Add("zoneId", zoneId)
            .Add("deathCountByThisTrap", count)
            .Add("gameSessionCount", GameControl.gameSessionCount));
    }

    /// <summary>The run's summary when the player never changed the volumes.</summary>
    public static void Summary(int headId, int averageFps) => Summary(headId, averageFps, -1, -1);

    public static void Summary(int headId, int averageFps, int soundVolumePercent, int musicVolumePercent) =>
        Send("Summary", new AnalyticsParameters()
            .Add("headId", headId)
            .Add("averageFps", averageFps)
            .Add("soundVolumePercent", soundVolumePercent)
            .Add("musicVolumePercent", musicVolumePercent));

    public static void HitEvent(int hitEventId, int zoneId)
    {
        int count = Count(HitCounters.For(hitEventId));
        Send("HitEvent", new AnalyticsParameters()
            .Add("hitEventId", hitEventId)
            .Add("zoneId", zoneId)
            .Add("hitCountHByThisTrigger", count)
            .Add("gameSessionCount", GameControl.gameSessionCount));
    }

    /// <summary>The junction counts its own entries (<paramref name="junctionEnterCount"/> is already increased).</summary>
    public static void JunctionEnter(int junctionId, int upperRoute, int junctionEnterCount) =>
        Send("JunctionEnter", new AnalyticsParameters()
            .Add("junctionId", junctionId)
            .Add("upperRoute", upperRoute)
            .Add("junctionEnterCount", junctionEnterCount)
            .Add("gameSessionCount", GameControl.gameSessionCount));

    public static void MinimumFps()
    {
        float fps = GameControl.minimumFps;
        Send("MinimumFps", new AnalyticsParameters().Add("fps", fps));
        if (debugLogOn) DLog.Log("Minimum fps: " + fps.ToString(Inv), "analytics");
    }

    public static void ZoneAverageFps(int zoneId, int averageFps) =>
        Send("ZoneAverageFps", new AnalyticsParameters()
            .Add("zoneId", zoneId)
            .Add("averageFps", averageFps));

    public static void HeadSelect(int headId) => Send("HeadSelect", new AnalyticsParameters().Add("index", headId));

    /// <summary>The credits video was watched for <paramref name="time"/> seconds; a second or less is not reported.</summary>
    public static void VideoView(float time)
    {
        if (!(time > 1f)) return;
        int seconds = (int)MathF.Floor(time);
        Send("Video watched", new AnalyticsParameters().Add("time", seconds));
        if (debugLogOn) DLog.Log("Video watched(" + seconds.ToString(Inv) + " sec)", "analytics");
    }

    public static void FpsDrop(int zoneId) => Log.Message("FpsDrop - unimplemented analytics code");

    /// <summary>Makes the settings key that counts a hit trigger's hits ahead, with its scene.</summary>
    internal static void PrepareHitCounter(int hitEventId) => HitCounters.For(hitEventId);

    /// <summary>Reads the counter under <paramref name="key"/> (0 when absent), adds one and writes it back.</summary>
    internal static int Count(string key)
    {
        return SettingsStore.IncrementInt(key);
    }

    private static void Send(string eventName, in AnalyticsParameters parameters)
    {
        if (debugLogOn) DLog.Log("analytics event: " + eventName, "analytics");
        Analytics.LogEvent(eventName, parameters);
    }

    // A debug line nobody sees is never built.
    private static bool debugLogOn => DLog.IsOn("analytics");

    internal static void ResetStatics()
    {
        iosKey = androidKey = "";
        loadingScreenStarted = false;
    }
}
