namespace Burrow.Game.World.Stones;

/// <summary>Sends a new stone down every few seconds while it is on.</summary>
public sealed class RollingStoneEmitter : Component, IPreparedAtLoad
{
    public GameObject? stone;
    public float interval = 5f;
    /// <summary>Copies of the stone made with the scene, sent in turn (each used once, as a fresh copy would be); past them, copies are made as the stones roll out.</summary>
    public int preparedStones = 4;

    private readonly Queue<GameObject> _ready = new();
    private bool _prepared;
    private readonly Func<int, object?> _emit;

    public RollingStoneEmitter() => _emit = Emit;

    public void PrepareAtLoad()
    {
        if (_prepared) return;
        _prepared = true;
        // Only a template that waits switched off can be copied ahead: its copies stay off, uncreated, until sent.
        if (stone == null || stone!.activeSelf) return;
        for (int i = 0; i < preparedStones; i++) _ready.Enqueue(Instantiate(stone!, stone.transform.position, stone.transform.rotation));
    }

    protected override void OnEnable() => StartSteps(_emit);

    private object? Emit(int step)
    {
        if (stone != null)
        {
            var copy = TakePrepared();
            if (copy == null) copy = Instantiate(stone!, stone!.transform.position, stone.transform.rotation);
            else
            {
                copy!.transform.position = stone!.transform.position;
                copy.transform.rotation = stone.transform.rotation;
            }
            // The template waits switched off in the scene; its copies roll.
            copy!.SetActive(true);
        }
        return Wait.Seconds(interval);
    }

    private GameObject? TakePrepared()
    {
        while (_ready.Count > 0)
        {
            var c = _ready.Dequeue();
            if (c != null) return c;
        }
        return null;
    }
}
