using Burrow.Game.Core;

namespace Burrow.Game.World.Hits;

/// <summary>The analytics id of a hit trigger or punch obstacle on the same object; 0 is unset.</summary>
public sealed class HitEventId : Component, IPreparedAtLoad
{
    public int value;

    // The counter's settings key is made with the scene, so the first hit in play builds no text.
    public void PrepareAtLoad() => AnalyticsControl.PrepareHitCounter(value);
}
