using Burrow.Engine;
using Burrow.Engine.Raylib;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// Full frames of a run in the 1280x720 window, drawing and the audio device as a played game has them, on the
/// executable's start (loading scene, menu, "MenuOk"), warmed up until stable, then 1,200 frames. Run it under a virtual
/// screen with the software renderer's threads fixed:
/// <c>LP_NUM_THREADS=8 xvfb-run -a dotnet run -c Release --project bench/Burrow.Bench -- window-frame</c>.
/// Target: a median of at most 6 ms.
/// </summary>
public sealed class WindowFrame : IBenchmark
{
    public string name => "window-frame";
    public string description => "full frames of a run drawn at 1280x720 (under a virtual screen, LP_NUM_THREADS=8): median frame time";

    private const int Frames = 1200;

    public void Run(BenchReport report)
    {
        using var host = StartPath.StartHost();
        var options = new DesktopOptions { vsync = false, pace = false, resizable = false, fixedFrameTime = 1f / 60f };
        using var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        if (desktop is null)
        {
            Console.WriteLine("window-frame: no window (" + error + "); nothing measured");
            return;
        }
        AudioRaylibOutput.Install();
        StartPath.LoadStartScene(host);
        void Frame()
        {
            if (!desktop.Frame(host)) throw new InvalidOperationException("the window closed");
        }
        StartPath.UntilMenu(host, Frame);
        var pilot = new RunPilot();
        host.input.AddSource(pilot);
        StartPath.IntoRun(host, Frame);
        int warm = WarmUp.UntilStable(Frame, maxFrames: 6000);

        // The processor time of the whole process, the software rasteriser's threads included: what a frame costs the
        // machine, steadier than the wall time on a busy one.
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var (times, allocated) = Measured.Frames(Frames, Frame);
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        report.Figure("median-ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("cpu-ms-per-frame", cpu.TotalMilliseconds / Frames, "ms", "0.000");
        report.Figure("bytes-per-frame", (double)allocated / Frames, "B", "0.##");
        report.Figure("warm-up-frames", warm, "frames", "0");
        report.Figure("items-per-frame", desktop.renderer.lastItemCount, "items", "0");
        report.Figure("laps", pilot.loops, "");
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        if (threads != "8") Console.WriteLine("window-frame: LP_NUM_THREADS is " + (threads ?? "unset") + ", not 8: the figure is not the comparable one");
    }
}
