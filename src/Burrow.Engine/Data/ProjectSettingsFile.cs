/*
 * Builds a ProjectSettings by starting from its defaults and overwriting what the YAML gives; a
 * bad entry is reported with its line and skipped, so reading ends with usable settings. Parse and
 * Read only return the result, while LoadFromContent also passes it to Apply, which makes it
 * current and sets the physics step. Two static fields remember whether settings were loaded and
 * which engine loop has its step, so EnsureLoaded can be called repeatedly. Within Read the order
 * matters: layer names, then collision rows, then everything else.
 */
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reads <c>content/project.yaml</c> into <see cref="ProjectSettings"/>: layers, the collision matrix, tags,
/// sorting layers, the physics step, gravity and key bindings. See content/README.md for the format.
/// </summary>
public static class ProjectSettingsFile
{
    /// <summary>
    /// ContentRoot looks for this same name, as its own literal, to recognise the real content
    /// folder, so a rename has to be made in both places.
    /// </summary>
    public const string FileName = "project.yaml";

    /// <summary>
    /// Set by LoadFromContent and by Apply and not reset here, so settings applied from code also
    /// keep EnsureLoaded from reading the file.
    /// </summary>
    private static bool _loaded;
    /// <summary>
    /// The loop that last received the physics step, compared by reference. It lets EnsureLoaded
    /// set Time.fixedDeltaTime once per loop instead of overwriting later changes on each call.
    /// </summary>
    private static EngineLoop? _appliedTo;

    /// <summary>Reads the project file of the content folder and makes it <see cref="ProjectSettings.current"/>; defaults (logged) when it is missing.</summary>
    public static ProjectSettings LoadFromContent()
    {
        // Set before reading, so an attempt that fails still counts and EnsureLoaded does not
        // repeat it.
        _loaded = true;
        ProjectSettings settings;
        // Checking for the file here makes a missing one a warning; DataFile.Load would log it as
        // an error.
        if (ContentPaths.root is { } root && File.Exists(Path.Combine(root, FileName)))
        {
            var file = DataFile.Load(FileName);
            // Null means Load has already logged why. A syntax error instead gives a file without
            // a root, which Read turns into defaults as well.
            settings = file is null ? new ProjectSettings() : Read(file);
        }
        else
        {
            Log.Warning(ContentFiles.Label(FileName) + ": not found, using the default project settings");
            settings = new ProjectSettings();
        }
        Apply(settings);
        return settings;
    }

    /// <summary>Loads the project file once per process (tests that set <see cref="ProjectSettings.current"/> themselves keep theirs), and gives a new engine loop its physics step.</summary>
    public static void EnsureLoaded()
    {
        if (!_loaded) LoadFromContent();
        var loop = EngineLoop.Current;
        // Usually passes over a loop that was running during the load, because Apply recorded it.
        // The block is for a loop that appeared afterwards and still lacks the project's step.
        if (loop is not null && !ReferenceEquals(loop, _appliedTo))
        {
            _appliedTo = loop;
            Time.fixedDeltaTime = ProjectSettings.current.fixedDeltaTime;
        }
    }

    /// <summary>Makes <paramref name="settings"/> current and gives the running loop its physics step.</summary>
    public static void Apply(ProjectSettings settings)
    {
        _loaded = true;
        ProjectSettings.current = settings;
        // Without a running loop _appliedTo stays as it was, so a later EnsureLoaded hands the
        // step over once there is one.
        if (EngineLoop.Current is { } loop)
        {
            _appliedTo = loop;
            Time.fixedDeltaTime = settings.fixedDeltaTime;
        }
    }

    /// <summary>
    /// Does not touch the current settings; pass the result to Apply for that. A syntax error is
    /// logged under label and gives the defaults.
    /// </summary>
    public static ProjectSettings Parse(string yaml, string label = "project") => Read(DataFile.Parse(yaml, label));

    /// <summary>
    /// Never returns null. Settings the file does not mention keep the values of a new
    /// ProjectSettings.
    /// </summary>
    public static ProjectSettings Read(DataFile file)
    {
        var s = new ProjectSettings();
        var report = new DataReport(file);
        // An empty text is valid and a syntax error was reported while parsing, so there is
        // nothing to log.
        if (file.root is null) return s;
        if (file.root is not YamlMappingNode map)
        {
            report.Error(file.root, "", "the project file must be a mapping");
            return s;
        }
        // Layers first: the collision entries name them.
        if (DataRead.Get(map, "layers") is { } layers) ReadLayers(layers, s, report);
        // Whole rows before single pairs, wherever they stand in the file.
        if (DataRead.Get(map, "collidesWith") is { } rows) ReadCollidesWith(rows, s, report);
        // Runs after the collision rows, so ignoreCollisions wins wherever it stands: a pair
        // listed there is switched off even if collidesWith has just switched it on.
        foreach (var kv in map.Children)
        {
            var key = DataRead.Text(kv.Key) ?? "";
            var v = kv.Value;
            string problem;
            switch (key)
            {
                // Already read above; listed so that they do not reach the default case and get
                // reported as unknown.
                case "layers" or "collidesWith": break;
                case "fixedDeltaTime":
                    // Zero or a negative step is reported and the default step kept; NaN and
                    // infinity are already refused by TryFloat.
                    if (!DataRead.TryFloat(v, out float dt, out problem)) report.Error(v, key, problem);
                    else if (!(dt > 0f)) report.Error(v, key, "must be above 0");
                    else s.fixedDeltaTime = dt;
                    break;
                case "gravity":
                    if (DataRead.TryVector2(v, out var g, out problem)) s.gravity = g;
                    else report.Error(v, key, problem);
                    break;
                case "tags":
                    // Adds to the tags the settings start with rather than replacing them; a
                    // repeated tag is skipped without a report.
                    if (v is YamlSequenceNode tags)
                        foreach (var t in tags.Children)
                        {
                            var name = DataRead.Text(t);
                            if (string.IsNullOrEmpty(name)) report.Error(t, key, "a tag needs a name");
                            else if (!s.tags.Contains(name)) s.tags.Add(name);
                        }
                    else report.Error(v, key, "expected a list of tag names");
                    break;
                case "sortingLayers": ReadSortingLayers(v, s, report); break;
                case "ignoreCollisions": ReadIgnorePairs(v, s, report); break;
                case "keyBindings": ReadKeyBindings(v, s, report); break;
                default: report.Error(kv.Key, "", "unknown project setting '" + key + "'"); break;
            }
        }
        return s;
    }

    /// <summary>
    /// The two forms differ in what they leave alone: a mapping changes only the layers it numbers,
    /// while a list defines them all.
    /// </summary>
    private static void ReadLayers(YamlNode node, ProjectSettings s, DataReport report)
    {
        // Both forms store through this, so the range check holds for either. A name that is not a
        // text becomes "", an unnamed layer.
        void Set(int index, YamlNode at, string? name)
        {
            if (index is < 0 or >= ProjectSettings.LayerCount) { report.Error(at, "layers", "layer " + index + " is outside 0..31"); return; }
            s.layers[index] = name ?? "";
        }
        switch (node)
        {
            case YamlMappingNode m:
                foreach (var kv in m.Children)
                {
                    if (!DataRead.TryInt(kv.Key, out int i, out var problem)) { report.Error(kv.Key, "layers", problem); continue; }
                    Set(i, kv.Key, DataRead.Text(kv.Value));
                }
                break;
            case YamlSequenceNode seq:
                // Clears the default names first: [Default, Ground] names layers 0 and 1 and
                // leaves the rest unnamed.
                for (int i = 0; i < ProjectSettings.LayerCount; i++) s.layers[i] = "";
                for (int i = 0; i < seq.Children.Count; i++) Set(i, seq.Children[i], DataRead.Text(seq.Children[i]));
                break;
            default:
                report.Error(node, "layers", "expected a mapping of layer numbers to names");
                break;
        }
    }

    /// <summary>
    /// Tries the name before the number, so a layer actually called "3" wins over layer number 3.
    /// Returns -1 after reporting an unknown layer, and callers must skip that entry. Relies on the
    /// layer names having been read.
    /// </summary>
    private static int Layer(YamlNode node, ProjectSettings s, DataReport report, string context)
    {
        var text = DataRead.Text(node) ?? "";
        int i = s.LayerFromName(text);
        if (i >= 0) return i;
        if (int.TryParse(text, out i) && i is >= 0 and < ProjectSettings.LayerCount) return i;
        report.Error(node, context, "unknown layer '" + text + "'");
        return -1;
    }

    // collidesWith: { Characters: [Default, Ground] } gives each named layer exactly the listed partners.
    private static void ReadCollidesWith(YamlNode node, ProjectSettings s, DataReport report)
    {
        if (node is not YamlMappingNode m) { report.Error(node, "collidesWith", "expected a mapping of layer names to lists of layers"); return; }
        foreach (var kv in m.Children)
        {
            int a = Layer(kv.Key, s, report, "collidesWith");
            if (a < 0) continue;
            // Checked before the row is cleared, so a value of the wrong kind leaves that layer's
            // collisions unchanged.
            if (kv.Value is not YamlSequenceNode list) { report.Error(kv.Value, "collidesWith", "expected a list of layers"); continue; }
            // Clearing the row first is what makes the list exact; an empty list leaves the layer
            // with no partners. An unknown name in the list is reported and the others still
            // apply.
            for (int b = 0; b < ProjectSettings.LayerCount; b++) s.SetLayersCollide(a, b, false);
            foreach (var item in list.Children)
            {
                int b = Layer(item, s, report, "collidesWith");
                if (b >= 0) s.SetLayersCollide(a, b, true);
            }
        }
    }

    // ignoreCollisions: [[Characters, UI], ...] are pairs that never collide.
    private static void ReadIgnorePairs(YamlNode node, ProjectSettings s, DataReport report)
    {
        if (node is not YamlSequenceNode seq) { report.Error(node, "ignoreCollisions", "expected a list of layer pairs"); return; }
        foreach (var item in seq.Children)
        {
            if (item is not YamlSequenceNode pair || pair.Children.Count != 2) { report.Error(item, "ignoreCollisions", "expected a pair [layerA, layerB]"); continue; }
            // Both layers are looked up before either is tested, so a pair with two unknown names
            // gets two reports.
            int a = Layer(pair.Children[0], s, report, "ignoreCollisions"), b = Layer(pair.Children[1], s, report, "ignoreCollisions");
            if (a >= 0 && b >= 0) s.SetLayersCollide(a, b, false);
        }
    }

    // sortingLayers: a list of names (values 0, 1, 2... in drawing order), of { name, value }, or a mapping name: value.
    private static void ReadSortingLayers(YamlNode node, ProjectSettings s, DataReport report)
    {
        // Collected separately so that a node of the wrong kind can return below with the default
        // sorting layers intact.
        var list = new List<SortingLayer>();
        switch (node)
        {
            case YamlMappingNode m:
                foreach (var kv in m.Children)
                    if (DataRead.TryInt(kv.Value, out int v, out var problem)) list.Add(new SortingLayer(DataRead.Text(kv.Key) ?? "", v));
                    else report.Error(kv.Value, "sortingLayers", problem);
                break;
            case YamlSequenceNode seq:
                // The position is the value unless one is given, and a bad item still uses up its
                // position. [Back, { name: Default, value: 10 }, Front] gives 0, 10 and 2, which
                // sorts to Back, Front, Default.
                for (int i = 0; i < seq.Children.Count; i++)
                {
                    var item = seq.Children[i];
                    if (item is YamlScalarNode) list.Add(new SortingLayer(DataRead.Text(item) ?? "", i));
                    else if (item is YamlMappingNode im && DataRead.Text(DataRead.Get(im, "name")) is { } name)
                    {
                        int v = i;
                        // A failed TryInt has already written 0 to v, so the position is put back.
                        if (DataRead.Get(im, "value") is { } vn && !DataRead.TryInt(vn, out v, out var problem)) { report.Error(vn, "sortingLayers", problem); v = i; }
                        list.Add(new SortingLayer(name, v));
                    }
                    else report.Error(item, "sortingLayers", "expected a name or { name, value }");
                }
                break;
            default:
                report.Error(node, "sortingLayers", "expected a list of sorting layers");
                return;
        }
        // Guarantees a layer named Default, with value 0 when the file names none.
        if (!list.Exists(l => l.name == "Default")) list.Add(new SortingLayer("Default", 0));
        // List.Sort promises no order between layers that share a value.
        list.Sort((a, b) => a.value.CompareTo(b.value));
        s.sortingLayers.Clear();
        s.sortingLayers.AddRange(list);
    }

    // keyBindings: { Jump: [space, up], Menu: escape }
    private static void ReadKeyBindings(YamlNode node, ProjectSettings s, DataReport report)
    {
        if (node is not YamlMappingNode m) { report.Error(node, "keyBindings", "expected a mapping of input names to keys"); return; }
        foreach (var kv in m.Children)
        {
            var name = DataRead.Text(kv.Key) ?? "";
            // Replaces all the keys of this input, while inputs the file does not name keep
            // theirs. Bad items in a list are skipped, so an empty or wholly bad list stores an
            // input without keys; a bad single value keeps the existing binding.
            var keys = new List<string>();
            if (kv.Value is YamlSequenceNode seq)
            {
                foreach (var k in seq.Children)
                    if (DataRead.Text(k) is { Length: > 0 } t) keys.Add(t);
                    else report.Error(k, "keyBindings." + name, "expected a key name");
            }
            else if (DataRead.Text(kv.Value) is { Length: > 0 } one) keys.Add(one);
            else { report.Error(kv.Value, "keyBindings." + name, "expected a key name or a list of them"); continue; }
            s.keyBindings[name] = keys;
        }
    }
}
