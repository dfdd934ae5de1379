using System.Globalization;
using System.Numerics;
using System.Text;
using Burrow.Engine;
using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;
using Burrow.Game.World.Hits;
using Burrow.Game.World.Minecarts;
using Burrow.Game.World.Sequencing;
using Burrow.Game.World.Stones;
using Burrow.Game.World.Throwers;

namespace Burrow.Tools.RecordLevelReplay;

/// <summary>
/// Plays the game's level from the title menu to the outro, once for each route of the junction, and writes what it
/// pressed as replay logs (one "FRAME BUTTON down|up" a line) that the level's replay test plays back. The player it
/// plays knows where the stretches want a jump or a punch, counted from each stretch's start so it follows the level
/// as stretches move, and reacts to what comes at it (a pot rolling its way is punched, a boulder or a cart jumped);
/// where it still dies, takes a hit or gets stuck it tries a tap a little before that place and keeps the first that
/// carries it on. Run it again whenever the level changes:
/// <c>dotnet run --project tools/RecordLevelReplay [output folder]</c>.
/// </summary>
public static class Program
{
    public const int Seed = 18;
    /// <summary>The junction whose two routes the two logs take.</summary>
    public const string JunctionId = "1";
    private const int MaxFrames = 24000;
    /// <summary>A tap that carries the player this far past the old failure, without a new one, is kept.</summary>
    private const float Clear = 12f;
    private const int MaxFixes = 40;

    /// <summary>Taps counted from a stretch's start (its object under the level; empty is the level itself).</summary>
    private static readonly (string section, float dx, string button)[] Known =
    [
        ("", 155.5f, "NormalJump"),       // the wooden wall
        ("", 167f, "NormalJump"),         // the gap
        ("", 194f, "NormalJump"),         // the saw
        ("oneWay", 12f, "NormalJump"),    // up through the plank...
        ("oneWay", 31f, "NormalJump"),    // ...and onto the edge
        ("hits", 12f, "NormalJump"),      // over the log
        ("hits", 34.4f, "NormalJump"),    // over the hanging beam
        ("hits", 48f, "NormalJump"),      // two logs in a row
        ("hits", 59.5f, "NormalJump"),
        ("punch", 15f, "Punch"),          // the barricades
        ("punch", 31f, "Punch"),
        ("punch", 49f, "Punch"),          // the cracked pillar
        ("hazards", 14f, "NormalJump"),   // the explosive
        ("hazards", 38f, "NormalJump"),   // the cave creature
        ("sluice", 12f, "NormalJump"),    // across before it sinks far
        ("crates", 18.5f, "NormalJump"),  // over the saw pit
        ("crates", 37f, "Punch"),         // the second crate, into the spikes
        ("crates", 49.5f, "NormalJump"),  // over the spike pit
    ];

    /// <summary>The junction's fork: a jump at the sign takes the upper route; running on keeps to the lower one, with a punch at its barricade.</summary>
    public static readonly (string name, bool upper, (string section, float dx, string button)[] taps)[] Routes =
    [
        ("level-upper", true, [("junction", 9f, "NormalJump")]),
        ("level-lower", false, [("junction", 29f, "Punch")]),
    ];

    private static readonly string[] Buttons = ["NormalJump", "Punch", "FlipJump"];

    public static int Main(string[] args)
    {
        // --where LOG: where the character is along a log's replay, every 300 frames (to pick frames for screenshots).
        if (args.Length == 2 && args[0] == "--where") return Where(File.ReadAllText(args[1]));
        string outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "tests", "Burrow.Game.Tests", "Replays");
        Directory.CreateDirectory(outDir);
        int failed = 0;
        foreach (var (name, upper, routeTaps) in Routes)
        {
            var run = Record(upper, routeTaps);
            if (run == null) { failed++; continue; }
            // The header's frame and score come from a replay of the log itself, so the test's replay is a second run of it.
            var (frame, score) = ReplayLog(Format(upper, run, run.outroFrame, run.score));
            if (frame != run.outroFrame || score != run.score)
            {
                Console.Error.WriteLine(name + ": the log replayed reaches the outro at frame " + frame.ToString(CultureInfo.InvariantCulture) + ", the recorded run at " + run.outroFrame.ToString(CultureInfo.InvariantCulture));
                failed++;
                continue;
            }
            var path = Path.Combine(outDir, name + ".txt");
            File.WriteAllText(path, Format(upper, run, frame, score));
            Console.WriteLine(Path.GetRelativePath(Directory.GetCurrentDirectory(), path) + ": outro at frame " + run.outroFrame.ToString(CultureInfo.InvariantCulture) + ", " + run.presses.Count.ToString(CultureInfo.InvariantCulture) + " presses");
        }
        return failed == 0 ? 0 : 1;
    }

    private sealed record Tap(float x, string button);

    private sealed class Attempt
    {
        public bool outro;
        public bool passed;
        public float failX;
        public string failWhy = "";
        public int outroFrame;
        public float score;
        public int upperRoute = -1;
        public readonly List<(int frame, string button)> presses = [];
    }

    private static Attempt? Record(bool upper, (string section, float dx, string button)[] routeTaps)
    {
        var extra = new List<Tap>();
        for (int fix = 0; fix <= MaxFixes; fix++)
        {
            var a = Play(extra, routeTaps, float.PositiveInfinity);
            if (a.outro)
            {
                if (a.upperRoute != (upper ? 1 : 0))
                {
                    Console.Error.WriteLine("the run reached the outro but took the " + (a.upperRoute == 1 ? "upper" : a.upperRoute == 0 ? "lower" : "no") + " route at the junction");
                    return null;
                }
                return a;
            }
            Console.WriteLine("  " + a.failWhy + " at x " + a.failX.ToString("0.0", CultureInfo.InvariantCulture) + "; looking for a tap before it");
            Tap? best = null;
            float bestReach = a.failX + 1f;
            bool found = false;
            foreach (var cand in Candidates(a.failX))
            {
                var b = Play([.. extra, cand], routeTaps, a.failX + Clear);
                if (b.passed || b.outro)
                {
                    extra.Add(cand);
                    found = true;
                    Console.WriteLine("  kept " + cand.button + " at x " + cand.x.ToString("0.0", CultureInfo.InvariantCulture));
                    break;
                }
                if (b.failX > bestReach) { best = cand; bestReach = b.failX; }
            }
            if (!found)
            {
                if (best == null)
                {
                    Console.Error.WriteLine("no tap before x " + a.failX.ToString("0.0", CultureInfo.InvariantCulture) + " gets past (" + a.failWhy + ")");
                    return null;
                }
                extra.Add(best);
                Console.WriteLine("  kept " + best.button + " at x " + best.x.ToString("0.0", CultureInfo.InvariantCulture) + " (gets further, to " + bestReach.ToString("0.0", CultureInfo.InvariantCulture) + ")");
            }
        }
        Console.Error.WriteLine("gave up after " + MaxFixes.ToString(CultureInfo.InvariantCulture) + " fixes");
        return null;
    }

    /// <summary>Taps a little before a failure, nearest first: a player who reacted a moment earlier.</summary>
    private static IEnumerable<Tap> Candidates(float x)
    {
        for (float d = 0.5f; d <= 9f; d += 0.5f)
            foreach (var b in Buttons)
                yield return new Tap(x - d, b);
    }

    /// <summary>One run from the title menu, with the known taps, the route's and <paramref name="extra"/> (world x).</summary>
    private static Attempt Play(List<Tap> extra, (string section, float dx, string button)[] routeTaps, float stopAfterX)
    {
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        var result = new Attempt();
        using (var host = new GameHost())
        {
            var hits = new HitCounter();
            Analytics.AddSink(hits);
            GameRandom.Seed(Seed);
            // A returning player: the first-install tutorial is not due.
            SettingsStore.SetInt("forcedTutorial", 0);
            SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
            host.LoadScene("SCENES/mainScene");
            var taps = new List<Tap>(extra);
            foreach (var k in Known) AddKnown(taps, k);
            foreach (var k in routeTaps) AddKnown(taps, k);
            taps.Sort(static (a, b) => a.x.CompareTo(b.x));

            host.Step();
            Press(host, result, "MenuOk");
            int next = 0, stillFrames = 0, cooldown = 0;
            float lastX = float.NegativeInfinity;
            var outro = GameObject.FindObjectOfType<OutroTrigger>();
            while (Time.frameCount < MaxFrames)
            {
                if (outro != null && outro!.isTriggered)
                {
                    result.outro = true;
                    result.outroFrame = Time.frameCount;
                    result.score = GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f;
                    break;
                }
                var player = PlatformerCharacter2D.instance;
                var death = DeathControl.instance;
                if (player == null || death == null) { host.Step(); continue; }
                var p = player!.transform.position;
                if (!death!.isPlayerAlive) { Fail(result, p.X, "died (" + death.reason + ")"); break; }
                if (hits.hits > 0) { Fail(result, p.X, "hit"); break; }
                if (p.X > stopAfterX) { result.passed = true; break; }
                var worm = WormControl.instance;
                if (worm != null && worm!.moveEnabled)
                {
                    if (p.X > lastX + 0.5f) { lastX = p.X; stillFrames = 0; }
                    else if (++stillFrames > 180) { Fail(result, p.X, "stuck"); break; }
                }
                while (next < taps.Count && p.X >= taps[next].x) Press(host, result, taps[next++].button);
                if (cooldown > 0) cooldown--;
                else if (PotAhead(player, p)) { Press(host, result, "Punch"); cooldown = 6; }
                else if (RollerAhead(player, p)) { Press(host, result, "NormalJump"); cooldown = 20; }
                host.Step();
            }
            if (!result.outro && !result.passed && result.failWhy == "") Fail(result, PlatformerCharacter2D.instance != null ? PlatformerCharacter2D.instance!.transform.position.X : 0f, "out of time");
            result.upperRoute = hits.upperRoute;
            Analytics.RemoveSink(hits);
        }
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        return result;
    }

    /// <summary>A pot that a punch started now meets after its wind-up.</summary>
    private static bool PotAhead(PlatformerCharacter2D player, Vector3 p)
    {
        foreach (var pot in GameObject.FindObjectsOfType<PoolableItem>())
        {
            var hitT = pot.transform.Find("Hit");
            var hit = hitT != null ? hitT!.GetComponent<PunchObject>() : null;
            var rb = pot.GetComponent<Rigidbody2D>();
            if (hit != null && !hit!.broken && rb != null && pot.transform.position.Y < p.Y + 2f && Meets(player, p, pot.transform.position.X, rb!.velocity.X, 0.6f)) return true;
        }
        return false;
    }

    /// <summary>A boulder or a cart that meets the character in about half a second.</summary>
    private static bool RollerAhead(PlatformerCharacter2D player, Vector3 p)
    {
        foreach (var stone in GameObject.FindObjectsOfType<RollingStoneControl>())
        {
            var rb = stone.GetComponent<Rigidbody2D>();
            if (rb != null && Meets(player, p, stone.transform.position.X, rb!.velocity.X, 0.55f)) return true;
        }
        foreach (var cart in GameObject.FindObjectsOfType<MinecartRestarterHandler>())
        {
            var rb = cart.GetComponentInParent<Rigidbody2D>();
            if (rb != null && Meets(player, p, cart.transform.position.X, rb!.velocity.X, 0.5f)) return true;
        }
        return false;
    }

    private static bool Meets(PlatformerCharacter2D player, Vector3 p, float x, float vx, float seconds)
    {
        float dx = x - p.X;
        return dx > 0f && dx < (player.cachedRigidbody!.velocity.X - vx) * seconds + 1.2f;
    }

    private static void Fail(Attempt a, float x, string why)
    {
        a.failX = x;
        a.failWhy = why;
    }

    private static void Press(GameHost host, Attempt a, string button)
    {
        int frame = host.nextFrame;
        // One tap a frame and button is all a player can give.
        foreach (var (f, b) in a.presses) if (f == frame && b == button) return;
        host.TapButton(frame, button);
        a.presses.Add((frame, button));
    }

    private static void AddKnown(List<Tap> taps, (string section, float dx, string button) k)
    {
        var t = GameObject.Find(k.section.Length == 0 ? "Level" : "Level/" + k.section);
        if (t == null) return;
        taps.Add(new Tap(t!.transform.position.X + k.dx, k.button));
    }

    private static int Where(string text)
    {
        ReplayLog(text, static () =>
        {
            var p = PlatformerCharacter2D.instance;
            if (Time.frameCount % 300 == 0 && p != null)
                Console.WriteLine(Time.frameCount.ToString(CultureInfo.InvariantCulture) + " x " + p!.transform.position.X.ToString("0.0", CultureInfo.InvariantCulture) + " y " + p.transform.position.Y.ToString("0.0", CultureInfo.InvariantCulture));
        });
        return 0;
    }

    /// <summary>Plays a written log back as the test does; the outro's frame and the score then, or frame 0.</summary>
    private static (int frame, float score) ReplayLog(string text, Action? eachFrame = null)
    {
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        (int, float) result = (0, 0f);
        using (var host = new GameHost())
        {
            GameRandom.Seed(Seed);
            SettingsStore.SetInt("forcedTutorial", 0);
            SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
            if (host.LoadInputScript(text, "log", out _))
            {
                host.LoadScene("SCENES/mainScene");
                var outro = GameObject.FindObjectOfType<OutroTrigger>();
                if (outro != null && host.StepUntil(() => { eachFrame?.Invoke(); return outro!.isTriggered; }, MaxFrames))
                    result = (Time.frameCount, GameControl.instance!.scoreDistance);
            }
        }
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        return result;
    }

    private static string Format(bool upper, Attempt run, int outroFrame, float score)
    {
        var sb = new StringBuilder();
        sb.Append("# The whole level from the title menu to the outro, the ").Append(upper ? "upper" : "lower")
          .Append(" route at the junction, as a returning player (no first-install tutorial, no first head select) plays it.\n");
        sb.Append("# Written by `dotnet run --project tools/RecordLevelReplay`: write it again when the level changes.\n");
        sb.Append("# seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("# outro at frame ").Append(outroFrame.ToString(CultureInfo.InvariantCulture))
          .Append(", score ").Append(score.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (frame, button) in run.presses)
        {
            string f = frame.ToString(CultureInfo.InvariantCulture);
            sb.Append(f).Append(' ').Append(button).Append(" down\n");
            sb.Append(f).Append(' ').Append(button).Append(" up\n");
        }
        return sb.ToString();
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Burrow.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Counts the run's hits and notes the route the junction reported.</summary>
    private sealed class HitCounter : IAnalyticsSink
    {
        public int hits;
        public int upperRoute = -1;

        public void Write(AnalyticsRecord record)
        {
            if (record.name == "HitEvent") hits++;
            else if (record.name == "JunctionEnter" && record["junctionId"] == JunctionId) upperRoute = record["upperRoute"] == "1" ? 1 : 0;
        }
    }
}
