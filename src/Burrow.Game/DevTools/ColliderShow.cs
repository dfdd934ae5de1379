namespace Burrow.Game.DevTools;

/// <summary>Marks an edge collider for the collider display, in its own colour.</summary>
public sealed class ColliderShow : Component
{
    public Color color = Color.black;
    public bool visible = true;

    private EdgeCollider2D? _collider;
    private bool _looked;

    /// <summary>The object's edge collider, found once.</summary>
    public EdgeCollider2D? GetCollider()
    {
        if (_collider != null) return _collider;
        if (!_looked)
        {
            _looked = true;
            _collider = GetComponent<EdgeCollider2D>();
        }
        if (_collider == null) Log.Error("There is no EdgeCollider2D attached to this object", this);
        return _collider;
    }
}
