/*
 * Turns YAML text into an `AudioCatalogue` in one pass over the document. `Read` makes a reader
 * for one source, `ReadAll` walks the root mapping, and list entries go to `ReadBus` or
 * `ReadEvent`, which collect fields in whatever order they come and check them afterwards. The
 * catalogue under construction is shared state: events look up buses in it as filled so far, so
 * buses have to come first in the text. Within an event, parameters are stored before layers and
 * snapshot targets are read, because those keep indices into the parameter array. Small typed
 * helpers at the end convert single values, report problems through `_data` and supply the
 * fallback.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reads events.yaml. Kept small and local to the audio folder; a bad field logs "file:line: ..." and falls back to its
/// default, a bad event or bus is skipped, and loading goes on.
/// </summary>
internal sealed class AudioCatalogueReader
{
    private readonly DataReader _data;
    /// <summary>
    /// Starts with the master bus at index 0, added by the catalogue's constructor, so index 0 is a
    /// valid bus even when the text lists none.
    /// </summary>
    private readonly AudioCatalogue _cat = new();

    /// <summary>
    /// Private because an instance gathers a single catalogue; `Read` makes a new one per call, so
    /// nothing carries over between texts.
    /// </summary>
    private AudioCatalogueReader(string source)
    {
        _data = new DataReader(source);
        _cat.source = source;
    }

    /// <summary>
    /// Returns a catalogue in each case where reading stops early too: text that does not parse, or
    /// whose root is no mapping, leaves one with the master bus and no events.
    /// </summary>
    public static AudioCatalogue Read(string yaml, string source)
    {
        var r = new AudioCatalogueReader(source);
        r.ReadAll(yaml);
        return r._cat;
    }

    private void ReadAll(string yaml)
    {
        if (!_data.TryParse(yaml, out var doc, "not valid YAML: ") || doc is null) return;
        if (doc is not YamlMappingNode root)
        {
            _data.Error(doc, "the catalogue must be a mapping with 'buses' and 'events'");
            return;
        }
        // Sections are handled as they are met. With 'events' ahead of 'buses', an event naming
        // "bus:/MUSIC" would not find it yet and would land on the master bus.
        foreach (var (k, v) in root.Children)
        {
            string key = Key(k);
            if (key == "buses") ForEachItem(v, "buses", ReadBus);
            else if (key == "events") ForEachItem(v, "events", ReadEvent);
            else _data.Error(k, "unknown key '" + key + "'");
        }
    }

    /// <summary>
    /// Serves the top-level lists and the nested ones of an event or layer. A node that is no list
    /// is reported once and `read` is not called; a wrong entry inside a list costs just that
    /// entry. Rejecting an entry for its contents is left to the callback.
    /// </summary>
    private void ForEachItem(YamlNode list, string what, Action<YamlMappingNode> read)
    {
        if (list is not YamlSequenceNode seq)
        {
            _data.Error(list, "'" + what + "' must be a list");
            return;
        }
        foreach (var item in seq)
        {
            if (item is YamlMappingNode m) read(m);
            else _data.Error(item, "an entry of '" + what + "' must be a mapping");
        }
    }

    /// <summary>
    /// A key that is not a scalar becomes an empty text, matches no case and so ends up reported as
    /// an unknown field.
    /// </summary>
    private static string Key(YamlNode k) => k is YamlScalarNode s ? s.Value ?? "" : "";

    private void ReadBus(YamlMappingNode m)
    {
        string? path = null;
        // Held in locals because 'path' may come after the other fields, and the bus is not
        // created until its path has passed the check. The same defaults stand in
        // `AudioBusDescription`, which parents created implicitly keep; change both together.
        float volume = 1f, room = 0.8f, damp = 0.4f;
        bool reverb = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "path": path = Str(v, "path"); break;
                case "volume": volume = Num(v, "volume", 1f, 0f, 4f); break;
                case "reverb": reverb = Bool(v, "reverb", false); break;
                case "roomSize": room = Num(v, "roomSize", 0.8f, 0f, 1f); break;
                case "damping": damp = Num(v, "damping", 0.4f, 0f, 1f); break;
                default: _data.Error(k, "bus: unknown field '" + Key(k) + "'"); break;
            }
        }
        if (path is null || !path.StartsWith(AudioCatalogue.MasterBusPath, StringComparison.Ordinal))
        {
            _data.Error(m, "bus: 'path' must start with \"bus:/\"; entry skipped");
            return;
        }
        // `AddBus` returns the existing index for a known path and creates missing parents first:
        // in a new catalogue "bus:/MUSIC/Combat" adds "bus:/MUSIC" as index 1, then itself as 2. A
        // later entry for "bus:/MUSIC" then sets that parent's values. The path "bus:/" reaches
        // the master bus in the same way. When a path is listed twice, the later entry overwrites
        // all four settings, with defaults for those it leaves out.
        var b = _cat.busList[_cat.AddBus(path)];
        b.volume = volume;
        b.isReverb = reverb;
        b.roomSize = room;
        b.damping = damp;
    }

    private void ReadEvent(YamlMappingNode m)
    {
        var d = new AudioEventDescription();
        string? path = null, id = null, bus = null;
        // The nested nodes are only remembered in the loop below and read after it, since layers
        // and snapshot targets need the finished parameters, wherever 'parameters' stands in the
        // entry.
        YamlNode? parameters = null, layers = null, snapshot = null;
        bool loop = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "path": path = Str(v, "path"); break;
                case "id": id = Str(v, "id"); break;
                case "bus": bus = Str(v, "bus"); break;
                case "loop": loop = Bool(v, "loop", false); break;
                case "3d": d.is3D = Bool(v, "3d", false); break;
                case "minDistance": d.minDistance = Num(v, "minDistance", 1f, 0f, 1e6f); break;
                case "maxDistance": d.maxDistance = Num(v, "maxDistance", 20f, 0f, 1e6f); break;
                case "volume": d.volume = Num(v, "volume", 1f, 0f, 4f); break;
                case "reverbSend": d.reverbSend = Num(v, "reverbSend", 0f, 0f, 1f); break;
                case "parameters": parameters = v; break;
                case "layers": layers = v; break;
                case "snapshot": snapshot = v; break;
                default: _data.Error(k, "event: unknown field '" + Key(k) + "'"); break;
            }
        }
        // The prefix is checked but does not decide the kind of event: what makes a snapshot is a
        // non-empty target list, see `isSnapshot`.
        if (path is null || !(path.StartsWith("event:/", StringComparison.Ordinal) || path.StartsWith("snapshot:/", StringComparison.Ordinal)))
        {
            _data.Error(m, "event: 'path' must start with \"event:/\" or \"snapshot:/\"; entry skipped");
            return;
        }
        d.path = path;
        d.isOneShot = !loop;
        // Checked after the loop, when both values are final, so defaults take part: minDistance
        // 30 without a maxDistance meets the default of 20, is reported, and gives 30 for both.
        if (d.maxDistance < d.minDistance)
        {
            _data.Error(m, "event '" + path + "': maxDistance is below minDistance; using minDistance for both");
            d.maxDistance = d.minDistance;
        }
        // The derived id depends on the path alone, so it stays the same from run to run but
        // changes when the event is renamed. An event looked up by id across renames needs an
        // explicit 'id'.
        if (id is null) d.id = AudioCatalogue.IdFromPath(path);
        else if (Guid.TryParse(id, out var g)) d.id = g;
        else
        {
            _data.Error(m, "event '" + path + "': 'id' is not a GUID; derived from the path instead");
            d.id = AudioCatalogue.IdFromPath(path);
        }
        // No 'bus' field means the master bus without a message; a name that is not found gives -1
        // and is reported before it falls back to the same index 0.
        int busIndex = bus is null ? 0 : _cat.FindBus(bus);
        if (busIndex < 0)
        {
            _data.Error(m, "event '" + path + "': unknown bus '" + bus + "'; using the master bus (list buses before events)");
            busIndex = 0;
        }
        d.busIndex = busIndex;
        // Taken from the bus found, not from the text, so "bus:/MUSIC/" is stored as "bus:/MUSIC".
        d.bus = _cat.busList[busIndex].path;

        var ps = new List<AudioParameterDescription>();
        if (parameters is not null) ForEachItem(parameters, "parameters", p => ReadParameter(p, ps, path));
        // Cut before the array is stored, so indices resolved later can't point past the limit. A
        // region, shape or snapshot target naming a dropped parameter is then treated as naming an
        // unknown one.
        if (ps.Count > AudioInstance.MaxParameters)
        {
            _data.Error(m, "event '" + path + "': more than " + AudioInstance.MaxParameters + " parameters; the rest are dropped");
            ps.RemoveRange(AudioInstance.MaxParameters, ps.Count - AudioInstance.MaxParameters);
        }
        // Must be set before layers and snapshot targets are read: `IndexOfParameter` searches
        // this array, and on an empty one each of their parameter names would count as unknown.
        d.parameterArray = [.. ps];

        var ls = new List<AudioLayerDescription>();
        if (layers is not null) ForEachItem(layers, "layers", l => { var layer = ReadLayer(l, d); if (layer is not null) ls.Add(layer); });
        // Counts accepted layers; those `ReadLayer` rejected with null take up no place.
        if (ls.Count > AudioInstance.MaxLayers)
        {
            _data.Error(m, "event '" + path + "': more than " + AudioInstance.MaxLayers + " layers; the rest are dropped");
            ls.RemoveRange(AudioInstance.MaxLayers, ls.Count - AudioInstance.MaxLayers);
        }
        d.layerArray = [.. ls];

        var ss = new List<AudioSnapshotTarget>();
        if (snapshot is not null) ForEachItem(snapshot, "snapshot", s => { var t = ReadSnapshotTarget(s, d); if (t is not null) ss.Add(t); });
        d.snapshotArray = [.. ss];
        // Overrides the 'loop' field, and can do so only here, once it is known that at least one
        // target was accepted.
        if (d.isSnapshot) d.isOneShot = false; // a snapshot holds until stopped

        // On a clash of path or id the event added earlier stays. The check comes last, so field
        // errors of a duplicate are logged as well.
        if (!_cat.AddEvent(d)) _data.Error(m, "event '" + path + "': its path or id is already in the catalogue; entry skipped");
    }

    private void ReadParameter(YamlMappingNode m, List<AudioParameterDescription> into, string eventPath)
    {
        var p = new AudioParameterDescription();
        // Tells an omitted default from a written 0: for a range of -1..1 the first becomes -1,
        // the second stays 0.
        bool hasDefault = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "name": p.name = Str(v, "name") ?? ""; break;
                case "min": p.minimum = Num(v, "min", 0f, float.MinValue, float.MaxValue); break;
                case "max": p.maximum = Num(v, "max", 1f, float.MinValue, float.MaxValue); break;
                case "default": p.defaultValue = Num(v, "default", 0f, float.MinValue, float.MaxValue); hasDefault = true; break;
                default: _data.Error(k, "parameter: unknown field '" + Key(k) + "'"); break;
            }
        }
        if (p.name.Length == 0)
        {
            _data.Error(m, "event '" + eventPath + "': a parameter without a name; skipped");
            return;
        }
        // Has to precede the clamp below, because `Math.Clamp` throws when min exceeds max.
        // Defaults can trigger it too: 'min' 5 without 'max' meets the default maximum of 1 and
        // becomes 1..5, with 1 as the default value.
        if (p.maximum < p.minimum)
        {
            _data.Error(m, "event '" + eventPath + "': parameter '" + p.name + "' has max below min; swapped");
            (p.minimum, p.maximum) = (p.maximum, p.minimum);
        }
        if (!hasDefault) p.defaultValue = p.minimum;
        p.defaultValue = Math.Clamp(p.defaultValue, p.minimum, p.maximum);
        // Names are unique within an event, compared with case. `into` holds the parameters
        // accepted so far, so the first of a name wins.
        foreach (var other in into)
            if (other.name == p.name)
            {
                _data.Error(m, "event '" + eventPath + "': parameter '" + p.name + "' named twice; the second is skipped");
                return;
            }
        into.Add(p);
    }

    /// <summary>
    /// Gives null just when the region names an unknown parameter; other faults leave a layer with
    /// defaults in the affected fields. Expects `d.parameterArray` and `d.path` to be set already.
    /// </summary>
    private AudioLayerDescription? ReadLayer(YamlMappingNode m, AudioEventDescription d)
    {
        var l = new AudioLayerDescription();
        var shapes = new List<AudioShape>();
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "wave": l.wave = EnumOf(v, "wave", AudioWave.Sine); break;
                case "frequency": l.frequency = Num(v, "frequency", 440f, 1f, 20000f); break;
                // The NaN fallback is the "no sweep" mark, so an unreadable value turns the sweep
                // off instead of inventing an end pitch. 'cutoffEnd' works alike.
                case "frequencyEnd": l.frequencyEnd = Num(v, "frequencyEnd", float.NaN, 1f, 20000f); break;
                case "volume": l.volume = Num(v, "volume", 1f, 0f, 4f); break;
                case "delay": l.delay = Num(v, "delay", 0f, 0f, 600f); break;
                case "length": l.length = Num(v, "length", 0f, 0f, 600f); break;
                case "attack": l.attack = Num(v, "attack", 0.005f, 0f, 60f); break;
                case "decay": l.decay = Num(v, "decay", 0f, 0f, 60f); break;
                case "sustain": l.sustain = Num(v, "sustain", 1f, 0f, 1f); break;
                case "release": l.release = Num(v, "release", 0.05f, 0f, 60f); break;
                case "filter": l.filter = EnumOf(v, "filter", AudioFilterType.None); break;
                case "cutoff": l.cutoff = Num(v, "cutoff", 1000f, 10f, 20000f); break;
                case "resonance": l.resonance = Num(v, "resonance", 0.707f, 0.1f, 20f); break;
                case "tremolo": (l.tremoloRate, l.tremoloDepth) = RateDepth(v, "tremolo", 1f); break;
                case "region":
                    // A bound left out stays infinite, which makes a one-sided region. Without a
                    // 'parameter' the index stays -1 and the bounds are tied to nothing.
                    if (v is YamlMappingNode rm)
                        foreach (var (rk, rv) in rm.Children)
                        {
                            switch (Key(rk))
                            {
                                case "parameter": l.regionParameter = Str(rv, "region.parameter"); break;
                                case "min": l.regionMin = Num(rv, "region.min", float.NegativeInfinity, float.MinValue, float.MaxValue); break;
                                case "max": l.regionMax = Num(rv, "region.max", float.PositiveInfinity, float.MinValue, float.MaxValue); break;
                                default: _data.Error(rk, "region: unknown field '" + Key(rk) + "'"); break;
                            }
                        }
                    else _data.Error(v, "'region' must be a mapping { parameter, min, max }");
                    break;
                // Can be resolved inside the loop because the event's parameters are complete by
                // now. A rejected shape is left out while the layer stays.
                case "shape": ForEachItem(v, "shape", s => { var sh = ReadShape(s, d); if (sh is not null) shapes.Add(sh); }); break;
                case "cutoffEnd": l.cutoffEnd = Num(v, "cutoffEnd", float.NaN, 10f, 20000f); break;
                case "sweepTime": l.sweepTime = Num(v, "sweepTime", 0f, 0f, 60f); break;
                case "formantQ": l.formantQ = Num(v, "formantQ", 8f, 0.5f, 50f); break;
                case "vibrato": (l.vibratoRate, l.vibratoDepth) = RateDepth(v, "vibrato", 24f); break;
                case "formants": ReadFormants(v, l); break;
                case "formantsEnd": l.formantEnds = ReadNumbers(v, "formantsEnd", 20f, 20000f); break;
                case "sequence": l.sequence = ReadSequence(v); break;
                default: _data.Error(k, "layer: unknown field '" + Key(k) + "'"); break;
            }
        }
        if (l.regionParameter is not null)
        {
            l.regionIndex = d.IndexOfParameter(l.regionParameter);
            if (l.regionIndex < 0)
            {
                _data.Error(m, "event '" + d.path + "': region names unknown parameter '" + l.regionParameter + "'; layer skipped");
                return null;
            }
        }
        // Ends pair with formants by position, and either field may come first, so the counts are
        // compared after the loop. `ReadNumbers` drops unreadable entries: three formants with
        // ends [700, abc, 2500] give 2 against 3, and the sweep is dropped rather than paired
        // wrongly.
        if (l.formantEnds.Length > 0 && l.formantEnds.Length != l.formantFrequencies.Length)
        {
            _data.Error(m, "event '" + d.path + "': 'formantsEnd' needs one frequency per formant; no formant sweep");
            l.formantEnds = [];
        }
        if (d.isOneShot && l.length <= 0f && l.attack + l.decay <= 0f)
            l.length = 0f; // a one-shot layer of length 0 is just its envelope's attack, decay and release
        l.shapeArray = [.. shapes];
        return l;
    }

    /// <summary>A wobble { rate: Hz, depth } (tremolo: a 0..1 share of the volume; vibrato: semitones).</summary>
    private (float rate, float depth) RateDepth(YamlNode v, string what, float maxDepth)
    {
        // A part left out stays 0, as do both when the node is no mapping.
        float rate = 0f, depth = 0f;
        if (v is YamlMappingNode m)
            foreach (var (k, val) in m.Children)
            {
                if (Key(k) == "rate") rate = Num(val, what + ".rate", 0f, 0f, 100f);
                else if (Key(k) == "depth") depth = Num(val, what + ".depth", 0f, 0f, maxDepth);
                else _data.Error(k, what + ": unknown field '" + Key(k) + "'");
            }
        else _data.Error(v, "'" + what + "' must be a mapping { rate, depth }");
        return (rate, depth);
    }

    private void ReadFormants(YamlNode v, AudioLayerDescription l)
    {
        var fs = new List<float>();
        var gs = new List<float>();
        if (v is YamlSequenceNode seq)
            foreach (var p in seq)
            {
                if (p is YamlSequenceNode pair && pair.Children.Count == 2)
                {
                    float f = Num(pair.Children[0], "formant frequency", float.NaN, 20f, 20000f);
                    float g = Num(pair.Children[1], "formant gain", float.NaN, 0f, 4f);
                    // Frequency and gain are added together or not at all, which keeps the two
                    // arrays equal in length and matched by index. NaN can only mean "unreadable"
                    // here, as out-of-range numbers come back clamped.
                    if (float.IsNaN(f) || float.IsNaN(g)) continue;
                    // Tested after the NaN check, so unreadable pairs don't use up the limit; the
                    // first surplus pair is reported and ends the loop.
                    if (fs.Count == AudioLayerDescription.MaxFormants)
                    {
                        _data.Error(p, "at most " + AudioLayerDescription.MaxFormants + " formants; the rest are dropped");
                        break;
                    }
                    fs.Add(f);
                    gs.Add(g);
                }
                else _data.Error(p, "a formant must be [frequency, gain]");
            }
        else _data.Error(v, "'formants' must be a list of [frequency, gain]");
        l.formantFrequencies = [.. fs];
        l.formantGains = [.. gs];
    }

    private float[] ReadNumbers(YamlNode v, string field, float min, float max)
    {
        var list = new List<float>();
        if (v is YamlSequenceNode seq)
            foreach (var item in seq)
            {
                float f = Num(item, field, float.NaN, min, max);
                if (!float.IsNaN(f)) list.Add(f);
            }
        else _data.Error(v, "'" + field + "' must be a list of numbers");
        return [.. list];
    }

    /// <summary>
    /// Null means the layer has no sequence and plays as a single sound.
    /// </summary>
    private AudioSequence? ReadSequence(YamlNode v)
    {
        if (v is not YamlMappingNode m)
        {
            _data.Error(v, "'sequence' must be a mapping { step, gate, notes }");
            return null;
        }
        var sq = new AudioSequence();
        var notes = new List<float>();
        var vels = new List<float>();
        foreach (var (k, val) in m.Children)
        {
            switch (Key(k))
            {
                case "step": sq.step = Num(val, "sequence.step", 0.125f, 0.005f, 60f); break;
                case "gate": sq.gate = Num(val, "sequence.gate", 0.9f, 0.01f, 1f); break;
                // The fallback of true applies to an unreadable value; when the field is absent
                // `repeat` stays null and follows the event.
                case "repeat": sq.repeat = Bool(val, "sequence.repeat", true); break;
                case "notes":
                    if (val is YamlSequenceNode ns)
                        foreach (var n in ns)
                        {
                            string text = n is YamlScalarNode sc ? sc.Value ?? "" : "";
                            // A bad note becomes a rest instead of being dropped, so later notes
                            // keep their steps. Both values are set again because a failed parse
                            // may have written to them. For a good one, "C4:0.5" lies 9 semitones
                            // below A4: 440 * 2^(-9/12), about 261.6 Hz, at velocity 0.5.
                            if (!AudioNotes.TryParse(text, out float hz, out float vel))
                            {
                                _data.Error(n, "'" + text + "' is not a note (C4, F#3, Bb2, a number of Hz, '.' a rest, '-' held; ':0.5' a velocity); a rest instead");
                                hz = AudioSequence.Rest;
                                vel = 1f;
                            }
                            notes.Add(hz);
                            vels.Add(vel);
                        }
                    else _data.Error(val, "'sequence.notes' must be a list");
                    break;
                default: _data.Error(k, "sequence: unknown field '" + Key(k) + "'"); break;
            }
        }
        // Rests and replaced notes count as notes, so a sequence of rests is kept.
        if (notes.Count == 0)
        {
            _data.Error(m, "a sequence without notes; the layer plays as a single sound");
            return null;
        }
        sq.notes = [.. notes];
        sq.velocities = [.. vels];
        return sq;
    }

    /// <summary>
    /// Omitted fields are harmless to the result: the target is then the volume, and a curve
    /// without points evaluates to 1, a factor that changes nothing. The parameter is required.
    /// </summary>
    private AudioShape? ReadShape(YamlMappingNode m, AudioEventDescription d)
    {
        var s = new AudioShape();
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "parameter": s.parameter = Str(v, "parameter") ?? ""; break;
                case "target": s.target = EnumOf(v, "target", AudioShapeTarget.Volume); break;
                case "points": s.curve = Curve(v); break;
                default: _data.Error(k, "shape: unknown field '" + Key(k) + "'"); break;
            }
        }
        // Looked up after the loop, as 'parameter' may be the last field. If it is missing the
        // name is empty, which no accepted parameter has, so the shape is skipped.
        s.parameterIndex = d.IndexOfParameter(s.parameter);
        if (s.parameterIndex < 0)
        {
            _data.Error(m, "event '" + d.path + "': shape names unknown parameter '" + s.parameter + "'; skipped");
            return null;
        }
        return s;
    }

    private AudioSnapshotTarget? ReadSnapshotTarget(YamlMappingNode m, AudioEventDescription d)
    {
        var t = new AudioSnapshotTarget();
        bool reverb = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "parameter": t.parameter = Str(v, "parameter") ?? ""; break;
                case "bus": t.bus = Str(v, "bus"); break;
                case "target":
                    var target = Str(v, "target");
                    if (target == "reverb") reverb = true;
                    else _data.Error(v, "snapshot: 'target' can only be 'reverb' (use 'bus' for a bus)");
                    break;
                case "points": t.curve = Curve(v); break;
                default: _data.Error(k, "snapshot: unknown field '" + Key(k) + "'"); break;
            }
        }
        t.parameterIndex = d.IndexOfParameter(t.parameter);
        if (t.parameterIndex < 0)
        {
            _data.Error(m, "snapshot '" + d.path + "': unknown parameter '" + t.parameter + "'; skipped");
            return null;
        }
        // 'target: reverb' wins over a 'bus' in the same entry. Clearing the path is what makes
        // `isReverbSend` true; `busIndex` keeps its -1.
        if (reverb) t.bus = null;
        else
        {
            // An entry with neither 'bus' nor 'target' passes null, gets -1 and is skipped. Unlike
            // an event's own bus there is no fallback to the master, which would put the curve on
            // the gain of the whole mix.
            t.busIndex = _cat.FindBus(t.bus);
            if (t.busIndex < 0)
            {
                _data.Error(m, "snapshot '" + d.path + "': unknown bus '" + t.bus + "'; skipped");
                return null;
            }
            t.bus = _cat.busList[t.busIndex].path;
        }
        return t;
    }

    private AudioCurve Curve(YamlNode v)
    {
        var c = new AudioCurve();
        if (v is not YamlSequenceNode seq)
        {
            _data.Error(v, "'points' must be a list of [x, y]");
            return c;
        }
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var p in seq)
        {
            if (p is YamlSequenceNode pair && pair.Children.Count == 2)
            {
                float x = Num(pair.Children[0], "point x", float.NaN, float.MinValue, float.MaxValue);
                float y = Num(pair.Children[1], "point y", float.NaN, float.MinValue, float.MaxValue);
                if (float.IsNaN(x) || float.IsNaN(y)) continue;
                // `AudioCurve.Evaluate` relies on ascending x. Points are compared with the last
                // one kept, so after 0 and 50 a 10 is skipped and a 60 accepted. Equal x is
                // allowed and makes a step: with (0,0), (5,0), (5,1), (10,1) the curve gives 0 at
                // 5 and 1 just above it.
                if (xs.Count > 0 && x < xs[^1])
                {
                    _data.Error(p, "curve points must be sorted by x; point skipped");
                    continue;
                }
                xs.Add(x);
                ys.Add(y);
            }
            else _data.Error(p, "a curve point must be [x, y]");
        }
        c.xs = [.. xs];
        c.ys = [.. ys];
        return c;
    }

    /// <summary>
    /// Null stands for "no usable text"; callers treat it like an absent field.
    /// </summary>
    private string? Str(YamlNode v, string field)
    {
        if (v is YamlScalarNode s) return s.Value;
        _data.Error(v, "'" + field + "' must be a text");
        return null;
    }

    /// <summary>
    /// `fallback` is used for unreadable values alone and is not checked against the range, which
    /// lets callers pass NaN or infinity as a mark. A field that is absent never gets here and
    /// keeps its initial value.
    /// </summary>
    private float Num(YamlNode v, string field, float fallback, float min, float max)
    {
        // A NaN written in the text counts as unreadable, so it can't be mistaken for a caller's
        // own NaN mark.
        if (DataReader.TryFloat(v, out float f) && !float.IsNaN(f))
        {
            if (f < min || f > max)
            {
                _data.Error(v, "'" + field + "' = " + DataRead.Text(v) + " is outside " + min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture) + "; clamped");
                f = Math.Clamp(f, min, max);
            }
            return f;
        }
        _data.Error(v, "'" + field + "' must be a number; using the default");
        return fallback;
    }

    private bool Bool(YamlNode v, string field, bool fallback)
    {
        if (DataReader.TryBool(v, out bool b)) return b;
        _data.Error(v, "'" + field + "' must be true or false; using the default");
        return fallback;
    }

    private T EnumOf<T>(YamlNode v, string field, T fallback) where T : struct, Enum
    {
        if (DataReader.TryEnumName(v, out T e)) return e;
        // The choices come from the enum itself, so a new member shows up in the message without a
        // change here.
        _data.Error(v, "'" + field + "' must be one of " + string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant() + "; using the default");
        return fallback;
    }
}
