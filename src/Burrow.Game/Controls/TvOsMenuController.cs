namespace Burrow.Game.Controls;

/// <summary>
/// The focus of the remote-navigated menu buttons: one button at a time has it; a swipe moves it to the neighbour that
/// lies best in the swipe's direction (the cheapest by angle and distance), and the highlighted button leans toward
/// the finger. The scene's controller holds the tunables the static operations read.
/// </summary>
public sealed class TvOsMenuController : Component
{
    private static readonly List<TvOsMenuButton> Instances = [];

    public static IReadOnlyList<TvOsMenuButton> instances => Instances;
    public static TvOsMenuButton? highlightedInstance { get; private set; }
    public static TvOsMenuController? controllerInstance { get; private set; }

    public float maxAngleError = 40f;
    public AnimationCurve costMultiplier = AnimationCurve.Constant(0f, 180f, 1f);
    public AnimationCurve highLightMove = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float highlightMoveMagnitude = 1f;
    public float highlightRotateMultiplier = 20f;
    public float unhighlightedInertia = 1f;
    public float movementInertia = 1f;
    // Declared by the layout's first version and never read.
    public float costTreshold = 1f;
    public Vector2 touchStart;

    protected override void OnCreate()
    {
        controllerInstance = this;
        // The remote's focus owns the arrow keys and Return here: the event system's own navigation would press twice.
        var es = EventSystem.current;
        if (es != null) es!.sendNavigationEvents = false;
    }

    protected override void OnFirstFrame()
    {
        var es = EventSystem.current;
        if (es != null) es!.sendNavigationEvents = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(controllerInstance, this)) controllerInstance = null;
    }

    public static void Subscribe(TvOsMenuButton button, bool isDefaultButton)
    {
        if (isDefaultButton) highlightedInstance = button;
        if (!Instances.Contains(button)) Instances.Add(button);
        button.SetOn(IsHighlightedInstance(button));
    }

    public static void UnSubscribe(TvOsMenuButton button)
    {
        Instances.Remove(button);
        if (ReferenceEquals(highlightedInstance, button)) highlightedInstance = null;
    }

    public static bool IsHighlightedInstance(TvOsMenuButton button) => highlightedInstance != null && ReferenceEquals(highlightedInstance, button);

    public static TvOsMenuButton? GetHighlightedInstance() => highlightedInstance != null ? highlightedInstance : null;

    public static void SelectButton(TvOsMenuButton? button)
    {
        if (highlightedInstance != null) highlightedInstance!.SetOn(false);
        highlightedInstance = button;
        if (button != null) button!.SetOn(true);
    }

    /// <summary>Moves the focus to the cheapest button in <paramref name="direction"/>; stays when none lies within the angle.</summary>
    public static void Change(Vector2 direction)
    {
        var focus = GetHighlightedInstance();
        var c = controllerInstance;
        if (focus == null || c == null) return;
        var from = focus!.transform.position;
        TvOsMenuButton? best = null;
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i < Instances.Count; i++)
        {
            var b = Instances[i];
            // A button of a hidden screen is no place for the focus.
            if (ReferenceEquals(b, focus) || b == null || !b.isActiveAndEnabled) continue;
            var p = b.transform.position;
            var off = new Vector2(p.X - from.X, p.Y - from.Y);
            float angle = MathUtil.Angle(direction, off);
            if (angle >= c!.maxAngleError) continue;
            float cost = c.costMultiplier.Evaluate(angle) * MathF.Sqrt(off.Length());
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        if (best != null) SelectButton(best);
    }

    public static float GetMovementInertia() => controllerInstance != null ? controllerInstance!.movementInertia : 1f;

    public static float GetUnHighlightedInertia() => controllerInstance != null ? controllerInstance!.unhighlightedInertia : 1f;

    public static Vector3 GetHighLightMove(Vector2 direction, float magnitude)
    {
        var c = controllerInstance;
        if (c == null) return Vector3.Zero;
        var v = direction * c!.highLightMove.Evaluate(magnitude) * c.highlightMoveMagnitude;
        return new Vector3(v.X, v.Y, 0f);
    }

    public static Vector3 GetHighLightRotate(Vector2 direction, float magnitude)
    {
        var c = controllerInstance;
        if (c == null) return Vector3.Zero;
        var v = direction * c!.highLightMove.Evaluate(magnitude);
        return new Vector3(-v.Y, v.X, 0f) * c.highlightRotateMultiplier;
    }

    /// <summary>
    /// True when the menu's confirm button may act: no remote focus, or the focus is on <paramref name="confirmButton"/>
    /// (one key is both the confirm and the select, and must not press two buttons).
    /// </summary>
    public static bool AllowsConfirm(GameObject? confirmButton)
    {
        var f = GetHighlightedInstance();
        return !IsFocusShown() || (confirmButton != null && ReferenceEquals(f!.gameObject, confirmButton));
    }

    /// <summary>A focus exists and its button is shown.</summary>
    public static bool IsFocusShown()
    {
        var f = GetHighlightedInstance();
        return f != null && f!.isActiveAndEnabled;
    }

    public static float GetFakeInputs() => 0f;

    internal static void ResetStatics()
    {
        Instances.Clear();
        highlightedInstance = null;
        controllerInstance = null;
    }
}
