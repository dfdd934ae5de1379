using Burrow.Game.Core;

namespace Burrow.Game.Tests;

/// <summary>A fresh process for each test: game statics at their start values, a headless host, an in-memory store.</summary>
public abstract class GameTest : IDisposable
{
    protected GameHost host;

    protected GameTest()
    {
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        host = new GameHost();
    }

    /// <summary>Ends this "process" and starts another that shares the same settings store.</summary>
    protected void Restart()
    {
        var store = SettingsStore.backend;
        host.Dispose();
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
        host = new GameHost();
        SettingsStore.backend = store;
    }

    public virtual void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForNewProcess();
        VirtualInput.Clear();
    }
}
