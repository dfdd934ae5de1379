namespace Burrow.Engine;

/// <summary>Fades, locks or lets clicks through a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    // Marked so copies (Instantiate) take the raw value; scene data sets the property of the same name.
    [SceneField] private bool _interactable = true;

    /// <summary>Multiplies the alpha of every graphic below (nested groups multiply).</summary>
    public float alpha { get; set; } = 1f;

    /// <summary>When false, no selectable below takes clicks or shows as interactable.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Selectable.RefreshUnder(transform);
        }
    }

    /// <summary>When false, the graphics below are not hit by pointers (what lies behind them is).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool ignoreParentGroups { get; set; }

    protected internal override void OnEnable() => Selectable.RefreshUnder(transform);
    protected internal override void OnDisable() => Selectable.RefreshUnder(transform);

    /// <summary>True when the live groups on the way up from <paramref name="t"/> allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g._interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
