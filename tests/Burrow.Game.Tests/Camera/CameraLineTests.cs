/*
 * Checks CameraLine.GetValue, which reads a height or depth at a given x from a list of camera
 * nodes. Callers keep an int by ref between calls: it remembers where the last search ended, and
 * the tests treat it as a hint that must not change the result. They cover interpolation, the flat
 * ends, lists too short for a cached window, and nodes that share an x.
 */
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Camera;

public sealed class CameraLineTests
{
    /// <summary>
    /// Y rises to 10 and falls back while Z falls steadily, so reading the wrong axis shows at x
    /// 15: Y gives 5, Z gives -15.
    /// </summary>
    private static readonly List<Vector3> Peak = [new(0, 0, 0), new(10, 10, -10), new(20, 0, -20)];

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(10f, 10f)]
    [InlineData(15f, 5f)]
    [InlineData(20f, 0f)]
    [InlineData(25f, 0f)]
    public void The_line_is_flat_beyond_its_ends_and_linear_between_nodes(float x, float expected)
    {
        int cache = 0;
        Assert.Equal(expected, CameraLine.GetValue(Peak, x, ref cache, yValue: true), 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(15f, -15f)]
    [InlineData(30f, -20f)]
    public void Z_values_are_read_when_asked(float x, float expected)
    {
        int cache = 0;
        Assert.Equal(expected, CameraLine.GetValue(Peak, x, ref cache, yValue: false), 4);
    }

    [Fact]
    public void A_cached_window_gives_the_same_values_as_a_fresh_search_wherever_x_jumps()
    {
        // Twelve nodes at x 0 to 33 with uneven heights 0, 2, 4, 1, 3, so that interpolating in a
        // wrong segment would usually show.
        var line = new List<Vector3>();
        for (int i = 0; i < 12; i++) line.Add(new Vector3(i * 3f, (i * 7) % 5, 0));
        int cache = 0;
        // The order matters: small steps can reuse the window, the jumps leave it in both
        // directions, and -4 and 34 lie beyond the ends.
        float[] xs = [1f, 2f, 4f, 5f, 7.5f, 30f, 31.5f, 2.5f, 16f, 16.1f, 33f, -4f, 12f, 9f, 0.5f, 34f];
        foreach (float x in xs)
        {
            int fresh = 0;
            float expected = CameraLine.GetValue(line, x, ref fresh, true);
            Assert.Equal(expected, CameraLine.GetValue(line, x, ref cache, true), 5);
            Assert.InRange(cache, 0, line.Count - 3);
        }
        // A cache from some other line or a stale frame is only a hint.
        cache = 500;
        // 4.5 is halfway between nodes (3, 2) and (6, 4), hence 3.
        Assert.Equal(3f, CameraLine.GetValue(line, 4.5f, ref cache, true), 5);
    }

    [Fact]
    public void A_two_node_line_stores_a_negative_cache_and_never_uses_it()
    {
        List<Vector3> line = [new(0, 0, 0), new(10, 5, 0)];
        int cache = 0;
        Assert.Equal(2.5f, CameraLine.GetValue(line, 5f, ref cache, true), 5);
        // The upper limit of the cache is Count - 3, which is -1 for two nodes; the next calls
        // pass that -1 back in and must still read the slope of 0.5.
        Assert.Equal(-1, cache);
        Assert.Equal(4f, CameraLine.GetValue(line, 8f, ref cache, true), 5);
        Assert.Equal(0.5f, CameraLine.GetValue(line, 1f, ref cache, true), 5);
    }

    [Fact]
    public void An_empty_line_reads_zero_and_a_one_node_line_its_value_everywhere()
    {
        int cache = 0;
        Assert.Equal(0f, CameraLine.GetValue([], 3f, ref cache, true));
        Assert.Equal(0f, CameraLine.GetValue(null, 3f, ref cache, true));
        List<Vector3> one = [new(4, 7, -3)];
        foreach (float x in new[] { -10f, 4f, 50f })
        {
            Assert.Equal(7f, CameraLine.GetValue(one, x, ref cache, true));
            Assert.Equal(-3f, CameraLine.GetValue(one, x, ref cache, false));
        }
    }

    [Fact]
    public void Nodes_sharing_an_x_give_the_node_value_never_NaN()
    {
        List<Vector3> step = [new(0, 1, 0), new(5, 1, 0), new(5, 9, 0), new(10, 9, 0)];
        int cache = 0;
        float v = CameraLine.GetValue(step, 5f, ref cache, true);
        Assert.False(float.IsNaN(v));
        // Either height is accepted exactly on the step, but a hair to each side must belong to
        // its own segment. Dividing by the zero width between the nodes would give NaN.
        Assert.True(v is 1f or 9f, "got " + v);
        Assert.Equal(1f, CameraLine.GetValue(step, 4.99f, ref cache, true), 4);
        Assert.Equal(9f, CameraLine.GetValue(step, 5.01f, ref cache, true), 4);
        List<Vector3> wall = [new(5, 1, 0), new(5, 9, 0)];
        Assert.Equal(9f, CameraLine.GetValue(wall, 5f, ref cache, true));
    }
}
