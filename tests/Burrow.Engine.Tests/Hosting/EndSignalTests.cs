using System.Runtime.InteropServices;

namespace Burrow.Engine.Tests.Hosting;

public sealed class EndSignalTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        SettingsStore.UseMemory();
        Log.consoleEnabled = true;
        _dir.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private const int SIGTERM = 15;

    [Fact]
    public void ATerminateSignalEndsAHeadlessRunNormally()
    {
        if (!OperatingSystem.IsLinux()) return;
        var output = new StringWriter();
        int code = -1;
        var run = new Thread(() => code = Burrow.Program.Run(
            ["--headless", "--frames", "100000000", "--scene", "SCENES/sample", "--settings", _dir.File("settings.yaml")],
            output, TextWriter.Null));
        // The frame counter still holds the last test's count until the run makes its loop: wait for the loop itself,
        // or the signal could arrive before the handler is in place and end the whole test process.
        Assert.Null(EngineLoop.Current);
        run.Start();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(EngineLoop.Current != null && Time.frameCount >= 30) && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.True(EngineLoop.Current != null && Time.frameCount >= 30, "the run never started");

        Assert.Equal(0, kill(Environment.ProcessId, SIGTERM));
        Assert.True(run.Join(TimeSpan.FromSeconds(60)), "the run did not end after the signal");
        Assert.Equal(0, code);
        // The run left through its normal end, where the host saves the settings store.
        Assert.Matches(@"^ran \d+ frames", output.ToString());
    }
}
