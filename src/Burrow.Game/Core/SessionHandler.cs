namespace Burrow.Game.Core;

/// <summary>Reports the start of an app session once per process and lives for the process.</summary>
public sealed class SessionHandler : Component
{
    public static bool firstAwake { get; private set; } = true;

    protected override void OnCreate()
    {
        if (!firstAwake)
        {
            DestroyImmediate(gameObject);
            return;
        }
        firstAwake = false;
        AnalyticsControl.SessionStart();
        DontDestroyOnLoad(gameObject);
    }

    internal static void ResetStatics() => firstAwake = true;
}
