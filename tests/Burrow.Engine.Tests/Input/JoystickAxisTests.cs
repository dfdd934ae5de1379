/*
 * Covers joystick axes from the value the host feeds in to the bound axis a game reads. A value
 * set through DeviceInput or scheduled on GameHost shows only after the next Step, and then holds
 * until it is set again. Every test runs on fresh ProjectSettings, so the default axes apply
 * unless a test binds its own.
 */
namespace Burrow.Engine.Tests.Input;

/// <summary>Joystick axes: fed by the host, read by index and name, and through the bound axes.</summary>
public sealed class JoystickAxisTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the settings that were
    /// current before the constructor replaces them. Dispose puts them back for later tests.
    /// </summary>
    private readonly ProjectSettings _saved = ProjectSettings.current;

    public JoystickAxisTests() => ProjectSettings.current = new ProjectSettings();

    public void Dispose()
    {
        ProjectSettings.current = _saved;
        _host.Dispose();
    }

    /// <summary>
    /// An expected value of -1 means the name must be refused. Case is ignored, and 7 is accepted
    /// where 8 and -1 are not.
    /// </summary>
    [Theory]
    [InlineData("x axis", 0)]
    [InlineData("Y Axis", 1)]
    [InlineData("joystick axis 5", 5)]
    [InlineData("joystick axis 7", 7)]
    [InlineData("joystick axis 8", -1)]
    [InlineData("joystick axis -1", -1)]
    [InlineData("z axis", -1)]
    [InlineData("x", -1)]
    public void AxisNamesParse(string name, int expected)
    {
        bool ok = KeyNames.TryParseAxis(name, out int axis);
        Assert.Equal(expected >= 0, ok);
        if (ok) Assert.Equal(expected, axis);
    }

    [Fact]
    public void AnAxisReadsZeroUntilFedAndItsValueFromTheNextPollOn()
    {
        _host.Step(1);
        for (int a = 0; a < KeyNames.JoystickAxes; a++) Assert.Equal(0f, DeviceInput.GetJoystickAxis(a));
        // Reading a bad index or name gives 0, whereas setting a bad index throws, as the end of
        // this test shows.
        Assert.Equal(0f, DeviceInput.GetJoystickAxis(99));
        Assert.Equal(0f, DeviceInput.GetJoystickAxis("nope"));

        DeviceInput.SetJoystickAxis(3, 0.5f);
        Assert.Equal(0f, DeviceInput.GetJoystickAxis(3)); // not before the poll
        _host.Step(1);
        Assert.Equal(0.5f, DeviceInput.GetJoystickAxis(3));
        Assert.Equal(0.5f, DeviceInput.GetJoystickAxis("joystick axis 3"));
        _host.Step(3);
        Assert.Equal(0.5f, DeviceInput.GetJoystickAxis(3)); // it holds until set again

        // Values are limited on the way in: 4 reads back as 1, and NaN as 0.
        DeviceInput.SetJoystickAxis(0, 4f);
        DeviceInput.SetJoystickAxis(1, float.NaN);
        _host.Step(1);
        Assert.Equal(1f, DeviceInput.GetJoystickAxis("x axis"));
        Assert.Equal(0f, DeviceInput.GetJoystickAxis("y axis"));
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInput.SetJoystickAxis(KeyNames.JoystickAxes, 1f));
    }

    [Fact]
    public void TheDefaultHorizontalAndVerticalAxesFollowTheLeftStickUnsmoothed()
    {
        _host.SetJoystickAxis(1, 0, -0.6f);
        _host.SetJoystickAxis(1, 1, 0.3f);
        _host.Step(1);
        Assert.Equal(-0.6f, VirtualInput.GetAxisRaw("Horizontal"));
        Assert.Equal(-0.6f, VirtualInput.GetAxis("Horizontal"));
        Assert.Equal(0.3f, VirtualInput.GetAxis("Vertical"));

        // A key pushes further than a half-tilted stick; the stick wins back when the key is let go.
        _host.PressKey(_host.nextFrame, Key.RightArrow);
        // The stick still holds -0.6 here, and the key's 1 wins because it lies further from zero.
        _host.Step(1);
        Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
        _host.ReleaseKey(_host.nextFrame, Key.RightArrow);
        _host.SetJoystickAxis(_host.nextFrame, 0, 0f);
        _host.Step(1);
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ABindingNamesAJoystickAxisAndASignTurnsItRound()
    {
        // A binding for Horizontal replaces the default one, stick included, so the 0.8 fed to
        // axis 0 below must not show.
        ProjectSettings.current.keyBindings["Horizontal"] = ["-left", "+right"];
        ProjectSettings.current.keyBindings["Steer"] = ["-joystick axis 2"];
        _host.SetJoystickAxis(1, 0, 0.8f);
        _host.SetJoystickAxis(1, 2, 0.4f);
        _host.Step(1);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal")); // bound without the stick
        Assert.Equal(-0.4f, VirtualInput.GetAxisRaw("Steer"));
        Assert.False(DeviceInput.GetButton("Steer")); // an axis entry is no button key
    }
}
