using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// Dies and retries in the game scene over and over, as a long session does, and compares the managed memory after
/// the last retry with that after the first. A flat memory gives a ratio near 1; a leak of each dead scene grows it.
/// </summary>
public sealed class RetrySoak : IBenchmark
{
    public string name => "retry-soak";
    public string description => "1,000 deaths and retries of the game scene headless: memory after the last retry over memory after the first";

    private const int Retries = 1000;
    // As the executable keeps its log (see the --headless run).
    private const int LogLimit = 1000;

    public void Run(BenchReport report)
    {
        var (first, half, last, seconds) = Soak(LogLimit);
        report.Figure("ratio", (double)last / first, "x", "0.000");
        report.Figure("first-retry-memory", first / 1048576.0, "MB", "0.0");
        report.Figure("last-retry-memory", last / 1048576.0, "MB", "0.0");
        // The kept log and analytics records fill up over the first few hundred retries; after that nothing may grow.
        report.Figure("bytes-per-retry-second-half", (double)(last - half) / (Retries - 1 - Retries / 2), "B", "0");
        report.Figure("seconds", seconds, "s", "0.0");
    }

    private static (long first, long half, long last, double seconds) Soak(int? logLimit)
    {
        GameStatics.ResetForNewProcess();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var host = new GameHost(logLimit: logLimit);
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        long first = 0, half = 0, last = 0;
        for (int i = 0; i < Retries; i++)
        {
            RegisterButtons();
            host.Step();
            // The first run starts at the title; a retry skips it.
            if (i == 0) host.TapButton(host.nextFrame, "MenuOk");
            if (!host.StepUntil(() => !MainMenu.isActive, 1200)) throw new InvalidOperationException("retry " + i + ": the run never started");
            host.Step(30);
            GameControl.instance!.scoreDistance = 10f + i;
            DeathControl.instance!.KillPlayer("saw", 3);
            if (!host.StepUntil(() => GameOverScreen.instance != null && GameOverScreen.instance!.enabled && GameOverScreen.instance.enableInput, 1200))
                throw new InvalidOperationException("retry " + i + ": no game-over screen");
            host.Step(60);
            var old = GameControl.instance;
            host.TapButton(host.nextFrame, "MenuOk");
            if (!host.StepUntil(() => GameControl.instance != null && !ReferenceEquals(GameControl.instance, old), 1200))
                throw new InvalidOperationException("retry " + i + ": the scene was not reloaded");
            if (i == 0) first = Settled();
            if (i == Retries / 2) half = Settled();
        }
        last = Settled();
        return (first, half, last, watch.Elapsed.TotalSeconds);
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // The game scene's controls register these once the level is up; the title screen needs MenuOk before that.
    private static readonly string[] Buttons = ["NormalJump", "FlipJump", "Punch", "MenuOk"];

    private static void RegisterButtons()
    {
        foreach (var n in Buttons)
            if (!VirtualInput.IsButtonRegistered(n)) VirtualInput.RegisterButton(n);
    }
}
