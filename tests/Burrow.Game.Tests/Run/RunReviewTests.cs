using Burrow.Game.Controls;
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

/// <summary>Corners of the run's rules that the broader run tests do not reach.</summary>
public sealed class RunReviewTests : LevelTest
{
    private GameInput input => (GameInput)InputType.inputInstance!;

    [Fact]
    public void AControlCanvasDrawnThroughACameraIsHitTestedThroughIt()
    {
        StartLevel();
        StopWorm();
        var cam = Engine.Camera.main!;
        var canvas = input.GetComponent<Canvas>()!;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10f;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        host.Step(1);
        Assert.Same(cam, canvas.eventCamera);

        // Where the punch button shows on the screen through the camera.
        var c = new Vector3[4];
        input.punchButton!.GetWorldCorners(c);
        var centre = RectTransformUtility.WorldToScreenPoint(cam, (c[0] + c[2]) * 0.5f);
        Assert.True(centre.X > 0f && centre.X < Screen.width && centre.Y > 0f && centre.Y < Screen.height, "on screen: " + centre);

        host.Touch(host.nextFrame, 1, TouchPhase.Began, centre);
        host.Step(1);
        Assert.True(input.punchPressed);
        Assert.True(VirtualInput.GetButton("Punch"));

        // Its world position read as pixels is not the button.
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, centre);
        host.Step(1);
        var world = (c[0] + c[2]) * 0.5f;
        host.Touch(host.nextFrame, 2, TouchPhase.Began, new Vector2(world.X, world.Y));
        host.Step(1);
        Assert.False(input.punchPressed);
    }
}
