namespace Burrow.Game.DevTools;

/// <summary>An editing-time check of the UI atlas tags; nothing of it runs in the game.</summary>
public sealed class UiPackingTagChecker : Component;
