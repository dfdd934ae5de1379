/*
 * Drives the program's command line from argument parsing to exit code. Most tests call
 * Program.Run inside the test process with string writers for its output and look at the code, the
 * text and what the run left behind in files or static state. The display test starts a separate
 * process instead. Because runs in this process share static settings, logging and input, the
 * tests put back what they change.
 */
namespace Burrow.Engine.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // Moves the static settings store off any file in the temporary folder before that folder
        // is deleted.
        SettingsStore.UseMemory();
        Log.consoleEnabled = true;
        _dir.Dispose();
    }

    /// <summary>
    /// Runs the program in this process with both output streams captured, so static state it sets,
    /// such as Time, can still be inspected afterwards.
    /// </summary>
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Burrow.Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void HelpListsEveryFlag()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--help", "--headless", "--frames N", "--scene NAME", "--input FILE", "--seed N", "--frame-time S", "--settings FILE" })
            Assert.Contains(flag, output);
    }

    /// <summary>
    /// The rows cover a value that doesn't parse, one out of range, a missing value, an unknown
    /// scene, an unknown flag, a stray word and a repeated flag. The paths /dev/zero and / exist on
    /// Unix but are a device and a folder, so checking for existence alone wouldn't reject them.
    /// The audio row is complete apart from its last, unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--frame-time", "-1")]
    [InlineData("--frame-time", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--input", "no/such/file.txt")]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "/")]
    [InlineData("--headless", "--scene", "noSuchScene")]
    [InlineData("--check-scene", "noSuchScene")]
    [InlineData("--check-scene")]
    [InlineData("--render-audio", "event:/x", "--seconds", "1", "--out", "never.wav", "--bogus")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--headless", "--headless")]
    public void ABadFlagIsAClearErrorWithANonZeroExit(params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(Burrow.Program.ExitUsage, code);
        Assert.StartsWith("Burrow: ", errors);
    }

    [Fact]
    public void TheSceneCheckReportsAClearSceneAndExitsWithZero()
    {
        var (code, output, _) = Run("--check-scene", "SCENES/sample");
        Assert.Equal(0, code);
        Assert.Contains("SCENES/sample: 0 error(s); 1 static objects and 0 static colliders watched", output);
    }

    [Fact]
    public void AHeadlessRunHonoursItsFlags()
    {
        var input = _dir.File("in.txt");
        // A script line holds a frame number, a button name and down or up.
        File.WriteAllText(input, "2 NormalJump down\n");
        var settings = _dir.File("s/settings.yaml");
        var (code, output, _) = Run("--headless", "--frames", "3", "--frame-time", "0.02", "--seed", "5", "--input", input, "--settings", settings);
        Assert.Equal(0, code);
        Assert.Contains("ran 3 frames", output);
        // Time is static and keeps the last frame's value after the run, which shows that
        // --frame-time reached the loop.
        Assert.Equal(0.02f, Time.unscaledDeltaTime);
    }

    [Fact]
    public void AScriptedHeadlessRunLeavesItsDeathsInTheAnalyticsFile()
    {
        var input = _dir.File("in.txt");
        // The menu button is held from frame 450 to 453; the rest of the 2400 frames pass without
        // input, and the run must reach a death by itself.
        File.WriteAllText(input, "450 MenuOk down\n453 MenuOk up\n");
        // A returning player, so the start goes through the intro into the run rather than into the tutorial or the head select.
        File.WriteAllText(_dir.File("s.yaml"), "\"forcedTutorial\": !int 0\n\"forceAutoShowHeadSelect\": !int 0\n");
        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block even when the run fails.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir.File("data"));
            // The reset before the run drops static game state from earlier tests; the one in the
            // finally block does the same for later ones.
            Burrow.Game.Core.GameStatics.ResetForNewProcess();
            var (code, _, _) = Run("--headless", "--frames", "2400", "--input", input, "--settings", _dir.File("s.yaml"));
            Assert.Equal(0, code);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Burrow.Game.Core.GameStatics.ResetForNewProcess();
            VirtualInput.Clear();
        }
        var lines = File.ReadAllLines(_dir.File("data/burrow/analytics.jsonl"));
        // Exactly one death is expected, so both a run that never gets into play and one that
        // records the event twice fail here.
        Assert.Single(lines, l => l.Contains("\"event\":\"Death\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"event\":\"GameScreenStart\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first script has a frame that isn't a number, the second a button name without a
    /// binding. Either must turn a run that could otherwise finish into a usage error.
    /// </summary>
    [Theory]
    [InlineData("two NormalJump down\n")]
    [InlineData("# a button the project's bindings lack\n2 Jupm down\n")]
    public void ABrokenInputFileFailsTheRun(string script)
    {
        var input = _dir.File("in.txt");
        File.WriteAllText(input, script);
        var (code, _, _) = Run("--headless", "--frames", "3", "--input", input, "--settings", _dir.File("s.yaml"));
        Assert.Equal(Burrow.Program.ExitUsage, code);
    }

    [Fact]
    public void AnInputFileOverTheLimitIsRefused()
    {
        var input = _dir.File("big.txt");
        // Setting the length makes the file one byte too long without writing the content out.
        using (var f = File.Create(input)) f.SetLength(GameHost.MaxInputFileBytes + 1);
        var (code, _, errors) = Run("--headless", "--input", input);
        Assert.Equal(Burrow.Program.ExitUsage, code);
        Assert.Contains("larger than 4 MB", errors);
    }

    [Fact]
    public void BadInputLinesAreShownEscapedAFewThenCounted()
    {
        var input = _dir.File("in.txt");
        // Twenty equal bad lines, each with a real escape character that could control a terminal
        // if it were printed raw.
        File.WriteAllText(input, string.Concat(Enumerable.Repeat("1 Punch \u001b[2Jsideways\n", 20)));
        using var log = Log.Capture();
        var (code, _, _) = Run("--headless", "--frames", "3", "--input", input, "--settings", _dir.File("s.yaml"));
        Assert.Equal(Burrow.Program.ExitUsage, code);
        var bad = log.Messages(LogKind.Error).Where(m => m.StartsWith("in.txt", StringComparison.Ordinal)).ToList();
        Assert.Equal(GameHost.MaxReportedInputErrors + 1, bad.Count);
        // The log must hold the escape as visible text, a backslash followed by u001b, and not the
        // character itself.
        Assert.Contains("\"\\u001b[2Jsideways\" must be down or up", bad[0]);
        Assert.DoesNotContain(bad, m => m.Contains('\u001b'));
        Assert.Equal("in.txt: 15 more bad lines", bad[^1]);
    }

    [Fact]
    public void FlagsParseIntoOptions()
    {
        // Parsing alone, without a run. The negative seed shows that a value starting with a dash
        // isn't taken for a flag.
        Assert.True(Burrow.Program.TryParse(["--headless", "--frames", "120", "--scene", "SCENES/mainScene", "--seed", "-4", "--frame-time", "0.05"], out var o, out _));
        Assert.True(o.headless);
        Assert.Equal(120, o.frames);
        Assert.Equal("SCENES/mainScene", o.scene);
        Assert.Equal(-4, o.seed);
        Assert.Equal(0.05f, o.frameTime);
    }

    /// <summary>
    /// A display that is named but answers nobody ends the run with the plain message, never a crash in the window's
    /// start. Run as its own process: the crash it guards against would take the test host down.
    /// </summary>
    [Fact]
    public async Task ADisplayThatPointsAtNothingIsAClearError()
    {
        if (!OperatingSystem.IsLinux()) return;
        const string nowhere = ":4917";
        // The message is first checked by direct call, for a display that can't be reached and for
        // none at all, before the slower process test below.
        Assert.Contains("can not be opened", Burrow.Engine.Raylib.DesktopHost.DisplayProblem(nowhere, null));
        Assert.Contains("DISPLAY is not set", Burrow.Engine.Raylib.DesktopHost.DisplayProblem(null, null));

        // Uses the dotnet host that runs the tests when the variable names it, and otherwise the
        // one found on the path.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Burrow.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        start.Environment["DISPLAY"] = nowhere;
        // Without this, a Wayland session on the test machine would leave the child another
        // display to use.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_CONFIG_HOME"] = _dir.path;
        start.Environment["XDG_DATA_HOME"] = _dir.path;
        using var run = System.Diagnostics.Process.Start(start)!;
        // Reading of the error stream starts before the output stream is awaited. Reading them one
        // after the other could hang, since a child blocks once the pipe nobody reads is full.
        var errors = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await run.WaitForExitAsync(limit.Token);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Burrow: no display: the X display \"" + nowhere + "\" can not be opened", await errors);
    }
}
