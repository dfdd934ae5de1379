/*
 * Builds a pool of cart copies at creation, then compares x positions frame by frame. OnFrame
 * waits until the trigger cart has been seen right of this object and then left of it; from then
 * on it calls Launch when the last cart sent is more than distance away. Launch takes the copies
 * in list order and makes each one the cart to measure from, so prevMinecart and prevRigidbody
 * carry the chain from one launch to the next.
 */
namespace Burrow.Game.World.Minecarts;

/// <summary>
/// Sends a chain of cart copies down the track once its trigger cart has rolled past it and come back: each copy
/// leaves when the one before is far enough off, at a set speed or at the one before's speed plus a push.
/// </summary>
public sealed class MinecartThrow : Component
{
    public Rigidbody2D? triggerMinecart;
    public float distance = 4f;
    public bool relativeVelocity = true;
    public Vector2 velocity;
    public float amount = 10f;
    public List<Rigidbody2D?> minecartList = [];

    private bool turnedOn, isPoolEmpty, isTriggerMinecartEntered;
    private readonly List<GameObject> objectList = [];
    private Transform? prevMinecart;
    private Rigidbody2D? prevRigidbody;
    private int minecartListIndex;

    public int launchedCount => minecartListIndex;
    public IReadOnlyList<GameObject> copies => objectList;

    protected override void OnCreate()
    {
        if (minecartList.Count == 0) Log.Error("minecartList is empty", this);
        if (triggerMinecart == null) Log.Error("triggerMinecart is null", this);
        else
        {
            prevMinecart = triggerMinecart!.transform;
            prevRigidbody = triggerMinecart;
        }
        // No templates: nothing to copy, and the thrower stays idle (the list above is the one report).
        if (minecartList.Count == 0)
        {
            isPoolEmpty = true;
            return;
        }
        // Templates are used in rotation: with 3 templates and amount 10, template 0 is copied
        // four times and the others three. A fractional amount rounds up, so 2.5 makes 3 copies.
        // Each template is switched off before its first copy is made.
        for (int index = 0; index < amount; index++)
        {
            if (index < minecartList.Count && minecartList[index] != null) minecartList[index]!.gameObject.SetActive(false);
            var template = minecartList[index % minecartList.Count];
            if (template == null)
            {
                Log.Error("minecartList[" + (index % minecartList.Count).ToString(System.Globalization.CultureInfo.InvariantCulture) + "] is null", this);
                continue;
            }
            var copy = Instantiate(template!.gameObject);
            copy.transform.SetParent(transform, true);
            objectList.Add(copy);
        }
    }

    protected override void OnFrame()
    {
        float own = transform.position.X;
        if (!turnedOn)
        {
            if (triggerMinecart == null) return;
            float tx = triggerMinecart!.transform.position.X;
            if (!isTriggerMinecartEntered)
            {
                if (tx > own) isTriggerMinecartEntered = true;
            }
            else if (tx < own)
            {
                turnedOn = true;
                prevMinecart = triggerMinecart.transform;
                prevRigidbody = triggerMinecart;
            }
            return;
        }
        if (isPoolEmpty || prevMinecart == null) return;
        // The gap counts on both sides: with this object at 10 and distance 4, a cart at 5.9 or
        // 14.1 lets the next one go.
        if (MathF.Abs(prevMinecart!.position.X - own) > distance) Launch();
    }

    private void Launch()
    {
        if (minecartListIndex >= objectList.Count)
        {
            Log.Warning("ObjectPool is empty", this);
            isPoolEmpty = true;
            return;
        }
        var next = objectList[minecartListIndex];
        prevMinecart = next.transform;
        next.transform.position = transform.position;
        next.SetActive(true);
        // Must be read before prevRigidbody moves on to the new cart. Pushes add up along the
        // chain: a trigger cart at -3 and a velocity of -2 send the first copy off at -5.
        var before = prevRigidbody != null ? prevRigidbody!.velocity : Vector2.Zero;
        prevRigidbody = next.GetComponent<Rigidbody2D>();
        if (prevRigidbody == null) Log.Error("'" + next.name + "' has no Rigidbody2D", this);
        else prevRigidbody!.velocity = relativeVelocity ? before + velocity : velocity;
        minecartListIndex++;
    }
}
