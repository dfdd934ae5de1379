using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

/// <summary>Drives the real game scene: its menu, pause and restart panels and game-over screen.</summary>
public abstract class ScreensTest : GameTest
{
    protected MainMenu menu = null!;

    /// <summary>Loads the game scene and runs its first frame; the menu is up. A returning player unless the test says.</summary>
    protected void LoadGame(bool firstInstall = false)
    {
        if (!firstInstall && !SettingsStore.HasKey(MainMenu.ForcedTutorialKey)) SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        if (!firstInstall && !SettingsStore.HasKey(MainMenu.ForceAutoShowHeadSelectKey)) SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        host.LoadScene("SCENES/mainScene");
        RegisterButtons();
        host.Step();
        menu = GameObject.FindObjectsOfType<MainMenu>().Single();
    }

    // The game scene's controls register the named buttons once they are in the level; until then the test does.
    protected static void RegisterButtons()
    {
        foreach (var n in Burrow.Game.Controls.ButtonNames.Registered)
            if (!VirtualInput.IsButtonRegistered(n)) VirtualInput.RegisterButton(n);
    }

    protected void TapMenuOk()
    {
        host.TapButton(host.nextFrame, "MenuOk");
        host.Step();
    }

    /// <summary>From the title screen into the run: the start, then the intro's end hands over to the player.</summary>
    protected void StartRun()
    {
        TapMenuOk();
        if (menu.tutorial) PlayTutorial();
        StepUntilHandedOver();
    }

    /// <summary>Steps until the run begins; a head select that opened by itself (a first install) gets head <paramref name="head"/>.</summary>
    protected void StepUntilHandedOver(int head = 1)
    {
        Assert.True(host.StepUntil(() => !MainMenu.isActive || HeadSelectIsOpen(), 600), "the menu never handed over to the player");
        if (HeadSelectIsOpen())
        {
            Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/HeadSelect/Canvas/Head" + head) != null, 120), "the heads never appeared");
            Click("/MainMenu/HeadSelect/Canvas/Head" + head);
        }
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 900), "the menu never handed over to the player");
    }

    protected static bool HeadSelectIsOpen() =>
        HeadSelect.instance != null && HeadSelect.instance!.canvas != null && HeadSelect.instance.canvas!.activeSelf && HeadSelect.instance.chosenHead < 0;

    /// <summary>A player who reacts in time: each obstacle gets its lesson's button as it comes near; until the tutorial ends.</summary>
    protected void PlayTutorial()
    {
        var t = GameObject.FindObjectsOfType<Burrow.Game.Tutorial.Tutorial>(true).Single();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 300), "the tutorial did not begin");
        int frames = 0;
        while (t.gameObject.activeSelf)
        {
            string? press = null;
            if (t.smallJumpButtonEnabled && !t.flipJumpButtonEnabled && !(t.prevNormalJumpButtonPressTime > 0f)) press = "NormalJump";
            foreach (var o in t.smallObstacles.Concat(t.bigObstacles).Concat(t.barrelObstacles))
                if (o.active && o.ratio is > 0.66f and < 0.69f)
                    press = o.type switch { Burrow.Game.Tutorial.TutorialObstacle.Type.Small => "NormalJump", Burrow.Game.Tutorial.TutorialObstacle.Type.Big => "FlipJump", _ => "Punch" };
            if (press != null) host.HoldButton(host.nextFrame, press, 2);
            host.Step(press != null ? 3 : 1);
            Assert.True(++frames < 60 * 60, "the tutorial did not end");
        }
    }

    /// <summary>Steps until a new game scene has loaded (after a retry or restart) and runs its first frame.</summary>
    protected void StepUntilReloaded()
    {
        var old = GameControl.instance;
        Assert.True(host.StepUntil(() => GameControl.instance != null && !ReferenceEquals(GameControl.instance, old), 1200), "the scene was not reloaded");
        RegisterButtons();
        host.Step();
        menu = GameObject.FindObjectsOfType<MainMenu>().Single();
    }

    /// <summary>A death by <paramref name="reason"/> with score <paramref name="score"/>; steps until the game-over screen is up.</summary>
    protected GameOverScreen Die(float score, string reason = "saw")
    {
        GameControl.instance!.scoreDistance = score;
        DeathControl.instance!.KillPlayer(reason, 3);
        Assert.True(host.StepUntil(() => GameOverScreen.instance!.enabled, 600), "the game-over screen did not open");
        return GameOverScreen.instance!;
    }

    protected static Button ButtonAt(string path)
    {
        var go = GameObject.Find(path);
        Assert.True(go != null, "no active object " + path);
        return go!.GetComponent<Button>()!;
    }

    protected static void Click(string path) => ButtonAt(path).OnSubmit();

    protected void LoseFocus() => host.loop.Lifecycle.SendApplicationEvent(ApplicationEvent.Focus, false);
}
