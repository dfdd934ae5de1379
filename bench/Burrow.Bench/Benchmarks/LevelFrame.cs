using System.Diagnostics;
using System.Numerics;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Bench.Benchmarks;

/// <summary>The game scene with the test level, played headless for 3,600 frames of steady running.</summary>
public sealed class LevelFrame : IBenchmark
{
    public string name => "level-frame";
    public string description => "the game scene with the test level: 3,600 headless frames of a run that jumps its hazards and loops";

    private const int Frames = 3600;
    private const int WarmUp = 300;

    /// <summary>A player that jumps the wall, the gap and the saw, and goes back to the start near the end.</summary>
    private sealed class Pilot : IInputSource
    {
        private static readonly float[] JumpAt = [155.5f, 168.4f, 196f];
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
            if (x > 320f)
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
