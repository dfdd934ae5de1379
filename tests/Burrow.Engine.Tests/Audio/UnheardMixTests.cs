namespace Burrow.Engine.Tests.Audio;

/// <summary>With no device the mix goes nowhere and is not synthesised: the sounds still move on exactly as if heard.</summary>
public sealed class UnheardMixTests
{
    /// <summary>Plays <paramref name="path"/>, stops it with its fade-out after <paramref name="stopAfter"/> frames (0: never), and lists what the middleware recorded and when the emitter went quiet.</summary>
    private static (List<(int, AudioRecordKind, string)> records, int quietAt, double clock) Run(string path, int stopAfter, bool heard)
    {
        using var host = new GameHost();
        if (heard) host.CaptureAudio();
        var e = new GameObject("E").AddComponent<AudioEventEmitter>();
        e.eventPath = path;
        e.Play();
        int quietAt = -1;
        for (int f = 1; f <= 150; f++)
        {
            if (f == stopAfter) e.Stop(allowFadeOut: true);
            host.Step();
            if (quietAt < 0 && !e.IsPlaying()) quietAt = f;
        }
        var records = new List<(int, AudioRecordKind, string)>();
        foreach (var r in host.audioEvents.records) records.Add((r.Frame, r.Kind, r.Path));
        return (records, quietAt, AudioMiddleware.clockSeconds);
    }

    [Theory]
    [InlineData("event:/TEST/tone", 0)]
    [InlineData("event:/TEST/noise_burst", 0)]
    [InlineData("event:/TEST/click", 0)]
    [InlineData("event:/TEST/loop", 40)]
    public void SoundsEndOnTheSameFrameUnheardAsHeard(string path, int stopAfter)
    {
        var heard = Run(path, stopAfter, heard: true);
        var unheard = Run(path, stopAfter, heard: false);
        Assert.Contains(heard.records, r => r.Item2 is AudioRecordKind.End);
        Assert.Equal(heard.records, unheard.records);
        Assert.Equal(heard.quietAt, unheard.quietAt);
        Assert.True(heard.quietAt > 0);
        Assert.Equal(heard.clock, unheard.clock);
    }
}
