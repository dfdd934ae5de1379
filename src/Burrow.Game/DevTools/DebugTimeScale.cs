namespace Burrow.Game.DevTools;

/// <summary>Settings of an old slow-motion switch; nothing starts it, so it has no effect.</summary>
public sealed class DebugTimeScale : Component
{
    public float timeScale = 0.2f;
    public float duration = 5f;
    public bool showError;

    public void SetTimeScale() { }
}
