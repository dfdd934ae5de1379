/*
 * Tests what the mixer actually produces, by capturing its output and measuring loudness, pitch
 * and peaks. Each test starts emitters, then calls Heard, which steps the host and returns the RMS
 * of just that stretch. Time therefore moves with every measurement, and the order of calls is
 * part of each test. A short Heard whose result is dropped lets a change settle before the next
 * reading. Most levels are compared with an earlier reading from the same test, not with fixed
 * numbers.
 */
namespace Burrow.Engine.Tests.Audio;

/// <summary>What is heard: the mixer's output captured while the real loop runs at 60 frames a second.</summary>
public sealed class MixTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly CaptureAudioOutput _out;

    /// <summary>
    /// The capture is put in place before any test body runs, so _out holds the sound from the
    /// first step on.
    /// </summary>
    public MixTests() => _out = _host.CaptureAudio();

    public void Dispose() => _host.Dispose();

    private static AudioEventEmitter Emitter(string path, string name = "E", Vector3 at = default)
    {
        var go = new GameObject(name);
        // The position is set before the emitter is added, so the sound never belongs to an object
        // at the wrong place.
        go.transform.position = at;
        var e = go.AddComponent<AudioEventEmitter>();
        e.eventPath = path;
        return e;
    }

    /// <summary>Steps the given seconds and returns the RMS of what was mixed in them (skipping the first block's fade).</summary>
    private float Heard(float seconds, int channel = -1)
    {
        // The start is read before stepping. The window runs from 0.02 s after it to the new end,
        // so the seconds passed in must be more than 0.02; the default channel of -1 selects no
        // single channel.
        float from = _out.seconds;
        _host.StepSeconds(seconds);
        return _out.Rms(from + 0.02f, _out.seconds, channel);
    }

    [Fact]
    public void APlayedToneIsHeardAtItsPitch_AndEndsByItself()
    {
        var e = Emitter("event:/TEST/tone");
        e.Play();
        float rms = Heard(0.4f);
        Assert.InRange(rms, 0.3f, 0.4f); // a 0.5 sine: 0.354
        Assert.InRange(_out.ZeroCrossingsPerSecond(0.05f, 0.35f), 860f, 900f); // 440 Hz
        // Together with the 0.4 s already heard this makes 0.7 s, past the end of the tone, so the
        // last reading must be exactly zero.
        _host.StepSeconds(0.3f);
        Assert.False(e.IsPlaying());
        Assert.Equal(0f, Heard(0.2f));
    }

    [Fact]
    public void NothingIsHeardAfterAStop_AndAFadeOutStopTakesItsRelease()
    {
        var e = Emitter("event:/TEST/loop");
        e.Play();
        Assert.True(Heard(0.5f) > 0.05f);
        // A plain Stop has no release: one step later the emitter is no longer playing.
        e.Stop();
        _host.Step(1);
        Assert.False(e.IsPlaying());
        Assert.Equal(0f, Heard(0.3f));

        e.Play();
        Heard(0.3f);
        e.Stop(allowFadeOut: true);
        Assert.True(e.IsPlaying());
        Assert.True(Heard(0.1f) > 0.01f); // the 0.3 s release is still sounding
        // The release began 0.1 s ago; 0.4 s more is well past its 0.3 s, so both the state and
        // the sound must have ended.
        _host.StepSeconds(0.4f);
        Assert.False(e.IsPlaying());
        Assert.Equal(0f, Heard(0.2f));
    }

    [Fact]
    public void PausingABusSilencesThatBusOnly_AndItsChildrenWithTheParent()
    {
        Emitter("event:/TEST/tone_3d").Play(); // level effects
        // The level effect alone is the baseline: pausing the intro music must bring the mix back
        // to this value, which also shows that the other bus was left untouched.
        float fxAlone = Heard(0.5f);
        var intro = Emitter("event:/TEST/intro_music");
        intro.Play();
        float both = Heard(0.5f);
        Assert.True(both > fxAlone * 1.1f);

        var introBus = AudioMiddleware.GetBus("bus:/INTRO/INTRO_MUSIC");
        Assert.True(introBus.isValid);
        introBus.paused = true;
        // This reading is thrown away; it gives the pause time to take hold, so that the change
        // itself is not in the next RMS.
        Heard(0.05f);
        Assert.Equal(fxAlone, Heard(0.5f), 0.01f);
        Assert.Equal(0f, introBus.level);
        Assert.True(AudioMiddleware.GetBus("bus:/LEVEL_FX").level > 0f);
        Assert.True(intro.IsPlaying()); // held, not stopped

        introBus.paused = false;
        Heard(0.05f);
        Assert.Equal(both, Heard(0.5f), 0.02f);

        var parent = AudioMiddleware.GetBus("bus:/INTRO");
        parent.SetPaused(true);
        Heard(0.05f);
        Assert.Equal(fxAlone, Heard(0.5f), 0.01f);
        Assert.True(_host.audioEvents.Of(AudioRecordKind.BusPause, "bus:/INTRO/INTRO_MUSIC").Any());
    }

    [Fact]
    public void ASnapshotParameterMovesItsBusLevel_AndTheLevelHoldsAfterTheSnapshotStops()
    {
        Emitter("event:/TEST/tone_3d").Play();
        float full = Heard(0.3f);
        var snap = Emitter("snapshot:/FX_VOLUME", "Snap");
        snap.Play();
        snap.SetParameter("fx_volume", 0.605f); // half of the 1.21 top: gain 0.5
        Heard(0.05f);
        Assert.Equal(full * 0.5f, Heard(0.3f), 0.01f);
        // The gain is the parameter as a share of its top, 0.605 / 1.21 = 0.5. The music bus next
        // to it must stay at 1, because the snapshot governs only its own bus.
        Assert.Equal(0.5f, AudioMiddleware.GetBus("bus:/LEVEL_FX").snapshotGain, 3);
        Assert.Equal(1f, AudioMiddleware.GetBus("bus:/MUSIC").snapshotGain);

        snap.Play(); // played again before each setting, as the game does: no restart is heard
        snap.SetParameter("fx_volume", 0f);
        Heard(0.05f);
        Assert.Equal(0f, Heard(0.2f));
        // A snapshot that is already playing is not started again by Play, so the count stays at
        // 1. An ordinary event restarts instead and would count 2.
        Assert.Equal(1, _host.audioEvents.StartCount("snapshot:/FX_VOLUME"));

        // 1.21 is the top of the range, so the gain returns to 1. Stopping right after must not
        // undo it: the level has to match the one from before the snapshot.
        snap.SetParameter("fx_volume", 1.21f);
        snap.Stop();
        Heard(0.05f);
        Assert.Equal(full, Heard(0.3f), 0.01f);
    }

    [Theory]
    [InlineData(5f, 1)]   // to the right: the right channel is louder
    [InlineData(-5f, 0)]  // to the left
    public void A3DSoundIsPannedFromTheListener(float x, int louder)
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        Emitter("event:/TEST/tone_3d", "Src", new Vector3(x, 0f, 5f)).Play(); // 45 degrees off to one side
        Heard(0.1f);
        // The channels are measured one after the other, in two separate stretches of 0.3 s. That
        // is a fair comparison only because the tone is steady and nothing moves.
        float left = Heard(0.3f, 0), right = Heard(0.3f, 1);
        float loud = louder == 1 ? right : left, quiet = louder == 1 ? left : right;
        // The far ear still hears something; panning must not silence it altogether.
        Assert.True(quiet > 0f);
        Assert.True(loud > quiet * 2f, "loud " + loud + " quiet " + quiet);
    }

    [Fact]
    public void DistanceAttenuates_AndASoundBeyondItsMaxDistanceIsSilent_FollowingItsObject()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var e = Emitter("event:/TEST/tone_3d", "Src", new Vector3(0f, 0f, 1f));
        e.Play();
        Heard(0.05f);
        float near = Heard(0.2f);
        // Gain falls in a straight line between the two distances: (15.5 - 1) / (30 - 1) = 0.5,
        // hence half the near level below.
        e.transform.position = new Vector3(0f, 0f, 15.5f); // halfway between min 1 and max 30
        Heard(0.05f);
        Assert.Equal(near * 0.5f, Heard(0.2f), 0.01f);
        e.transform.position = new Vector3(0f, 0f, 31f);
        Heard(0.05f);
        Assert.Equal(0f, Heard(0.2f));
        // Being out of range silences the sound but does not stop it, so it can be heard again if
        // the object comes back.
        Assert.True(e.IsPlaying());
    }

    [Fact]
    public void ASwitchedOffListenerGivesWayToOnePlacedAtATransform()
    {
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        Emitter("event:/TEST/tone_3d", "Src", new Vector3(5f, 0f, 0f)).Play();
        Heard(0.1f);
        // The listener is at the origin with the source at x = 5, so the right channel dominates.
        Assert.True(Heard(0.2f, 1) > Heard(0.2f, 0) * 3f);

        ears.enabled = false;
        var screen = new GameObject("ScreenEars");
        screen.transform.position = new Vector3(10f, 0f, 0f);
        // The transform takes over the number of the disabled listener. From x = 10 the source at
        // x = 5 lies to the left, which swaps the louder channel.
        AudioMiddleware.SetListenerLocation(ears.listenerNumber, screen.transform);
        Heard(0.1f);
        Assert.True(Heard(0.2f, 0) > Heard(0.2f, 1) * 3f); // now the source is to the listener's left
    }

    /// <summary>
    /// The third value is in sign changes per second, twice the pitch: 440 stands for a 220 Hz tone
    /// and 1760 for an 880 Hz one.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, 440f)] // set before Play: the low region
    [InlineData(0.8f, false, 1760f)]
    [InlineData(0.8f, true, 1760f)] // set right after Play in the same frame: still shapes the start
    [InlineData(1f, true, 1760f)]   // the top of the range belongs to the last region
    public void AParameterSetBeforeTheEndOfThePlayFramePicksTheRegion(float material, bool afterPlay, float crossings)
    {
        var e = Emitter("event:/TEST/material");
        if (!afterPlay) e.SetParameter("material", material);
        e.Play();
        if (afterPlay) e.SetParameter("material", material);
        _host.Step(1);
        // The new value lies in the other region, 0.2 becoming 0.9 and 0.8 becoming 0.1. If the
        // choice were made again, the pitch would change and miss the 3 percent margin.
        e.SetParameter("material", material < 0.5f ? 0.9f : 0.1f); // too late: a region is chosen at the start only
        Heard(0.3f);
        Assert.InRange(_out.ZeroCrossingsPerSecond(0.05f, 0.3f), crossings * 0.97f, crossings * 1.03f);
    }

    [Fact]
    public void TheGlobalPauseHoldsWhatPlays_ButASoundStartedWhilePausedIsHeard()
    {
        var loop = Emitter("event:/TEST/tone_3d");
        loop.Play();
        float before = Heard(0.3f);
        AudioMiddleware.PauseAllEvents(true);
        Heard(0.05f);
        Assert.Equal(0f, Heard(0.2f));
        // A paused sound still counts as playing, which lets it resume below at its earlier level.
        Assert.True(loop.IsPlaying());

        var click = Emitter("event:/TEST/click", "Click");
        click.Play();
        Assert.True(Heard(0.05f) > 0.01f);
        Heard(0.1f);
        // The click runs to its end during the pause, so the pause holds only sounds that were
        // already there when it was set.
        Assert.False(click.IsPlaying());
        Assert.Equal(0f, Heard(0.1f));

        AudioMiddleware.PauseAllEvents(false);
        Heard(0.05f);
        Assert.Equal(before, Heard(0.3f), 0.01f);
    }

    [Fact]
    public void StopAllAndReleaseEndsEmittersAndSoundsReleasedByDestroyedObjects()
    {
        var kept = Emitter("event:/TEST/loop", "Kept");
        kept.Play();
        var gone = Emitter("event:/TEST/tone_3d", "Gone");
        gone.Play();
        _host.Step(2);
        // The stop mode is left at its default, under which destroying the object releases the
        // sound without ending it. No emitter can reach it any more, yet it still counts as an
        // instance.
        EngineObject.Destroy(gone.gameObject);
        _host.Step(1);
        float music = AudioMiddleware.GetBus("bus:/MUSIC").level;
        Assert.True(music > 0f);
        Assert.True(AudioMiddleware.GetBus("bus:/LEVEL_FX").level > 0f); // released, it plays on
        Assert.Equal(2, AudioMiddleware.instanceCount);

        AudioMiddleware.StopAllAndRelease();
        Assert.False(kept.IsPlaying());
        // Checked without a step in between: the instances are gone as soon as the call returns,
        // including the one whose object no longer exists.
        Assert.Equal(0, AudioMiddleware.instanceCount);
        Heard(0.05f);
        Assert.Equal(0f, Heard(0.3f));
    }

    [Fact]
    public void TheReverbSendLeavesATailThatTheReverbSnapshotControls()
    {
        var reverb = Emitter("snapshot:/REVERB", "Reverb");
        reverb.Play();
        reverb.SetParameter("reverb_intensity", 1f);
        Emitter("event:/TEST/noise_burst").Play();
        _host.StepSeconds(0.35f); // the burst itself is over
        // Whatever is heard here can only be the reverb's tail, since the burst has ended; it
        // serves as the yardstick for the dry case.
        float wet = Heard(0.3f);
        Assert.True(wet > 0.001f, "tail " + wet);

        reverb.SetParameter("reverb_intensity", 0f);
        // Without this wait the first burst's tail would be measured as if it came from the
        // second.
        _host.StepSeconds(3f); // the old tail dies away
        Emitter("event:/TEST/noise_burst", "Dry").Play();
        _host.StepSeconds(0.35f);
        Assert.True(Heard(0.3f) < wet * 0.01f);
    }

    [Fact]
    public void TheLimiterKeepsManyLoudSoundsUnderTheCeiling()
    {
        for (int i = 0; i < 12; i++) Emitter("event:/TEST/tone_3d", "T" + i).Play();
        _host.StepSeconds(0.5f);
        float peak = 0f;
        foreach (var s in _out.samples) peak = MathF.Max(peak, MathF.Abs(s));
        // The lower bound makes sure that the tones really sounded, as silence would also be under
        // the ceiling. The peak is taken over the whole capture, so the moment when all twelve
        // start is included.
        Assert.InRange(peak, 0.5f, 0.951f);
    }
}
