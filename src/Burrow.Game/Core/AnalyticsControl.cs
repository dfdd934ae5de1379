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
