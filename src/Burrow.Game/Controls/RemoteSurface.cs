namespace Burrow.Game.Controls;

/// <summary>
/// The remote's touch surface as the game reads it. The platform's remote reports its surface as device touches; the
/// desktop's stand-in is one more finger (<see cref="StandInFingerId"/>) that touches while a key of the "RemoteTouch"
/// binding (the arrow keys, the pad's stick) is held, at the position of the "RemoteSurfaceX" and "RemoteSurfaceY" axes.
/// Those axes are bound so that each arrow lands in the zone of the jump it means (up: upper left, down: lower left,
/// right: the right half); the menu focus reads the plain "Horizontal" and "Vertical" axes instead. A gamepad's stick
/// pushed past <see cref="StickTouch"/> touches too.
/// </summary>
public static class RemoteSurface
{
    public const int StandInFingerId = 1000;
    public const float StickTouch = 0.5f;

    private static int _frame = -1;
    private static bool _held, _wasHeld;

    // Read once a frame, whoever asks first, so the touch's start and end are seen by every reader alike.
    private static void Sample()
    {
        int f = Time.frameCount;
        if (f == _frame) return;
        _frame = f;
        _wasHeld = _held;
        var stick = new Vector2(VirtualInput.GetAxisRaw(ButtonNames.Horizontal), VirtualInput.GetAxisRaw(ButtonNames.Vertical));
        _held = VirtualInput.GetButton(ButtonNames.RemoteTouch) || stick.LengthSquared() > StickTouch * StickTouch;
    }

    /// <summary>The stand-in finger touched the surface this frame.</summary>
    public static bool standInBegan
    {
        get
        {
            Sample();
            return _held && !_wasHeld;
        }
    }

    /// <summary>The stand-in finger left the surface this frame.</summary>
    public static bool standInEnded
    {
        get
        {
            Sample();
            return !_held && _wasHeld;
        }
    }

    public static bool standInHeld
    {
        get
        {
            Sample();
            return _held;
        }
    }

    /// <summary>The surface position, centre zero, each side -1..1.</summary>
    public static Vector2 position => new(VirtualInput.GetAxisRaw(ButtonNames.RemoteSurfaceX), VirtualInput.GetAxisRaw(ButtonNames.RemoteSurfaceY));

    /// <summary>The smoothed swipe the menu focus follows.</summary>
    public static Vector2 swipe => new(VirtualInput.GetAxis(ButtonNames.Horizontal), VirtualInput.GetAxis(ButtonNames.Vertical));

    /// <summary>The remote's select click went down this frame.</summary>
    public static bool selectDown => VirtualInput.GetButtonDown(ButtonNames.RemoteSelect);

    /// <summary>The first touch of the surface ended or was cancelled this frame.</summary>
    public static bool firstTouchEnded
    {
        get
        {
            var touches = DeviceInput.touches;
            if (touches.Length > 0 && touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
            return standInEnded;
        }
    }

    internal static void ResetStatics()
    {
        _frame = -1;
        _held = _wasHeld = false;
    }
}
