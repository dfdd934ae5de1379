/*
 * Tests the audio catalogue and the offline renderer that plays its events. The lookup tests go
 * through the static AudioMiddleware while a GameHost is alive, and read warnings and errors back
 * from that host's log. The parsing tests hand small YAML texts to AudioCatalogue.Parse and check
 * both what was kept and what was reported. The render tests call AudioRender.RunCommandLine as a
 * command line would, then judge it by exit code, error text and the WAV file on disk.
 */
using NAudio.Wave;

namespace Burrow.Engine.Tests.Audio;

public sealed class CatalogueTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheGameCatalogueHasTheBusesAndSnapshotsTheGameNames()
    {
        // The bus path is passed as the assertion's message, so a failure names the bus that is
        // missing.
        foreach (var bus in new[] { "bus:/MUSIC", "bus:/LEVEL_FX", "bus:/GAMEOVER", "bus:/PAUSE_FX", "bus:/REVERB", "bus:/INTRO/INTRO_MUSIC", "bus:/INTRO" })
            Assert.True(AudioMiddleware.GetBus(bus).isValid, bus);
        var names = AudioMiddleware.catalogue.events.Where(e => e.isSnapshot).SelectMany(e => e.parameters).Select(p => p.name).ToHashSet();
        Assert.Superset(names, new HashSet<string> { "music_volume", "fx_volume", "gameover_volume", "pause_fx_volume", "reverb_intensity" });
        Assert.Empty(_host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void EventDescriptionsAreFoundByPathAndById()
    {
        var byPath = AudioMiddleware.GetEventDescription("event:/TEST/loop")!;
        Assert.False(byPath.isOneShot);
        // Same, not Equal: path and id must lead to one and the same description object.
        Assert.Same(byPath, AudioMiddleware.GetEventDescription(byPath.id));
        Assert.Equal(AudioResult.Ok, AudioMiddleware.LookupPath(byPath.id, out var path));
        Assert.Equal("event:/TEST/loop", path);
        // A fresh Guid matches no event. The lookup reports that through its result and sets the
        // path to an empty string rather than null.
        Assert.Equal(AudioResult.EventNotFound, AudioMiddleware.LookupPath(Guid.NewGuid(), out path));
        Assert.Equal("", path);
        Assert.Null(AudioMiddleware.GetEventDescription("event:/nothing"));
    }

    [Fact]
    public void AnUnknownBusPathWarnsAndGivesABusThatDoesNothing()
    {
        // An unknown path still yields a bus object, so callers need no null check. Its setters
        // have no effect: paused reads false again right after being set to true.
        var bus = AudioMiddleware.GetBus("bus:/NOPE");
        Assert.False(bus.isValid);
        bus.paused = true;
        bus.volume = 0.5f;
        Assert.False(bus.paused);
        Assert.True(_host.log.Contains("bus 'bus:/NOPE' is not in the catalogue", LogKind.Warning));
    }

    [Fact]
    public void BadEntriesAreReportedWithTheirLine_AndTheRestLoads()
    {
        const string yaml = """
            buses:
              - path: bus:/A
            events:
              - path: event:/ok
                bus: bus:/A
                layers:
                  - { wave: sine, frequency: lots }
              - path: notAnEvent
              - path: event:/badbus
                bus: bus:/B
              - path: event:/ok
            """;
        var cat = AudioCatalogue.Parse(yaml, "t.yaml");
        Assert.NotNull(cat.FindEvent("event:/ok"));
        // A bad value costs only itself: the event stays, with the frequency at 440. In the same
        // way the event with the unknown bus is kept and routed to "bus:/".
        Assert.Equal(440f, cat.FindEvent("event:/ok")!.layers[0].frequency);
        Assert.Equal("bus:/", cat.FindEvent("event:/badbus")!.bus);
        Assert.True(_host.log.Contains("t.yaml:7: 'frequency' must be a number", LogKind.Error));
        Assert.True(_host.log.Contains("t.yaml:8: event: 'path' must start with", LogKind.Error));
        Assert.True(_host.log.Contains("t.yaml:9: event 'event:/badbus': unknown bus 'bus:/B'", LogKind.Error));
        Assert.True(_host.log.Contains("t.yaml:11: event 'event:/ok': its path or id is already", LogKind.Error));
    }

    [Fact]
    public void AnEventWithTooManyParametersKeepsTheFirstSixteen()
    {
        // Makes 18 entries, p0 to p17, two more than an event may hold; the surplus is reported as
        // an error and the event still loads.
        var names = string.Join(", ", Enumerable.Range(0, 18).Select(i => "{ name: p" + i + " }"));
        var cat = AudioCatalogue.Parse("events:\n  - path: event:/many\n    parameters: [" + names + "]\n", "t.yaml");
        Assert.Equal(16, cat.FindEvent("event:/many")!.parameters.Count);
        Assert.True(_host.log.Contains("more than 16 parameters", LogKind.Error));
    }

    [Fact]
    public void ACatalogueCanBeSwappedForTests()
    {
        // The new catalogue replaces the old one instead of adding to it, which is why
        // event:/TEST/tone can no longer be found at the end of the test.
        AudioMiddleware.UseCatalogue(AudioCatalogue.Parse("""
            events:
              - path: event:/only
                loop: true
                layers: [{ wave: noise }]
            """));
        var e = new GameObject("E").AddComponent<AudioEventEmitter>();
        e.eventPath = "event:/only";
        e.Play();
        _host.Step(2);
        Assert.True(e.IsPlaying());
        Assert.Null(AudioMiddleware.GetEventDescription("event:/TEST/tone"));
    }

    [Fact]
    public void AnEventRendersOfflineToAWavFile_WithItsParameters()
    {
        // The Guid gives each run its own file, so runs at the same time do not overwrite each
        // other's output.
        string file = Path.Combine(Path.GetTempPath(), "burrow-render-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            Assert.Equal(0, AudioRender.RunCommandLine(["--render-audio", "event:/TEST/tone", "--seconds", "0.25", "--out", file, "--param", "pitch=2"], TextWriter.Null, TextWriter.Null));
            using var r = new WaveFileReader(file);
            Assert.Equal(48000, r.WaveFormat.SampleRate);
            Assert.Equal(2, r.WaveFormat.Channels);
            Assert.Equal(WaveFormatEncoding.IeeeFloat, r.WaveFormat.Encoding);
            // A quarter of a second is 12000 frames at 48 kHz; the upper bound leaves room for at
            // most 480 more.
            Assert.InRange(r.TotalTime.TotalSeconds, 0.25, 0.26);
            // SampleCount counts frames, one sample per channel, so a stereo file needs twice as
            // many floats.
            var buf = new float[(int)(r.SampleCount * 2)];
            int n = r.ToSampleProvider().Read(buf, 0, buf.Length);
            int crossings = 0;
            // Samples are interleaved, so a stride of 2 stays on the left channel. The start at
            // index 4800 is frame 2400 and skips the first 50 ms.
            for (int i = 2 * 2400; i + 2 < n; i += 2)
                if ((buf[i] < 0f) != (buf[i + 2] < 0f)) crossings++;
            // Divides by the seconds actually scanned. With 12000 frames, 9600 remain, or 0.2 s;
            // an 880 Hz sine changes sign twice a cycle, giving about 352 crossings and so 1760 a
            // second.
            float perSecond = crossings / ((n / 2 - 2400) / 48000f);
            Assert.InRange(perSecond, 1700f, 1820f); // pitch 2: 880 Hz
        }
        finally { File.Delete(file); }
    }

    // Every mistake exits 2 with its reason and never leaves a WAV behind ("OUT" stands for a fresh file name).
    [Theory]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--out", "OUT" }, "--seconds is missing")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "-1", "--out", "OUT" }, "--seconds needs")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "1", "--out", "OUT", "--param", "pitch" }, "--param needs")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "1", "--out", "OUT", "--param", "pitch=nan" }, "--param needs")]
    [InlineData(new[] { "--render-audio", "event:/none", "--seconds", "1", "--out", "OUT" }, "no event \"event:/none\"")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "1", "--out", "OUT", "--param", "colour=2" }, "has no parameter \"colour\"")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "1", "--out", "OUT", "--loud" }, "unknown argument \"--loud\"")]
    [InlineData(new[] { "--render-audio", "event:/TEST/tone", "--seconds", "1", "--seconds", "2", "--out", "OUT" }, "--seconds is given twice")]
    [InlineData(new[] { "--render-audio", "--seconds", "1", "--out", "OUT" }, "--render-audio needs a value")]
    public void TheRenderCommandRefusesBadArguments(string[] args, string message)
    {
        string file = Path.Combine(Path.GetTempPath(), "burrow-render-" + Guid.NewGuid().ToString("N") + ".wav");
        var err = new StringWriter();
        // The placeholder is swapped here because attribute arguments must be constants, while the
        // file name is made at run time.
        Assert.Equal(2, AudioRender.RunCommandLine([.. args.Select(a => a == "OUT" ? file : a)], TextWriter.Null, err));
        Assert.Contains(message, err.ToString());
        Assert.False(File.Exists(file));
    }
}
