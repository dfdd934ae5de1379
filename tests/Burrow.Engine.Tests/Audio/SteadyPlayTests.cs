/*
 * Checks that two playing emitters, one with a parameter changed on every frame, allocate no
 * managed memory once 120 warm-up frames have passed.
 */
namespace Burrow.Engine.Tests.Audio;

public sealed class SteadyPlayTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Fader : Component
    {
        public AudioEventEmitter emitter = null!;
        /// <summary>
        /// Climbs from 0 to 59/60 and wraps, so the emitter gets a different value on each frame.
        /// </summary>
        protected override void OnFrame() => emitter.SetParameter("fade", (Time.frameCount % 60) / 60f);
    }

    [Fact]
    public void SteadyPlayWithLiveParametersAllocatesNothing()
    {
        var go = new GameObject("Loop");
        var e = go.AddComponent<AudioEventEmitter>();
        e.eventPath = "event:/TEST/loop";
        go.AddComponent<Fader>().emitter = e;
        var pos = new GameObject("Pos").AddComponent<AudioEventEmitter>();
        pos.eventPath = "event:/TEST/tone_3d";
        new GameObject("Ears").AddComponent<AudioListener>();
        e.Play();
        pos.Play();
        _host.Step(120); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Had the loop ended early, zero bytes would say nothing about steady play.
        Assert.True(e.IsPlaying());
    }
}
