using System.Collections;

namespace Burrow.Game.World.Mechanics;

/// <summary>Moves the character's drawing in depth; blocked for 1.5 s after each firing.</summary>
public sealed class CharacterZPositionTrigger : Component
{
    public float newZ;
    public float time = 1f;
    private Collider2D? coll;
    private bool entered;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public CharacterZPositionTrigger()
    {
        _unblock = Unblock;
    }

    protected override void OnCreate()
    {
        coll = GetComponent<Collider2D>();
        if (coll == null) Log.Error("CharacterZPositionTrigger has no collider", this);
        else
        {
            if (!coll!.isTrigger) Log.Error("CharacterZPositionTrigger's collider is not a trigger", this);
            if (!coll.enabled) Log.Error("CharacterZPositionTrigger's collider is disabled", this);
        }
        if (time < MathUtil.Epsilon) Log.Warning("time is smaller than 0", this);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (entered || !other.CompareTag("Player")) return;
        entered = true;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.SetZ(newZ, time);
        StartDelayed(1.5f, _unblock);
    }

    private readonly Action _unblock;

    private void Unblock() => entered = false;
}
