/*
 * Loads small YAML scenes, calls the sound components on them and checks the plays, stops and
 * parameters that the audio recorder kept, along with the logged messages. The usual path is to
 * load a scene, step frames so the components start, act, step again and read the records. Records
 * carry the owner object's name, its event path and the frame number, so tests can tell apart
 * objects that share an event and can measure timing. Frame ranges in the timing tests assume 60
 * frames to the second.
 */
using Burrow.Game.Sound;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Sound;

/// <summary>The level objects' handlers and timed sounds on small rigs, heard through the audio recorder.</summary>
public sealed class LevelObjectSoundsTests : GameTest
{
    /// <summary>
    /// Several objects share the crane and dripstone events, so checks on those must filter by
    /// owner. The objects list has to stay last in this text, because the sound-off test appends
    /// one more entry to it.
    /// </summary>
    private const string Handlers = """
        objects:
          - name: Plain
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/crane }
              - { type: PlaySound, emitter: { ref: ., component: AudioEventEmitter } }
          - name: WithParameter
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/crane }
              - { type: PlaySound, emitter: { ref: ., component: AudioEventEmitter }, parameterName: crane, parameterValue: 0.3 }
          - name: Gate
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/trapgate }
              - { type: TrapgateSound }
          - name: Drip
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/dripstone }
              - { type: DripStoneSoundController, isWoodGround: false }
          - name: Tramp
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/trampoline }
              - { type: TrampolineSound }
          - name: Squeak
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/saw_squeak }
              - { type: SawSqueakSound }
          - name: Torch
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/torch }
              - { type: PlaySoundWhenEnabled, delay: 0.5 }
          - name: Params
            components:
              - type: SetSoundParameters
                parameterSettings:
                  - { emitter: { ref: A, component: AudioEventEmitter }, playSound: true, parameterList: [{ name: crane, value: 0.2 }] }
                  - { emitter: { ref: B, component: AudioEventEmitter }, playSound: true, parameterList: [{ name: start, value: 1 }, { name: type, value: 0.4 }] }
            children:
              - name: A
                components: [ { type: AudioEventEmitter, eventPath: event:/LEVEL/crane } ]
              - name: B
                components: [ { type: AudioEventEmitter, eventPath: event:/LEVEL/dripstone } ]
        """;

    /// <summary>
    /// The closing quotes sit two columns left of the entry, so it keeps a two-space indent and
    /// continues the objects list when joined after Handlers. Changing that indent would break the
    /// combined YAML.
    /// </summary>
    private const string SoundOff = """
          - name: App
            components: [ { type: AppControl, isSoundOn: false } ]
        """;

    /// <summary>
    /// Takes the name of a root object. A wrong name or missing component is not reported here but
    /// fails as a null reference.
    /// </summary>
    private T Get<T>(string name) where T : Component => GameObject.Find("/" + name)!.GetComponent<T>()!;
    private int Plays(string owner) => host.audioEvents.Of(AudioRecordKind.Play).Count(r => r.Owner == owner);

    [Fact]
    public void HandlersPlayTheirEmittersWithTheirParameters()
    {
        host.LoadSceneFromYaml(Handlers);
        host.Step(2);
        // Drops what the scene recorded while starting, so the counts below come from the calls
        // alone.
        host.audioEvents.Clear();
        Get<PlaySound>("Plain").Play();
        Get<PlaySound>("WithParameter").Play();
        Get<DripStoneSoundController>("Drip").SpikeFall();
        Get<TrampolineSound>("Tramp").StartTrampolineSound();
        // The index counts from zero, so 1 picks the setting for B.
        Get<SetSoundParameters>("Params").ApplyParameters(1);
        host.Step();
        Assert.Equal(1, Plays("Plain"));
        // Plain names no parameter, so its play must not send one.
        Assert.DoesNotContain(host.audioEvents.Of(AudioRecordKind.Parameter), r => r.Owner == "Plain");
        Assert.Equal(0.3f, host.audioEvents.LastParameter("event:/LEVEL/crane", "crane", "WithParameter"));
        Assert.Equal(0f, host.audioEvents.LastParameter("event:/LEVEL/dripstone", "start", "Drip"));
        // SpikeFall sends start 0 and type 0.8 on this object, whose isWoodGround is false.
        Assert.Equal(0.8f, host.audioEvents.LastParameter("event:/LEVEL/dripstone", "type", "Drip"));
        Assert.Equal(1, Plays("Tramp"));
        // Only the second setting: its emitter plays and takes its values in order; the first stays silent.
        Assert.Equal(0, Plays("A"));
        Assert.Equal(1, Plays("B"));
        Assert.Equal([1f, 0.4f], host.audioEvents.Of(AudioRecordKind.Parameter).Where(r => r.Owner == "B").Select(r => r.Value));
        // With two settings, index 5 is out of range: it must log an error and not throw, since an
        // exception would end the test here.
        Get<SetSoundParameters>("Params").ApplyParameters(5);
        Assert.Contains("SetSoundParameters: no parameter setting 5 (there are 2)", host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void TheSqueakStartsOnce_AndTheTrapGateIsNotRestartedWhileItSounds()
    {
        host.LoadSceneFromYaml(Handlers);
        host.Step(10);
        // Nothing called the squeak: it starts by itself, and ten frames still give one play.
        Assert.Equal(1, Plays("Squeak"));
        Assert.True(Get<SawSqueakSound>("Squeak").isStarted);
        var gate = Get<TrapgateSound>("Gate");
        gate.RestartGate(0.3f);
        host.Step();
        // The gate is still sounding, so this call neither plays again nor sends its 0.5; the
        // recorded states stay at 0.3 alone.
        gate.RestartGate(0.5f);
        host.Step();
        Assert.Equal(1, Plays("Gate"));
        Assert.Equal([0.3f], host.audioEvents.ParameterValues("event:/LEVEL/trapgate", "state"));
        var emitter = Get<AudioEventEmitter>("Gate");
        // Lets the event run out by itself, for at most 600 frames, after which a restart is
        // accepted.
        Assert.True(host.StepUntil(() => !emitter.IsPlaying(), 600));
        gate.RestartGate(0.5f);
        // No frame is stepped after the call, so the play has to be recorded within RestartGate
        // itself.
        Assert.Equal(2, Plays("Gate"));
        Assert.Equal(0.5f, host.audioEvents.LastParameter("event:/LEVEL/trapgate", "state"));
    }

    [Fact]
    public void ASoundPlayedWhenEnabledWaitsSwitchedOff_AndPlaysAfterItsDelayAtEachSwitchOn()
    {
        var scene = host.LoadSceneFromYaml(Handlers);
        host.Step(30);
        var torch = scene.rootObjects.Single(o => o.name == "Torch");
        // The scene text does not mark the torch inactive, so it was switched off after loading.
        // That keeps it silent until something switches it on.
        Assert.False(torch.activeSelf);
        Assert.Equal(0, Plays("Torch"));
        torch.SetActive(true);
        // 0.4 s falls short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and
        // passes it.
        host.StepSeconds(0.4f);
        Assert.Equal(0, Plays("Torch"));
        host.StepSeconds(0.2f);
        Assert.Equal(1, Plays("Torch"));
        // Off and on again without a frame between still counts as a new switch-on, and the delay
        // runs again from the start.
        torch.SetActive(false);
        torch.SetActive(true);
        host.StepSeconds(0.6f);
        Assert.Equal(2, Plays("Torch"));
    }

    [Fact]
    public void WithTheSoundSwitchOff_TheGuardedOperationsAreSilent()
    {
        host.LoadSceneFromYaml(Handlers + "\n" + SoundOff);
        host.Step(5);
        Get<TrampolineSound>("Tramp").StartTrampolineSound();
        Get<TrapgateSound>("Gate").RestartGate(0.5f);
        Get<DripStoneSoundController>("Drip").SpikeSlide();
        Get<PlaySound>("Plain").Play(); // not guarded
        host.Step();
        // The recorder is not cleared in this test, so the exact list also proves that nothing
        // sounded while the scene started.
        Assert.Equal(["Plain"], host.audioEvents.Of(AudioRecordKind.Play).Select(r => r.Owner));
        // The squeak also must not mark itself started when the switch kept it silent.
        Assert.False(Get<SawSqueakSound>("Squeak").isStarted);
    }

    [Fact]
    public void MissingEmittersAreReportedByName()
    {
        // The object has no audio emitter and no rigidbody, and the delay of -1 is out of range on
        // purpose, so MinecartSound alone accounts for three of the expected errors.
        host.LoadSceneFromYaml("""
            objects:
              - name: Bare
                components: [ { type: PunchObjectSounds }, { type: TrampolineSound }, { type: TrapgateSound }, { type: CowLandingSound }, { type: DripStoneSoundController }, { type: StairsBreakSound }, { type: StatueArmsSoundHandler }, { type: GameStartController }, { type: MinecartSound, soundStartDelay: -1 }, { type: BridgeSoundHandler } ]
            """);
        host.Step(2);
        var errors = host.log.Messages(LogKind.Error);
        foreach (var m in new[] { "punchobject emitter not found", "trampoline emitter not found", "trapgate emitter not found", "cow landing emitter not found",
                     "dripstone sound emitter not found", "stairs break sound emitter not found", "statue arms sound emitter not found", "torch sound emitter not found",
                     "game start emitter not found", "minecart emitter not found", "soundStartDelay is smaller than 0", "minecart rigidbody not found", "bridge sound emitter not found" })
            Assert.Contains(m, errors);
        Assert.Contains("_obsolete code", host.log.Messages(LogKind.Warning));
        // Calls on handlers without an emitter do nothing.
        GameObject.Find("/Bare")!.GetComponent<PunchObjectSounds>()!.punchedSound();
        // No assertion follows: an exception is what would fail the test.
        GameObject.Find("/Bare")!.GetComponent<TrapgateSound>()!.RestartGate(1f);
    }

    private const string Bridge = """
        objects:
          - name: Bridge
            components:
              - { type: AudioEventEmitter, eventPath: event:/LEVEL/bridge_collapse }
              - { type: BridgeSound }
        """;

    /// <summary>
    /// For a 3 s collapse at 60 frames a second, fade reaches 1 near frame 15, holds until about
    /// 165 and reaches 0 near 180, where the event is stopped. Meanwhile jump_fade goes to 1 and
    /// drops back to 0 near frame 120.
    /// </summary>
    [Fact]
    public void ACollapseFadesInHoldsAndFadesOutOverItsEstimatedDuration_WithABurstForTwoSeconds()
    {
        host.LoadSceneFromYaml(Bridge);
        host.Step();
        int start = Time.frameCount;
        GameObject.Find("/Bridge")!.GetComponent<BridgeSound>()!.CollapseStart(3f);
        // Runs half a second past the estimated end, so the final fade value and the stop are both
        // recorded.
        host.StepSeconds(3.5f);
        const string path = "event:/LEVEL/bridge_collapse";
        var burst = host.audioEvents.Of(AudioRecordKind.Parameter, path).Where(r => r.Parameter == "jump_fade").ToList();
        Assert.Equal([1f, 0f], burst.Select(r => r.Value));
        Assert.InRange(burst[1].Frame - start, 119, 121);
        var fade = host.audioEvents.Of(AudioRecordKind.Parameter, path).Where(r => r.Parameter == "fade").ToList();
        int full = fade.First(r => r.Value == 1f).Frame - start;
        Assert.InRange(full, 15, 17); // 0.25 s of fade-in
        // The values before the first 1 must equal their own sorted copy, which means that the
        // fade-in never steps down.
        Assert.True(fade.TakeWhile(r => r.Value < 1f).Select(r => r.Value).SequenceEqual(fade.TakeWhile(r => r.Value < 1f).Select(r => r.Value).Order()));
        Assert.Equal(0f, fade[^1].Value);
        int silent = fade[^1].Frame - start;
        Assert.InRange(silent, 179, 183);
        // Skipping to the first full value keeps the rising values, also below 1, from being taken
        // for the start of the fade-out.
        int top = fade.FindIndex(r => r.Value == 1f);
        Assert.InRange(fade.Skip(top).First(r => r.Value < 1f).Frame - start, 164, 168); // the hold ends 0.25 s before the end
        // Single also fails if the event is stopped twice.
        var stop = host.audioEvents.records.Single(r => r.Kind is AudioRecordKind.Stop && r.Path == path);
        Assert.Equal(fade[^1].Frame, stop.Frame);
        Assert.Empty(host.log.Messages(LogKind.Error));
    }

    /// <summary>
    /// With a fade-in of 0.25 s the two fades need 0.5 s, more than the 0.4 s collapse, so the
    /// error is expected. With no fade-in they need 0.25 s and fit.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void AShortCollapseLogsItsDuration_AndStillFadesInThenOut(float fadeIn)
    {
        host.LoadSceneFromYaml(Bridge);
        host.Step();
        var bridge = GameObject.Find("/Bridge")!.GetComponent<BridgeSound>()!;
        // Must be set before CollapseStart, so that the collapse runs with the case's own fade-in.
        bridge.fadeInTime = fadeIn;
        int start = Time.frameCount;
        bridge.CollapseStart(0.4f);
        host.StepSeconds(1f);
        if (fadeIn > 0f) Assert.Contains("fadeInTime+fadeoutTime is not small enough(estimated duration is 0.4)", host.log.Messages(LogKind.Error));
        var fade = host.audioEvents.Of(AudioRecordKind.Parameter, "event:/LEVEL/bridge_collapse").Where(r => r.Parameter == "fade").ToList();
        int top = fade.FindIndex(r => r.Value == 1f);
        if (fadeIn == 0f) Assert.Equal(0, top); // at once after the end of the frame
        else Assert.InRange(fade[top].Frame - start, 15, 17);
        Assert.Equal(0f, fade[^1].Value);
        // The hold is what the fades leave over, never below zero, followed by the 0.25 s
        // fade-out. A fade-in of 0.25 leaves no hold and a tail of 0.25 s, or 15 frames; a fade-in
        // of 0 leaves 0.15 s and a tail of 0.4 s, or 24 frames. The short collapse therefore
        // overruns its estimate instead of cutting a fade.
        float tail = MathF.Max(0f, 0.4f - fadeIn - 0.25f) + 0.25f;
        Assert.InRange(fade[^1].Frame - fade[top].Frame, (int)(tail * 60f) - 1, (int)(tail * 60f) + 2);
    }

    /// <summary>
    /// The rigidbody sits on the parent and the sound on the child, so the component has to look
    /// upwards for its speed. Gravity is off to keep the velocity set by the test from changing,
    /// and verbose makes it log each speed message checked at the end.
    /// </summary>
    private const string Cart = """
        objects:
          - name: Cart
            components: [ { type: Rigidbody2D, gravityScale: 0 } ]
            children:
              - name: CartSound
                components:
                  - { type: AudioEventEmitter, eventPath: event:/LEVEL/minecart }
                  - { type: MinecartSound, isEngine: true, verbose: true }
        """;

    /// <summary>
    /// Tripling the speed from 3 to 9 only doubles the parameter from 0.5 to 1, so the cases show
    /// that it does not simply grow in proportion.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(9f, 1f)]
    public void AMinecartSendsItsSpeedEveryFifthOfASecond(float cartSpeed, float parameter)
    {
        host.LoadSceneFromYaml(Cart);
        GameObject.Find("/Cart")!.GetComponent<Rigidbody2D>()!.velocity = new Vector2(cartSpeed, 0f);
        host.StepSeconds(1.25f);
        const string path = "event:/LEVEL/minecart";
        Assert.Equal(1, host.audioEvents.PlayCount(path));
        Assert.Equal([0.7f], host.audioEvents.ParameterValues(path, "start"));
        Assert.Equal(0.8f, host.audioEvents.LastParameter(path, "engine"));
        Assert.Equal(1f, host.audioEvents.LastParameter(path, "fade"));
        var speeds = host.audioEvents.Of(AudioRecordKind.Parameter, path).Where(r => r.Parameter == "speed").ToList();
        // 1.25 s holds about six sends at 0.2 s apart; one either way is allowed for where the
        // first falls.
        Assert.InRange(speeds.Count, 5, 7);
        Assert.All(speeds, r => Assert.Equal(parameter, r.Value, 3));
        // 0.2 s is 12 frames, and a timer that just misses the mark fires one frame later.
        for (int i = 1; i < speeds.Count; i++) Assert.InRange(speeds[i].Frame - speeds[i - 1].Frame, 12, 13);
        // The invariant culture keeps the decimal point in 0.5 whatever the machine's language.
        Assert.Contains("speed parameter is " + parameter.ToString(System.Globalization.CultureInfo.InvariantCulture), host.log.Messages(LogKind.Message));
    }

    [Fact]
    public void TheOlderSoundDataLoadsAndDoesNothing()
    {
        // Gives the old components real event paths and nested data, so the silence below is not
        // due to an empty path.
        host.LoadSceneFromYaml("""
            objects:
              - name: Old
                components:
                  - { type: LegacyEventEmitter, path: event:/LEVEL/saw, asset: { path: event:/LEVEL/saw, id: x }, myPath: "" }
                  - { type: LegacyAudioListener, pluginPaths: [a] }
                  - { type: SoundLiveUpdate }
                  - { type: EmitterRestarter }
                  - { type: SawSoundHandler }
                  - { type: LumberGateEmitter }
            """);
        host.Step(3);
        var old = GameObject.Find("/Old")!.GetComponent<LegacyEventEmitter>()!;
        // Play must leave no trace: the emitter reports itself finished and stopped, and the
        // recorder holds no play.
        old.Play();
        Assert.True(old.HasFinished());
        Assert.Equal(LegacyEventEmitter.PlaybackState.Stopped, old.getPlaybackState());
        Assert.False(SoundLiveUpdate.isLiveUpdateEnabled);
        Assert.Empty(host.audioEvents.Of(AudioRecordKind.Play));
        Assert.Empty(host.log.Messages(LogKind.Error));
        Assert.Empty(host.log.Messages(LogKind.Warning));
    }
}
