namespace Burrow.Game.World.Bridge;

/// <summary>Shakes its object around its rest rotation, harder the longer it runs; off until the bridge wakes it.</summary>
public sealed class Wiggle : Component
{
    public Vector3 distance;
    public float startSpeed = 0.1f;
    public float rampupSpeed = 0.005f;
    public Vector3 startEulerAngles;
    public float fixedUpdateCorrection = 1f;

    protected override void OnCreate()
    {
        startEulerAngles = transform.localEulerAngles;
        enabled = false;
        // The ramp is tuned for 0.02 s steps; other step lengths keep its pace in seconds.
        fixedUpdateCorrection = Time.fixedDeltaTime / 0.02f;
    }

    protected override void OnPhysicsStep()
    {
        var r = new Vector3(GameRandom.Range(-distance.X, distance.X), GameRandom.Range(-distance.Y, distance.Y), GameRandom.Range(-distance.Z, distance.Z));
        transform.localEulerAngles = startEulerAngles + r * (startSpeed * fixedUpdateCorrection);
        startSpeed += rampupSpeed * fixedUpdateCorrection;
    }
}
