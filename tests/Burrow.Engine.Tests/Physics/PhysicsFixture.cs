/*
 * Gives the physics tests their shared ground: a component that records physics calls and a base
 * class that sets up and tears down a world. xUnit makes a new instance of the test class for each
 * test case, so the constructor and Dispose of PhysicsTestBase surround every one. The static
 * helpers build objects for the current world, and a Recorder added to one of them notes what it
 * is told while the host steps.
 */
namespace Burrow.Engine.Tests.Physics;

/// <summary>Records the physics calls an object receives, as "phase:other" strings.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> seen = [];
    public readonly List<Collision2D> contacts = [];
    public Vector2 lastBeginRelativeVelocity;
    public Vector2 lastBeginNormal;
    public int lastBeginPointCount;
    public Vector2 bodyVelocityAtBegin;
    public Vector2 otherVelocityAtBegin;
    public Action<Collider2D>? onEnter;
    /// <summary>
    /// Off by default, since stays arrive step after step and would drown the begin and end entries
    /// that tests compare as a whole list.
    /// </summary>
    public bool recordStay;

    protected override void OnTriggerEnter(Collider2D other) { seen.Add("enter:" + other.name); onEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider2D other) { if (recordStay) seen.Add("stay:" + other.name); }
    /// <summary>
    /// A trigger partner may already be destroyed when the exit arrives, so its name is read only
    /// if it still exists.
    /// </summary>
    protected override void OnTriggerExit(Collider2D other) => seen.Add("exit:" + (other == null ? "destroyed" : other.name));

    protected override void OnContactBegin(Collision2D c)
    {
        seen.Add("begin:" + c.collider.name);
        // Copied out during the call, so tests can look at these values after the step. A later
        // begin overwrites them.
        lastBeginRelativeVelocity = c.relativeVelocity;
        otherVelocityAtBegin = c.rigidbodyVelocity;
        lastBeginPointCount = c.contactCount;
        // A contact without points has no normal to read; zero stands for that.
        lastBeginNormal = c.contactCount > 0 ? c.GetContact(0).normal : Vector2.Zero;
        var rb = c.otherRigidbody;
        // The body's live velocity at the moment of the call, unlike relativeVelocity, which is
        // from before the impact.
        bodyVelocityAtBegin = rb == null ? Vector2.Zero : rb!.velocity;
    }

    protected override void OnContactStay(Collision2D c) { if (recordStay) seen.Add("stay:" + c.collider.name); }
    protected override void OnContactEnd(Collision2D c) => seen.Add("end:" + (c.collider == null ? "destroyed" : c.collider.name));

    /// <summary>
    /// Counts exact matches only, so the other object's full name must be given.
    /// </summary>
    public int Count(string s) => seen.Count(x => x == s);
}

/// <summary>A host stepping one physics step per frame, with fresh project settings restored afterwards.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so this holds the settings as they
    /// were before the replacement below.
    /// </summary>
    private readonly ProjectSettings _savedSettings = ProjectSettings.current;
    protected readonly GameHost host;

    protected PhysicsTestBase()
    {
        // Replaced before the host is created, so the host starts with default settings and tests
        // may change them freely.
        ProjectSettings.current = new ProjectSettings();
        host = new GameHost { frameTime = 0.02f };
    }

    public void Dispose()
    {
        host.Dispose();
        ProjectSettings.current = _savedSettings;
        // These flags are static and would outlive the test, so a test that clears one must not
        // affect the next.
        Physics2D.queriesHitTriggers = true;
        Physics2D.queriesStartInColliders = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Without a body type the box gets no Rigidbody2D and acts as fixed ground. The body is added
    /// before the collider, so the collider finds it on the object when it is created.
    /// </summary>
    protected static GameObject Box(string name, Vector2 pos, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0f);
        if (body is not null)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = body.Value;
        }
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    protected static GameObject Circle(string name, Vector2 pos, float radius, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0f);
        if (body is not null)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = body.Value;
        }
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Drops the depth, which 2D physics does not use.
    /// </summary>
    protected static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
