using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Burrow.Engine;

/// <summary>The static body shared by the colliders of one object that has no body up its tree.</summary>
internal sealed class StaticBody(GameObject owner, Body body)
{
    public readonly GameObject owner = owner;
    public readonly Body body = body;
    public readonly List<Collider2D> colliders = [];
    public int syncedChange = -1;
    /// <summary>Made ahead at a scene's load and never in the world yet.</summary>
    public bool unused;
}

/// <summary>
/// The 2D world of the current loop, made on the first body or collider. Each physics step: bodies follow transform
/// writes, the world steps, bodies write their pose back, then the contact and trigger calls found are sent in a fixed
/// order: contacts (pairs in the order they first touched), then triggers (in the order found).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    internal const int MaxPairPoints = 4;

    private readonly World _world;
    private readonly EngineLoop _loop;
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly Dictionary<GameObject, StaticBody> _statics = [];
    private readonly List<StaticBody> _staticList = [];
    private readonly List<Shape> _shapeScratch = [];
    private readonly List<Collider2D> _colliderScratch = [];
    private int _nextId;
    private int _step;
    private float _dt = 0.02f;
    private bool _disposed;

    public PhysicsWorld(EngineLoop loop)
    {
        _loop = loop;
        _world = new World(new AVector2(0f, -9.8f));
        PrepareLibrary(_world);
        ReservePairs();
        _world.ContactManager.PreSolve = OnPreSolve;
        _queryTriggerCallback = QueryTrigger;
        _rayCallback = RayHit;
        _overlapCallback = OverlapFixture;
        _prebuild = Prebuild;
        loop.Scenes.sceneLoaded += _prebuild;
    }

    private readonly Action<Scene> _prebuild;

    /// <summary>Bodies that meet each other once in a new world: the library's store of contacts starts with one per pair of them.</summary>
    private const int ContactBodiesAhead = 12;

    /// <summary>The number of bodies the library's solver makes room for in a new world.</summary>
    private const int SolverBodiesAhead = 256;

    /// <summary>A place no level reaches, where those bodies stay.</summary>
    private static readonly AVector2 AheadPlace = new(-1e6f, -1e6f);

    /// <summary>
    /// Makes ahead what the physics library would otherwise make in play, the first time it is needed in the
    /// process.
    /// <list type="bullet">
    /// <item>The library keeps the contact of a pair that parted for the next pair that meets, but makes a new one
    /// when more pairs overlap at once than ever before in the world: in a new world, at the first run's first
    /// crowded moments. Here <see cref="ContactBodiesAhead"/> bodies far from any level all meet once and then turn
    /// static, which hands their contacts to that store. They stay in the world, static and touching nothing, so the
    /// pieces a level adds later are numbered in the same order among themselves as in an empty world, and its pairs
    /// meet in the same order.</item>
    /// <item>Its solver sizes its room by the most bodies the world has held at a step: one step is taken with
    /// <see cref="SolverBodiesAhead"/> bodies in the world, the others without shapes (nothing to number or to meet)
    /// and removed after it.</item>
    /// <item>It makes the edge it casts rays along chains with at the first such ray.</item>
    /// </list>
    /// </summary>
    private static void PrepareLibrary(World world)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ChainShape).TypeHandle);
        var meeting = new Body[ContactBodiesAhead];
        for (int i = 0; i < meeting.Length; i++)
        {
            meeting[i] = world.CreateBody(AheadPlace, 0f, BodyType.Dynamic);
            meeting[i].CreateCircle(0.5f, 1f);
        }
        var room = new Body[SolverBodiesAhead - ContactBodiesAhead];
        for (int i = 0; i < room.Length; i++) room[i] = world.CreateBody(AheadPlace, 0f, BodyType.Static);
        // Finds and updates the new pairs and solves once, without the sweep (run only when a body asks for it); the
        // first step of a level then starts as in a new world (every contact and joint is new to it, so nothing
        // carries over from this one).
        bool sweep = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world.Step(0.02f);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = sweep;
        for (int i = room.Length - 1; i >= 0; i--) world.Remove(room[i]);
        for (int i = 0; i < meeting.Length; i++) meeting[i].BodyType = BodyType.Static;
    }

    /// <summary>
    /// After a scene's load, the bodies of the body components that are off (made as their first switch-on would
    /// make them, and added to the world only then) and the fixtures of the colliders that are not in the world yet (their objects are off until
    /// a trigger or a pick-up turns them on) are made, as the collider's first switch-on would make them, and kept
    /// for it: that switch-on then only adds them, in play. Only shapes that build without a complaint are made
    /// early, so a bad one is still reported when it is switched on; a collider whose shape or place in its body has
    /// changed by then makes new ones, as before.
    /// </summary>
    private void Prebuild(Scene scene)
    {
        if (_disposed) return;
        ReservePairs();
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) PrebuildTree(roots[i].transform);
    }

    private void PrebuildTree(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider2D c && !c.isDestroyed)
            {
                if (!c.inWorld && c.spareFixtures.Count == 0 && BuildsQuietly(c)) PrebuildFixtures(c);
                // Room for a switch-off to keep its fixtures in.
                c.spareFixtures.EnsureCapacity(Math.Max(c.fixtures.Count, c.spareFixtures.Count));
            }
            else if (list[i] is Rigidbody2D rb && rb.body is null && rb.spareBody is null && !rb.isDestroyed) rb.spareBody = new Body();
        }
        for (int i = 0; i < t.childCount; i++) PrebuildTree(t.GetChild(i));
    }

    private static bool BuildsQuietly(Collider2D c)
    {
        var s = c.transform.lossyScale;
        if (!(s.X != 0f && s.Y != 0f && float.IsFinite(s.X) && float.IsFinite(s.Y))) return false;
        return c switch
        {
            BoxCollider2D box => box.size.X != 0f && box.size.Y != 0f && float.IsFinite(box.size.X) && float.IsFinite(box.size.Y),
            CircleCollider2D circle => circle.radius != 0f && float.IsFinite(circle.radius),
            _ => false,
        };
    }

    private void PrebuildFixtures(Collider2D c)
    {
        // The body it will join: the nearest body component at or above it (its body may not be made yet, its object
        // being off too), else a static body of its own.
        var rb = ResolveOwner(c, madeOnly: false);
        var pose = PoseIn(c, rb is not null ? rb.transform : null);
        if (c is CircleCollider2D circle && !(MathF.Abs(circle.radius) * Collider2D.ScaleOf(pose) > 0f)) return;
        _shapeScratch.Clear();
        c.CreateShapes(pose, _shapeScratch);
        for (int i = 0; i < _shapeScratch.Count; i++) c.spareFixtures.Add(new Fixture(_shapeScratch[i]));
        _shapeScratch.Clear();
        // The lists the switch-on fills, at the size their first add would give them.
        c.fixtures.EnsureCapacity(Math.Max(4, c.spareFixtures.Count));
        if (rb is not null) rb.colliders.EnsureCapacity(rb.colliders.Count + 4);
        // No body up its tree: the static body it will join, made now and added to the world only then.
        else if (c.spareStatic is null)
        {
            c.spareStatic = new StaticBody(c.gameObject, new Body()) { unused = true };
            c.spareStatic.colliders.EnsureCapacity(4);
        }
        c.sparePose = pose;
        c.spareVersion = c.shapeVersion;
        c.spareChainEdges = null;
    }

    /// <summary>The world of the current loop, made and registered on first use.</summary>
    public static PhysicsWorld Require()
    {
        var loop = EngineLoop.RequireCurrent();
        var w = loop.GetSystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld(loop);
            loop.AddSystem(w);
        }
        return w;
    }

    /// <summary>The current loop's world if one was made.</summary>
    public static PhysicsWorld? Current => EngineLoop.Current?.GetSystem<PhysicsWorld>();

    /// <summary>Physics steps run so far.</summary>
    public int stepCount => _step;

    /// <summary>Bodies of <see cref="Rigidbody2D"/> components.</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>Static bodies made for objects whose colliders have no body up their tree.</summary>
    public int staticBodyCount => _staticList.Count;

    // ---------------------------------------------------------------- bodies

    internal void BodyOn(Rigidbody2D rb)
    {
        if (rb.body is not null) return;
        var t = rb.transform;
        var p = t.position;
        Body b;
        if (rb.spareBody is { } spare)
        {
            // What the world's body factory does, on the body made at load.
            rb.spareBody = null;
            b = spare;
            b.Position = new AVector2(p.X, p.Y);
            b.Rotation = AngleOf(t);
            b.BodyType = Rigidbody2D.ToAether(rb.bodyType);
            _world.Add(b);
        }
        else b = _world.CreateBody(new AVector2(p.X, p.Y), AngleOf(t), Rigidbody2D.ToAether(rb.bodyType));
        rb.body = b;
        rb.world = this;
        rb.ConfigureNewBody();
        rb.syncedChange = t.changeCount;
        rb.writtenAngle = b.Rotation;
        rb.writtenPosition = b.Position;
        _bodies.Add(rb);
        // Colliders already in the world below this body now belong to it.
        CollectColliders(rb.transform, _colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.inWorld && ResolveOwner(c) != c.owner) Rebuild(c);
        }
        _colliderScratch.Clear();
        ApplyMass(rb);
        b.Enabled = rb.simulated;
        rb.PushState();
    }

    internal void BodyOff(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.PullStateForRemoval();
        _bodies.Remove(rb);
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.colliders);
        for (int i = 0; i < _colliderScratch.Count; i++) Detach(_colliderScratch[i]);
        rb.colliders.Clear();
        _world.Remove(b);
        rb.body = null;
        // The colliders that stay live go to the next body up, or to a static body. Those switched off or destroyed
        // with the body's object (still live only until their own turn comes in the same call) leave the world now.
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            var cgo = c.gameObject;
            if (c.inWorld && !c.isDestroyed && c.isActiveAndEnabled && cgo.activeInHierarchy && !cgo.isBeingDestroyed) Attach(c);
            else if (c.inWorld)
            {
                c.inWorld = false;
                _colliders.Remove(c);
                RemoveTriggerListing(c);
            }
        }
        _colliderScratch.Clear();
    }

    private static void CollectColliders(Transform t, List<Collider2D> into)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c) into.Add(c);
        for (int i = 0; i < t.children.Count; i++) CollectColliders(t.children[i], into);
    }

    private readonly List<Collider2D> _renewScratch = [];

    /// <summary>
    /// Remakes a body's fixtures after a change of type or a return to the simulation: the library drops the body's
    /// contacts then and would find them again only a step later (a false end and begin); new fixtures are matched
    /// in the very next step.
    /// </summary>
    internal void RenewFixtures(Rigidbody2D rb)
    {
        if (_world.IsLocked || rb.body is null) return;
        _renewScratch.Clear();
        _renewScratch.AddRange(rb.colliders);
        for (int i = 0; i < _renewScratch.Count; i++) Rebuild(_renewScratch[i]);
        _renewScratch.Clear();
    }

    /// <summary>Mass from the body's field, inertia from its shapes scaled to that mass.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass;
        float i0 = b.Inertia;
        b.Mass = rb.mass;
        if (!rb.freezeRotation && m0 > 0f && i0 > 0f) b.Inertia = i0 * rb.mass / m0;
    }

    /// <summary>Moves the body to its transform (a teleport) when the transform was written since the last match.</summary>
    internal void SyncBodyPose(Rigidbody2D rb, bool force)
    {
        var b = rb.body;
        // Inside the step (a pre-solve hook reading a pose) the world cannot move bodies: the step's end catches up.
        if (b is null || _world.IsLocked) return;
        var t = rb.transform;
        if (!force && t.changeCount == rb.syncedChange) return;
        rb.syncedChange = t.changeCount;
        var p = t.position;
        float a = AngleOf(t);
        var ap = new AVector2(p.X, p.Y);
        rb.writtenPosition = ap;
        rb.writtenAngle = a;
        if (ap == b.Position && a == b.Rotation) return;
        b.SetTransform(ref ap, a);
        b.Awake = true;
    }

    // ---------------------------------------------------------------- colliders

    internal void ColliderOn(Collider2D c)
    {
        if (c.inWorld) return;
        if (c.id == 0) c.id = ++_nextId;
        c.world = this;
        c.inWorld = true;
        _colliders.Add(c);
        Attach(c);
    }

    internal void ColliderOff(Collider2D c)
    {
        if (!c.inWorld) return;
        Detach(c);
        c.inWorld = false;
        _colliders.Remove(c);
        RemoveTriggerListing(c);
    }

    internal void Rebuild(Collider2D c)
    {
        if (!c.inWorld) return;
        Detach(c);
        Attach(c);
    }

    /// <summary>The nearest live body at or above the collider's object (with <paramref name="madeOnly"/> false, also
    /// one whose body is not made yet).</summary>
    private static Rigidbody2D? ResolveOwner(Collider2D c, bool madeOnly = true)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && (!madeOnly || rb.body is not null) && !rb.isDestroyed) return rb;
        }
        return null;
    }

    private void Attach(Collider2D c)
    {
        var rb = ResolveOwner(c);
        Body body;
        Matrix4x4 pose;
        if (rb is not null)
        {
            body = rb.body!;
            pose = PoseIn(c, rb.transform);
            c.owner = rb;
            c.lastOwner = rb;
            rb.colliders.Add(c);
        }
        else
        {
            var go = c.gameObject;
            if (!_statics.TryGetValue(go, out var sb))
            {
                var t = go.transform;
                var p = t.position;
                if (c.spareStatic is { } spare && ReferenceEquals(spare.owner, go) && spare.colliders.Count == 0 && spare.body.World is null)
                {
                    sb = spare;
                    if (sb.unused)
                    {
                        // Made at load: set up as the world's body factory would, then added.
                        sb.unused = false;
                        sb.body.Position = new AVector2(p.X, p.Y);
                        sb.body.Rotation = AngleOf(t);
                        sb.body.BodyType = BodyType.Static;
                        _world.Add(sb.body);
                    }
                    else
                    {
                        // The object's own static body from before, back in the world where the object stands now.
                        _world.Add(sb.body);
                        var at = new AVector2(p.X, p.Y);
                        sb.body.SetTransform(ref at, AngleOf(t));
                    }
                    sb.syncedChange = t.changeCount;
                }
                else sb = new StaticBody(go, _world.CreateBody(new AVector2(p.X, p.Y), AngleOf(t), BodyType.Static)) { syncedChange = t.changeCount };
                _statics.Add(go, sb);
                _staticList.Add(sb);
            }
            c.spareStatic = null;
            sb.colliders.Add(c);
            c.staticBody = sb;
            c.owner = null;
            c.lastOwner = null;
            body = sb.body;
            pose = PoseIn(c, null);
        }
        c.aetherBody = body;
        c.builtPose = pose;
        c.poseChange = c.transform.changeCount;
        if (c.spareFixtures.Count > 0 && c.spareVersion == c.shapeVersion && c.sparePose == pose)
        {
            // The same shapes at the same place in the body: the fixtures made for them before, as new ones would be.
            for (int i = 0; i < c.spareFixtures.Count; i++) AddFixture(c, body, c.spareFixtures[i]);
            c.chainEdges = c.spareChainEdges;
        }
        else if (c is EdgeCollider2D edge && c.spareFixtures.Count == 1 && c.spareFixtures[0].Shape is ChainShape chain &&
                 edge.Reshape(pose, chain, c.spareFixtures[0].Proxies.Length))
        {
            // A line that changed (a collapsing bridge drops a point at a time) goes into the fixture it had: the
            // library meets it as a new chain through the new points, and no shape, fixture or segment is made.
            AddFixture(c, body, c.spareFixtures[0]);
            c.chainEdges = ChainEdges(chain, c.spareChainEdges);
        }
        else
        {
            _shapeScratch.Clear();
            c.CreateShapes(pose, _shapeScratch);
            for (int i = 0; i < _shapeScratch.Count; i++)
            {
                var f = new Fixture(_shapeScratch[i]);
                AddFixture(c, body, f);
                if (f.Shape is ChainShape made) c.chainEdges = ChainEdges(made, c.spareChainEdges);
            }
            _shapeScratch.Clear();
        }
        c.builtVersion = c.shapeVersion;
        c.spareFixtures.Clear();
        c.spareChainEdges = null;
        c.spareVersion = -1;
        ApplyFilter(c);
        if (c.isTrigger) AddTriggerListing(c);
        if (rb is not null)
        {
            ApplyMass(rb);
            if (rb.simulated) body.Awake = true;
        }
    }

    /// <summary>A fixture, new or kept from an earlier build, set up as the collider is now and added to its body.</summary>
    private static void AddFixture(Collider2D c, Body body, Fixture f)
    {
        f.IsSensor = c.isTrigger;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        f.Tag = c;
        body.Add(f);
        c.fixtures.Add(f);
    }

    // The library's own fill of a chain's segment into a given edge shape (it is not public): the same segment
    // GetChildEdge makes, without making it.
    private static readonly Action<ChainShape, EdgeShape, int>? FillEdge =
        typeof(ChainShape).GetMethod("GetChildEdge", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, [typeof(EdgeShape), typeof(int)], null)?.CreateDelegate<Action<ChainShape, EdgeShape, int>>();

    /// <summary>The chain's segments for overlap tests in the first ChildCount entries: the last build's array and
    /// shapes refilled where it has room.</summary>
    private static EdgeShape[] ChainEdges(ChainShape chain, EdgeShape[]? reuse)
    {
        int n = chain.ChildCount;
        var edges = reuse is not null && reuse.Length >= n ? reuse : new EdgeShape[n];
        for (int k = 0; k < n; k++)
        {
            if (edges[k] is null || FillEdge is null) edges[k] = chain.GetChildEdge(k);
            else FillEdge(chain, edges[k], k);
        }
        return edges;
    }

    private void Detach(Collider2D c)
    {
        var body = c.aetherBody;
        if (body is not null)
            for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        // Kept for a later build of the same shape (see Attach).
        c.spareFixtures.Clear();
        if (body is not null) c.spareFixtures.AddRange(c.fixtures);
        c.spareChainEdges = c.chainEdges;
        c.sparePose = c.builtPose;
        c.spareVersion = c.builtVersion;
        c.fixtures.Clear();
        c.chainEdges = null;
        c.aetherBody = null;
        if (c.owner is not null)
        {
            var rb = c.owner;
            rb.colliders.Remove(c);
            c.owner = null;
            ApplyMass(rb);
        }
        else if (c.staticBody is not null)
        {
            var sb = c.staticBody;
            sb.colliders.Remove(c);
            c.staticBody = null;
            if (sb.colliders.Count == 0)
            {
                _statics.Remove(sb.owner);
                _staticList.Remove(sb);
                _world.Remove(sb.body);
                c.spareStatic = sb;
            }
        }
        RemoveTriggerListing(c);
    }

    /// <summary>Maps the collider's local coordinates into its body's frame (exact products of local poses, so
    /// the result does not drift while the body moves).</summary>
    private static Matrix4x4 PoseIn(Collider2D c, Transform? bodyTransform)
    {
        var t = c.transform;
        if (bodyTransform is null || ReferenceEquals(t, bodyTransform))
        {
            var s = t.lossyScale;
            return Matrix4x4.CreateScale(s.X, s.Y, 1f);
        }
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && !ReferenceEquals(x, bodyTransform); x = x.parent)
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
        var bs = bodyTransform.lossyScale;
        return m * Matrix4x4.CreateScale(bs.X, bs.Y, 1f);
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        c.builtLayer = layer;
        if (layer is < 0 or > 30)
        {
            Log.Error("layer " + layer.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + c.gameObject.hierarchyPath + " is outside 0-30; its collider uses layer 0", c);
            layer = 0;
        }
        var cat = (Category)(1 << layer);
        var with = c.isTrigger ? Category.None : (Category)(int)(ProjectSettings.current.collisionMatrix[layer] & 0x7FFFFFFFu);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
    }

    /// <summary>After a change of the layer collision matrix.</summary>
    internal void RefilterAll()
    {
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
    }

    // ---------------------------------------------------------------- the step

    void IEngineSystem.PhysicsStep(float dt) => Step(dt);

    /// <summary>One world step with its calls (the loop calls it; benchmarks and tools may too).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        _dt = dt;
        var g = ProjectSettings.current.gravity;
        _world.Gravity = new AVector2(g.X, g.Y);
        BeforeStep(dt, g);
        _step++;
        _world.Step(dt);
        AfterStep();
        FindContacts();
        FindTriggers();
        Dispatch();
    }

    private void BeforeStep(float dt, Vector2 g)
    {
        // Statics follow their objects.
        for (int i = 0; i < _staticList.Count; i++) SyncStatic(_staticList[i]);
        int sweeping = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous && rb.simulated) sweeping++;
            if (rb.transform.changeCount != rb.syncedChange) SyncBodyPose(rb, force: false);
            if (!rb.simulated) { rb.hasMoveTarget = rb.hasRotateTarget = false; continue; }
            if (b.BodyType == BodyType.Dynamic)
            {
                float s = rb.gravityScale;
                // The world applies gravity to bodies of scale 1 (they can sleep); others get their share as a force.
                if (s != 1f && s != 0f)
                {
                    var f = new AVector2(g.X * s * b.Mass, g.Y * s * b.Mass);
                    b.ApplyForce(ref f);
                }
            }
            if (rb.hasMoveTarget || rb.hasRotateTarget)
            {
                rb.savedVelocity = b.LinearVelocity;
                rb.savedAngularVelocity = b.AngularVelocity;
                if (rb.hasMoveTarget)
                {
                    var to = AetherMath.ToAether(rb.moveTarget);
                    b.LinearVelocity = (to - b.Position) * (1f / dt);
                }
                if (rb.hasRotateTarget)
                    b.AngularVelocity = (rb.rotateTarget * MathUtil.Deg2Rad - b.Rotation) / dt;
                b.Awake = true;
            }
        }
        // The library's sweep makes garbage on every step even for bodies that opt out: run it only when a body asks.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = sweeping > 0;
        // Colliders follow changes of layer and of their local pose or scale.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.gameObject.layer != c.builtLayer) ApplyFilter(c);
            if (c.transform.changeCount != c.poseChange) Refresh(c);
        }
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (!rb.simulated) continue;
            if (rb.hasMoveTarget || rb.hasRotateTarget)
            {
                if (b.BodyType == BodyType.Kinematic)
                {
                    // A kinematic move lands exactly where it was asked to.
                    var p = rb.hasMoveTarget ? AetherMath.ToAether(rb.moveTarget) : b.Position;
                    float a = rb.hasRotateTarget ? rb.rotateTarget * MathUtil.Deg2Rad : b.Rotation;
                    b.SetTransformIgnoreContacts(ref p, a);
                }
                if (rb.hasMoveTarget) b.LinearVelocity = rb.savedVelocity;
                if (rb.hasRotateTarget) b.AngularVelocity = rb.savedAngularVelocity;
                rb.hasMoveTarget = rb.hasRotateTarget = false;
            }
            if (b.BodyType == BodyType.Static) continue;
            WriteBack(rb, b);
        }
        // Bodies whose transforms moved with a parent's write-back follow now, before triggers are looked for.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.transform.changeCount != rb.syncedChange) SyncBodyPose(rb, force: false);
        }
    }

    private static void WriteBack(Rigidbody2D rb, Body b)
    {
        var t = rb.transform;
        // A transform written since the last match (by a parent's write-back, say) wins: the body follows it next.
        if (t.changeCount != rb.syncedChange) return;
        var bp = b.Position;
        float a = b.Rotation;
        bool moved = bp != rb.writtenPosition;
        bool turned = a != rb.writtenAngle;
        if (!moved && !turned) return;
        if (moved)
        {
            var tp = t.position;
            t.position = new Vector3(bp.X, bp.Y, tp.Z);
            rb.writtenPosition = bp;
        }
        if (turned)
        {
            SetAngle(t, a);
            rb.writtenAngle = a;
        }
        rb.syncedChange = t.changeCount;
    }

    // ---------------------------------------------------------------- angles

    /// <summary>The angle in radians of the transform's x axis in the world's x-y plane.</summary>
    internal static float AngleOf(Transform t)
    {
        var q = t.rotation;
        if (q.X == 0f && q.Y == 0f) return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary>Sets the rotation about z (radians), keeping any x and y turn of the object.</summary>
    internal static void SetAngle(Transform t, float angle)
    {
        var q = t.rotation;
        if (q.X == 0f && q.Y == 0f)
        {
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            return;
        }
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y, angle * MathUtil.Rad2Deg);
    }

    // ---------------------------------------------------------------- bounds

    /// <summary>Brings one collider's body and shape up to its transforms now (rather than at the next step).</summary>
    internal void Refresh(Collider2D c)
    {
        if (_world.IsLocked || !c.inWorld) return;
        if (c.owner is not null) SyncBodyPose(c.owner, force: false);
        else if (c.staticBody is { } sb) SyncStatic(sb);
        int cc = c.transform.changeCount;
        if (cc == c.poseChange) return;
        c.poseChange = cc;
        var pose = PoseIn(c, c.owner is not null ? c.owner.transform : null);
        if (pose != c.builtPose || ResolveOwner(c) != c.owner) Rebuild(c);
    }

    private static void SyncStatic(StaticBody sb)
    {
        var t = sb.owner.transform;
        if (t.changeCount == sb.syncedChange) return;
        sb.syncedChange = t.changeCount;
        var p = t.position;
        var ap = new AVector2(p.X, p.Y);
        float a = AngleOf(t);
        if (ap != sb.body.Position || a != sb.body.Rotation) sb.body.SetTransform(ref ap, a);
    }

    internal bool BoundsOf(Collider2D c, out Vector2 min, out Vector2 max)
    {
        Refresh(c);
        min = max = default;
        bool any = false;
        var body = c.aetherBody;
        if (body is null) return false;
        body.GetTransform(out ATransform xf);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var shape = c.fixtures[i].Shape;
            for (int k = 0; k < shape.ChildCount; k++)
            {
                shape.ComputeAABB(out AABB box, ref xf, k);
                // Polygons and lines carry a thin skin for the solver; the box is of the outline itself.
                float skin = shape.ShapeType == ShapeType.Circle ? 0f : shape.Radius;
                var lo = AetherMath.ToNumerics(box.LowerBound) + new Vector2(skin);
                var hi = AetherMath.ToNumerics(box.UpperBound) - new Vector2(skin);
                if (!any) { min = lo; max = hi; any = true; }
                else { min = Vector2.Min(min, lo); max = Vector2.Max(max, hi); }
            }
        }
        return any;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _loop.Scenes.sceneLoaded -= _prebuild;
        _world.Clear();
    }

    private static long PairKey(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private static bool BothStatic(Body a, Body b) => a.BodyType == BodyType.Static && b.BodyType == BodyType.Static;

    internal static int LayerBit(Collider2D c)
    {
        int l = c.gameObject.layer;
        return l is >= 0 and < 32 ? 1 << l : 0;
    }

    private void OnPreSolve(Contact contact, ref AManifold oldManifold) => PreSolve(contact);
}
