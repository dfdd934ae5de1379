namespace Burrow.Game.Sound;

/// <summary>Marks a lumber gate's sound object for the scene data.</summary>
public sealed class LumberGateEmitter : Component;
