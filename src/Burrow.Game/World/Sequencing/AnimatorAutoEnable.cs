using System.Collections;
using Burrow.Game.Core.Player;

namespace Burrow.Game.World.Sequencing;

/// <summary>
/// Distance culling for animations: its animators and objects stay off until the character is within
/// <see cref="turnOnDistance"/> of this object's x, run while it passes, and go off for good once it is
/// <see cref="turnOffDistance"/> past. The character's x is tested every <see cref="checkDelay"/> seconds.
/// </summary>
public sealed class AnimatorAutoEnable : Component
{
    public float turnOnDistance = -10f;
    public float turnOffDistance = 10f;
    public float checkDelay = 1f;
    public List<Animator?> otherAnimators = [];
    public List<GameObject?> otherObjects = [];

    private Animator? animator;

    /// <summary>Off, on, then off for good.</summary>
    public bool isOn { get; private set; }

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnFirstFrame()
    {
        if (animator == null && otherAnimators.Count == 0 && otherObjects.Count == 0)
            Log.Error("AnimatorAutoEnable has no animator of its own and nothing in otherAnimators or otherObjects", this);
        StartRoutine(Cull());
    }

    private static float PlayerX()
    {
        var p = PlatformerCharacter2D.instance;
        return p != null ? p!.transform.position.X : float.NegativeInfinity;
    }

    private IEnumerator Cull()
    {
        Switch(false);
        float selfX = transform.position.X;
        var check = Wait.Seconds(checkDelay);
        while (PlayerX() < selfX + turnOnDistance) yield return check;
        Switch(true);
        while (PlayerX() < selfX + turnOffDistance) yield return check;
        Switch(false);
    }

    private void Switch(bool on)
    {
        isOn = on;
        if (animator != null) animator!.enabled = on;
        foreach (var a in otherAnimators) if (a != null) a!.enabled = on;
        foreach (var o in otherObjects) if (o != null) o!.SetActive(on);
    }
}
