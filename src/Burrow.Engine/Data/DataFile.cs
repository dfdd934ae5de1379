using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// One YAML text read into a node tree that keeps line numbers, with the label its problems are reported under
/// ("content/scenes/x.yaml" for a file, the given name for a text). Scenes, templates and the project file read their
/// data through this; sprite sheets, animator files and the audio catalogue parse through <see cref="DataReader"/>.
/// </summary>
public sealed class DataFile
{
    public string label { get; }
    /// <summary>The root node of the first document, or null for an empty text or one that did not parse.</summary>
    public YamlNode? root { get; }
    /// <summary>False when the text had a syntax error (already reported).</summary>
    public bool parsed { get; }

    private DataFile(string label, YamlNode? root, bool parsed)
    {
        this.label = label;
        this.root = root;
        this.parsed = parsed;
    }

    /// <summary>Parses <paramref name="text"/>; a syntax error is logged as "label:line: message" and gives a file without a root.</summary>
    public static DataFile Parse(string text, string label)
    {
        if (YamlText.TryParse(text, out var root, out int line, out string message)) return new DataFile(label, root, true);
        Log.Error(label + ":" + line.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + message);
        return new DataFile(label, null, false);
    }

    /// <summary>Parses <paramref name="text"/> without reporting anything; null on a syntax error (a later <see cref="Parse"/> reports it).</summary>
    internal static DataFile? TryParseQuiet(string text, string label) =>
        YamlText.TryParse(text, out var root, out _, out _) ? new DataFile(label, root, true) : null;

    /// <summary>Reads and parses a file under content/ by its relative path; null (logged) when missing or refused.</summary>
    public static DataFile? Load(string contentRelativePath)
    {
        if (!ContentFiles.TryResolve(contentRelativePath, out var full)) return null;
        if (!File.Exists(full))
        {
            Log.Error(ContentFiles.Label(contentRelativePath) + ": file not found");
            return null;
        }
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ContentFiles.Label(contentRelativePath) + ": " + ex.Message);
            return null;
        }
        return Parse(text, ContentFiles.Label(contentRelativePath));
    }
}
