using Burrow.Game.Core.Worm;

namespace Burrow.Game.Look;

/// <summary>
/// The per-frame half of a shade: its alpha follows the worm's distance to the shade's centre, from full at
/// <see cref="maxDistance"/> to nothing at <see cref="minDistance"/>, and the colour is written only when it changed.
/// Added and switched on by <see cref="ShadeFaderScript"/>.
/// </summary>
public sealed class ShadeFaderUpdate : Component
{
    /// <summary>Half the sprite's width in world units.</summary>
    public float shadeWidth { get; private set; }
    public float minDistance;
    public float maxDistance;
    public float startAlpha;
    public SpriteRenderer? spriteRenderer;
    public float previousNormailsedDistance = 1f;
    public Transform? cachedTransform;

    public void Init(ShadeFaderScript controller)
    {
        cachedTransform = transform;
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null || spriteRenderer!.sprite == null)
        {
            Log.Error("The shade has no sprite to fade", controller);
            enabled = false;
            return;
        }
        var b = spriteRenderer.sprite!.localBounds;
        shadeWidth = MathF.Abs(b.xMin - b.center.X) * transform.lossyScale.X;
        minDistance = shadeWidth * controller.minDistancePercent / 100f;
        maxDistance = shadeWidth * controller.maxDistancePercent / 100f;
        startAlpha = spriteRenderer.color.a;
        enabled = false;
    }

    protected override void OnFrame()
    {
        var worm = WormControl.instance;
        if (worm == null || spriteRenderer == null) return;
        float gap = cachedTransform!.position.X - worm!.transform.position.X - minDistance;
        float span = maxDistance - minDistance;
        // An empty range is a hard edge rather than a division by zero.
        float d = span > float.Epsilon ? MathUtil.Clamp01(gap / span) : gap > 0f ? 1f : 0f;
        if (MathF.Abs(d - previousNormailsedDistance) <= float.Epsilon) return;
        var c = spriteRenderer!.color with { a = d * startAlpha };
        spriteRenderer.color = c;
        if (spriteRenderer.enabled && c.a < float.Epsilon) spriteRenderer.enabled = false;
        previousNormailsedDistance = d;
    }
}
