namespace Burrow.Game.DevTools;

/// <summary>Follows the first finger, its screen pixels taken as world units, to see where touches land.</summary>
public sealed class testScript : Component
{
    protected override void OnFrame()
    {
        if (DeviceInput.touchCount < 1) return;
        var p = DeviceInput.GetTouch(0).position;
        transform.position = new Vector3(p.X, p.Y, 0f);
    }
}
