using System.Text;

namespace Burrow.Engine;

public enum ConsoleLineKind
{
    Message,
    Warning,
    Error,
    /// <summary>A command the user typed, echoed.</summary>
    Input,
    /// <summary>A command's answer.</summary>
    Reply,
}

public readonly record struct ConsoleLine(ConsoleLineKind kind, string text)
{
    /// <summary>The text up to its first line break: what the overlay shows (an error's stack goes only into mailed logs).</summary>
    public string firstLine { get; } = text.IndexOf('\n') is var nl and >= 0 ? text[..nl] : text;
}

/// <summary>
/// The in-game debug console's model: the log lines it shows, the input line, and the commands of registered handler
/// objects (their members marked with <see cref="ConsoleCommandAttribute"/>). Built in: "help", "clear", "mail".
/// A backend draws it as an overlay while <see cref="isOpen"/>; the backquote key calls <see cref="Toggle"/>.
/// </summary>
public static class DebugConsole
{
    /// <summary>Lines kept for showing and mailing; older ones are dropped.</summary>
    public const int MaxLines = 400;

    private static readonly object Gate = new();
    private static readonly List<ConsoleLine> Lines = [];
    private static readonly Dictionary<string, ConsoleCommand> Commands = new(StringComparer.OrdinalIgnoreCase);
    private static readonly StringBuilder Input = new();
    private static string _inputText = "";
    private static int _dropped;

    static DebugConsole()
    {
        Log.AddSink(new Sink());
        AddBuiltIns();
    }

    public static bool isOpen { get; set; }

    public static void Toggle() => isOpen = !isOpen;

    /// <summary>The line being typed.</summary>
    public static string inputLine => _inputText;

    /// <summary>Recipient of "mail the log" (a setting; empty: the mail program asks).</summary>
    public static string mailRecipient { get; set; } = "";
    public static string mailSubject { get; set; } = "Burrow log";
    /// <summary>Longest encoded body a mailed log may have; the oldest lines go first. Mail programs and the command line both have limits.</summary>
    public static int maxMailBodyLength { get; set; } = 8000;

    public static IReadOnlyList<ConsoleLine> lines
    {
        get { lock (Gate) return [.. Lines]; }
    }

    /// <summary>Copies the newest lines, oldest first, into <paramref name="buffer"/> (no allocation, for drawing); returns how many.</summary>
    public static int CopyNewestLines(ConsoleLine[] buffer)
    {
        lock (Gate)
        {
            int n = Math.Min(buffer.Length, Lines.Count);
            Lines.CopyTo(Lines.Count - n, buffer, 0, n);
            return n;
        }
    }

    /// <summary>The registered commands, by name.</summary>
    public static IReadOnlyList<ConsoleCommand> commands
    {
        get
        {
            lock (Gate)
            {
                var list = new List<ConsoleCommand>(Commands.Values);
                list.Sort(static (a, b) => string.Compare(a.name, b.name, StringComparison.OrdinalIgnoreCase));
                return list;
            }
        }
    }

    // ---- handlers ----

    /// <summary>Adds the marked members of <paramref name="handler"/> as commands. A name already taken is skipped with a warning.</summary>
    public static void Register(object handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var problems = new List<string>();
        var found = ConsoleCommand.From(handler, problems);
        var taken = new List<string>();
        lock (Gate)
        {
            foreach (var c in found)
            {
                if (Commands.TryGetValue(c.name, out var old) && !ReferenceEquals(old.target, handler)) { taken.Add(c.name); continue; }
                Commands[c.name] = c;
            }
        }
        foreach (var p in problems) Log.Warning("DebugConsole: " + p);
        foreach (var n in taken) Log.Warning("DebugConsole: the command \"" + n + "\" of " + handler.GetType().Name + " is already registered by another handler");
    }

    /// <summary>Removes every command of <paramref name="handler"/>.</summary>
    public static void Unregister(object handler)
    {
        lock (Gate)
        {
            List<string>? gone = null;
            foreach (var kv in Commands)
                if (ReferenceEquals(kv.Value.target, handler)) (gone ??= []).Add(kv.Key);
            if (gone != null)
                foreach (var k in gone) Commands.Remove(k);
        }
    }

    // ---- typing ----

    public static void TypeText(string text)
    {
        lock (Gate)
        {
            foreach (char c in text)
                if (!char.IsControl(c) && c != '`') Input.Append(c);
            _inputText = Input.ToString();
        }
    }

    public static void Backspace()
    {
        lock (Gate)
        {
            if (Input.Length == 0) return;
            Input.Length -= char.IsLowSurrogate(Input[^1]) && Input.Length > 1 ? 2 : 1;
            _inputText = Input.ToString();
        }
    }

    /// <summary>Runs the input line and clears it.</summary>
    public static bool Submit()
    {
        string line;
        lock (Gate)
        {
            line = Input.ToString();
            Input.Clear();
            _inputText = "";
        }
        return Execute(line);
    }

    /// <summary>Runs one command line ("name arg1 arg2", arguments with spaces in double quotes); true when it ran.</summary>
    public static bool Execute(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return false;
        Add(ConsoleLineKind.Input, "> " + line);
        string[] words;
        try { words = Split(line); }
        catch (ConsoleRefusal r)
        {
            Add(ConsoleLineKind.Error, r.Message);
            return false;
        }
        ConsoleCommand? command;
        lock (Gate) Commands.TryGetValue(words[0], out command);
        if (command == null)
        {
            Add(ConsoleLineKind.Error, "Unknown command \"" + words[0] + "\" (type help)");
            return false;
        }
        try
        {
            string? reply = command.Invoke(words[1..]);
            if (!string.IsNullOrEmpty(reply))
                foreach (var l in reply.Split('\n')) Add(ConsoleLineKind.Reply, l);
            return true;
        }
        catch (ConsoleRefusal r)
        {
            Add(ConsoleLineKind.Error, r.Message);
            return false;
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            Add(ConsoleLineKind.Error, command.name + " failed: " + inner.GetType().Name + ": " + inner.Message);
            return false;
        }
    }

    /// <summary>Splits a command line into words; double quotes group words and a backslash escapes a quote.</summary>
    internal static string[] Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '\\' && inQuotes && i + 1 < line.Length && line[i + 1] is '"' or '\\') { word.Append(line[++i]); continue; }
            if (c == '"') { inQuotes = !inQuotes; any = true; continue; }
            if (char.IsWhiteSpace(c) && !inQuotes)
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
                continue;
            }
            word.Append(c);
            any = true;
        }
        if (inQuotes) throw new ConsoleRefusal("A quote is not closed");
        if (any) words.Add(word.ToString());
        return [.. words];
    }

    // ---- output ----

    /// <summary>Adds a line of command output.</summary>
    public static void Print(string text) => Add(ConsoleLineKind.Reply, text);

    public static void Clear()
    {
        lock (Gate)
        {
            Lines.Clear();
            _dropped = 0;
        }
    }

    private static void Add(ConsoleLineKind kind, string text)
    {
        lock (Gate)
        {
            if (Lines.Count == MaxLines)
            {
                Lines.RemoveAt(0);
                _dropped++;
            }
            Lines.Add(new ConsoleLine(kind, text));
        }
    }

    /// <summary>The first frames of a stack trace: enough to find the fault, short enough to mail.</summary>
    private static string TopOfStack(string stack)
    {
        const int Frames = 12;
        int at = 0;
        for (int i = 0; i < Frames; i++)
        {
            int nl = stack.IndexOf('\n', at);
            if (nl < 0) return stack.TrimEnd();
            at = nl + 1;
        }
        return stack[..at].TrimEnd() + "\n   ...";
    }

    private sealed class Sink : ILogSink
    {
        public void Write(in LogEntry e)
        {
            string text = Log.StripMarkup(e.Message);
            var kind = e.Kind switch
            {
                LogKind.Warning => ConsoleLineKind.Warning,
                LogKind.Error or LogKind.Exception => ConsoleLineKind.Error,
                _ => ConsoleLineKind.Message,
            };
            if (kind == ConsoleLineKind.Error && e.StackTrace.Length > 0) text += "\n" + TopOfStack(e.StackTrace);
            Add(kind, text);
        }
    }

    // ---- mailing the log ----

    /// <summary>
    /// The mailto: link with the console's lines as the body, percent-encoded, cut from the oldest end to
    /// <see cref="maxMailBodyLength"/> encoded characters.
    /// </summary>
    public static string BuildLogMail()
    {
        string recipient = mailRecipient.Trim();
        foreach (char c in recipient)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '?' or '&' or '#' or '/' or ':')
                throw new InvalidOperationException("the log's mail recipient is not an address: " + recipient);

        ConsoleLine[] all;
        int dropped;
        lock (Gate)
        {
            all = [.. Lines];
            dropped = _dropped;
        }
        int budget = Math.Max(200, maxMailBodyLength);
        // Newest lines matter most: walk back from the end until the budget is spent.
        var kept = new List<string>();
        int used = 0, cut = dropped;
        budget -= 80; // room for the "left out" note
        for (int i = all.Length - 1; i >= 0; i--)
        {
            string raw = Prefix(all[i].kind) + all[i].text;
            string encoded = Links.Escape(raw + "\n");
            if (used + encoded.Length > budget)
            {
                // A long line (an error with its stack) is cut rather than costing every older line.
                int room = budget - used - 40;
                if (room >= 200)
                {
                    encoded = Links.Escape(CutToEncodedLength(raw, room) + " [cut]\n");
                    kept.Add(encoded);
                    used += encoded.Length;
                    cut += i;
                }
                else cut += i + 1;
                break;
            }
            kept.Add(encoded);
            used += encoded.Length;
        }
        kept.Reverse();
        var body = new StringBuilder();
        if (cut > 0) body.Append(Links.Escape("[" + cut + " earlier lines left out]\n"));
        foreach (var k in kept) body.Append(k);
        return "mailto:" + recipient + "?subject=" + Links.Escape(mailSubject) + "&body=" + body;
    }

    /// <summary>The longest start of <paramref name="text"/> whose percent-encoding has at most <paramref name="length"/> characters.</summary>
    private static string CutToEncodedLength(string text, int length)
    {
        int used = 0, end = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '-' or '_' or '.' or '~') ? 1 : 3 * rune.Utf8SequenceLength;
            if (used + n > length) break;
            used += n;
            end += rune.Utf16SequenceLength;
        }
        return text[..end];
    }

    private static string Prefix(ConsoleLineKind kind) => kind switch
    {
        ConsoleLineKind.Warning => "warning: ",
        ConsoleLineKind.Error => "error: ",
        _ => "",
    };

    /// <summary>Opens a mail with the log through the link service; <paramref name="onSent"/> runs once the mail program was asked.</summary>
    public static bool MailLog(Action? onSent = null)
    {
        string url;
        try { url = BuildLogMail(); }
        catch (InvalidOperationException ex)
        {
            Log.Warning("DebugConsole: " + ex.Message);
            return false;
        }
        if (!Links.OpenURL(url)) return false;
        if (onSent != null)
        {
            try { onSent(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        return true;
    }

    // ---- built-ins and reset ----

    private static void AddBuiltIns()
    {
        Commands["help"] = new ConsoleCommand("help", "Lists the commands", _ => Help());
        Commands["clear"] = new ConsoleCommand("clear", "Clears the console", _ => { Clear(); return null; });
        Commands["mail"] = new ConsoleCommand("mail", "Mails the log", _ => MailLog() ? "Log handed to the mail program" : "The log could not be mailed");
    }

    private static string Help()
    {
        var sb = new StringBuilder("Commands:");
        foreach (var c in commands)
        {
            sb.Append('\n').Append("  ").Append(c.usage);
            if (c.description.Length > 0) sb.Append(" - ").Append(c.description);
        }
        return sb.ToString();
    }

    /// <summary>Closes the console and forgets lines, input and handlers (hosts call it at start).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Lines.Clear();
            _dropped = 0;
            Input.Clear();
            _inputText = "";
            Commands.Clear();
            AddBuiltIns();
        }
        isOpen = false;
        mailRecipient = "";
        mailSubject = "Burrow log";
        maxMailBodyLength = 8000;
    }
}
