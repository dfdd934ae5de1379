namespace Burrow.Game.DevTools;

/// <summary>
/// Console switches for the developer readouts that sit switched off in the game scene: "ShowDebugTexts" (the run's
/// state and log) and "ShowInputReadout" (every input device). The profiler and the collider display have their own.
/// </summary>
public sealed class DevOverlays : Component
{
    public GameObject? debugTexts;
    public GameObject? inputReadout;

    protected override void OnCreate() => DebugConsole.Register(this);

    protected override void OnDestroyed() => DebugConsole.Unregister(this);

    [ConsoleCommand("ShowDebugTexts", "Show or hide the run's state readout.")]
    public string ShowDebugTexts() => Toggle(debugTexts, "DebugTexts");

    [ConsoleCommand("ShowInputReadout", "Show or hide the input devices' readout.")]
    public string ShowInputReadout() => Toggle(inputReadout, "InputReadout");

    private string Toggle(GameObject? overlay, string what)
    {
        if (overlay == null) return what + " is not in this scene";
        overlay!.SetActive(!overlay.activeSelf);
        return what + " is " + (overlay.activeSelf ? "enabled" : "disabled");
    }
}
