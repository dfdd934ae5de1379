namespace Burrow.Engine;

/// <summary>
/// How a particle system on the same object is drawn: each particle a quad of its size, turned by its rotation, tinted by
/// its colour, showing <see cref="sprite"/> (a plain square without one), sorted by sorting layer and order.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    /// <summary>Name of the material to draw with; "" for the default sprite material.</summary>
    public string materialName = "";
    public Sprite? sprite;

    private ParticleSystem? _system;

    /// <summary>The system drawn (on the same object).</summary>
    public ParticleSystem? system
    {
        get
        {
            if (_system == null) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }
}
