namespace Burrow.Game.World.Crates;

/// <summary>A spike zone: crates ("physics" objects) that fall in lose speed, their gravity fades, and they stay pinned.</summary>
public sealed class CrateSpikeCollision : Component
{
    public float firstHitEnergyLoss = 0.6f;
    public float time = 0.2f;
    public AudioEventEmitter? boxBreakSoundEmitter;
    // Room for the crates a zone holds at once, and their fades, made with the scene: a catch in play takes a kept fade
    // and adds without growing; a fade goes back to the zone once its crate is pinned.
    private const int Room = 8;
    private readonly Dictionary<GameObject, CrateSpikeCollisionGravityScale> caught = new(Room);
    private readonly Stack<CrateSpikeCollisionGravityScale> _fades = new(Room);
    private int activeObjectNumber;
    private readonly List<GameObject> RemovableList = new(Room);

    protected override void OnCreate()
    {
        if (boxBreakSoundEmitter == null) Log.Error("box break sound emitter is null", this);
        for (int i = 0; i < Room; i++) _fades.Push(new CrateSpikeCollisionGravityScale());
    }

    protected override void OnFirstFrame()
    {
        if (firstHitEnergyLoss < 0f) Log.Error("'firstHitEnergyLoss' parameter must be larger than 0", this);
        else if (firstHitEnergyLoss > 1f) Log.Error("'firstHitEnergyLoss' parameter must be smaller than 1", this);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var rb = CaughtBody.Of(other, this);
        if (rb == null) return;
        var key = rb!.gameObject;
        if (caught.ContainsKey(key) || rb.isKinematic || rb.bodyType == RigidbodyType2D.Static) return;
        if (boxBreakSoundEmitter != null)
        {
            boxBreakSoundEmitter!.Play();
            boxBreakSoundEmitter.SetParameter(Crate.SoundParameter, 0.7f);
        }
        rb.velocity *= 1f - firstHitEnergyLoss;
        var fade = _fades.Count > 0 ? _fades.Pop() : new CrateSpikeCollisionGravityScale();
        caught.Add(key, fade.Catch(key, rb, firstHitEnergyLoss));
        activeObjectNumber++;
    }

    protected override void OnFrame()
    {
        if (activeObjectNumber <= 0) return;
        float step = time > MathUtil.Epsilon ? Time.deltaTime / time : 1f;
        foreach (var pair in caught)
        {
            // A crate destroyed meanwhile (or by a reload) is dropped, never touched.
            if (pair.Key == null || !pair.Value.UpdateGravityScale(step)) RemovableList.Add(pair.Key!);
        }
        for (int i = 0; i < RemovableList.Count; i++)
        {
            if (!caught.Remove(RemovableList[i], out var fade)) continue;
            activeObjectNumber--;
            fade.Release();
            _fades.Push(fade);
        }
        RemovableList.Clear();
    }
}
