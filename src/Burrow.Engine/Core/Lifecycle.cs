namespace Burrow.Engine;

/// <summary>Runs the lifecycle calls of components and keeps the per-frame call lists.</summary>
public sealed class Lifecycle
{
    private readonly EngineLoop _loop;
    private int _suspended;
    private int _sequence;

    internal readonly CallList frameList = new();
    internal readonly CallList physicsList = new();
    internal readonly CallList lateList = new();
    private readonly List<Component> _firstFrameQueue = [];
    private readonly List<Component> _firstFrameBatch = [];

    internal Lifecycle(EngineLoop loop) => _loop = loop;

    /// <summary>
    /// While suspended, objects and components are made without lifecycle calls (scene loading fills their fields
    /// first); <see cref="Awaken"/> then makes the calls for whole trees in execution order.
    /// </summary>
    public IDisposable Suspend()
    {
        _suspended++;
        return new Resume(this);
    }

    private sealed class Resume(Lifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner._suspended--;
        }
    }

    public bool isSuspended => _suspended > 0;

    /// <summary>Creation and enable calls for every component of these trees that is due them, ordered by execution order, then hierarchy.</summary>
    public void Awaken(IEnumerable<GameObject> roots)
    {
        var all = new List<Component>();
        foreach (var r in roots) CollectActive(r, all);
        RefreshOrdered(all);
        foreach (var r in roots) Prepare(r);
    }

    /// <summary>Lets the components that make things ahead (<see cref="IPreparedAtLoad"/>) do so, on objects off too.</summary>
    private static void Prepare(GameObject go)
    {
        if (go.isDestroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IPreparedAtLoad p || list[i].isDestroyed) continue;
            try { p.PrepareAtLoad(); }
            catch (Exception ex) { Log.Exception(ex, list[i]); }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Prepare(children[i].gameObject);
    }

    private static void CollectActive(GameObject go, List<Component> list)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        list.AddRange(go.components);
        foreach (var c in go.transform.children) CollectActive(c.gameObject, list);
    }

    private void RefreshOrdered(List<Component> list)
    {
        // Stable sort by execution order: hierarchy order breaks ties.
        var keyed = _keyedLists.Count > 0 ? _keyedLists.Pop() : new List<(int order, int index, Component c)>(list.Count);
        try
        {
            for (int i = 0; i < list.Count; i++) keyed.Add((list[i].Info.order, i, list[i]));
            keyed.Sort(ByOrderThenIndex);
            for (int i = 0; i < keyed.Count; i++) Refresh(keyed[i].c);
        }
        finally
        {
            keyed.Clear();
            _keyedLists.Push(keyed);
        }
    }

    // Reused lists (a stack each, since the calls they make may switch more objects) keep a pool's switching free.
    private readonly Stack<List<(int order, int index, Component c)>> _keyedLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private static readonly Comparison<(int order, int index, Component c)> ByOrderThenIndex =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);

    internal void Added(Component c)
    {
        c.sequence = ++_sequence;
        if (!isSuspended && c.gameObject.activeInHierarchy) Refresh(c);
    }

    internal void ActiveChanged(List<GameObject> changed, bool nowActive)
    {
        if (isSuspended) return;
        var comps = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        try
        {
            for (int i = 0; i < changed.Count; i++) comps.AddRange(changed[i].components);
            if (nowActive) RefreshOrdered(comps);
            else
            {
                for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
                for (int i = 0; i < changed.Count; i++) _loop.Routines.StopAllOn(changed[i]);
            }
        }
        finally
        {
            comps.Clear();
            _componentLists.Push(comps);
        }
    }

    /// <summary>Brings a component's calls in line with its enabled flag and its object's active state.</summary>
    internal void Refresh(Component c)
    {
        if (isSuspended || c.isDestroyed) return;
        var go = c.gameObject;
        if (go.isDestroyed) return;
        if (!go.activeInHierarchy)
        {
            if (c.live) GoDead(c);
            return;
        }
        if (c is Transform) { c.created = true; return; }
        if (!c.created)
        {
            c.created = true;
            c.sequence = c.sequence == 0 ? ++_sequence : c.sequence;
            if (c.Info.Has(Callbacks.Create)) Call(c, Callbacks.Create);
            if (c.isDestroyed || !go.activeInHierarchy) return;
        }
        bool want = c.enabled && go.activeInHierarchy;
        if (want && !c.live) GoLive(c);
        else if (!want && c.live) GoDead(c);
    }

    private void GoLive(Component c)
    {
        c.live = true;
        var info = c.Info;
        if (info.Has(Callbacks.Frame)) frameList.Add(c);
        if (info.Has(Callbacks.PhysicsStep)) physicsList.Add(c);
        if (info.Has(Callbacks.LateFrame)) lateList.Add(c);
        if (!c.firstFrameDone && !c.firstFrameQueued)
        {
            c.firstFrameQueued = true;
            _firstFrameQueue.Add(c);
        }
        if (info.Has(Callbacks.Enable)) Call(c, Callbacks.Enable);
    }

    private void GoDead(Component c)
    {
        c.live = false;
        Unlist(c);
        if (c.Info.Has(Callbacks.Disable)) Call(c, Callbacks.Disable);
    }

    private void Unlist(Component c)
    {
        var info = c.Info;
        if (info.Has(Callbacks.Frame)) frameList.Remove(c);
        if (info.Has(Callbacks.PhysicsStep)) physicsList.Remove(c);
        if (info.Has(Callbacks.LateFrame)) lateList.Remove(c);
    }

    /// <summary>First-frame calls of live components that have not had theirs.</summary>
    internal void RunFirstFrameCalls()
    {
        while (_firstFrameQueue.Count > 0)
        {
            _firstFrameBatch.Clear();
            _firstFrameBatch.AddRange(_firstFrameQueue);
            _firstFrameQueue.Clear();
            for (int i = 0; i < _firstFrameBatch.Count; i++)
            {
                var c = _firstFrameBatch[i];
                c.firstFrameQueued = false;
                if (c.isDestroyed || !c.live || c.firstFrameDone) continue;
                c.firstFrameDone = true;
                if (c.Info.Has(Callbacks.FirstFrame)) Call(c, Callbacks.FirstFrame);
            }
        }
        _firstFrameBatch.Clear();
    }

    internal void DestroyNow(EngineObject o)
    {
        switch (o)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: Log.Error("Destroying the transform component is not allowed; destroy its object instead.", t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c.live) GoDead(c);
        if (c.created && c.Info.Has(Callbacks.Destroyed)) Call(c, Callbacks.Destroyed);
        c.isDestroyed = true;
        c.live = false;
        c.gameObject.components.Remove(c);
        _loop.Routines.StopAll(c);
    }

    private void DestroyObject(GameObject go)
    {
        if (go.isDestroyed) return;
        // Reused lists (destroy calls may destroy more): a level that breaks and clears objects as it plays allocates nothing here.
        var all = _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();
        var comps = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        try
        {
            CollectTree(go, all);
            foreach (var g in all) g.isBeingDestroyed = true;
            // A snapshot of the components: the calls below may add or remove some.
            foreach (var g in all) comps.AddRange(g.components);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.live && !c.isDestroyed) GoDead(c);
            }
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.created && !c.isDestroyed && c.Info.Has(Callbacks.Destroyed)) Call(c, Callbacks.Destroyed);
            }
            foreach (var g in all)
            {
                _loop.Routines.StopAllOn(g);
                foreach (var c in g.components)
                {
                    c.isDestroyed = true;
                    c.live = false;
                }
                g.isDestroyed = true;
            }
            // Detach the whole tree from its parent or its scene.
            var p = go.transform.parent;
            if (p is not null) p.children.Remove(go.transform);
            else go.scene?.roots.Remove(go);
        }
        finally
        {
            all.Clear();
            comps.Clear();
            _objectLists.Push(all);
            _componentLists.Push(comps);
        }
    }

    private readonly Stack<List<GameObject>> _objectLists = new();

    private static void CollectTree(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.transform.children) CollectTree(c.gameObject, list);
    }

    // ---- dispatch of engine-raised calls (physics, rendering, host) ----

    /// <summary>Sends a trigger call to the created components of an active object (disabled ones too).</summary>
    public void SendTrigger(GameObject target, Collider2D other, TriggerPhase phase) =>
        SendPhysics(target, phase switch { TriggerPhase.Enter => Callbacks.TriggerEnter, TriggerPhase.Stay => Callbacks.TriggerStay, _ => Callbacks.TriggerExit }, other, null);

    /// <summary>Sends a contact call to the created components of an active object (disabled ones too).</summary>
    public void SendContact(GameObject target, Collision2D contact, TriggerPhase phase) =>
        SendPhysics(target, phase switch { TriggerPhase.Enter => Callbacks.ContactBegin, TriggerPhase.Stay => Callbacks.ContactStay, _ => Callbacks.ContactEnd }, null, contact);

    private static void SendPhysics(GameObject target, Callbacks flag, Collider2D? other, Collision2D? contact)
    {
        if (target.isDestroyed || !target.activeInHierarchy) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.created || c.isDestroyed || !c.Info.Has(flag)) continue;
            try
            {
                switch (flag)
                {
                    case Callbacks.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case Callbacks.TriggerStay: c.OnTriggerStay(other!); break;
                    case Callbacks.TriggerExit: c.OnTriggerExit(other!); break;
                    case Callbacks.ContactBegin: c.OnContactBegin(contact!); break;
                    case Callbacks.ContactStay: c.OnContactStay(contact!); break;
                    case Callbacks.ContactEnd: c.OnContactEnd(contact!); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    /// <summary>Visibility change of one of the object's renderers, to its live components.</summary>
    public void SendVisibility(GameObject target, bool visible)
    {
        if (target.isDestroyed) return;
        var flag = visible ? Callbacks.Visible : Callbacks.Invisible;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.created || c.isDestroyed || !c.Info.Has(flag)) continue;
            try { if (visible) c.OnVisible(); else c.OnInvisible(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    /// <summary>Focus, pause and quit notifications from the host, to every live component that wants them.</summary>
    public void SendApplicationEvent(ApplicationEvent e, bool value)
    {
        var flag = e switch { ApplicationEvent.Focus => Callbacks.ApplicationFocus, ApplicationEvent.Pause => Callbacks.ApplicationPause, _ => Callbacks.ApplicationQuit };
        foreach (var go in _loop.Scenes.AllObjects())
            foreach (var c in go.components.ToArray())
            {
                if (!c.live || !c.Info.Has(flag)) continue;
                try
                {
                    switch (e)
                    {
                        case ApplicationEvent.Focus: c.OnApplicationFocus(value); break;
                        case ApplicationEvent.Pause: c.OnApplicationPause(value); break;
                        default: c.OnApplicationQuit(); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
    }

    private static void Call(Component c, Callbacks which)
    {
        try
        {
            switch (which)
            {
                case Callbacks.Create: c.OnCreate(); break;
                case Callbacks.Enable: c.OnEnable(); break;
                case Callbacks.Disable: c.OnDisable(); break;
                case Callbacks.FirstFrame: c.OnFirstFrame(); break;
                case Callbacks.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, c); }
    }
}

/// <summary>
/// A component that makes what it will need in play (copies it will send out, say) when its scene is built, or its
/// object copied, even while its object is off: its switch-on in play then only uses them.
/// </summary>
public interface IPreparedAtLoad
{
    void PrepareAtLoad();
}

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}

public enum ApplicationEvent
{
    Focus,
    Pause,
    Quit,
}

/// <summary>Components of one per-frame call, kept in execution order; safe to change while it is being walked.</summary>
internal sealed class CallList
{
    private static readonly Comparison<Component> ByOrder = static (a, b) =>
        a.Info.order != b.Info.order ? a.Info.order.CompareTo(b.Info.order) : a.sequence.CompareTo(b.sequence);

    private readonly List<Component?> _items = [];
    private int _walking;
    private bool _dirty;

    public int Count => _items.Count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_walking > 0)
        {
            // Never shift items under a walk; order is restored when the walk ends.
            _items.Add(c);
            _dirty = true;
            return;
        }
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ByOrder(_items[mid]!, c) <= 0) lo = mid + 1; else hi = mid;
        }
        _items.Insert(lo, c);
    }

    public void Remove(Component c)
    {
        int i = _items.IndexOf(c);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _dirty = true;
        }
        else _items.RemoveAt(i);
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_dirty) return;
        _dirty = false;
        _items.RemoveAll(static x => x is null);
        _items.Sort((a, b) => ByOrder(a!, b!));
    }
}
