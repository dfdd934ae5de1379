namespace Burrow.Game.Look;

/// <summary>Starts with every child switched off; the object's animation switches them on. <see cref="loop"/> is kept for old data.</summary>
public sealed class enableOnLoop : Component
{
    public int loop;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }
}
