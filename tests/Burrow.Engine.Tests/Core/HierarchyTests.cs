/*
 * Checks the object tree: look-ups by path, tag and component, world and local poses, sibling
 * order, and the reuse of an earlier look-up result. The tests build small trees under a GameHost
 * and read them back directly, without stepping a frame, so changes to parent, pose and active
 * state must show at once. Poses are compared through Near, which allows for rounding, while
 * objects are compared by reference.
 */
namespace Burrow.Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component { public int n; }

    /// <summary>
    /// Passes when the two points lie less than tol apart in a straight line, so the error is
    /// judged over the three axes together. Angles are compared the same way, in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void LookUpsAcrossTheHierarchy()
    {
        var root = new GameObject("Root");
        var sprite = new GameObject("SpriteContainer");
        sprite.transform.SetParent(root.transform);
        var body = new GameObject("Body");
        body.transform.SetParent(sprite.transform);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Marker>().n = 2;
        // Switched off after its Marker is added, so the component exists but default look-ups
        // must pass over it.
        hidden.SetActive(false);
        body.AddComponent<Marker>().n = 1;
        root.tag = "Player";

        Assert.Same(body.transform, root.transform.Find("SpriteContainer/Body"));
        Assert.Null(root.transform.Find("SpriteContainer/Nope"));
        Assert.Equal("/Root/SpriteContainer/Body", body.hierarchyPath);
        // Finds the Marker two levels down, on Body. The one on Hidden, with n = 2, is skipped
        // because its object is inactive.
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.n);
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Null(root.GetComponent<Marker>());
        // Whichever Transform on the way up is returned, its root must be the top of the tree.
        Assert.Same(root.transform, body.GetComponentInParent<Transform>()!.root);
        Assert.Same(body, GameObject.Find("Body"));
        // A leading slash makes the name a full path from a root object, in the form hierarchyPath
        // gives.
        Assert.Same(body, GameObject.Find("/Root/SpriteContainer/Body"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Equal(1, GameObject.FindObjectOfType<Marker>()!.n);
    }

    [Fact]
    public void WorldAndLocalPoseWithRotationAndScale()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("C").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), turns to
        // (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(0, 0, 90), child.eulerAngles);
        Near(new Vector3(2, 2, 1), child.lossyScale);
        Near(new Vector3(10, 2, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 0)));
        // Directions take the rotation but neither scale nor position, so the length stays 1 where
        // a point would have moved 2 from the parent.
        Near(new Vector3(0, 1, 0), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 1, 0)));

        child.position = new Vector3(10, -4, 0);
        // Setting the world position works backwards: less the parent's position it is (0, -4, 0),
        // turned back by 90 degrees (-4, 0, 0), and halved by the scale (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.localPosition);

        // Re-parenting keeps the world pose unless asked not to.
        child.SetParent(null);
        Near(new Vector3(10, -4, 0), child.position);
        Near(new Vector3(0, 0, 90), child.localEulerAngles);
        child.SetParent(parent, worldPositionStays: false);
        // With worldPositionStays false the local numbers are kept and the world pose changes:
        // (10, -4, 0) scales to (20, -8, 0), turns to (8, 20, 0) and is then offset by the
        // parent's 10.
        Near(new Vector3(10, -4, 0), child.localPosition);
        Near(new Vector3(10, 0, 0) + new Vector3(8, 20, 0), child.position);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 350f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(0f, 0f, 400f, 0f, 0f, 40f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("T").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        // Angles come back wrapped, -10 as 350 and 400 as 40. The case with three non-zero angles
        // also needs setter and getter to agree on the axis order.
        Near(new Vector3(ex, ey, ez), t.localEulerAngles, 1e-3f);
    }

    [Fact]
    public void ChildOrderAndSiblingIndex()
    {
        var p = new GameObject("P").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(p); b.SetParent(p); c.SetParent(p);
        // Moving c to the front shifts the others back by one, so b goes from index 1 to 2.
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).gameObject.name));
        Assert.Equal(2, b.GetSiblingIndex());
        // a is already a child of p, so this would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    /// <summary>
    /// What happens between the first look-up and the second. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Since { Nothing, ChildSwitchedOff, ComponentAdded, ComponentDestroyed, ChildMoved }

    [Theory]
    [InlineData(Since.Nothing, true)]
    [InlineData(Since.ChildSwitchedOff, false)]
    [InlineData(Since.ComponentAdded, false)]
    [InlineData(Since.ComponentDestroyed, false)]
    [InlineData(Since.ChildMoved, false)]
    public void AKnownLookUpIsKeptOnlyWhileItStillHoldsWhatALookUpFinds(Since change, bool kept)
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform);
        var b = new GameObject("B");
        b.transform.SetParent(root.transform);
        root.AddComponent<Marker>();
        a.AddComponent<Marker>();
        var onB = b.AddComponent<Marker>();
        // Includes inactive objects, yet equals a default look-up for now because everything is
        // active. It holds three markers: root, a, b.
        var known = root.GetComponentsInChildren<Marker>(includeInactive: true);
        switch (change)
        {
            case Since.ChildSwitchedOff: b.SetActive(false); break;
            case Since.ComponentAdded: a.AddComponent<Marker>(); break;
            case Since.ComponentDestroyed: EngineObject.DestroyImmediate(onB); break;
            // The same three markers remain but b now comes before a, so an equal count is not
            // enough: order decides too.
            case Since.ChildMoved: b.transform.SetSiblingIndex(0); break;
        }

        var fresh = root.GetComponentsInChildren<Marker>();
        // Takes the earlier array as a candidate and returns that same array if it still matches,
        // otherwise a new one with the current result.
        var got = root.GetComponentsInChildren(known);
        Assert.Equal(fresh, got);
        Assert.Equal(kept, ReferenceEquals(known, got));
        if (!kept) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The call above has already run this path once, so its first-use costs stay out of the
        // measurement.
        root.GetComponentsInChildren(known);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
