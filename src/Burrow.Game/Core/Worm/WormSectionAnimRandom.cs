namespace Burrow.Game.Core.Worm;

/// <summary>
/// Puts one body section's animation out of step with the others when the worm starts: its current state restarts
/// at a random point. It listens from its creation, because the worm's body is first switched on by that very start.
/// </summary>
public sealed class WormSectionAnimRandom : Component
{
    private WormControl? _worm;

    protected override void OnCreate() => Subscribe();

    protected override void OnFirstFrame() => Subscribe();

    private void Subscribe()
    {
        var worm = WormControl.instance;
        if (worm == null || ReferenceEquals(worm, _worm)) return;
        _worm = worm;
        worm!.wormStartHandler += OnWormStart;
    }

    private void OnWormStart(object? sender, EventArgs e)
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            Log.Warning("there is no Animator to put out of step " + AppControl.GetObjectPath(gameObject), this);
            return;
        }
        animator!.Play(animator.GetCurrentStateName(0), 0, GameRandom.value);
    }
}
