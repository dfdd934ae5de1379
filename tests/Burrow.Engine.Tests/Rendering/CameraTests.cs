/*
 * Checks the camera's conversions between world and screen, the choice of main camera, and the
 * Screen values they depend on. Expected pixels assume the default screen of 1280 by 720, whose
 * centre is (640, 360), so the constructor resets Screen before each test. Cameras mostly come
 * from RenderTestScene.MainCamera, and Near compares vectors within a tolerance. Screen points
 * carry depth in Z, which is what lets a screen point be turned back into a world point.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly GameHost _host = new();

    public CameraTests() => Screen.Reset();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // The distance covers Z too, so a wrong depth fails just like a wrong pixel.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PerspectiveCameraMapsItsAxisToTheScreenCentreAndTheFieldOfViewToTheEdges()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(2, 1, -10));
        cam.fieldOfView = 90f;
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(2, 1, 0)));
        // Half the vertical view at distance 10 is 10 units with a 90 degree field of view.
        Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(2, 11, 0)));
        // +x is to the right of the screen.
        float halfWidth = 10f * 1280f / 720f;
        // The point is about 17.8 units to the side, some 20.4 from the camera, yet Z is 10: depth
        // runs along the view axis and is not the straight distance.
        Near(new Vector3(1280, 360, 10), cam.WorldToScreenPoint(new Vector3(2 + halfWidth, 1, 0)));
    }

    [Fact]
    public void OrthographicCameraMapsItsSizeToHalfTheScreenHeight()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10), orthographic: true, size: 5f);
        // Size 5 puts y = 5 at the top edge whatever the depth. Moving the point to z = 2 changes
        // only Z, to 12.
        Near(new Vector3(640, 720, 12), cam.WorldToScreenPoint(new Vector3(0, 5, 2)));
        Near(new Vector3(0, 360, 10), cam.WorldToScreenPoint(new Vector3(-5f * 1280f / 720f, 0, 0)));
        var ray = cam.ScreenPointToRay(new Vector3(1280, 0, 0));
        // Even from a screen corner the ray is parallel to the view axis. A perspective ray would
        // slant outwards.
        Near(Vector3.UnitZ, ray.direction);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0f, 30f)]
    [InlineData(false, 20f, -15f)]
    [InlineData(true, 10f, 5f)]
    public void ScreenToWorldUndoesWorldToScreen(bool orthographic, float tiltX, float turnY)
    {
        var cam = RenderTestScene.MainCamera(new Vector3(3, -2, -16), orthographic, 7f);
        cam.transform.eulerAngles = new Vector3(tiltX, turnY, 5f);
        // The viewport covers pixels 128 to 768 across and 144 to 576 up, so the way back must
        // undo its offset and scale as well as the tilted view.
        cam.rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
        foreach (var p in new[] { new Vector3(3, -2, 0), new Vector3(6, 1, 4), new Vector3(-1, -4, -3) })
        {
            var s = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(s), 2e-3f);
        }
    }

    [Fact]
    public void RayThroughAScreenPointMeetsThePlaneWhereThatPointShows()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        var target = new Vector3(3, -2, 0);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        Assert.True(ray.IntersectPlaneZ(0f, out var hit));
        Near(target, hit);
        // The plane at z = 5 lies behind a ray going towards -z, so no hit may be reported.
        Assert.False(new Ray(Vector3.Zero, -Vector3.UnitZ).IntersectPlaneZ(5f, out _));
    }

    [Fact]
    public void ACameraTurnedAroundSeesPlusXOnTheLeft()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, 10));
        cam.transform.eulerAngles = new Vector3(0, 180, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X < 640f);
        Assert.Equal(10f, cam.WorldToScreenPoint(Vector3.Zero).Z, 3);
    }

    [Fact]
    public void ARenderTextureCameraUsesTheTexturesSize()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10), orthographic: true);
        cam.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, cam.aspect);
        // With size 5 and aspect 2 the view reaches 10 units sideways and 5 up, so this point
        // lands on the texture's corner, not the screen's.
        Near(new Vector3(200, 100, 10), cam.WorldToScreenPoint(new Vector3(10, 5, 0)));
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        // An enabled camera without the tag does not count as main.
        Assert.Null(Camera.main);
        var main = RenderTestScene.MainCamera(Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([other], Camera.allCameras);
    }

    [Fact]
    public void ScreenDefaultsAndHostUpdates()
    {
        Assert.Equal((1280, 720, 96f), (Screen.width, Screen.height, Screen.dpi));
        Assert.Equal(new Rect(0, 0, 1280, 720), Screen.safeArea);
        Screen.HostUpdate(800, 600, 0f, true);
        // The host passed a dpi of 0, which must read as 96 rather than 0.
        Assert.Equal((800, 600, 96f, true), (Screen.width, Screen.height, Screen.dpi, Screen.fullScreen));
        Screen.SetResolution(1024, 768, false);
        Assert.Equal((1024, 768, false), (Screen.width, Screen.height, Screen.fullScreen));
        // Screen is static, so the changed size must not outlive this test.
        Screen.Reset();
    }
}
