using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// Watches the engine log for the whole process. An exception freezes the game and shows the error dialog with its
/// message; logged errors do the same only when a tester asks for it (<see cref="OnErrorsKey"/> = 1), because the game
/// logs set-up errors in ordinary play. From the dialog the tester mails the log through the debug console; a thank-you
/// note then closes the dialog.
/// </summary>
public sealed class ErrorLogHandler : Component
{
    public const string OnErrorsKey = "ErrorReportOnErrors";

    public GameObject? container;
    public GameObject? thankYouContainer;
    public Text? errorTextField;
    public string errorMessage = "";
    public string errorStackTrace = "";
    public float originalTimeScale = 1f;
    public bool isPaused;
    public bool preventNextQuitting;

    public static bool isErrorHandledActive { get; private set; }

    // The log may speak from any thread and in the middle of any engine call: entries wait here for the next frame.
    private readonly Queue<(string message, string stack)> _pending = new();
    private bool _onErrors;
    private Action<string, string, LogKind>? _listener;
    private Func<bool>? _quitListener;

    protected override void OnCreate()
    {
        if (container != null) container!.SetActive(false);
        if (thankYouContainer != null) thankYouContainer!.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onErrors = SettingsStore.GetInt(OnErrorsKey, 0) == 1;
        _listener ??= OnLogMessage;
        _quitListener ??= OnQuitRequested;
        Log.messageReceived += _listener;
        AppEvents.quitRequested += _quitListener;
    }

    protected override void OnDisable()
    {
        Log.messageReceived -= _listener;
        AppEvents.quitRequested -= _quitListener;
    }

    protected override void OnApplicationFocus(bool hasFocus) => isPaused = !hasFocus;

    protected override void OnApplicationPause(bool paused) => isPaused = paused;

    private void OnLogMessage(string message, string stack, LogKind kind)
    {
        if (kind != LogKind.Exception && !(kind == LogKind.Error && _onErrors)) return;
        lock (_pending)
            if (_pending.Count < 16) _pending.Enqueue((message, stack));
    }

    protected override void OnFrame()
    {
        while (true)
        {
            (string message, string stack) e;
            lock (_pending)
            {
                if (_pending.Count == 0) return;
                e = _pending.Dequeue();
            }
            errorMessage = e.message;
            errorStackTrace = e.stack;
            HandleError();
        }
    }

    private void HandleError()
    {
        if (isErrorHandledActive)
        {
            Log.Message("Another error handler is already active", this);
            return;
        }
        isErrorHandledActive = true;
        originalTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        preventNextQuitting = true;
        if (errorTextField != null) errorTextField!.text = errorMessage;
        if (container != null) container!.SetActive(true);
        Log.Message("<color=red>An Error occured :(</color>\n" + errorMessage + "\n\n" + errorStackTrace, this);
    }

    private bool OnQuitRequested()
    {
        if (!preventNextQuitting) return true;
        preventNextQuitting = false;
        return false;
    }

    public void SendMail() => DebugConsole.MailLog(() => StartRoutine(ThankYou()));

    private IEnumerator ThankYou()
    {
        yield return Wait.RealSeconds(0.3f);
        while (isPaused) yield return Wait.RealSeconds(0.3f);
        yield return Wait.EndOfFrame;
        if (thankYouContainer != null) thankYouContainer!.SetActive(true);
        yield return Wait.RealSeconds(2f);
        if (thankYouContainer != null) thankYouContainer!.SetActive(false);
        CloseDialog();
    }

    public void CloseDialog()
    {
        preventNextQuitting = false;
        isErrorHandledActive = false;
        if (container != null) container!.SetActive(false);
        Time.timeScale = originalTimeScale;
    }

    internal static void ResetStatics() => isErrorHandledActive = false;
}
