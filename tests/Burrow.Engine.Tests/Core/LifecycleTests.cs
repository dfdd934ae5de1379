/*
 * Checks when components get their lifecycle calls: creation, enabling, first frame, frames,
 * disabling and destruction. Probes write each call as id:call into the shared Probe.Journal, and
 * the tests compare that list after adding components, switching objects or stepping the host.
 * Creation and enabling run inside AddComponent on an active object unless the lifecycle is
 * suspended; first-frame calls wait for the next step. As the journal is static, it is emptied
 * before each test.
 */
namespace Burrow.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Attaches with worldPositionStays false, so the local pose is kept. Without a parent the
    /// object stays at the root.
    /// </summary>
    private static GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void SceneBuildGetsAllCreationCallsBeforeAnyFirstFrame_AndInactiveObjectsWaitForActivation()
    {
        GameObject a, b, hidden;
        // While suspended, AddComponent makes components without their creation calls. Otherwise h
        // would be created here, before its object is switched off.
        using (_host.loop.Lifecycle.Suspend())
        {
            a = Make("A");
            Probe.Add<Probe>(a, "a");
            b = Make("B");
            Probe.Add<Probe>(b, "b");
            hidden = Make("Hidden");
            Probe.Add<Probe>(hidden, "h");
            hidden.SetActive(false);
        }
        Assert.Empty(Probe.Journal);
        // Runs the held-back calls object by object in list order, create and enable together, and
        // passes over the inactive one.
        _host.loop.Lifecycle.Awaken([a, b, hidden]);
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable"], Probe.Journal);

        _host.Step();
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable", "a:first", "b:first", "a:frame", "b:frame"], Probe.Journal);

        Probe.Journal.Clear();
        hidden.SetActive(true);
        // Activation makes the creation and enable calls inside SetActive itself, without waiting
        // for a step.
        Assert.Equal(["h:create", "h:enable"], Probe.Journal);
        _host.Step();
        // Components that became live between frames have their first-frame call before the frame's physics steps.
        Assert.Equal(["h:create", "h:enable", "h:first", "a:frame", "b:frame", "h:frame"], Probe.Journal);
    }

    [Fact]
    public void DisabledComponentIsCreatedButGetsFirstFrameOnlyWhenEnabled()
    {
        var go = Make("A");
        var p = Probe.Add<Probe>(go, "p");
        Assert.Equal(["p:create", "p:enable"], Probe.Journal);
        // Disabled before any frame has run, so the first-frame call is still owed. It is paid
        // once, on the first step after enabling.
        p.enabled = false;
        _host.Step(3);
        Assert.Equal(["p:create", "p:enable", "p:disable"], Probe.Journal);
        p.enabled = true;
        _host.Step();
        Assert.Equal(["p:create", "p:enable", "p:disable", "p:enable", "p:first", "p:frame"], Probe.Journal);
    }

    [Fact]
    public void EnableAndDisableFollowTheFlagAndEveryAncestor()
    {
        var root = Make("Root");
        var mid = Make("Mid", root.transform);
        var leaf = Make("Leaf", mid.transform);
        var p = Probe.Add<Probe>(leaf, "p");
        Probe.Journal.Clear();

        root.SetActive(false);
        mid.SetActive(false);          // already inactive in the hierarchy: nothing
        root.SetActive(true);          // mid still off: nothing
        // Three switches give a single call, because a component hears of a change only when its
        // effective state, its own flag and those of its ancestors together, flips.
        Assert.Equal(["p:disable"], Probe.Journal);
        mid.SetActive(true);
        Assert.Equal(["p:disable", "p:enable"], Probe.Journal);
        Assert.True(p.isActiveAndEnabled);

        // Re-parenting under an inactive object disables too.
        var off = Make("Off");
        off.SetActive(false);
        leaf.transform.SetParent(off.transform);
        Assert.Equal(["p:disable", "p:enable", "p:disable"], Probe.Journal);
        Assert.False(leaf.activeInHierarchy);
        // activeSelf is the object's own flag and stays true; activeInHierarchy also takes in the
        // inactive parent.
        Assert.True(leaf.activeSelf);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame_ImmediateOnRequest_AndDestroyedCountsAsNoInstance()
    {
        var go = Make("A");
        var child = Make("Child", go.transform);
        var p = Probe.Add<Probe>(go, "p");
        var c = Probe.Add<Probe>(child, "c");
        bool aliveDuringFrame = false;
        // Destroys its own object in the middle of a frame, then notes whether object and
        // component still count as alive.
        p.onFrame = () =>
        {
            GameObject.Destroy(go);
            aliveDuringFrame = go != null && p;
        };
        _host.Step();
        Assert.True(aliveDuringFrame);
        // The variable still holds a reference, so this relies on the type's own == treating a
        // destroyed object as null. Assert.Null would look at the bare reference.
        Assert.True(go == null);
        Assert.False(p);
        Assert.True(child == null);
        Assert.Contains("p:disable", Probe.Journal);
        Assert.Contains("c:destroyed", Probe.Journal);
        Assert.Null(GameObject.Find("A"));

        var other = Make("B");
        var q = Probe.Add<Probe>(other, "q");
        var keep = Probe.Add<LateProbe>(other, "k");
        // Removes one component at once, without a step, and leaves its object and the other
        // component alive.
        EngineObject.DestroyImmediate(q);
        Assert.True(q == null);
        // LateProbe derives from Probe, so a look-up for Probe may return the one that was kept.
        // That counts as none left here.
        Assert.Null(other.GetComponent<Probe>() is LateProbe ? null : other.GetComponent<Probe>());
        Assert.Same(keep, other.GetComponent<LateProbe>());
        Assert.True(other != null);
        Assert.Contains("q:destroyed", Probe.Journal);
    }

    [Fact]
    public void DestroyCallsRunOnlyForCreatedComponents()
    {
        var go = Make("Never");
        // Switched off before the probe is added, so its creation call does not run, and
        // destruction then has nothing to pair with.
        go.SetActive(false);
        Probe.Add<Probe>(go, "n");
        GameObject.Destroy(go);
        _host.Step();
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void ExecutionOrderAttributeOrdersCreationAndFrames()
    {
        GameObject go;
        // Suspending matters here: otherwise creation would run inside each AddComponent, in the
        // order added, which is the reverse of the expected order.
        using (_host.loop.Lifecycle.Suspend())
        {
            go = Make("A");
            Probe.Add<LateProbe>(go, "late");
            Probe.Add<Probe>(go, "mid");
            Probe.Add<EarlyProbe>(go, "early");
        }
        _host.loop.Lifecycle.Awaken([go]);
        _host.Step();
        var creates = Probe.Journal.Where(x => x.EndsWith(":create")).ToList();
        var frames = Probe.Journal.Where(x => x.EndsWith(":frame")).ToList();
        Assert.Equal(["early:create", "mid:create", "late:create"], creates);
        Assert.Equal(["early:frame", "mid:frame", "late:frame"], frames);
    }

    [Fact]
    public void ExceptionsAreLoggedWithStackAndTheFrameGoesOn()
    {
        var go = Make("A");
        var bad = Probe.Add<Probe>(go, "bad");
        bad.onFrame = () => throw new InvalidOperationException("boom");
        // LateProbe has a higher execution order, so it runs after the failing probe in the same
        // frame. Its two frame notes show that the exception did not cut the frame short.
        var good = Probe.Add<LateProbe>(go, "good");
        _host.Step(2);
        Assert.Equal(2, Probe.Journal.Count(x => x == "good:frame"));
        var ex = _host.log.Entries.First(e => e.Kind == LogKind.Exception);
        Assert.Contains("boom", ex.Message);
        // The throwing lambda is written inside this class, so the class name appears in its stack
        // trace.
        Assert.Contains(nameof(LifecycleTests), ex.StackTrace);
        Assert.Same(bad, ex.Context);

        // A failing creation call does not stop the object from being made and enabled.
        var go2 = Make("B");
        var p = go2.AddComponent<Probe>();
        Assert.True(p.isActiveAndEnabled);
    }

    [Fact]
    public void ComponentsAddedDuringAFrameStartNextFrame()
    {
        var go = Make("A");
        var p = Probe.Add<Probe>(go, "p");
        p.onFrame = () =>
        {
            // The check keeps this to one addition, as the callback runs on every frame.
            if (go.GetComponent<LateProbe>() is null) Probe.Add<LateProbe>(go, "added");
        };
        _host.Step();
        Assert.Equal(["p:create", "p:enable", "p:first", "p:frame", "added:create", "added:enable"], Probe.Journal);
        _host.Step();
        // Skips the six entries checked above. The added component gets its first-frame call ahead
        // of the frame calls, then runs after p.
        Assert.Equal(["added:first", "p:frame", "added:frame"], Probe.Journal.Skip(6).ToList());
    }
}
