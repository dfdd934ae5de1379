namespace Burrow.Engine;

public enum AudioWave { Sine, Square, Saw, Triangle, Noise }

public enum AudioFilterType { None, LowPass, HighPass, BandPass }

/// <summary>What a parameter's curve shapes live: a layer's volume, its pitch, its filter cutoff or its formants.</summary>
public enum AudioShapeTarget { Volume, Pitch, Cutoff, Formant }

/// <summary>A named parameter of an event, with its range and default.</summary>
public sealed class AudioParameterDescription
{
    public string name { get; internal set; } = "";
    public float minimum { get; internal set; }
    public float maximum { get; internal set; } = 1f;
    public float defaultValue { get; internal set; }

    /// <summary>The value an emitter really holds: clamped to the range; NaN counts as the default.</summary>
    public float Clamp(float value)
    {
        if (float.IsNaN(value)) return defaultValue;
        return value < minimum ? minimum : value > maximum ? maximum : value;
    }
}

/// <summary>A piecewise linear curve from a parameter value to a factor (points sorted by x; flat outside).</summary>
public sealed class AudioCurve
{
    internal float[] xs = [];
    internal float[] ys = [];

    public float Evaluate(float x)
    {
        int n = xs.Length;
        if (n == 0) return 1f;
        if (x <= xs[0]) return ys[0];
        if (x >= xs[n - 1]) return ys[n - 1];
        for (int i = 1; i < n; i++)
        {
            if (x > xs[i]) continue;
            float span = xs[i] - xs[i - 1];
            float t = span <= 0f ? 1f : (x - xs[i - 1]) / span;
            return ys[i - 1] + (ys[i] - ys[i - 1]) * t;
        }
        return ys[n - 1];
    }
}

/// <summary>A live shaping of a layer by one parameter.</summary>
public sealed class AudioShape
{
    internal int parameterIndex;
    public string parameter { get; internal set; } = "";
    public AudioShapeTarget target { get; internal set; }
    public AudioCurve curve { get; internal set; } = new();
}

/// <summary>One synthesized layer of an event's sound.</summary>
public sealed class AudioLayerDescription
{
    public AudioWave wave { get; internal set; } = AudioWave.Sine;
    public float frequency { get; internal set; } = 440f;
    /// <summary>Frequency reached at the end of <see cref="length"/> (a sweep); NaN: no sweep.</summary>
    public float frequencyEnd { get; internal set; } = float.NaN;
    public float volume { get; internal set; } = 1f;
    public float delay { get; internal set; }
    /// <summary>Seconds the layer holds before its release; 0 in a loop event: until the event stops.</summary>
    public float length { get; internal set; }
    public float attack { get; internal set; } = 0.005f;
    public float decay { get; internal set; }
    public float sustain { get; internal set; } = 1f;
    public float release { get; internal set; } = 0.05f;
    public AudioFilterType filter { get; internal set; }
    public float cutoff { get; internal set; } = 1000f;
    public float resonance { get; internal set; } = 0.707f;
    public float tremoloRate { get; internal set; }
    public float tremoloDepth { get; internal set; }
    /// <summary>Region chosen at start: the layer plays only when this parameter lies in [regionMin, regionMax) (the range's top counts in).</summary>
    public string? regionParameter { get; internal set; }
    internal int regionIndex = -1;
    public float regionMin { get; internal set; } = float.NegativeInfinity;
    public float regionMax { get; internal set; } = float.PositiveInfinity;
    public IReadOnlyList<AudioShape> shapes => shapeArray;
    internal AudioShape[] shapeArray = [];

    /// <summary>Cutoff reached at the end of the sweep (see <see cref="frequencyEnd"/>); NaN: no sweep.</summary>
    public float cutoffEnd { get; internal set; } = float.NaN;
    /// <summary>Pitch wobble: Hz and depth in semitones.</summary>
    public float vibratoRate { get; internal set; }
    public float vibratoDepth { get; internal set; }

    public const int MaxFormants = 4;
    /// <summary>Resonances the source is sent through in parallel (a voice's vowel): Hz and gain per formant.</summary>
    internal float[] formantFrequencies = [];
    internal float[] formantGains = [];
    /// <summary>Formant frequencies reached at the end of the sweep (same count), or empty.</summary>
    internal float[] formantEnds = [];
    public float formantQ { get; internal set; } = 8f;
    public int formantCount => formantFrequencies.Length;

    /// <summary>A note sequence: each step retriggers the envelope at its note; null for a single held sound.</summary>
    public AudioSequence? sequence { get; internal set; }
    /// <summary>Seconds over which a sequenced note sweeps its pitch and cutoff to the end values; 0: over its gate.</summary>
    public float sweepTime { get; internal set; }
}

/// <summary>
/// The notes of a sequenced layer, one per step: a frequency in Hz (a note), 0 (a rest) or -1 (the previous note
/// goes on). A loop event repeats its sequences without a seam; a one-shot plays them once.
/// </summary>
public sealed class AudioSequence
{
    public const float Rest = 0f;
    public const float Hold = -1f;
    /// <summary>Seconds per step.</summary>
    public float step { get; internal set; } = 0.125f;
    /// <summary>Share of its steps a note sounds before its release, 0..1.</summary>
    public float gate { get; internal set; } = 0.9f;
    /// <summary>Whether the notes start again after the last; null: as the event (a loop repeats, a one-shot not).</summary>
    public bool? repeat { get; internal set; }
    internal float[] notes = [];
    internal float[] velocities = [];
    public int length => notes.Length;
    public float NoteAt(int i) => notes[i];
    public float VelocityAt(int i) => velocities[i];
}

/// <summary>What a snapshot parameter drives: a bus's gain, or the level of every reverb send.</summary>
public sealed class AudioSnapshotTarget
{
    internal int parameterIndex;
    internal int busIndex = -1;
    public string parameter { get; internal set; } = "";
    /// <summary>Bus path, or null when the target is the reverb send.</summary>
    public string? bus { get; internal set; }
    public bool isReverbSend => bus is null;
    public AudioCurve curve { get; internal set; } = new();
}

/// <summary>An event of the catalogue, found by path or by id.</summary>
public sealed class AudioEventDescription
{
    internal int busIndex;
    internal AudioParameterDescription[] parameterArray = [];
    internal AudioLayerDescription[] layerArray = [];
    internal AudioSnapshotTarget[] snapshotArray = [];

    public string path { get; internal set; } = "";
    public Guid id { get; internal set; }
    public string bus { get; internal set; } = AudioCatalogue.MasterBusPath;
    /// <summary>True for a one-shot (it ends by itself); false for a loop that plays until stopped.</summary>
    public bool isOneShot { get; internal set; } = true;
    public bool is3D { get; internal set; }
    public float minDistance { get; internal set; } = 1f;
    public float maxDistance { get; internal set; } = 20f;
    public float volume { get; internal set; } = 1f;
    public float reverbSend { get; internal set; }
    public bool isSnapshot => snapshotArray.Length > 0;
    public IReadOnlyList<AudioParameterDescription> parameters => parameterArray;
    public IReadOnlyList<AudioLayerDescription> layers => layerArray;
    public IReadOnlyList<AudioSnapshotTarget> snapshotTargets => snapshotArray;

    /// <summary>Index of the parameter named <paramref name="name"/> (ordinal), or -1.</summary>
    public int IndexOfParameter(string? name)
    {
        if (name is null) return -1;
        for (int i = 0; i < parameterArray.Length; i++)
            if (string.Equals(parameterArray[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => path;
}

/// <summary>A bus of the catalogue: its path, parent and starting volume.</summary>
public sealed class AudioBusDescription
{
    internal int parentIndex = -1;
    internal int depth;
    public string path { get; internal set; } = "";
    public float volume { get; internal set; } = 1f;
    /// <summary>The reverb return: what events send to it comes back through the reverb.</summary>
    public bool isReverb { get; internal set; }
    public float roomSize { get; internal set; } = 0.8f;
    public float damping { get; internal set; } = 0.4f;
}

/// <summary>The audio event catalogue: buses and events (see content/audio/README.md for the file format).</summary>
public sealed class AudioCatalogue
{
    public const string MasterBusPath = "bus:/";

    internal readonly List<AudioBusDescription> busList = [];
    internal readonly List<AudioEventDescription> eventList = [];
    private readonly Dictionary<string, AudioEventDescription> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Guid, AudioEventDescription> _byId = [];
    private readonly Dictionary<string, int> _busByPath = new(StringComparer.Ordinal);

    /// <summary>Where the catalogue was read from (for messages).</summary>
    public string source { get; internal set; } = "";

    public IReadOnlyList<AudioEventDescription> events => eventList;
    public IReadOnlyList<AudioBusDescription> buses => busList;

    public AudioCatalogue() => AddBus(MasterBusPath);

    public AudioEventDescription? FindEvent(string? path) =>
        path is not null && _byPath.TryGetValue(path, out var d) ? d : null;

    public AudioEventDescription? FindEvent(Guid id) => _byId.TryGetValue(id, out var d) ? d : null;

    internal int FindBus(string? path)
    {
        if (path is null) return -1;
        if (_busByPath.TryGetValue(path, out int i)) return i;
        // "bus:/MUSIC/" names the same bus as "bus:/MUSIC".
        if (path.Length > MasterBusPath.Length && path.EndsWith('/') && _busByPath.TryGetValue(path.TrimEnd('/'), out i)) return i;
        return -1;
    }

    /// <summary>Adds a bus and the parents its path implies; returns its index.</summary>
    internal int AddBus(string path)
    {
        path = NormaliseBusPath(path);
        if (_busByPath.TryGetValue(path, out int existing)) return existing;
        int parent = -1;
        if (path != MasterBusPath)
        {
            int slash = path.LastIndexOf('/');
            string parentPath = slash <= MasterBusPath.Length - 1 ? MasterBusPath : path[..slash];
            parent = AddBus(parentPath);
        }
        var b = new AudioBusDescription { path = path, parentIndex = parent, depth = parent < 0 ? 0 : busList[parent].depth + 1 };
        busList.Add(b);
        _busByPath[path] = busList.Count - 1;
        return busList.Count - 1;
    }

    internal static string NormaliseBusPath(string path)
    {
        if (path.Length > MasterBusPath.Length && path.EndsWith('/')) path = path.TrimEnd('/');
        return path;
    }

    internal bool AddEvent(AudioEventDescription d)
    {
        if (_byPath.ContainsKey(d.path)) return false;
        if (_byId.ContainsKey(d.id)) return false;
        eventList.Add(d);
        _byPath[d.path] = d;
        _byId[d.id] = d;
        return true;
    }

    /// <summary>A stable id for an event that names none: derived from its path.</summary>
    internal static Guid IdFromPath(string path)
    {
        var hash = System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(path));
        return new Guid(hash);
    }

    /// <summary>Reads a catalogue from YAML text; problems are logged with the file and line and the entry is skipped.</summary>
    public static AudioCatalogue Parse(string yaml, string sourceName = "events.yaml") => AudioCatalogueReader.Read(yaml, sourceName);

    /// <summary>Reads a catalogue file; a missing or unreadable file logs an error and gives an empty catalogue.</summary>
    public static AudioCatalogue Load(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex)
        {
            Log.Error("audio catalogue '" + file + "' could not be read: " + ex.Message);
            return new AudioCatalogue { source = file };
        }
        return Parse(text, file);
    }

    /// <summary>The path of content/audio/events.yaml under the content root (which may not exist), or null without a root.</summary>
    public static string? FindDefaultFile()
    {
        var root = ContentPaths.root;
        // Resolved through the content rules, so a link that leads out of the folder is refused.
        return root is null ? null : ContentPaths.Resolve(root, "audio/events.yaml", "audio catalogue");
    }

    /// <summary>The game's catalogue, or an empty one (logged) when the file is missing.</summary>
    public static AudioCatalogue LoadDefault()
    {
        var f = FindDefaultFile();
        if (f is null || !File.Exists(f))
        {
            Log.Error("audio catalogue content/audio/events.yaml not found; no sound will play");
            return new AudioCatalogue { source = "(none)" };
        }
        return Load(f);
    }
}

/// <summary>Note names of the sequences: "A4" is 440 Hz, "C4" middle C, sharps "#", flats "b"; "." a rest, "-" held.</summary>
public static class AudioNotes
{
    public static bool TryParse(string text, out float hz, out float velocity)
    {
        hz = 0f;
        velocity = 1f;
        text = text.Trim();
        int colon = text.IndexOf(':');
        if (colon >= 0)
        {
            if (!float.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out velocity)
                || velocity < 0f || velocity > 4f) return false;
            text = text[..colon];
        }
        if (text == ".") { hz = AudioSequence.Rest; return true; }
        if (text == "-") { hz = AudioSequence.Hold; return true; }
        if (text == "x") { hz = 440f; return true; } // a hit of a noise layer: the pitch does not matter
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out hz))
            return hz >= 1f && hz <= 20000f;
        if (text.Length < 2) return false;
        int semis = char.ToUpperInvariant(text[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue,
        };
        if (semis == int.MinValue) return false;
        int i = 1;
        if (text[i] == '#') { semis++; i++; }
        else if (text[i] == 'b') { semis--; i++; }
        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < 0 || octave > 9) return false;
        hz = 440f * MathF.Pow(2f, (semis + 12 * (octave - 4)) / 12f);
        return true;
    }
}
