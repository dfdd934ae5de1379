namespace Burrow.Game.Look;

/// <summary>Shows one sprite of its list, drawn at random, so a repeated prop varies.</summary>
public sealed class SpriteRandom : Component
{
    public List<Sprite?> sprites = [];
    public int debugIndex = -1;

    protected override void OnFirstFrame()
    {
        debugIndex = -1;
        if (sprites.Count == 0) return;
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        r!.sprite = sprites[GameRandom.Range(0, sprites.Count)];
    }
}
