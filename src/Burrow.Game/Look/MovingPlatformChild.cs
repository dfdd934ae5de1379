namespace Burrow.Game.Look;

/// <summary>Empty: kept so that old scene data still loads; it does nothing at any moment.</summary>
public sealed class MovingPlatformChild : Component
{
}
