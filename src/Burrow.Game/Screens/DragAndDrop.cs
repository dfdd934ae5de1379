/*
 * Handles press, release and follow in that order within one frame callback. A press that hits a
 * rigidbody ties it to the spring and sets grabbedObject, which the other two steps test. Because
 * following comes last, tr already moves in the frame of the grab and stays put in the frame of
 * the release.
 */
namespace Burrow.Game.Screens;

/// <summary>
/// Grabs a body of the title's stage with the mouse and drags it about on a spring: the spring's end follows the
/// mouse over the floor, lifted toward the camera by <see cref="grabDisatnceFromFlor"/>.
/// </summary>
public sealed class DragAndDrop : Component
{
    public float grabDisatnceFromFlor;
    public Transform? tr;
    public SpringJoint3D? spring;
    public Animator? titleAnimator;
    public Transform? floor;
    /// <summary>The stage's camera; the main camera when not set.</summary>
    public Engine.Camera? cam;
    private float dragCameraDistance;
    private GameObject? grabbedObject;

    public GameObject? grabbed => grabbedObject != null ? grabbedObject : null;

    private Engine.Camera? Camera() => cam != null ? cam : Engine.Camera.main;

    protected override void OnFrame()
    {
        var c = Camera();
        if (c == null) return;
        var mouse = DeviceInput.mousePosition;
        if (DeviceInput.GetMouseButtonDown(0) && grabbed == null && spring != null)
        {
            var ray = c!.ScreenPointToRay(new Vector3(mouse, 0f));
            if (Physics3D.Raycast(ray, out var hit) && hit.rigidbody is { } body)
            {
                grabbedObject = body.gameObject;
                dragCameraDistance = hit.distance;
                spring!.connectedBody = body;
                // A kinematic body ignores the spring's force, and Cube.Restart leaves the cube in
                // that state.
                body.isKinematic = false;
                // The anchor is in the body's local space, so the spring pulls at the clicked
                // point, not the centre.
                spring.connectedAnchor = body.transform.InverseTransformPoint(hit.point);
                var cube = body.GetComponent<Cube>();
                if (cube != null)
                {
                    cube.rotate = false;
                    if (titleAnimator != null)
                    {
                        titleAnimator!.SetBool("inmediateOut", false);
                        titleAnimator.SetBool("in", false);
                    }
                }
            }
        }
        if (DeviceInput.GetMouseButtonUp(0) && grabbed != null)
        {
            // Letting go only detaches: the body stays non-kinematic and a cube's spin stays off.
            grabbedObject = null;
            if (spring != null) spring!.connectedBody = null;
        }
        if (grabbed != null && tr != null && floor != null)
        {
            // Offsets from the screen's centre, -0.5 to 0.5 inside the window; Max avoids dividing
            // by zero. At the right edge with floor scale 2, x is 0.5 * 2 * 10 = 10 before the
            // lift.
            float u = mouse.X / MathF.Max(1, Screen.width) - 0.5f;
            float v = mouse.Y / MathF.Max(1, Screen.height) - 0.5f;
            var ray = c!.ScreenPointToRay(new Vector3(mouse, 0f));
            var s = floor!.localScale;
            tr!.localPosition = new Vector3(u * s.X * 10f, 0f, v * s.Z * 10f) - ray.direction * grabDisatnceFromFlor;
        }
    }
}
