/*
 * Checks the path of a camera shake: NewCameraShake picks a preset and scales it by distance,
 * CameraShakeController decides whether it replaces the running one and sums all kinds into
 * shakeVector, and CameraMovement adds that sum to its look-at point. Base, directional and impact
 * shakes each hold one slot, and a new offer must beat what is left of the old. The constant shake
 * comes from the worm's distance and from a line of tagged nodes. Load must run first in each
 * test, since it sets the static worm distance and builds the scene.
 */
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Camera;

public sealed class CameraShakeTests : GameTest
{
    /// <summary>
    /// The four shake objects stand still at (1, 0, 0) in place of a moving animation, so each
    /// contribution is simply its strength turned by its angle. No clip raises the end events here,
    /// so tests call the end methods themselves. %NODES% has to be replaced before the text is
    /// loaded.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Cam
            components:
              - type: GyroscopeHandler
              - type: CameraMovement
                cameraShakeController: { ref: Shakes }
                target: { ref: /Target }
                wobbling: false
                cameraCung: 0
            children:
              - name: Shakes
                components:
                  - type: CameraShakeController
                    constantShake: { ref: ConstantShake }
                    baseShake: { ref: BaseShake }
                    directionalShake: { ref: DirectionalShake }
                    impactShake: { ref: ImpactShake }
                    impactShakeAnimator: { ref: ImpactShake }
                    baseShakeIntensityCurve: [[0, 1], [1, 0.6]]
                children:
                  - { name: ConstantShake, position: [1, 0, 0] }
                  - { name: BaseShake, position: [1, 0, 0] }
                  - { name: DirectionalShake, position: [1, 0, 0] }
                  - { name: ImpactShake, position: [1, 0, 0], components: [ { type: Animator } ] }
          - name: Target
            components:
              - type: BasicCameraTarget
          - name: Lines
            components:
              - type: CameraLineContainerScript
            children: [ { name: Set, children: [ %NODES% ] } ]
          - name: Shaker
            position: [0, 0, 0]
            components:
              - type: NewCameraShake
                shakeSettings:
                  - { isBaseShake: true, baseShakeAmplitude: 2, baseShakeDuration: 1 }
                  - { isDirectionalShake: true, directionalShakeAmplitude: 1, directionalShakeAngle: 90 }
                  - { isImpactShake: true, impactShakeAmplitude: 0.5, impactShakeSpeed: 2 }
          - name: Far
            position: [5.5, 0, 0]
        """;

    private CameraShakeController Load(string? yaml = null)
    {
        yaml ??= Scene.Replace("%NODES%", "");
        // Static, so it is set before the first frame. At 100 the worm is too far away to add a
        // tremor to the sums under test.
        GameControl.wormDistance = 100f;
        host.LoadSceneFromYaml(yaml, "shakeTest");
        host.Step();
        return CameraMovement.instance!.cameraShakeController!;
    }

    private static NewCameraShake Shaker => GameObject.Find("Shaker")!.GetComponent<NewCameraShake>()!;

    [Fact]
    public void A_weaker_base_offer_is_refused_but_keeps_the_shake_on_and_a_stronger_one_restarts_it()
    {
        var c = Load();
        c.SetBaseShake(2f, 1f);
        c.baseShakeTime = 0.5f; // the curve reads 0.8 here: the shake is at 1.6
        Assert.Equal(1.6f, c.CurrentBaseStrength(), 4);
        // Cleared by hand to show that even a refused offer switches the shake on again. The offer
        // of 1 loses to 1.6, so time and duration keep their old values.
        c.isBaseShakeActive = false;
        c.SetBaseShake(1f, 3f);
        Assert.True(c.isBaseShakeActive);
        Assert.Equal(0.5f, c.baseShakeTime);
        Assert.Equal(1f, c.baseShakeDuration);
        // 1.7 is below the original 2 but above the present 1.6, so it wins and restarts the
        // clock.
        c.SetBaseShake(1.7f, 2f);
        Assert.Equal(0f, c.baseShakeTime);
        Assert.Equal(2f, c.baseShakeDuration);
        Assert.Equal(1.7f, c.baseShakeAmplitudeMultiplier);
    }

    [Fact]
    public void A_base_shake_runs_for_its_duration_and_its_amplitude_stays_after_the_end()
    {
        var c = Load();
        c.SetBaseShake(2f, 0.5f);
        host.Step();
        Assert.True(c.isBaseShakeActive);
        Assert.True(c.shakeVector.X > 1f, "sum " + c.shakeVector);
        // With the frame above this makes 31 frames, just past the 0.5 s duration at 60 fps.
        host.Step(30);
        Assert.False(c.isBaseShakeActive);
        Assert.Equal(Vector2.Zero, c.shakeVector);
        // Past its end the curve still reads 0.6: an offer must beat 1.2.
        c.SetBaseShake(1.1f, 1f);
        Assert.Equal(0.5f, c.baseShakeDuration);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(3f, true)]
    public void A_directional_shake_loses_its_claim_at_a_fifth_a_second(float secondsLater, bool taken)
    {
        var c = Load();
        c.SetDirectionalShake(1f, 0f);
        host.StepSeconds(secondsLater);
        // The claim of 1 drops by 0.2 a second. After 2 s it is 0.6 and refuses 0.5; after 3 s it
        // is 0.4 and gives way, and the angle changes along with the amplitude.
        c.SetDirectionalShake(0.5f, 45f);
        Assert.Equal(taken ? 0.5f : 1f, c.directionalShakeAmplitudeMultiplier);
        Assert.Equal(taken ? 45f : 0f, c.directionalShakeAngle);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(3f, true)]
    public void An_impact_shake_follows_the_same_rule_and_its_end_puts_the_speed_back(float secondsLater, bool taken)
    {
        var c = Load();
        c.SetImpactShake(1f, 3f);
        Assert.Equal(3f, c.impactShakeAnimator!.speed);
        host.StepSeconds(secondsLater);
        c.SetImpactShake(0.5f, 2f);
        Assert.Equal(taken ? 0.5f : 1f, c.impactShakeAmplitudeMultiplier);
        c.ImpactShakeAnimEnd();
        Assert.Null(c.impactShakeAmplitudeMultiplier);
        Assert.Equal(1f, c.impactShakeAnimator.speed);
        // Once the end event has cleared the slot there is nothing to beat, so even 0.01 is
        // accepted.
        c.SetImpactShake(0.01f, 1f);
        Assert.Equal(0.01f, c.impactShakeAmplitudeMultiplier);
    }

    [Fact]
    public void The_sum_turns_each_shape_by_its_angle_and_scales_it()
    {
        var c = Load();
        c.SetDirectionalShake(2f, 90f);
        host.Step();
        // The shape (1, 0) turned by 90 degrees and scaled by 2 gives (0, 2).
        Assert.Equal(0f, c.shakeVector.X, 4);
        Assert.Equal(2f, c.shakeVector.Y, 4);
        c.DirectionalShakeAnimEnd();
        c.SetImpactShake(0.5f, 1f);
        host.Step();
        // Only the length is checked, so the test does not depend on the direction of an impact.
        Assert.Equal(0.5f, c.shakeVector.Length(), 4);
        c.ImpactShakeAnimEnd();
        host.Step();
        Assert.Equal(Vector2.Zero, c.shakeVector);
    }

    [Fact]
    public void The_camera_adds_the_shake_to_its_look_at_point()
    {
        var c = Load();
        var cam = CameraMovement.instance!;
        c.SetDirectionalShake(1f, 90f);
        // The shape does not move, so the sum is the same in both frames and the camera has picked
        // it up by the second, whichever of the two updates first.
        host.Step(2);
        Assert.Equal(cam.camera_position.Y + c.shakeVector.Y, cam.worldPosition.Y, 4);
        Assert.True(c.shakeVector.Y > 0.9f);
    }

    [Fact]
    public void The_worm_at_5_5_gives_half_a_tremor()
    {
        var c = Load();
        GameControl.wormDistance = 5.5f;
        Assert.Equal(0.5f, c.WormTremor(), 4);
        host.Step();
        Assert.True(c.isConstantShakeActive);
        Assert.Equal(0.05f, c.shakeVector.X, 4); // 0.5 x the animated position 1 x 0.1
        // Beyond the outer distance the tremor must be exactly zero and its flag must drop, not
        // just fade to a small value.
        GameControl.wormDistance = 20f;
        host.Step();
        Assert.False(c.isConstantShakeActive);
        Assert.Equal(Vector2.Zero, c.shakeVector);
    }

    [Fact]
    public void The_constant_shake_line_adds_where_the_designer_drew_it()
    {
        // The nodes form a peak of height 2 at x 0, where the camera is. The worm is at 100, so
        // the tremor can only come from this line. Nine points out of three fit one more point per
        // gap on each pass: 3, 5, 9.
        var c = Load(Scene.Replace("%NODES%",
            "{ name: A, tag: constant_shake, position: [-10, 0, 0] }, { name: B, tag: constant_shake, position: [0, 2, 0] }, " +
            "{ name: C, tag: constant_shake, position: [10, 0, 0] }"));
        Assert.Equal(9, c.constantShakePoints.Count); // two smoothing passes
        Assert.True(c.isConstantShakeActive);
        Assert.True(c.shakeVector.X > 0.05f, "sum " + c.shakeVector);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(12f, 0f)]
    public void A_distance_dependent_shake_falls_off_with_distance(float distance, float factor)
    {
        Load();
        var s = Shaker;
        s.isDistanceDependent = true;
        s.distanceDependentTarget = GameObject.Find("Far")!.transform;
        // The z of 3 must not count. In three dimensions 5.5 would become about 6.26 and the
        // factor would no longer be 0.5.
        s.distanceDependentTarget.position = new Vector3(0, distance, 3);
        Assert.Equal(factor, s.GetDistanceFactor(), 4);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 0f)]
    public void An_empty_falloff_range_is_a_hard_edge_not_NaN(float distance, float factor)
    {
        var c = Load();
        var s = Shaker;
        s.isDistanceDependent = true;
        // With equal limits the falloff would divide by zero, so the factor has to become a plain
        // step: 1 inside, 0 outside. The worm's tremor follows the same rule below.
        s.rangeMin = s.rangeMax = 2f;
        s.distanceDependentTarget = GameObject.Find("Far")!.transform;
        s.distanceDependentTarget.position = new Vector3(distance, 0, 0);
        Assert.Equal(factor, s.GetDistanceFactor());
        c.wormShakeMinDistance = c.wormShakeMaxDistance = 2f;
        GameControl.wormDistance = distance;
        Assert.Equal(factor, c.WormTremor());
    }

    [Fact]
    public void A_distance_dependent_shake_without_a_target_plays_at_full_strength_and_says_so_once()
    {
        var c = Load();
        var s = Shaker;
        s.isDistanceDependent = true;
        // Called twice to show that the error is logged once, although both calls start the shake.
        s.Shake(1);
        s.Shake(1);
        Assert.Equal(1f, c.directionalShakeAmplitudeMultiplier);
        Assert.Equal(1, host.log.Count("distanceDependentTarget is null", LogKind.Error));
    }

    [Fact]
    public void A_distance_dependent_base_shake_is_offered_again_each_frame_as_it_comes_nearer()
    {
        var c = Load();
        var s = Shaker;
        s.isDistanceDependent = true;
        var far = GameObject.Find("Far")!.transform;
        s.distanceDependentTarget = far;
        far.position = new Vector3(10, 0, 0);
        s.Shake(0);
        // At distance 10 the factor is 0. The slot may be empty or hold 0, and both count as no
        // shake.
        Assert.Equal(0f, c.baseShakeAmplitudeMultiplier ?? 0f);
        far.position = new Vector3(5.5f, 0, 0);
        host.Step();
        // No second Shake call is made: the frame alone raises the strength to 2 x 0.5 = 1.
        Assert.Equal(1f, c.baseShakeAmplitudeMultiplier!.Value, 4);
        // The repeated offer carries the time that is left, not the full second. Otherwise each
        // frame would extend the shake and it would not end within the 70 frames below.
        Assert.True(c.baseShakeDuration < 1f);
        host.Step(70);
        Assert.False(c.isBaseShakeActive);
    }

    [Fact]
    public void Presets_start_their_kinds_and_a_missing_index_logs_and_starts_nothing()
    {
        var c = Load();
        var s = Shaker;
        // The scene has presets 0 to 2, so -1 and 3 lie just outside on either side. They must be
        // logged without touching any slot.
        s.Shake(-1);
        s.Shake(3);
        Assert.True(host.log.Contains("-1. shake setting is missing", LogKind.Error));
        Assert.True(host.log.Contains("3. shake setting is missing", LogKind.Error));
        Assert.False(c.isBaseShakeActive);
        Assert.Null(c.directionalShakeAmplitudeMultiplier);
        // Each preset fills its own slot, so all three kinds can run together without displacing
        // one another.
        s.Shake(0);
        s.Shake(1);
        s.Shake(2);
        Assert.Equal(2f, c.baseShakeAmplitudeMultiplier);
        Assert.Equal(90f, c.directionalShakeAngle);
        Assert.Equal(0.5f, c.impactShakeAmplitudeMultiplier);
    }
}
