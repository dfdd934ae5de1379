namespace Burrow.Game.Core.Player;

/// <summary>Shows the chosen head: each head sprite renderer swaps to the sprite of the chosen index.</summary>
public sealed class DynamicHeadSprite : Component
{
    public Sprite?[] heads = [];
    public static int headIndex { get; private set; }
    private static readonly List<DynamicHeadSprite> Live = [];
    private SpriteRenderer? _renderer;

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Live.Add(this);
        Apply();
    }

    protected override void OnDestroyed() => Live.Remove(this);

    public static void SetHeadIndex(int value)
    {
        headIndex = value;
        for (int i = 0; i < Live.Count; i++) Live[i].Apply();
    }

    private void Apply()
    {
        if (_renderer == null || heads.Length == 0) return;
        var s = heads[Math.Clamp(headIndex, 0, heads.Length - 1)];
        if (s != null) _renderer!.sprite = s;
    }

    internal static void ResetStatics()
    {
        headIndex = 0;
        Live.Clear();
    }
}
