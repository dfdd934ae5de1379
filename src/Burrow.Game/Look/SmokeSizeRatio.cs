namespace Burrow.Game.Look;

/// <summary>Scales the object by an animated factor of the scale it started with.</summary>
public sealed class SmokeSizeRatio : Component
{
    public float normal = 1f;
    public Vector3 startScale;

    protected override void OnFirstFrame() => startScale = transform.localScale;

    protected override void OnFrame() => transform.localScale = startScale * normal;
}
