using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Worm;
using Burrow.Game.World.Sequencing;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// The game scene with the whole level, played headless by the level's recorded play (the upper route) from the title
/// menu to the outro: once to warm up, then again measured, every frame of the run from the hand-over to the outro.
/// Targets: a median of at most 0.25 ms, 0 B a frame.
/// </summary>
public sealed partial class LevelFrame : IBenchmark
{
    public string name => "level-frame";
    public string description => "the whole level played by its recorded play from the menu to the outro, headless: every frame of the second play's run";

    private const string Log = "level-upper";

    [GeneratedRegex(@"^# seed (-?\d+)", RegexOptions.Multiline)]
    private static partial Regex SeedLine();

    public void Run(BenchReport report)
    {
        string text = File.ReadAllText(ReplayPath());
        int seed = int.Parse(SeedLine().Match(text).Groups[1].Value, CultureInfo.InvariantCulture);
        using var host = new GameHost();
        void Frame() => host.Step();
        // Warm-up: the whole play once; it also counts the run's frames, the same in every play of the log.
        Start(host, text, seed);
        int lead = Steps(host, RunStarted);
        int run = Steps(host, OutroReached);
        // Measured: the same play again from a fresh start of the scene, every frame of its run.
        Start(host, text, seed);
        Steps(host, RunStarted);
        var (times, allocated) = Measured.Frames(run, Frame, out int allocating);
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("bytes-per-frame", (double)allocated / Math.Max(1, run), "B", "0.##");
        report.Figure("allocating-frames", allocating, "frames", "0");
        report.Figure("warm-up-frames", lead + run, "frames", "0");
        // Sanity figures: the measured play went all the way.
        report.Figure("run-frames", run, "frames", "0");
        // 0 when the measured play reached the outro on the frame the first did.
        report.Figure("outro-frames-late", OutroReached() ? 0 : Steps(host, OutroReached), "frames", "0");
        report.Figure("score", GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f, "units", "0.#");
    }

    private static bool RunStarted() => WormControl.instance != null && WormControl.instance!.moveEnabled;

    private static bool OutroReached()
    {
        var outro = GameObject.FindObjectOfType<OutroTrigger>();
        return outro != null && outro!.isTriggered;
    }

    private static int Steps(GameHost host, Func<bool> until)
    {
        int n = 0;
        for (; n < 30000 && !until(); n++) host.Step();
        return n;
    }

    /// <summary>
    /// A fresh start of the scene for one play of the log: the process's statics as at its start, the same seed, and
    /// the log's frames moved on to this host's frame count.
    /// </summary>
    private static void Start(GameHost host, string text, int seed)
    {
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        GameRandom.Seed(seed);
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        if (!host.LoadInputScript(Shifted(text, Time.frameCount), Log, out var errors)) throw new InvalidOperationException(string.Join("\n", errors));
    }

    /// <summary>The log with every frame moved on by <paramref name="by"/>: its frames count from a scene's first frame.</summary>
    private static string Shifted(string text, int by)
    {
        var sb = new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            sb.Append((int.Parse(parts[0], CultureInfo.InvariantCulture) + by).ToString(CultureInfo.InvariantCulture))
              .Append(' ').Append(parts[1]).Append(' ').Append(parts[2]).Append('\n');
        }
        return sb.ToString();
    }

    private static string ReplayPath()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Burrow.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        return Path.Combine(root.FullName, "tests", "Burrow.Game.Tests", "Replays", Log + ".txt");
    }
}
