namespace Burrow.Game.Look;

/// <summary>
/// Obsolete: holds the object's animator for a delay each time the object is enabled (a fixed delay, or one drawn
/// once between the two bounds and kept).
/// </summary>
public sealed class AnimDelay : Component
{
    public float defaultDelayMin;
    public float defaultDelayMax;
    public float defaultDelay = -1f;
    public float time;
    public bool paused;
    public Animator? animator;
    public bool animatorFinded;

    protected override void OnEnable()
    {
        if (defaultDelay < float.Epsilon) defaultDelay = GameRandom.Range(defaultDelayMin, defaultDelayMax);
        if (defaultDelay <= float.Epsilon || paused) return;
        if (!animatorFinded)
        {
            animator = GetComponent<Animator>();
            animatorFinded = true;
            if (animator == null) Log.Error("AnimDelay: no animator is attached to the object", this);
        }
        time = defaultDelay;
        paused = true;
        if (animator != null) animator!.enabled = false;
    }

    protected override void OnFrame()
    {
        if (paused && time <= 0f)
        {
            paused = false;
            if (animator != null) animator!.enabled = true;
        }
        time -= Time.deltaTime;
    }
}
