using System.Diagnostics;
using Burrow.Engine;
using Burrow.Engine.Raylib;
using Burrow.Game.Core;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// Full frames of the game scene drawn in a 1280x720 window (sky, level, characters, particles, interface and the
/// picture's grade): run it under a virtual screen with
/// <c>LP_NUM_THREADS=8 xvfb-run -a dotnet run -c Release --project bench/Burrow.Bench -- window-frame</c>.
/// </summary>
public sealed class WindowFrame : IBenchmark
{
    public string name => "window-frame";
    public string description => "full frames of the main scene's run drawn at 1280x720 in the window: median ms a frame";

    private const int Frames = 900;
    private const int WarmUp = 120;

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        var options = new DesktopOptions { width = 1280, height = 720, vsync = false, pace = false, resizable = false, fixedFrameTime = 1f / 60f };
        using var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        if (desktop is null)
        {
            Console.WriteLine("window-frame: no window (" + error + "); skipped");
            return;
        }
        // Not a first install: the menu's start goes straight to the run.
        SettingsStore.SetInt("forcedTutorial", 0);
        host.LoadScene("SCENES/mainScene");
        desktop.Frame(host);
        host.TapButton(host.nextFrame, "MenuOk");
        for (int i = 0; i < 300; i++) desktop.Frame(host);
        var times = new double[Frames - WarmUp];
        for (int f = 0; f < Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            desktop.Frame(host);
            long t1 = Stopwatch.GetTimestamp();
            if (f >= WarmUp) times[f - WarmUp] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("batches-per-frame", desktop.renderer.lastBatchCount, "batches", "0");
        var death = DeathControl.instance;
        report.Figure("alive", death != null && death!.isPlayerAlive ? 1 : 0, "");
    }
}
