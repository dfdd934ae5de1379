namespace Burrow.Game.Look;

/// <summary>
/// Gives a ground tile some variety at its first frame: a small random shift and turn, a random sprite of its list,
/// random flips, and a sorting order made from its position so that neighbouring tiles overlap in a steady order.
/// </summary>
public sealed class GroundRandom : Component
{
    public bool randomSprite = true;
    public List<Sprite?> spriteList = [];
    public bool overwriteSortingOrder = true;
    public float randomShift = 0.033f;
    public float randomShiftZ = 0.08f;
    /// <summary>Degrees.</summary>
    public float randomRotate = 2f;
    public bool flipHorizontal;
    public bool flipVertical;
    public SpriteRenderer? spriteRenderer;
    public int sortingLayerID;
    public int sortingOrder;

    protected override void OnFirstFrame()
    {
        spriteList.RemoveAll(s => s is null);
        if (randomSprite && spriteList.Count == 0) Log.Error("'spriteList' is empty", this);
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null) Log.Error("'spriteRenderer' component is missing", this);
        else
        {
            sortingLayerID = spriteRenderer!.sortingLayerID;
            sortingOrder = spriteRenderer.sortingOrder;
        }

        transform.position += new Vector3(
            GameRandom.Range(-randomShift, randomShift),
            GameRandom.Range(-randomShift, randomShift),
            GameRandom.Range(-randomShiftZ, randomShiftZ));

        if (randomSprite && spriteList.Count > 0 && spriteRenderer != null)
        {
            spriteRenderer!.sprite = spriteList[GameRandom.Range(0, spriteList.Count)];
            spriteRenderer.sortingLayerID = sortingLayerID;
            spriteRenderer.sortingOrder = sortingOrder;
        }

        if (overwriteSortingOrder && spriteRenderer != null)
            spriteRenderer!.sortingOrder = PositionSortingOrder(transform.position);

        var scale = transform.localScale;
        if (flipHorizontal && GameRandom.value < 0.5f) scale.X = -scale.X;
        if (flipVertical && GameRandom.value < 0.5f) scale.Y = -scale.Y;
        transform.localScale = scale;

        transform.rotation *= MathUtil.FromEuler(0f, 0f, GameRandom.Range(-randomRotate, randomRotate));
        Log.Error("wtf is this?", this);
    }

    /// <summary>Depth in the two lower digits, a 0..9 step from x and y in the thousands.</summary>
    public static int PositionSortingOrder(Vector3 p) =>
        (int)MathF.Round(p.Z * 100f) % 100 + (int)MathF.Round(3f * p.X + 4f * p.Y) % 10 * 1000;
}
