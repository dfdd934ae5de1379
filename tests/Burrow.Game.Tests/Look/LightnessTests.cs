/*
 * Tests how lightness and brightness reach a sprite's vertex colour, and the three things that
 * change them: tweens, boundaries the player crosses and the distance of the worm. Load fills the
 * placeholders of one shared scene and runs the first frame; the tests then move the player or the
 * worm distance by hand and step the host. The worm distance, the worm-near flag and the worm
 * shading instance are static, so they outlive a scene and link the components. While the worm is
 * near, a boundary changes the values to return to instead of the sprites.
 */
using Burrow.Game.Core;
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class LightnessTests : GameTest
{
    // A lit sprite, a boundary at x = 0 and a "player" of two sprites that the test moves by hand.
    private const string Scene = """
        objects:
          - name: Lit
            components:
              - type: SpriteRenderer
                sprite: ARTASSETS/PICKUPS/health
                sharedMaterial: Burrow/Lightness
              - type: SetLightness
                lightness: %L%
                brightness: %B%
                doUVRotate: true
          - name: Boundary
            layer: Triggers
            rotation: [0, 0, %ROT%]
            components:
              - type: BoxCollider2D
                isTrigger: true
                size: [1, 10]
              - type: SetLightnessTrigger
                rightLightness: -0.5
                rightBrightness: 0.5
                rightFadeTime: %FADE%
                leftLightness: 0.25
                leftBrightness: 1.5
          - name: Player
            tag: Player
            layer: Characters
            position: [-3, 0, 0]
            components:
              - type: Rigidbody2D
                gravityScale: 0
              - type: CircleCollider2D
                radius: 0.2
              - type: WormdistanceLightness
                lightness: -1
                brightness: 0.4
            children:
              - name: Body
                components:
                  - type: SpriteRenderer
                    sprite: ARTASSETS/PICKUPS/health
                    sharedMaterial: Burrow/Lightness
                  - type: SetLightness
              - name: Head
                components:
                  - type: SpriteRenderer
                    sprite: ARTASSETS/PICKUPS/health
                    sharedMaterial: Burrow/Lightness
                  - type: SetLightness
        """;

    /// <summary>
    /// The static worm distance is reset before loading, so a value left by an earlier load cannot
    /// start the worm shading. The one step lets SetLightness write its first colour.
    /// </summary>
    private void Load(float l = 0f, float b = 1f, float rotation = 0f, float fade = 0.3f)
    {
        GameControl.wormDistance = 100f;
        host.LoadSceneFromYaml(Scene.Replace("%L%", F(l)).Replace("%B%", F(b)).Replace("%ROT%", F(rotation)).Replace("%FADE%", F(fade)));
        host.Step();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a comma from the machine's locale would
    /// change what the YAML means.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// These look the object up on every use, so they still find the right one after a second Load.
    /// </summary>
    private static SetLightness Lit => GameObject.Find("Lit")!.GetComponent<SetLightness>()!;
    private static SetLightness Body => GameObject.Find("Player/Body")!.GetComponent<SetLightness>()!;
    private static SpriteRenderer BodySprite => GameObject.Find("Player/Body")!.GetComponent<SpriteRenderer>()!;
    private static Transform Player => GameObject.Find("Player")!.transform;

    /// <summary>
    /// Lightness -1 to 1 maps to red as (l + 1) / 2 and brightness 0 to 3 maps to green as b / 3.
    /// The defaults 0 and 1 thus give 0.5 and 1/3, while blue and alpha stay 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 1f / 3f)]
    [InlineData(-1f, 3f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void The_first_frame_writes_the_values_into_the_vertex_colour_and_switches_the_component_off(float l, float b, float r, float g)
    {
        Load(l, b);
        var sprite = Lit.spriteRenderer!;
        Assert.Equal(new Color(r, g, 1f, 1f), sprite.color);
        Assert.False(Lit.enabled);
        // Changed values wait for the next enabling; equal ones are not written again.
        Lit.lightness = 0.5f;
        host.Step();
        Assert.Equal(r, sprite.color.r);
        Lit.enabled = true;
        host.Step();
        // Enabling lets the next frame write the waiting value: (0.5 + 1) / 2 = 0.75.
        Assert.Equal(0.75f, sprite.color.r);
        Assert.Equal(0.5f, Lit.prevLightness);
    }

    /// <summary>
    /// The grid step is 0.05. 0.125 is 2.5 steps and goes to 2, giving 0.1; 0.175 is 3.5 steps and
    /// goes to 4, giving 0.2; -0.33 is -6.6 steps and goes to -7.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.1f)]
    [InlineData(0.175f, 0.2f)]
    [InlineData(-0.33f, -0.35f)]
    [InlineData(1f, 1f)]
    public void Rounding_puts_values_on_the_grid_half_to_even(float value, float rounded)
    {
        Load();
        Lit.lightness = value;
        Lit.brightness = value;
        Lit.RoundValues();
        Assert.Equal(rounded, Lit.lightness);
        Assert.Equal(rounded, Lit.brightness);
    }

    /// <summary>
    /// The limit is 180 either way and is itself allowed, so exactly 180 logs nothing. The message
    /// carries the speed as it was before limiting.
    /// </summary>
    [Theory]
    [InlineData(200f, 180f, true)]
    [InlineData(-500f, -180f, true)]
    [InlineData(180f, 180f, false)]
    public void Rounding_limits_the_rotation_speed(float speed, float limited, bool logged)
    {
        Load();
        Lit.UVRotateAngularVelocity = speed;
        Lit.RoundValues();
        Assert.Equal(limited, Lit.UVRotateAngularVelocity);
        Assert.Equal(logged, host.log.Contains("invalid UVRotateAngularVelocity value: " + F(speed), LogKind.Error));
    }

    [Theory]
    [InlineData(1f, 9)]
    [InlineData(0.3f, 3)]
    public void A_tween_makes_equal_steps_every_tenth_of_a_second_and_ends_on_the_exact_targets(float seconds, int increments)
    {
        Load();
        Body.TweenValues(1f, 2f, seconds, 0.1f);
        // The first increment happens inside the call, before a frame passes: from 0 toward 1 it
        // is 0.1 / seconds. That is why the count below starts at 1.
        Assert.Equal(0.1f / seconds, Body.lightness, 5);
        int steps = 1;
        float last = Body.timeLeft;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // A change of timeLeft marks an increment. Lightness cannot serve here, because the
            // final jump to the targets changes it too.
            if (Body.timeLeft != last) { steps++; last = Body.timeLeft; }
        }
        // Each increment takes a step's time off; the last wait ends with the exact targets, not one more step.
        Assert.Equal(increments, steps);
        Assert.Equal(1f, Body.lightness);
        Assert.Equal(2f, Body.brightness);
        Assert.Equal(SetLightness.Encode(1f, 2f), BodySprite.color);
    }

    [Fact]
    public void A_second_tween_stops_the_first_where_it_stands_and_a_zero_time_sets_the_targets_at_once()
    {
        Load();
        Body.TweenValues(1f, 1f, 1f, 0.1f);
        // Increments fall at 0, 0.1, 0.2 and 0.3 seconds, so about 0.4 is reached.
        host.StepSeconds(0.35f);
        float reached = Body.lightness;
        Assert.InRange(reached, 0.35f, 0.45f);
        // The new lightness target is the value already reached. If the first tween were still
        // running, it would push the lightness on toward 1 and the check below would fail.
        Body.TweenValues(reached, 3f, 0.2f, 0.1f);
        host.StepSeconds(1f);
        Assert.Equal(reached, Body.lightness);
        Assert.Equal(3f, Body.brightness);
        // No frame is stepped from here on, so the colour has to be written by the call itself.
        Body.TweenValues(-1f, 0f, 0f, 0.1f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), BodySprite.color);
        // A step of zero length would never use up the time, so it too goes straight to the
        // targets.
        Body.TweenValues(0.5f, 0.5f, 1f, 0f);
        Assert.Equal(0.5f, Body.lightness);
        Assert.False(float.IsNaN(BodySprite.color.r));
    }

    [Fact]
    public void A_rotating_sprite_carries_its_speed_and_texture_in_its_own_property_set_and_tweens_write_speed_zero()
    {
        Load();
        var sprite = Lit.spriteRenderer!;
        var block = new MaterialPropertyBlock();
        sprite.GetPropertyBlock(block);
        // The scene sets doUVRotate but no speed, so 20 is the component's default.
        Assert.Equal(20f, block.GetFloat("_AV"));
        Assert.Same(sprite.sprite!.texture, block.GetTexture("_MainTex"));
        // Zero seconds writes at once, and the speed drops to 0 although doUVRotate is still on.
        Lit.TweenValues(0.2f, 1f, 0f, 0.1f);
        sprite.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat("_AV"));
        // Body does not rotate, so it gets no property set of its own.
        Assert.False(BodySprite.HasPropertyBlock());
    }

    /// <summary>
    /// Setting the position jumps the player, so it has to rest at the centre for some frames to
    /// overlap the one-unit-wide box. A direct jump from one side to the other would give the
    /// trigger nothing to notice.
    /// </summary>
    private void LeaveBoundaryTo(float x)
    {
        Player.position = Vector3.Zero;
        host.Step(3);
        Player.position = new Vector3(x, 0, 0);
        host.Step(3);
    }

    /// <summary>
    /// Right and left belong to the boundary, not the world. Turned by 180 degrees, its right side
    /// faces negative x, so leaving toward x = 3 gives the left values.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -0.5f, 0.5f)]
    [InlineData(0f, -3f, 0.25f, 1.5f)]
    [InlineData(180f, 3f, 0.25f, 1.5f)]
    [InlineData(180f, -3f, -0.5f, 0.5f)]
    public void Leaving_a_boundary_tweens_the_players_sprites_to_that_sides_values(float rotation, float toX, float l, float b)
    {
        Load(rotation: rotation);
        LeaveBoundaryTo(toX);
        host.StepSeconds(0.5f);
        foreach (var s in Player.gameObject.GetComponentsInChildren<SetLightness>())
        {
            Assert.Equal(l, s.lightness);
            Assert.Equal(b, s.brightness);
        }
        // Lit is not a child of the player, so the boundary must leave it alone.
        Assert.Equal(0f, Lit.lightness);
    }

    [Fact]
    public void A_boundary_rests_for_its_fade_time_after_a_pass()
    {
        Load(fade: 1f);
        LeaveBoundaryTo(3f);
        Assert.False(GameObject.Find("Boundary")!.GetComponent<SetLightnessTrigger>()!.isEnabled);
        // Back in and out to the left within the rest: ignored.
        LeaveBoundaryTo(-3f);
        // This outlasts both the one-second tween and the rest, so the first pass has reached its
        // target and the boundary listens again.
        host.StepSeconds(1.2f);
        Assert.Equal(-0.5f, Body.lightness);
        LeaveBoundaryTo(-3f);
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, Body.lightness);
    }

    [Fact]
    public void A_zero_fade_time_sets_the_sides_values_at_once_and_rests_no_time()
    {
        Load(fade: 0f);
        LeaveBoundaryTo(3f);
        Assert.Equal(-0.5f, Body.lightness);
        Assert.Equal(0.5f, Body.brightness);
        Assert.True(GameObject.Find("Boundary")!.GetComponent<SetLightnessTrigger>()!.isEnabled);
        Assert.False(float.IsNaN(BodySprite.color.r));
    }

    /// <summary>
    /// One frame per distance lets a test see the effect of each reading separately.
    /// </summary>
    private void WormAt(float distance)
    {
        GameControl.wormDistance = distance;
        host.Step();
    }

    [Fact]
    public void The_worm_coming_near_blends_toward_the_worm_values_in_refreshes_and_falling_back_restores()
    {
        Load();
        var worm = WormdistanceLightness.instance!;
        Assert.Equal(2, worm.scripts.Count);
        // The range is open at its upper end: exactly 4 is not yet near. The frame that enters at
        // 3.9 raises the flags but leaves the sprites as they were.
        WormAt(4f);
        Assert.False(worm.near);
        WormAt(3.9f);
        Assert.True(worm.near);
        Assert.True(SetLightnessTrigger.wormNear);
        Assert.Equal(0f, Body.lightness);
        WormAt(3.6f);
        // t runs from 0 at distance 1 to 1 at distance 4. At 3.6 it is about 0.867, so lightness
        // is about -0.133 and brightness 0.92, blended between the worm's values and those held on
        // entry.
        float t = (3.6f - 1f) / 3f;
        Assert.Equal(-1f + t * 1f, Body.lightness, 5);
        Assert.Equal(0.4f + t * 0.6f, Body.brightness, 5);
        WormAt(1.2f);
        float kept = Body.lightness;
        // Below the minimum distance the last blend is kept rather than snapped to the worm's
        // values.
        WormAt(0.9f);
        Assert.Equal(kept, Body.lightness);
        // A boundary crossed now changes no sprite; its values are where the sprites go back to.
        LeaveBoundaryTo(3f);
        host.StepSeconds(0.5f);
        Assert.Equal(kept, Body.lightness);
        Assert.Equal(-0.5f, worm.enterLightness);
        WormAt(4.5f);
        Assert.False(worm.near);
        Assert.False(SetLightnessTrigger.wormNear);
        Assert.Equal(-0.5f, Body.lightness);
        Assert.Equal(0.5f, Body.brightness);
    }

    [Fact]
    public void A_worm_that_was_near_when_the_scene_ended_is_not_near_in_the_next()
    {
        Load();
        WormAt(2f);
        Assert.True(SetLightnessTrigger.wormNear);
        // Loading again without leaving the range first shows that the static flag is cleared with
        // the scene. Otherwise the boundary crossing below would go on withholding its values from
        // the sprites.
        Load();
        Assert.False(SetLightnessTrigger.wormNear);
        LeaveBoundaryTo(3f);
        host.StepSeconds(0.5f);
        Assert.Equal(-0.5f, Body.lightness);
    }

    [Fact]
    public void Equal_distances_give_a_hard_edge_rather_than_a_division_by_zero()
    {
        Load();
        var worm = WormdistanceLightness.instance!;
        // With both distances at 4 the blend's divisor is zero. The second reading is the one that
        // would blend, and a NaN would show in the colour.
        worm.minDistance = worm.maxDistance = 4f;
        WormAt(3.5f);
        WormAt(3f);
        Assert.Equal(0f, Body.lightness);
        Assert.False(float.IsNaN(BodySprite.color.r));
    }

    [Fact]
    public void A_second_worm_shading_logs_the_first_ones_path_and_takes_over()
    {
        GameControl.wormDistance = 100f;
        // The raw string has no line break at its end, so the added text opens with an empty line.
        // Its two-space indent makes Other a sibling of Player.
        host.LoadSceneFromYaml(Scene.Replace("%L%", "0").Replace("%B%", "1").Replace("%ROT%", "0").Replace("%FADE%", "0.3") + """

              - name: Other
                components:
                  - { type: WormdistanceLightness }
            """);
        Assert.True(host.log.Contains("There is an another 'Other' script in the scene(/Player)", LogKind.Error));
        // Other has no sprites below it, which is a separate complaint from the duplicate one.
        Assert.True(host.log.Contains("There is no 'SetLightness' component", LogKind.Error));
        Assert.Same(GameObject.Find("Other")!.GetComponent<WormdistanceLightness>(), WormdistanceLightness.instance);
    }
}
