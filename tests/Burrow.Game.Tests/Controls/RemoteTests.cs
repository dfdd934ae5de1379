using Burrow.Game.Controls;
using System.Globalization;

namespace Burrow.Game.Tests.Controls;

/// <summary>The remote's layout and menu focus, driven by the shipped bindings of its desktop stand-in.</summary>
public sealed class RemoteTests : GameTest
{
    public RemoteTests() => ProjectSettingsFile.LoadFromContent();

    public override void Dispose()
    {
        ProjectSettingsFile.LoadFromContent();
        base.Dispose();
    }

    private static string Button(string name, float x, float y, bool isDefault = false) => string.Create(CultureInfo.InvariantCulture,
        $"  - {{ name: {name}, position: [{x}, {y}, 0], components: [{{ type: TvOsMenuButton, isDefaultInstance: {(isDefault ? "true" : "false")} }}] }}\n");

    private static (float x, float y) At(float distance, float degrees) =>
        (distance * MathF.Cos(degrees * MathF.PI / 180f), distance * MathF.Sin(degrees * MathF.PI / 180f));

    [Theory]
    // A far button 10 degrees off against a near one 35 degrees off: with a flat cost the nearer wins (5 against 10).
    [InlineData(100f, 10f, 25f, 35f, "Near")]
    [InlineData(100f, 10f, 25f, 45f, "Far")]
    // Nothing within 40 degrees: the focus stays.
    [InlineData(100f, 45f, 25f, -50f, "Start")]
    public void A_swipe_moves_the_focus_to_the_cheapest_button_within_the_angle(float farD, float farA, float nearD, float nearA, string expected)
    {
        var far = At(farD, farA);
        var near = At(nearD, nearA);
        host.LoadSceneFromYaml("objects:\n  - { name: C, components: [{ type: TvOsMenuController }] }\n"
            + Button("Start", 0, 0, true) + Button("Far", far.x, far.y) + Button("Near", near.x, near.y));
        host.Step();
        TvOsMenuController.Change(new Vector2(1f, 0f));
        Assert.Equal(expected, TvOsMenuController.GetHighlightedInstance()!.name);
    }

    [Fact]
    public void Arrows_move_the_focus_once_per_press_and_return_presses_the_focused_button()
    {
        host.LoadSceneFromYaml("""
            objects:
              - { name: C, components: [{ type: TvOsMenuController }] }
              - name: A
                components:
                  - type: TvOsMenuButton
                    isDefaultInstance: true
              - name: B
                position: [200, 0, 0]
                components:
                  - type: Button
                  - type: TvOsMenuButton
                    pressEvent: { calls: [{ target: { ref: ., component: TvOsMenuButton }, method: SetOn, argumentKind: Bool, boolArgument: false }] }
              - { name: C2, position: [400, 0, 0], components: [{ type: TvOsMenuButton }] }
            """);
        host.Step();
        host.PressKey(host.nextFrame, Key.RightArrow);
        host.StepSeconds(1f);
        // Held: the new focus waits for the key to be let go, so one press moves one step.
        Assert.Equal("B", TvOsMenuController.GetHighlightedInstance()!.name);
        host.ReleaseKey(host.nextFrame, Key.RightArrow);
        host.StepSeconds(0.5f);
        Assert.Equal("B", TvOsMenuController.GetHighlightedInstance()!.name);
        host.PressKey(host.nextFrame, Key.LeftArrow);
        host.StepSeconds(1f);
        host.ReleaseKey(host.nextFrame, Key.LeftArrow);
        host.Step();
        Assert.Equal("A", TvOsMenuController.GetHighlightedInstance()!.name);

        // A focused button without a press event warns on select.
        var a = TvOsMenuController.GetHighlightedInstance()!;
        a.pressEvent = null!;
        host.TapKey(host.nextFrame, Key.Return);
        host.Step(2);
        Assert.True(host.log.Contains("pressEvent is null", LogKind.Warning));
    }

    [Fact]
    public void A_pads_stick_moves_the_focus_once_per_push()
    {
        host.LoadSceneFromYaml("objects:\n  - { name: C, components: [{ type: TvOsMenuController }] }\n"
            + Button("A", 0, 0, true) + Button("B", 200, 0) + Button("D", 400, 0));
        host.Step();
        host.SetJoystickAxis(host.nextFrame, 0, 1f);
        host.StepSeconds(1f);
        Assert.Equal("B", TvOsMenuController.GetHighlightedInstance()!.name);
        host.SetJoystickAxis(host.nextFrame, 0, 0f);
        host.Step(3);
        host.SetJoystickAxis(host.nextFrame, 0, 1f);
        host.StepSeconds(1f);
        Assert.Equal("D", TvOsMenuController.GetHighlightedInstance()!.name);
    }

    [Theory]
    [InlineData(Key.RightArrow, true, ButtonNames.Punch)]
    [InlineData(Key.UpArrow, false, ButtonNames.NormalJump)]
    [InlineData(Key.DownArrow, true, ButtonNames.FlipJump)]
    [InlineData(Key.LeftArrow, true, ButtonNames.FlipJump)]
    [InlineData(Key.DownArrow, false, null)]
    public void A_remote_touch_presses_its_zones_button_and_menu_ok_and_the_end_releases_them(Key key, bool ignorePlayer, string? button)
    {
        // No project bindings for the game's buttons here, so only the layout presses them.
        var bindings = ProjectSettings.current.keyBindings;
        foreach (var n in ButtonNames.Registered) bindings.Remove(n);
        host.LoadSceneFromYaml("objects:\n  - { name: B, components: [{ type: VirtualButtons }, { type: TvOsInput }] }\n");
        InputType.ignorePlayerBehaviour = ignorePlayer;
        host.Step();
        host.PressKey(host.nextFrame, key);
        host.Step(2);
        foreach (var n in (string[])[ButtonNames.Punch, ButtonNames.NormalJump, ButtonNames.FlipJump])
            Assert.Equal(n == button, VirtualInput.GetButton(n));
        Assert.True(VirtualInput.GetButton(ButtonNames.MenuOk));
        host.ReleaseKey(host.nextFrame, key);
        host.Step(2);
        foreach (var n in ButtonNames.Registered) Assert.False(VirtualInput.GetButton(n), n);
    }
}
