namespace Burrow.Engine;

/// <summary>
/// The console's keys, read after the frame's input poll: backquote opens and closes it; while it is open, Return runs
/// the input line and Backspace deletes. Typed characters come from the backend's text input through
/// <see cref="DebugConsole.TypeText"/> (the key model has no characters).
/// </summary>
public sealed class DebugConsoleInput : IEngineSystem
{
    public void InputPoll()
    {
        if (DeviceInput.GetKeyDown(Key.BackQuote)) DebugConsole.Toggle();
        if (!DebugConsole.isOpen) return;
        if (DeviceInput.GetKeyDown(Key.Backspace)) DebugConsole.Backspace();
        if (DeviceInput.GetKeyDown(Key.Return) || DeviceInput.GetKeyDown(Key.KeypadEnter)) DebugConsole.Submit();
    }
}
