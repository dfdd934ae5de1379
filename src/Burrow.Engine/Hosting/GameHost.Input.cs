using System.Globalization;

namespace Burrow.Engine;

// Input and settings for headless runs: presses, touches, keys and mouse at given frames, an input-file replay, and
// the settings store the run writes to (in memory unless the run picks a file).
public sealed partial class GameHost
{
    /// <summary>The loop's input system; add an <see cref="IInputSource"/> to it to feed devices from code.</summary>
    public InputSystem input { get; private set; } = null!;

    /// <summary>The settings store the game reads and writes (a fresh in-memory one per host unless swapped).</summary>
    public SettingsBackend settings => SettingsStore.backend;

    private void InitInput()
    {
        input = new InputSystem();
        loop.AddSystem(input);
        SettingsStore.UseMemory();
        // Last, so the save at the loop's end comes after every destroy call.
        loop.AddSystem(new SettingsExitSave());
    }

    /// <summary>Presses the virtual button <paramref name="name"/> just before frame <paramref name="frame"/>'s input poll.</summary>
    public void PressButton(int frame, string name) => At(frame, () => PressNow(name, null));

    public void ReleaseButton(int frame, string name) => At(frame, () => ReleaseNow(name, null));

    /// <summary>Presses and releases before one poll: the button reads as down (not held) in that frame.</summary>
    public void TapButton(int frame, string name)
    {
        PressButton(frame, name);
        ReleaseButton(frame, name);
    }

    /// <summary>Holds the button from <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public void HoldButton(int frame, string name, int frames)
    {
        PressButton(frame, name);
        ReleaseButton(frame + Math.Max(1, frames), name);
    }

    public void Touch(int frame, int fingerId, TouchPhase phase, Vector2 position) =>
        At(frame, () => DeviceInput.InjectTouch(fingerId, phase, position));

    public void PressKey(int frame, Key key) => At(frame, () => DeviceInput.KeyPressed(key));

    public void ReleaseKey(int frame, Key key) => At(frame, () => DeviceInput.KeyReleased(key));

    public void TapKey(int frame, Key key)
    {
        PressKey(frame, key);
        ReleaseKey(frame, key);
    }

    /// <summary>Sets joystick axis <paramref name="axis"/> to <paramref name="value"/> before frame <paramref name="frame"/>; it stays there until set again.</summary>
    public void SetJoystickAxis(int frame, int axis, float value) => At(frame, () => DeviceInput.SetJoystickAxis(axis, value));

    public void MoveMouse(int frame, Vector2 position) => At(frame, () => DeviceInput.mousePosition = position);

    public void PressMouse(int frame, int button, Vector2 position) => At(frame, () =>
    {
        DeviceInput.mousePosition = position;
        DeviceInput.KeyPressed(KeyNames.Mouse(button));
    });

    public void ReleaseMouse(int frame, int button) => At(frame, () => DeviceInput.KeyReleased(KeyNames.Mouse(button)));

    private static void PressNow(string name, string? where)
    {
        if (!VirtualInput.Press(name)) Log.Warning((where ?? "input") + ": no virtual button named \"" + name + "\" to press");
    }

    private static void ReleaseNow(string name, string? where)
    {
        if (!VirtualInput.Release(name)) Log.Warning((where ?? "input") + ": no virtual button named \"" + name + "\" to release");
    }

    /// <summary>Schedules the events of an input file (see <see cref="LoadInputScript"/>); false with errors logged.</summary>
    public bool LoadInputFile(string path, out IReadOnlyList<string> errors)
    {
        if (!TryReadInputFile(path, out var text, out var error))
        {
            errors = [error];
            Log.Error(error);
            return false;
        }
        return LoadInputScript(text, Path.GetFileName(path), out errors);
    }

    /// <summary>Largest input file a replay reads; a replay of hours of play is a few hundred kilobytes.</summary>
    public const int MaxInputFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads a replay file; false with a reason for a path that is not a regular file (a folder, a device such as
    /// /dev/zero that never ends) or one larger than <see cref="MaxInputFileBytes"/>. Never reads more than the limit.
    /// </summary>
    public static bool TryReadInputFile(string path, out string text, out string error)
    {
        text = "";
        error = "";
        try
        {
            if (Directory.Exists(path)) { error = path + ": the input file is a folder, not a file"; return false; }
            var info = new FileInfo(path);
            if (!info.Exists) { error = path + ": no such input file"; return false; }
            if (info.Length > MaxInputFileBytes) { error = path + ": the input file is larger than " + (MaxInputFileBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB"; return false; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[MaxInputFileBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            // A device reads more than its size says (or without end): not a file of lines.
            if (total > info.Length) { error = path + ": the input is not a regular file"; return false; }
            text = new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, total);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = path + ": cannot read the input file (" + ex.Message + ")";
            return false;
        }
    }

    /// <summary>Bad lines logged one by one before the rest are only counted.</summary>
    public const int MaxReportedInputErrors = 5;

    /// <summary>Text from an input file as it may be shown in a message: control characters escaped, long text cut.</summary>
    internal static string Shown(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            if (sb.Length >= 60) { sb.Append("..."); break; }
            if (c < 0x20 || c == 0x7f || char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned)
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else if (c is '"' or '\\') sb.Append('\\').Append(c);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Schedules a replay: one event a line, <c>FRAME BUTTON down|up</c>, for example <c>120 NormalJump down</c>;
    /// <c>#</c> starts a comment, blank lines are skipped. BUTTON must be a name of the project's key bindings (the one
    /// list of the game's buttons). Nothing is scheduled when any line is wrong; each error names its line
    /// ("input.txt:3: ...") and is logged. A known button that no scene has registered when its press is due is a
    /// warning naming the line and the frame.
    /// </summary>
    public bool LoadInputScript(string text, string sourceName, out IReadOnlyList<string> errors)
    {
        ProjectSettingsFile.EnsureLoaded();
        var bindings = ProjectSettings.current.keyBindings;
        var found = new List<string>();
        var events = new List<(int frame, string button, bool down, string where)>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string where = sourceName + ":" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length != 3)
            {
                found.Add(where + ": expected \"FRAME BUTTON down|up\", got \"" + Shown(line.Trim()) + "\"");
                continue;
            }
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                found.Add(where + ": \"" + Shown(parts[0]) + "\" is not a frame number (1 or more)");
                continue;
            }
            if (frame < nextFrame)
            {
                found.Add(where + ": frame " + frame.ToString(CultureInfo.InvariantCulture) + " has already run");
                continue;
            }
            bool down;
            if (parts[2] == "down") down = true;
            else if (parts[2] == "up") down = false;
            else
            {
                found.Add(where + ": \"" + Shown(parts[2]) + "\" must be down or up");
                continue;
            }
            if (!bindings.ContainsKey(parts[1]))
            {
                found.Add(where + ": \"" + parts[1] + "\" is not a button of the project's key bindings");
                continue;
            }
            events.Add((frame, parts[1], down, where + ": frame " + frame.ToString(CultureInfo.InvariantCulture)));
        }

        errors = found;
        if (found.Count > 0)
        {
            for (int i = 0; i < found.Count && i < MaxReportedInputErrors; i++) Log.Error(found[i]);
            if (found.Count > MaxReportedInputErrors)
                Log.Error(sourceName + ": " + (found.Count - MaxReportedInputErrors).ToString(CultureInfo.InvariantCulture) + " more bad lines");
            return false;
        }
        foreach (var (frame, button, down, where) in events)
        {
            if (down) At(frame, () => PressNow(button, where));
            else At(frame, () => ReleaseNow(button, where));
        }
        return true;
    }
}
