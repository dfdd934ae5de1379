namespace Burrow.Game.Look;

/// <summary>Switches its object's sprite renderer on at the first frame and then removes itself.</summary>
public sealed class SpriteRendererActivateScript : Component
{
    protected override void OnFirstFrame()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r!.enabled = true;
        Destroy(this);
    }
}
