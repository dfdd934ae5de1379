/*
 * Checks the meshes, colours and collider that TerrainRenderer.Rebuild derives from a list of path
 * points. Each test fills points, calls Rebuild and reads the results, because edits to points,
 * colour, fill type or collider settings are read back here after a further Rebuild. One test goes
 * on to step the host and inspect the camera's draw list. The GameHost is created per test and
 * disposed after it, and it must exist before game objects are added or its log is read.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class TerrainTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sums the signed areas of the index triples, and fails on a triangle that is clockwise or has
    /// no area. A total that matches the outline's area therefore also rules out flipped triangles
    /// cancelling others.
    /// </summary>
    private static float Area(Mesh m)
    {
        float a = 0f;
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var p = v[t[i]]; var q = v[t[i + 1]]; var r = v[t[i + 2]];
            // The cross product of the edges p to q and p to r is twice the signed area, positive
            // for a counter-clockwise turn. For (0,0), (4,0), (4,1) it is 4 * 1 - 0 * 4 = 4, so
            // the area is 2.
            float cross = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
            Assert.True(cross > 0f, "triangles must be counter-clockwise");
            a += cross * 0.5f;
        }
        return a;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClosedPathBecomesAFilledPolygonOfTheSameArea(bool clockwise)
    {
        // An L shape: a concave corner tests the ear clipping.
        var pts = new List<Vector2> { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3) };
        // Reversing the list flips the winding but not the shape, so the same assertions must hold
        // for both directions.
        if (clockwise) pts.Reverse();
        var terrain = new GameObject("T").AddComponent<TerrainRenderer>();
        terrain.points.AddRange(pts);
        terrain.vertexColor = new Color(0.5f, 1f / 3f, 1f, 1f);
        terrain.Rebuild();
        // A simple polygon with n corners splits into n - 2 triangles: six corners give four, or
        // twelve indices.
        Assert.Equal(4 * 3, terrain.mesh!.triangles.Length);
        // The L is a 4 by 1 bar plus a 1 by 2 upright, 4 + 2 = 6.
        Assert.Equal(6f, Area(terrain.mesh), 4);
        Assert.All(terrain.mesh.colors, c => Assert.Equal(terrain.vertexColor, c));
        // The collider path repeats its first point at the end to close the loop, hence one more
        // than the corners.
        Assert.Equal(pts.Count + 1, terrain.colliderPoints.Length);
        Assert.Equal(terrain.colliderPoints[0], terrain.colliderPoints[^1]);
    }

    [Fact]
    public void ChangingTheColourKeepsTheBuiltColoursUntilARebuild()
    {
        var terrain = new GameObject("T").AddComponent<TerrainRenderer>();
        terrain.points.AddRange([new(-16, 4), new(16, 4), new(16, -4), new(-16, -4)]);
        terrain.Rebuild();
        terrain.vertexColor = Color.red;
        // Colours are baked into the mesh by Rebuild, so the default white stays until the next
        // one.
        Assert.Equal(Color.white, terrain.mesh!.colors[0]);
        terrain.Rebuild();
        Assert.Equal(Color.red, terrain.mesh.colors[0]);
        Assert.Equal(Color.red, terrain.edgeMesh!.colors[0]);
    }

    [Fact]
    public void FillTypesChooseFillEdgesOrBothAndBothAreDrawnFillFirst()
    {
        RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var terrain = new GameObject("T").AddComponent<TerrainRenderer>();
        terrain.points.AddRange([new(-2, -1), new(2, -1), new(2, 1), new(-2, 1)]);
        terrain.fillTexture = RenderTestScene.Solid(4, 4, new Color32(0, 80, 0), "fill");
        terrain.edgeTexture = RenderTestScene.Solid(4, 4, new Color32(80, 0, 0), "edge");
        terrain.Rebuild();
        _host.Step();
        var items = RenderSystem.current!.frame.cameras[0].items;
        Assert.Equal(2, items.Count);
        // Draw order decides what covers what: the fill comes first so that the edge strip lies
        // over it.
        Assert.Same(terrain.fillTexture, items[0].texture);
        Assert.Same(terrain.edgeTexture, items[1].texture);

        terrain.fillType = TerrainFillType.EdgesOnly;
        terrain.Rebuild();
        Assert.Empty(terrain.mesh!.triangles);
        terrain.fillType = TerrainFillType.ClosedFillOnly;
        terrain.Rebuild();
        Assert.Empty(terrain.edgeMesh!.triangles);
        Assert.Equal(6, terrain.mesh.triangles.Length);
    }

    [Fact]
    public void TheClosedPathShapesTheEdgeColliderAndRebuildsMoveIt()
    {
        var terrain = new GameObject("T").AddComponent<TerrainRenderer>();
        terrain.points.AddRange([new(-16, 4), new(16, 4), new(16, -4), new(-16, -4)]);
        terrain.Rebuild();
        var edge = terrain.GetComponent<EdgeCollider2D>()!;
        Assert.Same(edge, terrain.edgeCollider);
        Assert.Equal([new(-16, 4), new(16, 4), new(16, -4), new(-16, -4), new(-16, 4)], edge.points);
        // The list is edited in place, which the collider learns of through Rebuild.
        terrain.points[0] = new Vector2(-20, 4);
        terrain.Rebuild();
        Assert.Equal(new Vector2(-20, 4), edge.GetPoint(0));
        // A rebuild reuses the existing collider; adding another would leave the old outline
        // behind.
        Assert.Single(terrain.GetComponents<EdgeCollider2D>());
        terrain.createCollider = false;
        terrain.Rebuild();
        Assert.False(edge.enabled);
    }

    [Fact]
    public void TooFewPointsLeaveAnEmptyTerrainAndALogLine()
    {
        var terrain = new GameObject("Ground").AddComponent<TerrainRenderer>();
        terrain.points.AddRange([new(0, 0), new(1, 0)]);
        terrain.Rebuild();
        Assert.Empty(terrain.mesh!.triangles);
        Assert.Empty(terrain.colliderPoints);
        Assert.True(_host.log.Contains("A terrain needs at least 3 points, it has 2", LogKind.Error));
    }
}
