namespace Burrow.Game.DevTools;

/// <summary>Settings of the editing-time drawing of camera lines; nothing of it runs in the game.</summary>
public sealed class CameraLineGizmos : Component
{
    public new string tag = "";
    public Color color = Color.black;
    public int lineSize = 1;
    public float lineDistance = 0.01f;
    public GameObject? lineContainer;
}
