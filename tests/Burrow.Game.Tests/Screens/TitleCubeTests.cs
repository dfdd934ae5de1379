/*
 * Puts the title stage alone in a scene and drives its cube with simulated mouse input. The
 * constructor loads the stage and looks up the cube, the drag component and that component's
 * camera, which the tests then use to turn world positions into screen points. Input is queued for
 * the next frame, so a step has to follow before its effect can be checked.
 */
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

/// <summary>The title's cube on its stage, grabbed and thrown with the mouse.</summary>
public sealed class TitleCubeTests : GameTest
{
    private readonly Cube _cube;
    private readonly DragAndDrop _drag;
    private readonly Engine.Camera _cam;

    public TitleCubeTests()
    {
        host.LoadSceneFromYaml("objects:\n  - template: templates/titleStage.yaml\n");
        host.Step(5);
        _cube = GameObject.FindObjectOfType<Cube>()!;
        _drag = GameObject.FindObjectOfType<DragAndDrop>()!;
        _cam = _drag.cam!;
    }

    /// <summary>
    /// Drops the depth of the projected point, because mouse positions are two-dimensional.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_spinning_cube_is_grabbed_dragged_and_let_fall_and_never_spins_again()
    {
        var rot = _cube.transform.rotation;
        host.Step(10);
        Assert.NotEqual(rot, _cube.transform.rotation);
        var start = _cube.transform.position;

        host.PressMouse(host.nextFrame, 0, ScreenOf(_cube.transform.position));
        host.Step();
        Assert.Same(_cube.gameObject, _drag.grabbed);
        Assert.False(_cube.rotate);
        Assert.False(_cube.rb!.isKinematic);

        // The pointer target comes from the position saved before the grab, so the cube's own
        // movement cannot shift it.
        host.MoveMouse(host.nextFrame, ScreenOf(start) - new Vector2(500f, 0f));
        host.StepSeconds(2f);
        Assert.True(_cube.transform.position.X < start.X - 3f, "the cube did not follow: " + _cube.transform.position);
        Assert.True(_cube.transform.position.Y > start.Y, "the cube was not lifted");

        host.ReleaseMouse(host.nextFrame, 0);
        host.StepSeconds(3f);
        Assert.Null(_drag.grabbed);
        // Height is measured from the cube's grandparent, so the check does not depend on where
        // the stage stands in the world.
        float floorY = _cube.transform.parent!.parent!.position.Y;
        Assert.InRange(_cube.transform.position.Y - floorY, 0.6f, 1.3f);
        host.Step(20);
        Assert.False(_cube.rotate);
    }

    [Fact]
    public void A_click_on_a_collider_without_a_body_grabs_nothing()
    {
        host.PressMouse(host.nextFrame, 0, ScreenOf(_cube.transform.position) - new Vector2(700f, 0f));
        host.Step();
        Assert.Null(_drag.grabbed);
        // A missed click must leave the cube spinning and kinematic, the state that a grab ends.
        Assert.True(_cube.rotate);
        Assert.True(_cube.rb!.isKinematic);
    }
}
