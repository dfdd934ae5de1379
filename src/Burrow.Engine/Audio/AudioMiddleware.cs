namespace Burrow.Engine;

/// <summary>Result of a middleware look-up that can fail.</summary>
public enum AudioResult { Ok, EventNotFound, BusNotFound, InvalidParameter }

/// <summary>
/// The event-based audio middleware, one per engine loop (it hooks itself into the loop the first time it is used).
/// Events are looked up by path or id; buses by path, with volume and pause; a global pause; stop-all with release;
/// numbered listeners. Its update runs at the end of each frame (after late work): deferred starts, parameters, mixing.
/// </summary>
public static class AudioMiddleware
{
    private static EngineLoop? _loop;
    private static AudioSystem? _system;
    private static AudioCatalogue? _defaultCatalogue;
    private static string? _defaultCatalogueFile;
    // A scene's load may read the catalogue ahead on a worker thread while the main thread asks for it.
    private static readonly object CatalogueGate = new();

    internal static AudioEngine engine => system.engine;

    /// <summary>The engine of the current loop if the middleware was used in it, else null (never installs).</summary>
    internal static AudioEngine? engineIfAny
    {
        get
        {
            var loop = EngineLoop.Current;
            if (loop is null) return null;
            if (ReferenceEquals(loop, _loop) && _system is not null) return _system.engine;
            return loop.GetSystem<AudioSystem>()?.engine;
        }
    }

    internal static AudioSystem system
    {
        get
        {
            var loop = EngineLoop.RequireCurrent();
            if (ReferenceEquals(loop, _loop) && _system is not null) return _system;
            var s = loop.GetSystem<AudioSystem>();
            if (s is null)
            {
                s = new AudioSystem(new AudioEngine(DefaultCatalogue()));
                loop.AddSystem(s);
            }
            _loop = loop;
            _system = s;
            return s;
        }
    }

    /// <summary>The game's catalogue (content/audio/events.yaml), read once per process (again if the content root moves).</summary>
    public static AudioCatalogue DefaultCatalogue()
    {
        var file = AudioCatalogue.FindDefaultFile();
        lock (CatalogueGate)
        {
            if (_defaultCatalogue is null || !string.Equals(file, _defaultCatalogueFile, StringComparison.Ordinal))
            {
                _defaultCatalogue = AudioCatalogue.LoadDefault();
                _defaultCatalogueFile = file;
            }
            return _defaultCatalogue;
        }
    }

    public static AudioCatalogue catalogue => engine.catalogue;

    /// <summary>Replaces the catalogue (tests, tools): every instance ends; buses start again from the catalogue's volumes.</summary>
    public static void UseCatalogue(AudioCatalogue newCatalogue)
    {
        var s = system;
        var old = s.engine;
        old.StopAllInstances();
        var e = new AudioEngine(newCatalogue) { output = old.output };
        e.emitters.AddRange(old.emitters);
        s.engine = e;
    }

    /// <summary>Where the mix goes (a null output until a host gives a device).</summary>
    public static IAudioOutput output
    {
        get => engine.output;
        set
        {
            var e = engine;
            if (ReferenceEquals(e.output, value)) return;
            if (e.output is IDisposable d) d.Dispose();
            e.output = value ?? new NullAudioOutput();
        }
    }

    /// <summary>What the game asked of the sound lately (plays, starts, stops, parameters, pauses).</summary>
    public static AudioEventRecorder recorder => engine.recorder;

    /// <summary>Seconds the middleware has mixed: its own clock.</summary>
    public static double clockSeconds => engine.clockSeconds;

    /// <summary>Instances alive now (starting, playing, fading, paused or released).</summary>
    public static int instanceCount => engine.liveInstanceCount;

    // ---- events ----

    public static AudioEventDescription? GetEventDescription(string path) => catalogue.FindEvent(path);

    public static AudioEventDescription? GetEventDescription(Guid id) => catalogue.FindEvent(id);

    /// <summary>The path of the event with id <paramref name="id"/>.</summary>
    public static AudioResult LookupPath(Guid id, out string path)
    {
        var d = catalogue.FindEvent(id);
        path = d?.path ?? "";
        return d is null ? AudioResult.EventNotFound : AudioResult.Ok;
    }

    /// <summary>The id of the event at <paramref name="path"/>.</summary>
    public static AudioResult LookupId(string path, out Guid id)
    {
        var d = catalogue.FindEvent(path);
        id = d?.id ?? Guid.Empty;
        return d is null ? AudioResult.EventNotFound : AudioResult.Ok;
    }

    // ---- buses ----

    /// <summary>The bus at <paramref name="path"/>; an unknown path logs a warning and gives a bus that does nothing.</summary>
    public static AudioBus GetBus(string path)
    {
        var e = engine;
        int i = e.catalogue.FindBus(path);
        if (i < 0) Log.Warning("audio: bus '" + path + "' is not in the catalogue");
        return new AudioBus(e, i);
    }

    // ---- global control ----

    /// <summary>Pauses (true) or resumes (false) every instance playing at this moment; later sounds play normally.</summary>
    public static void PauseAllEvents(bool paused) => engine.PauseAll(paused);

    /// <summary>Stops every emitter that is playing.</summary>
    public static void StopAllEmitters(bool allowFadeOut = false)
    {
        var e = engine;
        e.recorder.Add(AudioRecordKind.StopAll, "", "", null, 0f);
        var list = e.emitters;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsPlaying()) list[i].Stop(allowFadeOut);
    }

    /// <summary>Ends every instance the middleware holds, those released from destroyed objects included.</summary>
    public static void ReleaseAllInstances() => engine.StopAllInstances();

    /// <summary>A scene change: stop every emitter, then release every instance, so nothing of the old scene plays on.</summary>
    public static void StopAllAndRelease()
    {
        StopAllEmitters();
        ReleaseAllInstances();
    }

    // ---- listeners ----

    public const int maxListeners = AudioEngine.MaxListeners;

    /// <summary>Places listener <paramref name="number"/> at a transform (it follows it); null removes it. The lowest-numbered placed listener hears.</summary>
    public static void SetListenerLocation(int number, Transform? at) => engine.SetListener(number, at);

    public static Transform? GetListenerLocation(int number) => engine.GetListener(number);

    /// <summary>True when some listener is placed (else 3D sounds are heard from the origin).</summary>
    public static bool hasListener => engine.hasActiveListener;
}

/// <summary>A bus of the mix, by path: volume and pause. A bus from an unknown path is invalid and does nothing.</summary>
public readonly struct AudioBus
{
    private readonly AudioEngine? _engine;
    private readonly int _index;

    internal AudioBus(AudioEngine engine, int index)
    {
        _engine = engine;
        _index = index;
    }

    public bool isValid => _engine is not null && _index >= 0;

    public string path => isValid ? _engine!.catalogue.busList[_index].path : "";

    /// <summary>The bus's own volume (a linear gain; snapshots multiply it).</summary>
    public float volume
    {
        get => isValid ? _engine!.busVolume[_index] : 0f;
        set
        {
            if (!isValid) return;
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
            _engine!.busVolume[_index] = v;
            _engine.recorder.Add(AudioRecordKind.BusVolume, path, "", null, v);
        }
    }

    /// <summary>The gain the snapshots give it now (1 until a snapshot sets it).</summary>
    public float snapshotGain => isValid ? _engine!.busSnapshotGain[_index] : 0f;

    /// <summary>A paused bus holds its sounds (and those of the buses under it) where they are and is silent.</summary>
    public bool paused
    {
        get => isValid && _engine!.busPaused[_index];
        set
        {
            if (!isValid || _engine!.busPaused[_index] == value) return;
            _engine.busPaused[_index] = value;
            _engine.recorder.Add(value ? AudioRecordKind.BusPause : AudioRecordKind.BusResume, path, "", null, 0f);
        }
    }

    public void SetPaused(bool value) => paused = value;

    public void SetVolume(float value) => volume = value;

    /// <summary>RMS level the bus put out in the last mixed block (after its gain).</summary>
    public float level => isValid ? _engine!.busRms[_index] : 0f;

    public override string ToString() => isValid ? path : "(no bus)";
}

/// <summary>The middleware's place in the frame: its update after late work.</summary>
internal sealed class AudioSystem : IEngineSystem, IDisposable
{
    public AudioEngine engine;

    public AudioSystem(AudioEngine engine) => this.engine = engine;

    public void AfterLateFrame() => engine.Update(Time.unscaledDeltaTime);

    public void Dispose()
    {
        if (engine.output is IDisposable d) d.Dispose();
        engine.output = new NullAudioOutput();
    }
}

/// <summary>A listener of the middleware on an object: while enabled it places listener <see cref="listenerNumber"/> at this transform.</summary>
public class AudioListener : Component
{
    public int listenerNumber;

    protected internal override void OnEnable()
    {
        if ((uint)listenerNumber >= AudioEngine.MaxListeners)
        {
            Log.Error("audio listener number " + listenerNumber + " is outside 0.." + (AudioEngine.MaxListeners - 1), this);
            return;
        }
        AudioMiddleware.SetListenerLocation(listenerNumber, transform);
    }

    protected internal override void OnDisable()
    {
        var e = AudioMiddleware.engineIfAny;
        if (e is null || (uint)listenerNumber >= AudioEngine.MaxListeners) return;
        if (ReferenceEquals(e.GetListener(listenerNumber), transform)) e.SetListener(listenerNumber, null);
    }
}
