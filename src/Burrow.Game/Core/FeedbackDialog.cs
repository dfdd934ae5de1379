namespace Burrow.Game.Core;

/// <summary>
/// The rate-and-feedback window, spawned by name at the end of each game over. Its automatic prompt is switched off:
/// it starts closed and opens only when scene data calls <see cref="ShowWindow"/>. Its buttons open the store page or a
/// feedback mail and remember that the player has rated.
/// </summary>
public sealed class FeedbackDialog : Component
{
    public const string TemplateName = "RateAsk";
    public const string RatedKey = "Rated";
    public const string RateAskedNumberKey = "RateAskedNumber";
    /// <summary>A settings-store string that, when set, replaces <see cref="storeAddress"/> (a tester's own store page).</summary>
    public const string StoreAddressKey = "StoreAddress";

    public GameObject? rateWindow;
    public int minimumSessionNumber = 3;
    public int minimumDeathNumberInSession = 2;
    public float minimumDistance = 263f;
    public int secondMinimumSessionNumber = 4;
    public int secondMinimumDeathNumberInSession = 2;
    public float secondMinimumDistance = 570f;
    public string email = "feedback@example.invalid";
    public string subject = GameInfo.Title + " feedback";
    public string body = "";
    public string androidID = "";
    /// <summary>The store page's address; the application id is appended, percent-encoded.</summary>
    public string storeAddress = "market://details?id=";
    public int rateAskedNumber;

    /// <summary>Spawns one more dialog through the scene's template registry.</summary>
    public static void Show()
    {
        if (!Missing.Check(TemplateSpawner.instance, nameof(TemplateSpawner))) return;
        TemplateSpawner.instance!.Create(TemplateName);
    }

    protected override void OnFirstFrame()
    {
        if (rateWindow != null) rateWindow!.SetActive(false);
        rateAskedNumber = SettingsStore.GetInt(RateAskedNumberKey, 0);
        if (SettingsStore.GetInt(RatedKey, 0) != 1)
        {
            // The prompt is switched off: the thresholds are weighed and decide nothing.
            bool first = rateAskedNumber == 0;
            _ = first
                ? AppControl.sessionNumber >= minimumSessionNumber && AppControl.sprintNumber >= minimumDeathNumberInSession
                : rateAskedNumber == 1 && AppControl.sessionNumber >= secondMinimumSessionNumber && AppControl.sprintNumber >= secondMinimumDeathNumberInSession;
        }
        Log.Message("<color=yellow>RateAsk is disabled</color>", gameObject);
    }

    public void ShowWindow()
    {
        if (rateWindow != null) rateWindow!.SetActive(true);
        else Log.Error("rateWindow is null", this);
        SettingsStore.SetInt(RateAskedNumberKey, rateAskedNumber + 1);
        SettingsStore.Save();
    }

    public void OpenStore()
    {
        SettingsStore.SetInt(RatedKey, 1);
        string address = SettingsStore.GetString(StoreAddressKey, "");
        if (address.Length == 0) address = storeAddress;
        Links.OpenURL(address + EscapeURL(androidID));
        Exit();
    }

    public void SendEmail()
    {
        SettingsStore.SetInt(RatedKey, 1);
        Links.OpenURL("mailto:" + email + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL(body));
        Exit();
    }

    public void Exit()
    {
        SettingsStore.Save();
        if (rateWindow != null) rateWindow!.SetActive(false);
        Destroy(gameObject);
    }

    /// <summary>Percent-encoding for a link's query: a space is "%20", never "+".</summary>
    public static string EscapeURL(string text) => Links.Escape(text ?? "");
}
