namespace Burrow.Game.Screens;

/// <summary>The title's cube: spins on the physics step until someone grabs it.</summary>
public sealed class Cube : Component
{
    public Rigidbody3D? rb;
    public bool rotate;
    /// <summary>Degrees per physics step about each local axis.</summary>
    public Vector3 speed;

    protected override void OnPhysicsStep()
    {
        if (!rotate) return;
        transform.Rotate(speed);
    }

    /// <summary>Back to the middle of its stage, turned 45 degrees, held still.</summary>
    public void Restart()
    {
        transform.localPosition = new Vector3(0f, 0.5f, 0f);
        transform.localEulerAngles = new Vector3(0f, -45f, 0f);
        if (rb != null) rb!.isKinematic = true;
        else Log.Error("rb is null", this);
    }
}
