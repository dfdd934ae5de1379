using System.Diagnostics;

namespace Burrow.Engine;

/// <summary>What hands a checked link to the desktop.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Opening links: mail (<c>mailto:</c>) and web pages (<c>http:</c>, <c>https:</c>) go to the desktop's handler; store
/// links (<c>market:</c>) and every other scheme are not supported here and only log. A link with control characters is
/// refused. The opener in place until a desktop host installs <see cref="XdgUrlOpener"/> only records, so nothing is ever
/// launched from tests.
/// </summary>
public static class Links
{
    private static IUrlOpener _opener = new RecordingUrlOpener();

    public static IUrlOpener opener
    {
        get => _opener;
        set => _opener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Hands <paramref name="url"/> to the opener when its scheme is supported; false (and a log line) otherwise.</summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("OpenURL: empty link");
            return false;
        }
        if (HasControlCharacter(url))
        {
            Log.Warning("OpenURL: refused a link with control characters");
            return false;
        }
        string scheme = SchemeOf(url);
        switch (scheme)
        {
            case "mailto":
                break;
            case "http":
            case "https":
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                {
                    Log.Warning("OpenURL: not a valid web link: " + Shorten(url));
                    return false;
                }
                break;
            default:
                Log.Warning("OpenURL: " + (scheme.Length == 0 ? "links without a scheme" : "\"" + scheme + ":\" links") + " are not supported here: " + Shorten(url));
                return false;
        }
        try
        {
            _opener.Open(url);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("OpenURL: could not open " + Shorten(url) + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Percent-encodes text for a link's query (a space is "%20", a plus sign "%2B").</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text);

    /// <summary>A link cut for a log line (a mailed log makes a very long one).</summary>
    internal static string Shorten(string url) => url.Length <= 200 ? url : url[..200] + "... (" + url.Length + " characters)";

    /// <summary>The scheme in lower case, or "" when the link has none.</summary>
    internal static string SchemeOf(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0) return "";
        for (int i = 0; i < colon; i++)
        {
            char c = url[i];
            bool ok = char.IsAsciiLetter(c) || (i > 0 && (char.IsAsciiDigit(c) || c is '+' or '-' or '.'));
            if (!ok) return "";
        }
        return url[..colon].ToLowerInvariant();
    }

    private static bool HasControlCharacter(string url)
    {
        foreach (char c in url)
            if (char.IsControl(c)) return true;
        return false;
    }
}

/// <summary>Starts <c>xdg-open</c> with the link as its one argument: no shell sees it, so nothing in it is interpreted.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    /// <summary>The program to start (another one in tests).</summary>
    public string program { get; }

    public XdgUrlOpener(string program = "xdg-open") => this.program = program;

    public ProcessStartInfo CreateStartInfo(string url)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>Starts the handler and returns its process (the caller disposes it); the game never waits for it.</summary>
    public Process? Start(string url) => Process.Start(CreateStartInfo(url));

    public void Open(string url) => Start(url)?.Dispose();
}

/// <summary>Remembers links instead of opening them (tests, headless runs, and any run without a desktop host).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _urls = [];

    public IReadOnlyList<string> urls
    {
        get { lock (_urls) return [.. _urls]; }
    }

    public void Open(string url)
    {
        lock (_urls) _urls.Add(url);
        Log.Message("OpenURL (not opened in this run): " + Links.Shorten(url));
    }
}
