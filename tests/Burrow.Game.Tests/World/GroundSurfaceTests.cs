/*
 * Checks how ground surfaces answer questions about a point and how the character reacts to them
 * in the level. The first tests build a small oiled edge with Oil and ask it for normals and
 * heights directly, so the expected values can be worked out by hand. The others start the real
 * level, set the character's body down by the oiled curve or a one-way platform, and step until it
 * has moved far enough.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

public sealed class GroundSurfaceTests : LevelTest
{
    /// <summary>An oiled edge built inactive, so its creation call sees the points.</summary>
    private static OilGround Oil(Vector3 position, params Vector2[] points)
    {
        var go = new GameObject("Oil");
        go.SetActive(false);
        go.transform.position = position;
        // The points are local to the object: placed at (10, 1), the five-point edge used below
        // runs from x 10 to x 18, flat at height 1 up to 14, rising to 3 at 16, then flat.
        go.AddComponent<EdgeCollider2D>().points = points;
        var oil = go.AddComponent<OilGround>();
        go.SetActive(true);
        return oil;
    }

    private static readonly Vector2 Bend = Vector2.Normalize(new Vector2(-2f, 4f)); // the left normal of (2, 0) + (2, 2)

    /// <summary>
    /// A point's normal is taken from its two neighbours, so the bend at 14 already leans back,
    /// while the middle of a flat run has two upright normals to blend.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f)]    // the surface's ends are outside: up
    [InlineData(18f, 0f, 1f)]
    [InlineData(11f, 0f, 1f)]    // the middle of a flat run
    [InlineData(14f, -0.4472136f, 0.8944272f)] // exactly at the bend: the segment that ends there, t = 1
    [InlineData(5f, 0f, 1f)]     // off the surface
    public void TheNormalUnderXFollowsThePointsNormals(float x, float nx, float ny)
    {
        var oil = Oil(new Vector3(10f, 1f, 0f), new(0, 0), new(2, 0), new(4, 0), new(6, 2), new(8, 2));
        var n = oil.GetNormal(x);
        Assert.Equal(nx, n.X, 4);
        Assert.Equal(ny, n.Y, 4);
    }

    [Fact]
    public void BetweenPointsTheNormalBlendsAndTheHeightFollowsTheSegments_WhateverOrderTheQueriesCome()
    {
        var oil = Oil(new Vector3(10f, 1f, 0f), new(0, 0), new(2, 0), new(4, 0), new(6, 2), new(8, 2));
        // The order jumps forwards and backwards on purpose: an answer that depended on the
        // previous query's segment would come out wrong here.
        float[] xs = [17f, 11f, 15f, 12.5f, 17.5f, 13f];
        foreach (float x in xs)
        {
            float y = x <= 14f ? 1f : x <= 16f ? 1f + (x - 14f) : 3f;
            Assert.Equal(y, oil.GetY(x), 4);
        }
        // Half-way from the flat point at 12 to the bend at 14: the blend is shorter than 1.
        var n = oil.GetNormal(13f);
        // (0, 1) and (-0.447, 0.894) average to (-0.224, 0.947), about 0.973 long; the result is
        // not normalised again.
        var expected = (Vector2.UnitY + Bend) * 0.5f;
        Assert.Equal(expected.X, n.X, 4);
        Assert.Equal(expected.Y, n.Y, 4);
        Assert.True(n.Length() < 1f);
        // Both ends count as outside, so the exact end positions 10 and 18 give no height and no
        // valid position.
        Assert.Equal(float.NegativeInfinity, oil.GetY(10f));
        Assert.False(oil.ValidPosition(18f));
    }

    [Fact]
    public void ASurfaceWithTooFewPointsLogsAndAnswersTheFlatNormal()
    {
        var oil = Oil(Vector3.Zero, new(0, 0), new(4, 2));
        Assert.Contains(host.log.Messages(LogKind.Error), m => m.Contains("at least 3 points"));
        // The edge really slopes, but with two points the normal stays straight up, while the
        // height is still interpolated: half-way to (4, 2) is 1.
        Assert.Equal(Vector2.UnitY, oil.GetNormal(2f));
        Assert.Equal(1f, oil.GetY(2f), 4);
    }

    [Fact]
    public void TheCharacterOnTheOiledCurveTiltsWithItsSurfaceNormal()
    {
        StartLevel();
        StopWorm();
        float oilCurve = StretchX("oilCurve");
        body.position = new Vector2(oilCurve + 8f, 0.1f); // on the oiled dip's way down
        Assert.True(host.StepUntil(() => player.oiledGround && player.transform.position.X > oilCurve + 13f, 200));
        var curve = GameObject.Find("/Level/oilCurve/OilCurve")!.GetComponent<OilGround>()!;
        Assert.Same(curve, player.oilGround);
        host.Step();
        // The normal is asked for again where the character now stands, since it has moved on
        // during the step.
        var n = curve.GetNormal(player.transform.position.X);
        Assert.Equal(n.X, player.groundNormal.X, 2);
        Assert.True(player.groundAngle > 5f, "the way down tilts the character forward");
    }

    [Theory]
    [InlineData(1f, false)]   // exactly the threshold does not open it
    [InlineData(2f, true)]
    public void ATriggerPlatformOpensOnlyForACharacterRisingFasterThanItsThreshold(float rise, bool opens)
    {
        StartLevel();
        StopWorm();
        var plank = GameObject.Find("/Level/oneWay/TriggerPlatform/Plank")!.GetComponent<BoxCollider2D>()!;
        // Without gravity the rise keeps its starting speed, so the row's value is what the
        // platform compares with its threshold.
        body.gravityScale = 0f;
        body.position = new Vector2(StretchX("oneWay") + 16f, 0.02f);
        body.velocity = new Vector2(0f, rise);
        player.SetMaxSpeed(0f, 0f);
        // Ends when the plank opens or the character has risen past 0.3, so the closed case
        // finishes too; the outcome is judged below.
        host.StepUntil(() => !plank.enabled || player.transform.position.Y > 0.3f, 60);
        Assert.Equal(opens, !plank.enabled);
    }

    [Fact]
    public void AnEdgePlatformIsOffUntilTheFeetAreAboveItAndStaysSolidUnderThem()
    {
        StartLevel();
        StopWorm();
        var edge = GameObject.Find("/Level/oneWay/EdgePlatform")!.GetComponent<EdgeCollider2D>()!;
        float oneWay = StretchX("oneWay");
        body.position = new Vector2(oneWay + 32f, 0.02f);
        host.Step(2);
        Assert.False(edge.enabled); // not over it
        host.StepUntil(() => player.transform.position.X > oneWay + 37f, 120);
        Assert.False(edge.enabled); // over it, feet below
        body.position = new Vector2(oneWay + 38f, 3f);
        host.Step(2);
        Assert.True(edge.enabled);
        // Standing above 2 shows that the edge held through the landing; had it switched off, the
        // character would have dropped to the ground beneath.
        Assert.True(host.StepUntil(() => player.grounded && player.transform.position.Y > 2f, 120));
    }
}
