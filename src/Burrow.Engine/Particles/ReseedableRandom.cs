namespace Burrow.Engine;

/// <summary>
/// The numbers a seeded <c>new Random(seed)</c> draws (Knuth's subtractive generator: 55 words of state, each draw the
/// difference of two of them), on state made once and seeded later: a particle system takes its seed at its first
/// play, in the middle of a run, and seeding this one allocates nothing where a new seeded <see cref="Random"/> would.
/// Same seed, same numbers.
/// </summary>
public sealed class ReseedableRandom : Random
{
    private const int Words = 55;
    private const int Mod = int.MaxValue;
    // Words 1 to 55 (0 is unused, as the method counts them) and the two the next draw reads.
    private readonly int[] _word = new int[Words + 1];
    private int _low, _high;

    public void Reseed(int seed)
    {
        var w = _word;
        Array.Clear(w);
        int value = 161803398 - (seed == int.MinValue ? Mod : Math.Abs(seed));
        w[Words] = value;
        // The seed spreads over the words in steps of 21, then four passes stir them.
        int next = 1;
        for (int i = 1, at = 0; i < Words; i++)
        {
            at = (at + 21) % Words;
            w[at] = next;
            next = Wrap(value - next);
            value = w[at];
        }
        for (int pass = 0; pass < 4; pass++)
            for (int i = 1; i <= Words; i++)
                w[i] = Wrap(w[i] - w[1 + (i + 30) % Words]);
        _low = 0;
        _high = 21;
    }

    private static int Wrap(int v) => v < 0 ? v + Mod : v;

    private int Draw()
    {
        _low = _low == Words ? 1 : _low + 1;
        _high = _high == Words ? 1 : _high + 1;
        int d = _word[_low] - _word[_high];
        if (d == Mod) d--;
        d = Wrap(d);
        _word[_low] = d;
        return d;
    }

    protected override double Sample() => Draw() * (1.0 / Mod);

    public override double NextDouble() => Sample();

    public override int Next() => Draw();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue) return (int)(Sample() * range) + minValue;
        return (int)((long)(WideSample() * range) + minValue);
    }

    // A range wider than int's: one draw with a second one's parity as its sign, spread over [0, 1).
    private double WideSample()
    {
        int d = Draw();
        if (Draw() % 2 == 0) d = -d;
        return (d + (Mod - 1.0)) / (2.0 * Mod - 1);
    }
}
