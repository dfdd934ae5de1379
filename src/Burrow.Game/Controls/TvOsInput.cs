namespace Burrow.Game.Controls;

/// <summary>
/// The remote's control layout: a touch on the right half of the surface punches, on the upper left jumps, on the
/// lower left flip-jumps (when grounded); every touch also presses "MenuOk". A finger that slides out of the zone it
/// pressed releases that button.
/// </summary>
public sealed class TvOsInput : InputInterface
{
    private enum Zone { None, Punch, NormalJump, FlipJump }

    public bool jumpPressed, bigJumpPressed, punchPressed;
    /// <summary>
    /// The finger that owns each held button; -1 means no owner, so a slide or lift by another
    /// finger leaves the button alone.
    /// </summary>
    public int jumpFingerId = -1, bigJumpFingerId = -1, punchFingerId = -1;
    public bool connected;

    public override void TurnOnSmallJumpButton() { }
    public override void TurnOnFlipJumpButton() { }
    public override void TurnOnPunchButton() { }
    public override void HighLightSmallJump(bool on) { }
    public override void HighLightFlipJump(bool on) { }
    public override void HighLightpunch(bool on) { }

    protected override void OnFrame()
    {
        var touches = DeviceInput.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            // The platform's remote reports the surface as a touch at its position, centre zero.
            var p = RemoteSurface.position;
            Handle(t.fingerId, t.phase, p);
        }
        // The desktop's stand-in finger.
        if (RemoteSurface.standInBegan) Handle(RemoteSurface.StandInFingerId, TouchPhase.Began, RemoteSurface.position);
        else if (RemoteSurface.standInEnded) Handle(RemoteSurface.StandInFingerId, TouchPhase.Ended, RemoteSurface.position);
        else if (RemoteSurface.standInHeld) Handle(RemoteSurface.StandInFingerId, TouchPhase.Moved, RemoteSurface.position);
    }

    /// <summary>
    /// The borders belong to one side each: (0, 0.9) punches because X = 0 counts as right, and
    /// (-0.3, 0) is a flip jump because only Y above 0 is upper.
    /// </summary>
    private static Zone ZoneOf(Vector2 p) => p.X >= 0f ? Zone.Punch : p.Y > 0f ? Zone.NormalJump : Zone.FlipJump;

    private void Handle(int finger, TouchPhase phase, Vector2 p)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                switch (ZoneOf(p))
                {
                    case Zone.Punch:
                        // A second finger landing here while the button is held changes nothing:
                        // the first stays the owner, and its lift is the one that frees the
                        // button.
                        if (!punchPressed) Hold(ref punchPressed, ref punchFingerId, finger, ButtonNames.Punch);
                        break;
                    case Zone.NormalJump:
                        // Unlike the touch layout, the remote's small jump has no grounded gate.
                        if (!jumpPressed) Hold(ref jumpPressed, ref jumpFingerId, finger, ButtonNames.NormalJump);
                        break;
                    default:
                        // Without a player grounded stays false, so only ignorePlayerBehaviour can
                        // then let the flip jump through.
                        var player = PlatformerCharacter2D.instance;
                        bool grounded = player != null && player!.grounded;
                        if (!bigJumpPressed && (grounded || InputType.ignorePlayerBehaviour))
                            Hold(ref bigJumpPressed, ref bigJumpFingerId, finger, ButtonNames.FlipJump);
                        break;
                }
                VirtualInput.Press(ButtonNames.MenuOk);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // Leaving a zone only releases; entering another presses nothing until a new touch
                // begins. A finger that lands at (0.4, 0) and slides to (-0.2, 0.5) frees the
                // punch but does not jump.
                var zone = ZoneOf(p);
                if (jumpFingerId == finger && zone != Zone.NormalJump) Free(ref jumpPressed, ref jumpFingerId, ButtonNames.NormalJump);
                if (bigJumpFingerId == finger && zone != Zone.FlipJump) Free(ref bigJumpPressed, ref bigJumpFingerId, ButtonNames.FlipJump);
                if (punchFingerId == finger && zone != Zone.Punch) Free(ref punchPressed, ref punchFingerId, ButtonNames.Punch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // Ownership decides here, not the zone, so the button is freed wherever the
                // surface position stands at the lift.
                if (jumpFingerId == finger) Free(ref jumpPressed, ref jumpFingerId, ButtonNames.NormalJump);
                if (bigJumpFingerId == finger) Free(ref bigJumpPressed, ref bigJumpFingerId, ButtonNames.FlipJump);
                if (punchFingerId == finger) Free(ref punchPressed, ref punchFingerId, ButtonNames.Punch);
                VirtualInput.Release(ButtonNames.MenuOk);
                break;
        }
    }

    private static void Hold(ref bool pressed, ref int fingerId, int finger, string button)
    {
        pressed = true;
        fingerId = finger;
        VirtualInput.Press(button);
    }

    private static void Free(ref bool pressed, ref int fingerId, string button)
    {
        pressed = false;
        fingerId = -1;
        VirtualInput.Release(button);
    }
}
