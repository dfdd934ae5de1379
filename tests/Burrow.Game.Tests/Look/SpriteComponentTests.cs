/*
 * Tests the small components that dress a scene: random sprites, tile shifts and animation speeds,
 * sorting orders, culling and animator relays. The scenes come from inline YAML, and a step of the
 * host lets the components do their work before the results are read. Random dressing draws on the
 * shared GameRandom, so a test seeds it before loading. Shift is the exception, and its test
 * proves that it leaves that source untouched.
 */
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class SpriteComponentTests : GameTest
{
    private const string Dressing = """
        objects:
          - name: Props
            children:
              - name: P0
                components:
                  - { type: SpriteRenderer, sprite: ARTASSETS/PICKUPS/health }
                  - type: SpriteRandom
                    sprites: [ARTASSETS/PICKUPS/health, ARTASSETS/CAVE/glow, ARTASSETS/CAVE/rock, ARTASSETS/CAVE/dust]
              - name: P1
                position: [1.3, 0.2, 0]
                components:
                  - { type: SpriteRenderer, sprite: ARTASSETS/PICKUPS/health, sortingOrder: 7 }
                  - type: GroundRandom
                    spriteList: [ARTASSETS/CAVE/rock, ~, ARTASSETS/CAVE/glow]
                    flipHorizontal: true
                    flipVertical: true
              - name: Saw
                components:
                  - { type: SpriteRenderer, sprite: ARTASSETS/HAZARDS/saw }
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: AnimationRandom, minSpeed: 0.5, maxSpeed: 1.5 }
        """;

    /// <summary>
    /// Gathers what the random components may change into one string, so two dressings compare with
    /// a single equality. Invariant formatting and fixed digits for angle, speed and animation time
    /// keep equal states textually equal.
    /// </summary>
    private string Snapshot()
    {
        var parts = new List<string>();
        foreach (var n in new[] { "P0", "P1", "Saw" })
        {
            var go = GameObject.Find("Props/" + n)!;
            var r = go.GetComponent<SpriteRenderer>()!;
            var t = go.transform;
            parts.Add(FormattableString.Invariant($"{n}:{r.sprite?.name}:{r.sortingOrder}:{t.position}:{t.eulerAngles.Z:F4}:{t.localScale}"));
        }
        var a = GameObject.Find("Props/Saw")!.GetComponent<Animator>()!;
        parts.Add(FormattableString.Invariant($"{a.speed:F5}:{a.GetCurrentNormalizedTime(0):F5}"));
        return string.Join("|", parts);
    }

    /// <summary>
    /// The seed comes first because the components draw their numbers while the scene loads and
    /// takes its first step.
    /// </summary>
    private string DressWith(int seed)
    {
        GameRandom.Seed(seed);
        host.LoadSceneFromYaml(Dressing);
        host.Step();
        return Snapshot();
    }

    [Fact]
    public void The_same_seed_gives_the_same_dressing_and_another_seed_another()
    {
        string a = DressWith(11);
        Restart();
        string b = DressWith(11);
        Assert.Equal(a, b);
        // Five results go in, counting the first, and four distinct ones are enough, so one chance
        // match between seeds does not fail the test.
        var seen = new HashSet<string> { a };
        for (int seed = 12; seed < 16; seed++)
        {
            Restart();
            seen.Add(DressWith(seed));
        }
        Assert.True(seen.Count >= 4, "different seeds should dress differently");

        // The ground tile keeps its sorting layer, turns at most 2 degrees and moves at most its shift.
        var p1 = GameObject.Find("Props/P1")!.transform;
        // The bounds are 0.033 in x and 0.08 in z, with a little room for float error.
        Assert.InRange(MathF.Abs(p1.position.X - 1.3f), 0f, 0.0331f);
        Assert.InRange(MathF.Abs(p1.position.Z), 0f, 0.0801f);
        // Euler angles come back as 0 to 360, so a turn of -1 reads as 359 and has to be brought
        // back before its size is checked.
        float turn = p1.eulerAngles.Z > 180f ? p1.eulerAngles.Z - 360f : p1.eulerAngles.Z;
        Assert.InRange(MathF.Abs(turn), 0f, 2.0001f);
        Assert.True(host.log.Contains("wtf is this?", LogKind.Error));
        var saw = GameObject.Find("Props/Saw")!.GetComponent<Animator>()!;
        Assert.InRange(saw.speed, 0.5f, 1.5f);
    }

    /// <summary>
    /// The cases fit round(3x + 4y) % 10 * 1000 + round(100z) % 100. For the first, 3.9 + 0.8 = 4.7
    /// rounds to 5 and 0.05 gives 5, so 5005. For the last, 34 % 10 = 4 and 123 % 100 = 23, so
    /// 4023.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0.2f, 0.05f, 5005)]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(-1.3f, -0.2f, -0.05f, -5005)]   // remainders keep the sign
    [InlineData(0.5f, 0f, 0.125f, 2012)]        // 1.5 and 12.5 round half to even
    [InlineData(10f, 1f, 1.234f, 4023)]         // 123 % 100, 34 % 10
    public void A_ground_tiles_sorting_order_comes_from_its_position(float x, float y, float z, int order) =>
        Assert.Equal(order, GroundRandom.PositionSortingOrder(new Vector3(x, y, z)));

    [Fact]
    public void Sorting_helpers_order_children_and_particles_and_a_culling_event_warns_on_no_change()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Row
                components: [ { type: DifferChildRenderOrder } ]
                children:
                  - { name: A, components: [ { type: SpriteRenderer, sortingOrder: 10 } ] }
                  - { name: Gap }
                  - { name: B, components: [ { type: SpriteRenderer, sortingOrder: 10 } ] }
                  - { name: C, components: [ { type: SpriteRenderer, sortingOrder: 10 } ] }
              - name: Dust
                components:
                  - { type: ParticleSystem }
                  - { type: ParticleSortingLayer, layer: Foreground, sortingOrder: 4 }
              - name: Lamp
                components:
                  - { type: SpriteRenderer, enabled: false }
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: SetCullingModeAnimationEvent }
                  - { type: SpriteRendererActivateScript }
            """);
        host.Step();
        int Order(string n) => GameObject.Find("Row/" + n)!.GetComponent<SpriteRenderer>()!.sortingOrder;
        // A child's index is added to its own order: A gets 10 + 0, B 10 + 2 and C 10 + 3. Gap has
        // no renderer but still uses up index 1.
        Assert.Equal((10, 12, 13), (Order("A"), Order("B"), Order("C")));
        var dust = GameObject.Find("Dust")!.GetComponent<ParticleSystem>()!.renderer;
        Assert.Equal(("Foreground", 4), (dust.sortingLayerName, dust.sortingOrder));

        var lamp = GameObject.Find("Lamp")!;
        Assert.True(lamp.GetComponent<SpriteRenderer>()!.enabled);
        // The script switches the renderer on and then removes itself, so it can act once at most.
        Assert.True(lamp.GetComponent<SpriteRendererActivateScript>() == null);
        var cull = lamp.GetComponent<SetCullingModeAnimationEvent>()!;
        // 0 is the mode the animator already has, hence the warning.
        cull.SetCullingMode(0);
        Assert.True(host.log.Contains("The new and the old value is the same", LogKind.Warning));
        cull.SetCullingMode(1);
        Assert.Equal(AnimatorCullingMode.CullCompletely, lamp.GetComponent<Animator>()!.cullingMode);
        // The count is still one, so the real change to mode 1 did not warn.
        Assert.Equal(1, host.log.Count("The new and the old value is the same", LogKind.Warning));
    }

    [Fact]
    public void Animation_relays_call_their_bindings_and_a_delay_holds_the_animator_only_when_it_is_set()
    {
        // Held has equal delay limits, which makes its random delay exactly 0.5 seconds; Free
        // keeps the defaults and must not be held at all. The relay's event reaches across to Held
        // by path and calls Doit there.
        host.LoadSceneFromYaml("""
            objects:
              - name: Relay
                components:
                  - type: AnimationEventProxy
                    events:
                      - calls: [ { target: { ref: /Held, component: DisableAnimator }, method: Doit } ]
              - name: Held
                components:
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: DisableAnimator }
                  - { type: AnimDelay, defaultDelayMin: 0.5, defaultDelayMax: 0.5 }
              - name: Free
                components:
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: AnimDelay }
            """);
        host.Step();
        var held = GameObject.Find("Held")!.GetComponent<Animator>()!;
        Assert.False(held.enabled);
        Assert.True(GameObject.Find("Free")!.GetComponent<Animator>()!.enabled);
        // 0.6 seconds is just past the delay, so the animator is released and the relay below has
        // something to switch off.
        host.StepSeconds(0.6f);
        Assert.True(held.enabled);
        GameObject.Find("Relay")!.GetComponent<AnimationEventProxy>()!.ExecuteFunction(0);
        Assert.False(held.enabled);
        // The relay has a single event, so index 3 is out of range and must be logged rather than
        // thrown.
        GameObject.Find("Relay")!.GetComponent<AnimationEventProxy>()!.ExecuteFunction(3);
        Assert.True(host.log.Contains("no event at index 3", LogKind.Error));
    }

    [Fact]
    public void Shift_gives_every_child_the_same_values_and_leaves_the_games_random_source_alone()
    {
        GameRandom.Seed(3);
        // This is the first number after seed 3. Seeding again and drawing after the scene has run
        // gives the same number only if nothing took one in between.
        float expected = GameRandom.value;
        GameRandom.Seed(3);
        host.LoadSceneFromYaml("""
            objects:
              - name: Tiles
                components: [ { type: Shift, sprite01: ARTASSETS/CAVE/rock, sprite02: ARTASSETS/CAVE/glow } ]
                children:
                  - { name: A, components: [ { type: SpriteRenderer } ] }
                  - { name: B, position: [5, 0, 0], components: [ { type: SpriteRenderer } ] }
            """);
        host.Step();
        var a = GameObject.Find("Tiles/A")!;
        var b = GameObject.Find("Tiles/B")!;
        // B starts 5 units from A, so an equal shift leaves exactly that distance between them.
        Assert.Equal(a.transform.position + new Vector3(5, 0, 0), b.transform.position);
        Assert.Equal(a.transform.eulerAngles, b.transform.eulerAngles);
        Assert.Equal(a.GetComponent<SpriteRenderer>()!.sortingOrder, b.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Same(a.GetComponent<SpriteRenderer>()!.sprite, b.GetComponent<SpriteRenderer>()!.sprite);
        // Two missing sprites would also count as the same, so this rules out an empty match.
        Assert.NotNull(a.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(host.log.Contains("_obsolete code", LogKind.Error));
        Assert.Equal(expected, GameRandom.value);
    }
}
