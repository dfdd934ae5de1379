namespace Burrow.Game.DevTools;

/// <summary>Settings of an editing-time check of texture sizes; nothing of it runs in the game.</summary>
public sealed class NpotTextures : Component
{
    public Transform? root;
    public bool showError;
}
