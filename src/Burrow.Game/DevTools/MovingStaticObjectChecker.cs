namespace Burrow.Game.DevTools;

/// <summary>Reports objects marked static that move (a static mark tells the physics and the bake they never do).</summary>
public sealed class MovingStaticObjectChecker : StaticPositionCheck<GameObject>
{
    protected override void Collect(GameObject go, List<(GameObject, string)> into)
    {
        if (go.isStatic) into.Add((go, AppControl.GetObjectPath(go)));
    }

    protected override Vector3 PositionOf(GameObject item) => item.transform.position;

    protected override string MovedMessage(string name) => "The object '" + name + "' is marked static but has moved";
}
