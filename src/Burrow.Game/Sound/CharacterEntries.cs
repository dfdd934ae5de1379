namespace Burrow.Game.Sound;

/// <summary>
/// Counts who is inside a trigger, so that a body of several colliders enters once: every collider of the player
/// character (its own and its children's) counts as the character, any other collider as its body (or its object).
/// </summary>
public sealed class CharacterEntries
{
    // Room for the few bodies a trigger holds at once, made with its owner: the first entry in play adds without growing.
    private readonly List<(object who, int colliders)> _inside = new(4);

    /// <summary>True when this collider is the first of its owner to come in.</summary>
    public bool Enter(Collider2D other)
    {
        object who = Owner(other);
        for (int i = 0; i < _inside.Count; i++)
        {
            if (!ReferenceEquals(_inside[i].who, who)) continue;
            _inside[i] = (who, _inside[i].colliders + 1);
            return false;
        }
        _inside.Add((who, 1));
        return true;
    }

    public void Exit(Collider2D other)
    {
        object who = Owner(other);
        for (int i = 0; i < _inside.Count; i++)
        {
            if (!ReferenceEquals(_inside[i].who, who)) continue;
            if (_inside[i].colliders <= 1) _inside.RemoveAt(i);
            else _inside[i] = (who, _inside[i].colliders - 1);
            return;
        }
    }

    private static object Owner(Collider2D other)
    {
        var player = PlatformerCharacter2D.instance;
        if (player != null && (ReferenceEquals(other.transform, player!.transform) || other.transform.IsChildOf(player.transform)))
            return player;
        var body = other.attachedRigidbody;
        return body != null ? body! : other.gameObject;
    }
}
