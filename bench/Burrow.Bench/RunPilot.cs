using System.Numerics;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Bench;

/// <summary>
/// A player that jumps the wall, the gap and the saw of the test level, then plays the level world's stretches from
/// x=340 (jumps and punches where a player reacting in time would), and goes back to the start at the end (the worm
/// with it, at the distance the health calls for). A lap after the first meets the level as the first left it (a
/// bridge down, crates moved) and may end in a death: then it retries from the game-over screen ("MenuOk"), as a
/// player would, so a warm-up can play as long as it needs.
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
    private PlatformerCharacter2D? _player;
    private int _deadFrames;
    public int loops;
    public int retries;

    public void Poll()
    {
        if (_release == 0) VirtualInput.Release(_held);
        if (_release >= 0) _release--;
        var p = PlatformerCharacter2D.instance;
        if (p == null) return;
        if (!ReferenceEquals(p, _player))
        {
            // A retry's new scene: the level from its start.
            _player = p;
            _next = 0;
        }
        var death = DeathControl.instance;
        if (death != null && !death!.isPlayerAlive)
        {
            if (++_deadFrames % 60 == 0 && _release < 0)
            {
                _held = "MenuOk";
                VirtualInput.Press(_held);
                _release = 1;
                retries++;
            }
            return;
        }
        _deadFrames = 0;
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
