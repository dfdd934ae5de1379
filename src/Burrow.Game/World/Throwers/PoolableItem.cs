namespace Burrow.Game.World.Throwers;

/// <summary>Marks a thrown item: a remover hands it back to the thrower that owns it instead of destroying it.</summary>
public sealed class PoolableItem : Component
{
    public ItemThrowBase? owner { get; private set; }

    public void SetOwner(ItemThrowBase thrower) => owner = thrower;
}
