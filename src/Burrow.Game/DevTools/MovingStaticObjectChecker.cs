namespace Burrow.Game.DevTools;

/// <summary>Reports objects marked static that move (a static mark tells the physics and the bake they never do).</summary>
public sealed class MovingStaticObjectChecker : StaticPositionCheck
{
    protected override void Collect(GameObject go, List<(EngineObject, string)> into)
    {
        if (go.isStatic) into.Add((go, AppControl.GetObjectPath(go)));
    }

    protected override Vector3 PositionOf(EngineObject item) => ((GameObject)item).transform.position;

    protected override string MovedMessage(string name) => "The object '" + name + "' is marked static but has moved";
}
