using System.Diagnostics;
using Burrow.Engine;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// From the executable's process start to its menu ready (the menu's first frame done), headless, on a first start
/// (fresh settings): the built executable is run with <c>--headless --frames N</c>, N being the frames its start takes
/// to the menu (counted in this process first), and timed until it reports them run. The median of five. Target: at
/// most 500 ms.
/// </summary>
public sealed class Startup : IBenchmark
{
    public string name => "startup";
    public string description => "the built executable's process start to the menu ready, headless, first start (median of 5)";

    private const int Runs = 5;

    public void Run(BenchReport report)
    {
        int frames;
        using (var host = StartPath.Start(firstInstall: true))
            frames = StartPath.UntilMenu(host, () => host.Step()) == 0 ? 1 : Time.frameCount;

        var exe = BuiltExecutable();
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++) times[i] = TimeOneStart(exe, frames);
        report.Figure("ms", BenchStats.Median(times), "ms", "0");
        report.Figure("min-ms", times.Min(), "ms", "0");
        report.Figure("frames-to-menu", frames, "frames", "0");
        report.Figure("warm-up-frames", 0, "frames", "0");
    }

    /// <summary>The executable as the repository builds it, in the configuration this runner was built in.</summary>
    private static string BuiltExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = dir.Parent?.Name ?? "Release"; // bin/CONFIG/net10.0/
        var root = dir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Burrow.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        var exe = Path.Combine(root.FullName, "src", "Burrow", "bin", config, dir.Name, "Burrow");
        if (!File.Exists(exe)) throw new InvalidOperationException("build the executable first: " + exe + " is missing");
        return exe;
    }

    private static double TimeOneStart(string exe, int frames)
    {
        var home = StartPath.FreshHome();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double ms = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("ran ", StringComparison.Ordinal) && ms < 0) ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        p.WaitForExit();
        if (ms < 0) throw new InvalidOperationException("the executable never reported its frames (exit code " + p.ExitCode + ")");
        return ms;
    }
}
