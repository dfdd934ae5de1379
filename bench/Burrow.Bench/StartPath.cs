using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;
using Burrow.Game.Screens;

namespace Burrow.Bench;

/// <summary>
/// The executable's own start, in this process: its host, the loading scene, the menu and the menu's start
/// ("MenuOk") into a run, with settings and written files in a fresh temporary home (a first start).
/// </summary>
public static class StartPath
{
    /// <summary>Points the settings and data folders at a fresh temporary folder; the folder.</summary>
    public static string FreshHome()
    {
        var home = Directory.CreateTempSubdirectory("burrow-bench-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, "config"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
        Environment.SetEnvironmentVariable("BURROW_SETTINGS", null);
        return home;
    }

    /// <summary>
    /// The host as the executable starts it, quiet on the console, in the loading scene; a returning player's (the
    /// menu's start goes to the run) unless <paramref name="firstInstall"/> (the tutorial is due).
    /// </summary>
    public static GameHost Start(bool firstInstall = false)
    {
        var host = StartHost(firstInstall);
        LoadStartScene(host);
        return host;
    }

    /// <summary>The host alone (a window run opens its window before the start scene loads).</summary>
    public static GameHost StartHost(bool firstInstall = false)
    {
        FreshHome();
        var host = Burrow.Program.StartHost(new Burrow.Program.Options { headless = true });
        Log.consoleEnabled = false;
        if (!firstInstall)
        {
            SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
            SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        }
        return host;
    }

    public static void LoadStartScene(GameHost host)
    {
        if (!Burrow.Program.LoadStartScene(host, Burrow.Program.StartScene)) throw new InvalidOperationException("no start scene");
    }

    public static bool menuReady => MainMenu.isActive;

    /// <summary>True once the run is the player's: the character is on and the worm moves.</summary>
    public static bool playing => !MainMenu.isActive && WormControl.instance != null && WormControl.instance!.isStarted
        && PlatformerCharacter2D.instance != null && PlatformerCharacter2D.instance!.gameObject.activeInHierarchy;

    /// <summary>Steps <paramref name="frame"/> until the menu is ready; the frames it took (throws if it never is).</summary>
    public static int UntilMenu(GameHost host, Action frame, int max = 3000)
    {
        for (int n = 0; n < max; n++)
        {
            if (menuReady) return n;
            frame();
        }
        throw new InvalidOperationException("the menu never became ready");
    }

    /// <summary>Retries as the game-over screen does (the scene reloads, the quick intro hands over) and steps until the new run is the player's; the frames it took.</summary>
    public static int Retry(GameHost host, Action frame, int max = 3000)
    {
        host.At(host.nextFrame, () => AppControl.LoadScene(""));
        frame();
        frame();
        for (int n = 2; n < max; n++)
        {
            if (playing) return n;
            frame();
        }
        throw new InvalidOperationException("the retry never handed the run over");
    }

    /// <summary>Presses the menu's start and steps until the run is the player's; the frames it took.</summary>
    public static int IntoRun(GameHost host, Action frame, int max = 3000)
    {
        host.TapButton(host.nextFrame, "MenuOk");
        for (int n = 0; n < max; n++)
        {
            if (playing) return n;
            frame();
        }
        throw new InvalidOperationException("the menu's start never handed the run over");
    }
}
