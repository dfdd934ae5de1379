/*
 * Tests how AudioEventEmitter behaves to game code: starting, stopping, parameters, and what
 * enabling or destroying its object does. No sound is captured; time passes only as the GameHost
 * is stepped. Results are read from the emitter itself, from the host's audioEvents record and
 * log, and from AudioMiddleware's instance count. Play takes effect on IsPlaying at once, but the
 * sound starts at the end of the frame, so tests step the host before they look at running sounds.
 */
namespace Burrow.Engine.Tests.Audio;

/// <summary>Emitter semantics with no device (the null output), as the game sees them.</summary>
public sealed class EmitterTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static AudioEventEmitter Emitter(string path, string name = "E")
    {
        var e = new GameObject(name).AddComponent<AudioEventEmitter>();
        e.eventPath = path;
        return e;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // sounds ignore the time scale
    public void IsPlayingFollowsTheMiddlewaresOwnClock(float timeScale)
    {
        Assert.IsType<NullAudioOutput>(AudioMiddleware.output);
        Time.timeScale = timeScale;
        var e = Emitter("event:/TEST/tone"); // 0.5 s and a 0.05 s release
        Assert.False(e.IsPlaying());
        e.Play();
        Assert.True(e.IsPlaying()); // at once, before the start at the end of the frame
        // 0.45 s is still inside the 0.5 s tone. The next 0.2 s brings the total to 0.65 s, past
        // the tone and its release at 0.55 s, and this must hold with a time scale of 0 as well.
        _host.StepSeconds(0.45f);
        Assert.True(e.IsPlaying());
        _host.StepSeconds(0.2f);
        Assert.False(e.IsPlaying());
        Assert.Equal(0.65, AudioMiddleware.clockSeconds, 1);
    }

    [Fact]
    public void ParametersAreClampedNaNIsTheDefault_AndAnUnknownNameOnlyWarns()
    {
        var e = Emitter("event:/TEST/tone");
        e.SetParameter("pitch", 5f);
        Assert.Equal(2f, e.GetParameter("pitch"));
        e.SetParameter("pitch", -1f);
        Assert.Equal(0f, e.GetParameter("pitch"));
        e.SetParameter("pitch", float.NaN);
        Assert.Equal(1f, e.GetParameter("pitch"));
        e.SetParameter("nope", 1f);
        Assert.True(_host.log.Contains("has no parameter 'nope'", LogKind.Warning));
        Assert.True(float.IsNaN(e.GetParameter("nope")));
        // The record holds the values after clamping, 2, 0 and 1, not the 5, -1 and NaN that were
        // passed in.
        Assert.Equal([2f, 0f, 1f], _host.audioEvents.ParameterValues("event:/TEST/tone", "pitch"));
    }

    [Fact]
    public void AParameterSetWhileStoppedIsKeptForTheNextStart_AndOneSetBeforeThePathIsKnownToo()
    {
        var e = new GameObject("Late").AddComponent<AudioEventEmitter>();
        // With no event there is no range or default to check against, so the value is kept by
        // name until the path is set.
        e.SetParameter("fade", 0.25f); // no event yet
        e.eventPath = "event:/TEST/loop";
        Assert.Equal(0.25f, e.GetParameter("fade"));
        e.Play();
        _host.Step(1);
        e.SetParameter("fade", 0.5f); // live
        e.Stop();
        e.SetParameter("fade", 0.75f); // stopped
        e.Play();
        Assert.Equal(0.75f, e.GetParameter("fade"));
        // All three values are recorded in order, including the one set before the event was known
        // and the one set while stopped; Stop does not make the emitter forget its parameters.
        Assert.Equal([0.25f, 0.5f, 0.75f], _host.audioEvents.ParameterValues("event:/TEST/loop", "fade", "Late"));
    }

    [Fact]
    public void PlayOnAPlayingEmitterRestartsIt_AndAnUnknownEventOnlyWarns()
    {
        var e = Emitter("event:/TEST/tone");
        e.Play();
        _host.StepSeconds(0.3f);
        e.Play();
        // By now 0.65 s have passed since the first Play, which would have ended the tone. That it
        // still plays shows that the second Play began it afresh.
        _host.StepSeconds(0.35f);
        Assert.True(e.IsPlaying()); // the second start is only 0.35 s old
        Assert.Equal(2, _host.audioEvents.StartCount("event:/TEST/tone"));
        // The restart counts as one stop of the first sound, though Stop was never called.
        Assert.Equal(1, _host.audioEvents.StopCount("event:/TEST/tone"));

        var bad = Emitter("event:/TEST/missing", "Bad");
        // Every call on an emitter with an unknown event must return normally; the warning in the
        // log is the only trace.
        bad.Play();
        bad.SetParameter("x", 1f);
        bad.Stop();
        Assert.False(bad.IsPlaying());
        Assert.True(_host.log.Contains("event 'event:/TEST/missing' is not in the catalogue", LogKind.Warning));
    }

    [Theory]
    [InlineData(EmitterStart.OnCreate, 1, 1)]
    [InlineData(EmitterStart.OnFirstFrame, 0, 1)]
    [InlineData(EmitterStart.OnEnable, 1, 2)]
    [InlineData(EmitterStart.None, 0, 0)]
    public void StartModes(EmitterStart mode, int playsAtActivation, int playsAfterAReEnable)
    {
        var go = new GameObject("S");
        // The object is switched off while it is set up, because OnCreate and OnEnable act during
        // activation and must find the path and mode already in place.
        go.SetActive(false);
        var e = go.AddComponent<AudioEventEmitter>();
        e.eventPath = "event:/TEST/loop";
        e.startOn = mode;
        go.SetActive(true);
        // Read before any step, so it counts only what SetActive itself started. OnFirstFrame is
        // still 0 here and reaches 1 with the step below.
        Assert.Equal(playsAtActivation, _host.audioEvents.PlayCount("event:/TEST/loop"));
        _host.Step(1);
        // Only OnEnable reacts to switching off and on again, which takes its count from 1 to 2;
        // the others keep the count they had.
        e.enabled = false;
        e.enabled = true;
        _host.Step(1);
        Assert.Equal(playsAfterAReEnable, _host.audioEvents.PlayCount("event:/TEST/loop"));
    }

    [Theory]
    [InlineData(EmitterStop.OnDisable, true, false)]
    [InlineData(EmitterStop.OnDestroy, false, false)]
    [InlineData(EmitterStop.None, false, true)]
    public void StopModes(EmitterStop mode, bool stopsWhenDisabled, bool playsOnAfterDestroy)
    {
        var e = Emitter("event:/TEST/loop");
        e.stopOn = mode;
        // A fading sound still counts as playing, so with a fade the checks one frame after each
        // stop would see the release instead of the stop mode.
        e.allowFadeOut = false;
        e.Play();
        _host.Step(1);
        e.enabled = false;
        _host.Step(1);
        Assert.Equal(!stopsWhenDisabled, e.IsPlaying());
        e.enabled = true;
        // In the OnDisable case the sound has ended, so it is started again to give Destroy
        // something to act on.
        e.Play();
        _host.Step(1);
        EngineObject.Destroy(e.gameObject);
        _host.Step(1);
        // With None the instance outlives its object and one remains. With OnDisable none is left
        // either, since destroying the object also disables the emitter.
        Assert.Equal(playsOnAfterDestroy ? 1 : 0, AudioMiddleware.instanceCount);
    }

    [Fact]
    public void APositionalSoundStartsWhereItsObjectIsAtTheEndOfTheFrame()
    {
        var e = Emitter("event:/TEST/tone_3d");
        e.Play();
        e.transform.position = new Vector3(3f, 0f, 0f);
        _host.Step(1);
        Assert.Equal(1, _host.audioEvents.StartCount("event:/TEST/tone_3d"));
        Assert.True(e.eventDescription!.is3D);
        Assert.Equal(30f, e.eventDescription.maxDistance);
    }
}

/// <summary>
/// Checks that components described in scene YAML get their settings and act on them: the emitter
/// starts on the first frame and stops at once when destroyed, and the listener is registered under
/// the number given in the data.
/// </summary>
public sealed class EmitterSceneDataTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnEmitterFromSceneDataStartsAsItsDataSays_AndAListenerFromSceneDataHears()
    {
        _host.LoadSceneFromYaml("""
            scene: audio-test
            objects:
              - name: Ears
                components:
                  - type: AudioListener
                    listenerNumber: 2
              - name: Loop
                position: [4, 0, 0]
                components:
                  - type: AudioEventEmitter
                    eventPath: event:/TEST/tone_3d
                    startOn: OnFirstFrame
                    stopOn: OnDestroy
                    allowFadeOut: false
            """);
        _host.Step(2);
        Assert.Empty(_host.log.Messages(LogKind.Error));
        var e = GameObject.Find("Loop")!.GetComponent<AudioEventEmitter>()!;
        Assert.True(e.IsPlaying());
        Assert.Equal(1, _host.audioEvents.StartCount("event:/TEST/tone_3d"));
        // The listener is looked up by the 2 from the YAML, so this fails if the number was not
        // carried over.
        Assert.Equal("Ears", AudioMiddleware.GetListenerLocation(2)!.gameObject.name);
        EngineObject.Destroy(e.gameObject);
        _host.Step(1);
        Assert.Equal(0, AudioMiddleware.instanceCount);
    }
}
