namespace Burrow.Game.DevTools;

/// <summary>A developer start position. Nothing sets its instance, so the game always takes the path for its absence.</summary>
public sealed class PlayerDebugPosition : Component
{
    public static PlayerDebugPosition? instance => null;

    protected override void OnCreate() => gameObject.SetActive(false);
}
