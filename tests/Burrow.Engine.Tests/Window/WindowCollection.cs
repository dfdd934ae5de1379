namespace Burrow.Engine.Tests.Window;

/// <summary>
/// Every test that opens a window: raylib's state is global, so they share one collection and run one at a time, and
/// alone: while a window is open the process draws, measures text and holds GL through it, and a test on another
/// thread must not meet that state half made or half torn down.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
