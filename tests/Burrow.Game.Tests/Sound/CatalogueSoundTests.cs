namespace Burrow.Game.Tests.Sound;

/// <summary>The real catalogue, rendered offline: every event is heard, none clips, and parameters change what is heard.</summary>
public sealed class CatalogueSoundTests : GameTest
{
    // Values that make an event speak whose defaults are the game's silence (a wind at rest, a voice not asked for).
    private static readonly Dictionary<string, Dictionary<string, float>> Listen = new()
    {
        ["event:/PLAYER/wind"] = new() { ["speed"] = 0.6f },
        ["event:/PLAYER/VOICE/head0"] = new() { ["jump"] = 0.1f },
        ["event:/PLAYER/VOICE/head1"] = new() { ["screaming"] = 0.2f },
        ["event:/PLAYER/VOICE/head2"] = new() { ["damage"] = 0.1f },
        ["event:/PLAYER/VOICE/head3"] = new() { ["boost"] = 0.1f },
        ["event:/WORM/distant"] = new() { ["on_off"] = 0.55f },
        ["event:/WORM/worm"] = new() { ["growl_start"] = 1f, ["start_end"] = 0.9f },
        ["event:/MUSIC/temple_rumble"] = new() { ["fade"] = 1f },
        ["event:/GAMEOVER/screen"] = new() { ["section"] = 0.5f },
        ["event:/LEVEL_ENVIRONMENT/box"] = new() { ["box_allsounds"] = 1f },
        ["event:/LEVEL/bridge_collapse"] = new() { ["fade"] = 1f, ["jump_fade"] = 1f },
        ["event:/LEVEL/cave_rabbits"] = new() { ["caverabbits"] = 1f, ["caverabbit_boss"] = 1f },
        ["event:/LEVEL/dripstone"] = new() { ["type"] = 0.8f },
        ["event:/LEVEL/minecart"] = new() { ["speed"] = 0.8f, ["engine"] = 0.8f, ["start"] = 0.7f },
    };

    private static float[] Render(string path, float seconds, Dictionary<string, float>? ps = null) =>
        AudioRender.RenderEvent(path, seconds, ps ?? Listen.GetValueOrDefault(path))!;

    [Fact]
    public void EveryEventRendersHeardAndBelowTheLimiter()
    {
        // Read afresh: the process may have read it before this test's log began.
        var catalogue = AudioCatalogue.Load(AudioCatalogue.FindDefaultFile()!);
        Assert.Empty(host.log.Messages(LogKind.Error));
        Assert.Empty(host.log.Messages(LogKind.Warning));
        int count = 0;
        foreach (var e in catalogue.events)
        {
            if (e.isSnapshot) continue;
            AssertHeardUnclipped(e.path, 2.5f, null);
            count++;
        }
        Assert.True(count > 70);
        // The values the game sends that load an event most: every ground, the hardest landing, each death, each cry.
        for (float m = 0.5f; m < 8f; m++)
        {
            AssertHeardUnclipped("event:/PLAYER/footsteps", 1.5f, new() { ["material"] = m });
            AssertHeardUnclipped("event:/PLAYER/landing", 1f, new() { ["material"] = m, ["landing_intensity"] = 30f });
        }
        foreach (float t in new[] { 0f, 0.4f, 0.9f, 0.95f, 1.3f, 1.7f, 2f })
            AssertHeardUnclipped("event:/DEATH/env", 2.5f, new() { ["type"] = t, ["character"] = 3f });
        foreach (var p in new[] { "jump", "screaming", "damage", "boost" })
            foreach (float v in new[] { 0.1f, 0.2f, 0.3f })
                AssertHeardUnclipped("event:/PLAYER/VOICE/head2", 2f, new() { [p] = v });
    }

    private static void AssertHeardUnclipped(string path, float seconds, Dictionary<string, float>? ps)
    {
        var s = Render(path, seconds, ps);
        string what = path + (ps is null ? "" : " " + string.Join(",", ps.Select(kv => kv.Key + "=" + kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        float peak = 0f;
        double sum = 0;
        foreach (float x in s)
        {
            Assert.False(float.IsNaN(x), what);
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x * x;
        }
        Assert.True(Math.Sqrt(sum / s.Length) > 1e-3, what + " is silent");
        // The limiter holds the master at 0.95: an event that reaches it alone would clip without it.
        Assert.True(peak < 0.94f, what + " peaks at " + peak);
    }

    [Theory]
    [InlineData("event:/DEATH/", "bus:/GAMEOVER")]       // a death keeps sounding while the level's effects fade
    [InlineData("event:/WORM/", "bus:/GAMEOVER")]
    [InlineData("event:/GAMEOVER/", "bus:/GAMEOVER")]
    [InlineData("event:/UI/", "bus:/PAUSE_FX")]          // heard on the paused screen
    [InlineData("event:/PLAYER/", "bus:/LEVEL_FX")]
    [InlineData("event:/LEVEL", "bus:/LEVEL_FX")]
    [InlineData("event:/MUSIC/", "bus:/MUSIC")]
    public void EachGroupPlaysOnItsBus(string prefix, string bus)
    {
        var group = AudioMiddleware.DefaultCatalogue().events.Where(e => e.path.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(group);
        Assert.All(group, e => Assert.Equal(bus, e.bus));
    }

    /// <summary>Share of the left channel's energy above about 1.5 kHz: the brightness of a sound.</summary>
    private static float Brightness(float[] s)
    {
        double all = 0, high = 0;
        float low = 0f;
        for (int i = 0; i < s.Length; i += 2)
        {
            low += 0.18f * (s[i] - low);
            all += s[i] * s[i];
            high += (s[i] - low) * (s[i] - low);
        }
        return (float)(high / Math.Max(all, 1e-12));
    }

    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData("event:/PLAYER/footsteps", "material", 2.5f, 1.5f, "bright")]   // grass hisses above stone's click
    [InlineData("event:/PLAYER/footsteps", "material", 5.5f, 1.5f, "dark")]     // a trunk's knock sits below stone
    [InlineData("event:/PLAYER/landing", "landing_intensity", 20f, 2f, "loud")]
    [InlineData("event:/PLAYER/wind", "speed", 1f, 0.1f, "loud")]
    [InlineData("event:/PLAYER/wind", "speed", 1f, 0.2f, "bright")]
    [InlineData("event:/MUSIC/theme", "fade", 1f, 0.2f, "loud")]
    [InlineData("event:/MUSIC/end_theme", "loop2", 1f, 0f, "differs")]         // a second melody joins
    [InlineData("event:/MUSIC/end_theme", "outro", 1f, 0f, "differs")]         // the drums fall away under a chord
    [InlineData("event:/WORM/distant", "on_off", 0.55f, 0f, "loud")]
    [InlineData("event:/DEATH/env", "type", 0.9f, 2f, "bright")]                // the saw's buzz against the explosive's boom
    [InlineData("event:/LEVEL/minecart", "speed", 1f, 0.1f, "loud")]
    public void ParametersChangeWhatIsHeard(string path, string parameter, float value, float other, string how)
    {
        var a = Render(path, 3f, new() { [parameter] = value });
        var b = Render(path, 3f, new() { [parameter] = other });
        if (how == "loud") Assert.True(Rms(a) > 1.5f * Rms(b), $"{Rms(a)} vs {Rms(b)}");
        else if (how == "bright") Assert.True(Brightness(a) > 1.3f * Brightness(b), $"{Brightness(a)} vs {Brightness(b)}");
        else if (how == "dark") Assert.True(Brightness(a) * 1.3f < Brightness(b), $"{Brightness(a)} vs {Brightness(b)}");
        else
        {
            var diff = new float[a.Length];
            for (int i = 0; i < a.Length; i++) diff[i] = a[i] - b[i];
            Assert.True(Rms(diff) > 0.25f * Rms(b), $"{Rms(diff)} vs {Rms(b)}");
        }
    }

    [Fact]
    public void TheThemeGoesRoundItsLoopWithoutAClick()
    {
        // 64 steps of 0.115 s: the seam falls at 7.36 s. No jump there is larger than the loudest within the round.
        var s = Render("event:/MUSIC/theme", 9f);
        float Jump(float from, float to)
        {
            float m = 0f;
            for (int i = (int)(from * 48000) * 2 + 2; i < (int)(to * 48000) * 2; i += 2) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 2]));
            return m;
        }
        Assert.True(Jump(7.3f, 7.42f) <= Jump(0.5f, 7.3f));
    }
}
