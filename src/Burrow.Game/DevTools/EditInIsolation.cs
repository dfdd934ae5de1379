namespace Burrow.Game.DevTools;

/// <summary>An editing-time marker for opening an object on its own; nothing of it runs in the game.</summary>
public sealed class EditInIsolation : Component;
