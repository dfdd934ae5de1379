/*
 * Checks how log entries are kept by a host and passed to sinks. A host with a limit holds the
 * newest entries, stripped of object and stack trace, while one without a limit keeps the object.
 * Sinks are registered on the static Log, so the sink test restores what it changes.
 */
namespace Burrow.Engine.Tests.Core;

public sealed class LogCaptureTests
{
    [Fact]
    public void AHostWithALogLimitKeepsTheNewestEntriesWithoutTheirObjects()
    {
        using (var host = new GameHost(logLimit: 3))
        {
            var go = new GameObject("Dead");
            for (int i = 0; i < 10; i++) Log.Error("entry " + i, go);
            for (int i = 0; i < 10; i++) Analytics.LogEvent("e" + i);
            // The limit is 3, so of entries 0 to 9 the last three remain. Analytics events are cut
            // to the same number.
            Assert.Equal(["entry 7", "entry 8", "entry 9"], host.log.Messages());
            Assert.All(host.log.Entries, e => Assert.Null(e.Context));
            Assert.All(host.log.Entries, e => Assert.Equal("", e.StackTrace));
            Assert.Equal(["e7", "e8", "e9"], host.analytics.eventNames);
        }

        // A host without a limit (tests) keeps everything with its object.
        using var full = new GameHost();
        var kept = new GameObject("Kept");
        Log.Error("kept", kept);
        Assert.Same(kept, Assert.Single(full.log.Entries).Context);
    }

    private sealed class CountingSink : ILogSink
    {
        public int count;
        public void Write(in LogEntry entry) => count++;
    }

    [Fact]
    public void SinksComeAndGoOneByOne_AndAWriteToThemAllocatesNothing()
    {
        bool console = Log.consoleEnabled;
        Log.consoleEnabled = false;
        var first = new CountingSink();
        var second = new CountingSink();
        Log.AddSink(first);
        Log.AddSink(second);
        try
        {
            // A first write keeps one-time costs out of the measured one.
            Log.Warning("warm");
            long before = GC.GetAllocatedBytesForCurrentThread();
            Log.Warning("a set-up fault reported in play");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Log.RemoveSink(first);
            // Removing a sink that is already gone must do nothing, and must leave the second sink
            // in place.
            Log.RemoveSink(first);
            Log.Message("after");
            // The first sink saw the two warnings; the second also got the message written after
            // the removal.
            Assert.Equal((2, 3), (first.count, second.count));
        }
        finally
        {
            Log.RemoveSink(first);
            Log.RemoveSink(second);
            Log.consoleEnabled = console;
        }
    }
}
