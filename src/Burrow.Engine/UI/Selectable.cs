namespace Burrow.Engine;

/// <summary>The colours a selectable tints its target graphic with, by state.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float colorMultiplier = 1f;
}

/// <summary>
/// A UI element the player can press or move the selection to: interactable flag, a colour tint by state on its
/// target graphic, and neighbours for keyboard and remote navigation (found by direction among the live ones).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum NavigationMode
    {
        None,
        /// <summary>The nearest live selectable in the direction pressed.</summary>
        Automatic,
    }

    private static readonly List<Selectable> Live = [];

    // Marked so copies (Instantiate) take the raw value; scene data sets the property of the same name.
    [SceneField] private bool _interactable = true;
    private bool _pointerDown, _pointerInside, _selected;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = new();
    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public NavigationMode navigation = NavigationMode.Automatic;

    public static IReadOnlyList<Selectable> allSelectables => Live;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObject)
                EventSystem.current.SetSelectedGameObject(null);
            UpdateTint();
        }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public bool isPointerDown => _pointerDown;
    public bool isPointerInside => _pointerInside;

    protected internal override void OnCreate()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        UpdateTint();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        _pointerDown = _pointerInside = false;
        if (targetGraphic != null) targetGraphic!.stateTint = Color.white;
    }

    protected internal override void OnDestroyed() => Live.Remove(this);

    /// <summary>Re-tints the selectables under a transform (a canvas group changed).</summary>
    internal static void RefreshUnder(Transform t)
    {
        for (int i = 0; i < Live.Count; i++)
            if (Live[i].transform.IsChildOf(t)) Live[i].UpdateTint();
    }

    internal void UpdateTint()
    {
        // A graphic added after the selectable is still found.
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
        var g = targetGraphic;
        if (g == null) return;
        if (transition != Transition.ColorTint)
        {
            g!.stateTint = Color.white;
            return;
        }
        Color c;
        if (!IsInteractable()) c = colors.disabledColor;
        else if (_pointerDown && _pointerInside) c = colors.pressedColor;
        else if (_selected) c = colors.selectedColor;
        else if (_pointerInside) c = colors.highlightedColor;
        else c = colors.normalColor;
        g!.stateTint = c * colors.colorMultiplier;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        _pointerDown = true;
        _pointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        _pointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        _pointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        _pointerInside = false;
        UpdateTint();
    }

    public virtual void OnSelect()
    {
        _selected = true;
        UpdateTint();
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        UpdateTint();
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        var es = EventSystem.current;
        if (es != null) es!.SetSelectedGameObject(gameObject);
    }

    /// <summary>The nearest interactable selectable whose centre lies in <paramref name="direction"/> (world space).</summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        direction = MathUtil.SafeNormalize(direction);
        if (direction == Vector3.Zero) return null;
        var from = WorldCenter(this);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < Live.Count; i++)
        {
            var s = Live[i];
            if (ReferenceEquals(s, this) || s.navigation == NavigationMode.None || !s.IsInteractable()) continue;
            var v = WorldCenter(s) - from;
            float along = Vector3.Dot(direction, v);
            if (along <= 0f) continue;
            // Prefer what is straight ahead and near: the same score as along / distance squared.
            float score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    public Selectable? FindSelectableOnLeft() => navigation == NavigationMode.None ? null : FindSelectable(-transform.right);
    public Selectable? FindSelectableOnRight() => navigation == NavigationMode.None ? null : FindSelectable(transform.right);
    public Selectable? FindSelectableOnUp() => navigation == NavigationMode.None ? null : FindSelectable(transform.up);
    public Selectable? FindSelectableOnDown() => navigation == NavigationMode.None ? null : FindSelectable(-transform.up);

    private static Vector3 WorldCenter(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt is null) return s.transform.position;
        var c = rt.rect.center;
        return s.transform.TransformPoint(new Vector3(c.X, c.Y, 0f));
    }
}
