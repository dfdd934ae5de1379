using Burrow.Game.Core;

namespace Burrow.Game.Tests.Loading;

/// <summary>The whole path: the loading screen, the game scene with the test level, a run through its zones and the junction, a death.</summary>
public sealed class StartToDeathTests : GameTest
{
    private string[] Events() => host.analytics.eventNames.ToArray();

    [Fact]
    public void ARunFromTheLoadingScreenReportsItsScreensZonesJunctionAndDeath()
    {
        GameControl.gameSessionCount = 0;
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/loadingScene");
        Assert.True(host.StepUntil(() => SceneLoader.activeScene.name == "SCENES/mainScene", 1200));
        // The title menu's start; its intro hands the run over.
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => WormControl.instance != null && WormControl.instance!.moveEnabled, 600));

        // Run until past the hill's top and into the zone after it.
        var player = PlatformerCharacter2D.instance!;
        Assert.True(host.StepUntil(() => player.transform.position.X > 125f, 60 * 40));
        host.StepSeconds(1.2f);
        Assert.Equal(20, ZoneManager.currentZoneId);
        var zones = host.analytics.events.Where(e => e.name == "ZoneAverageFps").Select(e => e["zoneId"]).ToArray();
        Assert.Equal(new string?[] { "0", "10" }, zones);
        Assert.DoesNotContain(host.analytics.events, e => e.name == "JunctionEnter");

        // Set down on the junction's walkway before its fork: the upper route, reported once, in the junction's zone.
        float junctionX = GameObject.Find("Level/junction")!.transform.position.X;
        player.cachedRigidbody!.position = new Vector2(junctionX + 16f, 2.3f);
        Assert.True(host.StepUntil(() => player.transform.position.X > junctionX + 22f, 120));
        var junction = host.analytics.events.Single(e => e.name == "JunctionEnter");
        Assert.Equal("1", junction["junctionId"]);
        Assert.Equal("1", junction["upperRoute"]);
        host.StepSeconds(1.2f);
        Assert.Equal(41, ZoneManager.currentZoneId);

        DeathControl.instance!.KillPlayer("saw", 3);
        host.Step(3);

        var events = Events();
        Assert.Equal("LoadingScreenStart", events[0]);
        Assert.Equal("GameScreenStart", events[1]);
        int death = Array.IndexOf(events, "Death");
        Assert.True(death > 1);
        Assert.Equal(["Death", "Summary", "MinimumFps"], events[death..(death + 3)]);

        var d = host.analytics.events.Single(e => e.name == "Death");
        Assert.Equal(["trapId", "zoneId", "deathCountByThisTrap", "gameSessionCount"], d.parameters.Select(p => p.Key));
        Assert.Equal(("3", "41", "1"), (d["trapId"], d["zoneId"], d["deathCountByThisTrap"]));
        Assert.Equal(GameControl.gameSessionCount.ToString(System.Globalization.CultureInfo.InvariantCulture), d["gameSessionCount"]);

        var s = host.analytics.events.Single(e => e.name == "Summary");
        Assert.Equal(["headId", "averageFps", "soundVolumePercent", "musicVolumePercent"], s.parameters.Select(p => p.Key));
        Assert.Equal("60", s["averageFps"]);
        Assert.Equal(("-1", "-1"), (s["soundVolumePercent"], s["musicVolumePercent"]));
        Assert.NotNull(host.analytics.events.Single(e => e.name == "MinimumFps")["fps"]);
    }
}
