/*
 * Runs the start of the game from its real scenes: the loading scene giving way to the game scene,
 * a retry after that, and the writing of settings at exit. The first test follows one application
 * object through both scene loads. The second swaps the in-memory store for a file and ends the
 * host itself to see what was written.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Core;

public sealed class StartUpTests : GameTest
{
    [Fact]
    public void TheLoadingSceneHandsOverToTheGameSceneWithTheDigitSheetsLoaded()
    {
        host.LoadScene("SCENES/loadingScene");
        // The loading screen holds the game scene back for its load delay and the first start's measurement.
        Assert.True(host.StepUntil(() => SceneLoader.activeScene.name == "SCENES/mainScene", 1200));
        host.Step(2);
        Assert.Equal("SCENES/mainScene", SceneLoader.activeScene.name);
        Assert.NotNull(GameControl.instance);
        Assert.Single(GameObject.FindObjectsOfType<AppControl>());
        Assert.Equal(11, AppControl.numbers.Length);
        Assert.Equal(10, AppControl.numbersBold.Length);
        Assert.Equal("SCENES/mainScene", AppControl.instance!.gameScene);
        Assert.True(GameControl.startFromMainMenu);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        // A retry reloads the game scene; the application object and its counters carry over.
        AppControl.LoadScene("");
        host.Step(2);
        Assert.Equal("SCENES/mainScene", SceneLoader.activeScene.name);
        Assert.Equal(1, AppControl.sprintNumber);
        Assert.False(GameControl.startFromMainMenu);
        Assert.Single(GameObject.FindObjectsOfType<AppControl>());
    }

    [Fact]
    public void KeysWrittenWithoutASaveReachTheFileAtANormalExit()
    {
        var dir = Directory.CreateTempSubdirectory("burrow-settings-");
        try
        {
            var file = Path.Combine(dir.FullName, "settings.yaml");
            // Must come before the scene loads, so that the keys written during start-up go to
            // this file.
            SettingsStore.UseFile(file);
            host.LoadScene("SCENES/mainScene");
            host.Step(2);
            // Disposing the host stands for the normal exit. The file is read only afterwards, as
            // the test itself never asks for a save.
            host.Dispose();
            var text = File.ReadAllText(file);
            Assert.Contains("SessionNumber", text);
            Assert.Contains("is_firt_session", text);
            Assert.Contains("gameSessionCount", text);
            // The base class disposes host after the test, so it is given a live one again.
            host = new GameHost();
        }
        finally { dir.Delete(true); }
    }
}
