/*
 * Turns the physics library's contacts and box queries into enter, stay and exit calls for pairs
 * of colliders. PreSolve filters contacts during the world step and records impact velocities;
 * FindContacts and FindTriggers then compare the pairs of this step with those of the last and
 * queue events, which Dispatch sends. Solid pairs are kept from step to step and marked with the
 * step number that last saw them, while trigger pairs are found afresh and compared as two sets.
 * Ended contact pairs wait until Dispatch has sent their events before they are pooled for reuse.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Burrow.Engine;

/// <summary>A touching pair of solid colliders (all the contacts between them, a chain's segments together).</summary>
internal sealed class ContactPair
{
    public long key;
    /// <summary>The collider with the smaller id.</summary>
    public Collider2D a = null!;
    public Collider2D b = null!;
    /// <summary>
    /// The step in which FindContacts last met an enabled, touching contact of this pair; any other
    /// value than the current step means the pair has ended.
    /// </summary>
    public int seenStep = -1;
    /// <summary>
    /// The step in which PreSolve stored velocities. FindContacts checks it so that an Enter keeps
    /// the impact velocities instead of reading those the solver left.
    /// </summary>
    public int captureStep = -1;
    /// <summary>
    /// True from the queued Enter to the queued Exit. A pair made in PreSolve stays false until
    /// FindContacts confirms it.
    /// </summary>
    public bool touching;
    public Vector2 velA, velB;
    /// <summary>World normal pointing from a toward b.</summary>
    public Vector2 normal;
    public int pointCount;
    public readonly Vector2[] points = new Vector2[PhysicsWorld.MaxPairPoints];
    /// <summary>
    /// Queued events hold these two objects themselves, so filling them again before Dispatch would
    /// change what a waiting event reports.
    /// </summary>
    public readonly Collision2D viewA = new();
    public readonly Collision2D viewB = new();
}

internal readonly record struct TriggerPair(Collider2D a, Collider2D b, long key);

/// <summary>
/// One call for one side of a pair, queued so that callbacks run after the scans. The collision is
/// set only for contacts; bodyObject is a second receiver, null when there is none.
/// </summary>
internal struct PhysicsEvent
{
    public bool isContact;
    public TriggerPhase phase;
    public Collider2D self;
    public Collider2D other;
    public GameObject? bodyObject;
    public Collision2D? collision;
}

public sealed partial class PhysicsWorld
{
    // Room for this many touching pairs at once is made with the world and topped up at each scene load, so a level's
    // crowded moment meets pairs that are already made.
    private const int PairsAhead = 128;
    /// <summary>
    /// Holds the same pairs as the list below: the dictionary finds one by key, the list keeps the
    /// order in which they met. Both must change together.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _pairs = new(PairsAhead);
    private readonly List<ContactPair> _pairList = new(PairsAhead);
    private readonly Stack<ContactPair> _pairPool = new(PairsAhead);
    private readonly List<ContactPair> _released = new(PairsAhead);
    private readonly List<Collider2D> _triggers = [];
    /// <summary>
    /// The pairs and keys of the last finished search, and the ones being filled. FindTriggers
    /// swaps them at its end, so touch queries read a whole result.
    /// </summary>
    private List<TriggerPair> _trigPairs = new(64);
    private List<TriggerPair> _trigPairsNext = new(64);
    private HashSet<long> _trigSet = new(64);
    private HashSet<long> _trigSetNext = new(64);
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly QueryReportFixtureDelegate _queryTriggerCallback;
    /// <summary>
    /// The query callback receives only the fixture it found, so QueryFrom passes the searching
    /// collider, fixture, child and transform through these fields.
    /// </summary>
    private Collider2D? _qTrigger;
    private Fixture? _qFixture;
    private int _qChild;
    private bool _qStaticTriggersOnly;
    private ATransform _qXf;

    /// <summary>Fills the pool of pairs up to the room kept ahead (with the world and at each scene load, not in play).</summary>
    private void ReservePairs()
    {
        // Counts pairs in use and waiting as well as pooled ones: with 100 pooled and 10 touching,
        // 18 are added.
        for (int n = _pairPool.Count + _pairList.Count + _released.Count; n < PairsAhead; n++) _pairPool.Push(new ContactPair());
    }

    private void AddTriggerListing(Collider2D c)
    {
        if (!_triggers.Contains(c)) _triggers.Add(c);
    }

    private void RemoveTriggerListing(Collider2D c) => _triggers.Remove(c);

    // ---------------------------------------------------------------- contacts

    private ContactPair GetPair(Collider2D x, Collider2D y)
    {
        long key = PairKey(x, y);
        if (_pairs.TryGetValue(key, out var pair)) return pair;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.key = key;
        if (x.id < y.id) { pair.a = x; pair.b = y; }
        else { pair.a = y; pair.b = x; }
        // A pooled pair still carries the marks of its last use. Without this reset an old
        // touching flag would turn the first Enter into a Stay.
        pair.seenStep = -1;
        pair.captureStep = -1;
        pair.touching = false;
        pair.pointCount = 0;
        _pairs.Add(key, pair);
        _pairList.Add(pair);
        return pair;
    }

    private void PreSolve(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        if (ca.preSolve is not null || cb.preSolve is not null)
        {
            // The library's normal points from fixture A to fixture B, while a handler expects it
            // to point at its own collider. With A below B the normal is (0, 1): A's handler gets
            // (0, -1), B's gets (0, 1).
            contact.GetWorldManifold(out AVector2 n, out _);
            var nv = AetherMath.ToNumerics(n);
            if (!AskPreSolve(ca, cb, -nv) || !AskPreSolve(cb, ca, nv))
            {
                // FindContacts skips disabled contacts too, so a touching pair whose contacts are
                // all refused gets an Exit.
                contact.Enabled = false;
                return;
            }
        }
        var pair = GetPair(ca, cb);
        // A pair can have several contacts in a step, such as a chain's segments; the first one's
        // velocities are kept.
        if (!pair.touching && pair.captureStep != _step)
        {
            // The impact: velocities before the solver answers it.
            pair.captureStep = _step;
            // The contact's fixture order need not match the pair's order by id, so velocities are
            // assigned by collider.
            bool aIsA = ReferenceEquals(ca, pair.a);
            pair.velA = AetherMath.ToNumerics((aIsA ? fa : fb).Body.LinearVelocity);
            pair.velB = AetherMath.ToNumerics((aIsA ? fb : fa).Body.LinearVelocity);
        }
    }

    /// <summary>
    /// No handler means accept. An exception is logged and also counts as accept, so a failing
    /// handler leaves the contact solid and does not break out of the world step.
    /// </summary>
    private static bool AskPreSolve(Collider2D self, Collider2D other, Vector2 normal)
    {
        var h = self.preSolve;
        if (h is null) return true;
        try { return h(self, other, normal); }
        catch (Exception ex)
        {
            Log.Exception(ex, self);
            return true;
        }
    }

    private void FindContacts()
    {
        var head = _world.ContactList;
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa is null || fb is null || fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            var pair = GetPair(ca, cb);
            c.GetWorldManifold(out AVector2 n, out FixedArray2<AVector2> pts);
            bool flip = !ReferenceEquals(ca, pair.a);
            // The pair's first contact in this step clears the old points and sets the normal;
            // later contacts only add points. A body resting on two segments of a chain therefore
            // reports the first segment's normal for both.
            if (pair.seenStep != _step)
            {
                pair.seenStep = _step;
                pair.pointCount = 0;
                var nv = AetherMath.ToNumerics(n);
                pair.normal = flip ? -nv : nv;
            }
            int count = c.Manifold.PointCount;
            // Points past the cap are dropped: with room for four, three contacts of two points
            // each fill it with the first two.
            for (int k = 0; k < count && pair.pointCount < MaxPairPoints; k++)
                pair.points[pair.pointCount++] = AetherMath.ToNumerics(pts[k]);
        }

        // Begin, stay and end, pairs in the order they first met; ended pairs leave the list in place.
        int write = 0;
        // The write index never passes i, so kept pairs move down over ended ones without changing
        // order.
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.seenStep == _step)
            {
                _pairList[write++] = pair;
                if (!pair.touching)
                {
                    pair.touching = true;
                    if (pair.captureStep != _step) CaptureVelocities(pair);
                    QueueContact(pair, TriggerPhase.Enter);
                }
                else
                {
                    CaptureVelocities(pair);
                    QueueContact(pair, TriggerPhase.Stay);
                }
                continue;
            }
            // Not seen in this step. A pair that PreSolve made but that never came to touch leaves
            // here without an event.
            _pairs.Remove(pair.key);
            if (pair.touching)
            {
                pair.touching = false;
                pair.pointCount = 0;
                CaptureVelocities(pair);
                QueueContact(pair, TriggerPhase.Exit);
            }
            // Not pooled yet, because the queued Exit still uses the pair's views and a reuse
            // would refill them.
            _released.Add(pair);
        }
        _pairList.RemoveRange(write, _pairList.Count - write);
    }

    private static void CaptureVelocities(ContactPair pair)
    {
        pair.velA = BodyVelocity(pair.a);
        pair.velB = BodyVelocity(pair.b);
    }

    /// <summary>
    /// Zero for a static collider, and for a body that is missing or not simulated.
    /// </summary>
    private static Vector2 BodyVelocity(Collider2D c)
    {
        var rb = c.owner;
        if (rb is null || rb.body is null || !rb.simulated) return Vector2.Zero;
        return AetherMath.ToNumerics(rb.body.LinearVelocity);
    }

    private void QueueContact(ContactPair pair, TriggerPhase phase)
    {
        // The stored normal runs from a to b, so a's view flips it and b's view takes it as it is.
        Fill(pair.viewA, pair, self: pair.a, other: pair.b, selfVel: pair.velA, otherVel: pair.velB, normalSign: -1f);
        Fill(pair.viewB, pair, self: pair.b, other: pair.a, selfVel: pair.velB, otherVel: pair.velA, normalSign: 1f);
        _events.Add(new PhysicsEvent { isContact = true, phase = phase, self = pair.a, other = pair.b, bodyObject = BodyObject(pair.a), collision = pair.viewA });
        _events.Add(new PhysicsEvent { isContact = true, phase = phase, self = pair.b, other = pair.a, bodyObject = BodyObject(pair.b), collision = pair.viewB });
    }

    private static void Fill(Collision2D view, ContactPair pair, Collider2D self, Collider2D other, Vector2 selfVel, Vector2 otherVel, float normalSign)
    {
        view.collider = other;
        view.otherCollider = self;
        view.rigidbody = other.owner;
        view.otherRigidbody = self.owner;
        view.relativeVelocity = selfVel - otherVel;
        view.rigidbodyVelocity = otherVel;
        view.contactCount = pair.pointCount;
        // The pair's normal points from a to b; each side sees it pointing at itself.
        var n = pair.normal * normalSign;
        for (int i = 0; i < pair.pointCount; i++) view.SetPoint(i, new ContactPoint2D(pair.points[i], n, 0f));
    }

    private static GameObject? BodyObject(Collider2D c)
    {
        // A collider already taken from its body falls back on the last one, so that body's object
        // can still get the Exit.
        var rb = c.owner ?? c.lastOwner;
        if (rb is null || rb.isDestroyed) return null;
        var go = rb.gameObject;
        // Null when the body sits on the collider's own object, which Dispatch already calls;
        // otherwise it would be called twice.
        return ReferenceEquals(go, c.gameObject) ? null : go;
    }

    // ---------------------------------------------------------------- triggers

    private void FindTriggers()
    {
        _trigPairsNext.Clear();
        _trigSetNext.Clear();
        // Pairs of a static trigger and a moving collider are looked for from whichever side has fewer members
        // (levels hold many static zones and few moving things); every other pair from its trigger.
        int staticTriggers = 0, movingSolids = 0;
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].aetherBody is { BodyType: BodyType.Static }) staticTriggers++;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.isTrigger && c.aetherBody is { } b && b.BodyType != BodyType.Static && b.Enabled) movingSolids++;
        }
        // With 200 static triggers and 3 moving solids, searching from the solids takes 3
        // colliders' queries in place of 200.
        bool fromSolids = movingSolids < staticTriggers;
        _qStaticTriggersOnly = false;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var body = t.aetherBody;
            if (body is null || !body.Enabled) continue;
            // Static triggers can be left out here: the second loop finds them from the moving
            // solids, and moving triggers find them by their own queries.
            if (fromSolids && body.BodyType == BodyType.Static) continue;
            QueryFrom(t, body);
        }
        if (fromSolids)
        {
            // Limits the callback to static triggers, since pairs with moving triggers were
            // already found in the first loop.
            _qStaticTriggersOnly = true;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var body = c.aetherBody;
                if (c.isTrigger || body is null || body.BodyType == BodyType.Static || !body.Enabled) continue;
                QueryFrom(c, body);
            }
            _qStaticTriggersOnly = false;
        }
        _qTrigger = null;
        _qFixture = null;

        // Present in both sets is Stay, only in the new one Enter; the loop after it gives Exit to
        // those only in the old one.
        for (int i = 0; i < _trigPairsNext.Count; i++)
        {
            var p = _trigPairsNext[i];
            QueueTrigger(p, _trigSet.Contains(p.key) ? TriggerPhase.Stay : TriggerPhase.Enter);
        }
        for (int i = 0; i < _trigPairs.Count; i++)
        {
            var p = _trigPairs[i];
            if (!_trigSetNext.Contains(p.key)) QueueTrigger(p, TriggerPhase.Exit);
        }
        (_trigPairs, _trigPairsNext) = (_trigPairsNext, _trigPairs);
        (_trigSet, _trigSetNext) = (_trigSetNext, _trigSet);
    }

    private void QueryFrom(Collider2D t, Body body)
    {
        _qTrigger = t;
        body.GetTransform(out _qXf);
        for (int f = 0; f < t.fixtures.Count; f++)
        {
            var fx = t.fixtures[f];
            _qFixture = fx;
            int children = fx.Shape.ChildCount;
            // A chain has one child per segment, so each segment is searched with its own small
            // box rather than one box around the whole line.
            for (int k = 0; k < children; k++)
            {
                _qChild = k;
                fx.Shape.ComputeAABB(out AABB box, ref _qXf, k);
                _world.QueryAABB(_queryTriggerCallback, ref box);
            }
        }
    }

    /// <summary>
    /// Called for each fixture whose box meets the searched one. It returns true even when it
    /// rejects a fixture, because false would end the query and lose the remaining candidates.
    /// </summary>
    private bool QueryTrigger(Fixture other)
    {
        var t = _qTrigger!;
        var fx = _qFixture!;
        if (other.Tag is not Collider2D o || ReferenceEquals(o, t)) return true;
        var ob = other.Body;
        var tb = fx.Body;
        if (ReferenceEquals(ob, tb) || !ob.Enabled || BothStatic(tb, ob)) return true;
        if (_qStaticTriggersOnly && (!o.isTrigger || ob.BodyType != BodyType.Static)) return true;
        if (!ProjectSettings.current.LayersCollide(t.gameObject.layer, o.gameObject.layer)) return true;
        long key = PairKey(t, o);
        // Checked before the exact test, as several fixtures, chain segments or two triggers
        // searching for each other can find the same pair again.
        if (_trigSetNext.Contains(key)) return true;
        ob.GetTransform(out ATransform oxf);
        var mine = ShapeOverlap.Piece(t, fx.Shape, _qChild);
        if (mine.ShapeType == ShapeType.Chain) return true;
        // The query only shows that boxes meet; a circle near the corner of a box can pass it
        // without touching, so the shapes themselves are tested.
        if (!ShapeOverlap.Touches(mine, ref _qXf, o, other.Shape, ref oxf)) return true;
        _trigSetNext.Add(key);
        // The trigger side first, whoever looked.
        _trigPairsNext.Add(_qStaticTriggersOnly ? new TriggerPair(o, t, key) : new TriggerPair(t, o, key));
        return true;
    }

    private void QueueTrigger(in TriggerPair p, TriggerPhase phase)
    {
        _events.Add(new PhysicsEvent { phase = phase, self = p.a, other = p.b, bodyObject = BodyObject(p.a) });
        _events.Add(new PhysicsEvent { phase = phase, self = p.b, other = p.a, bodyObject = BodyObject(p.b) });
    }

    // ---------------------------------------------------------------- dispatch

    private void Dispatch()
    {
        var lifecycle = _loop.Lifecycle;
        // The count is read on each turn, so an event added by a callback would be sent in this
        // same pass. Each side's own object is called before its body's object.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var go = e.self.gameObject;
            if (e.isContact)
            {
                lifecycle.SendContact(go, e.collision!, e.phase);
                if (e.bodyObject is not null) lifecycle.SendContact(e.bodyObject, e.collision!, e.phase);
            }
            else
            {
                lifecycle.SendTrigger(go, e.other, e.phase);
                if (e.bodyObject is not null) lifecycle.SendTrigger(e.bodyObject, e.other, e.phase);
            }
        }
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
        {
            var p = _released[i];
            // A pair the dictionary still holds is in use and must not be pooled, or two collider
            // pairs could share it.
            if (_pairs.ContainsKey(p.key) && ReferenceEquals(_pairs[p.key], p)) continue;
            p.a = p.b = null!;
            _pairPool.Push(p);
        }
        _released.Clear();
    }

    // ---------------------------------------------------------------- touching

    internal bool IsTouching(Collider2D x, Collider2D y)
    {
        if (x is null || y is null || ReferenceEquals(x, y)) return false;
        long key = PairKey(x, y);
        // Being in the dictionary is not enough, since PreSolve adds pairs before they are
        // confirmed. Trigger overlaps come from the last finished search.
        if (_pairs.TryGetValue(key, out var pair) && pair.touching) return true;
        return _trigSet.Contains(key);
    }

    /// <summary>
    /// Scans solid pairs, then trigger pairs. The collider may be on either side, and it is the
    /// other side's layer that is tested against the mask.
    /// </summary>
    internal bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (!p.touching) continue;
            if (ReferenceEquals(p.a, c) && (LayerBit(p.b) & layerMask) != 0) return true;
            if (ReferenceEquals(p.b, c) && (LayerBit(p.a) & layerMask) != 0) return true;
        }
        for (int i = 0; i < _trigPairs.Count; i++)
        {
            var p = _trigPairs[i];
            if (ReferenceEquals(p.a, c) && (LayerBit(p.b) & layerMask) != 0) return true;
            if (ReferenceEquals(p.b, c) && (LayerBit(p.a) & layerMask) != 0) return true;
        }
        return false;
    }
}
