namespace Burrow.Game.Core.Player;

/// <summary>
/// Keeps the run cycle's stride in step with the ground speed: the body animator's float "runPace" is the character's
/// horizontal speed over the speed the cycle was drawn for, so the feet neither skate at a sprint nor paddle on oil.
/// </summary>
public sealed class CharacterRunPace : Component
{
    public const string Parameter = "runPace";

    public Rigidbody2D? body;
    public Animator? animator;
    /// <summary>The speed, units a second, at which the cycle plays at its own length.</summary>
    public float drawnForSpeed = 7f;
    public float minPace = 0.4f;
    public float maxPace = 2f;

    protected override void OnFirstFrame()
    {
        if (body == null) Log.Error("CharacterRunPace.body is not set: the run cycle keeps one pace", this);
        if (animator == null) Log.Error("CharacterRunPace.animator is not set", this);
    }

    protected override void OnFrame()
    {
        if (body == null || animator == null || !(drawnForSpeed > 0f)) return;
        float pace = MathF.Abs(body!.velocity.X) / drawnForSpeed;
        animator!.SetFloat(Parameter, Math.Clamp(pace, minPace, MathF.Max(minPace, maxPace)));
    }
}
