namespace Burrow.Game.Look;

/// <summary>Obsolete: switches its object's sprite renderer off at creation and asks to be deleted.</summary>
public sealed class DisableSpriteRenderer : Component
{
    protected override void OnCreate()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) Log.Warning("DisableSpriteRenderer: there is no sprite renderer on the object", this);
        else if (r!.enabled)
        {
            r.enabled = false;
            Log.Error("DisableSpriteRenderer switched the sprite renderer off: delete this component and switch it off in the data", this);
        }
        else Log.Warning("DisableSpriteRenderer: the sprite renderer is already off", this);
        Log.Warning("obsolete script", this);
    }
}
