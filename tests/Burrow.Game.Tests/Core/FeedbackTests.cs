/*
 * Checks what the player-facing feedback paths do: which address they open, which counters they
 * store and when their windows show. Links.opener is static, so the constructor swaps in a
 * recorder and Dispose restores the earlier opener, while settings go to memory. Spawn and Handler
 * each load a small scene, step it and return the live component; the tests then call its methods
 * and step the host again before looking at effects that take a frame or more.
 */
namespace Burrow.Game.Tests.Core;

/// <summary>The rate dialog, the feedback page link and the error report, through a recording link opener.</summary>
public sealed class FeedbackTests : GameTest
{
    private readonly RecordingUrlOpener _links = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the static
    /// opener; read any later, it would hold the recorder and Dispose would restore nothing.
    /// </summary>
    private readonly IUrlOpener _previous = Links.opener;

    public FeedbackTests()
    {
        Links.opener = _links;
        SettingsStore.UseMemory();
    }

    public override void Dispose()
    {
        Links.opener = _previous;
        base.Dispose();
    }

    private const string Registry = """
        objects:
          - name: Spawner
            components:
              - type: TemplateSpawner
                references: [{ name: RateAsk, path: templates/rateAsk.yaml }]
        """;

    /// <summary>
    /// Settings that shape the dialog are written before this call. The first step starts the
    /// spawner that holds the RateAsk template, the second lets the new dialog start, and
    /// Assert.Single fails if Show made none or several.
    /// </summary>
    private FeedbackDialog Spawn()
    {
        host.LoadSceneFromYaml(Registry);
        host.Step();
        FeedbackDialog.Show();
        host.Step();
        var dialogs = GameObject.FindObjectsOfType<FeedbackDialog>();
        return Assert.Single(dialogs);
    }

    [Fact]
    public void A_rated_player_still_gets_a_closed_dialog_that_logs_it_is_disabled()
    {
        SettingsStore.SetInt("Rated", 1);
        var d = Spawn();
        Assert.False(d.rateWindow!.activeSelf);
        Assert.True(host.log.Contains("RateAsk is disabled"));
        FeedbackDialog.Show();
        host.Step();
        // The closed dialog is neither reused nor replaced: a second Show adds another object.
        Assert.Equal(2, GameObject.FindObjectsOfType<FeedbackDialog>().Length);
    }

    [Fact]
    public void Showing_counts_and_a_button_rates_opens_and_closes()
    {
        SettingsStore.SetInt("RateAskedNumber", 2);
        var d = Spawn();
        d.ShowWindow();
        Assert.True(d.rateWindow!.activeSelf);
        // Spawn and ShowWindow together add exactly one to the stored 2.
        Assert.Equal(3, SettingsStore.GetInt("RateAskedNumber"));

        d.subject = "Burrow feedback + more";
        d.body = "hi there & bye";
        d.SendEmail();
        host.Step();
        Assert.Equal(1, SettingsStore.GetInt("Rated"));
        // Subject and body are percent-encoded: a plain "&" in the body would start a new query
        // field, so it must arrive as %26, and "+" as %2B.
        Assert.Equal("mailto:feedback@burrow.example?subject=Burrow%20feedback%20%2B%20more&body=hi%20there%20%26%20bye", Assert.Single(_links.urls));
        Assert.Empty(GameObject.FindObjectsOfType<FeedbackDialog>());
    }

    [Theory]
    [InlineData("", "https://burrow.example/store/details?id=com.burrow.game")]
    [InlineData("https://tester.example/s?id=", "https://tester.example/s?id=com.burrow.game")]
    public void The_store_link_goes_to_the_address_of_the_data_or_the_store_setting(string setting, string expected)
    {
        // Written only for the row that has an address, so the other row runs with the key absent
        // and gets the built-in store address. In both, the game id ends the link.
        if (setting.Length > 0) SettingsStore.SetString(FeedbackDialog.StoreAddressKey, setting);
        var d = Spawn();
        d.OpenStore();
        Assert.Equal(expected, Assert.Single(_links.urls));
        Assert.Equal(1, SettingsStore.GetInt("Rated"));
    }

    [Fact]
    public void An_unknown_template_name_is_logged_and_makes_nothing()
    {
        host.LoadSceneFromYaml(Registry);
        host.Step();
        Assert.Null(TemplateSpawner.instance!.Create("Nope"));
        Assert.True(host.log.Contains("Nope is missing", LogKind.Error));
    }

    [Fact]
    public void The_feedback_page_is_the_site_with_its_path()
    {
        host.LoadSceneFromYaml("objects:\n  - { name: M, components: [{ type: MailTo, site: \"https://burrow.example/\" }] }\n");
        host.Step();
        GameObject.FindObjectsOfType<MailTo>()[0].SendEmail();
        Assert.Equal("https://burrow.example/beta/feedback/", Assert.Single(_links.urls));
    }

    private const string ErrorScene = """
        objects:
          - template: templates/errorLogHandler.yaml
        """;

    private ErrorLogHandler Handler()
    {
        host.LoadSceneFromYaml(ErrorScene);
        host.Step();
        return GameObject.FindObjectsOfType<ErrorLogHandler>()[0];
    }

    [Fact]
    public void An_exception_freezes_until_closed_a_second_only_logs_and_one_quit_is_refused()
    {
        var h = Handler();
        Time.timeScale = 0.5f;
        // Both exceptions arrive before the next step. The first takes the dialog and keeps its
        // text; the second only leaves a log line.
        Log.Exception(new InvalidOperationException("boom"));
        Log.Exception(new InvalidOperationException("again"));
        host.Step();
        Assert.True(h.container!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("InvalidOperationException: boom", h.errorTextField!.text);
        Assert.True(host.log.Contains("Another error handler is already active"));
        // The refusal is used up by the first request, so the second one passes although the
        // dialog is still open.
        Assert.False(AppEvents.RequestQuit());
        Assert.True(AppEvents.RequestQuit());
        h.CloseDialog();
        Assert.False(h.container.activeSelf);
        // Closing brings back the scale from before the error, 0.5, and not a fixed 1.
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(ErrorLogHandler.isErrorHandledActive);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_logged_error_opens_the_dialog_only_when_the_tester_setting_asks(int setting, bool opens)
    {
        SettingsStore.SetInt(ErrorLogHandler.OnErrorsKey, setting);
        var h = Handler();
        Log.Error("a set-up problem");
        host.Step();
        Assert.Equal(opens, h.container!.activeSelf);
        Assert.Equal(opens ? 0f : 1f, Time.timeScale);
    }

    [Fact]
    public void Mailing_the_log_thanks_after_the_app_is_back_and_closes()
    {
        DebugConsole.mailRecipient = "tester@burrow.example";
        var h = Handler();
        Log.Exception(new Exception("x"));
        host.Step();
        // Plays the part of the mail program being in front: while this is set, 1.5 seconds pass
        // without the thanks.
        h.isPaused = true;
        h.SendMail();
        Assert.StartsWith("mailto:tester@burrow.example?subject=", _links.urls[^1]);
        host.StepSeconds(1.5f);
        Assert.False(h.thankYouContainer!.activeSelf);
        h.isPaused = false;
        host.StepSeconds(0.5f);
        Assert.True(h.thankYouContainer.activeSelf);
        // The thanks close by themselves within about two seconds and take the error dialog with
        // them, which also lets time run again.
        host.StepSeconds(2.1f);
        Assert.False(h.thankYouContainer.activeSelf);
        Assert.False(h.container!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
