namespace Burrow.Game.Controls;

/// <summary>
/// The remote's touch surface as the game reads it. The platform's remote reports its surface as device touches; the
/// desktop's stand-in is one more finger (<see cref="StandInFingerId"/>) that touches while a key of the "RemoteTouch"
/// binding (the arrow keys, the pad's stick) is held, at the position of the "RemoteSurfaceX" and "RemoteSurfaceY" axes.
/// Those axes are bound so that each arrow lands in the zone of the jump it means (up: upper left, down: lower left,
/// right: the right half); the menu focus reads the plain "Horizontal" and "Vertical" axes instead.
/// </summary>
public static class RemoteSurface
{
    public const int StandInFingerId = 1000;

    /// <summary>The stand-in finger touched the surface this frame.</summary>
    public static bool standInBegan => VirtualInput.GetButtonDown(ButtonNames.RemoteTouch);

    /// <summary>The stand-in finger left the surface this frame.</summary>
    public static bool standInEnded => VirtualInput.GetButtonUp(ButtonNames.RemoteTouch) && !VirtualInput.GetButton(ButtonNames.RemoteTouch);

    public static bool standInHeld => VirtualInput.GetButton(ButtonNames.RemoteTouch);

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
}
