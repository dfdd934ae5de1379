namespace Burrow.Game.Tests.Window;

/// <summary>Every test that opens a window: raylib's state is global, so they share one collection and run one at a time.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection;
