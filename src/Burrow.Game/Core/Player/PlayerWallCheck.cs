namespace Burrow.Game.Core.Player;

/// <summary>
/// The sensor in front of the character: is it pressing against a wall, and is that wall a pushable body. The wall
/// state outlives the last wall by <see cref="exitDelay"/>, and ends at once when the wall is switched off.
/// </summary>
public sealed class PlayerWallCheck : Component
{
    public float exitDelay = 0.3f;
    public bool isBesideWall;
    public bool isBesidePhysicsWall;
    // Room for the walls the sensor touches at once, made with the character: the first wall in play adds without growing.
    public readonly List<Collider2D> colliderList = new(4);
    public bool isEntered;
    public float lastOnTriggerExitTime = float.PositiveInfinity;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.isTrigger || colliderList.Contains(other)) return;
        colliderList.Add(other);
        isBesideWall = true;
        isEntered = true;
        if (other.tag.Contains("physics", StringComparison.Ordinal)) isBesidePhysicsWall = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.isTrigger) return;
        colliderList.Remove(other);
        if (colliderList.Count == 0)
        {
            isEntered = false;
            lastOnTriggerExitTime = Time.fixedTime;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!isBesideWall) return;
        // Walls switched off or destroyed send no exit: drop them here. The flags clear at once only when this drop
        // emptied the list; a list emptied by a normal exit waits for the delay below.
        int before = colliderList.Count;
        for (int i = colliderList.Count - 1; i >= 0; i--)
        {
            var c = colliderList[i];
            if (c == null || !c.enabled || !c.gameObject.activeInHierarchy) colliderList.RemoveAt(i);
        }
        if (colliderList.Count == 0 && before > 0)
        {
            isBesideWall = isBesidePhysicsWall = isEntered = false;
            lastOnTriggerExitTime = float.PositiveInfinity;
            return;
        }
        if (isEntered) return;
        if (Time.fixedTime > lastOnTriggerExitTime + exitDelay)
        {
            isBesideWall = isBesidePhysicsWall = false;
            lastOnTriggerExitTime = float.PositiveInfinity;
        }
    }
}
