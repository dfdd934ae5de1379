namespace Burrow.Engine;

/// <summary>When an emitter starts by itself.</summary>
public enum EmitterStart { None, OnCreate, OnFirstFrame, OnEnable }

/// <summary>When an emitter stops by itself.</summary>
public enum EmitterStop { None, OnDisable, OnDestroy }

/// <summary>
/// Plays one event of the catalogue from its object. <see cref="Play"/> asks for a start; the instance really starts at
/// the middleware's update at the end of the frame, so parameters set right after <c>Play</c> in the same frame shape
/// the start (a region picked by a parameter, for one). Parameters may be set at any time, playing or not; the emitter
/// keeps them for its next start. A 3D event follows the object's position.
/// </summary>
public class AudioEventEmitter : Component, IPreparedAtLoad
{
    /// <summary>The event's path ("event:/..." or "snapshot:/..."); may be changed at run time (the next start uses it).</summary>
    public string eventPath = "";
    public EmitterStart startOn = EmitterStart.None;
    public EmitterStop stopOn = EmitterStop.None;
    /// <summary>Whether the stop of <see cref="stopOn"/> lets the sound fade out.</summary>
    public bool allowFadeOut = true;

    private string? _resolvedPath;
    private AudioCatalogue? _resolvedIn;
    private AudioEventDescription? _desc;
    private float[] _values = [];
    private List<(string name, float value)>? _early;
    private AudioInstanceHandle _handle;

    /// <summary>The description of <see cref="eventPath"/>, or null when the catalogue has no such event.</summary>
    public AudioEventDescription? eventDescription => Resolve();

    private AudioEventDescription? Resolve()
    {
        var catalogue = AudioMiddleware.catalogue;
        if (ReferenceEquals(_resolvedIn, catalogue) &&
            (ReferenceEquals(_resolvedPath, eventPath) || string.Equals(_resolvedPath, eventPath, StringComparison.Ordinal)))
            return _desc;
        _resolvedPath = eventPath;
        _resolvedIn = catalogue;
        _desc = catalogue.FindEvent(eventPath);
        if (_desc is null) return null;
        _values = new float[_desc.parameterArray.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = _desc.parameterArray[i].defaultValue;
        if (_early is { Count: > 0 })
        {
            var early = _early;
            _early = null;
            foreach (var (n, v) in early) SetParameter(n, v);
        }
        return _desc;
    }

    /// <summary>Starts the event (at the end of this frame). On a playing emitter it restarts; a snapshot keeps holding, unheard.</summary>
    public void Play()
    {
        var d = Resolve();
        if (d is null)
        {
            Log.Warning("audio: event '" + eventPath + "' is not in the catalogue", this);
            return;
        }
        var engine = AudioMiddleware.engine;
        engine.recorder.Add(AudioRecordKind.Play, d.path, OwnerName(), null, 0f);
        var cur = _handle.Get();
        if (cur is not null)
        {
            if (d.isSnapshot && cur.desc == d && cur.state != AudioInstanceState.Stopping) return;
            engine.Stop(cur, false);
        }
        var inst = engine.Create(d, this, OwnerName());
        if (inst is null) return;
        for (int i = 0; i < _values.Length && i < AudioInstance.MaxParameters; i++) inst.values[i] = _values[i];
        _handle = new AudioInstanceHandle(inst);
    }

    /// <summary>Stops the event; with <paramref name="allowFadeOut"/> its layers release first (it plays until they end).</summary>
    public void Stop(bool allowFadeOut = false)
    {
        var cur = _handle.Get();
        if (cur is null) return;
        AudioMiddleware.engine.Stop(cur, allowFadeOut);
    }

    /// <summary>True from <c>Play</c> until the instance ends, on the middleware's clock (not the game's time scale, not the device).</summary>
    public bool IsPlaying() => _handle.Get() is not null;

    /// <summary>
    /// Sets a parameter: clamped to its range, NaN counts as the default. An unknown name logs a warning. Works before
    /// <c>Play</c>, while playing (live) and while stopped (kept for the next start).
    /// </summary>
    public void SetParameter(string name, float value)
    {
        var d = Resolve();
        if (d is null)
        {
            // No event named yet: keep it until the path names one. (A path the catalogue lacks is reported by Play.)
            if (string.IsNullOrEmpty(eventPath) && (_early ??= []).Count < AudioInstance.MaxParameters) _early.Add((name, value));
            return;
        }
        int i = d.IndexOfParameter(name);
        if (i < 0)
        {
            Log.Warning("audio: event '" + d.path + "' has no parameter '" + name + "'", this);
            return;
        }
        float v = d.parameterArray[i].Clamp(value);
        _values[i] = v;
        var engine = AudioMiddleware.engine;
        var cur = _handle.Get();
        if (cur is not null && cur.desc == d) engine.SetValue(cur, i, v);
        engine.recorder.Add(AudioRecordKind.Parameter, d.path, OwnerName(), d.parameterArray[i].name, v);
    }

    /// <summary>The value the emitter holds for a parameter (its default when never set); NaN for an unknown name.</summary>
    public float GetParameter(string name)
    {
        var d = Resolve();
        if (d is null) return float.NaN;
        int i = d.IndexOfParameter(name);
        return i < 0 ? float.NaN : _values[i];
    }

    private string OwnerName() => gameObject.name;

    /// <summary>An emitter off at the load (or copied with an object that is) finds its event then, too.</summary>
    public void PrepareAtLoad() => Resolve();

    protected internal override void OnCreate()
    {
        AudioMiddleware.engine.emitters.Add(this);
        // Its event is looked up (and its parameter values made) with the emitter, not at its first sound in play.
        Resolve();
        if (startOn == EmitterStart.OnCreate) Play();
    }

    protected internal override void OnEnable()
    {
        if (startOn == EmitterStart.OnEnable) Play();
    }

    protected internal override void OnFirstFrame()
    {
        if (startOn == EmitterStart.OnFirstFrame) Play();
    }

    protected internal override void OnDisable()
    {
        if (stopOn == EmitterStop.OnDisable) Stop(allowFadeOut);
    }

    protected internal override void OnDestroyed()
    {
        var engine = AudioMiddleware.engineIfAny;
        if (engine is null) return;
        engine.emitters.Remove(this);
        if (stopOn == EmitterStop.OnDestroy) Stop(allowFadeOut);
        // Otherwise the sound plays on, released from the object, at its last place.
        var cur = _handle.Get();
        if (cur is not null) cur.emitter = null;
    }
}
