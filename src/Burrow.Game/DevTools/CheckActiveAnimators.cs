namespace Burrow.Game.DevTools;

/// <summary>Settings of an editing-time list of the animators under a root; nothing of it runs in the game.</summary>
public sealed class CheckActiveAnimators : Component
{
    public Transform? root;
    public Animator[] allAnimators = [];
}
