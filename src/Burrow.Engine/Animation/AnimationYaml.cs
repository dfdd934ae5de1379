/*
 * Turns YAML text into the objects animators play: controllers with parameters, layers, states and
 * transitions, and clips with curves, sprite swaps and events. Documents are parsed by a
 * DataReader, which also takes the warnings, and are then walked by a Reader made for that one
 * call, from controller down to layer, state, transition and clip. The named clips must be
 * collected before the first state is read, since states refer to them. Bad entries are warned
 * about and skipped or given a default. Interpolation modes are turned into key tangents here,
 * because AnimationCurve knows tangents alone.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Smooth through the keys, flat at the first and the last.</summary>
    Smooth,
    /// <summary>Each key's value holds until the next key.</summary>
    Constant,
}

/// <summary>
/// Reads animator controllers, clips and curves from YAML (the format is described in content/animators/README.md).
/// Problems are logged with the file and line and the rest is still read.
/// </summary>
public static class AnimationYaml
{
    /// <summary>A controller from a document's text; null (logged) when the text is not YAML or not a mapping.</summary>
    public static AnimatorController? ReadController(string text, string source)
    {
        var data = new DataReader(source);
        var root = LoadRoot(data, text);
        if (root is null) return null;
        return new Reader(data).Controller(root);
    }

    /// <summary>A clip from a document's text (a clip file).</summary>
    public static AnimationClip? ReadClipDocument(string text, string source)
    {
        var data = new DataReader(source);
        var root = LoadRoot(data, text);
        if (root is null) return null;
        // The extension is stripped twice, so "clips/walk.clip.yaml" gives the fallback name
        // "walk". A "name" field in the document wins over it.
        return new Reader(data).Clip(root, Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(source)));
    }

    /// <summary>
    /// A curve: a list of keys (<c>[time, value]</c> or <c>[time, value, inTangent, outTangent]</c>), or a mapping with
    /// <c>keys</c>, <c>interpolation</c> (linear, smooth, constant) and <c>pre</c>/<c>post</c> wrap modes (clamp, loop, pingpong).
    /// Usable by any reader of scene data that has a YAML node.
    /// </summary>
    public static AnimationCurve? ReadCurve(YamlNode node, string source, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new Reader(new DataReader(source)).Curve(node, interpolation);

    /// <summary>
    /// A non-null result is a mapping. Reader.Controller and Reader.Clip cast their node on the
    /// strength of that, so a new entry point for whole documents should come through here too.
    /// </summary>
    private static YamlNode? LoadRoot(DataReader data, string text)
    {
        if (!data.TryParse(text, out var root)) return null;
        if (root is YamlMappingNode) return root;
        data.FileError("expected a mapping at the top of the file");
        return null;
    }

    /// <summary>Parses "Name", "!Name", "Name &gt; 1.5", "Name &lt; 0", "Name == 3", "Name != 3", "Name == true".</summary>
    public static bool TryParseCondition(string text, out AnimatorCondition condition)
    {
        condition = default;
        // Splits on any white space, so the operator needs spaces around it: "Speed > 1" is three
        // parts. "! Name" is two parts and is refused.
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            var p = parts[0];
            bool not = p.StartsWith('!');
            if (not) p = p[1..];
            if (p.Length == 0) return false;
            condition = new AnimatorCondition(p, not ? ConditionMode.IfNot : ConditionMode.If, 0f);
            return true;
        }
        if (parts.Length != 3) return false;
        string name = parts[0], op = parts[1], value = parts[2];
        // Comparisons with true or false become plain flag tests, with 0 as an unused threshold:
        // "Open == true" and "Open != false" give If, while "Open == false" and "Open != true"
        // give IfNot. An ordering operator makes no sense here and fails the parse.
        if (value is "true" or "false")
        {
            bool b = value == "true";
            if (op == "==") condition = new AnimatorCondition(name, b ? ConditionMode.If : ConditionMode.IfNot, 0f);
            else if (op == "!=") condition = new AnimatorCondition(name, b ? ConditionMode.IfNot : ConditionMode.If, 0f);
            else return false;
            return true;
        }
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return false;
        var mode = op switch
        {
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.Equals,
            "!=" => ConditionMode.NotEqual,
            _ => (ConditionMode)(-1),
        };
        // The -1 above is no real mode; it marks an unknown operator, and condition is still
        // default when this returns false.
        if ((int)mode < 0) return false;
        condition = new AnimatorCondition(name, mode, v);
        return true;
    }

    /// <summary>
    /// Reads one document. The two clip tables below belong to that document, so a name defined in
    /// one controller is unknown to the next.
    /// </summary>
    private sealed class Reader(DataReader data)
    {
        /// <summary>
        /// Unread nodes from the controller's "clips" mapping, by name. ClipRef turns one into a
        /// clip when a state first asks for it.
        /// </summary>
        private readonly Dictionary<string, YamlNode> _namedClips = new(StringComparer.Ordinal);
        /// <summary>
        /// Results of ClipRef by the text used in the file. Nulls are kept as well, so a bad
        /// reference used by five states is looked up and warned about once.
        /// </summary>
        private readonly Dictionary<string, AnimationClip?> _readClips = new(StringComparer.Ordinal);

        /// <summary>
        /// Catches misspelt fields. It merely warns and changes nothing that is read, so a field
        /// newly read elsewhere in this class must be added to the matching list of keys, or valid
        /// files will log a warning.
        /// </summary>
        private void Known(YamlMappingNode map, string what, params string[] keys)
        {
            foreach (var kv in map.Children)
                if (kv.Key is YamlScalarNode k && Array.IndexOf(keys, k.Value) < 0)
                    data.Warning(kv.Key, "unknown field \"" + k.Value + "\" in " + what);
        }

        /// <summary>
        /// The fallback covers a missing key or a value that is no scalar. A key written with an
        /// empty text returns "", not the fallback.
        /// </summary>
        private string Str(YamlMappingNode map, string key, string fallback = "")
        {
            var n = DataReader.Get(map, key);
            if (n is null) return fallback;
            if (n is YamlScalarNode s) return s.Value ?? "";
            data.Warning(n, "\"" + key + "\" should be a text");
            return fallback;
        }

        private float Float(YamlNode n, string field, float fallback)
        {
            // The scene reader's number rules (invariant culture, finite only).
            if (DataRead.TryFloat(n, out var v, out var problem)) return v;
            data.Warning(n, "\"" + field + "\" should be a number (" + problem + ")");
            return fallback;
        }

        // A tangent may be .inf: the curve steps there.
        private float Tangent(YamlNode n, string field)
        {
            // Infinity has to pass here because Evaluate takes an infinite tangent as a step; the
            // stricter rule in Float would refuse it.
            if (DataRead.TryFloatOrInfinity(n, out var v, out _)) return v;
            data.Warning(n, "\"" + field + "\" should be a number");
            return 0f;
        }

        private float Float(YamlMappingNode map, string key, float fallback)
        {
            var n = DataReader.Get(map, key);
            return n is null ? fallback : Float(n, key, fallback);
        }

        /// <summary>
        /// Null stands for both absent and malformed, which lets the caller choose the default:
        /// false for a clip's "loop", unset for a state's, and a derived value for "hasExitTime".
        /// </summary>
        private bool? Bool(YamlMappingNode map, string key)
        {
            var n = DataReader.Get(map, key);
            if (n is null) return null;
            if (DataReader.TryBool(n, out var b)) return b;
            data.Warning(n, "\"" + key + "\" should be true or false");
            return null;
        }

        /// <summary>
        /// Runs lazily, so its warnings are logged while the caller loops, in between the caller's
        /// own. A missing key yields nothing and logs nothing; an entry that is no mapping is
        /// skipped and the rest still come.
        /// </summary>
        private IEnumerable<YamlMappingNode> Items(YamlMappingNode map, string key)
        {
            var n = DataReader.Get(map, key);
            if (n is null) yield break;
            if (n is not YamlSequenceNode seq) { data.Warning(n, "\"" + key + "\" should be a list"); yield break; }
            foreach (var item in seq)
                if (item is YamlMappingNode m) yield return m;
                else data.Warning(item, "an entry of \"" + key + "\" should be a mapping");
        }

        public AnimatorController Controller(YamlNode rootNode)
        {
            var root = (YamlMappingNode)rootNode;
            Known(root, "the controller", "name", "parameters", "layers", "clips", "default", "states", "anyState");
            var c = new AnimatorController { name = Str(root, "name", Path.GetFileNameWithoutExtension(data.label)) };
            // Must come before the layers, since ClipRef looks names up here while states are
            // being read. Clips that no state refers to are not parsed.
            if (DataReader.Get(root, "clips") is YamlMappingNode clips)
                foreach (var kv in clips.Children)
                    if (kv.Key is YamlScalarNode k && k.Value is not null) _namedClips[k.Value] = kv.Value;
            foreach (var p in Items(root, "parameters"))
            {
                Known(p, "a parameter", "name", "type", "default");
                var param = new AnimatorParameter { name = Str(p, "name") };
                var type = Str(p, "type", "float");
                switch (type)
                {
                    // Numeric defaults are read as floats, and the int case cuts off the fraction:
                    // 2.9 becomes 2. A trigger takes no default.
                    case "float": param.type = AnimatorParameterType.Float; param.defaultFloat = Float(p, "default", 0f); break;
                    case "int": param.type = AnimatorParameterType.Int; param.defaultInt = (int)Float(p, "default", 0f); break;
                    case "bool": param.type = AnimatorParameterType.Bool; param.defaultBool = Bool(p, "default") ?? false; break;
                    case "trigger": param.type = AnimatorParameterType.Trigger; break;
                    // This continue belongs to the loop, not the switch: a parameter of unknown
                    // type is left out of the controller.
                    default: data.Warning(p, "parameter \"" + param.name + "\": unknown type \"" + type + "\" (float, int, bool or trigger)"); continue;
                }
                if (param.name.Length == 0) { data.Warning(p, "a parameter without a name is skipped"); continue; }
                c.parameters.Add(param);
            }
            // A controller has either a "layers" list or its states at the top level; when
            // "layers" is present, top-level states are not read. In the short form the root
            // mapping doubles as the single layer, so the controller's "name", "default" and
            // "anyState" serve the layer too. Its fields were checked above, and checking them
            // again as a layer would warn about "parameters" and "clips".
            if (DataReader.Get(root, "layers") is not null)
                foreach (var l in Items(root, "layers")) c.layers.Add(Layer(l, true));
            else if (DataReader.Get(root, "states") is not null) c.layers.Add(Layer(root, false));
            // Comes last because parameters, layers and states must be complete by then.
            c.Resolve(data.label);
            return c;
        }

        private AnimatorLayer Layer(YamlMappingNode map, bool check)
        {
            if (check) Known(map, "a layer", "name", "weight", "default", "states", "anyState");
            var layer = new AnimatorLayer
            {
                name = Str(map, "name", "Base"),
                weight = Float(map, "weight", 1f),
                defaultState = Str(map, "default"),
            };
            foreach (var s in Items(map, "states"))
            {
                Known(s, "a state", "name", "clip", "speed", "speedParameter", "loop", "behaviours", "transitions");
                var state = new AnimatorState
                {
                    name = Str(s, "name"),
                    speed = Float(s, "speed", 1f),
                    speedParameter = Str(s, "speedParameter"),
                    loop = Bool(s, "loop"),
                };
                var clipNode = DataReader.Get(s, "clip");
                if (clipNode is not null) state.clip = ClipRef(clipNode);
                // Just the class names are stored here, and empty or non-scalar entries are
                // dropped. No type is looked up while reading.
                if (DataReader.Get(s, "behaviours") is YamlSequenceNode bs)
                    state.behaviours = [.. bs.OfType<YamlScalarNode>().Select(b => b.Value ?? "").Where(b => b.Length > 0)];
                foreach (var t in Items(s, "transitions")) state.transitions.Add(Transition(t));
                layer.states.Add(state);
            }
            foreach (var t in Items(map, "anyState")) layer.anyStateTransitions.Add(Transition(t));
            return layer;
        }

        private AnimatorTransition Transition(YamlMappingNode t)
        {
            Known(t, "a transition", "to", "conditions", "hasExitTime", "exitTime", "duration", "offset", "canTransitionToSelf");
            var tr = new AnimatorTransition
            {
                to = Str(t, "to"),
                duration = MathF.Max(0f, Float(t, "duration", 0f)),
                offset = Float(t, "offset", 0f),
                canTransitionToSelf = Bool(t, "canTransitionToSelf") ?? false,
            };
            var exit = DataReader.Get(t, "exitTime");
            tr.exitTime = exit is null ? 1f : Float(exit, "exitTime", 1f);
            // Writing "exitTime" alone switches the exit time on, and an explicit "hasExitTime"
            // overrides that. So "exitTime: 0.5" gives true and 0.5, "hasExitTime: true" alone
            // gives true and 1, and neither gives false and 1.
            tr.hasExitTime = Bool(t, "hasExitTime") ?? exit is not null;
            var conds = new List<AnimatorCondition>();
            var cn = DataReader.Get(t, "conditions");
            // Lets a lone condition be written without a list: conditions: "Grounded" is read like
            // a list of one.
            if (cn is YamlScalarNode single) cn = new YamlSequenceNode(single);
            if (cn is YamlSequenceNode seq)
                foreach (var item in seq)
                {
                    if (item is YamlScalarNode s && s.Value is not null && TryParseCondition(s.Value, out var cond)) conds.Add(cond);
                    else
                    {
                        // The conditions that did parse are kept, so the transition would ask for
                        // less than its author wrote. The flag records that, so it can be told
                        // from a complete one.
                        tr.broken = true;
                        data.Warning(item, "bad condition (use \"Name\", \"!Name\", \"Name > 1\", \"Name < 1\", \"Name == 2\" or \"Name != 2\")");
                    }
                }
            else if (cn is not null) data.Warning(cn, "\"conditions\" should be a list");
            tr.conditions = [.. conds];
            return tr;
        }

        /// <summary>
        /// Resolves a state's "clip" in this order: an inline mapping, a name from "clips", then a
        /// content path ending in ".yaml". A name in "clips" therefore wins over a file of the same
        /// text. States that use the same text share one AnimationClip object, while an inline clip
        /// is built anew for its state. Files go through AnimationContent.LoadClip, whose own cache
        /// also shares them between controllers.
        /// </summary>
        private AnimationClip? ClipRef(YamlNode n)
        {
            if (n is YamlMappingNode inline) return Clip(inline, "");
            var name = (n as YamlScalarNode)?.Value ?? "";
            if (_readClips.TryGetValue(name, out var done)) return done;
            AnimationClip? clip;
            if (_namedClips.TryGetValue(name, out var node))
                clip = node is YamlMappingNode m ? Clip(m, name) : null;
            else if (name.EndsWith(".yaml", StringComparison.Ordinal))
                clip = AnimationContent.LoadClip(name, data.report.Where(n));
            else
            {
                data.Warning(n, "clip \"" + name + "\" is neither in \"clips\" nor a content path ending in .yaml");
                clip = null;
            }
            _readClips[name] = clip;
            return clip;
        }

        /// <summary>
        /// The node must be a mapping, or the cast throws; callers check this first. The clip
        /// itself is never null: bad parts are dropped or replaced.
        /// </summary>
        public AnimationClip Clip(YamlNode node, string fallbackName)
        {
            var map = (YamlMappingNode)node;
            Known(map, "a clip", "name", "length", "loop", "curves", "sprites", "events");
            var clip = new AnimationClip
            {
                name = Str(map, "name", fallbackName),
                length = Float(map, "length", 1f),
                loop = Bool(map, "loop") ?? false,
            };
            // Zero and negative lengths both end up as 1, so a clip that leaves here has a length
            // above 0.
            if (!(clip.length > 0f)) { data.Warning(map, "clip \"" + clip.name + "\": length must be above 0; 1 is used"); clip.length = 1f; }
            foreach (var cv in Items(map, "curves"))
            {
                Known(cv, "a curve", "path", "type", "member", "keys", "interpolation", "pre", "post", "preWrapMode", "postWrapMode");
                var target = Target(cv);
                // These members are switches, so they step by default. With keys (0, 0) and (1,
                // 1), a linear curve would give 0.5 at time 0.5, where a constant one still gives
                // 0. The curve's own "interpolation" field can override this.
                bool sw = target.member is "active" or "enabled";
                // The whole mapping is passed, not just its keys, so that Curve can also read the
                // interpolation and wrap fields. When it returns null it has already logged why.
                var curve = Curve(cv, sw ? CurveInterpolation.Constant : CurveInterpolation.Linear);
                if (curve is null) continue;
                clip.curves.Add(new ClipCurve { target = target, curve = curve });
            }
            foreach (var sc in Items(map, "sprites"))
            {
                Known(sc, "a sprite curve", "path", "type", "member", "keys");
                var target = Target(sc);
                // A sprite swap may leave out its member and type; these defaults aim it at the
                // sprite of a SpriteRenderer.
                if (target.member.Length == 0) target = target with { member = "sprite" };
                if (target.type.Length == 0) target = target with { type = "SpriteRenderer" };
                // Three parallel lists in which one position describes one key. A malformed key
                // must add to none of them, or later times would pair with the wrong sprites.
                var times = new List<float>();
                var names = new List<string?>();
                var indices = new List<int>();
                if (DataReader.Get(sc, "keys") is YamlSequenceNode keys)
                    foreach (var k in keys)
                    {
                        if (k is YamlSequenceNode pair && pair.Children.Count is 2 or 3 && pair[1] is YamlScalarNode nm)
                        {
                            times.Add(Float(pair[0], "time", 0f));
                            // An empty text or "~" is a key that shows no sprite from its time on,
                            // which differs from leaving the key out: then the previous sprite
                            // would stay.
                            names.Add(string.IsNullOrEmpty(nm.Value) || nm.Value == "~" ? null : nm.Value);
                            // Without a third element the index is -1, meaning the whole resource;
                            // an unreadable index falls back to the same.
                            indices.Add(pair.Children.Count == 3 ? (int)Float(pair[2], "index", -1f) : -1);
                        }
                        else data.Warning(k, "a sprite key should be [time, \"resource\"] or [time, \"resource\", index]");
                    }
                // Sorts positions rather than times, so that one order can rearrange all three
                // lists together: times 0.5, 0 give the order 1, 0. OrderBy is stable, so keys
                // with equal times stay in file order.
                var order = Enumerable.Range(0, times.Count).OrderBy(i => times[i]).ToArray();
                clip.spriteCurves.Add(new SpriteCurve
                {
                    target = target,
                    times = [.. order.Select(i => times[i])],
                    sprites = [.. order.Select(i => names[i])],
                    indices = [.. order.Select(i => indices[i])],
                });
            }
            foreach (var ev in Items(map, "events"))
            {
                Known(ev, "an event", "time", "function", "int", "float", "string", "bool", "object");
                var e = new AnimationEvent { time = Float(ev, "time", 0f), function = Str(ev, "function") };
                if (e.function.Length == 0) { data.Warning(ev, "an event without a function is skipped"); continue; }
                // An event carries one argument. If several fields are present, the first in the
                // order int, float, string, bool, object decides the kind and the others are not
                // read.
                if (DataReader.Get(ev, "int") is { } i) { e.argKind = AnimationEventArgKind.Int; e.intParameter = (int)Float(i, "int", 0f); }
                else if (DataReader.Get(ev, "float") is { } f) { e.argKind = AnimationEventArgKind.Float; e.floatParameter = Float(f, "float", 0f); }
                else if (DataReader.Get(ev, "string") is not null) { e.argKind = AnimationEventArgKind.String; e.stringParameter = Str(ev, "string"); }
                else if (DataReader.Get(ev, "bool") is not null) { e.argKind = AnimationEventArgKind.Bool; e.boolParameter = Bool(ev, "bool") ?? false; }
                else if (DataReader.Get(ev, "object") is not null) { e.argKind = AnimationEventArgKind.Object; e.objectPath = Str(ev, "object"); }
                // A bool is mirrored as 1 or 0, because AnimationEventDispatch reads intParameter
                // when the method it settles on takes an int. Other kinds keep their intParameter.
                e.intParameter = e.argKind == AnimationEventArgKind.Bool ? (e.boolParameter ? 1 : 0) : e.intParameter;
                clip.events.Add(e);
            }
            // AnimationClip.events is kept sorted by time, while the file may list events in any
            // order. List.Sort is not stable, so don't rely on file order between events at the
            // same time.
            clip.SortEvents();
            return clip;
        }

        /// <summary>
        /// Warns about a missing member but still returns the target; the caller decides whether to
        /// fill it in.
        /// </summary>
        private CurveTarget Target(YamlMappingNode map)
        {
            var t = new CurveTarget(Str(map, "path"), Str(map, "type"), Str(map, "member"));
            if (t.member.Length == 0) data.Warning(map, "a curve without \"member\" binds nothing");
            return t;
        }

        /// <summary>
        /// Accepts a bare list of keys or a mapping around one. Null means there was no list at
        /// all; an empty list gives a curve without keys, which evaluates to 0.
        /// </summary>
        public AnimationCurve? Curve(YamlNode node, CurveInterpolation interpolation)
        {
            YamlNode? keysNode = node;
            CurveWrap pre = CurveWrap.Clamp, post = CurveWrap.Clamp;
            if (node is YamlMappingNode map)
            {
                keysNode = DataReader.Get(map, "keys");
                // An absent field leaves the caller's default interpolation in place. Names are
                // matched without regard to case.
                var interp = Str(map, "interpolation");
                if (interp.Length > 0 && !Enum.TryParse(interp, true, out interpolation))
                    data.Warning(map, "unknown interpolation \"" + interp + "\" (linear, smooth or constant)");
                // Both spellings are accepted, and the long one wins when a mapping has both.
                pre = Wrap(map, DataReader.Get(map, "preWrapMode") is null ? "pre" : "preWrapMode");
                post = Wrap(map, DataReader.Get(map, "postWrapMode") is null ? "post" : "postWrapMode");
            }
            if (keysNode is not YamlSequenceNode seq) { data.Warning(node, "a curve needs a list of keys"); return null; }
            var keys = new List<Keyframe>();
            var explicitTangents = new List<bool>();
            foreach (var k in seq)
            {
                // Two numbers or four: a list of three, with one tangent alone, is refused and the
                // key is skipped. An unreadable number in a list of the right size becomes 0 and
                // the key stays.
                if (k is YamlSequenceNode ks && (ks.Children.Count == 2 || ks.Children.Count == 4))
                {
                    bool has = ks.Children.Count == 4;
                    keys.Add(new Keyframe(Float(ks[0], "time", 0f), Float(ks[1], "value", 0f),
                        has ? Tangent(ks[2], "inTangent") : 0f, has ? Tangent(ks[3], "outTangent") : 0f));
                    explicitTangents.Add(has);
                }
                else if (k is YamlMappingNode km)
                {
                    if (!DataRead.TryKeyframe(km, out var key, out var problem)) { data.Warning(k, problem); continue; }
                    keys.Add(key);
                    // One tangent field is enough to mark the key as explicit. Tangents then
                    // leaves both sides as TryKeyframe returned them.
                    explicitTangents.Add(DataReader.Get(km, "in") is not null || DataReader.Get(km, "out") is not null || DataReader.Get(km, "inTangent") is not null || DataReader.Get(km, "outTangent") is not null);
                }
                else data.Warning(k, "a key should be [time, value] or [time, value, inTangent, outTangent]");
            }
            // Sorting must come before Tangents, which takes slopes from neighbouring keys. The
            // explicit flags are rearranged by the same order so that they stay with their keys.
            var order = Enumerable.Range(0, keys.Count).OrderBy(i => keys[i].time).ToArray();
            var sorted = order.Select(i => keys[i]).ToArray();
            var given = order.Select(i => explicitTangents[i]).ToArray();
            // Fills the array in place, so it has to run before the AnimationCurve constructor
            // makes its copy.
            Tangents(sorted, given, interpolation);
            return new AnimationCurve(sorted) { preWrapMode = pre, postWrapMode = post };
        }

        private CurveWrap Wrap(YamlMappingNode map, string key)
        {
            var s = Str(map, key);
            if (s.Length == 0) return CurveWrap.Clamp;
            if (Enum.TryParse(s, true, out CurveWrap w)) return w;
            data.Warning(map, "unknown wrap mode \"" + s + "\" (clamp, loop or pingpong)");
            return CurveWrap.Clamp;
        }

        /// <summary>
        /// Gives keys without explicit tangents the slopes that make Evaluate follow the mode. It
        /// changes tangents and reads just times and values from the neighbours, so overwriting
        /// keys on the way does not disturb later ones.
        /// </summary>
        private static void Tangents(Keyframe[] k, bool[] given, CurveInterpolation mode)
        {
            int n = k.Length;
            for (int i = 0; i < n; i++)
            {
                if (given[i]) continue;
                float left = i > 0 ? Slope(k[i - 1], k[i]) : 0f;
                float right = i < n - 1 ? Slope(k[i], k[i + 1]) : 0f;
                switch (mode)
                {
                    case CurveInterpolation.Constant:
                        // Evaluate holds the earlier value when either tangent facing the segment
                        // is infinite. A constant key therefore steps on both sides, even beside a
                        // key with explicit tangents.
                        k[i] = k[i] with { inTangent = float.PositiveInfinity, outTangent = float.PositiveInfinity };
                        break;
                    case CurveInterpolation.Linear:
                        // Keys (0, 0), (1, 2), (3, 3) have slopes 2 and 0.5, so the middle key
                        // gets 2 coming in and 0.5 going out, and both segments are straight. An
                        // end key uses its single slope on both sides; a lone key gets 0.
                        k[i] = k[i] with { inTangent = i > 0 ? left : right, outTangent = i < n - 1 ? right : left };
                        break;
                    default:
                        // An inner key takes the slope between its two neighbours: for (0, 0), (1,
                        // 2), (3, 3) the middle one gets (3 - 0) / (3 - 0) = 1. The small floor
                        // prevents a division by zero when both neighbours share a time.
                        float t = i == 0 || i == n - 1 ? 0f : (k[i + 1].value - k[i - 1].value) / MathF.Max(1e-6f, k[i + 1].time - k[i - 1].time);
                        k[i] = k[i] with { inTangent = t, outTangent = t };
                        break;
                }
            }
        }

        /// <summary>
        /// Two keys at one time make a jump with no finite slope; 0 keeps infinity and NaN out of
        /// the tangents, where infinity would mean a step.
        /// </summary>
        private static float Slope(Keyframe a, Keyframe b) => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);
    }
}
