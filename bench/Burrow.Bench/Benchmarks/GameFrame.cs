using Burrow.Engine;
using Burrow.Game.Core;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// What a player's frame costs headless: the executable's own start (loading scene, menu, "MenuOk") into the first run
/// of the process, warmed up until stable (playing on, and retrying after a death), then a retry and the first 3,600
/// frames of that run. Targets: a median of at most 0.25 ms, 0 B. The first 3,600 frames of the process's first run,
/// before any warm-up, are measured too (`first-run-*`): 0 B there as well.
/// </summary>
public sealed class GameFrame : IBenchmark
{
    public string name => "game-frame";
    public string description => "the executable's start (loading scene, menu, MenuOk) into a run; 3,600 headless frames of play after warm-up";

    private const int Frames = 3600;

    public void Run(BenchReport report)
    {
        using var host = StartPath.Start();
        void Frame() => host.Step();
        int toMenu = StartPath.UntilMenu(host, Frame);
        var pilot = new RunPilot();
        host.input.AddSource(pilot);
        int toRun = StartPath.IntoRun(host, Frame);
        // The process's first run as a player meets it: unwarmed code, every first use on the way.
        var (_, firstRunBytes) = Measured.Frames(Frames, Frame, out int firstRunAllocating);
        int firstRunRetries = pilot.retries;
        int warm = WarmUp.UntilStable(Frame);
        // Measured from a run's start, as it plays after the warm-up's runs: a retry, then a minute of running.
        warm += StartPath.Retry(host, Frame);

        var (times, allocated) = Measured.Frames(Frames, Frame, out int allocating);
        var death = DeathControl.instance;
        report.Figure("median-ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("bytes-per-frame", (double)allocated / Frames, "B", "0.##");
        report.Figure("allocating-frames", allocating, "frames", "0");
        report.Figure("warm-up-frames", warm, "frames", "0");
        report.Figure("first-run-bytes-per-frame", (double)firstRunBytes / Frames, "B", "0.##");
        report.Figure("first-run-allocating-frames", firstRunAllocating, "frames", "0");
        report.Figure("first-run-retries", firstRunRetries, "");
        // Sanity figures: the start path ran and the run stayed alive round the level.
        report.Figure("frames-to-menu", toMenu, "frames", "0");
        report.Figure("frames-menu-to-run", toRun, "frames", "0");
        report.Figure("alive", death != null && death!.isPlayerAlive ? 1 : 0, "");
        report.Figure("laps", pilot.loops, "");
        report.Figure("warm-up-retries", pilot.retries, "");
    }
}
