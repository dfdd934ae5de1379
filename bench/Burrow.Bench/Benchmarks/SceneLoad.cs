/*
 * Times a scene load from scratch: each pass resets the game's statics, builds a new host and
 * loads the main scene into it, and the median and 100th percentile of the kept passes are
 * reported.
 */
using System.Diagnostics;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Look;

namespace Burrow.Bench.Benchmarks;

/// <summary>The game scene loaded and activated, creation calls (and with them the lightness bake) included.</summary>
public sealed class SceneLoad : IBenchmark
{
    public string name => "scene-load";
    public string description => "the main scene loaded and activated, the lightness bake included: median of 15 loads after 3 warm-up loads";

    private const int Loads = 15;
    private const int WarmUp = 3;

    public void Run(BenchReport report)
    {
        var times = new double[Loads];
        int baked = 0;
        for (int i = 0; i < Loads + WarmUp; i++)
        {
            GameStatics.ResetForNewProcess();
            using var host = new GameHost();
            // The clock starts after the reset and the host's construction, so neither counts
            // towards the load.
            long t0 = Stopwatch.GetTimestamp();
            host.LoadScene("SCENES/mainScene");
            long t1 = Stopwatch.GetTimestamp();
            // Overwritten on each pass, so the last load's count is reported; 0 when no controller
            // or atlas manager is found.
            baked = GameObject.FindObjectOfType<BakeLightnessController>()?.atlasManager?.packedSpriteDataDict.Count ?? 0;
            if (i < WarmUp) continue;
            // Pass 3 fills slot 0 and pass 17 slot 14.
            times[i - WarmUp] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        report.Figure("ms", BenchStats.Median(times), "ms", "0.0");
        report.Figure("max-ms", BenchStats.Percentile(times, 100), "ms", "0.0");
        // Sanity: the bake built its page.
        report.Figure("baked-images", baked, "");
    }
}
