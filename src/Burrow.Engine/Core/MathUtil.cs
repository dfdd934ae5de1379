namespace Burrow.Engine;

/// <summary>Float32 math helpers the game's numbers assume.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>The smallest positive float: a duration or time scale below it counts as zero.</summary>
    public const float Epsilon = float.Epsilon;
    private const float TinySquared = 1e-10f;

    /// <summary>Unit vector, or zero for a zero or tiny vector.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float sq = v.LengthSquared();
        return sq < TinySquared ? Vector2.Zero : v / MathF.Sqrt(sq);
    }

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float sq = v.LengthSquared();
        return sq < TinySquared ? Vector3.Zero : v / MathF.Sqrt(sq);
    }

    /// <summary>Unsigned angle in degrees between two vectors (cosine clamped, 0 when either is zero).</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle from a to b in degrees, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 a, Vector2 b)
    {
        float u = Angle(a, b);
        return a.X * b.Y - a.Y * b.X < 0f ? -u : u;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    /// <summary>t wrapped into [0, length).</summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest difference between two angles in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>A critically damped spring toward a target (the usual game smoothing).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (original - current > 0f == output > original)
        {
            output = original;
            velocity = (output - original) / MathF.Max(deltaTime, 1e-9f);
        }
        return output;
    }

    /// <summary>Rotation from Euler degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees (each in [0, 360)) of a rotation, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: put all of the remaining turn into y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    private static float Wrap360(float d)
    {
        d %= 360f;
        if (d < 0f) d += 360f;
        // Values a hair under 360 read as 0.
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>
    /// <c>value -= step</c> up to <paramref name="count"/> times, stopping after the first result at or below
    /// <paramref name="floor"/>; the samples taken. Bit for bit the float results of that loop: within one power of two
    /// every result is a multiple of the same unit and each step takes off the same rounded amount, so a run of steps
    /// that provably stays inside the power of two and above the floor is taken at once, and only the steps at its
    /// edges one by one.
    /// </summary>
    public static int StepDown(ref float value, float step, float floor, int count)
    {
        int taken = 0;
        float x = value;
        while (taken < count)
        {
            int bits = BitConverter.SingleToInt32Bits(x);
            int exp = (bits >> 23) & 0xff;
            if (bits > 0 && exp > 24 && exp < 255 && x > floor && step > 0f && float.IsNormal(step))
            {
                double unit = Math.ScaleB(1.0, exp - 150);
                double low = Math.ScaleB(1.0, exp - 127);
                double r = step / unit, whole = Math.Floor(r), frac = r - whole;
                if (frac != 0.5)
                {
                    double d = (frac < 0.5 ? whole : whole + 1.0) * unit;
                    if (d > 0.0)
                    {
                        // Steps that start at least a step above the power of two's bottom round on its grid...
                        double inside = Math.Floor((x - low - step) / d);
                        // ...and those that end clear of the floor (two spare for the division's rounding).
                        double clear = Math.Ceiling((x - (double)floor) / d) - 2.0;
                        double jump = Math.Min(count - taken, Math.Min(inside, clear));
                        if (jump >= 1.0)
                        {
                            int j = (int)jump;
                            x = (float)(x - j * d);
                            taken += j;
                            continue;
                        }
                    }
                }
            }
            x -= step;
            taken++;
            if (x <= floor) break;
        }
        value = x;
        return taken;
    }
}

/// <summary>Smooth two-dimensional gradient noise with values in 0..1 (0.5 on every whole-number lattice point).</summary>
public static class PerlinNoise
{
    // A fixed permutation: the same point gives the same value in every run and on every machine.
    private static readonly byte[] Perm = MakePermutation();

    private static byte[] MakePermutation()
    {
        var p = new byte[512];
        var rng = new Random(1337);
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1], ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = MathUtil.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = MathUtil.LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // With these diagonal gradients the sum stays within ±1: halved and moved into 0..1.
        return MathUtil.Clamp01(MathUtil.LerpUnclamped(x1, x2, v) * 0.5f + 0.5f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}

/// <summary>The game's shared random source; seed it for a replayable run.</summary>
public static class GameRandom
{
    private static Random _random = new(Environment.TickCount);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>In [0, 1].</summary>
    public static float value => (float)_random.NextDouble();

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Int in [min, max) (max exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
