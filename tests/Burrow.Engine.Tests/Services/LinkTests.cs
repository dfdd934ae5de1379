/*
 * Checks which links Links.OpenURL passes to its opener and how the desktop opener starts its
 * program. GameHost installs an opener that only records, so the first tests read _host.links and
 * the log without starting anything. The XdgUrlOpener tests inspect its start information, run it
 * against a small script, or give it a program that does not exist.
 */
namespace Burrow.Engine.Tests.Services;

public sealed class LinkTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("mailto:someone@example.org?subject=Burrow%20feedback&body=hi", true)]
    [InlineData("https://example.org/beta/feedback/", true)]
    [InlineData("HTTP://example.org/", true)]
    [InlineData("market://details?id=org.example.burrow", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/no-scheme", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("mailto:a@b.c?body=x\u0000y", false)]
    [InlineData("", false)]
    public void OnlyMailAndWebLinksReachTheOpener(string url, bool opened)
    {
        Assert.Equal(opened, Links.OpenURL(url));
        Assert.Equal(opened ? [url] : [], _host.links.urls);
        if (!opened) Assert.Single(_host.log.Entries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("OpenURL:", StringComparison.Ordinal));
    }

    [Fact]
    public void StoreLinksSayTheyAreNotSupportedHere()
    {
        Links.OpenURL("market://details?id=org.example.burrow");
        Assert.True(_host.log.Contains("\"market:\" links are not supported here", LogKind.Warning));
        // A warning, never an error: the error dialog must not open for a store button.
        Assert.Empty(_host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void TheDesktopOpenerPassesTheLinkAsOneArgumentWithoutAShell()
    {
        var info = new XdgUrlOpener().CreateStartInfo("https://example.org/?a=1&b=$(id);`x` 'q'");
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The link is a single ArgumentList entry, so the quotes, "$(id)" and ";" in it stay plain
        // text. Arguments must be empty, as a process cannot be started with both filled in.
        Assert.Equal(["https://example.org/?a=1&b=$(id);`x` 'q'"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void AProgramStartedByTheOpenerReceivesTheLinkUnchanged()
    {
        // The script needs /bin/sh and Unix file modes, so on other systems the test returns at
        // once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "burrow-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A stand-in for xdg-open that writes each argument it got on its own line.
            string fake = Path.Combine(dir, "fake-open");
            string output = Path.Combine(dir, "args.txt");
            // The quoted "$@" keeps each argument whole, so a link split at its spaces would give
            // several lines in the output file.
            File.WriteAllText(fake, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '" + output + "'\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string marker = Path.Combine(dir, "pwned");
            // Holds three forms a shell would run: a $() substitution, backquotes and a command
            // after ";". Any of them would create the marker file.
            string url = "https://example.org/?q=$(touch " + marker + ")&r=`touch " + marker + "`;touch " + marker;

            using var p = new XdgUrlOpener(fake).Start(url);
            Assert.NotNull(p);
            // The script must have ended before its output is read, or the file could be missing
            // or incomplete.
            Assert.True(p!.WaitForExit(10_000));

            Assert.Equal([url], File.ReadAllLines(output));
            Assert.False(File.Exists(marker));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AMissingHandlerIsLoggedNotThrown()
    {
        // Replaces the recording opener with one whose program cannot start. OpenURL must turn
        // that failure into false and a warning.
        Links.opener = new XdgUrlOpener("/nonexistent/burrow-xdg-open");
        Assert.False(Links.OpenURL("https://example.org/"));
        Assert.True(_host.log.Contains("could not open", LogKind.Warning));
    }

    [Fact]
    public void EscapeWritesSpacesAsPercent20AndEncodesPlus()
    {
        // In a mailto link "+" is an ordinary character, so a space written that way would show up
        // as a plus in the mail.
        Assert.Equal("Burrow%20feedback%20a%2Bb%26c", Links.Escape("Burrow feedback a+b&c"));
    }
}
