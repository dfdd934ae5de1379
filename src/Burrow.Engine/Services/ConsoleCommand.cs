/*
 * Turns marked methods and properties of a handler object into console commands and runs them from
 * words the user typed. DebugConsole.Register has the handler scanned by reflection, which gives
 * one command for each usable member and a problem text for each unusable one; built-ins wrap a
 * delegate instead. DebugConsole.Execute then passes the words after the command name to Invoke,
 * which converts them to typed values, calls the member through reflection and formats the outcome
 * as reply text. Bad input ends in a ConsoleRefusal, whose message Execute shows as an error line.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Burrow.Engine;

/// <summary>One command of the debug console: a marked method or property of a registered handler, or a built-in.</summary>
public sealed class ConsoleCommand
{
    /// <summary>
    /// Each constructor sets just one of these three, and Invoke and usage choose their path by
    /// which one is not null.
    /// </summary>
    private readonly MethodInfo? _method;
    private readonly PropertyInfo? _property;
    private readonly Func<string[], string?>? _builtIn;
    /// <summary>
    /// Stays empty for properties and built-ins, so the usage of a built-in is its bare name.
    /// </summary>
    private readonly ParameterInfo[] _parameters = [];
    private readonly ConsoleRangeAttribute? _propertyRange;

    public string name { get; }
    public string description { get; }
    /// <summary>The handler object, or null for a built-in.</summary>
    public object? target { get; }
    public bool isProperty => _property != null;

    private ConsoleCommand(string name, string description, object? target)
    {
        this.name = name;
        this.description = description;
        this.target = target;
    }

    /// <summary>
    /// The cast picks the private constructor: a plain null would bind to the more specific Func
    /// overload, which is this constructor itself.
    /// </summary>
    internal ConsoleCommand(string name, string description, Func<string[], string?> builtIn) : this(name, description, (object?)null) =>
        _builtIn = builtIn;

    private ConsoleCommand(string name, string description, object target, MethodInfo method) : this(name, description, target)
    {
        _method = method;
        _parameters = method.GetParameters();
    }

    private ConsoleCommand(string name, string description, object target, PropertyInfo property) : this(name, description, target)
    {
        _property = property;
        _propertyRange = property.GetCustomAttribute<ConsoleRangeAttribute>();
    }

    /// <summary>The commands <paramref name="handler"/>'s marked members make; members the console cannot call are reported in <paramref name="problems"/>.</summary>
    internal static List<ConsoleCommand> From(object handler, List<string> problems)
    {
        var result = new List<ConsoleCommand>();
        // Non-public and static members count too, so a handler can keep its commands private.
        // Reflection does not return private members of a base class here, so those marked there
        // make no command when the handler is of a derived type.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var type = handler.GetType();
        foreach (var m in type.GetMethods(flags))
        {
            var a = m.GetCustomAttribute<ConsoleCommandAttribute>();
            if (a == null) continue;
            // Holds the first reason found, so a method is reported once however many of its
            // parameters are unusable. The scan then goes on, and the handler's other members
            // still become commands.
            string? bad = null;
            if (m.IsGenericMethodDefinition) bad = "it is generic";
            foreach (var p in m.GetParameters())
                if (!IsSupported(p.ParameterType) || p.IsOut || p.ParameterType.IsByRef) bad ??= "its parameter '" + p.Name + "' has a type the console cannot read (" + p.ParameterType.Name + ")";
            if (bad != null) { problems.Add(type.Name + "." + m.Name + ": " + bad); continue; }
            // A malformed name throws out of the whole scan instead of joining the problems, and
            // as Register stores commands only after the scan, none of this handler's are added.
            result.Add(new ConsoleCommand(CheckName(a.name, m.Name), a.description, handler, m));
        }
        foreach (var p in type.GetProperties(flags))
        {
            var a = p.GetCustomAttribute<ConsoleCommandAttribute>();
            if (a == null) continue;
            // A getter is required because InvokeProperty reads the value back for its reply, even
            // after setting it. A missing setter is fine and makes the command read-only.
            if (p.GetIndexParameters().Length > 0 || !IsSupported(p.PropertyType) || p.GetMethod == null)
            {
                problems.Add(type.Name + "." + p.Name + ": the console can only show readable properties of a simple type");
                continue;
            }
            result.Add(new ConsoleCommand(CheckName(a.name, p.Name), a.description, handler, p));
        }
        return result;
    }

    /// <summary>
    /// A blank name falls back to the member's own name, and outer spaces are trimmed. Inner
    /// whitespace throws, since Execute splits the line into words and looks up only the first:
    /// "give item" could not be found by typing it plainly.
    /// </summary>
    private static string CheckName(string name, string member)
    {
        string n = string.IsNullOrWhiteSpace(name) ? member : name.Trim();
        foreach (char c in n)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) throw new ArgumentException("console command name '" + n + "' must be one word");
        return n;
    }

    /// <summary>
    /// Must agree with Parse and TypeName: a type added only here would have each argument refused,
    /// and TypeName would treat it as an enum.
    /// </summary>
    private static bool IsSupported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string) || t == typeof(long) || t.IsEnum;

    /// <summary>"name &lt;int level&gt;" or "name [= value]" for a property.</summary>
    public string usage
    {
        // Angle brackets mark required parameters and square ones those with a default, as in
        // "spawn <int count> [float delay]". An enum shows its names joined by "|" in place of a
        // type name.
        get
        {
            if (_property != null)
                return name + (_property.SetMethod != null ? " [" + TypeName(_property.PropertyType) + "]" : "");
            var sb = new StringBuilder(name);
            foreach (var p in _parameters)
                sb.Append(p.HasDefaultValue ? " [" : " <").Append(TypeName(p.ParameterType)).Append(' ').Append(p.Name).Append(p.HasDefaultValue ? "]" : ">");
            return sb.ToString();
        }
    }

    private static string TypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(long) ? "long" : t == typeof(float) ? "float" : t == typeof(double) ? "double" :
        t == typeof(bool) ? "bool" : t == typeof(string) ? "text" : string.Join("|", Enum.GetNames(t));

    /// <summary>Runs the command with its arguments as typed; returns the reply. Throws <see cref="ConsoleRefusal"/> for a bad call.</summary>
    internal string? Invoke(string[] args)
    {
        // Built-ins run outside the try below, so what they throw reaches Execute unchanged.
        if (_builtIn != null) return _builtIn(args);
        if (target is EngineObject eo && eo.isDestroyed) throw new ConsoleRefusal(name + ": its handler was destroyed");
        try
        {
            if (_property != null) return InvokeProperty(args);
            return InvokeMethod(args);
        }
        catch (TargetInvocationException tie) when (tie.InnerException is ArgumentException or InvalidOperationException)
        {
            // Reflection wraps what the member throws. Argument and invalid-operation errors count
            // as the member refusing the call, so only their reason is shown; other exceptions
            // pass on to Execute, which unwraps them and reports "failed" with the type.
            throw new ConsoleRefusal(name + ": refused: " + Reason(tie.InnerException));
        }
    }

    private string? InvokeProperty(string[] args)
    {
        var p = _property!;
        if (args.Length > 1) throw new ConsoleRefusal(name + " takes one value: " + usage);
        if (args.Length == 1)
        {
            if (p.SetMethod == null) throw new ConsoleRefusal(name + " can only be read");
            object value = Parse(args[0], p.PropertyType, "value", _propertyRange);
            p.SetValue(p.SetMethod.IsStatic ? null : target, value);
        }
        // Read after the set, so the reply shows what the property now holds, for instance a value
        // its setter clamped.
        return name + " = " + Format(p.GetValue(p.GetMethod!.IsStatic ? null : target));
    }

    private string? InvokeMethod(string[] args)
    {
        var m = _method!;
        // With three parameters, one of them with a default, two or three arguments are accepted
        // and the refusal says "takes 2 to 3 argument(s)".
        int required = 0;
        foreach (var p in _parameters)
            if (!p.HasDefaultValue) required++;
        if (args.Length < required || args.Length > _parameters.Length)
            throw new ConsoleRefusal(name + " takes " + (required == _parameters.Length ? _parameters.Length.ToString(CultureInfo.InvariantCulture) : required + " to " + _parameters.Length) + " argument(s): " + usage);
        var values = new object?[_parameters.Length];
        for (int i = 0; i < _parameters.Length; i++)
        {
            var p = _parameters[i];
            // Arguments left out take the declared default, which skips Parse and so its range
            // check.
            values[i] = i < args.Length ? Parse(args[i], p.ParameterType, p.Name ?? "argument", p.GetCustomAttribute<ConsoleRangeAttribute>()) : p.DefaultValue;
        }
        object? result = m.Invoke(m.IsStatic ? null : target, values);
        // Null makes Execute print no reply, while a non-void method that returns null answers
        // with the word "null".
        return m.ReturnType == typeof(void) ? null : Format(result);
    }

    internal static object Parse(string text, Type type, string what, ConsoleRangeAttribute? range)
    {
        var inv = CultureInfo.InvariantCulture;
        object? value = null;
        // Stays NaN for text, bool and enum values, which switches off the range check for them.
        double number = double.NaN;
        // A failed conversion falls through the chain and leaves value null, which becomes the
        // refusal below. Float and double must also be finite, so "NaN" and "Infinity" are
        // refused. Enum names match in any case, and IsDefined turns away combinations that have
        // no declared value.
        if (type == typeof(string)) value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; number = i; }
        else if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out long l)) { value = l; number = l; }
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f)) { value = f; number = f; }
        else if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out double d) && double.IsFinite(d)) { value = d; number = d; }
        else if (type == typeof(bool)) value = ParseBool(text);
        else if (type.IsEnum && !IsNumber(text) && Enum.TryParse(type, text, ignoreCase: true, out object? e) && Enum.IsDefined(type, e!)) value = e;
        if (value == null)
            throw new ConsoleRefusal("'" + text + "' is not a valid " + TypeName(type) + " for " + what);
        // Both bounds are inclusive: with 0 to 10, "10" passes and "10.5" is refused before the
        // member is called.
        if (range != null && !double.IsNaN(number) && (number < range.min || number > range.max))
            throw new ConsoleRefusal(what + " must be " + range.min.ToString(inv) + " to " + range.max.ToString(inv) + ", not " + text);
        return value;
    }

    /// <summary>
    /// Looks at the first character only. That costs no enum name, since a C# identifier cannot
    /// begin with a digit or a sign.
    /// </summary>
    private static bool IsNumber(string text) => text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] is '-' or '+');

    private static object? ParseBool(string text) => text.ToLowerInvariant() switch
    {
        "true" or "1" or "on" or "yes" => true,
        "false" or "0" or "off" or "no" => false,
        _ => null,
    };

    /// <summary>
    /// The invariant culture keeps replies in the form Parse reads: 1.5 prints as "1.5" even where
    /// the system writes a decimal comma.
    /// </summary>
    internal static string Format(object? value) => value switch
    {
        null => "null",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The first line of the message, without the "(Parameter 'x')" the runtime adds.</summary>
    private static string Reason(Exception ex)
    {
        string text = ex.Message;
        // An out-of-range exception may add its actual value on a second line, which is dropped
        // here. The parameter suffix is then removed, so "too big (Parameter 'value')" becomes
        // "too big".
        int nl = text.IndexOf('\n');
        if (nl >= 0) text = text[..nl].TrimEnd();
        if (ex is ArgumentException { ParamName: { } p }) text = text.Replace(" (Parameter '" + p + "')", "", StringComparison.Ordinal);
        return text;
    }
}

/// <summary>A console call that was refused (unknown command, wrong arguments, a bad value); its message is shown.</summary>
public sealed class ConsoleRefusal(string message) : Exception(message);
