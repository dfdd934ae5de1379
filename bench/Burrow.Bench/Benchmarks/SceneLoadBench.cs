using System.Diagnostics;
using Burrow.Engine;
using Burrow.Game.Core;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// The game scene's load in a fresh process, on the executable's own start: the loading screen reads it in the
/// background and switches to it; first-ms adds up the frames in which the load worked (reading, templates, the switch)
/// and the new scene's first frame. reload-ms is a retry's reload (the switch frame and the first frame), the median
/// of five; baked-images counts the images the lightness bake put on its pages. Run it alone in its process: the first load is only the first once. Target: first-ms at most 300 ms.
/// </summary>
public sealed class SceneLoadBench : IBenchmark
{
    public string name => "scene-load";
    public string description => "the game scene's first load in a fresh process (with its first frame) and a retry's reload";

    private const int Reloads = 5;

    public void Run(BenchReport report)
    {
        using var host = StartPath.Start(firstInstall: true);
        var loading = GameObject.FindObjectOfType<SceneLoad>() ?? throw new InvalidOperationException("the loading scene has no SceneLoad");
        string loadingScene = SceneLoader.activeScene.name;
        double workMs = 0;
        int workFrames = 0;
        bool switched = false;
        for (int n = 0; n < 3000 && !switched; n++)
        {
            double ms = TimedStep(host);
            var op = loading == null ? null : loading.operation;
            if (SceneLoader.activeScene.name != loadingScene)
            {
                switched = true;
                workMs += ms + TimedStep(host);
                workFrames += 2;
            }
            else if (op != null && !(op.progress >= 0.9f && !op.allowSceneActivation))
            {
                // Every frame of the load but those in which a finished load is held back.
                workMs += ms;
                workFrames++;
            }
        }
        if (!switched) throw new InvalidOperationException("the loading screen never switched to the game scene");
        // The load includes the lightness bake: this says it built its page.
        var bake = GameObject.FindObjectOfType<Burrow.Game.Look.BakeLightnessController>();
        int baked = bake != null && bake.atlasManager != null ? bake.atlasManager.packedSpriteDataDict.Count : 0;

        var reloads = new double[Reloads];
        for (int i = 0; i < Reloads; i++)
        {
            host.Step(30);
            host.At(host.nextFrame, () => AppControl.LoadScene(""));
            reloads[i] = TimedStep(host) + TimedStep(host);
        }
        report.Figure("first-ms", workMs, "ms", "0.0");
        report.Figure("reload-ms", BenchStats.Median(reloads), "ms", "0.0");
        report.Figure("first-reload-ms", reloads[0], "ms", "0.0");
        report.Figure("first-load-frames", workFrames, "frames", "0");
        report.Figure("warm-up-frames", 0, "frames", "0");
        report.Figure("baked-images", baked, "images", "0");
    }

    private static double TimedStep(GameHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
