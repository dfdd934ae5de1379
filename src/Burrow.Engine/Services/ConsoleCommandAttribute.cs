namespace Burrow.Engine;

/// <summary>
/// Makes a public method or property of a handler object a debug console command once the handler is registered
/// (<see cref="DebugConsole.Register"/>). A method's parameters become the command's typed arguments; a property is
/// shown by its name alone and set by its name and one value.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute(string name, string description = "") : Attribute
{
    public string name { get; } = name;
    public string description { get; } = description;
}

/// <summary>Limits a numeric console argument (on a parameter) or property value (on the property); values outside are refused.</summary>
[AttributeUsage(AttributeTargets.Parameter | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ConsoleRangeAttribute(double min, double max) : Attribute
{
    public double min { get; } = min;
    public double max { get; } = max;
}
