/*
 * Tests note parsing, note sequences and formant filters in the audio catalogue. Note texts go
 * straight to AudioNotes.TryParse. The sound tests parse the shared Catalogue text, render one
 * event to a buffer with AudioRender.RenderEvent, and judge pitch and silence by counting sign
 * changes. No frames are stepped; the host is there for its log, where the deliberately bad note
 * is reported.
 */
namespace Burrow.Engine.Tests.Audio;

public sealed class SequenceTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pitches are equal-tempered from A4 = 440: C4 is nine semitones lower, 440 / 2^(9/12) =
    /// 261.63. A rest reads as 0 and a hold as -1, so only positive results are real frequencies.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f, 1f)]
    [InlineData("C4", 261.63f, 1f)]
    [InlineData("F#3", 185f, 1f)]
    [InlineData("Bb2", 116.54f, 1f)]
    [InlineData("220:0.5", 220f, 0.5f)]
    [InlineData("x", 440f, 1f)]
    [InlineData(".", 0f, 1f)]
    [InlineData("-", -1f, 1f)]
    public void NotesReadAsFrequenciesRestsAndHolds(string text, float hz, float velocity)
    {
        Assert.True(AudioNotes.TryParse(text, out float f, out float v));
        Assert.Equal(hz, f, 0.05f);
        Assert.Equal(velocity, v);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C10")]
    [InlineData("A4:9")]
    [InlineData("")]
    public void ABadNoteIsRefused(string text) => Assert.False(AudioNotes.TryParse(text, out _, out _));

    /// <summary>
    /// In event:/seq four steps of 0.25 s make 1 s. In event:/loop a round takes 0.4 s, and a gate
    /// of 0.5 lets the note sound for the first 0.1 s of its 0.2 s step.
    /// </summary>
    private const string Catalogue = """
        events:
          - path: event:/seq
            layers:
              - { wave: sine, volume: 0.5, attack: 0.002, release: 0.01, sequence: { step: 0.25, gate: 1, notes: [A4, E5, ., bad] } }
          - path: event:/loop
            loop: true
            layers:
              - { wave: sine, volume: 0.5, attack: 0.002, release: 0.01, sequence: { step: 0.2, gate: 0.5, notes: [A4, "."] } }
          - path: event:/low_vowel
            layers:
              - { wave: saw, frequency: 110, length: 0.5, formants: [[300, 1]] }
          - path: event:/high_vowel
            layers:
              - { wave: saw, frequency: 110, length: 0.5, formants: [[3000, 1]] }
        """;

    private static float ZeroCrossings(float[] s, float from, float to)
    {
        int a = (int)(from * 48000), b = (int)(to * 48000), n = 0;
        // Compares neighbouring left samples of interleaved stereo, at indices 2f and 2f - 2. The
        // result is per second, so a sine gives twice its frequency.
        for (int f = a + 1; f < b; f++) if ((s[2 * f] < 0f) != (s[2 * f - 2] < 0f)) n++;
        return n / (to - from);
    }

    [Fact]
    public void ASequencePlaysEachNoteOnItsStepRestsAndEndsAfterItsLast()
    {
        var cat = AudioCatalogue.Parse(Catalogue, "seq");
        Assert.Contains(_host.log.Messages(LogKind.Error), m => m.Contains("'bad' is not a note"));
        var s = AudioRender.RenderEvent("event:/seq", 1.5f, null, cat)!;
        // A4 gives 2 x 440 = 880, and E5 at 659.25 Hz gives 1318.5. The windows keep clear of the
        // change at 0.25 s, where attack and release would disturb the count.
        Assert.Equal(880f, ZeroCrossings(s, 0.02f, 0.23f), 20f);
        Assert.Equal(1318.5f, ZeroCrossings(s, 0.27f, 0.48f), 25f);
        Assert.Equal(0f, ZeroCrossings(s, 0.55f, 1.5f)); // the rest, the bad note's rest, then the end
        // A loop goes round: its note comes back on every second step.
        var loop = AudioRender.RenderEvent("event:/loop", 1.25f, null, cat)!;
        foreach (float at in new[] { 0.02f, 0.42f, 0.82f }) Assert.Equal(880f, ZeroCrossings(loop, at, at + 0.06f), 40f);
        // These windows lie in the rest steps, such as 0.2 to 0.4 s, and begin 0.05 s in, well
        // after the note's release.
        foreach (float at in new[] { 0.25f, 0.65f, 1.05f }) Assert.Equal(0f, ZeroCrossings(loop, at, at + 0.1f));
    }

    [Fact]
    public void FormantsPutTheEnergyWhereTheVowelIs()
    {
        var cat = AudioCatalogue.Parse(Catalogue, "seq");
        var low = AudioRender.RenderEvent("event:/low_vowel", 0.4f, null, cat)!;
        var high = AudioRender.RenderEvent("event:/high_vowel", 0.4f, null, cat)!;
        // Sign changes track the strongest partials: near 300 Hz for the one, far higher for the other.
        Assert.InRange(ZeroCrossings(low, 0.05f, 0.35f), 400f, 900f);
        // Both sources are the same 110 Hz saw, so the difference in sign changes comes from the
        // formant alone.
        Assert.True(ZeroCrossings(high, 0.05f, 0.35f) > 2.5f * ZeroCrossings(low, 0.05f, 0.35f));
    }
}
