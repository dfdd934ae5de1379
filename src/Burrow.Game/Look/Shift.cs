namespace Burrow.Game.Look;

/// <summary>
/// Obsolete: shifts, turns, flips and re-sorts every child by the same random values (drawn afresh from
/// <see cref="randomSeed"/> for each child), and shows one of up to six sprites on each.
/// </summary>
public sealed class Shift : Component
{
    public int pixelXY = 5;
    public int pixelZ = 12;
    public float rot = 2f;
    public int randomSeed = 42;
    public Sprite? sprite01;
    public Sprite? sprite02;
    public Sprite? sprite03;
    public Sprite? sprite04;
    public Sprite? sprite05;
    public Sprite? sprite06;

    protected override void OnFirstFrame()
    {
        Sprite?[] slots = [sprite01, sprite02, sprite03, sprite04, sprite05, sprite06];
        int n = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is not null) n = i + 1;
        for (int c = 0; c < transform.childCount; c++)
        {
            var child = transform.GetChild(c);
            // Its own generator, so that the same values for every child do not reset the game's shared source.
            var rnd = new Random(randomSeed);
            int index = n > 0 ? rnd.Next(0, n) : 0;
            float xy = pixelXY / 150f, z = pixelZ / 150f;
            var offset = new Vector3(Range(rnd, -xy, xy), Range(rnd, -xy, xy), Range(rnd, -z, z));
            float angle = Range(rnd, -rot, rot);
            float v = (float)rnd.NextDouble();

            var r = child.GetComponent<SpriteRenderer>();
            if (r != null)
            {
                child.position += offset;
                r!.sortingOrder = Math.Abs((int)MathF.Floor(offset.Z * 100000000f));
                if (n > 0 && slots[index] is not null) r.sprite = slots[index];
            }
            if (!child.CompareTag("spike")) child.rotation *= MathUtil.FromEuler(0f, 0f, angle);
            if (v >= 0.5f && !child.CompareTag("dirt1x1"))
            {
                var s = child.localScale;
                child.localScale = new Vector3(-s.X, -s.Y, s.Z);
            }
        }
        Log.Error("_obsolete code", this);
    }

    private static float Range(Random rnd, float min, float max) => min + (max - min) * (float)rnd.NextDouble();
}
