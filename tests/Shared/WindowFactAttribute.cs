using Xunit.Abstractions;
using Xunit.Sdk;

namespace Burrow.Testing;

/// <summary>
/// A test that opens a raylib window (this file is compiled into each test project).
/// Skipped when there is no display; a test that finds the window not ready
/// throws <see cref="WindowUnavailableException"/>, which reports as a skip with its message, never as a crash.
/// </summary>
[XunitTestCaseDiscoverer("Burrow.Testing.WindowFactDiscoverer", TestAssembly.Name)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var problem = Burrow.Engine.Raylib.DesktopHost.DisplayProblem();
        if (problem is not null) Skip = "window test: " + problem;
    }
}

public sealed class WindowUnavailableException(string message) : Exception(message);

public sealed class WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        yield return new WindowTestCase(diagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
            discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
    }
}

public sealed class WindowTestCase : XunitTestCase
{
    [Obsolete("for the deserializer only", true)]
    public WindowTestCase() { }

    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus,
        object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkippingBus(messageBus);
        // Test runs of other assemblies may share this display: one window test at a time on it, so that no window
        // opens over another's or takes the keyboard's focus from it.
        using var screen = await ScreenLock.AcquireAsync();
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        if (bus.skipped > 0)
        {
            summary.Failed -= bus.skipped;
            summary.Skipped += bus.skipped;
        }
        return summary;
    }

    private sealed class SkippingBus(IMessageBus inner) : IMessageBus
    {
        public int skipped;

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 &&
                failed.ExceptionTypes[0] == typeof(WindowUnavailableException).FullName)
            {
                skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages[0]));
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() { }
    }
}

/// <summary>A lock file per display, held by one window test at a time across processes.</summary>
internal static class ScreenLock
{
    public static async Task<IDisposable?> AcquireAsync()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "none";
        string path = Path.Combine(Path.GetTempPath(), "burrow-window-tests-" + string.Concat(display.Where(char.IsLetterOrDigit)) + ".lock");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose); }
            catch (IOException) when (DateTime.UtcNow < deadline) { await Task.Delay(20); }
            catch (IOException) { return null; } // held too long by someone else: run anyway rather than hang
        }
    }
}
