using System.Diagnostics;
using System.Numerics;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Bench.Benchmarks;

/// <summary>The game scene with the whole level, played headless for 3,600 frames of steady running.</summary>
public sealed class LevelFrame : IBenchmark
{
    public string name => "level-frame";
    public string description => "the game scene with the whole level: 3,600 headless frames of a run that plays its stretches and loops";

    private const int Frames = 3600;
    /// <summary>Frames of the run before the measured ones: the whole level is far longer than a minute of play, so
    /// the measure starts a stretch in, where the level world's mechanics begin.</summary>
    private const int LeadIn = 2700;
    private const int WarmUp = 300;

    /// <summary>
    /// A player that jumps the wall, the gap and the saw of the test level, then plays the level world's stretches
    /// from x=340 (jumps and punches where a player reacting in time would), and goes back to the start at the end.
    /// </summary>
    private sealed class Pilot : IInputSource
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
            if (x > 1066f)
            {
                p.transform.position = new Vector3(2f, 0.05f, 0f);
                // The worm goes back with the player, at the distance the health calls for.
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

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        // Not a first install: the menu's start goes straight to the run.
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        var pilot = new Pilot();
        host.input.AddSource(pilot);
        // The title menu's start hands the run to the player; the warm-up covers the hand-over.
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");

        host.Step(LeadIn);
        var times = new double[Frames - WarmUp];
        long allocated = 0;
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            long t1 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f < WarmUp) continue;
            times[f - WarmUp] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            allocated += after - before;
        }
        var death = DeathControl.instance;
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("bytes-per-frame", (double)allocated / (Frames - WarmUp), "B", "0.##");
        // Sanity figures: the run stayed alive and went round the level.
        report.Figure("alive", death != null && death!.isPlayerAlive ? 1 : 0, "");
        report.Figure("laps", pilot.loops, "");
        report.Figure("score", GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f, "units", "0.#");
    }
}
