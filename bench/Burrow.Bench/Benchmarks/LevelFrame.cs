using Burrow.Engine;
using Burrow.Game.Core;

namespace Burrow.Bench.Benchmarks;

/// <summary>The game scene with the whole level, loaded directly and played headless: 3,600 frames of steady running after a warm-up until stable.</summary>
public sealed class LevelFrame : IBenchmark
{
    public string name => "level-frame";
    public string description => "the game scene with the whole level: 3,600 headless frames of a run that plays its stretches and loops";

    private const int Frames = 3600;
    /// <summary>Frames of the run before the measured ones: the whole level is far longer than a minute of play, so
    /// the measure starts a stretch in, where the level world's mechanics begin.</summary>
    private const int LeadIn = 2700;

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        // Not a first install: the menu's start goes straight to the run.
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        var pilot = new RunPilot();
        host.input.AddSource(pilot);
        // The title menu's start hands the run to the player; the warm-up covers the hand-over.
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");

        int warm = WarmUp.UntilStable(() => host.Step());
        // Measured in one run, a stretch in: a retry, then the lead-in.
        warm += StartPath.Retry(host, () => host.Step()) + LeadIn;
        host.Step(LeadIn);
        var (times, allocated) = Measured.Frames(Frames, () => host.Step(1));
        var death = DeathControl.instance;
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("bytes-per-frame", (double)allocated / Frames, "B", "0.##");
        report.Figure("warm-up-frames", warm, "frames", "0");
        // Sanity figures: the run stayed alive and went round the level.
        report.Figure("alive", death != null && death!.isPlayerAlive ? 1 : 0, "");
        report.Figure("laps", pilot.loops, "");
        report.Figure("score", GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f, "units", "0.#");
    }
}
