/*
 * Follows a key from an event scheduled on GameHost, through the project's key bindings, to the
 * state VirtualInput reports. Each test registers its buttons, schedules keys for nextFrame and
 * calls Step before reading, since the poll in that step is what makes the keys count. The
 * bindings scope gives Go three keys and Hit one.
 */
namespace Burrow.Engine.Tests.Input;

/// <summary>Keys and pad buttons reach a registered virtual button through the project's key bindings, and only so.</summary>
public sealed class BindingPressTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly ProjectBindingsScope _bindings = new(("Go", ["up", "w", "joystick button 0"]), ("Hit", ["x"]));

    public void Dispose()
    {
        _bindings.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(Key.UpArrow, "Go")]
    [InlineData(Key.W, "Go")]
    [InlineData(Key.JoystickButton0, "Go")]
    [InlineData(Key.X, "Hit")]
    public void ABoundKeyPressesItsButtonAndNoOther(Key key, string button)
    {
        var go = VirtualInput.RegisterButton("Go")!;
        var hit = VirtualInput.RegisterButton("Hit")!;
        _host.PressKey(_host.nextFrame, key);
        _host.Step();
        Assert.True(VirtualInput.GetButton(button));
        Assert.True(VirtualInput.GetButtonDown(button));
        Assert.False(VirtualInput.GetButton(button == "Go" ? "Hit" : "Go"));
        Assert.False(go.held || hit.held); // the key is read through the binding, not pressed into the button as well
        _host.ReleaseKey(_host.nextFrame, key);
        _host.Step();
        Assert.False(VirtualInput.GetButton(button));
        Assert.True(VirtualInput.GetButtonUp(button));
    }

    [Fact]
    public void AButtonStaysHeldUntilItsLastKeyIsUpAndATapWithinAFrameStillCounts()
    {
        VirtualInput.RegisterButton("Go");
        _host.PressKey(_host.nextFrame, Key.UpArrow);
        _host.PressKey(_host.nextFrame, Key.W);
        // The up arrow goes down and up within one frame while W stays down, so Go must follow
        // whether any of its keys is held and not the latest event.
        _host.ReleaseKey(_host.nextFrame, Key.UpArrow);
        _host.Step();
        Assert.True(VirtualInput.GetButton("Go"));
        _host.ReleaseKey(_host.nextFrame, Key.W);
        _host.Step();
        Assert.False(VirtualInput.GetButton("Go"));
        _host.TapKey(_host.nextFrame, Key.Space); // bound to nothing
        _host.Step();
        Assert.False(VirtualInput.GetButtonDown("Go"));
        // The key is up again by the time of the read, so only the down edge can show that the tap
        // happened.
        _host.TapKey(_host.nextFrame, Key.W);
        _host.Step();
        Assert.True(VirtualInput.GetButtonDown("Go"));
    }

    [Fact]
    public void OnlyTheProjectBindsKeys()
    {
        // This takes the place of the settings that the scope filled in, so the up arrow and
        // joystick button 0, which press Go in the tests above, now lead nowhere.
        ProjectSettingsFile.Apply(new ProjectSettings());
        VirtualInput.RegisterButton("Go");
        _host.PressKey(_host.nextFrame, Key.UpArrow);
        _host.PressKey(_host.nextFrame, Key.JoystickButton0);
        _host.Step();
        Assert.False(VirtualInput.GetButton("Go"));
    }
}
