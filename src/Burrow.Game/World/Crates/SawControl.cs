namespace Burrow.Game.World.Crates;

/// <summary>Spins a saw blade, only while a camera sees it.</summary>
public sealed class SawControl : Component
{
    public float rotSpeed = 20f;
    private float rotation;

    protected override void OnFrame()
    {
        rotation += rotSpeed * Time.deltaTime * 57.29578f;
        transform.localEulerAngles = new Vector3(0f, 0f, rotation);
    }

    protected override void OnVisible() => enabled = true;

    protected override void OnInvisible() => enabled = false;
}
