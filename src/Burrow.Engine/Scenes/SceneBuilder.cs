/*
 * Turns parsed YAML into game objects, components and field values in two phases. BuildScene and
 * BuildTemplate pass entries to BuildObject, which expands templates, adds components and applies
 * overrides; SetMembers matches keys with DataMembers, and Read converts each node to the member's
 * type. References are not looked up at that point: ReadReference queues them in _pending with a
 * callback, and ResolveReferences must be called once the objects exist. Bad data is reported
 * through Error, which counts it, and building goes on with the next entry or key.
 */
using System.Collections;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Builds objects from scene or template data. Must run while the lifecycle is suspended: every object and every
/// field exists before any creation call. References are collected while building and resolved at the end, so a
/// reference may name an object that comes later in the file.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Counts templates inside templates, not children inside objects. A scene entry starts at
    /// depth 0 and each expansion adds one, so templates expand at depths 0 to 7 and one placed at
    /// depth 8 is refused. This is what ends a template that places itself.
    /// </summary>
    private const int MaxTemplateDepth = 8;

    private readonly Scene _scene;
    /// <summary>
    /// Filled by ReadReference and emptied by ResolveReferences. Until then the fields concerned
    /// keep their defaults.
    /// </summary>
    private readonly List<PendingReference> _pending = [];
    /// <summary>
    /// Tags already warned about, so one builder reports an unlisted tag once, however many objects
    /// carry it.
    /// </summary>
    private readonly HashSet<string> _warnedTags = [];
    /// <summary>
    /// Index for FindAbsolute, made on the first absolute lookup and dropped at the end of
    /// ResolveReferences, because roots may be added or renamed before the next pass.
    /// </summary>
    private Dictionary<string, List<GameObject>>? _rootsByName;

    public SceneBuilder(Scene scene) => _scene = scene;

    /// <summary>Roots made by this builder, in order.</summary>
    public readonly List<GameObject> roots = [];

    /// <summary>Problems reported while building (all files).</summary>
    public int problems { get; private set; }

    /// <summary>
    /// Everything needed to finish one reference after the build: where to look, what type must
    /// come out, how to store it, and where to report a failure.
    /// </summary>
    private sealed class PendingReference
    {
        public required YamlNode node;
        /// <summary>
        /// Relative paths start at this object, and it is the object named in reports.
        /// </summary>
        public required GameObject holder;
        public required string path;
        /// <summary>
        /// When null, targetType alone decides what is taken from the object found.
        /// </summary>
        public string? componentName;
        public required Type targetType;
        /// <summary>
        /// Writes the result into the member, array element, list slot or dictionary entry the
        /// reference was read for.
        /// </summary>
        public required Action<object?> set;
        public required string field;
        public required DataReport report;
    }

    /// <summary>Where a value being read sits, for report lines.</summary>
    private readonly record struct Ctx(DataReport report, GameObject holder, string field, bool inStruct = false)
    {
        /// <summary>
        /// Extends the path shown in reports, so "Foo" with ".items" and then "[2]" gives
        /// "Foo.items[2]". Leaving out structural inherits inStruct from the enclosing value.
        /// </summary>
        public Ctx Sub(string part, bool? structural = null) => this with { field = field + part, inStruct = structural ?? inStruct };
    }

    private void Error(DataReport report, YamlNode? node, GameObject? go, string message)
    {
        // Only errors are counted. The unlisted-tag warning goes straight to the report and leaves
        // the count alone.
        problems++;
        // The path is in the message already; no context object, so the console does not print it twice.
        report.Error(node, go is null ? "" : go.hierarchyPath, message);
    }

    private void Error(in Ctx c, YamlNode? node, string problem) => Error(c.report, node, c.holder, c.field + ": " + problem);

    // ---- scenes ----

    /// <summary>Reads a scene file's <c>objects</c>; returns the <c>scene:</c> name, if any.</summary>
    public string? BuildScene(DataFile file)
    {
        var report = new DataReport(file);
        // An empty file is a valid scene with no name and no objects, so nothing is reported.
        if (file.root is null || DataRead.IsNull(file.root)) return null;
        if (file.root is not YamlMappingNode map)
        {
            Error(report, file.root, null, "a scene file must be a mapping with 'scene' and 'objects'");
            return null;
        }
        string? name = null;
        foreach (var kv in map.Children)
        {
            switch (DataRead.Text(kv.Key))
            {
                case "scene": name = DataRead.Text(kv.Value); break;
                case "objects":
                    if (kv.Value is YamlSequenceNode seq)
                    {
                        foreach (var item in seq.Children)
                        {
                            // BuildObject does not touch roots itself, because it also builds
                            // children and template bodies; its callers record the top-level
                            // objects. An entry that could not be built gives null and is skipped,
                            // while the rest of the list is still built.
                            var go = BuildObject(item, null, report, 0);
                            if (go is not null) roots.Add(go);
                        }
                    }
                    else if (!DataRead.IsNull(kv.Value)) Error(report, kv.Value, null, "'objects' must be a list of objects");
                    break;
                default:
                    Error(report, kv.Key, null, "unknown scene key '" + DataRead.Text(kv.Key) + "'");
                    break;
            }
        }
        return name;
    }

    /// <summary>Builds one template file as a tree under <paramref name="parent"/>.</summary>
    public GameObject? BuildTemplate(string templatePath, Transform? parent, YamlNode? at, DataReport? from)
    {
        var file = TemplateCache.Get(templatePath);
        if (file is null)
        {
            // Without a report to write to, an unreadable template shows only as the null result.
            if (from is not null) Error(from, at, null, "template '" + templatePath + "' could not be read");
            return null;
        }
        // The template gets a report of its own, so problems in its body are tied to the template
        // file and not to the place that asked for it. Depth starts at 1 because one template is
        // already open.
        var go = BuildObject(file.root!, parent, new DataReport(file), 1);
        // Only an object without a parent is a root; one placed under a parent is reached through
        // that parent.
        if (go is not null && parent is null) roots.Add(go);
        return go;
    }

    // ---- objects ----

    private GameObject NewObject(string name, Transform? parent)
    {
        // The scene is given only to a parentless object; any other is attached to its parent
        // instead. SetParent with false keeps the local pose, so position, rotation and scale keys
        // read later are relative to the parent.
        var go = new GameObject(name, parent is null ? _scene : null);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>One object entry (with its children and components); null when the entry is not a mapping.</summary>
    public GameObject? BuildObject(YamlNode node, Transform? parent, DataReport report, int depth)
    {
        if (node is not YamlMappingNode map)
        {
            Error(report, node, parent?.gameObject, "an object entry must be a mapping");
            return null;
        }
        GameObject go;
        var templateNode = DataRead.Get(map, "template");
        // The template's object is built first and the entry's own keys are then applied to it, so
        // the entry can rename it, move it, and add components and children to what the template
        // made.
        if (templateNode is not null)
        {
            var path = DataRead.Text(templateNode) ?? "";
            GameObject? built = null;
            string? problem = null;
            // The depth is tested before the template is fetched, so a self-placing template stops
            // here with a report and a plain object in its place.
            if (depth >= MaxTemplateDepth) problem = "templates nest too deep (a template that places itself?)";
            else
            {
                var file = TemplateCache.Get(path);
                // The template body reports against its own file. If its root is not a mapping,
                // that call has reported it and returns null, and the fallback below supplies an
                // empty object.
                if (file is null) problem = "template '" + path + "' could not be read";
                else built = BuildObject(file.root!, parent, new DataReport(file), depth + 1);
            }
            // A missing template still gives an object, so the scene's references to it and its overrides report sensibly.
            go = built ?? NewObject(DataRead.Text(DataRead.Get(map, "name")) ?? "GameObject", parent);
            if (problem is not null) Error(report, templateNode, go, problem);
        }
        else go = NewObject(DataRead.Text(DataRead.Get(map, "name")) ?? "GameObject", parent);

        // These two are held back until the loop is over, because their effect must not depend on
        // where they stand in the mapping. The other keys are applied in file order.
        YamlNode? active = null, overrides = null;
        foreach (var kv in map.Children)
        {
            var key = DataRead.Text(kv.Key) ?? "";
            switch (key)
            {
                // Already expanded above; listed so that it is not reported as unknown.
                case "template": break;
                case "active": active = kv.Value; break;
                case "override": overrides = kv.Value; break;
                case "components":
                    if (kv.Value is YamlSequenceNode comps)
                        foreach (var c in comps.Children) BuildComponent(go, c, report);
                    else if (!DataRead.IsNull(kv.Value)) Error(report, kv.Value, go, "'components' must be a list");
                    break;
                case "children":
                    // Children keep the same report and depth, since they stand in the same file
                    // and only a template adds to the depth.
                    if (kv.Value is YamlSequenceNode kids)
                        foreach (var k in kids.Children) BuildObject(k, go.transform, report, depth);
                    else if (!DataRead.IsNull(kv.Value)) Error(report, kv.Value, go, "'children' must be a list");
                    break;
                default:
                    if (!ApplyObjectKey(go, key, kv.Key, kv.Value, report))
                        Error(report, kv.Key, go, "unknown object key '" + key + "'");
                    break;
            }
        }
        // Runs after components and children are built, so an override can reach those from the
        // template as well as those this entry added.
        if (overrides is not null) ApplyOverride(go, overrides, report);
        // Comes last, so the entry's own value wins: with active true inside the override and
        // active false on the entry, the object ends up inactive.
        if (active is not null) ApplyObjectKey(go, "active", active, active, report);
        return go;
    }

    /// <summary>name, tag, layer, position, rotation, scale, active, static; false for any other key.</summary>
    private bool ApplyObjectKey(GameObject go, string key, YamlNode keyNode, YamlNode v, DataReport report)
    {
        // The result says whether the key is known, not whether its value was good. A bad value is
        // reported here and still gives true; otherwise the callers would report the key a second
        // time as unknown or look it up as a component type.
        string problem;
        switch (key)
        {
            case "name":
                // A value with no text leaves the current name, for example the one a template
                // gave.
                go.name = DataRead.Text(v) ?? go.name;
                return true;
            case "tag":
                var tag = DataRead.Text(v);
                if (string.IsNullOrEmpty(tag)) { Error(report, v, go, "tag: expected a tag name"); return true; }
                go.tag = tag;
                // The tag is set even when the project does not list it; that only earns a
                // warning, once per tag.
                if (!ProjectSettings.current.tags.Contains(tag) && _warnedTags.Add(tag))
                    report.Warning(v, go.hierarchyPath, "tag '" + tag + "' is not in the project's tags");
                return true;
            case "layer":
                var text = DataRead.Text(v) ?? "";
                int layer = ProjectSettings.current.LayerFromName(text);
                // A layer name is tried first and a number only when no name matches, so a layer
                // whose name is a number is found by that name. A number must lie from 0 to
                // LayerCount - 1, and a bad value leaves the layer unchanged.
                if (layer < 0 && (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out layer) || layer is < 0 or >= ProjectSettings.LayerCount))
                {
                    Error(report, v, go, "layer: unknown layer " + DataRead.Show(v));
                    return true;
                }
                go.layer = layer;
                return true;
            case "position":
                if (DataRead.TryVector3(v, out var p, out problem)) go.transform.localPosition = p;
                else Error(report, v, go, "position: " + problem);
                return true;
            case "rotation":
                if (DataRead.TryEuler(v, out var e, out problem)) go.transform.localEulerAngles = e;
                else Error(report, v, go, "rotation: " + problem);
                return true;
            case "scale":
                // Three forms are accepted: a single number scales all axes, so 2 gives (2, 2, 2);
                // a pair leaves z at 1, so [2, 3] gives (2, 3, 1); anything else is read as a
                // three-part vector.
                if (v is YamlScalarNode)
                {
                    if (DataRead.TryFloat(v, out float u, out problem)) go.transform.localScale = new Vector3(u, u, u);
                    else Error(report, v, go, "scale: " + problem);
                }
                else if (v is YamlSequenceNode { Children.Count: 2 } && DataRead.TryVector2(v, out var s2, out _)) go.transform.localScale = new Vector3(s2, 1f);
                else if (DataRead.TryVector3(v, out var s, out problem)) go.transform.localScale = s;
                else Error(report, v, go, "scale: " + problem);
                return true;
            case "active":
                if (DataRead.TryBool(v, out bool a, out problem)) go.SetActive(a);
                else Error(report, v, go, "active: " + problem);
                return true;
            case "static":
                if (DataRead.TryBool(v, out bool st, out problem)) go.isStatic = st;
                else Error(report, v, go, "static: " + problem);
                return true;
        }
        return false;
    }

    /// <summary>
    /// An override mapping: object keys, component type names with field mappings (the object's first component of
    /// that type), and <c>children</c>: a mapping of child paths to override mappings.
    /// </summary>
    private void ApplyOverride(GameObject go, YamlNode node, DataReport report)
    {
        if (node is not YamlMappingNode map)
        {
            Error(report, node, go, "'override' must be a mapping of component names to fields");
            return;
        }
        // Each key is tried in turn as children, components, an object key, and last as a
        // component type name.
        foreach (var kv in map.Children)
        {
            var key = DataRead.Text(kv.Key) ?? "";
            if (key == "children")
            {
                if (kv.Value is not YamlMappingNode kids) { Error(report, kv.Value, go, "override children: expected a mapping of child paths to overrides"); continue; }
                foreach (var kid in kids.Children)
                {
                    var path = DataRead.Text(kid.Key) ?? "";
                    // Paths start at the object being overridden. As the call recurses, a children
                    // mapping inside a child's override has paths that start at that child.
                    var t = go.transform.Find(path);
                    if (t is null) Error(report, kid.Key, go, "override: no child '" + path + "'");
                    else ApplyOverride(t.gameObject, kid.Value, report);
                }
                continue;
            }
            if (key is "components")
            {
                // Adds new components to the object; changing an existing one is done with its
                // type name as the key.
                if (kv.Value is YamlSequenceNode comps) foreach (var c in comps.Children) BuildComponent(go, c, report);
                else Error(report, kv.Value, go, "'components' must be a list");
                continue;
            }
            if (ApplyObjectKey(go, key, kv.Key, kv.Value, report)) continue;
            var type = ComponentTypes.Find(key, out var problem);
            if (type is null) { Error(report, kv.Key, go, "override: " + problem); continue; }
            // One component is changed per key. If the object has several of the type,
            // GetComponent picks which.
            var comp = go.GetComponent(type);
            if (comp is null) { Error(report, kv.Key, go, "override: the object has no " + type.Name); continue; }
            if (kv.Value is not YamlMappingNode fields) { Error(report, kv.Value, go, "override " + type.Name + ": expected a mapping of fields"); continue; }
            // Here the type name is the key itself, so a "type" entry among the fields means a
            // member of that name and is not skipped.
            SetMembers(comp, fields, new Ctx(report, go, type.Name), skipType: false);
        }
    }

    // ---- components ----

    private void BuildComponent(GameObject go, YamlNode node, DataReport report)
    {
        if (node is not YamlMappingNode map) { Error(report, node, go, "a component entry must be a mapping with 'type'"); return; }
        var typeNode = DataRead.Get(map, "type");
        var typeName = DataRead.Text(typeNode);
        if (string.IsNullOrEmpty(typeName)) { Error(report, node, go, "a component entry needs 'type'"); return; }
        var type = ComponentTypes.Find(typeName, out var problem);
        if (type is null) { Error(report, typeNode, go, problem); return; }
        Component comp;
        // An object is created with its transform, so a Transform entry sets members on that one
        // and adds nothing.
        if (type == typeof(Transform)) comp = go.transform;
        else
        {
            try { comp = go.AddComponent(type); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Error(report, typeNode, go, type.Name + ": could not be added: " + (ex.InnerException ?? ex).Message);
                return;
            }
        }
        // The entry's own mapping holds both "type" and the fields, so "type" has to be skipped or
        // it would be reported as an unknown field.
        SetMembers(comp, map, new Ctx(report, go, type.Name), skipType: true);
    }

    /// <summary>
    /// Fills components and nested plain data alike. A struct target arrives boxed, and the setters
    /// write into that box. Members the mapping does not name keep their values, and a bad entry
    /// costs only its own member.
    /// </summary>
    private void SetMembers(object target, YamlMappingNode map, Ctx ctx, bool skipType)
    {
        var members = DataMembers.Of(target.GetType());
        foreach (var kv in map.Children)
        {
            var key = DataRead.Text(kv.Key) ?? "";
            if (skipType && key == "type") continue;
            // Names are matched exactly, including case, because DataMembers compares them
            // ordinally.
            if (!members.TryGetValue(key, out var m))
            {
                Error(ctx.report, kv.Key, ctx.holder, ctx.field + "." + key + ": unknown field");
                continue;
            }
            var c = ctx.Sub("." + key);
            object? current;
            // The present value is wanted only so that lists and nested objects can be filled in
            // place. A getter that throws counts as having no value.
            try { current = m.get(target); }
            catch (Exception) { current = null; }
            // There is no setter for such a member, so its list must be changed where it is.
            if (m.fillInPlace)
            {
                if (current is IList list) FillList(list, DataMembers.ElementType(m.type)!, kv.Value, c);
                continue;
            }
            var t = target;
            var setter = m.set!;
            bool ready;
            object? value;
            // The callback is for references: it may run long after this loop, from
            // ResolveReferences, and goes through Assign so that a failing setter is reported the
            // same way then. If Read gives true, the value is assigned below instead, so no member
            // is set by both routes.
            try { ready = Read(kv.Value, m.type, current, c, v => Assign(setter, t, v, c, kv.Value), out value); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A data class whose constructor throws, for example: the field keeps its default.
                Error(c, kv.Value, "could not be read: " + (ex is TargetInvocationException { InnerException: { } inner } ? inner.Message : ex.Message));
                continue;
            }
            if (ready) Assign(setter, target, value, c, kv.Value);
        }
    }

    /// <summary>
    /// Reflection wraps an exception thrown inside a property setter in TargetInvocationException;
    /// the inner message is the useful one, so it is unwrapped for the report. The build then goes
    /// on with the next member.
    /// </summary>
    private void Assign(Action<object, object?> set, object target, object? value, in Ctx c, YamlNode node)
    {
        try { set(target, value); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Error(c, node, "could not be set: " + (ex is TargetInvocationException { InnerException: { } inner } ? inner.Message : ex.Message));
        }
    }

    // ---- values ----

    /// <summary>
    /// Reads <paramref name="node"/> as <paramref name="type"/>. True with the value to assign now; false when the
    /// node was bad (reported) or is a reference that <paramref name="later"/> assigns after every object exists.
    /// </summary>
    private bool Read(YamlNode node, Type type, object? current, in Ctx c, Action<object?> later, out object? value)
    {
        // The order of the tests matters. Null comes first, then the ref and resource mappings,
        // which apply whatever the type is, then the exact value types, and last lists,
        // dictionaries, masks and plain data. A branch that fails sets problem and falls through
        // to the single report at the end.
        value = null;
        string problem;
        var under = Nullable.GetUnderlyingType(type);
        if (DataRead.IsNull(node))
        {
            // Text is never null in the game's fields: "~" reads as empty text.
            if (type == typeof(string)) { value = ""; return true; }
            // Classes, interfaces and nullable values accept null, and value already holds it.
            if (!type.IsValueType || under is not null) return true;
            Error(c, node, "'~' is not a " + Describe(type));
            return false;
        }
        // From here a nullable type is read as the type it wraps; the boxed result can be assigned
        // to the nullable member directly.
        if (under is not null) type = under;

        // A mapping with a "ref" key is taken as a reference before the type is considered, so
        // plain data with a member of that name can't be filled through it.
        if (node is YamlMappingNode refMap && DataRead.Get(refMap, "ref") is { } refNode)
            return ReadReference(refMap, refNode, type, c, later);
        if (node is YamlMappingNode resMap && DataRead.Get(resMap, "resource") is { } resNode)
            return ReadResource(resMap, resNode, type, c, out value);

        if (type == typeof(string))
        {
            // Any scalar counts as text, so a bare 12 in a string field becomes "12".
            if (node is YamlScalarNode s) { value = s.Value ?? ""; return true; }
            Error(c, node, DataRead.Show(node) + " is not text");
            return false;
        }
        if (type == typeof(float)) { if (DataRead.TryFloat(node, out float f, out problem)) { value = f; return true; } }
        else if (type == typeof(double)) { if (DataRead.TryDouble(node, out double d, out problem)) { value = d; return true; } }
        else if (type == typeof(bool)) { if (DataRead.TryBool(node, out bool b, out problem)) { value = b; return true; } }
        else if (type.IsEnum) { if (DataRead.TryEnum(node, type, out value, out problem)) return true; }
        else if (IsInteger(type)) { if (TryInteger(node, type, out value, out problem)) return true; }
        else if (type == typeof(Vector2)) { if (DataRead.TryVector2(node, out var v2, out problem)) { value = v2; return true; } }
        else if (type == typeof(Vector3)) { if (DataRead.TryVector3(node, out var v3, out problem)) { value = v3; return true; } }
        else if (type == typeof(Vector4)) { if (DataRead.TryVector4(node, out var v4, out problem)) { value = v4; return true; } }
        else if (type == typeof(Quaternion)) { if (DataRead.TryEuler(node, out var e, out problem)) { value = MathUtil.FromEuler(e); return true; } }
        else if (type == typeof(Color)) { if (DataRead.TryColor(node, out var col, out problem)) { value = col; return true; } }
        else if (type == typeof(Color32)) { if (DataRead.TryColor(node, out var col, out problem)) { value = col.ToColor32(); return true; } }
        else if (type == typeof(Rect)) { if (DataRead.TryRect(node, out var r, out problem)) { value = r; return true; } }
        else if (type == typeof(Keyframe)) { if (DataRead.TryKeyframe(node, out var k, out problem)) { value = k; return true; } }
        else if (type == typeof(AnimationCurve)) { if (DataRead.TryCurve(node, out var curve, out problem)) { value = curve; return true; } }
        else if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface && node is YamlScalarNode)
            problem = DataRead.Show(node) + " is not a reference: write { ref: Path/To/Object }";
        else if (type.IsArray || DataMembers.IsList(type)) return ReadList(node, type, current, c, out value);
        else if (IsStringDictionary(type)) return ReadDictionary(node, type, c, out value);
        else if (ImplicitFromInt(type) is { } fromInt)
        {
            // Reached for a struct that converts from int, whose operator is called with the mask.
            // It comes before plain data, so such a struct is not filled field by field.
            if (TryMask(node, out int mask, out problem)) { value = fromInt.Invoke(null, [mask]); return true; }
        }
        else if (node is YamlMappingNode nested && IsPlain(type)) return ReadPlain(nested, type, current, c, out value);
        else if (node is YamlScalarNode sc && !IsPlain(type) && type.IsClass)
        {
            // A bare path names a whole resource: "ARTASSETS/sky".
            return ReadResource(null, sc, type, c, out value);
        }
        else problem = DataRead.Show(node) + " can't be read as " + Describe(type);
        // Reached only with problem set. The list, dictionary, plain, reference and resource
        // readers return directly, as they report their own errors.
        Error(c, node, problem);
        return false;
    }

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "number" : t.Name;

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) ||
        t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong);

    private static bool TryInteger(YamlNode node, Type type, out object? value, out string problem)
    {
        value = null;
        // Only an int field takes a list of layers; for other integer types a list goes on to
        // TryLong.
        if (type == typeof(int) && node is YamlSequenceNode)
        {
            // A layer mask written as layer names.
            if (!TryMask(node, out int mask, out problem)) return false;
            value = mask;
            return true;
        }
        // Every integer passes through a long, so a ulong field can take at most
        // 9223372036854775807.
        if (!DataRead.TryLong(node, out long l, out problem)) return false;
        try
        {
            // ChangeType checks the range and does not wrap: 300 for a byte, or -1 for a uint,
            // throws OverflowException and becomes a report.
            value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            problem = DataRead.Show(node) + " is out of range for " + type.Name;
            return false;
        }
    }

    /// <summary>A number, or a list of layer names or numbers as a bit mask.</summary>
    private static bool TryMask(YamlNode node, out int mask, out string problem)
    {
        mask = 0;
        // A single number is the finished mask, not a layer index: 3 has bits 0 and 1 set and so
        // means layers 0 and 1, while the list [3] means layer 3 alone and gives 8.
        if (node is not YamlSequenceNode seq) return DataRead.TryInt(node, out mask, out problem);
        foreach (var item in seq.Children)
        {
            var text = DataRead.Text(item) ?? "";
            int layer = ProjectSettings.current.LayerFromName(text);
            // As for an object's layer, names are tried before numbers. One bad item rejects the
            // whole list, so no partial mask is stored.
            if (layer < 0 && !(int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out layer) && layer is >= 0 and < ProjectSettings.LayerCount))
            {
                problem = "unknown layer " + DataRead.Show(item);
                return false;
            }
            // Layers 0 and 3 give 1 | 8 = 9. Naming a layer twice changes nothing, and an empty
            // list leaves 0.
            mask |= 1 << layer;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Finds a public implicit conversion from int to the struct itself. Having one is what marks a
    /// type as readable from a mask, so giving a data struct such an operator changes how its data
    /// is read.
    /// </summary>
    private static MethodInfo? ImplicitFromInt(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum) return null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (m.Name == "op_Implicit" && m.ReturnType == type && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(int)) return m;
        return null;
    }

    /// <summary>A class or struct whose public fields data may fill: one with a parameterless constructor, outside the system libraries.</summary>
    internal static bool IsPlain(Type t)
    {
        // ObjectCopier uses this test too, so a change here also changes which values are
        // duplicated and which are shared when objects are copied.
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsInterface || t.IsAbstract || typeof(Delegate).IsAssignableFrom(t)) return false;
        // Engine objects are reached by reference or resource, and are not built from a nested
        // mapping.
        if (typeof(EngineObject).IsAssignableFrom(t)) return false;
        // The dot in the prefix matters: "System.Text" is excluded, while a namespace such as
        // "Systems" is not.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // A struct can be created without a declared constructor; a class needs a public one
        // without parameters, or Activator.CreateInstance would throw.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private bool ReadPlain(YamlMappingNode map, Type type, object? current, in Ctx c, out object? value)
    {
        // Fill the instance already there (its defaults stay for what the data leaves out), or a new one.
        object target = current is not null && !type.IsValueType ? current : Activator.CreateInstance(type)!;
        // The flag only ever turns on: once a value lies inside a struct, everything nested below
        // it, classes included, is marked too.
        SetMembers(target, map, c.Sub("", structural: c.inStruct || type.IsValueType), skipType: false);
        value = target;
        return true;
    }

    /// <summary>
    /// Builds a new array or list that replaces the member's old one; current is not read. Lists
    /// without a setter go from SetMembers to FillList directly.
    /// </summary>
    private bool ReadList(YamlNode node, Type type, object? current, in Ctx c, out object? value)
    {
        value = null;
        var elem = DataMembers.ElementType(type);
        if (elem is null) { Error(c, node, "lists of this kind can't be read"); return false; }
        if (node is not YamlSequenceNode seq) { Error(c, node, DataRead.Show(node) + " is not a list"); return false; }
        if (type.IsArray)
        {
            // One slot per node, so positions match the data. An item that was bad, or is a
            // reference still waiting, leaves the element type's default in its slot.
            var arr = Array.CreateInstance(elem, seq.Children.Count);
            for (int i = 0; i < arr.Length; i++)
            {
                // The callback runs after the loop and needs its own copy of the index. Capturing
                // i would give every callback the final value: with three items, all would write
                // to slot 3, which is out of range.
                int index = i;
                var ec = c.Sub("[" + i + "]");
                if (Read(seq.Children[i], elem, null, ec, v => arr.SetValue(v, index), out var item)) arr.SetValue(item, i);
            }
            // Returned before its references are resolved. The callbacks hold this same array, so
            // the elements appear in it later.
            value = arr;
            return true;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        FillList(list, elem, seq, c);
        value = list;
        return true;
    }

    private void FillList(IList list, Type elem, YamlNode node, in Ctx c)
    {
        // Tested before Clear, so a node that is not a list leaves the existing contents alone.
        if (node is not YamlSequenceNode seq) { Error(c, node, DataRead.Show(node) + " is not a list"); return; }
        list.Clear();
        // A value type needs a real default as its placeholder, because a list of structs does not
        // accept null.
        object? blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            int index = list.Count;
            // The slot is taken before the item is read. In a list of value, reference, value,
            // slot 1 holds null until ResolveReferences runs, and the third item still lands at
            // index 2.
            list.Add(blank);
            var ec = c.Sub("[" + i + "]");
            if (Read(seq.Children[i], elem, null, ec, v => list[index] = v, out var item)) list[index] = item;
        }
    }

    /// <summary>
    /// Other key types are not matched here, because YAML keys are read as text.
    /// </summary>
    private static bool IsStringDictionary(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string);

    private bool ReadDictionary(YamlNode node, Type type, in Ctx c, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) { Error(c, node, DataRead.Show(node) + " is not a mapping"); return false; }
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        var elem = type.GetGenericArguments()[1];
        foreach (var kv in map.Children)
        {
            var key = DataRead.Text(kv.Key) ?? "";
            var ec = c.Sub("." + key);
            // Unlike a list, a dictionary gets no placeholder: a bad value leaves its key out, and
            // a reference adds its key only when it is resolved.
            if (Read(kv.Value, elem, null, ec, v => dict[key] = v, out var item)) dict[key] = item;
        }
        value = dict;
        return true;
    }

    /// <summary>
    /// The result is false both on error and when the reference is queued, since in neither case is
    /// there a value to assign now.
    /// </summary>
    private bool ReadReference(YamlMappingNode map, YamlNode refNode, Type type, in Ctx c, Action<object?> later)
    {
        string? component = null;
        foreach (var kv in map.Children)
        {
            switch (DataRead.Text(kv.Key))
            {
                case "ref": break;
                case "component": component = DataRead.Text(kv.Value); break;
                // Reported, but the reference is still queued, so a stray key does not lose it.
                default: Error(c, kv.Key, "unknown reference key " + DataRead.Show(kv.Key) + " (ref, component)"); break;
            }
        }
        // An interface or object member can hold an engine object as well, so those types pass.
        if (!typeof(EngineObject).IsAssignableFrom(type) && !type.IsInterface && type != typeof(object))
        {
            Error(c, refNode, "a " + type.Name + " field can't hold a reference to an object");
            return false;
        }
        // A struct is read into a box, and the box is copied into its owner when that member is
        // set. A reference resolved afterwards would change only the box and not reach the owner.
        if (c.inStruct)
        {
            Error(c, refNode, "references inside struct values are not supported; use a class");
            return false;
        }
        _pending.Add(new PendingReference
        {
            node = refNode, holder = c.holder, path = DataRead.Text(refNode) ?? "", componentName = component,
            targetType = type == typeof(object) ? typeof(GameObject) : type, set = later, field = c.field, report = c.report,
        });
        // Tells SetMembers and the list and dictionary readers not to store anything yet; the
        // queued callback does it.
        return false;
    }

    private bool ReadResource(YamlMappingNode? map, YamlNode resNode, Type type, in Ctx c, out object? value)
    {
        value = null;
        // Stays -1 when the data gives no index, and the resolver receives it like that. The
        // messages below add "#" and the index only from 0 up.
        int index = -1;
        if (map is not null)
            foreach (var kv in map.Children)
            {
                switch (DataRead.Text(kv.Key))
                {
                    case "resource": break;
                    case "index":
                        // A bad index ends the read, whereas an unknown key is reported and the
                        // resource is still loaded.
                        if (!DataRead.TryInt(kv.Value, out index, out var problem)) { Error(c, kv.Value, "index: " + problem); return false; }
                        break;
                    default: Error(c, kv.Key, "unknown resource key " + DataRead.Show(kv.Key) + " (resource, index)"); break;
                }
            }
        var path = DataRead.Text(resNode) ?? "";
        object? found = null;
        var resolver = SceneLoader.resources;
        try { found = resolver.Resolve(path, index, type); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Error(c, resNode, "resource '" + path + "' failed to load: " + ex.Message); return false; }
        if (found is null)
        {
            var what = index >= 0 ? "resource '" + path + "' #" + index : "resource '" + path + "'";
            // Separates a missing resolver from a missing resource, as the first makes every path
            // fail and is not a mistake in the data.
            Error(c, resNode, resolver is NoResources ? what + " can't be loaded: no resource resolver is installed" : what + " was not found");
            return false;
        }
        // Checked here so the report names the resource and both types; otherwise the mismatch
        // would surface later as a setter exception.
        if (!type.IsInstanceOfType(found)) { Error(c, resNode, "resource '" + path + "' is a " + found.GetType().Name + ", not a " + type.Name); return false; }
        value = found;
        return true;
    }

    // ---- references ----

    /// <summary>Resolves every reference collected so far (all objects of the load exist now).</summary>
    public void ResolveReferences()
    {
        foreach (var p in _pending)
        {
            // A leading slash searches from scene roots; any other path starts at the object that
            // holds the field. A reference that fails is reported and skipped, and its field keeps
            // the value it had.
            var target = p.path.StartsWith('/') ? FindAbsolute(p.path) : FindRelative(p.holder, p.path);
            if (target is null)
            {
                Error(p.report, p.node, p.holder, p.field + ": broken reference '" + p.path + "': no such object");
                continue;
            }
            object? value;
            if (p.componentName is not null)
            {
                var type = ComponentTypes.Find(p.componentName, out var problem);
                if (type is null) { Error(p.report, p.node, p.holder, p.field + ": " + problem); continue; }
                var comp = target.GetComponent(type);
                if (comp is null) { Error(p.report, p.node, p.holder, p.field + ": broken reference '" + p.path + "': the object has no " + type.Name); continue; }
                // A GameObject field may name a component too: the object must then have that
                // component, but the object itself is stored.
                value = p.targetType == typeof(GameObject) ? comp.gameObject : comp;
            }
            else if (p.targetType == typeof(GameObject) || p.targetType == typeof(EngineObject)) value = target;
            else if (p.targetType == typeof(Transform)) value = target.transform;
            else
            {
                // Covers component types and interfaces, so a field typed as an interface gets a
                // component that implements it.
                value = target.GetComponent(p.targetType);
                if (value is null) { Error(p.report, p.node, p.holder, p.field + ": broken reference '" + p.path + "': the object has no " + p.targetType.Name); continue; }
            }
            // Needed mainly when the data names the component: it may exist on the object and
            // still not fit the field's type.
            if (!p.targetType.IsInstanceOfType(value))
            {
                Error(p.report, p.node, p.holder, p.field + ": reference '" + p.path + "' is a " + value.GetType().Name + ", not a " + p.targetType.Name);
                continue;
            }
            // Member callbacks go through Assign, which reports its own failures. This catch
            // serves the array, list and dictionary callbacks, which write directly.
            try { p.set(value); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Error(p.report, p.node, p.holder, p.field + ": could not be set: " + (ex.InnerException ?? ex).Message);
            }
        }
        // Emptied so that a later call on the same builder handles only references queued since.
        _pending.Clear();
        _rootsByName = null;
    }

    /// <summary>"." is the holder, ".." its parent, other parts are child names.</summary>
    private static GameObject? FindRelative(GameObject from, string path)
    {
        var t = from.transform;
        // An empty path is a broken reference, not the holder; the holder is written ".".
        if (path.Length == 0) return null;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped like ".", so "A//B" and "A/" read as "A/B" and "A".
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                t = t.parent;
                // The path climbed above a root, so there is nothing to find.
                if (t is null) return null;
                continue;
            }
            Transform? next = null;
            // The first child with the exact name is taken, with no return to a later one of the
            // same name. If two children are called "A" and only the second has a "B", "A/B" finds
            // nothing.
            foreach (var ch in t.children)
                if (ch.gameObject.name == part) { next = ch; break; }
            if (next is null) return null;
            t = next;
        }
        return t.gameObject;
    }

    /// <summary>"/Root/Child": the scene being built first, then the other loaded scenes (kept objects).</summary>
    private GameObject? FindAbsolute(string path)
    {
        var trimmed = path.TrimStart('/');
        // A path of slashes alone names no root.
        if (trimmed.Length == 0) return null;
        int slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        // "/Root/Child/Leaf" splits into the root name "Root" and the rest "Child/Leaf", which
        // FindIn follows from the root. For "/Root" the rest is empty and the root itself is the
        // answer.
        var rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        if (_rootsByName is null)
        {
            // Built once per resolve pass: a big scene has thousands of roots and as many absolute references.
            _rootsByName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
            foreach (var r in _scene.roots)
            {
                // Roots that share a name are kept together in scene order, because the first may
                // lack the child the path asks for.
                if (!_rootsByName.TryGetValue(r.name, out var same)) _rootsByName[r.name] = same = [];
                same.Add(r);
            }
        }
        if (_rootsByName.TryGetValue(rootName, out var named) && FindIn(named, rootName, rest) is { } found) return found;
        if (EngineLoop.Current is { } loop)
            foreach (var s in loop.Scenes.loaded)
                if (!ReferenceEquals(s, _scene) && FindIn(s.roots, rootName, rest) is { } g) return g;
        return null;
    }

    private static GameObject? FindIn(List<GameObject> roots, string rootName, string rest)
    {
        foreach (var r in roots)
        {
            // The name is compared again because this method also receives a scene's whole root
            // list, not just the indexed namesakes.
            if (r.isDestroyed || r.name != rootName) continue;
            var hit = rest.Length == 0 ? r : FindRelative(r, rest);
            // A root that lacks the rest of the path does not end the search. With two roots named
            // "Enemy" and "Gun" under the second only, "/Enemy/Gun" is still found.
            if (hit is not null) return hit;
        }
        return null;
    }
}
