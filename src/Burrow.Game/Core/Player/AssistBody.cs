namespace Burrow.Game.Core.Player;

/// <summary>The rigid body an assist trigger corrects: the one on the entering collider's own object.</summary>
internal static class AssistBody
{
    /// <summary>The body, or null (logged, naming the trigger and the collider) when a tagged collider carries none.</summary>
    public static Rigidbody2D? Of(Collider2D other, Component trigger)
    {
        var body = other.gameObject.GetComponent<Rigidbody2D>();
        if (body == null)
            Log.Warning("assist: the collider '" + other.gameObject.name + "' tagged Player has no Rigidbody2D on its object; nothing corrected", trigger);
        return body;
    }
}
