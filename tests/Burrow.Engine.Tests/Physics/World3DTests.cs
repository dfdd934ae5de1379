/*
 * Exercises the 3D physics through rays, a falling box and a spring joint. Box3 builds the boxes,
 * each static unless a body is asked for. The tests then step the host and compare hits, positions
 * and speeds with values that follow from the box faces. Gravity is static state, so the spring
 * test, which turns it off, must put it back before it ends.
 */
namespace Burrow.Engine.Tests.Physics;

/// <summary>The small 3D world: rays against boxes, a box falling to rest, a spring pulling a body.</summary>
public sealed class World3DTests : PhysicsTestBase
{
    private static GameObject Box3(string name, Vector3 pos, Vector3 size, bool body = false, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody3D>();
            rb.isKinematic = kinematic;
        }
        // The collider goes on last, when the body and its kinematic flag are already set.
        go.AddComponent<BoxCollider3D>().size = size;
        return go;
    }

    [Theory]
    // Straight down onto the top of the near box.
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, "Near", 8.5f, 0f, 1f, 0f)]
    // Along x through both: the first face met wins.
    [InlineData(-10f, 1f, 0f, 1f, 0f, 0f, "Near", 9.5f, -1f, 0f, 0f)]
    // Beside both.
    [InlineData(0f, 10f, 20f, 0f, -1f, 0f, null, 0f, 0f, 0f, 0f)]
    public void A_ray_hits_the_nearest_box_with_the_face_normal(float ox, float oy, float oz, float dx, float dy, float dz,
        string? expected, float distance, float nx, float ny, float nz)
    {
        Box3("Near", new Vector3(0f, 1f, 0f), Vector3.One);
        var far = Box3("Far", new Vector3(5f, 1f, 0f), Vector3.One);
        // Turned by 45 degrees, Far reaches from about x = 4.29 to 5.71, still behind Near for the
        // ray along x.
        far.transform.rotation = MathUtil.FromEuler(0f, 45f, 0f);
        host.Step();
        bool hit = Physics3D.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var h);
        Assert.Equal(expected is not null, hit);
        // On a miss there is no collider to read, so the zeros in that row are never compared.
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), h.normal) < 1e-4f, h.normal.ToString());
    }

    [Fact]
    public void A_dynamic_box_falls_and_rests_on_a_static_floor_a_kinematic_one_stays()
    {
        Box3("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = Box3("Box", new Vector3(0f, 3f, 0f), Vector3.One, body: true);
        var held = Box3("Held", new Vector3(4f, 3f, 0f), Vector3.One, body: true, kinematic: true);
        host.Step(150);
        // The floor's top is at y = 0, so a box 1 high rests with its centre at 0.5. The low speed
        // below tells resting from merely passing through that height.
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        Assert.True(box.GetComponent<Rigidbody3D>()!.velocity.Length() < 0.2f);
        Assert.Equal(3f, held.transform.position.Y);
    }

    [Fact]
    public void A_spring_pulls_its_connected_anchor_to_its_own()
    {
        ProjectSettings.current = new ProjectSettings();
        // With no gravity, the spring is the only thing that can move the box.
        PhysicsWorld3D.gravity = Vector3.Zero;
        try
        {
            var box = Box3("Box", Vector3.Zero, Vector3.One, body: true);
            var hand = new GameObject("Hand");
            hand.transform.position = new Vector3(3f, 0f, 0f);
            var spring = hand.AddComponent<SpringJoint3D>();
            spring.spring = 40f;
            // The damper takes out the swing, so the box settles at the hand instead of
            // oscillating about it.
            spring.damper = 6f;
            spring.connectedBody = box.GetComponent<Rigidbody3D>();
            host.Step(250);
            Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), box.transform.position) < 0.1f, box.transform.position.ToString());
            spring.connectedBody = null;
            var at = box.transform.position;
            // Leftover speed would carry the box on after release. With it cleared, any movement
            // means the spring still pulls.
            box.GetComponent<Rigidbody3D>()!.velocity = Vector3.Zero;
            host.Step(10);
            Assert.Equal(at, box.transform.position);
        }
        finally { PhysicsWorld3D.gravity = new Vector3(0f, -9.81f, 0f); }
    }
}
