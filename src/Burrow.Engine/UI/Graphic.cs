namespace Burrow.Engine;

/// <summary>Something a canvas draws and pointers can hit: an image or a text.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rt;

    /// <summary>The graphic's own colour with alpha; animation clips drive it by this name.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The material it draws with; null for the default sprite material.</summary>
    public Material? material { get; set; }

    /// <summary>When false, pointers pass through this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint of a selectable's state (pressed, disabled...), multiplied into the drawn colour.</summary>
    public Color stateTint { get; internal set; } = Color.white;

    public RectTransform rectTransform => _rt is not null && !_rt.isDestroyed ? _rt : _rt = RectTransform.Of(gameObject);

    /// <summary>The nearest enabled canvas above (or on) this object, or null when the graphic is under none.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    protected internal override void OnCreate() => _ = rectTransform;

    /// <summary>Adds this graphic's draw items (its colour already multiplied by group alpha and state tint).</summary>
    internal abstract void Emit(in UiDrawContext ctx, Color drawColor);

    /// <summary>Hit test in screen space, the point already on the graphic's plane in its local space.</summary>
    internal virtual bool HitLocal(Vector2 local) => rectTransform.rect.Contains(local);
}
