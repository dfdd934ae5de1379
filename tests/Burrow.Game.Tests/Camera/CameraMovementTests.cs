/*
 * Checks how CameraMovement follows a target and how screen shape, gyroscope, roll and wobble
 * change the result. Load builds a small scene from YAML and returns the static camera instance; a
 * test then changes an input, steps the host and reads the camera's fields. Frame time, time
 * scale, screen size and roll are held outside the camera object, so it matters whether a test
 * sets them before the load or after a first normal frame. Later tests cover the start-up checks,
 * SetCameraProperties and a duplicate camera.
 */
using Burrow.Game.Camera;
using Burrow.Game.Controls;

namespace Burrow.Game.Tests.Camera;

public sealed class CameraMovementTests : GameTest
{
    /// <summary>
    /// Wobble and cameraCung are switched off so that the expected positions can be worked out by
    /// hand. The follow point starts at x 0 and the target stands at x 10.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Cam
            tag: MainCamera
            components:
              - type: Camera
              - type: GyroscopeHandler
              - type: CameraMovement
                target: { ref: /Target }
                wobbling: false
                cameraCung: 0
          - name: Target
            position: [10, 0, 0]
            components:
              - type: BasicCameraTarget
                cameraDistance: 15
          - name: Lines
            components:
              - type: CameraLineContainerScript
        """;

    private CameraMovement Load(string yaml = Scene)
    {
        host.LoadSceneFromYaml(yaml, "camTest");
        return CameraMovement.instance!;
    }

    /// <summary>
    /// Looked up on each use, so it finds the object of the scene that is loaded now.
    /// </summary>
    private static Transform TargetT => GameObject.Find("Target")!.transform;

    [Theory]
    [InlineData(60f, 0.05f)]
    [InlineData(30f, 0.10f)]
    public void The_follow_point_covers_one_inertia_part_of_the_way_per_sixtieth(float fps, float fraction)
    {
        // The share of the way grows in proportion to frame time. At 60 fps the point goes 0, 0.5,
        // 0.975; at 30 fps it goes 0, 1, 1.9.
        host.frameTime = 1f / fps;
        var cam = Load();
        host.Step();
        Assert.Equal(10f * fraction, cam.camera_position.X, 4);
        host.Step();
        Assert.Equal(10f * fraction + (10f - 10f * fraction) * fraction, cam.camera_position.X, 4);
    }

    [Fact]
    public void At_time_scale_zero_the_follow_point_stands_but_the_gyroscope_still_tilts()
    {
        var cam = Load();
        host.Step(3);
        var before = cam.camera_position;
        Time.timeScale = 0f;
        DeviceInput.gyro.rotationRate = new Vector3(0f, 1f, 0f);
        host.Step(10);
        Assert.Equal(before, cam.camera_position);
        // The follow point must stop with scaled time, while the tilt must run on a clock that
        // ignores the time scale.
        Assert.True(cam.tiltXAngle < -1f, "tilt " + cam.tiltXAngle);
    }

    [Theory]
    [InlineData(1280, 720, 15f)]
    [InlineData(1024, 768, 20f)]
    public void Narrow_screens_move_the_camera_back(int w, int h, float distance)
    {
        // 1280 by 720 is 16:9 and keeps the distance of 15. 1024 by 768 is 4:3, and 15 x (16/9) /
        // (4/3) = 20 keeps the same width in view.
        Screen.HostUpdate(w, h, 96f, false);
        var cam = Load();
        // The jump skips the glide, so one frame is enough to see the final x.
        cam.SetTarget(cam.target, jumpToTarget: true);
        host.Step();
        Assert.Equal(-distance, cam.transform.position.Z, 3);
        Assert.Equal(10f, cam.transform.position.X, 3);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_distance()
    {
        var cam = Load();
        host.Step();
        float z = cam.transform.position.Z;
        Screen.HostUpdate(0, 0, 96f, false);
        host.Step(3);
        Assert.True(float.IsFinite(cam.transform.position.Z));
        Assert.Equal(z, cam.transform.position.Z, 3);
        // Only the width is zero this time. The aspect is then 0 rather than 0/0, a different way
        // for the distance to become non-finite.
        Screen.HostUpdate(0, 600, 96f, false);
        host.Step(3);
        Assert.True(float.IsFinite(cam.transform.position.Z));
        Assert.Equal(z, cam.transform.position.Z, 3);
    }

    [Fact]
    public void The_camera_never_reaches_its_look_at_point()
    {
        var cam = Load();
        TargetT.GetComponent<BasicCameraTarget>()!.cameraDistance = 0f;
        host.Step();
        Assert.True(cam.transform.position.Z <= -CameraMovement.MinimumDistance + 1e-4f);
        // A negative distance would put the camera on the far side of its look-at point, so it has
        // to be limited as well as zero.
        TargetT.GetComponent<BasicCameraTarget>()!.cameraDistance = -8f;
        host.Step();
        Assert.True(cam.transform.position.Z < 0f);
    }

    [Fact]
    public void A_target_rolled_to_350_degrees_rolls_the_camera_to_minus_10()
    {
        var cam = Load();
        TargetT.localEulerAngles = new Vector3(0, 0, 350);
        host.Step();
        // 350 has to be read as -10 before it is smoothed, or the camera would turn the long way
        // round. One frame covers a sixth of the way, -1.667.
        Assert.Equal(-10f / 6f, CameraMovement.cameraTerrainRotate, 3);
        host.Step(200);
        Assert.Equal(-10f, CameraMovement.GetCameraTerrainRotate(), 2);
        Assert.Equal(350f, cam.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void A_scene_load_puts_the_roll_back_to_zero()
    {
        Load();
        TargetT.localEulerAngles = new Vector3(0, 0, 20);
        host.Step(10);
        Assert.NotEqual(0f, CameraMovement.cameraTerrainRotate);
        // The roll is static and would outlive its scene. It is checked straight after the load
        // with no frame stepped, so the reset cannot be left to the new camera's update.
        AppControl.LoadScene("");
        Assert.Equal(0f, CameraMovement.cameraTerrainRotate);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void The_wobble_turns_22_5_degrees_a_second_at_any_step(float step)
    {
        Time.fixedDeltaTime = step;
        // Replace does nothing when its text is not found, so these strings must stay in step with
        // the scene above.
        var cam = Load(Scene.Replace("wobbling: false", "wobbling: true").Replace("cameraCung: 0", "cameraCung: 1"));
        host.Step(60);
        // The number of fixed steps in 60 frames depends on the step length, so it is taken from
        // the engine's clock. Fifty steps of 0.02 s, for example, make one second and a turn of
        // -22.5 degrees.
        int steps = (int)MathF.Round(Time.fixedTime / step);
        Assert.Equal(-22.5f * MathUtil.Deg2Rad * steps * step, cam.beta, 4);
        // The wobble moves on a circle of radius 0.3, so the length stays the same whatever the
        // angle.
        Assert.Equal(0.3f, cam.wobblingPos.Length(), 3);
    }

    [Fact]
    public void SetTarget_jumps_or_glides()
    {
        var cam = Load();
        host.Step();
        var other = new GameObject("Other").AddComponent<BasicCameraTarget>();
        other.transform.position = new Vector3(-20, 4, 0);
        cam.SetTarget(other, jumpToTarget: false);
        var before = cam.camera_position;
        host.Step();
        // A glide leaves the follow point where it was and covers 0.05 of the gap on the next
        // frame; the jump below takes effect before any frame runs.
        Assert.Equal(before + (new Vector3(-20, 4, 0) - before) * 0.05f, cam.camera_position);
        cam.SetTarget(other, jumpToTarget: true);
        Assert.Equal(new Vector3(-20, 4, 0), cam.camera_position);
    }

    [Fact]
    public void A_long_frame_cannot_throw_the_zoom_or_tilt_past_their_bands()
    {
        var cam = Load();
        host.Step();
        // The tilt and zoom start outside their bands, and the one-second frame is 60 times a
        // sixtieth. A correction scaled by frame time without a limit could overshoot and come out
        // on the other side.
        cam.tiltXAngleNullNumberOverTreshold = 2f;
        cam.tiltXAngle = 24f;
        cam.tiltZoom = 1.5f;
        host.frameTime = 1f;
        host.Step();
        Assert.InRange(cam.tiltZoom, 1f - 0.075f - 1e-4f, 1f + 0.075f + 1e-4f);
        Assert.InRange(cam.tiltXAngle, 0f, 20f + 1e-3f);
        Assert.True(cam.transform.position.Z < 0f);
    }

    [Fact]
    public void A_still_device_counts_as_not_turning_and_the_tilt_decays()
    {
        var cam = Load();
        var gyro = cam.GetComponent<GyroscopeHandler>()!;
        DeviceInput.gyro.rotationRate = new Vector3(0.02f, 0.05f, -0.031f);
        // The dead band works per axis: 0.02 becomes 0 while 0.05 and -0.031 pass unchanged. The
        // second reading shows that -0.03 itself still counts as still.
        Assert.Equal(new Vector3(0f, 0.05f, -0.031f), gyro.GetRotationRate());
        DeviceInput.gyro.rotationRate = new Vector3(0.029f, -0.03f, 0f);
        Assert.Equal(Vector3.Zero, gyro.GetRotationRate());
        // The device's last rate lies within the dead band, so nothing feeds the tilt and it may
        // only shrink.
        cam.tiltXAngle = 10f;
        host.Step(30);
        Assert.InRange(cam.tiltXAngle, 0.1f, 9f);
    }

    [Fact]
    public void First_frame_checks_name_what_is_missing()
    {
        Load("""
            objects:
              - name: Cam
                components:
                  - type: CameraMovement
                    inertia: 0
                    lineInertia: 1
            """);
        host.Step();
        Assert.True(host.log.Contains("GyroscopeHandler is missing", LogKind.Error));
        Assert.True(host.log.Contains("'inertia' should be larger than 0", LogKind.Error));
        Assert.True(host.log.Contains("'lineInertia' should be larger than 1", LogKind.Error));
        Assert.True(host.log.Contains("lineContainer is null", LogKind.Error));
        Assert.True(host.log.Contains("target is null", LogKind.Error));
        // Keeps the camera updating without a target or line container; the only check is that
        // stepping does not throw.
        host.Step(5);
    }

    [Theory]
    [InlineData(0.0005f, 1f)]
    [InlineData(0.002f, 1.002f)]
    public void SetCameraProperties_pushes_only_real_changes(float change, float expected)
    {
        // The blank first line of the added text is needed: a raw string has no newline at its
        // end, and without one the new object would join the last line of the scene.
        var cam = Load(Scene + """

              - name: Props
                components:
                  - type: SetCameraProperties
            """);
        // The first frame lets the component settle on its starting values. The second compares
        // against them: 0.0005 is too small to pass on, 0.002 is passed on.
        host.Step();
        GameObject.Find("Props")!.GetComponent<SetCameraProperties>()!.wobblingMultiplier = 1f + change;
        host.Step();
        Assert.Equal(expected, cam.wobblingMultiplier, 5);
    }

    [Fact]
    public void A_second_camera_logs_the_duplicate_and_leaves_the_first_in_charge()
    {
        var cam = Load(Scene + """

              - name: Cam2
                components:
                  - type: GyroscopeHandler
                  - type: CameraMovement
                    target: { ref: /Target }
            """);
        // The instance must still be the first camera, and the error names the newcomer along with
        // the path of the one already there.
        Assert.Equal("Cam", cam.gameObject.name);
        Assert.True(host.log.Contains("There is an another 'Cam2' script in the scene(/Cam)", LogKind.Error));
        host.Step();
    }
}
