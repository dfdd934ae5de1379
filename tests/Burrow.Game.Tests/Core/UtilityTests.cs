/*
 * Checks small helpers by their numbers: the follow and jump components in a loaded scene, the
 * copying of component settings, and the Bezier functions. The movement tests share one scene
 * whose inertia is filled in by Load, which returns the follower before any frame has run. The
 * copy tests use two private component classes declared here.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Core;

public sealed class UtilityTests : GameTest
{
    private const string Scene = """
        objects:
          - name: Target
            position: [8, 0, 0]
          - name: Follower
            components:
              - type: FollowTarget
                target: { ref: /Target }
                inertia: %INERTIA%
          - name: Jumper
            components:
              - type: JumpToTarget
                target: { ref: /Target }
                offset: [0, 1, 0]
        """;

    private Transform Load(string inertia)
    {
        host.LoadSceneFromYaml(Scene.Replace("%INERTIA%", inertia));
        return GameObject.Find("Follower")!.transform;
    }

    [Fact]
    public void Follow_with_inertia_closes_a_fixed_share_of_the_gap_each_frame()
    {
        // With inertia 4 a quarter of the remaining gap closes each frame: from 0 towards 8 gives
        // 2, then 2 + 6 / 4 = 3.5. The jumper has no inertia and stands at the target plus its
        // offset.
        var f = Load("4");
        host.Step();
        Assert.Equal(2f, f.position.X, 5);
        host.Step();
        Assert.Equal(3.5f, f.position.X, 5);
        Assert.Equal(new Vector3(8, 1, 0), GameObject.Find("Jumper")!.transform.position);
    }

    /// <summary>
    /// Inertia 1 is valid and reaches the target in one frame. The two bad values move the follower
    /// the same way but also log an error.
    /// </summary>
    [Theory]
    [InlineData("0.5", "inertia is between 0 and 1")]
    [InlineData("-1", "inertia is smaller than 0")]
    [InlineData("1", null)]
    public void Follow_with_inertia_of_one_or_less_jumps_and_bad_values_are_logged(string inertia, string? error)
    {
        var f = Load(inertia);
        host.Step();
        Assert.Equal(8f, f.position.X);
        if (error is not null) Assert.True(host.log.Contains(error, LogKind.Error));
        else Assert.DoesNotContain(host.log.Messages(LogKind.Error), m => m.Contains("inertia"));
    }

    /// <summary>
    /// Holds three kinds of setting a copy has to carry: a public field, a property with a setter,
    /// and a private field whose property can only be read. The last can be copied only through the
    /// field itself.
    /// </summary>
    private class Settings : Component
    {
        public int count;
        public string label { get; set; } = "";
        private float _hidden;
        public float hidden { get => _hidden; }
        public void Hide(float v) => _hidden = v;
    }

    private sealed class MoreSettings : Settings
    {
        public int extra = 1;
    }

    [Fact]
    public void A_copy_takes_every_declared_setting_of_the_same_type_only()
    {
        var go = new GameObject("Source");
        var source = go.AddComponent<Settings>();
        source.count = 3;
        source.label = "a";
        source.Hide(2.5f);
        var copy = new GameObject("Copy").AddComponent(source);
        Assert.NotNull(copy);
        Assert.Equal(3, copy!.count);
        Assert.Equal("a", copy.label);
        Assert.Equal(2.5f, copy.hidden);

        // A derived component is refused as a source even though it is a Settings: the result is
        // null and the target keeps its count of 3, not 9.
        var derived = new GameObject("Derived").AddComponent<MoreSettings>();
        derived.count = 9;
        Assert.Null(source.GetCopyOf<Settings>(derived));
        Assert.Equal(3, source.count);
    }

    [Fact]
    public void Bezier_ends_at_its_points_and_a_control_from_the_helper_bends_the_middle_through_the_given_point()
    {
        Assert.Equal(1f, Bezier.Curve(1f, 5f, 3f, 0f));
        Assert.Equal(3f, Bezier.Curve(1f, 5f, 3f, 1f));
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(4, 0, 0);
        var through = new Vector3(2, 3, 0);
        // At t = 0.5 the curve is from/4 + control/2 + to/4, so the control is 2 * through - (from
        // + to) / 2. Here that is (4, 6) - (2, 0) = (2, 6), and the middle comes back to (2, 3).
        // With both ends at the origin the control is simply twice the point.
        var control = Bezier.Control(from, to, through);
        Assert.Equal(through, Bezier.Curve(from, control, to, 0.5f));
        Assert.Equal(through * 2f, Bezier.Control(from, from, through));
    }
}
