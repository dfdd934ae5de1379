namespace Burrow.Engine.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        SettingsStore.UseMemory();
        Log.consoleEnabled = true;
        _dir.Dispose();
    }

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

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--frame-time", "-1")]
    [InlineData("--frame-time", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--input", "no/such/file.txt")]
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
    public void AHeadlessRunHonoursItsFlags()
    {
        var input = _dir.File("in.txt");
        File.WriteAllText(input, "2 NormalJump down\n");
        var settings = _dir.File("s/settings.yaml");
        var (code, output, _) = Run("--headless", "--frames", "3", "--frame-time", "0.02", "--seed", "5", "--input", input, "--settings", settings);
        Assert.Equal(0, code);
        Assert.Contains("ran 3 frames", output);
        Assert.Equal(0.02f, Time.unscaledDeltaTime);
    }

    [Fact]
    public void ABrokenInputFileFailsTheRun()
    {
        var input = _dir.File("in.txt");
        File.WriteAllText(input, "two NormalJump down\n");
        var (code, _, _) = Run("--headless", "--frames", "3", "--input", input, "--settings", _dir.File("s.yaml"));
        Assert.Equal(Burrow.Program.ExitUsage, code);
    }

    [Fact]
    public void FlagsParseIntoOptions()
    {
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
        Assert.Contains("can not be opened", Burrow.Engine.Raylib.DesktopHost.DisplayProblem(nowhere, null));
        Assert.Contains("DISPLAY is not set", Burrow.Engine.Raylib.DesktopHost.DisplayProblem(null, null));

        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Burrow.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        start.Environment["DISPLAY"] = nowhere;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_CONFIG_HOME"] = _dir.path;
        start.Environment["XDG_DATA_HOME"] = _dir.path;
        using var run = System.Diagnostics.Process.Start(start)!;
        var errors = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await run.WaitForExitAsync(limit.Token);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Burrow: no display: the X display \"" + nowhere + "\" can not be opened", await errors);
    }
}
