namespace Burrow.Engine;

public enum AudioWave { Sine, Square, Saw, Triangle, Noise }

public enum AudioFilterType { None, LowPass, HighPass, BandPass }

/// <summary>What a parameter's curve shapes live: a layer's volume, its pitch or its filter cutoff.</summary>
public enum AudioShapeTarget { Volume, Pitch, Cutoff }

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
