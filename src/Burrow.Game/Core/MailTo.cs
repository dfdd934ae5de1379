namespace Burrow.Game.Core;

/// <summary>A button handler that opens the game's feedback web page.</summary>
public sealed class MailTo : Component
{
    public const string FeedbackPath = "/beta/feedback/";
    /// <summary>A settings-store string that, when set, replaces <see cref="site"/>.</summary>
    public const string SiteKey = "FeedbackSite";

    /// <summary>The site the feedback page lives on (scheme and host), from scene data.</summary>
    public string site = "";

    public void SendEmail()
    {
        string s = SettingsStore.GetString(SiteKey, "");
        if (s.Length == 0) s = site;
        if (s.Length == 0)
        {
            Log.Error("site is empty: the feedback page has no address", this);
            return;
        }
        Links.OpenURL(s.TrimEnd('/') + FeedbackPath);
    }

    public static string MyEscapeURL(string text) => FeedbackDialog.EscapeURL(text);
}
