/*
 * Covers three kinds of scenery movement: sprites travelling along an edge collider, a shade that
 * fades as the worm nears it, and a background worm whose segments replay the path of its head.
 * Each group has a YAML scene template; the test loads it, steps the host and compares positions,
 * colours or flags with values worked out by hand. Path and background worm tests set a frame time
 * of 0.02 s before loading, so that distances per frame are exact.
 */
using System.Globalization;
using Burrow.Game.Core.Worm;
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class DecorativeMotionTests : GameTest
{
    /// <summary>
    /// PathScene replaces %N% with B0, B1 and so on. The indentation left after the raw string is
    /// trimmed places the item under the path's children.
    /// </summary>
    private const string Bat = """
                  - name: %N%
                    components: [ { type: SpriteRenderer, sprite: ARTASSETS/PICKUPS/health } ]
        """;

    /// <summary>
    /// Double braces mark the substitutions, so single braces remain YAML maps. The sprites list
    /// and the children are generated from the same count, which keeps each reference matched to an
    /// object.
    /// </summary>
    private static string PathScene(string points, float speed, bool prebaked, int objects = 5) => $$"""
        objects:
          - name: Path
            position: [10, 2, 0]
            components:
              - { type: EdgeCollider2D, isTrigger: true, points: {{points}} }
              - type: MovingSpritesOnEdgeCollider2D
                collider: { ref: . }
                speed: {{speed.ToString(CultureInfo.InvariantCulture)}}
                offset: 1
                prebaked: {{(prebaked ? "true" : "false")}}
                sprites: [{{string.Join(", ", Enumerable.Range(0, objects).Select(i => "{ ref: B" + i + " }"))}}]
            children:
        {{string.Concat(Enumerable.Range(0, objects).Select(i => Bat.Replace("%N%", "B" + i) + "\n"))}}
        """;

    private MovingSpritesOnEdgeCollider2D LoadPath(string points, float speed, bool prebaked, int objects = 5)
    {
        // Has to precede the load, because the first step already moves the objects by speed times
        // this value.
        host.frameTime = 0.02f;
        host.LoadSceneFromYaml(PathScene(points, speed, prebaked, objects));
        host.Step();
        return GameObject.Find("Path")!.GetComponent<MovingSpritesOnEdgeCollider2D>()!;
    }

    [Fact]
    public void A_prebaked_path_starts_full_at_even_spacing_and_objects_move_with_the_path_and_return_to_the_pool()
    {
        // The path lies at x 10, so its points span 10 to 50. Objects start 8 units apart, one
        // second of travel at speed 8, and five of them fill the 40 units.
        var m = LoadPath("[[0, 0], [20, 0], [40, 10]]", 8, prebaked: true);
        Assert.Equal((10f, 50f), (m.leftX, m.rightX));
        Assert.Equal(5, m.activePool.Count);
        Assert.Empty(m.pool);
        // The first frame's own move comes on top of the start offsets 0, 8, 16, 24 and 32.
        float moved = 8f * 0.02f;
        // Taking off the left edge and the first frame's 0.16 leaves the bare start offsets.
        var xs = m.activePool.Select(e => e.x - 10f - moved).ToArray();
        Assert.Equal(new[] { 0f, 8f, 16f, 24f, 32f }, xs, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.All(m.activePool, e => Assert.True(e.sprite!.gameObject.activeSelf));
        // On the slope: height follows the line, turned by its angle (blending toward the last point's 0).
        var onSlope = m.activePool[4];
        float along = (onSlope.x - 30f) / 20f;
        // The base of 3 is the path's own height of 2 plus the offset of 1. The object is at x
        // 42.16, so along is 0.608 and the height 9.08; the angle is 26.57 degrees x 0.392, about
        // 10.4.
        Assert.Equal(3f + 10f * along, onSlope.transform!.position.Y, 3);
        float slope = MathF.Atan2(10, 20) * MathUtil.Rad2Deg;
        Assert.Equal(slope * (1f - along), onSlope.transform.eulerAngles.Z, 2);
        host.Step(50);
        // A second later the object that started at 32 passed the end (x 40), went back to the pool and is the one
        // the next start takes: back at the first point, shown from the next frame.
        Assert.Equal(5, m.activePool.Count);
        Assert.Same(onSlope, m.activePool[^1]);
        Assert.Equal(10f, onSlope.x, 3);
        Assert.False(onSlope.sprite!.gameObject.activeSelf);
        host.Step();
        Assert.True(onSlope.sprite!.gameObject.activeSelf);
    }

    [Fact]
    public void A_negative_speed_starts_at_the_last_point_and_one_object_leaves_each_second()
    {
        var m = LoadPath("[[0, 0], [10, 0], [20, 0]]", -8, prebaked: false, objects: 3);
        Assert.Single(m.activePool);
        var first = m.activePool[0];
        Assert.Equal(30f - 8f * 0.02f, first.x, 3);
        // Index 1 is the stretch from the second point to the third, where an object starting at
        // the right end belongs.
        Assert.Equal(1, first.leftIndexCache);
        // Only 0.92 s have passed, so the second object is not due yet.
        host.StepSeconds(0.9f);
        Assert.Single(m.activePool);
        // At 1.52 s the second object is out, and the first has gone 12.16 units to x 17.84, left
        // of the middle point at 20, so its cached index drops to 0.
        host.StepSeconds(0.6f);
        Assert.Equal(2, m.activePool.Count);
        Assert.Equal(0, first.leftIndexCache);
        // After 20 units (2.5 s) the first one is past the first point and back in the pool.
        host.StepSeconds(1.1f);
        Assert.DoesNotContain(first, m.activePool);
        Assert.Contains(first, m.pool);
    }

    [Fact]
    public void A_path_with_two_points_at_one_x_moves_through_the_step_without_nan()
    {
        // Both directions are tried because the vertical steps are then entered from opposite
        // sides.
        foreach (var speed in new[] { 8f, -8f })
        {
            // The steps at the start and in the middle have zero width, so interpolating across
            // them by x would divide by zero.
            var m = LoadPath("[[0, 0], [0, 2], [10, 2], [10, 0], [20, 0]]", speed, prebaked: true, objects: 3);
            // 200 frames are 4 s or 32 units, more than the path's 20, so objects cross both steps
            // and also return to the start.
            for (int f = 0; f < 200; f++)
            {
                host.Step();
                foreach (var e in m.activePool)
                {
                    var p = e.transform!.position;
                    // Float division by zero does not throw; it yields NaN or infinity, so the
                    // position and angle have to be checked directly.
                    Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(e.transform.eulerAngles.Z));
                }
            }
            Assert.DoesNotContain(host.log.Entries, e => e.Kind == LogKind.Exception);
        }
    }

    /// <summary>
    /// The worm's root at depth 0 and its mouth at 0.4 give the depth range. The disabled player
    /// character supplies the speed of 6 used to estimate the worm's arrival without moving
    /// anything itself.
    /// </summary>
    private const string ShadeScene = """
        objects:
          - name: Player
            tag: Player
            layer: Characters
            components:
              - { type: Rigidbody2D, gravityScale: 0 }
              - { type: PlatformerCharacter2D, enabled: false, startMaxSpeed: 6 }
          - name: Worm
            position: [-100, 0, 0]
            components: [ { type: WormControl } ]
            children:
              - name: Mouth
                position: [0, 0, 0.4]
                components: [ { type: SpriteRenderer, sprite: ARTASSETS/PICKUPS/health } ]
          - name: Shade
            position: [40, 0, %Z%]
            components:
              - { type: SpriteRenderer, sprite: ARTASSETS/CAVE/glow, color: [0, 0, 0, 0.8] }
              - { type: ShadeFaderScript }
        """;

    private (ShadeFaderScript shade, Transform worm) LoadShade(float z = 0.2f, float wormX = -100f)
    {
        host.LoadSceneFromYaml(ShadeScene.Replace("%Z%", z.ToString(CultureInfo.InvariantCulture)));
        // Moved before the first step, so the shade's first look already sees the worm at this
        // distance.
        WormControl.instance!.transform.position = new Vector3(wormX, 0, 0);
        host.Step(2);
        return (GameObject.Find("Shade")!.GetComponent<ShadeFaderScript>()!, WormControl.instance!.transform);
    }

    /// <summary>
    /// The range runs from 0 to the mouth's 0.4 and both ends are excluded; only the shade between
    /// them acts.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]     // at the worm's nearest depth: outside its range
    [InlineData(0.4f, false)]
    [InlineData(0.2f, true)]
    public void Only_a_shade_strictly_inside_the_worms_depth_range_acts(float z, bool acts)
    {
        var (shade, _) = LoadShade(z);
        Assert.Equal(acts, shade.enabled);
        // The scene does not contain ShadeFaderUpdate; the shade adds it at run time once it finds
        // itself in range.
        Assert.Equal(acts, shade.GetComponent<ShadeFaderUpdate>() != null);
    }

    [Fact]
    public void The_fader_starts_at_once_when_the_worm_could_arrive_within_the_poll_and_fades_by_distance()
    {
        // The glow is 2 units wide: half width 1, fade start at 39. 30 units at 6 x 2.5 = 2 s away: no waiting.
        var (shade, worm) = LoadShade(wormX: 9f);
        var fader = shade.GetComponent<ShadeFaderUpdate>()!;
        Assert.Equal(1f, fader.shadeWidth, 4);
        Assert.True(fader.enabled);
        var r = shade.GetComponent<SpriteRenderer>()!;
        // Alpha is the starting 0.8 times the distance left over the half width of 1, capped at
        // full: 3 units keep 0.8, 0.5 gives 0.4, and 0 gives 0.
        foreach (var (left, alpha) in new[] { (3f, 0.8f), (0.5f, 0.4f), (0f, 0f) })
        {
            worm.position = new Vector3(40f - left, 0, 0);
            host.Step();
            Assert.Equal(alpha, r.color.a, 4);
        }
        // At zero alpha the renderer is switched off too, so an invisible sprite is not drawn.
        Assert.False(r.enabled);
        // Once the worm is past the shade's far edge the next look switches both off.
        worm.position = new Vector3(41.5f, 0, 0);
        // The far edge is at 41, and the wait is long enough to include the next poll.
        host.StepSeconds(3.1f);
        Assert.False(fader.enabled);
        Assert.False(shade.enabled);
    }

    [Fact]
    public void A_far_worm_is_only_polled_and_the_fader_wakes_once_it_comes_within_reach()
    {
        // From -100 the fade start at 39 is 139 units away, about 9.3 s at 15 units a second, so
        // the fader stays off.
        var (shade, worm) = LoadShade(wormX: -100f);
        var fader = shade.GetComponent<ShadeFaderUpdate>()!;
        host.StepSeconds(7f);
        Assert.False(fader.enabled);
        // Now 39 units remain, or 2.6 s, which the worm could cover before another poll. The fader
        // wakes early, and alpha is still the full 0.8.
        worm.position = new Vector3(0, 0, 0);
        host.StepSeconds(3.1f);
        Assert.True(fader.enabled);
        Assert.Equal(0.8f, shade.GetComponent<SpriteRenderer>()!.color.a, 4);
    }

    /// <summary>
    /// The third segment is wrong on purpose: animation 3 does not exist in a list of one, and its
    /// frame rate starts at 0. BgWorm starts inactive until its animation is started.
    /// </summary>
    private const string WormScene = """
        objects:
          - name: Rig
            children:
              - name: BgWorm
                active: false
                components:
                  - type: BackgroundWorm
                    curveTransform: { ref: Head }
                    segmentLength: 1
                    spriteAnimations:
                      - sprites: [ARTASSETS/PICKUPS/health, ARTASSETS/CAVE/glow]
                    segmentPool: [{ ref: S0 }, { ref: S1 }, { ref: S2 }]
                    segments:
                      - { animationId: 0, frameRate: { minValue: 4, maxValue: 6 }, canBeReverse: true }
                      - { animationId: 0, frameRate: { minValue: 4, maxValue: 6 } }
                      - { animationId: 3, frameRate: { minValue: 0, maxValue: 6 } }
                children:
                  - name: Head
                    position: [5, 1, 0]
                  - { name: S0, components: [ { type: SpriteRenderer } ] }
                  - { name: S1, components: [ { type: SpriteRenderer } ] }
                  - { name: S2, components: [ { type: SpriteRenderer } ] }
        """;

    [Fact]
    public void The_background_worm_replays_its_heads_path_with_the_tail_appearing_once_the_head_has_travelled()
    {
        host.frameTime = 0.02f;
        host.LoadSceneFromYaml(WormScene);
        // The worm is inactive, so it is reached through its active parent.
        var go = GameObject.Find("Rig")!.transform.Find("BgWorm")!.gameObject;
        var worm = go.GetComponent<BackgroundWorm>()!;
        var head = go.transform.Find("Head")!;
        worm.StartAnimation();
        Assert.True(go.activeSelf);
        Assert.True(host.log.Contains("Invalid animationId(segments[2])", LogKind.Error));
        Assert.True(host.log.Contains("Invalid framerate(segments[2])", LogKind.Error));
        Assert.InRange(worm.segments[0].actualFrameRate, 4f, 6f);

        // The head runs right at 5 units/s (0.1 a physics step), one step a frame.
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            // While the head is being recorded, replay turns on exactly when the third point
            // exists.
            if (worm.isRecording) Assert.Equal(worm.curvePoints.Count >= 3, worm.enableReplay);
            head.localPosition += new Vector3(0.1f, 0, 0);
        }
        Assert.True(worm.enableReplay);
        // Recorded points are relative to where the head stood at the start, so this offset is
        // added back when segments are placed.
        Assert.Equal(new Vector3(5, 1, 0), worm.curveOffset);
        int n = worm.curvePoints.Count;
        // Points are 0.1 apart along the curve, so the last of n lies at 0.1 x (n - 1).
        Assert.Equal(0.1f * (n - 1), worm.curvePoints[^1].positionOnCurve, 3);
        Assert.Equal(0f, worm.curvePoints[0].localAngle, 3);
        for (int i = 0; i < 3; i++)
        {
            var s = worm.segments[i];
            // With a segment length of 1, segment i trails the head by i units.
            float d = worm.headPositionOnCurve - i;
            // On a straight path the segment sits d along it from the first point, before it when d is negative.
            Assert.Equal(5f + worm.curvePoints[0].localPosition.X + d, s.cachedTransform!.localPosition.X, 3);
            Assert.Equal(1f, s.cachedTransform.localPosition.Y, 3);
            // A segment shows once it is more than one length past the path's start; segment 2
            // therefore appears when the head position exceeds 3.
            Assert.Equal(d > 1f, s.isVisible);
            Assert.Equal(s.isVisible, s.spriteRenderer!.enabled);
        }
        // The leading segment may lag behind the recorded head by no more than two points.
        float headX = worm.segments[0].cachedTransform!.localPosition.X - 5f;
        Assert.True(headX >= worm.curvePoints[n - 3].localPosition.X - 1e-3f);

        // A long run drops the path behind the tail and lays the segments as before.
        for (int f = 0; f < 400; f++)
        {
            host.Step();
            head.localPosition += new Vector3(0.1f, 0, 0);
        }
        // 460 steps would leave far more than 300 points if none were dropped, while replay still
        // needs three.
        Assert.InRange(worm.curvePoints.Count, 3, 300);
        var first = worm.curvePoints[0];
        for (int i = 0; i < 3; i++)
        {
            float d = worm.headPositionOnCurve - i;
            // After dropping points the first one no longer sits at 0 on the curve, so its own
            // position is subtracted. With the first point at 30 and the head at 45, segment 1 has
            // d = 44 and lies 14 past that point.
            Assert.Equal(5f + first.localPosition.X + d - first.positionOnCurve, worm.segments[i].cachedTransform!.localPosition.X, 2);
        }

        worm.StopAnimation();
        Assert.False(go.activeSelf);
        Assert.Empty(worm.curvePoints);
        worm.StartAnimation();
        // Stopping cleared the path, so a restart must gather three points again: two steps are
        // too few, four are enough. The head stands still here, so replay does not depend on
        // distance travelled.
        host.Step(2);
        Assert.False(worm.enableReplay);
        host.Step(2);
        Assert.True(worm.enableReplay);
    }
}
