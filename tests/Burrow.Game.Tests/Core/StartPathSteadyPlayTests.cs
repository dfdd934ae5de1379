using Burrow.Game.Core;
using Burrow.Game.Core.Worm;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Core;

public sealed class StartPathSteadyPlayTests : GameTest
{
    /// <summary>
    /// The run a player gets in a fresh process: the loading scene, the menu and its start, then running, before any
    /// code had time to be recompiled optimised. Its frames allocate nothing; only a frame in which something happens
    /// (a pick-up starting its timed routine) may, and such frames are few. Whatever a background load or the menu left
    /// running each frame (a closure made per call, say) would show in every frame.
    /// </summary>
    [Fact]
    public void TheFirstRunFromTheLoadingSceneAllocatesNothingPerFrame()
    {
        // A returning player: the menu's start goes to the run, not to the first install's tutorial or head select.
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        host.LoadScene("SCENES/loadingScene");
        Assert.True(host.StepUntil(() => MainMenu.isActive, 1200));
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => !MainMenu.isActive && WormControl.instance != null && WormControl.instance!.isStarted, 600));

        host.Step(120); // every per-frame path of the run taken
        const int Frames = 240;
        var allocating = new List<(int frame, long bytes)>(Frames);
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((Time.frameCount, bytes));
        }

        Assert.True(allocating.Count <= Frames / 20, "frames that allocated: " + string.Join(", ", allocating.Select(a => a.frame + ": " + a.bytes + " B")));
        Assert.True(DeathControl.instance!.isPlayerAlive);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
