using System.Diagnostics;
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// audio-mix: 64 voices at once (filtered, tremolo, panned in 3D, all sending to the reverb), the cost of mixing one
/// 10 ms block and what it allocates; then the same with the game's own catalogue as a run sounds (both themes in their
/// change, the rumble, footsteps, wind, slides, the worm and its distant layer, a saw and a minecart) up to 64 voices.
/// Targets: under 0.5 ms (5% of the block's 10 ms), 0 bytes.
/// </summary>
public sealed class AudioMix : IBenchmark
{
    public const string Name = "audio-mix";
    public string name => Name;
    public string description => "64 voices: cost and allocations of mixing one 10 ms block";
    private const int Voices = 64;

    private const string Catalogue = """
        buses:
          - path: bus:/FX
          - path: bus:/FX/SUB
          - path: bus:/REVERB
            reverb: true
        events:
          - path: event:/bench/voice
            bus: bus:/FX/SUB
            loop: true
            3d: true
            maxDistance: 100
            reverbSend: 0.3
            parameters:
              - { name: fade, min: 0, max: 1, default: 0.8 }
            layers:
              - wave: saw
                frequency: 110
                volume: 0.05
                filter: lowpass
                cutoff: 1200
                tremolo: { rate: 5, depth: 0.3 }
                shape:
                  - { parameter: fade, target: volume, points: [[0, 0], [1, 1]] }
                  - { parameter: fade, target: cutoff, points: [[0, 0.2], [1, 1]] }
        """;

    /// <summary>Mixes <paramref name="batches"/> batches of 100 blocks; the time is the best batch's (least disturbed by other work on the machine), with the median beside it.</summary>
    public static (double msPerBlock, double medianMsPerBlock, double bytesPerBlock, int warmUpBlocks) Measure(int batches = 40, bool heard = true)
    {
        var cat = AudioCatalogue.Parse(Catalogue, "audio-mix");
        // A device's place: the mix is heard (the null output only moves the sounds on, see unheard-ms-per-block).
        var engine = new AudioEngine(cat) { output = heard ? new DeviceStandIn() : new NullAudioOutput() };
        var desc = cat.FindEvent("event:/bench/voice")!;
        for (int i = 0; i < Voices; i++)
        {
            var inst = engine.Create(desc, null, "bench")!;
            inst.position = new Vector3(i - Voices / 2, 0f, 5f);
            engine.SetValue(inst, 0, 0.5f + i / (2f * Voices));
        }
        return Time(engine, batches);
    }

    /// <summary>Warms the engine up until stable, then times batches of 100 blocks: the best batch, the median, the bytes per block and the warm-up blocks.</summary>
    private static (double best, double median, double bytes, int warm) Time(AudioEngine engine, int batches)
    {
        const int perBatch = 100;
        engine.Update(0f);
        int warm = WarmUp.UntilStable(engine.MixBlock, maxFrames: 20000);
        var times = new double[batches];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBatch; i++) engine.MixBlock();
            times[b] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / perBatch;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        return (times[0], times[batches / 2], bytes / (double)(batches * perBatch), warm);
    }

    /// <summary>Takes the mix as a device would, and drops it.</summary>
    private sealed class DeviceStandIn : IAudioOutput
    {
        public float last;
        public void Write(ReadOnlySpan<float> interleaved) => last = interleaved[^1];
    }

    /// <summary>The sounds of a run, from the game's catalogue, started until 64 voices play.</summary>
    internal static readonly (string path, (string name, float value)[] parameters)[] RunSounds =
    [
        ("event:/MUSIC/theme", []),
        ("event:/MUSIC/end_theme", [("loop2", 1f), ("outro", 0.3f)]),
        ("event:/MUSIC/temple_rumble", [("fade", 1f)]),
        ("event:/PLAYER/footsteps", [("material", 1.5f)]),
        ("event:/PLAYER/wind", [("speed", 0.6f)]),
        ("event:/WORM/worm", [("growl_start", 1f)]),
        ("event:/WORM/distant", [("on_off", 0.55f)]),
        ("event:/PLAYER/oil_slide", []),
        ("event:/PLAYER/treasure_slide", []),
        ("event:/LEVEL/saw", []),
        ("event:/LEVEL/minecart", [("speed", 0.8f), ("engine", 0.8f)]),
        ("event:/LEVEL/cave_rabbits", [("caverabbits", 1f)]),
        ("event:/LEVEL/rolling_stone", []),
    ];

    /// <summary>The run's sounds from the real catalogue: best and median ms per block, bytes per block, voices.</summary>
    public static (double msPerBlock, double medianMsPerBlock, double bytesPerBlock, int voices) MeasureRun(int batches = 40)
    {
        var cat = AudioMiddleware.DefaultCatalogue();
        var engine = new AudioEngine(cat) { output = new DeviceStandIn() };
        int voices = 0;
        for (int round = 0; voices < Voices && round < 8; round++)
            foreach (var (path, ps) in RunSounds)
            {
                var desc = cat.FindEvent(path) ?? throw new InvalidOperationException("the catalogue has no " + path);
                if (voices + desc.layers.Count > Voices) continue;
                var inst = engine.Create(desc, null, "bench")!;
                inst.position = new Vector3(voices % 20 - 10, 0f, 5f);
                foreach (var (n, v) in ps) engine.SetValue(inst, desc.IndexOfParameter(n), v);
                voices += desc.layers.Count;
            }
        var (best, median, bytes, _) = Time(engine, batches);
        return (best, median, bytes, voices);
    }

    public void Run(BenchReport report)
    {
        var (unheard, _, _, _) = Measure(heard: false);
        var (ms, median, bytes, warm) = Measure();
        report.Figure("ms-per-block", ms, "ms");
        report.Figure("median-ms-per-block", median, "ms");
        report.Figure("bytes-per-block", bytes, "B", "0");
        report.Figure("warm-up-blocks", warm, "blocks", "0");
        report.Figure("unheard-ms-per-block", unheard, "ms");
        var (rms, rmedian, rbytes, voices) = MeasureRun();
        report.Figure("run-voices", voices, "voices", "0");
        report.Figure("run-ms-per-block", rms, "ms");
        report.Figure("run-median-ms-per-block", rmedian, "ms");
        report.Figure("run-bytes-per-block", rbytes, "B", "0");
    }
}
