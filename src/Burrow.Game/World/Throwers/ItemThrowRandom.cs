/*
 * Draws force, tilt and spin from the set ranges into the base class's fields, which the base
 * throw then applies.
 */
namespace Burrow.Game.World.Throwers;

/// <summary>A thrower whose force, tilt and spin are drawn anew for each throw.</summary>
public sealed class ItemThrowRandom : ItemThrowBase
{
    public Vector2 minForce, maxForce;
    public float minExtraRotation, maxExtraRotation;
    public float minAngularVelocity, maxAngularVelocity;

    protected override void Action()
    {
        float fx = GameRandom.Range(minForce.X, maxForce.X);
        float fy = GameRandom.Range(minForce.Y, maxForce.Y);
        _force = new Vector2(fx, fy);
        _extraRotate = GameRandom.Range(minExtraRotation, maxExtraRotation);
        _angularVelocity = GameRandom.Range(minAngularVelocity, maxAngularVelocity);
        // Must come last, as it reads the fields just set; the draws are used up even when it
        // throws nothing.
        base.Action();
    }
}
