using System.Globalization;

namespace Burrow.Game.Core.Player;

/// <summary>
/// A trigger on a jump's path that, once per scene, aims the character at a landing point at a fixed speed when it
/// enters at a fitting speed and nearly in that direction already.
/// </summary>
public sealed class CharacterDirectionalAssist : Component
{
    /// <summary>The aim point, relative to the trigger.</summary>
    public Vector2 target;
    public float targetSpeed = 15f;
    public float minimumSpeed;
    public float maximumSpeed = 50f;
    /// <summary>Degrees.</summary>
    public float directionTolerance = 10f;
    public bool entered;

    private const string LogCategory = "playerAssist";

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (entered || !other.CompareTag("Player")) return;
        var character = PlatformerCharacter2D.instance;
        if (!Missing.Check(character, nameof(PlatformerCharacter2D)) || character!.cachedRigidbody == null) return;
        entered = true;
        var body = character.cachedRigidbody!;
        var v = body.velocity;
        float speed = v.Length();
        // The reports' texts are built only when their category is logged.
        bool report = DLog.IsOn(LogCategory);
        if (!(minimumSpeed < speed && speed < maximumSpeed))
        {
            if (report) DLog.Log("Character assist failed because the speed was invalid" + speed.ToString(CultureInfo.InvariantCulture), LogCategory, this);
            return;
        }
        var p = transform.position;
        var c = character.transform.position;
        var aim = new Vector2(p.X, p.Y) + target - new Vector2(c.X, c.Y);
        float angle = MathUtil.Angle(v, aim);
        if (angle < directionTolerance)
        {
            body.velocity = MathUtil.SafeNormalize(aim) * targetSpeed;
            if (report) DLog.Log("Character speed is corrected from " + speed.ToString(CultureInfo.InvariantCulture) + " direction difference was "
                + angle.ToString(CultureInfo.InvariantCulture), LogCategory, this);
        }
        else if (report)
        {
            DLog.Log("Character assist failed because the direction difference was too high(" + angle.ToString(CultureInfo.InvariantCulture) + ")", LogCategory, this);
        }
    }
}
