namespace Burrow.Game.World.Hits;

/// <summary>The analytics id of a hit trigger or punch obstacle on the same object; 0 is unset.</summary>
public sealed class HitEventId : Component
{
    public int value;
}
