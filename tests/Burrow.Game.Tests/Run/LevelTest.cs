using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

/// <summary>Runs the game scene with the test level headless; helpers to reach the run's objects.</summary>
public abstract class LevelTest : GameTest
{
    protected PlatformerCharacter2D player => PlatformerCharacter2D.instance!;
    protected Rigidbody2D body => player.cachedRigidbody!;
    protected WormControl worm => WormControl.instance!;
    protected DeathControl death => DeathControl.instance!;

    /// <summary>Loads the main scene and runs until the run has started (the worm moves) and the player stands.</summary>
    protected void StartLevel(bool waitForRun = true)
    {
        // A returning player: the first-install tutorial is not due.
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        if (!waitForRun) return;
        // The title menu's start, and its intro hands the run to the player.
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => WormControl.instance != null && WormControl.instance!.moveEnabled && PlatformerCharacter2D.instance!.grounded, 600));
    }

    /// <summary>Where a stretch of the level starts (its section's x; "" is the level itself), so a test follows it wherever it stands.</summary>
    protected static float StretchX(string stretch) => GameObject.Find(stretch.Length == 0 ? "/Level" : "/Level/" + stretch)!.transform.position.X;

    /// <summary>Freezes the worm where it is, for tests that hold the character still.</summary>
    protected void StopWorm() => worm.EnableMove(false);

    /// <summary>The log's errors and warnings, for assertions that the level loads clean.</summary>
    protected string Problems() => string.Join("\n", host.log.Messages(LogKind.Error).Concat(host.log.Messages(LogKind.Warning)));
}
