namespace Burrow.Game.DevTools;

/// <summary>An empty marker left in test scenes.</summary>
public sealed class TestVideo : Component;
