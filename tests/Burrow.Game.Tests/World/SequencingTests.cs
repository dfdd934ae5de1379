/*
 * Checks the components that start, chain and cull animations as the character goes by:
 * StartAnimationTrigger, StartAt, StartAtSync and AnimatorAutoEnable. A test joins the shared head
 * to its own YAML, loads the scene and lets the host step so that the components set themselves
 * up. It then moves the character with MovePlayer, waits further where a delay or a repeated
 * distance test is involved, and reads the state of the objects or the log. Positions are chosen
 * just on either side of a threshold. Witness.seen is static, so it has to be cleared before it is
 * used.
 */
using Burrow.Game.Camera;
using Burrow.Game.Core;
using Burrow.Game.World.Sequencing;

namespace Burrow.Game.Tests.World;

public sealed class SequencingTests : GameTest
{
    private const string Head = SequencingScenes.Head;

    /// <summary>
    /// The %...% marks have to be replaced before loading. %SPEED% stands eight spaces in once the
    /// literal's margin is gone, so further lines put in its place need the same eight spaces to
    /// stay fields of StartAnimationTrigger; an empty text just leaves a blank line. The box is 1
    /// wide around x = 0, so the character's 0.3 circle touches it from about -0.8 to 0.8.
    /// </summary>
    private const string Trigger = """
          - name: Trigger
            layer: trigger
            static: true
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 6] }
              - type: StartAnimationTrigger
                delay: %DELAY%
                %SPEED%
                animatorListDelay: %ADELAY%
                animatorList: [ { ref: /Ceiling/Rocks } ]
                animatorPauseList: [ { ref: /Ceiling/Dust } ]
                particleList: [ { ref: /Ceiling/Debris } ]
                turnOnList: [ { ref: /Ceiling/Fallen } ]
                turnOffList: [ { ref: /Ceiling/Standing } ]
                cameraShake: { ref: /Ceiling, component: NewCameraShake }
          - name: Ceiling
            components:
              - type: NewCameraShake
                shakeSettings: [ { isBaseShake: true, baseShakeAmplitude: 1, baseShakeDuration: 1 } ]
            children:
              - { name: Rocks, components: [ { type: Animator, controller: animators/saw.controller.yaml } ] }
              - { name: Dust, components: [ { type: Animator, controller: animators/saw.controller.yaml } ] }
              - name: Debris
                components:
                  - type: ParticleSystem
                    main: { playOnAwake: false }
              - name: Fallen
              - name: Standing
        """;

    /// <summary>
    /// Returns the trigger after one step, when its targets have been put into their waiting state.
    /// The character still stands at -20, well outside the box, so nothing has fired yet.
    /// </summary>
    private StartAnimationTrigger LoadTrigger(float delay = 0f, float animatorDelay = 0f, string speed = "")
    {
        host.LoadSceneFromYaml(Head + Trigger.Replace("%DELAY%", F(delay)).Replace("%ADELAY%", F(animatorDelay)).Replace("%SPEED%", speed));
        host.Step();
        return GameObject.Find("Trigger")!.GetComponent<StartAnimationTrigger>()!;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with decimal commas 0.5 would
    /// enter the YAML as 0,5.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static Transform Player => GameObject.Find("Player")!.transform;
    private static Rigidbody2D Body => GameObject.Find("Player")!.GetComponent<Rigidbody2D>()!;
    private static Animator Anim(string path) => GameObject.Find(path)!.GetComponent<Animator>()!;
    // Inactive objects are found below their active root.
    private static GameObject Obj(string path)
    {
        // Splits at the first slash: "Ceiling/Fallen" finds the root "Ceiling", then "Fallen"
        // below it through the transform, which also finds objects that are switched off. The root
        // itself must be active, and a path without a slash works for active objects only.
        int slash = path.IndexOf('/');
        if (slash < 0) return GameObject.Find(path)!;
        return GameObject.Find(path[..slash])!.transform.Find(path[(slash + 1)..])!.gameObject;
    }

    /// <summary>
    /// Sets the velocity as well as the place, so a call without speeds also stops a character left
    /// moving by an earlier one. The three steps let the physics see the new contact and the
    /// components answer it. With a speed given, the character has moved on from x by the time this
    /// returns.
    /// </summary>
    private void MovePlayer(float x, float vx = 0f, float vy = 0f)
    {
        Player.position = new Vector3(x, 0, 0);
        Body.velocity = new Vector2(vx, vy);
        host.Step(3);
    }

    /// <summary>Notes, when its object goes on, which of the other effects have already happened.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// Static because the test reads it without holding the component that AddComponent made;
        /// it therefore outlives the scene.
        /// </summary>
        public static readonly List<string> seen = [];

        /// <summary>
        /// The order of these entries is the order of the expected list in the test. Each one reads
        /// the live state at the moment the object goes on, so True or a speed of 1 means that
        /// effect came earlier, and "standing True" means the switching off is still to come.
        /// </summary>
        protected override void OnEnable()
        {
            seen.Add("shake " + CameraMovement.instance!.cameraShakeController!.isBaseShakeActive);
            seen.Add("animator " + Anim("Ceiling/Rocks").enabled);
            seen.Add("paused " + Anim("Ceiling/Dust").speed);
            seen.Add("particles " + GameObject.Find("Ceiling/Debris")!.GetComponent<ParticleSystem>()!.isPlaying);
            seen.Add("standing " + Obj("Ceiling/Standing").activeSelf);
        }
    }

    /// <summary>
    /// The witness sits on Fallen, which the trigger itself switches on, so its notes are taken in
    /// the middle of the firing. That shows the order, which the end state alone could not.
    /// </summary>
    [Fact]
    public void At_creation_the_targets_wait_and_with_no_delays_the_effects_come_in_their_fixed_order_inside_the_entry()
    {
        var t = LoadTrigger();
        Assert.False(Anim("Ceiling/Rocks").enabled);
        Assert.Equal(0f, Anim("Ceiling/Dust").speed);
        Assert.False(GameObject.Find("Ceiling/Debris")!.GetComponent<ParticleSystem>()!.emission.enabled);
        Assert.False(Obj("Ceiling/Fallen").activeSelf);
        // Fallen is still off here, so the witness's OnEnable waits until the trigger switches the
        // object on.
        Obj("Ceiling/Fallen").AddComponent<Witness>();
        Witness.seen.Clear();
        MovePlayer(0f);
        Assert.False(t.isArmed);
        Assert.Equal(["shake True", "animator True", "paused 1", "particles True", "standing True"], Witness.seen);
        Assert.False(Obj("Ceiling/Standing").activeSelf);
        // A fired list is emptied, so its entries are not handled again.
        Assert.Empty(t.animatorList);
        Assert.Empty(t.turnOffList);
    }

    /// <summary>
    /// The rocks are due at 0.5 + 1 = 1.5 s. At 1.3 s Fallen, with the common delay alone, is on
    /// and the rocks still wait.
    /// </summary>
    [Fact]
    public void Each_list_waits_the_common_delay_plus_its_own_and_entries_gone_meanwhile_are_skipped()
    {
        LoadTrigger(delay: 0.5f, animatorDelay: 1f);
        MovePlayer(0f);
        host.StepSeconds(1.3f);
        Assert.False(Anim("Ceiling/Rocks").enabled);
        Assert.True(Obj("Ceiling/Fallen").activeSelf);
        // Destroyed 0.2 s before its turn. The next 0.3 s pass the due time, when the trigger
        // meets an entry that no longer exists and must empty the list without an exception.
        EngineObject.Destroy(Obj("Ceiling/Rocks"));
        host.StepSeconds(0.3f);
        Assert.Empty(GameObject.Find("Trigger")!.GetComponent<StartAnimationTrigger>()!.animatorList);
        Assert.DoesNotContain(host.log.Messages(LogKind.Error), m => m.Contains("Exception"));
    }

    /// <summary>
    /// The window is 5 to 8: both ends fire, and a hundredth outside either end does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(8f, true)]
    [InlineData(4.99f, false)]
    [InlineData(8.01f, false)]
    public void The_speed_window_is_inclusive_and_a_failed_test_leaves_the_trigger_armed(float vx, bool fires)
    {
        var t = LoadTrigger(speed: "horizontalSpeed: true\n        minHorizontalSpeed: 5\n        maxHorizontalSpeed: 8");
        // At -0.3 the circle already overlaps the box, so the entry comes with the speed just set.
        MovePlayer(-0.3f, vx);
        Assert.Equal(fires, !t.isArmed);
        Assert.Equal(fires, Obj("Ceiling/Fallen").activeSelf);
        if (fires) return;
        // Out of the box and back in, to make a new entry for the trigger to test; 6 lies inside
        // the window, so this time it fires.
        MovePlayer(-20f);
        MovePlayer(-0.3f, 6f);
        Assert.False(t.isArmed);
    }

    /// <summary>
    /// The body is on Stone and the collider on its child Shape, both with the tag. The speed test
    /// looks for a body on the collider's own object, so this stone has none for it although its
    /// parent does.
    /// </summary>
    private const string Tagged = """
          - name: Trigger
            layer: trigger
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 6] }
              - type: StartAnimationTrigger
                triggerTag: rollingstone
                %SPEED%
                turnOnList: [ { ref: /Props/Fallen } ]
          - name: Props
            children: [ { name: Fallen } ]
          - name: Stone
            tag: rollingstone
            position: [10, 0, 0]
            components:
              - { type: Rigidbody2D, bodyType: Kinematic }
            children:
              - name: Shape
                tag: rollingstone
                components: [ { type: CircleCollider2D, radius: 0.3 } ]
        """;

    /// <summary>
    /// The window of -100 to 100 would let a resting stone through, so in the second case the
    /// missing body is the one thing that holds the trigger back.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("verticalSpeed: true\n        minVerticalSpeed: -100\n        maxVerticalSpeed: 100", false)]
    public void Another_tag_fires_for_any_collider_of_it_but_a_speed_test_without_a_body_is_logged_and_passed_over(string speed, bool fires)
    {
        host.LoadSceneFromYaml(Head + Tagged.Replace("%SPEED%", speed));
        host.Step();
        // Moving the parent carries the collider into the box. The character stays at -20 and
        // takes no part.
        GameObject.Find("Stone")!.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(fires, Obj("Props/Fallen").activeSelf);
        Assert.Equal(!fires, host.log.Contains("'/Stone/Shape' has no Rigidbody2D for the speed test", LogKind.Error));
    }

    /// <summary>
    /// The warning comes at set-up, before anything enters. The trigger still works as one: the
    /// character's entry uses it up.
    /// </summary>
    [Fact]
    public void A_trigger_with_empty_lists_fires_once_and_says_it_is_unused()
    {
        host.LoadSceneFromYaml(Head + """
              - name: Trigger
                layer: trigger
                components:
                  - { type: BoxCollider2D, isTrigger: true, size: [1, 6] }
                  - { type: StartAnimationTrigger }
            """);
        host.Step();
        Assert.True(host.log.Contains("All list is empty, this is an unused component", LogKind.Warning));
        var t = GameObject.Find("Trigger")!.GetComponent<StartAnimationTrigger>()!;
        MovePlayer(0f);
        Assert.False(t.isArmed);
    }

    /// <summary>
    /// A leads to B and B to C; %CHAIN% says where C leads, either nowhere ("~" is null in YAML) or
    /// back to A. The three start times differ so that a link started at another's time would show.
    /// B and C stand at 60 and 80, too far off to start by distance while the character is near A.
    /// </summary>
    private const string Parked = """
          - name: A
            position: [20, 0, 0]
            components:
              - { type: Animator, controller: animators/saw.controller.yaml }
              - type: StartAt
                startAnimationAt: 0.25
                chain: { ref: /B, component: StartAt }
                otherObjects: [ { ref: /A/Companion } ]
            children: [ { name: Companion } ]
          - name: B
            position: [60, 0, 0]
            components:
              - { type: Animator, controller: animators/saw.controller.yaml }
              - { type: StartAt, startAnimationAt: 0.5, chain: { ref: /C, component: StartAt } }
          - name: C
            position: [80, 0, 0]
            components:
              - { type: Animator, controller: animators/saw.controller.yaml }
              - { type: StartAt, startAnimationAt: 0.75, chain: %CHAIN% }
        """;

    private static StartAt At(string name) => GameObject.Find(name)!.GetComponent<StartAt>()!;

    [Fact]
    public void A_parked_animation_starts_at_its_distance_with_its_chain_and_culls_itself_once_passed()
    {
        host.LoadSceneFromYaml(Head + Parked.Replace("%CHAIN%", "~"));
        host.Step();
        Assert.True(At("A").isParked);
        Assert.False(Anim("A").enabled);
        Assert.False(Obj("A/Companion").activeSelf);
        // The animation is already set to its start time while it is parked, so the object shows
        // that pose before it runs.
        Assert.Equal(0.25f, Anim("A").GetCurrentNormalizedTime(0), 3);
        // A stands at 20 and starts at a distance of 15, that distance included: 4.99 leaves 15.01
        // and it stays parked, 5 leaves 15 and it starts.
        MovePlayer(4.99f);
        Assert.True(At("A").isParked);
        MovePlayer(5f);
        foreach (var (n, start) in new[] { ("A", 0.25f), ("B", 0.5f), ("C", 0.75f) })
        {
            Assert.False(At(n).isParked);
            Assert.True(Anim(n).enabled);
            // The steps inside MovePlayer have already advanced the animations a little, hence a
            // range and not an exact time.
            Assert.InRange(Anim(n).GetCurrentNormalizedTime(0), start, start + 0.2f);
        }
        Assert.True(Obj("A/Companion").activeSelf);
        // Level with A at 20 does not count as passed; 20.01 does. Passing switches the animator
        // to full culling and its companion off again.
        MovePlayer(20f);
        Assert.True(At("A").isAwaitingPass);
        MovePlayer(20.01f);
        Assert.False(At("A").isAwaitingPass);
        Assert.Equal(AnimatorCullingMode.CullCompletely, Anim("A").cullingMode);
        Assert.False(Obj("A/Companion").activeSelf);
    }

    /// <summary>
    /// Begun in the middle: B restarts C, C restarts A, and A's chain leads back to B, where the
    /// walk stops with one warning. Without that stop the restarts would go round without end.
    /// </summary>
    [Fact]
    public void A_chain_that_loops_back_restarts_each_link_once_and_never_hangs()
    {
        host.LoadSceneFromYaml(Head + Parked.Replace("%CHAIN%", "{ ref: /A, component: StartAt }"));
        host.Step();
        At("B").Restart();
        Assert.False(At("A").isParked);
        Assert.False(At("C").isParked);
        Assert.Equal(1, host.log.Count("loops back", LogKind.Warning));
    }

    /// <summary>
    /// restartWhenPlayerComes is false, so coming near does not start the two; entering the group's
    /// box does. The limit is 50 past the group at 0: at 49 they run on, at 50 both go off. Two
    /// stands at 3 and would be just 47 behind, so the distance is not taken from each animation.
    /// </summary>
    [Fact]
    public void A_group_start_runs_its_animations_until_the_character_is_its_distance_past_tested_each_second()
    {
        host.LoadSceneFromYaml(Head + """
              - name: Sync
                layer: trigger
                components:
                  - { type: BoxCollider2D, isTrigger: true, size: [1, 6] }
                  - { type: StartAtSync }
                children:
                  - name: One
                    components:
                      - { type: Animator, controller: animators/saw.controller.yaml }
                      - { type: StartAt, restartWhenPlayerComes: false }
                  - name: Two
                    position: [3, 0, 0]
                    components:
                      - { type: Animator, controller: animators/saw.controller.yaml }
                      - { type: StartAt, restartWhenPlayerComes: false }
            """);
        host.Step();
        var sync = GameObject.Find("Sync")!.GetComponent<StartAtSync>()!;
        Assert.Equal(2, sync.controlled.Count);
        MovePlayer(-40f);
        Assert.True(At("Sync/One").isParked);
        MovePlayer(0f);
        Assert.False(At("Sync/One").isParked);
        Assert.False(At("Sync/Two").isParked);
        MovePlayer(49f);
        // Longer than the second between two distance tests, so at least one falls within the
        // wait.
        host.StepSeconds(1.1f);
        Assert.True(Obj("Sync/One").activeSelf);
        MovePlayer(50f);
        host.StepSeconds(1.1f);
        Assert.False(Obj("Sync/One").activeSelf);
        Assert.False(Obj("Sync/Two").activeSelf);
    }

    /// <summary>
    /// The object stands at 0. At -20 the character is still too far off, at -10 and 9 the object
    /// is on, and at 10 it counts as passed.
    /// </summary>
    [Theory]
    [InlineData(-20f, false)]
    [InlineData(-10f, true)]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    public void Distance_culling_goes_on_near_the_object_and_off_for_good_past_it(float playerX, bool on)
    {
        host.LoadSceneFromYaml(Head + """
              - name: Waterfall
                components:
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: AnimatorAutoEnable, otherObjects: [ { ref: /Props/Spray } ] }
              - name: Props
                children: [ { name: Spray } ]
            """);
        // No separate step comes first: the steps in here also do the set-up, with the character
        // already at -30.
        MovePlayer(-30f);
        var cull = GameObject.Find("Waterfall")!.GetComponent<AnimatorAutoEnable>()!;
        Assert.False(cull.isOn);
        Assert.False(Obj("Props/Spray").activeSelf);
        // To show that passing switches it off, it has to be on first, so the character stops at
        // the object on the way.
        if (playerX >= 10f)
        {
            MovePlayer(0f);
            host.StepSeconds(1.1f);
            Assert.True(cull.isOn);
        }
        MovePlayer(playerX);
        host.StepSeconds(1.1f);
        Assert.Equal(on, cull.isOn);
        Assert.Equal(on, Anim("Waterfall").enabled);
        Assert.Equal(on, Obj("Props/Spray").activeSelf);
        if (on) return;
        MovePlayer(0f);
        host.StepSeconds(2.1f);
        // Back at the object, the case of -20 now comes on, since it had not been passed yet; the
        // case of 10 stays off, since passing is final.
        Assert.Equal(playerX < 10f, cull.isOn);
    }

    /// <summary>
    /// The character is beyond the object from the first step, so there is no approach from the
    /// left. Going back to 0 and still finding it off shows that the culling has finished for good
    /// and is not just waiting for someone to come near.
    /// </summary>
    [Fact]
    public void Past_the_point_at_switch_on_time_the_culling_goes_straight_off_again()
    {
        host.LoadSceneFromYaml(Head + """
              - name: Waterfall
                components:
                  - { type: Animator, controller: animators/saw.controller.yaml }
                  - { type: AnimatorAutoEnable }
            """);
        MovePlayer(30f);
        var cull = GameObject.Find("Waterfall")!.GetComponent<AnimatorAutoEnable>()!;
        host.StepSeconds(2f);
        Assert.False(cull.isOn);
        MovePlayer(0f);
        host.StepSeconds(2f);
        Assert.False(cull.isOn);
    }
}
