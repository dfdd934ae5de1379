using System.Collections;
using System.Globalization;

namespace Burrow.Game.Sound;

/// <summary>A minecart's rattle: "speed" follows the cart's body a few times a second.</summary>
public sealed class MinecartSound : Component
{
    /// <summary>Cart speed at which "speed" reaches 1.</summary>
    public float maxCartSpeed = 6f;
    public float soundStartDelay;
    public float updateLoopTime = 0.2f;
    /// <summary>The cart has an engine ("engine" 0.8).</summary>
    public bool isEngine;
    public bool verbose;
    public AudioEventEmitter? emitter;
    public Rigidbody2D? cachedRigidbody;
    public bool isStarted;

    protected override void OnCreate()
    {
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Error("minecart emitter not found", this);
        if (soundStartDelay < -MathUtil.Epsilon) Log.Error("soundStartDelay is smaller than 0", this);
        cachedRigidbody = GetComponentInParent<Rigidbody2D>();
        if (cachedRigidbody == null) Log.Error("minecart rigidbody not found", this);
    }

    protected override void OnFirstFrame() => StartSteps(_loop);

    // Made with the component (carts are copies made at load): a cart setting off allocates nothing.
    private readonly Func<int, object?> _loop;
    private readonly WaitTimer _firstWait = new();

    public MinecartSound() => _loop = Loop;

    private object? Loop(int step)
    {
        if (step == 0)
        {
            // Carts set off out of step with each other.
            float first = GameRandom.Range(0f, updateLoopTime) + soundStartDelay;
            return first > 0f ? _firstWait.For(first) : RoutineStep.Next;
        }
        if (emitter != null)
        {
            if (!isStarted)
            {
                emitter!.Play();
                emitter.SetParameter("start", 0.7f);
                isStarted = true;
            }
            emitter!.SetParameter("fade", 1f);
            if (isEngine) emitter.SetParameter("engine", 0.8f);
            float speed = SpeedParameter();
            emitter.SetParameter("speed", speed);
            if (verbose)
                Log.Message("speed parameter is " + MathF.Round(speed, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture), this);
        }
        // One wait for the whole ride: the loop runs for as long as the cart does.
        return Wait.Seconds(updateLoopTime);
    }

    /// <summary>The cart's speed over <see cref="maxCartSpeed"/>, at most 1.</summary>
    public float SpeedParameter()
    {
        if (cachedRigidbody == null || !(maxCartSpeed > 0f)) return 0f;
        return MathF.Min(1f, cachedRigidbody!.velocity.Length() / maxCartSpeed);
    }
}
