using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>The analytics service object of the process; its static operations each send one named event.</summary>
public sealed class AnalyticsControl : Component
{
    public static AnalyticsControl? instance { get; private set; }
    /// <summary>"LoadingScreenStart" has been sent in this process.</summary>
    public static bool loadingScreenStarted { get; private set; }

    protected override void OnCreate()
    {
        if (instance != null)
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public static void SessionStart() => Log.Message("SessionStart");

    public static void LoadingScreenStart()
    {
        loadingScreenStarted = true;
        Send("LoadingScreenStart");
    }

    /// <summary>Sent only when the loading screen ran in this process.</summary>
    public static void GameScreenStart()
    {
        if (loadingScreenStarted) Send("GameScreenStart");
    }

    /// <summary>"Death": counts the deaths by this trap on the device and sends the count with the zone.</summary>
    public static void Death(int trapId, int zoneId)
    {
        string key = "deathCountBy_" + trapId.ToString(CultureInfo.InvariantCulture);
        int count = SettingsStore.GetInt(key, 0) + 1;
        SettingsStore.SetInt(key, count);
        Send("Death", new AnalyticsParameters()
            .Add("trapId", trapId)
            .Add("zoneId", zoneId)
            .Add("deathCountByThisTrap", count)
            .Add("gameSessionCount", GameControl.gameSessionCount));
    }

    /// <summary>"Summary" with the volumes unchanged (-1, -1).</summary>
    public static void Summary(int headId, int averageFps) => Summary(headId, averageFps, -1, -1);

    public static void Summary(int headId, int averageFps, int soundVolumePercent, int musicVolumePercent) =>
        Send("Summary", new AnalyticsParameters()
            .Add("headId", headId)
            .Add("averageFps", averageFps)
            .Add("soundVolumePercent", soundVolumePercent)
            .Add("musicVolumePercent", musicVolumePercent));

    /// <summary>"MinimumFps": the run's lowest frame rate.</summary>
    public static void MinimumFps()
    {
        string fps = GameControl.minimumFps.ToString(CultureInfo.InvariantCulture);
        DLog.Log("Minimum fps: " + fps, "analytics");
        Send("MinimumFps", new AnalyticsParameters().Add("fps", fps));
    }

    private static void Send(string eventName, AnalyticsParameters parameters)
    {
        DLog.Log("analytics event: " + eventName, "analytics");
        Analytics.LogEvent(eventName, parameters);
    }

    private static void Send(string eventName)
    {
        DLog.Log("analytics event: " + eventName, "analytics");
        Analytics.LogEvent(eventName);
    }

    internal static void ResetStatics()
    {
        instance = null;
        loadingScreenStarted = false;
    }
}
