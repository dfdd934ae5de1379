namespace Burrow.Game.Look;

/// <summary>Puts the object's particles on a sorting layer and order of the level designer's choosing.</summary>
public sealed class ParticleSortingLayer : Component
{
    public string layer = "";
    public int sortingOrder;

    protected override void OnFirstFrame()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        var r = ps!.renderer;
        r.sortingLayerName = layer;
        r.sortingOrder = sortingOrder;
    }
}
