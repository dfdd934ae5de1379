/*
 * Plays keys and gamepad buttons through the bindings of the real project file and checks that the
 * game's named buttons respond. The constructor loads those settings and a scene with
 * VirtualButtons; each row then presses one key, runs a frame, lets go and runs another.
 */
using Burrow.Game.Controls;

namespace Burrow.Game.Tests.Controls;

/// <summary>The README's controls table, played against the shipped project file.</summary>
public sealed class ShippedBindingsTests : GameTest
{
    public ShippedBindingsTests()
    {
        ProjectSettingsFile.LoadFromContent();
        host.LoadSceneFromYaml("objects:\n  - { name: Buttons, components: [{ type: VirtualButtons }] }\n");
    }

    public override void Dispose()
    {
        // ProjectSettings.current is shared static state, so the file is read again to leave later
        // tests the shipped bindings.
        ProjectSettingsFile.LoadFromContent();
        base.Dispose();
    }

    [Theory]
    [InlineData(Key.UpArrow, ButtonNames.NormalJump)]
    [InlineData(Key.W, ButtonNames.NormalJump)]
    [InlineData(Key.JoystickButton0, ButtonNames.NormalJump)] // gamepad A
    [InlineData(Key.Space, ButtonNames.FlipJump)]
    [InlineData(Key.JoystickButton1, ButtonNames.FlipJump)] // gamepad B
    [InlineData(Key.X, ButtonNames.Punch)]
    [InlineData(Key.LeftControl, ButtonNames.Punch)]
    [InlineData(Key.JoystickButton2, ButtonNames.Punch)] // gamepad X
    [InlineData(Key.Return, ButtonNames.MenuOk)]
    [InlineData(Key.JoystickButton7, ButtonNames.MenuOk)] // gamepad Start
    [InlineData(Key.Space, ButtonNames.Jump)] // the game-over retry click
    [InlineData(Key.JoystickButton0, ButtonNames.Jump)]
    public void EachControlOfTheTablePressesItsButton(Key key, string button)
    {
        host.PressKey(host.nextFrame, key);
        host.Step();
        // GetButtonDown is read right after the single frame that saw the press, since it holds
        // for that frame only.
        Assert.True(VirtualInput.GetButtonDown(button), key + " does not press " + button);
        Assert.True(VirtualInput.GetButton(button));
        host.ReleaseKey(host.nextFrame, key);
        host.Step();
        Assert.False(VirtualInput.GetButton(button));
    }

    [Fact]
    public void EveryButtonTheGameNamesIsBound()
    {
        // Checks only that an entry exists; the rows above prove that particular keys work.
        foreach (var name in (string[])[.. ButtonNames.Registered, ButtonNames.Jump])
            Assert.True(ProjectSettings.current.keyBindings.ContainsKey(name), name + " has no binding");
    }
}
