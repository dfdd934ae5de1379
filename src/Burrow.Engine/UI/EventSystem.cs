namespace Burrow.Engine;

/// <summary>
/// Turns pointers into UI events, early in each frame: every touch is a pointer of its own (by finger id), and the
/// primary mouse button is one more while no touch is on the screen (a device that mirrors its first touch as the
/// mouse must not press twice). The top-most graphic under a pointer (canvases by stacking order, then hierarchy)
/// decides which element gets the press; releasing over the element that took the press clicks it.
/// It only reads the device-input model: components that read touches, the mouse and keys themselves see the same input.
/// It also keeps the selected object that keyboard and remote navigation move and submit (the arrow keys and Return
/// while <see cref="sendNavigationEvents"/> is on; a remote's own controller calls <see cref="Navigate"/> and <see cref="Submit"/>).
/// The scene's event system lives on an object named "EventSystem".
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    public const string ObjectName = "EventSystem";

    private static EventSystem? _current;

    public static EventSystem? current
    {
        get => _current != null ? _current : null;
        set => _current = value;
    }

    /// <summary>Selected at the first frame.</summary>
    public GameObject? firstSelectedGameObject;
    /// <summary>Arrow keys move the selection, Return submits it.</summary>
    public bool sendNavigationEvents = true;

    private GameObject? _selected;
    private readonly List<PointerEventData> _touches = [];
    private readonly List<PointerEventData> _pool = [];
    private readonly PointerEventData _mouse = new() { pointerId = PointerEventData.MouseId };
    private int _frame;

    /// <summary>Makes an object named "EventSystem" with an event system on it.</summary>
    public static EventSystem Create()
    {
        var go = new GameObject(ObjectName);
        return go.AddComponent<EventSystem>();
    }

    public GameObject? currentSelectedGameObject => _selected != null ? _selected : null;

    protected internal override void OnEnable()
    {
        if (current == null) _current = this;
        UiSystem.Require();
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        foreach (var p in _touches) Cancel(p);
        ReleaseAll();
        Cancel(_mouse);
    }

    protected internal override void OnFirstFrame()
    {
        if (firstSelectedGameObject != null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected internal override void OnFrame()
    {
        if (current == null) _current = this;
        if (!ReferenceEquals(_current, this)) return;
        Process();
    }

    /// <summary>The top-most graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => UiSystem.Require().Raycast(screenPoint);

    /// <summary>True when a pointer (a finger id, or the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseId)
    {
        if (pointerId == PointerEventData.MouseId) return _mouse.pointerCurrentRaycast != null;
        foreach (var p in _touches)
            if (p.pointerId == pointerId) return p.pointerCurrentRaycast != null;
        return false;
    }

    // ---- selection and navigation ----

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == null) go = null;
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        _selected = go;
        if (old != null) Send<IDeselectHandler>(old!, null, static (h, _) => h.OnDeselect());
        if (go != null) Send<ISelectHandler>(go!, null, static (h, _) => h.OnSelect());
    }

    /// <summary>Moves the selection to the neighbour in a direction; true when it moved. With nothing selected, selects the first selected object.</summary>
    public bool Navigate(MoveDirection direction)
    {
        var sel = currentSelectedGameObject;
        if (sel == null)
        {
            if (firstSelectedGameObject == null || !firstSelectedGameObject.activeInHierarchy) return false;
            SetSelectedGameObject(firstSelectedGameObject);
            return true;
        }
        var s = sel!.GetComponent<Selectable>();
        if (s is null) return false;
        var next = direction switch
        {
            MoveDirection.Left => s.FindSelectableOnLeft(),
            MoveDirection.Right => s.FindSelectableOnRight(),
            MoveDirection.Up => s.FindSelectableOnUp(),
            _ => s.FindSelectableOnDown(),
        };
        if (next is null) return false;
        SetSelectedGameObject(next.gameObject);
        return true;
    }

    /// <summary>Submits the selected object (a button clicks); true when something took it.</summary>
    public bool Submit()
    {
        var sel = currentSelectedGameObject;
        return sel != null && Send<ISubmitHandler>(sel!, null, static (h, _) => h.OnSubmit());
    }

    // ---- pointers ----

    private void Process()
    {
        _frame++;
        var touches = DeviceInput.touches;
        int n = touches.Length;
        for (int i = 0; i < n; i++)
        {
            var t = touches[i];
            var p = TouchState(t.fingerId, t.phase == TouchPhase.Began);
            if (p is null) continue;
            p.position = t.position;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    Hover(p, Hit(t.position));
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hover(p, Hit(t.position));
                    break;
                case TouchPhase.Ended:
                    Release(p, Hit(t.position), allowClick: true);
                    Hover(p, null);
                    Free(p);
                    break;
                case TouchPhase.Canceled:
                    Cancel(p);
                    Free(p);
                    break;
            }
        }
        // A finger the device stopped reporting without an end is cancelled.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var p = _touches[i];
            if (p.seenFrame == _frame) continue;
            Cancel(p);
            Free(p);
        }

        if (sendNavigationEvents) Keys();

        if (n > 0 || !DeviceInput.mousePresent) return;
        var mp = DeviceInput.mousePosition;
        _mouse.position = mp;
        Hover(_mouse, Hit(mp));
        if (DeviceInput.GetMouseButtonDown(0)) Press(_mouse);
        if (DeviceInput.GetMouseButtonUp(0)) Release(_mouse, _mouse.pointerCurrentRaycast, allowClick: true);
    }

    private void Keys()
    {
        if (DeviceInput.GetKeyDown(Key.LeftArrow)) Navigate(MoveDirection.Left);
        if (DeviceInput.GetKeyDown(Key.RightArrow)) Navigate(MoveDirection.Right);
        if (DeviceInput.GetKeyDown(Key.UpArrow)) Navigate(MoveDirection.Up);
        if (DeviceInput.GetKeyDown(Key.DownArrow)) Navigate(MoveDirection.Down);
        if (DeviceInput.GetKeyDown(Key.Return) || DeviceInput.GetKeyDown(Key.KeypadEnter)) Submit();
    }

    private PointerEventData? TouchState(int id, bool began)
    {
        PointerEventData? found = null;
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].pointerId == id) { found = _touches[i]; break; }
        if (found is not null && began)
        {
            // A new touch on a finger whose end we never saw: drop the old press.
            Cancel(found);
        }
        if (found is null)
        {
            if (!began) return null; // a finger that began before we listened
            if (_pool.Count > 0)
            {
                found = _pool[^1];
                _pool.RemoveAt(_pool.Count - 1);
            }
            else found = new PointerEventData();
            found.pointerId = id;
            _touches.Add(found);
        }
        found.seenFrame = _frame;
        return found;
    }

    private void Free(PointerEventData p)
    {
        _touches.Remove(p);
        p.pointerPress = p.pointerEnter = p.pointerCurrentRaycast = p.clickTarget = null;
        p.eligibleForClick = false;
        _pool.Add(p);
    }

    private GameObject? Hit(Vector2 screenPoint)
    {
        var g = UiSystem.Require().Raycast(screenPoint);
        return g is null ? null : g.gameObject;
    }

    private void Hover(PointerEventData p, GameObject? hit)
    {
        p.pointerCurrentRaycast = hit;
        var enter = FindHandler<IPointerEnterHandler>(hit, out var enterGo) is null ? null : enterGo;
        var old = p.pointerEnter != null ? p.pointerEnter : null;
        if (ReferenceEquals(enter, old)) return;
        p.pointerEnter = enter;
        if (old != null) Send<IPointerExitHandler>(old!, p, static (h, d) => h.OnPointerExit(d!));
        if (enter != null) Send<IPointerEnterHandler>(enter!, p, static (h, d) => h.OnPointerEnter(d!));
    }

    private void Press(PointerEventData p)
    {
        var hit = p.pointerCurrentRaycast;
        p.pressPosition = p.position;
        p.eligibleForClick = true;

        // Pressing somewhere else drops the selection; a selectable that takes the press becomes selected.
        var selectable = FindHandler<ISelectHandler>(hit, out var selectGo);
        if (!ReferenceEquals(selectGo, currentSelectedGameObject))
        {
            bool canSelect = selectable is Selectable s && s.IsInteractable() && s.navigation != Selectable.NavigationMode.None;
            SetSelectedGameObject(canSelect ? selectGo : null);
        }

        GameObject? downGo = null;
        var down = FindHandler<IPointerDownHandler>(hit, out downGo);
        if (down is not null) Call(down, p, static (h, d) => h.OnPointerDown(d!));
        FindHandler<IPointerClickHandler>(hit, out var clickGo);
        p.pointerPress = down is not null ? downGo : clickGo;
        p.clickTarget = clickGo;
    }

    private void Release(PointerEventData p, GameObject? hit, bool allowClick)
    {
        var press = p.pointerPress;
        var clickTarget = p.clickTarget;
        p.clickTarget = null;
        p.pointerPress = null;
        if (press != null)
        {
            var up = FindHandler<IPointerUpHandler>(press, out _, climb: false);
            if (up is not null) Call(up, p, static (h, d) => h.OnPointerUp(d!));
        }
        if (allowClick && p.eligibleForClick && clickTarget != null)
        {
            var click = FindHandler<IPointerClickHandler>(hit, out var clickGo);
            if (click is not null && ReferenceEquals(clickGo, clickTarget)) Call(click, p, static (h, d) => h.OnPointerClick(d!));
        }
        p.eligibleForClick = false;
    }

    private void Cancel(PointerEventData p)
    {
        Release(p, null, allowClick: false);
        Hover(p, null);
    }

    private void ReleaseAll()
    {
        while (_touches.Count > 0) Free(_touches[^1]);
    }

    // ---- handler look-up (no allocation: the object and its ancestors, live components only) ----

    private static T? FindHandler<T>(GameObject? go, out GameObject? owner, bool climb = true) where T : class
    {
        owner = null;
        if (go == null) return null;
        for (var t = go!.transform; t is not null; t = climb ? t.parent : null)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].isActiveAndEnabled)
                {
                    owner = t.gameObject;
                    return h;
                }
            }
        }
        return null;
    }

    /// <summary>Calls the handler on this very object (no climbing), if it has a live one.</summary>
    private static bool Send<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        var h = FindHandler<T>(go, out _, climb: false);
        if (h is null) return false;
        Call(h, data, call);
        return true;
    }

    private static void Call<T>(T handler, PointerEventData? data, Action<T, PointerEventData?> call)
    {
        try { call(handler, data); }
        catch (Exception ex) { Log.Exception(ex, handler as EngineObject); }
    }
}
