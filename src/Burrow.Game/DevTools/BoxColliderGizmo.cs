namespace Burrow.Game.DevTools;

/// <summary>Settings of an editing-time drawing of box colliders; nothing of it runs in the game.</summary>
public sealed class BoxColliderGizmo : Component
{
    public Color color = new(0.75f, 0f, 0f, 0.5f);
    public bool showGizmo = true;
}
