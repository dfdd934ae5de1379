/*
 * Filters entering colliders by an exact match of their tag against tagList, then either hands the
 * object to its PoolableItem's owner or switches it off and destroys it.
 */
namespace Burrow.Game.World.Removers;

/// <summary>Takes what enters it by tag: a thrown item goes back to its thrower, anything else is removed.</summary>
public sealed class DestroyTrigger : Component
{
    public List<string> tagList = [];

    protected override void OnFirstFrame()
    {
        // One non-empty tag is enough to pass; a list holding only null or empty strings is
        // reported like an empty one.
        for (int i = 0; i < tagList.Count; i++)
            if (!string.IsNullOrEmpty(tagList[i])) return;
        Log.Error("'tagList' is empty", this);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!Listed(other.tag)) return;
        var o = other.gameObject;
        var pooled = o.GetComponent<PoolableItem>();
        if (pooled != null && pooled!.owner != null)
        {
            pooled.owner!.AddToThePool(o);
            return;
        }
        o.SetActive(false);
        Destroy(o);
    }

    private bool Listed(string t)
    {
        for (int i = 0; i < tagList.Count; i++)
            if (string.Equals(tagList[i], t, StringComparison.Ordinal)) return true;
        return false;
    }
}
