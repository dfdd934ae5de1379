using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reports problems in data files as "label:line: where: what", so a designer can jump to the line.
/// Loading always goes on after a report; the count lets callers and tests see how many problems a load had.
/// </summary>
public sealed class DataReport
{
    public string label { get; }
    public int errorCount { get; private set; }
    public int warningCount { get; private set; }

    public DataReport(string label) => this.label = label;

    public DataReport(DataFile file) : this(file.label) { }

    /// <summary>"label:line" of a node (line 0 when there is no node).</summary>
    public string Where(YamlNode? node) => label + ":" + (node is null ? 0 : node.Start.Line);

    /// <summary>Logs "label:line: context: message" as an error; <paramref name="context"/> may be empty.</summary>
    public void Error(YamlNode? node, string context, string message, EngineObject? contextObject = null)
    {
        errorCount++;
        Log.Error(Format(node, context, message), contextObject);
    }

    public void Warning(YamlNode? node, string context, string message, EngineObject? contextObject = null)
    {
        warningCount++;
        Log.Warning(Format(node, context, message), contextObject);
    }

    private string Format(YamlNode? node, string context, string message) =>
        context.Length == 0 ? Where(node) + ": " + message : Where(node) + ": " + context + ": " + message;
}
