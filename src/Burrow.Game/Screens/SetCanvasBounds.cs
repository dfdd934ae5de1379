namespace Burrow.Game.Screens;

/// <summary>Canvas bounds and the screen's safe area.</summary>
public sealed class SetCanvasBounds : Component
{
    public static Rect GetSafeArea() => Screen.safeArea;
}
