namespace Burrow.Game.Screens;

/// <summary>The worm-bite screen shown before the game-over screen after the worm's catch.</summary>
public sealed class KelvornBiteScript : Component
{
    public static KelvornBiteScript? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the bite and calls <paramref name="onEnd"/> when it is over (at once until the screen is built).</summary>
    public void StartFade(Action onEnd) => onEnd();
}
