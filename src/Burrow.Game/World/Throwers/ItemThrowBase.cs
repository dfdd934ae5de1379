namespace Burrow.Game.World.Throwers;

/// <summary>
/// Throws items from a fixed pool at a fixed period while the character runs through a band of x around it. Items come
/// back through a <see cref="Removers.DestroyTrigger"/>; one that is not back when its slot is due ends the thrower.
/// </summary>
public abstract class ItemThrowBase : Component
{
    public Rigidbody2D? item;
    public Vector3 offset;
    public float period = 2f;
    public float syncDistance = -20f;
    public float stopDistance = 30f;
    public float delay;
    public int itemCount = 5;
    public bool autoThrow = true;

    protected Vector2 _force;
    protected float _extraRotate;
    protected float _angularVelocity;

    private bool synced, tooFar, playerInValidPosition;
    private float elapsedTime;
    private GameObject?[] itemPool = [];
    private int itemPoolActualIndex, newItemIndex;
    private Transform? itemParent;
    private Vector3 itemStartEulerAngles;
    public bool actionFunctionCalled { get; private set; }
    // Without an item or a slot there is nothing to throw: reported once at creation, and every throw is skipped.
    private bool unusable;

    public bool isSynced => synced;
    public bool isTooFar => tooFar;

    protected override void OnCreate()
    {
        if (period < float.Epsilon) Log.Error("'period' parameter must be larger than 0", this);
        if (item == null) Log.Error("'item' parameter is null", this);
        if (delay < -float.Epsilon) Log.Error("'delay' is smaller than 0", this);
        if (syncDistance > float.Epsilon) DLog.Log("'syncDistance' is usualy smaller than 0", "warning", this);
        if (itemCount < 1 && item != null) Log.Error("'itemCount' must be at least 1", this);
        if (item == null || itemCount < 1)
        {
            unusable = true;
            return;
        }

        var first = item!.gameObject;
        itemParent = first.transform.parent;
        itemStartEulerAngles = first.transform.eulerAngles;
        first.SetActive(false);
        itemPool = new GameObject?[itemCount];
        itemPool[0] = first;
        Own(first);
        for (int i = 1; i < itemCount; i++)
        {
            var copy = Instantiate(first, itemParent);
            Own(copy);
            itemPool[i] = copy;
        }
        itemPoolActualIndex = newItemIndex = itemCount - 1;
    }

    private void Own(GameObject o)
    {
        var p = o.GetComponent<PoolableItem>();
        if (p != null) p!.SetOwner(this);
    }

    protected override void OnFirstFrame()
    {
        var gc = GameControl.instance;
        if (!Missing.Check(gc, "GameControl")) return;
        gc!.playerInValidPosition += OnPlayerInValidPosition;
    }

    private void OnPlayerInValidPosition(object? sender, EventArgs e) => playerInValidPosition = true;

    protected override void OnPhysicsStep()
    {
        var player = PlatformerCharacter2D.instance;
        if (player == null) return;
        float x = player!.transform.position.X;
        float own = transform.position.X;
        if (x > own + syncDistance && !synced && playerInValidPosition && x < own + stopDistance)
        {
            synced = true;
            elapsedTime = period + float.Epsilon - delay;
        }
        if (x > own + stopDistance && !tooFar && synced && playerInValidPosition)
        {
            tooFar = true;
            EmptyPool();
        }
        if (!synced || tooFar) return;
        elapsedTime += Time.fixedDeltaTime;
        if (elapsedTime >= period)
        {
            elapsedTime -= period;
            if (autoThrow) Action();
        }
    }

    /// <summary>Throws once, now, whatever the period (an animation event's call).</summary>
    public void Throw() => Action();

    protected virtual void Action()
    {
        actionFunctionCalled = true;
        if (unusable) return;
        var o = itemPool[itemPoolActualIndex];
        if (o == null)
        {
            // The item has not come back in time (or was removed): the thrower is done.
            tooFar = true;
            EmptyPool();
            return;
        }
        itemPool[itemPoolActualIndex] = null;
        if (--itemPoolActualIndex < 0) itemPoolActualIndex = itemCount - 1;

        o!.SetActive(true);
        o.transform.position = transform.position + offset;
        o.transform.eulerAngles = itemStartEulerAngles + new Vector3(0f, 0f, _extraRotate);
        var rb = o.GetComponent<Rigidbody2D>();
        if (rb == null) return;
        rb!.velocity = Vector2.Zero;
        rb.AddForce(_force);
        rb.angularVelocity = _angularVelocity;
    }

    /// <summary>Takes a caught item back into the next free slot, only while the thrower is throwing.</summary>
    public void AddToThePool(GameObject o)
    {
        if (!synced || tooFar || unusable) return;
        o.SetActive(false);
        itemPool[newItemIndex] = o;
        if (--newItemIndex < 0) newItemIndex = itemCount - 1;
    }

    private void EmptyPool()
    {
        for (int i = 0; i < itemPool.Length; i++) itemPool[i] = null;
    }
}
