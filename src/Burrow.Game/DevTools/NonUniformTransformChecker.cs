namespace Burrow.Game.DevTools;

/// <summary>Settings of an editing-time check of unevenly scaled objects; nothing of it runs in the game.</summary>
public sealed class NonUniformTransformChecker : Component
{
    public Transform? root;
    public bool showError;
}
