namespace Burrow.Game.Core.Player;

/// <summary>The player character.</summary>
public sealed class PlatformerCharacter2D : Component
{
    public enum GroundTypes
    {
        None = 0,
        Wood = 1,
        Stone = 2,
        Grass = 3,
        Box = 4,
        Earth = 5,
        Trunk = 6,
        Oil = 7,
        Treasure = 8,
        OilTreasure = 9,
        OilStone = 10,
    }

    public enum ParticleType
    {
        None = 0,
        Smoke = 1,
        Oil = 2,
        Treasure = 3,
    }

    public static PlatformerCharacter2D? instance { get; private set; }
    public Transform? playerStartPosition;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void JumpToStartPosition()
    {
        if (playerStartPosition == null)
        {
            Log.Warning("PlatformerCharacter2D.playerStartPosition is null.", this);
            return;
        }
        transform.position = playerStartPosition!.position;
    }

    public static void SetCharacterIndex(int value) { }
}
