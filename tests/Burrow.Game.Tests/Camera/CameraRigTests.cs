/*
 * Checks the whole camera rig in the test level, with the real player, worm and shake animations
 * rather than a hand-built scene. StartLevel, from the base class, brings the run to its start;
 * the tests then step the host and compare the static instances of the rig with the player and the
 * worm. They cover framing, shakes that end themselves, the camera target used after a death, the
 * height given to the worm, and what a reload resets.
 */
using Burrow.Game.Camera;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Camera;

/// <summary>The rig as the game scene places it, on the test level.</summary>
public sealed class CameraRigTests : LevelTest
{
    /// <summary>
    /// Collects errors and warnings that come from an object under /CameraRig or whose text
    /// mentions the camera or a shake. Joining them into one string makes a failed comparison with
    /// "" print the problems themselves.
    /// </summary>
    private static string CameraProblems(LogCapture log)
    {
        var lines = new List<string>();
        foreach (var e in log.Entries)
        {
            if (e.Kind != LogKind.Error && e.Kind != LogKind.Warning) continue;
            // The pattern already excludes a null reference, so the extra c != null can only
            // matter through an operator the engine defines. An entry without a usable context is
            // judged by its text alone.
            string where = e.Context is GameObject g ? g.hierarchyPath : e.Context is Component c && c != null ? c.gameObject.hierarchyPath : "";
            if (where.StartsWith("/CameraRig", StringComparison.Ordinal) || e.Message.Contains("camera", StringComparison.OrdinalIgnoreCase) ||
                e.Message.Contains("cameraRig", StringComparison.Ordinal) || e.Message.Contains("Shake", StringComparison.Ordinal))
                lines.Add(e.Message + " " + where);
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void The_rig_loads_clean_and_keeps_the_runner_in_the_middle_third_at_frame_300()
    {
        // The run starts from the title menu; the camera then follows the player's target.
        StartLevel();
        // StartLevel has already used some frames, so only the remainder up to 300 is stepped.
        host.Step(300 - Time.frameCount);
        Assert.Equal("", CameraProblems(host.log));
        var cam = Engine.Camera.main;
        Assert.NotNull(cam);
        Assert.Same(CameraMovement.instance!.gameObject, cam!.gameObject);
        Assert.Same(PlayerCameraTarget.instance, CameraMovement.instance.target);
        // Aims 0.7 above the player's origin. X and Y are pixels, and Z is the depth in front of
        // the camera.
        var p = cam.WorldToScreenPoint(player.transform.position + new Vector3(0, 0.7f, 0));
        Assert.InRange(p.X, Screen.width / 3f, Screen.width * 2f / 3f);
        Assert.InRange(p.Y, Screen.height / 3f, Screen.height * 2f / 3f);
        Assert.True(p.Z > 5f);
    }

    [Fact]
    public void The_shake_animations_end_their_shakes_through_their_events()
    {
        StartLevel();
        var c = CameraMovement.instance!.cameraShakeController!;
        c.SetDirectionalShake(1f, 0f);
        c.SetImpactShake(1f, 2f);
        c.SetBaseShake(1f, 0.5f);
        // Six frames are short enough for all three shakes to be under way, so their animated
        // objects must have left zero.
        host.Step(6);
        Assert.NotEqual(Vector3.Zero, c.directionalShake!.localPosition);
        Assert.NotEqual(Vector3.Zero, c.impactShake!.localPosition);
        Assert.NotEqual(Vector3.Zero, c.baseShake!.localPosition);
        host.StepSeconds(1f);
        // A null amplitude means that no shake holds the slot. Nothing here calls the end methods,
        // so the clips must do it. The impact animator's speed goes from 2 back to 1, and the base
        // shake ends by its 0.5 s duration.
        Assert.Null(c.directionalShakeAmplitudeMultiplier);
        Assert.Null(c.impactShakeAmplitudeMultiplier);
        Assert.Equal(1f, c.impactShakeAnimator!.speed);
        Assert.False(c.isBaseShakeActive);
        Assert.Equal(Vector3.Zero, c.directionalShake.localPosition);
    }

    [Fact]
    public void The_player_shakes_the_camera_with_its_presets()
    {
        StartLevel();
        var shake = player.cameraShake!;
        Assert.Equal(7, shake.shakeSettings.Length);
        // Preset 5 combines a base and an impact shake, so both must be running straight after the
        // call.
        shake.Shake(5);
        var c = CameraMovement.instance!.cameraShakeController!;
        Assert.True(c.isBaseShakeActive);
        Assert.NotNull(c.impactShakeAmplitudeMultiplier);
    }

    [Fact]
    public void After_a_death_the_camera_stays_on_the_player_target_while_the_other_rides_with_the_worm()
    {
        StartLevel();
        host.Step(30);
        var after = cameraTargetAfterWormDeathScript.instance!;
        // Read before the kill, because the target holds the worm's height from that moment. One
        // decimal of tolerance allows for the worm moving during the next frame.
        float wormY = worm.transform.position.Y;
        death.KillPlayer("saw", 1);
        host.Step();
        Assert.True(after.keepWormDirection);
        Assert.Equal(wormY, after.wormY, 1);
        host.Step(20);
        var w = worm.transform.position;
        // X follows the worm as it moves on, while Y stays at the height stored at the death.
        Assert.Equal(w.X, after.transform.position.X, 3);
        Assert.Equal(after.wormY, after.transform.position.Y, 3);
        Assert.Equal(10f, after.GetCameraDistance());
        Assert.Same(PlayerCameraTarget.instance, CameraMovement.instance!.target);
    }

    [Fact]
    public void The_worm_runs_at_the_camera_height()
    {
        StartLevel();
        host.Step(30);
        Assert.True(CameraYProvider.TryGet(out float y));
        // The height is the look-at point's Y; the band below is the midpoint of the target's
        // lower and upper limits.
        Assert.Equal(CameraMovement.instance!.worldPosition.Y, y);
        Assert.True(CameraYProvider.TryGetBand(out float band));
        var t = PlayerCameraTarget.instance!;
        Assert.Equal((t.cameraMinLimit + t.cameraMaxLimit) * 0.5f, band);
    }

    [Fact]
    public void A_retry_rebuilds_the_rig_and_the_roll_starts_level()
    {
        StartLevel();
        // A roll left over from the previous run, large enough that smoothing alone could not hide
        // it. After two frames a small value is allowed, since the new camera has begun to follow
        // its target's roll.
        CameraMovement.cameraTerrainRotate = 12f;
        AppControl.LoadScene("");
        Assert.Equal(0f, CameraMovement.cameraTerrainRotate);
        host.Step(2);
        Assert.InRange(CameraMovement.cameraTerrainRotate, -1f, 1f);
        Assert.NotNull(CameraLineContainerScript.instance);
        Assert.NotNull(PlayerCameraTarget.instance);
        Assert.Equal(1, PlayerCameraTarget.instance!.lineIndex);
        Assert.True(PlayerCameraTarget.instance.cam_y_max_points1.Count >= 3);
    }
}
