namespace Burrow.Game.World.Removers;

/// <summary>Switches its object off once the character is far past it; checks now and then, not every frame.</summary>
public sealed class DestroyIfPlayerIsFarAway : Component
{
    public float distance = 100f;
    public float checkInterval = 5f;

    // Made with the component (thrown items are copies made at load): a check starting allocates nothing.
    private readonly Func<int, object?> _check;
    private readonly WaitTimer _firstWait = new();

    public DestroyIfPlayerIsFarAway() => _check = Check;

    protected override void OnFirstFrame() => StartSteps(_check);

    private object? Check(int step)
    {
        // A random first wait spreads the checks of many objects over frames.
        if (step == 0) return _firstWait.For(checkInterval + GameRandom.Range(0f, checkInterval));
        var p = PlatformerCharacter2D.instance;
        if (p != null && p!.transform.position.X > transform.position.X + distance) gameObject.SetActive(false);
        return Wait.Seconds(checkInterval);
    }
}
