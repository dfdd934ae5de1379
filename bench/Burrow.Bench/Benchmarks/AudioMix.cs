using System.Diagnostics;
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// audio-mix: 64 voices at once (filtered, tremolo, panned in 3D, all sending to the reverb), the cost of mixing one
/// 10 ms block and what it allocates. Targets: under 0.5 ms, 0 bytes.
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
        const int perBatch = 100;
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

    public void Run(BenchReport report)
    {
        var (unheard, _, _, _) = Measure(heard: false);
        var (ms, median, bytes, warm) = Measure();
        report.Figure("ms-per-block", ms, "ms");
        report.Figure("median-ms-per-block", median, "ms");
        report.Figure("bytes-per-block", bytes, "B", "0");
        report.Figure("warm-up-blocks", warm, "blocks", "0");
        report.Figure("unheard-ms-per-block", unheard, "ms");
    }
}
