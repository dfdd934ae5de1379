using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Burrow.Game.World.Sequencing;

namespace Burrow.Game.Tests.World;

/// <summary>
/// The whole level as a player meets it: recorded plays (one per route of the junction) replayed from the title menu
/// to the outro, with the zones they pass, the analytics file they leave, and the frame and score the recorder's own
/// run of them reached.
/// </summary>
public sealed partial class LevelReplayTests : GameTest
{
    /// <summary>The junction whose routes the two logs take (its trigger's id).</summary>
    private const string JunctionId = "1";

    private sealed record Play(int outroFrame, float score, string recorded, List<int> zoneIds, List<JsonElement> analytics, int zoneCount, int junctionZone);

    [GeneratedRegex(@"^# seed (-?\d+)", RegexOptions.Multiline)]
    private static partial Regex SeedLine();

    [GeneratedRegex(@"^# (outro at frame .*)$", RegexOptions.Multiline)]
    private static partial Regex RecordedLine();

    private Play Replay(string log)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", log + ".txt"));
        var seed = SeedLine().Match(text);
        Assert.True(seed.Success, log + " names no seed");
        string file = Path.Combine(Path.GetTempPath(), "burrow-replay-" + Guid.NewGuid().ToString("N") + ".jsonl");
        host.WriteAnalyticsFile(file);
        GameRandom.Seed(int.Parse(seed.Groups[1].Value, CultureInfo.InvariantCulture));
        // A returning player, as the log was recorded.
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        Assert.True(host.LoadInputScript(text, log, out var errors), string.Join("\n", errors));
        host.LoadScene("SCENES/mainScene");

        var outro = GameObject.FindObjectOfType<OutroTrigger>()!;
        var zones = new List<int>();
        for (int i = 0; i < 20000 && !outro.isTriggered; i++)
        {
            host.Step();
            var player = PlatformerCharacter2D.instance;
            if (player == null) continue;
            var p = player!.transform.position;
            if (zones.Count == 0 || zones[^1] != ZoneManager.currentZoneId) zones.Add(ZoneManager.currentZoneId);
            var death = DeathControl.instance;
            if (death != null && !death!.isPlayerAlive) Assert.Fail(log + ": died (" + death!.reason + ") at x " + p.X + ", frame " + Time.frameCount);
        }
        Assert.True(outro.isTriggered, log + ": no outro by frame " + Time.frameCount + ", at x " + PlatformerCharacter2D.instance!.transform.position.X);
        int outroFrame = Time.frameCount;
        float score = GameControl.instance!.scoreDistance;
        var zoneTable = GameObject.FindObjectOfType<ZoneManager>()!.zones;
        int junctionZone = Array.FindIndex(zoneTable, static z => z.startAt != null && z.startAt!.gameObject.name == "junction");
        var analytics = File.ReadAllLines(file).Select(static l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(file);
        return new Play(outroFrame, score, RecordedLine().Match(text).Groups[1].Value.TrimEnd(), zones, analytics, zoneTable.Length, junctionZone);
    }

    private static string? Param(JsonElement record, string key)
    {
        foreach (var p in record.GetProperty("parameters").EnumerateArray())
            if (p[0].GetString() == key) return p[1].GetString();
        return null;
    }

    private static IEnumerable<JsonElement> Events(Play play, string name) =>
        play.analytics.Where(r => r.GetProperty("event").GetString() == name);

    [Theory]
    [InlineData("level-upper", true)]
    [InlineData("level-lower", false)]
    public void A_recorded_play_runs_from_the_menu_through_every_zone_to_the_outro_as_it_was_recorded(string log, bool upper)
    {
        var play = Replay(log);

        // Every zone, in order, once; the junction's zone on the log's route.
        Assert.Equal(Enumerable.Range(0, play.zoneCount).ToList(), play.zoneIds.Select(static id => id / 10).ToList());
        Assert.Contains(play.junctionZone * 10 + (upper ? 1 : 0), play.zoneIds);

        // The analytics file: the junction with its route, each zone's frame rate as it is left, no hit and no death.
        var junction = Assert.Single(Events(play, "JunctionEnter"), r => Param(r, "junctionId") == JunctionId);
        Assert.Equal(upper ? "1" : "0", Param(junction, "upperRoute"));
        Assert.Equal(play.zoneIds.Take(play.zoneIds.Count - 1).Select(static id => id.ToString(CultureInfo.InvariantCulture)),
            Events(play, "ZoneAverageFps").Select(r => Param(r, "zoneId")));
        Assert.Empty(Events(play, "HitEvent"));
        Assert.Empty(Events(play, "Death"));
        Assert.InRange(play.score, 1000f, 5000f);

        // The recorder's own run of these presses, in another process, reached the outro on the same frame with the
        // same score. A difference means the level changed under the log: record it again (see the log's header).
        Assert.Equal(play.recorded, "outro at frame " + play.outroFrame.ToString(CultureInfo.InvariantCulture) + ", score " + play.score.ToString("0.0", CultureInfo.InvariantCulture));
    }
}
