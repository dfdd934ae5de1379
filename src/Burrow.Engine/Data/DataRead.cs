/*
 * Converts parsed YAML nodes into engine values through layered readers, logging nothing: a misfit
 * gives false and a problem text, and the caller chooses the default. The numbers inside vectors,
 * rectangles, colours and curve keys all pass through the private TryFloat, so one rule decides
 * what counts as finite. TryNumbers fills a span supplied by its caller, whose length is the
 * maximum count and whose starting contents are the defaults. Curves read their keys one by one
 * through TryKeyframe. The only state kept between calls is the cache of which enums are flags, so
 * the readers can be called in any order.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reading values out of YAML nodes: numbers in the invariant culture, booleans, vectors, colours, curves.
/// Each Try method gives a short problem text ("'abc' is not a number") when the node does not fit, for a
/// <see cref="DataReport"/> line.
/// </summary>
public static class DataRead
{
    /// <summary>
    /// Fixes the decimal point as '.', so "1.5" reads the same on a machine whose own culture
    /// writes 1,5.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A plain <c>~</c>, <c>null</c> or empty scalar.</summary>
    public static bool IsNull(YamlNode? node) =>
        node is YamlScalarNode s && s.Style is ScalarStyle.Plain or ScalarStyle.Any &&
        (s.Value is null || s.Value.Length == 0 || s.Value is "~" or "null" or "Null" or "NULL");

    /// <summary>
    /// Null for a list, a mapping or no node. The quoting style is ignored, so readers built on
    /// this take "5" and 5 alike.
    /// </summary>
    public static string? Text(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    /// <summary>The node as it reads in the file, for problem texts ("'abc'", "a list", "a mapping").</summary>
    public static string Show(YamlNode? node) => node switch
    {
        YamlScalarNode s => "'" + (s.Value ?? "") + "'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "nothing",
    };

    /// <summary>
    /// Compares only the text of scalar keys, case-sensitively, and returns the first match. Null
    /// means the key is absent; a key that is present but empty still gives its scalar node.
    /// </summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var kv in map.Children)
            if (kv.Key is YamlScalarNode k && k.Value == key) return kv.Value;
        return null;
    }

    /// <summary>
    /// Adds the YAML spellings of infinity and NaN, which float.TryParse does not know, to ordinary
    /// parsing. True does not mean finite: "1e39" parses to infinity, so callers must check the
    /// result themselves.
    /// </summary>
    public static bool TryText(string text, out float value)
    {
        switch (text)
        {
            case ".inf" or ".Inf" or ".INF" or "inf" or "+inf" or "+.inf" or "Infinity" or "+Infinity": value = float.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF" or "-inf" or "-Infinity": value = float.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN" or "nan" or "NaN": value = float.NaN; return true;
        }
        return float.TryParse(text, NumberStyles.Float, Inv, out value);
    }

    /// <summary>A finite number: NaN, the infinities and numbers past the float range (1e39) are refused with their own problem text.</summary>
    public static bool TryFloat(YamlNode? node, out float value, out string problem) => TryFloat(node, false, out value, out problem);

    /// <summary>As <see cref="TryFloat(YamlNode?, out float, out string)"/>, also taking ±infinity (a curve tangent's step); NaN never.</summary>
    public static bool TryFloatOrInfinity(YamlNode? node, out float value, out string problem) => TryFloat(node, true, out value, out problem);

    /// <summary>
    /// On failure value is 0. A text that parses but is not finite gets its own problem text, which
    /// TryKeyframe later recognises by the word "finite". NaN fails both tests on the next check,
    /// even when infinity is allowed.
    /// </summary>
    private static bool TryFloat(YamlNode? node, bool allowInfinity, out float value, out string problem)
    {
        value = 0f;
        problem = "";
        if (node is YamlScalarNode s && s.Value is { } t && TryText(t, out value))
        {
            if (float.IsFinite(value) || (allowInfinity && float.IsInfinity(value))) return true;
            value = 0f;
            problem = Show(node) + " is not a finite number";
            return false;
        }
        problem = Show(node) + " is not a number";
        return false;
    }

    /// <summary>
    /// Follows the finite rule of TryFloat with double precision; value is 0 on failure.
    /// </summary>
    public static bool TryDouble(YamlNode? node, out double value, out string problem)
    {
        problem = "";
        if (node is YamlScalarNode s && s.Value is { } t)
        {
            // TryText comes first because double.TryParse does not know ".inf" or ".nan". It also
            // measures the text against the float range, so 1e39 is refused here although a double
            // could hold it.
            if (TryText(t, out float f) && !float.IsFinite(f) || double.TryParse(t, NumberStyles.Float, Inv, out value) && !double.IsFinite(value))
            {
                value = 0;
                problem = Show(node) + " is not a finite number";
                return false;
            }
            // Parsed again because the condition above does not tell "not a number" from "a finite
            // number"; this result does.
            if (double.TryParse(t, NumberStyles.Float, Inv, out value)) return true;
        }
        value = 0;
        problem = Show(node) + " is not a number";
        return false;
    }

    /// <summary>
    /// Tries decimal first, then hexadecimal after a 0x prefix: "0x10" gives 16. A fraction such as
    /// "1.0" is refused, as is a sign before 0x. Sixteen hex digits fill the whole long, so
    /// 0xFFFFFFFFFFFFFFFF reads as -1.
    /// </summary>
    public static bool TryLong(YamlNode? node, out long value, out string problem)
    {
        problem = "";
        if (node is YamlScalarNode s && s.Value is { } t)
        {
            if (long.TryParse(t, NumberStyles.Integer, Inv, out value)) return true;
            if (t.StartsWith("0x", StringComparison.OrdinalIgnoreCase) &&
                long.TryParse(t.AsSpan(2), NumberStyles.HexNumber, Inv, out value)) return true;
        }
        value = 0;
        problem = Show(node) + " is not a whole number";
        return false;
    }

    /// <summary>
    /// Reads through TryLong so that a whole number too large for an int is told apart from text:
    /// 3000000000 "is out of range", while "abc" "is not a whole number". Hex follows the same
    /// range, so 0xFFFFFFFF is 4294967295 and refused, not -1.
    /// </summary>
    public static bool TryInt(YamlNode? node, out int value, out string problem)
    {
        value = 0;
        if (!TryLong(node, out long l, out problem)) return false;
        if (l is < int.MinValue or > int.MaxValue)
        {
            problem = Show(node) + " is out of range";
            return false;
        }
        value = (int)l;
        return true;
    }

    /// <summary>
    /// Takes the words in any case, and 1 or 0. A list, mapping or missing node gives a null text,
    /// matches no case and ends in the problem below.
    /// </summary>
    public static bool TryBool(YamlNode? node, out bool value, out string problem)
    {
        problem = "";
        value = false;
        switch (Text(node)?.ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": value = true; return true;
            case "false" or "no" or "off" or "0": return true;
        }
        problem = Show(node) + " is not true or false";
        return false;
    }

    /// <summary>Reads a list of 1..max numbers ([x, y, z]); missing trailing parts stay as given in <paramref name="parts"/>.</summary>
    public static bool TryNumbers(YamlNode? node, Span<float> parts, int min, out string problem) => TryNumbers(node, parts, min, false, out problem);

    /// <summary>
    /// Writes straight into parts, so after a failure the earlier elements may already be
    /// overwritten; callers must use the span only when this returns true. A list needs between min
    /// and parts.Length items.
    /// </summary>
    private static bool TryNumbers(YamlNode? node, Span<float> parts, int min, bool allowInfinity, out string problem)
    {
        problem = "";
        if (node is YamlSequenceNode seq && seq.Children.Count >= min && seq.Children.Count <= parts.Length)
        {
            for (int i = 0; i < seq.Children.Count; i++)
                if (!TryFloat(seq.Children[i], allowInfinity, out parts[i], out problem)) return false;
            return true;
        }
        if (node is YamlMappingNode map)
        {
            // { x: 1, y: 2 } reads too.
            ReadOnlySpan<string> names = ["x", "y", "z", "w"];
            // Counts the parts given, not which ones. For a Vector3 with min 2, { x: 1, z: 3 }
            // passes and leaves y at its starting value, while { x: 1 } falls through to the
            // problem at the end.
            int found = 0;
            foreach (var kv in map.Children)
            {
                // The position in names is also the index into parts, so a name beyond the span is
                // unknown: z is refused for a Vector2.
                int i = names.IndexOf(Text(kv.Key) ?? "");
                if (i < 0 || i >= parts.Length)
                {
                    problem = "unknown part " + Show(kv.Key);
                    return false;
                }
                if (!TryFloat(kv.Value, allowInfinity, out parts[i], out problem)) return false;
                found++;
            }
            if (found >= min) return true;
        }
        // Names the accepted count: "2 numbers" when min equals the span length, "2 to 3 numbers"
        // otherwise.
        problem = Show(node) + " is not a list of " + (min == parts.Length ? parts.Length.ToString(Inv) : min + " to " + parts.Length) + " numbers";
        return false;
    }

    /// <summary>
    /// Needs exactly two numbers, since min equals the span length; [1, 2, 3] is refused rather
    /// than cut short.
    /// </summary>
    public static bool TryVector2(YamlNode? node, out Vector2 value, out string problem)
    {
        Span<float> p = stackalloc float[2];
        bool ok = TryNumbers(node, p, 2, out problem);
        value = ok ? new Vector2(p[0], p[1]) : default;
        return ok;
    }

    /// <summary>[x, y, z], or [x, y] with z = 0.</summary>
    public static bool TryVector3(YamlNode? node, out Vector3 value, out string problem)
    {
        Span<float> p = stackalloc float[3];
        bool ok = TryNumbers(node, p, 2, out problem);
        value = ok ? new Vector3(p[0], p[1], p[2]) : default;
        return ok;
    }

    /// <summary>
    /// Two to four numbers; z and w may be left out because min is 2.
    /// </summary>
    public static bool TryVector4(YamlNode? node, out Vector4 value, out string problem)
    {
        Span<float> p = stackalloc float[4];
        bool ok = TryNumbers(node, p, 2, out problem);
        value = ok ? new Vector4(p[0], p[1], p[2], p[3]) : default;
        return ok;
    }

    /// <summary>Euler degrees: one number (about z) or [x, y, z].</summary>
    public static bool TryEuler(YamlNode? node, out Vector3 degrees, out string problem)
    {
        // A scalar that is no finite number falls through to TryVector3, whose problem text
        // replaces the first: 'abc' is reported as not being a list of 2 to 3 numbers.
        if (node is YamlScalarNode && TryFloat(node, out float z, out problem))
        {
            degrees = new Vector3(0, 0, z);
            return true;
        }
        return TryVector3(node, out degrees, out problem);
    }

    /// <summary>"#rrggbbaa" or "#rrggbb", or [r, g, b, a] in 0..1.</summary>
    public static bool TryColor(YamlNode? node, out Color value, out string problem)
    {
        problem = "";
        if (node is YamlScalarNode s)
        {
            // A scalar is only ever tried as hex and never reaches the list form below.
            if (Color.TryParseHex(s.Value, out value)) return true;
            problem = Show(node) + " is not a colour (\"#rrggbbaa\")";
            return false;
        }
        // Alpha starts at 1, so [1, 0, 0] is opaque red. Numbers outside 0..1 are not refused
        // here.
        Span<float> p = [0f, 0f, 0f, 1f];
        if (TryNumbers(node, p, 3, out _))
        {
            value = new Color(p[0], p[1], p[2], p[3]);
            return true;
        }
        // The specific problem from TryNumbers was discarded, so a bad component is reported as
        // the whole node not being a colour. The value handed back is white.
        value = Color.white;
        problem = Show(node) + " is not a colour (\"#rrggbbaa\")";
        return false;
    }

    /// <summary>
    /// All four numbers are required, and they go to the Rect constructor in list order.
    /// </summary>
    public static bool TryRect(YamlNode? node, out Rect value, out string problem)
    {
        Span<float> p = stackalloc float[4];
        bool ok = TryNumbers(node, p, 4, out problem);
        value = ok ? new Rect(p[0], p[1], p[2], p[3]) : default;
        return ok;
    }

    /// <summary>[time, value, inTangent, outTangent] (tangents optional) or { time, value, inTangent, outTangent }.</summary>
    public static bool TryKeyframe(YamlNode? node, out Keyframe key, out string problem)
    {
        key = default;
        if (node is YamlMappingNode map)
        {
            // Parts the mapping leaves out stay 0, so { time: 1 } is a key at time 1 with value 0
            // and flat tangents.
            float t = 0, v = 0, i = 0, o = 0;
            foreach (var kv in map.Children)
            {
                var name = Text(kv.Key);
                // The switch points slot at the variable for this name, and the TryFloat call
                // below then writes through it. The first assignment is there only because a ref
                // local must start out bound.
                ref float slot = ref t;
                switch (name)
                {
                    case "time" or "t": slot = ref t; break;
                    case "value" or "v": slot = ref v; break;
                    case "inTangent" or "in": slot = ref i; break;
                    case "outTangent" or "out": slot = ref o; break;
                    default: problem = "unknown key part " + Show(kv.Key); return false;
                }
                if (!TryFloat(kv.Value, allowInfinity: true, out slot, out problem)) return false;
            }
            // Infinity was let through for every part while reading, since the order of names is
            // free; time and value are held to the finite rule here.
            if (!float.IsFinite(t) || !float.IsFinite(v))
            {
                problem = Show(node) + ": a key's time and value must be finite numbers (only tangents may be .inf)";
                return false;
            }
            key = new Keyframe(t, v, i, o);
            problem = "";
            return true;
        }
        Span<float> p = stackalloc float[4];
        if (!TryNumbers(node, p, 2, allowInfinity: true, out problem))
        {
            // Keeps a "not a finite number" problem, which names the bad element, and replaces the
            // others with one that shows the expected shape.
            if (!problem.Contains("finite", StringComparison.Ordinal)) problem = Show(node) + " is not a curve key [time, value, in, out]";
            return false;
        }
        // As in the mapping form: allowInfinity applied to all the numbers, so the first two need
        // their own check.
        if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]))
        {
            problem = Show(node) + ": a key's time and value must be finite numbers (only tangents may be .inf)";
            return false;
        }
        key = new Keyframe(p[0], p[1], p[2], p[3]);
        return true;
    }

    /// <summary>A list of keys, or { keys: [...], preWrapMode: Clamp, postWrapMode: Loop }.</summary>
    public static bool TryCurve(YamlNode? node, out AnimationCurve? curve, out string problem)
    {
        curve = null;
        problem = "";
        // Null unless the node is itself a list; a mapping has to supply it through "keys", and
        // one without that entry ends at the check after the loop.
        YamlSequenceNode? keys = node as YamlSequenceNode;
        CurveWrap pre = CurveWrap.Clamp, post = CurveWrap.Clamp;
        if (node is YamlMappingNode map)
        {
            foreach (var kv in map.Children)
            {
                switch (Text(kv.Key))
                {
                    case "keys":
                        keys = kv.Value as YamlSequenceNode;
                        if (keys is null) { problem = "keys: " + Show(kv.Value) + " is not a list of keys"; return false; }
                        break;
                    case "preWrapMode":
                        // Enum.TryParse accepts any number as text, so IsDefined is what turns
                        // away a number that names no wrap mode.
                        if (!Enum.TryParse(Text(kv.Value), false, out pre) || !Enum.IsDefined(pre)) { problem = "preWrapMode: " + Show(kv.Value) + " is not Clamp, Loop or PingPong"; return false; }
                        break;
                    case "postWrapMode":
                        if (!Enum.TryParse(Text(kv.Value), false, out post) || !Enum.IsDefined(post)) { problem = "postWrapMode: " + Show(kv.Value) + " is not Clamp, Loop or PingPong"; return false; }
                        break;
                    default:
                        problem = "unknown curve part " + Show(kv.Key);
                        return false;
                }
            }
        }
        if (keys is null)
        {
            problem = Show(node) + " is not a curve (a list of keys [time, value, in, out])";
            return false;
        }
        // One bad key fails the whole curve and leaves it null. An empty list is accepted as a
        // curve without keys, and keys are handed over in file order.
        var list = new Keyframe[keys.Children.Count];
        for (int i = 0; i < list.Length; i++)
            if (!TryKeyframe(keys.Children[i], out list[i], out problem)) return false;
        curve = new AnimationCurve(list) { preWrapMode = pre, postWrapMode = post };
        return true;
    }

    // Asked for every enum value a scene sets: looking the attribute up each time cost a first load tens of ms.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> FlagsEnums = new();

    /// <summary>
    /// A type's attributes are fixed, so a cached answer never goes stale; two threads asking at
    /// once would at worst look up the same answer twice.
    /// </summary>
    private static bool IsFlags(Type enumType) =>
        FlagsEnums.GetOrAdd(enumType, static t => t.IsDefined(typeof(FlagsAttribute), false));

    /// <summary>
    /// enumType must be an enum type. Names are case-sensitive. A list is joined into "A, B", the
    /// form Enum.TryParse combines into one flags value; an empty list becomes an empty text and is
    /// refused, as is any list for an enum without flags.
    /// </summary>
    public static bool TryEnum(YamlNode? node, Type enumType, out object? value, out string problem)
    {
        problem = "";
        value = null;
        string? text = node switch
        {
            YamlScalarNode s => s.Value,
            // Flags as a list: [A, B].
            YamlSequenceNode seq when IsFlags(enumType) =>
                string.Join(", ", seq.Children.Select(c => Text(c) ?? "")),
            _ => null,
        };
        bool flags = IsFlags(enumType);
        if (text is not null && text.Length > 0 && Enum.TryParse(enumType, text, false, out value))
        {
            // Enum.TryParse takes any number; only flags may be numbers that name no value.
            if (flags || Enum.IsDefined(enumType, value!)) return true;
        }
        // The parse may have left a number that IsDefined then refused, so value is cleared before
        // returning false.
        value = null;
        problem = Show(node) + " is not a value of " + enumType.Name + " (" + string.Join(", ", Enum.GetNames(enumType)) + ")";
        return false;
    }
}
