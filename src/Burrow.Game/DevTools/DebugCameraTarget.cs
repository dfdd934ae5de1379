namespace Burrow.Game.DevTools;

/// <summary>A camera target a developer steers with the arrow keys, to look around a level.</summary>
public sealed class DebugCameraTarget : BasicCameraTarget
{
    public float speed = 7f;

    protected override void OnFrame()
    {
        float step = speed * Time.deltaTime;
        var t = transform;
        // Up wins over down and right over left, each pair on its own.
        if (DeviceInput.GetKey("up")) t.position += new Vector3(0f, step, 0f);
        else if (DeviceInput.GetKey("down")) t.position -= new Vector3(0f, step, 0f);
        if (DeviceInput.GetKey("right")) t.position += new Vector3(step, 0f, 0f);
        else if (DeviceInput.GetKey("left")) t.position -= new Vector3(step, 0f, 0f);
    }
}
