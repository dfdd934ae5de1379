namespace Burrow.Engine;

/// <summary>
/// Base of what draws: a sorting layer (by name, its value from the project settings) and order, a shared material,
/// an optional per-renderer property set that overrides the material's values, and visibility to the cameras.
/// While enabled it is part of the render system's lists; each frame every camera that sees its bounds asks it for
/// draw items, and its object hears <c>OnVisible</c>/<c>OnInvisible</c> when the first camera starts or the last stops seeing it.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";
    private ProjectSettings? _layerSettings;
    private int _layerValue;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;
    private MaterialPropertyBlock? _block;
    // The set's storage, kept when the set is removed: setting one again in play reuses it.
    private MaterialPropertyBlock? _blockStorage;

    internal bool seenThisFrame;
    internal int registryIndex = -1;

    /// <summary>Whether some camera saw it in the last rendered frame.</summary>
    public bool isVisible { get; internal set; }

    // Copies made at run time keep the layer and the shared material, as loaded ones do.
    [SceneField]
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? "Default";
            _layerSettings = null;
        }
    }

    /// <summary>The sorting layer's position in the project's list (0 when the name is unknown).</summary>
    public int sortingLayerID
    {
        get
        {
            var list = ProjectSettings.current.sortingLayers;
            for (int i = 0; i < list.Count; i++)
                if (list[i].name == _sortingLayerName) return i;
            return 0;
        }
        set
        {
            var list = ProjectSettings.current.sortingLayers;
            sortingLayerName = value >= 0 && value < list.Count ? list[value].name : "Default";
        }
    }

    /// <summary>The sorting layer's value (lower draws first).</summary>
    public int sortingLayerValue
    {
        get
        {
            var settings = ProjectSettings.current;
            if (!ReferenceEquals(settings, _layerSettings))
            {
                _layerValue = settings.SortingLayerValue(_sortingLayerName);
                _layerSettings = settings;
            }
            return _layerValue;
        }
    }

    public int sortingOrder { get; set; }

    /// <summary>The material shared with other renderers; null draws with "Sprites/Default".</summary>
    [SceneField]
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = new Material(_sharedMaterial ?? Material.defaultSprite);
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The material drawn with.</summary>
    public Material drawMaterial => _sharedMaterial ?? Material.defaultSprite;

    /// <summary>Replaces the renderer's property set with a copy of <paramref name="block"/>; null or an empty set removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.isEmpty)
        {
            _block = null;
            return;
        }
        // The renderer's own copy, never the caller's set: a batch never mixes renderers whose values differ.
        if (ReferenceEquals(block, _block)) return;
        var copy = _blockStorage ??= new MaterialPropertyBlock();
        copy.CopyFrom(block);
        _block = copy;
    }

    /// <summary>
    /// Makes the renderer's own set ahead, with room for what <paramref name="like"/> holds, without setting it: a
    /// later <see cref="SetPropertyBlock"/> of such values then allocates nothing.
    /// </summary>
    public void ReservePropertyBlock(MaterialPropertyBlock like)
    {
        var storage = _blockStorage ??= new MaterialPropertyBlock();
        if (ReferenceEquals(storage, _block)) return;
        storage.CopyFrom(like);
        storage.Clear();
    }

    /// <summary>Copies the renderer's property set into <paramref name="dest"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (_block is null) dest.Clear();
        else dest.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block is not null;

    /// <summary>The set drawn with (null for none).</summary>
    public MaterialPropertyBlock? propertyBlock => _block;

    /// <summary>World-space bounds used for culling; empty (zero size at the origin) when there is nothing to draw.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>False when there is nothing to draw (no sprite, no mesh).</summary>
    protected internal virtual bool hasContent => true;

    /// <summary>Adds this frame's items for <paramref name="camera"/> (already known to see the bounds).</summary>
    protected internal abstract void AddDrawItems(Camera camera, DrawList list);

    protected internal override void OnEnable() => RenderSystem.For(EngineLoop.RequireCurrent()).AddRenderer(this);

    protected internal override void OnDisable() => RenderSystem.current?.RemoveRenderer(this);
}
