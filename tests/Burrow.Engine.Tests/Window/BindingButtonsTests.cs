/*
 * Checks that key events passed to BindingButtons press and release the named virtual buttons.
 * Each test registers a button, sends KeyDown and KeyUp, and steps the host before it reads the
 * button's state. The project settings are static, so every test runs on a fresh instance and the
 * previous one is put back afterwards.
 */
using Burrow.Engine.Raylib;

namespace Burrow.Engine.Tests.Window;

/// <summary>The desktop's key-binding buttons, without a window.</summary>
public sealed class BindingButtonsTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// they are replaced.
    /// </summary>
    private readonly ProjectSettings _saved = ProjectSettings.current;

    public BindingButtonsTests() => ProjectSettings.current = new ProjectSettings();

    public void Dispose()
    {
        ProjectSettings.current = _saved;
        _host.Dispose();
    }

    [Theory]
    [InlineData(Key.UpArrow, "NormalJump")]
    [InlineData(Key.W, "NormalJump")]
    [InlineData(Key.JoystickButton0, "NormalJump")]
    [InlineData(Key.Space, "FlipJump")]
    [InlineData(Key.JoystickButton1, "FlipJump")]
    [InlineData(Key.X, "Punch")]
    [InlineData(Key.LeftControl, "Punch")]
    [InlineData(Key.JoystickButton2, "Punch")]
    [InlineData(Key.Return, "MenuOk")]
    [InlineData(Key.JoystickButton7, "MenuOk")]
    public void DefaultKeysPressTheGamesButtons(Key key, string button)
    {
        var b = VirtualInput.RegisterButton(button)!;
        var bindings = new BindingButtons();
        bindings.KeyDown(key);
        _host.Step();
        Assert.True(b.held);
        bindings.KeyUp(key);
        _host.Step();
        Assert.False(b.held);
    }

    [Fact]
    public void AButtonStaysHeldUntilItsLastKeyIsUpAndATapWithinAFrameStillCounts()
    {
        var jump = VirtualInput.RegisterButton("NormalJump")!;
        var bindings = new BindingButtons();
        bindings.KeyDown(Key.UpArrow);
        bindings.KeyDown(Key.W);
        bindings.KeyUp(Key.UpArrow);
        _host.Step();
        // W is still down, so releasing the up arrow alone must not release the button.
        Assert.True(jump.held);
        bindings.KeyUp(Key.W);
        _host.Step();
        Assert.False(jump.held);
        bindings.KeyDown(Key.Space); // not this button's
        bindings.KeyDown(Key.UpArrow);
        bindings.KeyUp(Key.UpArrow);
        _host.Step();
        // Press and release both came before the step, yet the frame must still report the press.
        Assert.True(jump.down);
    }

    [Fact]
    public void TheProjectsBindingsReplaceTheDefaultsForTheirNames()
    {
        // The list replaces the defaults instead of adding to them, so the up arrow no longer
        // jumps. It must be set before BindingButtons is created here.
        ProjectSettings.current.keyBindings["NormalJump"] = ["j", "-left"];
        var jump = VirtualInput.RegisterButton("NormalJump")!;
        var bindings = new BindingButtons();
        bindings.KeyDown(Key.UpArrow);
        bindings.KeyDown(Key.LeftArrow); // an axis entry, not a button key
        _host.Step();
        Assert.False(jump.held);
        bindings.KeyDown(Key.J);
        _host.Step();
        Assert.True(jump.held);
    }
}
