namespace Burrow.Game.Look;

/// <summary>Gives each child's sprite one more sorting order than the child before it, so overlapping copies never flicker.</summary>
public sealed class DifferChildRenderOrder : Component
{
    protected override void OnFirstFrame()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var r = transform.GetChild(i).GetComponent<SpriteRenderer>();
            if (r != null) r!.sortingOrder += i;
        }
    }
}
