namespace Burrow.Bench;

public static class BenchStats
{
    public static double Median(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        int n = s.Length;
        return n == 0 ? 0 : n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    public static double Percentile(double[] values, double p)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        if (s.Length == 0) return 0;
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1);
        return s[i];
    }
}
