namespace Burrow.Game.Sound;

/// <summary>A marker the player's sound object may carry; it does nothing.</summary>
public sealed class PlayerSoundHandler : Component
{
}
