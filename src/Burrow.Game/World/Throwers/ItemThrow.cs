namespace Burrow.Game.World.Throwers;

/// <summary>A thrower with one fixed force and spin.</summary>
public class ItemThrow : ItemThrowBase
{
    public Vector2 force;
    public float angularVelocity;

    protected override void Action()
    {
        _force = force;
        _angularVelocity = angularVelocity;
        base.Action();
    }
}
