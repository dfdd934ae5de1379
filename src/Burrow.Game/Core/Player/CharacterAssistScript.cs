namespace Burrow.Game.Core.Player;

/// <summary>The first kind of assist: a fixed velocity for an entry inside a sector of directions and speeds.</summary>
public sealed class CharacterAssistScript : Component
{
    /// <summary>Degrees: the accepted sector of entry directions.</summary>
    public float minAngle;
    public float maxAngle = 90f;
    public float minVelocity = 5f;
    public float maxVelocity = 10f;
    public Vector2 destVelocity;
    public Vector2 lastEnterVelocity;
    public bool lastEnterOk;
    public bool canReact = true;

    protected override void OnFirstFrame() => Log.Warning("_CharacterAssistScript is obsolete", this);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var body = AssistBody.Of(other, this);
        if (body == null) return;
        var v = body!.velocity;
        lastEnterVelocity = v;
        float mid = (minAngle + maxAngle) / 2f * MathUtil.Deg2Rad;
        bool direction = MathUtil.Angle(v, new Vector2(MathF.Cos(mid), MathF.Sin(mid))) < (maxAngle - minAngle) / 2f;
        float speed = v.Length();
        lastEnterOk = direction && minVelocity < speed && speed < maxVelocity;
        if (lastEnterOk) body.velocity = destVelocity;
    }
}
