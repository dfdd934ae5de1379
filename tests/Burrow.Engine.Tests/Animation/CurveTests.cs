/*
 * Checks the pieces under the animator without a host: evaluating curves, reading them from YAML
 * and parsing transition conditions. The inputs are small enough that each expected value can be
 * worked out by hand. Nothing here touches shared state, so no setup or disposal is needed.
 */
namespace Burrow.Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// With both tangents 1 the Hermite segment from (0, 0) to (1, 1) is the straight line y = t,
    /// so a result shows directly which time the wrap mode produced. The mode is applied at both
    /// ends.
    /// </summary>
    private static AnimationCurve Ramp(CurveWrap post) => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)) { postWrapMode = post, preWrapMode = post };

    /// <summary>
    /// For example, Loop takes -0.25 to 0.75, while PingPong runs backwards on its second pass, so
    /// 1.25 becomes 0.75 and 2.25 becomes 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 0.5f, 0.5f)]
    [InlineData(CurveWrap.Clamp, 5f, 1f)]
    [InlineData(CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    public void Hermite_keys_and_wrap_modes(CurveWrap wrap, float t, float expected) =>
        Assert.Equal(expected, Ramp(wrap).Evaluate(t), 4);

    /// <summary>
    /// Flat tangents reduce the segment to 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 = 0.15625.
    /// An infinite tangent holds the left value right up to the next key.
    /// </summary>
    [Fact]
    public void Flat_tangents_ease_and_infinite_tangents_step()
    {
        Assert.Equal(0.15625f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f), 5);
        var step = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5, float.PositiveInfinity, 0));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    /// <summary>
    /// Covers the accepted spellings: bare pairs (linear by default), pairs with two tangents,
    /// mappings with long or short names, and a wrapper with interpolation and wrap mode. One row
    /// lists its keys in descending time, so the reader has to order them.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0], [1, 2], [2, 0]]", 0.5f, 1f)]
    [InlineData("[[0, 0], [1, 2], [2, 0]]", 1.5f, 1f)]
    [InlineData("{ keys: [[0, 0], [1, 2]], interpolation: constant }", 0.5f, 0f)]
    [InlineData("{ keys: [[0, 0], [1, 2], [2, 0]], interpolation: smooth }", 1f, 2f)]
    [InlineData("{ keys: [[0, 0], [1, 1]], post: loop }", 1.5f, 0.5f)]
    [InlineData("{ keys: [[0, 0], [1, 1]], postWrapMode: PingPong }", 1.25f, 0.75f)]
    [InlineData("[[1, 1, 0, 0], [0, 0, 0, 0]]", 0.5f, 0.5f)]
    [InlineData("[{ time: 0, value: 3, outTangent: .inf }, { t: 1, v: 5 }]", 0.9f, 3f)]
    public void Curves_read_from_yaml(string yaml, float t, float expected)
    {
        var stream = new YamlDotNet.RepresentationModel.YamlStream();
        stream.Load(new StringReader(yaml));
        var curve = AnimationYaml.ReadCurve(stream.Documents[0].RootNode, "test");
        Assert.NotNull(curve);
        Assert.Equal(expected, curve!.Evaluate(t), 4);
    }

    /// <summary>
    /// Boolean tests carry the threshold 0, and "== false" is folded into IfNot rather than kept as
    /// a comparison.
    /// </summary>
    [Theory]
    [InlineData("Ground", "Ground", ConditionMode.If, 0f)]
    [InlineData("!Ground", "Ground", ConditionMode.IfNot, 0f)]
    [InlineData("vSpeed < -0.5", "vSpeed", ConditionMode.Less, -0.5f)]
    [InlineData("Speed > 1e-3", "Speed", ConditionMode.Greater, 0.001f)]
    [InlineData("Head == 2", "Head", ConditionMode.Equals, 2f)]
    [InlineData("Head != 2", "Head", ConditionMode.NotEqual, 2f)]
    [InlineData("tutorial == false", "tutorial", ConditionMode.IfNot, 0f)]
    public void Conditions_parse(string text, string parameter, ConditionMode mode, float threshold)
    {
        Assert.True(AnimationYaml.TryParseCondition(text, out var c));
        Assert.Equal((parameter, mode, threshold), (c.parameter, c.mode, c.threshold));
    }

    /// <summary>
    /// A refusal is a false result and not an exception. "&gt;=" is not an operator of this syntax,
    /// and the right-hand side of a comparison must be a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Speed >")]
    [InlineData("Speed >= 1")]
    [InlineData("Speed > fast")]
    public void Bad_conditions_are_refused(string text) => Assert.False(AnimationYaml.TryParseCondition(text, out _));
}
