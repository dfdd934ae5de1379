using System.Numerics;
using Burrow.Engine;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Bench;

/// <summary>
/// A player that jumps the wall, the gap and the saw of the test level, then plays the level world's stretches from
/// x=340 (jumps and punches where a player reacting in time would), and goes back to the start at the end (the worm
/// with it, at the distance the health calls for), so a run lasts as long as a benchmark needs.
/// </summary>
public sealed class RunPilot : IInputSource
{
    private static readonly float[] ActAt =
    [
        155.5f, 167f, 194f, 352f, 371f, 462f, 484.4f, 498f, 509.5f, 535f, 551f, 569f, 604f, 628f, 962f, 1018.5f, 1037f, 1049.5f,
    ];
    private static readonly string[] Button =
    [
        "NormalJump", "NormalJump", "NormalJump", "NormalJump", "NormalJump", "NormalJump", "NormalJump", "NormalJump",
        "NormalJump", "Punch", "Punch", "Punch", "NormalJump", "NormalJump", "NormalJump", "NormalJump", "Punch", "NormalJump",
    ];
    private const float LoopAt = 1066f;
    private int _next;
    private int _release = -1;
    private string _held = "";
    public int loops;

    public void Poll()
    {
        var p = PlatformerCharacter2D.instance;
        if (p == null) return;
        if (_release == 0) VirtualInput.Release(_held);
        if (_release >= 0) _release--;
        float x = p!.transform.position.X;
        if (_next < ActAt.Length && x >= ActAt[_next])
        {
            _held = Button[_next];
            VirtualInput.Press(_held);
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
