/*
 * Builds one multi-line text from the current state of the input devices, one labelled value per
 * line with blank lines between the groups. BuildReadout polls VirtualInput for the game's mapped
 * buttons and axes and DeviceInput for the raw sensors, touches and joystick buttons, and keeps no
 * input state between calls. Vectors go through DebugTexts.Vec, so both developer readouts print
 * them alike. RandomColor stands apart: it changes only the colour of the inherited text, not its
 * content.
 */
using System.Globalization;
using System.Text;

namespace Burrow.Game.DevTools;

/// <summary>The developer readout of every input device: the game's buttons, the axes, the motion sensors, touches and the remote's keys.</summary>
public sealed class AppleTvTest : TextReadout
{
    /// <summary>
    /// Reused by every BuildReadout call and emptied at its start, so calls must not overlap; the
    /// returned string is separate from it.
    /// </summary>
    private readonly StringBuilder _sb = new(1024);

    public override string BuildReadout()
    {
        // Keeps the decimal point whatever the machine's language: 0.5 prints as "0.5", never
        // "0,5".
        var inv = CultureInfo.InvariantCulture;
        var sb = _sb.Clear();
        Line(sb, "NormalJump: ", VirtualInput.GetButton(ButtonNames.NormalJump));
        Line(sb, "FlipJump: ", VirtualInput.GetButton(ButtonNames.FlipJump));
        Line(sb, "Punch: ", VirtualInput.GetButton(ButtonNames.Punch));
        Line(sb, "MenuOk: ", VirtualInput.GetButton(ButtonNames.MenuOk));
        sb.Append('\n');
        // Axis values print unrounded, unlike the vectors below, which Vec cuts to two decimals.
        sb.Append("Horizontal: ").Append(VirtualInput.GetAxis("Horizontal").ToString(inv)).Append('\n');
        sb.Append("Vertical: ").Append(VirtualInput.GetAxis("Vertical").ToString(inv)).Append('\n');
        sb.Append("Horizontal(raw): ").Append(VirtualInput.GetAxisRaw("Horizontal").ToString(inv)).Append('\n');
        sb.Append("Vertical(raw): ").Append(VirtualInput.GetAxisRaw("Vertical").ToString(inv)).Append('\n');
        sb.Append('\n');
        var g = DeviceInput.gyro;
        sb.Append("gyro attitude: ").Append(DebugTexts.Vec(MathUtil.ToEuler(g.attitude))).Append('\n');
        sb.Append("gyro gravity: ").Append(DebugTexts.Vec(g.gravity)).Append('\n');
        sb.Append("gyro rotationRate: ").Append(DebugTexts.Vec(g.rotationRate)).Append('\n');
        sb.Append("gyro userAcceleration: ").Append(DebugTexts.Vec(g.userAcceleration)).Append('\n');
        sb.Append('\n');
        sb.Append("acceleration: ").Append(DebugTexts.Vec(DeviceInput.acceleration)).Append('\n');
        sb.Append("accelerationEventCount: ").Append(DeviceInput.accelerationEventCount.ToString(inv)).Append('\n');
        var c = DeviceInput.compass;
        sb.Append("compass rawVector: ").Append(DebugTexts.Vec(c.rawVector)).Append('\n');
        sb.Append("compass magneticHeading: ").Append(c.magneticHeading.ToString(inv)).Append('\n');
        sb.Append("compass trueHeading: ").Append(c.trueHeading.ToString(inv)).Append('\n');
        sb.Append("compass headingAccuracy: ").Append(c.headingAccuracy.ToString(inv)).Append('\n');
        sb.Append('\n');
        // Read once, so the loop and the blank line after it agree. Two touches give four lines,
        // for indices 0 and 1, then a blank one; none gives nothing at all.
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            sb.Append("touch(").Append(i.ToString(inv)).Append(") position: ").Append(DebugTexts.Vec(t.position)).Append('\n');
            sb.Append("touch(").Append(i.ToString(inv)).Append(") phase: ").Append(t.phase.ToString()).Append('\n');
        }
        if (n > 0) sb.Append('\n');
        Line(sb, "JoystickButton0: ", DeviceInput.GetJoystickButtonDown(0));
        Line(sb, "JoystickButton14: ", DeviceInput.GetJoystickButtonDown(14));
        Line(sb, "JoystickButton15: ", DeviceInput.GetJoystickButtonDown(15));
        sb.Append('\n');
        Line(sb, "menu button: ", VirtualInput.GetButton("Menu"));
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The label brings its own colon and space: "Punch: " with true becomes "Punch: True" and a
    /// line break.
    /// </summary>
    private static void Line(StringBuilder sb, string label, bool value) => sb.Append(label).Append(value ? "True" : "False").Append('\n');

    /// <summary>For a button: gives the readout a random colour, to see that the press arrived.</summary>
    public void RandomColor()
    {
        // Without a text there is nothing to tint, so the press is ignored.
        if (text == null) return;
        text!.color = new Color(GameRandom.value, GameRandom.value, GameRandom.value, 1f);
    }
}
