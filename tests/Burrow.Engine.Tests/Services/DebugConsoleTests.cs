/*
 * Drives the static DebugConsole through registered handler objects and checks what it runs,
 * refuses, prints, mails and draws. xUnit builds a new instance for every test, so each one has
 * its own GameHost, and the tests rely on starting with a closed console that knows none of their
 * handlers. Many of them register a Handler, pass a line to Execute, then read the handler's call
 * list and the newest console line. Others go through TypeText and Submit, tap keys and step the
 * host, or inspect the link recorded by the host and the overlay of the drawn frame.
 */
namespace Burrow.Engine.Tests.Services;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The console matches these names without regard to case, so "fast" gives Fast. A number is
    /// refused, so "1" does not stand for Slow.
    /// </summary>
    private enum Mode { Off, Slow, Fast }

    /// <summary>
    /// Offers one member for each case the console must handle: ranged, optional, enum and bool
    /// arguments, a writable and a read-only property, a method that throws, and one that cannot be
    /// registered.
    /// </summary>
    private sealed class Handler
    {
        /// <summary>
        /// Spawn and SetMode append here, so an empty list after a refused line shows that neither
        /// of them ran.
        /// </summary>
        public readonly List<string> calls = [];

        /// <summary>
        /// Only speed has a range, so a count of -1 is passed through while a speed of 11 is
        /// refused. The invariant culture writes 2.5 with a point on every machine, which the
        /// expected strings depend on.
        /// </summary>
        [ConsoleCommand("Spawn", "Spawns things")]
        public void Spawn(int count, [ConsoleRange(0, 10)] float speed, string name = "saw") =>
            calls.Add(count + "/" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + name);

        /// <summary>
        /// The range guards writes from the console; its message says "value" where a method's
        /// message gives the parameter name. The start value 1 is inside the range and differs from
        /// the values the tests try to write, so an unwanted write would show.
        /// </summary>
        [ConsoleCommand("Level", "The level")]
        [ConsoleRange(0, 2)]
        public int level { get; set; } = 1;

        /// <summary>
        /// Without a setter the console can show this property but refuses "Seed 7".
        /// </summary>
        [ConsoleCommand("Seed")]
        public int seed => 42;

        [ConsoleCommand("SetMode", "Sets the mode")]
        public void SetMode(Mode mode, bool loud) => calls.Add(mode + "/" + loud);

        [ConsoleCommand("Picky")]
        public void Picky(int n)
        {
            // The console catches this and prints "Picky: refused: n must not be negative". The
            // exception's own Message also carries the parameter name and actual value, which must
            // not reach the console line.
            if (n < 0) throw new ArgumentOutOfRangeException(nameof(n), n, "n must not be negative");
        }

        /// <summary>
        /// No argument text can become a List&lt;int&gt;, so Register warns about this method and
        /// skips it while the handler's other commands stay usable.
        /// </summary>
        [ConsoleCommand("Broken")]
        public void Broken(List<int> unsupported) { }
    }

    /// <summary>
    /// The newest line is the last one, so a test must call this before anything else writes to the
    /// console or the log.
    /// </summary>
    private static string LastLine() => DebugConsole.lines[^1].text;

    /// <summary>
    /// Each line must give exactly one call. The rows show that command names ignore case, that
    /// quotes make "big saw" one argument, that an omitted name falls back to "saw", and that both
    /// "on" and "0" are read as bool.
    /// </summary>
    [Theory]
    [InlineData("Spawn 3 2.5", "3/2.5/saw")]
    [InlineData("spawn 3 2.5 \"big saw\"", "3/2.5/big saw")]
    [InlineData("Spawn -1 0", "-1/0/saw")]
    [InlineData("SetMode fast on", "Fast/True")]
    [InlineData("SetMode Slow 0", "Slow/False")]
    public void ArgumentsAreParsedByTheirType(string line, string call)
    {
        var h = new Handler();
        DebugConsole.Register(h);
        Assert.True(DebugConsole.Execute(line));
        Assert.Equal([call], h.calls);
    }

    /// <summary>
    /// "2,5" must not be read as 25 or 2.5. NaN is refused as text, since it compares false with
    /// both bounds and could pass a simple range comparison. Picky is the only row whose method is
    /// entered before the refusal.
    /// </summary>
    [Theory]
    [InlineData("Spawn 3 2,5", "'2,5' is not a valid float for speed")]
    [InlineData("Spawn three 1", "'three' is not a valid int for count")]
    [InlineData("Spawn 3 11", "speed must be 0 to 10, not 11")]
    [InlineData("Spawn 3 NaN", "'NaN' is not a valid float for speed")]
    [InlineData("Spawn 3", "Spawn takes 2 to 3 argument(s): Spawn <int count> <float speed> [text name]")]
    [InlineData("SetMode 1 on", "'1' is not a valid Off|Slow|Fast for mode")]
    [InlineData("SetMode fast maybe", "'maybe' is not a valid bool for loud")]
    [InlineData("Level 3", "value must be 0 to 2, not 3")]
    [InlineData("Seed 7", "Seed can only be read")]
    [InlineData("Picky -1", "Picky: refused: n must not be negative")]
    [InlineData("Nope 1", "Unknown command \"Nope\" (type help)")]
    [InlineData("Spawn 1 1 \"open", "A quote is not closed")]
    public void BadCallsAreRefusedWithAMessage(string line, string message)
    {
        var h = new Handler();
        DebugConsole.Register(h);
        Assert.False(DebugConsole.Execute(line));
        Assert.Empty(h.calls);
        // Shows that "Level 3" was checked against the range before the setter ran.
        Assert.Equal(1, h.level);
        Assert.Equal(ConsoleLineKind.Error, DebugConsole.lines[^1].kind);
        Assert.Equal(message, LastLine());
    }

    [Fact]
    public void PropertiesAreShownAndSet()
    {
        var h = new Handler();
        DebugConsole.Register(h);
        // The name alone prints the value; with an argument the property is set and then printed
        // in the same form, so the reply shows what was really stored.
        DebugConsole.Execute("Level");
        Assert.Equal("Level = 1", LastLine());
        DebugConsole.Execute("level 2");
        Assert.Equal("Level = 2", LastLine());
        Assert.Equal(2, h.level);
    }

    [Fact]
    public void HelpListsEveryCommandWithItsDescription()
    {
        DebugConsole.Register(new Handler());
        DebugConsole.Execute("help");
        // Taking replies only keeps out log lines such as the warning about Broken, which would
        // otherwise shift help[0] and break the check that Broken is not listed.
        string[] help = DebugConsole.lines.Where(l => l.kind == ConsoleLineKind.Reply).Select(l => l.text).ToArray();
        Assert.Equal("Commands:", help[0]);
        // Angle brackets mark required arguments and square brackets optional ones. Level shows
        // [int] because it can be read without one, and Seed has neither an argument nor a dash
        // because it has no setter and no description.
        Assert.Contains("  Spawn <int count> <float speed> [text name] - Spawns things", help);
        Assert.Contains("  Level [int] - The level", help);
        Assert.Contains("  Seed", help);
        Assert.Contains("  mail - Mails the log", help);
        Assert.Contains("  help - Lists the commands", help);
        // A member the console cannot call is reported at registration and never listed.
        Assert.DoesNotContain(help, l => l.Contains("Broken"));
        Assert.True(_host.log.Contains("Handler.Broken", LogKind.Warning));
    }

    [Fact]
    public void UnregisterRemovesOnlyThatHandlersCommands()
    {
        var a = new Handler();
        var b = new Handler();
        DebugConsole.Register(a);
        // Both handlers offer the same names. The first registration keeps them, and the second
        // only causes warnings.
        DebugConsole.Register(b);
        Assert.True(_host.log.Contains("\"Spawn\" of Handler is already registered", LogKind.Warning));

        // b owns none of the commands, so removing it must leave a's Spawn working. A removal by
        // name alone would fail here.
        DebugConsole.Unregister(b);
        Assert.True(DebugConsole.Execute("Spawn 1 1"));
        Assert.Single(a.calls);
        DebugConsole.Unregister(a);
        Assert.False(DebugConsole.Execute("Spawn 1 1"));
        Assert.Contains(DebugConsole.commands, c => c.name == "help");
    }

    /// <summary>
    /// The returned string is printed as the command's reply.
    /// </summary>
    private sealed class Owned : Component
    {
        [ConsoleCommand("Ping")]
        public string Ping() => "pong";
    }

    [Fact]
    public void ACommandOfADestroyedComponentIsRefused()
    {
        var c = new GameObject("H").AddComponent<Owned>();
        DebugConsole.Register(c);
        DebugConsole.Execute("Ping");
        Assert.Equal("pong", LastLine());
        // Destroys the component at once, without a host step, while its command is still
        // registered. The console must then name the destroyed handler instead of calling it or
        // reporting an unknown command.
        EngineObject.DestroyImmediate(c.gameObject);
        Assert.False(DebugConsole.Execute("Ping"));
        Assert.Equal("Ping: its handler was destroyed", LastLine());
    }

    [Fact]
    public void TheInputLineIsTypedAndSubmitted()
    {
        var h = new Handler();
        DebugConsole.Register(h);
        Assert.False(DebugConsole.isOpen);
        DebugConsole.Toggle();
        Assert.True(DebugConsole.isOpen);
        // The backquote is the toggle key, so typed text drops it. Backspace then removes the x,
        // leaving "Spawn 2 1".
        DebugConsole.TypeText("`Spawn 2 1x");
        DebugConsole.Backspace();
        Assert.Equal("Spawn 2 1", DebugConsole.inputLine);
        Assert.True(DebugConsole.Submit());
        Assert.Equal("", DebugConsole.inputLine);
        Assert.Equal(["2/1/saw"], h.calls);
        Assert.Contains(DebugConsole.lines, l => l.kind == ConsoleLineKind.Input && l.text == "> Spawn 2 1");
    }

    [Fact]
    public void LogLinesAppearWithoutMarkup()
    {
        // Markup tags are stripped from the text, and the log kind becomes the kind of the console
        // line.
        Log.Warning("<color=red>hot</color> stuff");
        Assert.Equal(new ConsoleLine(ConsoleLineKind.Warning, "hot stuff"), DebugConsole.lines[^1]);
    }

    [Fact]
    public void MailingTheLogBuildsAnEncodedMailtoLinkThroughTheLinkService()
    {
        DebugConsole.mailRecipient = "tester@example.org";
        Log.Message("first line & more");
        Log.Error("it broke + badly");
        bool sent = false;
        // The callback has to run before MailLog returns, because the flag is read right after it
        // with no host step.
        Assert.True(DebugConsole.MailLog(() => sent = true));
        Assert.True(sent);

        string url = Assert.Single(_host.links.urls);
        Assert.StartsWith("mailto:tester@example.org?subject=Burrow%20log&body=", url);
        Assert.DoesNotContain(" ", url);
        Assert.DoesNotContain("\n", url);
        // Six is the length of "&body=". The "&" and "+" in the log must be encoded, or the "&"
        // would end the body field early; unescaping has to give both back.
        string body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("first line & more\n", body);
        Assert.Contains("error: it broke + badly\n", body);
    }

    [Fact]
    public void AMailedLogIsCappedFromItsOldestEnd()
    {
        // The cap counts encoded characters. One of these lines takes 45 (30 characters, two more
        // for each of 6 spaces, 3 for the newline), so at most 44 of the 300 fit and the oldest
        // must go.
        DebugConsole.maxMailBodyLength = 2000;
        for (int i = 0; i < 300; i++) Log.Message("line " + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + " with some words in it");
        Assert.True(DebugConsole.Execute("mail"));

        string url = Assert.Single(_host.links.urls);
        string encodedBody = url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.InRange(encodedBody.Length, 1000, 2000);
        string body = Uri.UnescapeDataString(encodedBody);
        Assert.Matches(@"^\[\d+ earlier lines left out\]\n", body);
        Assert.Contains("line 299 with some words in it\n", body);
        Assert.DoesNotContain("line 000 ", body);
    }

    [Fact]
    public void ARecipientThatWouldChangeTheLinkIsRefused()
    {
        // The "?" would start the link's query inside the address and add a cc field, so no link
        // is built at all.
        DebugConsole.mailRecipient = "a@b.c?cc=other@x.y";
        Assert.False(DebugConsole.MailLog());
        Assert.Empty(_host.links.urls);
        Assert.True(_host.log.Contains("not an address", LogKind.Warning));
    }

    [Fact]
    public void AnOversizedNewestLineIsCutNotDropped()
    {
        DebugConsole.maxMailBodyLength = 1000;
        Log.Message("older line");
        Log.Message("newest " + new string('\u00e9', 3000));
        Assert.True(DebugConsole.MailLog());

        string url = Assert.Single(_host.links.urls);
        string encodedBody = url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.InRange(encodedBody.Length, 500, 1000);
        string body = Uri.UnescapeDataString(encodedBody);
        Assert.StartsWith("[", body);
        Assert.Contains("newest \u00e9", body);
        Assert.EndsWith(" [cut]\n", body);
    }

    /// <summary>A quality handler as the game's developer tools make one: console properties over the engine settings.</summary>
    private sealed class QualityHandler
    {
        [ConsoleCommand("QualityLevel", "You can change the quality level here")]
        public int qualityLevel { get => EngineSettings.qualityLevel; set => EngineSettings.SetQualityLevel(value, true); }

        /// <summary>
        /// The value is a height, and the width follows from the current aspect: 1920 * 720 / 1080
        /// = 1280. The setter also asks for full screen.
        /// </summary>
        [ConsoleCommand("Resolution", "You can change the resolution here")]
        public float resolution
        {
            get => Screen.height;
            set => Screen.SetResolution((int)(Screen.width * value / Screen.height), (int)value, true);
        }

        [ConsoleCommand("vSyncLevel", "You can change the vSyncCount here")]
        public int vSync { get => EngineSettings.vSyncCount; set => EngineSettings.vSyncCount = value; }
    }

    [Fact]
    public void EngineSettingsThroughTheConsoleRefuseWhatTheSettingsRefuse()
    {
        Screen.SetResolution(1920, 1080, false);
        DebugConsole.Register(new QualityHandler());

        // The setter's exception passes through the property to the console, which prints it as a
        // refusal. The level stays at its default of 2.
        Assert.False(DebugConsole.Execute("QualityLevel 5"));
        Assert.Equal("QualityLevel: refused: quality level must be 0, 1 or 2", LastLine());
        Assert.Equal(2, EngineSettings.qualityLevel);
        Assert.True(DebugConsole.Execute("QualityLevel 0"));
        Assert.Equal(0, EngineSettings.qualityLevel);

        Assert.True(DebugConsole.Execute("Resolution 720"));
        Assert.Equal("Resolution = 720", LastLine());
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.True(Screen.fullScreen);
        Assert.False(DebugConsole.Execute("vSyncLevel 3"));
        Assert.Equal(1, EngineSettings.vSyncCount);
    }

    [Fact]
    public void BackquoteTogglesTheConsoleAndReturnRunsTheLine()
    {
        var h = new Handler();
        DebugConsole.Register(h);
        // Keys are scheduled for a frame number, and 1 is the first frame this host steps. Later
        // taps use nextFrame for the same reason, and nothing happens until Step runs that frame.
        _host.TapKey(1, Key.BackQuote);
        _host.Step(1);
        Assert.True(DebugConsole.isOpen);

        DebugConsole.TypeText("Spawn 4 1");
        _host.TapKey(_host.nextFrame, Key.Return);
        _host.Step(1);
        Assert.Equal(["4/1/saw"], h.calls);

        _host.TapKey(_host.nextFrame, Key.BackQuote);
        _host.Step(1);
        Assert.False(DebugConsole.isOpen);
        // Closed: Return does nothing.
        DebugConsole.TypeText("Spawn 5 1");
        _host.TapKey(_host.nextFrame, Key.Return);
        _host.Step(1);
        Assert.Single(h.calls);
    }

    [Fact]
    public void TheOpenConsoleDrawsItsNewestLinesAboveTheInputLine()
    {
        _host.Step(1);
        Assert.Null(RenderSystem.current); // a console never opened adds nothing to the drawing
        Log.Message("older");
        Log.Error("newest");
        _host.TapKey(_host.nextFrame, Key.BackQuote);
        // Typed before the step that opens the console; the input line keeps the text, so the
        // first open frame already shows it.
        DebugConsole.TypeText("hel");
        _host.Step(1);

        var overlay = RenderSystem.current!.frame.overlay;
        var texts = new List<(string text, float y)>();
        for (int i = 0; i < overlay.Count; i++)
            if (overlay[i].kind == DrawKind.Text) texts.Add((overlay[i].text!, overlay[i].rect.y));
        Assert.Equal(DrawKind.Quad, overlay[0].kind);
        Assert.Equal(720f * DebugConsoleInput.PanelHeight, overlay[0].rect.height, 0);
        // The underscore is the cursor. Texts are drawn from the input line upwards, newest log
        // line first, and y grows upwards, so older lines have larger values. The panel covers the
        // top part of the 720-high screen.
        Assert.Equal("> hel_", texts[0].text);
        Assert.Equal("newest", texts[1].text); // the first line only: its stack goes into mailed logs
        Assert.Equal("older", texts[2].text);
        Assert.True(texts[1].y > texts[0].y && texts[2].y > texts[1].y);
        Assert.All(texts, t => Assert.InRange(t.y, 720f * (1f - DebugConsoleInput.PanelHeight), 720f));

        _host.TapKey(_host.nextFrame, Key.BackQuote);
        _host.Step(1);
        Assert.Equal(0, RenderSystem.current.frame.overlay.Count);
    }
}
