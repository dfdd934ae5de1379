using System.Numerics;
using Burrow.Engine;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Bench;

/// <summary>
/// A player for the test level's opening stretch: it jumps the wall, the gap and the saw, and takes the player (and
/// the worm, at the distance the health calls for) back to the start before the level's end, so a run lasts.
/// </summary>
public sealed class RunPilot : IInputSource
{
    private static readonly float[] JumpAt = [155.5f, 168.4f, 196f];
    private const float LoopAt = 320f;
    private int _next;
    private int _release = -1;
    public int loops;

    public void Poll()
    {
        var p = PlatformerCharacter2D.instance;
        if (p == null) return;
        if (_release == 0) VirtualInput.Release("NormalJump");
        if (_release >= 0) _release--;
        float x = p!.transform.position.X;
        if (_next < JumpAt.Length && x > JumpAt[_next] && p.grounded)
        {
            VirtualInput.Press("NormalJump");
            _release = 3;
            _next++;
        }
        if (x > LoopAt)
        {
            p.transform.position = new Vector3(2f, 0.05f, 0f);
            var worm = WormControl.instance;
            if (worm != null)
            {
                worm!.ForceDistanceByHealth();
                worm.previousTargetPosition = worm.targetPosition;
            }
            _next = 0;
            loops++;
        }
    }
}
