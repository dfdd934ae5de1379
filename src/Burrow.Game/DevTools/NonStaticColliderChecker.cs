namespace Burrow.Game.DevTools;

/// <summary>Reports colliders without a body of their own (static colliders) that move; a moved static collider costs a rebuild every step.</summary>
public sealed class NonStaticColliderChecker : StaticPositionCheck
{
    protected override void Collect(GameObject go, List<(EngineObject, string)> into)
    {
        foreach (var col in go.GetComponents<Collider2D>())
            if (!col.isDestroyed && col.attachedRigidbody == null) into.Add((col, AppControl.GetObjectPath(go)));
    }

    protected override Vector3 PositionOf(EngineObject item) => ((Collider2D)item).transform.position;

    protected override string MovedMessage(string name) => "The collider of '" + name + "' has no body (it is static) but has moved";
}
