using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Every YAML text the engine reads goes through here. Any failure of the parser (its own exception or any other the
/// scanner throws) comes back as a line and a message, never as an exception. Nesting and alias expansion are capped
/// while the text is parsed, before a node tree or a reader's recursion can overflow the stack or stall on a small
/// text that expands to millions of nodes.
/// </summary>
public static class YamlText
{
    /// <summary>Deepest nesting of lists and mappings a data file may have (a scene object's children count two a level).</summary>
    public const int MaxDepth = 128;
    /// <summary>Most nodes that aliases may add to a text beyond its own.</summary>
    public const long MaxAliasNodes = 100_000;

    /// <summary>
    /// Parses <paramref name="text"/>; on failure gives false with the 1-based line and a one-line message.
    /// <paramref name="root"/> is the first document's root, or null for a text without a document.
    /// </summary>
    public static bool TryParse(string text, out YamlNode? root, out int line, out string message)
    {
        root = null;
        if (!TryLoad(text, out var stream, out line, out message)) return false;
        root = stream!.Documents.Count > 0 ? stream.Documents[0].RootNode : null;
        return true;
    }

    /// <summary>As <see cref="TryParse"/>, keeping every document of the text.</summary>
    public static bool TryLoad(string text, out YamlStream? stream, out int line, out string message)
    {
        stream = null;
        line = 0;
        message = "";
        var guard = new GuardedParser(new Parser(new StringReader(text)));
        try
        {
            var loaded = new YamlStream();
            loaded.Load(guard);
            stream = loaded;
            return true;
        }
        catch (YamlException ex)
        {
            line = (int)Math.Max(ex.Start.Line, guard.line);
            message = FirstLine(ex.InnerException?.Message ?? ex.Message);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The scanner throws other types for some damage (an unclosed '{' before a block line, for one).
            line = (int)guard.line;
            message = FirstLine(ex.Message);
        }
        if (line < 1) line = 1;
        return false;
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).TrimEnd('\r');
    }

    /// <summary>Passes the parser's events on, counting nesting and what aliases expand to, and stops the parse past either cap.</summary>
    private sealed class GuardedParser(IParser inner) : IParser
    {
        private readonly Stack<(string anchor, long nodes)> _open = new();
        private readonly Dictionary<string, long> _anchorNodes = new(StringComparer.Ordinal);
        private long _aliasNodes;

        public long line { get; private set; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            var e = inner.Current!;
            line = e.Start.Line;
            switch (e)
            {
                case MappingStart m: Open(m.Anchor, e); break;
                case SequenceStart s: Open(s.Anchor, e); break;
                case MappingEnd or SequenceEnd:
                    if (_open.Count > 0)
                    {
                        var (anchor, nodes) = _open.Pop();
                        if (anchor.Length > 0) _anchorNodes[anchor] = nodes;
                        Add(nodes);
                    }
                    break;
                case Scalar sc:
                    if (!sc.Anchor.IsEmpty) _anchorNodes[sc.Anchor.Value] = 1;
                    Add(1);
                    break;
                case AnchorAlias a:
                    foreach (var (open, _) in _open)
                        if (open == a.Value.Value)
                            throw new YamlException(e.Start, e.End, "the alias *" + open + " is used inside its own anchor; the text is refused");
                    long n = _anchorNodes.TryGetValue(a.Value.Value, out var known) ? known : 1;
                    _aliasNodes += n;
                    if (_aliasNodes > MaxAliasNodes)
                        throw new YamlException(e.Start, e.End, "aliases expand to more than " + MaxAliasNodes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " nodes; the text is refused");
                    Add(n);
                    break;
                case DocumentEnd:
                    _open.Clear();
                    break;
            }
            return true;
        }

        private void Open(AnchorName anchor, ParsingEvent e)
        {
            if (_open.Count >= MaxDepth)
                throw new YamlException(e.Start, e.End, "nested more than " + MaxDepth.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels deep; the text is refused");
            _open.Push((anchor.IsEmpty ? "" : anchor.Value, 1));
        }

        private void Add(long nodes)
        {
            if (_open.Count == 0) return;
            var (anchor, n) = _open.Pop();
            // Saturate: a bomb stops at the alias cap long before this could overflow.
            _open.Push((anchor, Math.Min(n + nodes, long.MaxValue / 4)));
        }
    }
}
