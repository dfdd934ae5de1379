/*
 * Runs whole animators against controllers written as YAML and checks the visible outcome after a
 * known number of frames. Each test makes an animator through AnimHost, sets parameters, steps the
 * host and then reads the state name, the Gauge members, the journal or the log. A frame is 0.1 s,
 * so expected values are mostly the step count times 0.1, times any speed, put through a curve.
 * Changing the host's frame time would therefore invalidate most of the numbers here. Objects that
 * a clip addresses but that are created after Make need a Rebind before the first step.
 */
namespace Burrow.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test and each theory row, so
    /// no host or parameter value carries over from one row to the next.
    /// </summary>
    private readonly AnimHost _k = new();
    public void Dispose() => _k.Dispose();

    /// <summary>
    /// The %COND% slot stands in quotes because a bare leading ! would be read as a YAML tag, which
    /// would break rows such as "!Go". The transition has no exit time, so the condition alone
    /// decides, and Run has no way back, so the state after one step shows the outcome.
    /// </summary>
    private const string TwoStates = """
        parameters:
          - { name: Go, type: bool }
          - { name: Speed, type: float }
          - { name: Count, type: int }
          - { name: Jump, type: trigger }
        default: Idle
        states:
          - name: Idle
            clip: idle
            transitions:
              - { to: Run, conditions: [ "%COND%" ] }
          - name: Run
            clip: idle
        clips:
          idle: { length: 1, loop: true }
        """;

    /// <summary>
    /// The columns are the condition, a first operation, a second operation and whether Run is
    /// expected. Values equal to the threshold are included to pin down that &lt; and &gt; are
    /// strict: 0.5 passes neither "Speed &gt; 0.5" nor "Speed &lt; 0.5". The last row sets a
    /// trigger and resets it before any frame runs, so the transition must not see it.
    /// </summary>
    public static TheoryData<string, string, string, bool> Conditions => new()
    {
        { "Go", "bool Go true", "", true },
        { "Go", "", "", false },
        { "!Go", "", "", true },
        { "!Go", "bool Go true", "", false },
        { "Go == false", "", "", true },
        { "Speed > 0.5", "float Speed 0.6", "", true },
        { "Speed > 0.5", "float Speed 0.5", "", false },
        { "Speed < 0.5", "float Speed 0.4", "", true },
        { "Speed < 0.5", "float Speed 0.5", "", false },
        { "Count == 3", "int Count 3", "", true },
        { "Count == 3", "int Count 2", "", false },
        { "Count != 3", "int Count 2", "", true },
        { "Count > 2", "int Count 3", "", true },
        { "Count < 2", "int Count 2", "", false },
        { "Jump", "trigger Jump", "", true },
        { "Jump", "trigger Jump", "reset Jump", false },
    };

    /// <summary>
    /// Puts the condition into the controller text, applies both operations in order and gives the
    /// animator a single frame to react.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_is_taken_exactly_when_its_condition_holds(string condition, string set, string then, bool taken)
    {
        var a = _k.Make(TwoStates.Replace("%COND%", condition), out _);
        foreach (var op in new[] { set, then })
        {
            // An operation reads as kind, parameter, value. A blank one splits into a single blank
            // word, matches no case and so changes nothing, which is how rows test default values.
            var p = op.Split(' ');
            switch (p[0])
            {
                case "bool": a.SetBool(p[1], bool.Parse(p[2])); break;
                case "float": a.SetFloat(p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "int": a.SetInteger(p[1], int.Parse(p[2])); break;
                case "trigger": a.SetTrigger(p[1]); break;
                case "reset": a.ResetTrigger(p[1]); break;
            }
        }
        _k.host.Step();
        Assert.Equal(taken ? "Run" : "Idle", a.GetCurrentStateName());
    }

    /// <summary>
    /// A trigger is cleared by the transition that tests it, not by the passing of frames. Jump is
    /// set in A, where only Ready is tested, and has to survive until B's transition asks for it.
    /// </summary>
    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        var a = _k.Make("""
            parameters: [ { name: Jump, type: trigger }, { name: Ready, type: bool } ]
            default: A
            states:
              - name: A
                transitions: [ { to: B, conditions: [ Ready ] } ]
              - name: B
                transitions: [ { to: C, conditions: [ Jump ] } ]
              - name: C
            """, out _);
        a.SetTrigger("Jump");
        _k.host.Step(3);
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.True(a.GetBool("Jump")); // nothing from A tests it: still set
        a.SetBool("Ready", true);
        // Only one transition is taken per frame: Jump is already set when B is entered, yet C is
        // reached on the next step.
        _k.host.Step();
        Assert.Equal("B", a.GetCurrentStateName());
        _k.host.Step();
        Assert.Equal("C", a.GetCurrentStateName());
        Assert.False(a.GetBool("Jump"));
    }

    /// <summary>
    /// With a clip of 1 s, seven frames give a normalised time of 0.7, short of the exit time 0.75,
    /// and the eighth gives 0.8 and lets A go to B. B lists no transitions of its own, so the move
    /// to Dead can only come from the anyState list.
    /// </summary>
    [Fact]
    public void Exit_time_waits_for_the_normalised_time_and_any_state_wins_first()
    {
        var a = _k.Make("""
            parameters: [ { name: Die, type: trigger } ]
            default: A
            states:
              - name: A
                clip: { length: 1 }
                transitions: [ { to: B, exitTime: 0.75 } ]
              - name: B
                clip: { length: 1 }
              - name: Dead
            anyState:
              - { to: Dead, conditions: [ Die ] }
            """, out _);
        _k.host.Step(7);
        Assert.Equal("A", a.GetCurrentStateName());
        _k.host.Step();
        Assert.Equal("B", a.GetCurrentStateName());
        a.SetTrigger("Die");
        _k.host.Step();
        Assert.Equal("Dead", a.GetCurrentStateName());
        // The any-state transition now points at the current state. It is not taken, so nothing
        // consumes the trigger and it stays set.
        a.SetTrigger("Die");
        _k.host.Step();
        Assert.Equal("Dead", a.GetCurrentStateName()); // not back into itself
        Assert.True(a.GetBool("Die"));
    }

    /// <summary>
    /// Covers the kinds of target a curve can have: a field, a property, one component of a vector
    /// or colour, an integer, and a Transform member on a child found by path.
    /// </summary>
    [Fact]
    public void A_curve_drives_a_float_field_a_property_a_position_and_a_colour()
    {
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: c } ]
            clips:
              c:
                length: 1
                curves:
                  - { type: Gauge, member: level, keys: [[0, 0], [1, 10]] }
                  - { type: Gauge, member: Power, keys: [[0, 2], [1, 2]] }
                  - { type: Gauge, member: offset.y, keys: [[0, 0], [1, -1]] }
                  - { type: Gauge, member: tint.a, keys: [[0, 1], [1, 0]] }
                  - { path: Child, type: Transform, member: localPosition.x, keys: [[0, 0], [1, 4]] }
                  - { type: Gauge, member: count, keys: [[0, 0], [0.5, 7]] }
            """, out var g);
        var child = new GameObject("Child");
        child.transform.SetParent(a.transform, false);
        // Child did not exist when the controller was assigned, so the animator must bind again
        // before the path can lead to it.
        a.Rebind();
        // Three frames put the clip at 0.3 s. The level is 10 * 0.3 = 3, tint.a is 1 - 0.3 = 0.7
        // and the child's x is 4 * 0.3 = 1.2. The integer count gets 7 * 0.3 / 0.5 = 4.2, which
        // must arrive as 4.
        _k.host.Step(3);
        Assert.Equal(3f, g.level, 3);
        Assert.Equal(2f, g.Power);
        Assert.Equal(-0.3f, g.offset.Y, 3);
        Assert.Equal(0.7f, g.tint.a, 3);
        Assert.Equal(1.2f, child.transform.localPosition.X, 3);
        Assert.Equal(4, g.count);
        // The clip is now at 1.3 s, past its length of 1. The normalised time keeps growing beyond
        // 1 while the values stay at the last key.
        _k.host.Step(10);
        Assert.Equal(10f, g.level, 3); // a clip that does not loop holds its end
        Assert.True(a.GetCurrentNormalizedTime() > 1f);
    }

    /// <summary>
    /// The curve rises by 1 per second, so the level equals the clip time: three frames at pace 2
    /// give 0.3 * 2 = 0.6, and pace 0 freezes the state. The clip lasts 10 s so that its end plays
    /// no part in any row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(2f, 0.6f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(0f, 0f)]
    public void A_speed_parameter_multiplies_its_states_speed(float pace, float level)
    {
        var a = _k.Make("""
            parameters: [ { name: Pace, type: float, default: 1 } ]
            default: S
            states: [ { name: S, clip: c, speedParameter: Pace } ]
            clips:
              c:
                length: 10
                curves: [ { type: Gauge, member: level, keys: [[0, 0], [10, 10]] } ]
            """, out var g);
        a.SetFloat("Pace", pace);
        _k.host.Step(3);
        Assert.Equal(level, g.level, 3);
    }

    /// <summary>
    /// Checks values that cannot be blended: they hold from one key to the next and flip when the
    /// clip reaches the key.
    /// </summary>
    [Fact]
    public void Active_enabled_and_sprite_swaps_switch_at_their_keys()
    {
        var s1 = new Sprite(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100, "one");
        var s2 = new Sprite(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100, "two");
        // The first argument is the sheet or sprite name and the second the index from the key.
        // Only index 1 of "sheet" resolves, so the test fails if the index is lost on the way,
        // whereas "two" is matched by name alone because its key gives no index.
        AnimationContent.spriteResolver = (n, i) => n == "sheet" && i == 1 ? s1 : n == "two" ? s2 : null;
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: c } ]
            clips:
              c:
                length: 1
                curves:
                  - { path: Child, type: GameObject, member: active, keys: [[0, 1], [0.45, 0]] }
                  - { type: Listener, member: enabled, keys: [[0, 1], [0.15, 0]] }
                sprites:
                  - { type: Gauge, member: sprite, keys: [[0, sheet, 1], [0.5, two]] }
            """, out var g);
        var child = new GameObject("Child");
        child.transform.SetParent(a.transform, false);
        var l = a.gameObject.AddComponent<Listener>();
        // Both the child and the Listener were added after Make, so the bindings are taken again
        // with them in place.
        a.Rebind();
        // At 0.2 s the Listener has passed its key at 0.15, while the child's key at 0.45 and the
        // second sprite at 0.5 are still ahead.
        _k.host.Step(2);
        Assert.True(child.activeSelf);
        Assert.False(l.enabled);
        Assert.Same(s1, g.sprite);
        // At 0.5 s the child's key is behind, and the sprite key that lies exactly at 0.5 must
        // already count.
        _k.host.Step(3);
        Assert.False(child.activeSelf);
        Assert.Same(s2, g.sprite);
    }

    /// <summary>
    /// Follows events through a looping clip whose length is no multiple of the frame time, then
    /// through a clip that ends. Events at the very start and very end of a clip are the delicate
    /// ones, since a pass boundary touches both and each must fire once for it.
    /// </summary>
    [Fact]
    public void Events_fire_once_per_pass_on_loops_and_past_the_end_of_a_clip()
    {
        var a = _k.Make("""
            parameters: [ { name: Next, type: trigger } ]
            default: Loop
            states:
              - name: Loop
                clip: loop
                transitions: [ { to: Once, conditions: [ Next ] } ]
              - name: Once
                clip: once
            clips:
              loop:
                length: 0.25
                loop: true
                events:
                  - { time: 0, function: Ping }
                  - { time: 0.25, function: Count, int: 4 }
              once:
                length: 0.35
                events:
                  - { time: 0.35, function: Say, string: end }
                  - { time: 0.2, function: Scale, float: 1.5 }
                  - { time: 0.1, function: Flag, bool: true }
                  - { time: 0.1, function: Point, object: Child }
            """, out var g);
        var child = new GameObject("Child");
        child.transform.SetParent(a.transform, false);
        var listener = a.gameObject.AddComponent<Listener>();
        a.Rebind();
        _k.host.Step(5); // 0.5 s: the loop's start event at 0, 0.25 and 0.5, its end event at 0.25 and 0.5
        Assert.Equal(3, g.calls.Count(c => c.StartsWith("Ping")));
        Assert.Equal(2, g.calls.Count(c => c == "Count:4"));
        Assert.Equal(3, listener.pings);
        // Drops the loop's calls so that the final comparison holds only what the second clip
        // fired.
        g.calls.Clear();
        a.SetTrigger("Next");
        _k.host.Step(); // enters Once at 0
        _k.host.Step(5); // one frame steps from 0.3 over the end at 0.35 to 0.4 and beyond
        // The events are listed in the YAML out of time order and must fire by time. The two at
        // 0.1 keep the order in which they were listed. "Say:end" appears once although frames go
        // on after the clip's end.
        Assert.Equal(["Flag:True", "Point:Child", "Scale:1.5", "Say:end"], g.calls);
    }

    /// <summary>
    /// Speed 1000 turns one 0.1 s frame into 100 s of clip time, or 10,000 passes of a 0.01 s clip.
    /// The number of passes that fire events has to be capped; the range leaves the exact cap open
    /// but demands at least one call.
    /// </summary>
    [Fact]
    public void A_huge_step_fires_a_few_passes_not_thousands()
    {
        var a = _k.Make("""
            default: L
            states: [ { name: L, clip: { length: 0.01, loop: true, events: [ { time: 0.005, function: Mark } ] } } ]
            """, out var g);
        a.speed = 1000f;
        _k.host.Step();
        Assert.InRange(g.calls.Count, 1, 4);
    }

    /// <summary>
    /// Five frames of 0.1 s are five passes of the clip, so the event comes due about five times,
    /// yet the log may hold only one warning for it.
    /// </summary>
    [Fact]
    public void An_event_without_a_receiver_is_logged_once()
    {
        var a = _k.Make("""
            default: L
            states: [ { name: L, clip: { length: 0.1, loop: true, events: [ { time: 0.05, function: Nobody } ] } } ]
            """, out _);
        _k.host.Step(5);
        Assert.Equal(1, _k.host.log.Count("\"Nobody\"", LogKind.Warning));
    }

    /// <summary>
    /// Separates what disabling keeps from what enabling resets: parameters and already written
    /// values survive, the current state and its time do not.
    /// </summary>
    [Fact]
    public void Parameters_set_while_disabled_are_kept_and_enabling_restarts_at_the_default_state()
    {
        var a = _k.Make("""
            parameters: [ { name: Go, type: bool }, { name: Speed, type: float, default: 2 } ]
            default: Idle
            states:
              - name: Idle
                transitions: [ { to: Run, conditions: [ Go ] } ]
              - name: Run
                clip: { length: 1, curves: [ { type: Gauge, member: level, keys: [[0, 0], [1, 1]] } ] }
                transitions: [ { to: Idle, conditions: [ "!Go" ] } ]
            """, out var g);
        Assert.Equal(2f, a.GetFloat("Speed"));
        a.enabled = false;
        a.SetBool("Go", true);
        a.SetFloat("Speed", 5f);
        // Go is already true here, so an animator that still ran while disabled would show Run.
        _k.host.Step(2);
        Assert.Equal("Idle", a.GetCurrentStateName());
        a.enabled = true;
        // The first of these frames takes the transition from Idle to Run and the others play
        // Run's clip, which puts the level above 0.1.
        _k.host.Step(4);
        Assert.True(a.GetBool("Go"));
        Assert.Equal(5f, a.GetFloat("Speed"));
        Assert.Equal("Run", a.GetCurrentStateName());
        float level = g.level;
        Assert.True(level > 0.1f);
        a.enabled = false;
        _k.host.Step(3);
        Assert.Equal(level, g.level); // disabling leaves the animated values where they are
        // No step follows before the checks, so the return to Idle must happen on enabling itself.
        // Go is still true, and another frame would lead away to Run again.
        a.enabled = true;
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetCurrentNormalizedTime());
    }

    /// <summary>
    /// The counterpart of the restart rule: a state chosen by Play while disabled is kept on
    /// enabling instead of falling back to the default state.
    /// </summary>
    [Fact]
    public void Play_works_while_disabled_writes_the_pose_and_enabling_goes_on_from_there()
    {
        var a = _k.Make("""
            default: Idle
            states:
              - name: Idle
              - name: Drop
                clip: { length: 2, curves: [ { type: Gauge, member: level, keys: [[0, 0], [2, 20]] } ] }
            """, out var g, enabled: false);
        // The last argument is a normalised time: 0.25 of a 2 s clip is 0.5 s, where a curve
        // rising 10 per second stands at 5. The value is checked without a step, so Play has to
        // write the pose itself.
        a.Play("Drop", 0, 0.25f);
        Assert.Equal(5f, g.level, 3);
        Assert.Equal("Drop", a.GetCurrentStateName());
        _k.host.Step(2);
        Assert.Equal(5f, g.level, 3);
        a.enabled = true;
        // One frame moves the clip from 0.5 s to 0.6 s, hence 6. Starting over would give 1.
        _k.host.Step();
        Assert.Equal("Drop", a.GetCurrentStateName());
        Assert.Equal(6f, g.level, 3);
        // An unknown state name must only be logged; an exception would fail the test here.
        a.Play("Nowhere");
        Assert.True(_k.host.log.Contains("\"Nowhere\" could not be found", LogKind.Warning));
    }

    /// <summary>
    /// Two animators with the same controller text differ only in their update mode, so the
    /// difference in level comes from the clock each one follows.
    /// </summary>
    [Fact]
    public void An_unscaled_animator_runs_at_time_scale_0_and_a_scaled_one_stands_still()
    {
        const string yaml = """
            default: S
            states: [ { name: S, clip: { length: 10, curves: [ { type: Gauge, member: level, keys: [[0, 0], [10, 10]] } ] } } ]
            """;
        var scaled = _k.Make(yaml, out var gs);
        var unscaled = _k.Make(yaml, out var gu);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        _k.host.Step(5);
        Assert.Equal(0f, gs.level);
        Assert.Equal(0.5f, gu.level, 3);
        Assert.Equal(0f, scaled.GetCurrentNormalizedTime());
    }

    /// <summary>
    /// Animator speed 0.5 times state speed 2 gives 1, so four frames read 0.4. If only one factor
    /// were applied the level would be 0.2 or 0.8.
    /// </summary>
    [Fact]
    public void Speed_of_the_animator_and_of_the_state_multiply()
    {
        var a = _k.Make("""
            default: S
            states: [ { name: S, speed: 2, clip: { length: 10, curves: [ { type: Gauge, member: level, keys: [[0, 0], [10, 10]] } ] } } ]
            """, out var g);
        a.speed = 0.5f;
        _k.host.Step(4);
        Assert.Equal(0.4f, g.level, 3);
    }

    /// <summary>
    /// Visibility is settled when a frame is drawn, after the animators have run, so culling takes
    /// effect one frame late. The expected sums depend on that delay.
    /// </summary>
    [Fact]
    public void Cull_completely_stops_while_no_camera_sees_its_renderers()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: { length: 10, curves: [ { type: Gauge, member: level, keys: [[0, 0], [10, 10]] } ] } } ]
            """, out var g);
        var tex = new Texture2D(4, 4);
        var body = new GameObject("Body");
        body.transform.SetParent(a.transform, false);
        body.AddComponent<SpriteRenderer>().sprite = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        // Body was attached after the controller was assigned; binding again lets the animator
        // take account of its renderer.
        a.Rebind();
        a.cullingMode = AnimatorCullingMode.CullCompletely;
        _k.host.Step(3); // seen from the first drawn frame on
        Assert.True(a.isVisible);
        float seen = g.level;
        a.transform.position = new Vector3(500, 0, 0);
        // Of these five frames only the first still advances the clip, by 0.1; the other four
        // stand still because the draw before them no longer saw the body.
        _k.host.Step(5);
        Assert.False(a.isVisible);
        Assert.Equal(seen + 0.1f, g.level, 3); // the frame before the draw that lost it still ran
        // The object is still far out of view, so the next 0.1 can only come from the changed
        // mode.
        a.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        _k.host.Step(1);
        Assert.Equal(seen + 0.2f, g.level, 3);
    }

    /// <summary>
    /// Fixes the order within a frame: OnFrame, then animators, then OnLateFrame. In the second
    /// frame OnFrame still reads 0.1 from the frame before, while OnLateFrame already reads 0.2.
    /// </summary>
    [Fact]
    public void Animators_run_after_the_frame_work_and_before_the_late_work()
    {
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: { length: 10, curves: [ { type: Gauge, member: level, keys: [[0, 0], [10, 10]] } ] } } ]
            """, out var g);
        var order = a.gameObject.AddComponent<OrderProbe>();
        order.gauge = g;
        _k.host.Step(2);
        // The first two entries belong to the first frame and are skipped.
        Assert.Equal(["frame 0.1", "late 0.2"], order.seen.Skip(2));
    }

    /// <summary>
    /// Notes the level at both points of a frame. The gauge has to be assigned before the first
    /// step, since both callbacks read it without a null check.
    /// </summary>
    public sealed class OrderProbe : Component
    {
        public Gauge? gauge;
        public readonly List<string> seen = [];
        protected override void OnFrame() => seen.Add("frame " + gauge!.level.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        protected override void OnLateFrame() => seen.Add("late " + gauge!.level.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Behaviours are looked up by type name, given either short or with its namespace. A name that
    /// cannot be found costs a warning and leaves the others on the same state working. Without a
    /// duration the old state's exit comes before the new state's enter.
    /// </summary>
    [Fact]
    public void State_behaviours_hear_enter_and_exit()
    {
        var a = _k.Make("""
            parameters: [ { name: Go, type: trigger } ]
            default: A
            states:
              - name: A
                behaviours: [ NoteEnter ]
                transitions: [ { to: B, conditions: [ Go ] } ]
              - name: B
                behaviours: [ Burrow.Engine.Tests.Animation.NoteEnter, Missing ]
            """, out _, name: "Menu");
        _k.host.Step();
        a.SetTrigger("Go");
        _k.host.Step();
        Assert.Equal(["enter A 0 Menu", "exit A", "enter B 0 Menu"], Journal.Lines);
        Assert.True(_k.host.log.Contains("\"Missing\"", LogKind.Warning));
    }

    /// <summary>
    /// The two clips hold constant values, 0 and 10 for the level and 1 and 2 for the count, so a
    /// reading during the fade depends on the blend weight alone and not on the clip time.
    /// </summary>
    [Fact]
    public void A_transition_with_a_duration_cross_fades_and_switches_discrete_values_at_once()
    {
        var a = _k.Make("""
            parameters: [ { name: Go, type: trigger } ]
            default: A
            states:
              - name: A
                behaviours: [ NoteEnter ]
                clip: { length: 1, loop: true, curves: [ { type: Gauge, member: level, keys: [[0, 0], [1, 0]] }, { type: Gauge, member: count, keys: [[0, 1], [1, 1]] } ] }
                transitions: [ { to: B, conditions: [ Go ], duration: 0.4 } ]
              - name: B
                behaviours: [ NoteEnter ]
                clip: { length: 1, loop: true, curves: [ { type: Gauge, member: level, keys: [[0, 10], [1, 10]] }, { type: Gauge, member: count, keys: [[0, 2], [1, 2]] } ] }
            """, out var g);
        _k.host.Step();
        a.SetTrigger("Go");
        _k.host.Step(); // the fade starts
        Assert.True(a.IsInTransition(0));
        // During the fade the old state remains the current one, and the target is available only
        // as the next state.
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.Equal("B", a.GetNextAnimatorStateInfo(0).name);
        // Halfway through, the level is 0 * 0.5 + 10 * 0.5 = 5, while the integer already shows
        // the target's 2 instead of a mixture.
        _k.host.Step(2); // 0.2 of 0.4
        Assert.Equal(5f, g.level, 3);
        Assert.Equal(2, g.count);
        _k.host.Step(2);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", a.GetCurrentStateName());
        Assert.Equal(10f, g.level, 3);
        // With a fade, B is entered before A is left, the reverse of a transition without a
        // duration, because both states are active in between.
        Assert.Equal(["enter A 0 Thing", "enter B 0 Thing", "exit A"], Journal.Lines);
    }

    /// <summary>
    /// Faulty references must not stop the animator: three writes to an unknown parameter give one
    /// warning, and a curve with an unknown path or member is reported while frames go on.
    /// </summary>
    [Fact]
    public void Missing_parameters_and_bindings_are_logged_once_and_never_throw()
    {
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: { curves: [ { path: Nope, type: Gauge, member: level, keys: [[0, 1]] }, { type: Gauge, member: nothing, keys: [[0, 1]] } ] } } ]
            """, out _);
        for (int i = 0; i < 3; i++) a.SetFloat("Absent", 1f);
        _k.host.Step(2);
        Assert.Equal(1, _k.host.log.Count("'Absent' does not exist", LogKind.Warning));
        Assert.True(_k.host.log.Contains("no object at path \"Nope\"", LogKind.Warning));
        Assert.True(_k.host.log.Contains("member \"nothing\"", LogKind.Warning));
    }

    /// <summary>
    /// The path was never added to the host's files, so the reader returns null for it. The closing
    /// SetBool has no assertion: it passes by not throwing on an animator that has no controller to
    /// work with.
    /// </summary>
    [Fact]
    public void A_missing_controller_file_is_an_error_naming_it()
    {
        var go = new GameObject("X");
        var a = go.AddComponent<Animator>();
        a.controller = "animators/none.controller.yaml";
        _k.host.Step();
        Assert.True(_k.host.log.Contains("animators/none.controller.yaml", LogKind.Error));
        a.SetBool("x", true);
    }

    /// <summary>
    /// Here the clip entry of a state is a file path, where other tests use a key of the clips
    /// section or an inline mapping. Five frames on a slope of 1 per second give 0.5.
    /// </summary>
    [Fact]
    public void Clips_in_their_own_files_are_shared()
    {
        _k.files["animators/clips/up.clip.yaml"] = """
            length: 1
            curves: [ { type: Gauge, member: level, keys: [[0, 0], [1, 1]] } ]
            """;
        var a = _k.Make("""
            default: S
            states: [ { name: S, clip: animators/clips/up.clip.yaml } ]
            """, out var g);
        _k.host.Step(5);
        Assert.Equal(0.5f, g.level, 3);
    }

    /// <summary>
    /// Packs several mistakes into one controller. Each must be reported by itself, and the intact
    /// last transition, together with Ok being set, still leads from A to B.
    /// </summary>
    [Fact]
    public void Bad_controller_data_is_reported_with_file_and_line_and_the_rest_still_plays()
    {
        _k.files["animators/bad.controller.yaml"] = """
            parameters: [ { name: Go, type: boolean }, { name: Ok, type: bool } ]
            default: A
            states:
              - name: A
                colour: red
                transitions:
                  - { to: Nowhere, conditions: [ Ok ] }
                  - { to: B, conditions: [ "Ok >= 1" ], exitTime: 0 }
                  - { to: B, conditions: [ Go ] }
                  - { to: B }
                  - { to: B, conditions: [ Ok ] }
              - name: B
            """;
        var a = new GameObject("Bad").AddComponent<Animator>();
        a.controller = "animators/bad.controller.yaml";
        // Ok is declared beside the rejected Go, so this also shows that one bad parameter does
        // not take its neighbours with it.
        a.SetBool("Ok", true);
        _k.host.Step();
        Assert.Equal("B", a.GetCurrentStateName());
        var log = _k.host.log;
        Assert.True(log.Contains("animators/bad.controller.yaml:1: parameter \"Go\": unknown type \"boolean\"", LogKind.Warning));
        // The 1 and 5 in these messages count rows of the YAML text above from 1, so adding a row
        // before the colour field changes the expected text.
        Assert.True(log.Contains("animators/bad.controller.yaml:5: unknown field \"colour\"", LogKind.Warning));
        Assert.True(log.Contains("missing state \"Nowhere\"", LogKind.Warning));
        Assert.True(log.Contains("bad condition", LogKind.Warning));
        Assert.True(log.Contains("could not be read; it is ignored", LogKind.Warning));
        // A knock-on report: Go was dropped for its unknown type, so the transition that tests it
        // refers to a parameter that does not exist.
        Assert.True(log.Contains("missing parameter \"Go\"", LogKind.Warning));
        Assert.True(log.Contains("neither conditions nor an exit time", LogKind.Warning));
    }

    /// <summary>
    /// The text ends inside an open list and mapping, so parsing fails as a whole. That is logged
    /// as an error and no state is entered, unlike faults in single fields, which are warnings and
    /// leave the rest playing.
    /// </summary>
    [Fact]
    public void Text_that_is_not_yaml_is_an_error_with_its_line()
    {
        _k.files["animators/broken.controller.yaml"] = "states: [ { name: A\n";
        var a = new GameObject("Broken").AddComponent<Animator>();
        a.controller = "animators/broken.controller.yaml";
        _k.host.Step();
        Assert.True(_k.host.log.Contains("animators/broken.controller.yaml:", LogKind.Error));
        Assert.Equal("", a.GetCurrentStateName());
    }
}
