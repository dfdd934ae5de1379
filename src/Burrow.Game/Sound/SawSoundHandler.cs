namespace Burrow.Game.Sound;

/// <summary>Marks a saw's sound object for the scene data.</summary>
public sealed class SawSoundHandler : Component;
