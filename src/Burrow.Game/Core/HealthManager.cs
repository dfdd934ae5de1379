using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// Health is the distance the worm is meant to keep behind the player: each whole unit of health is worth one entry
/// of <see cref="wormDistancePerHealth"/>. Damage and healing apply at once or spread over time in fixed steps.
/// </summary>
public sealed class HealthManager : Component
{
    public static HealthManager? instance => SceneSingleton<HealthManager>.instance;

    public float startHealth = 3f;
    public float[] wormDistancePerHealth = [];
    public float wormDistanceOffset;
    public float refreshTime = 0.25f;

    public static float health { get; private set; } = 3f;
    public static int runningCoroutines { get; private set; }

    /// <summary>The table used when the scene's one cannot be (empty, or an entry not above zero).</summary>
    internal static readonly float[] SafeTable = [4f, 3f, 2f];

    protected override void OnCreate()
    {
        SceneSingleton<HealthManager>.Claim(this, SecondCopy.Replace);
        // Room for the spreads a level runs at once (a hit during a pick-up's), made with the scene.
        for (int i = 0; i < 2; i++) _spreads.Push(new Spread(this));
        health = startHealth;
        runningCoroutines = 0;
        // A table with an empty, zero or negative entry would make the inverse divide by zero or run backwards.
        bool bad = wormDistancePerHealth == null || wormDistancePerHealth.Length == 0;
        if (!bad)
            foreach (var v in wormDistancePerHealth!)
                if (!(v > 0f) || !float.IsFinite(v)) bad = true;
        if (bad)
        {
            Log.Error("wormDistancePerHealth must hold at least one entry, each above 0; using [4, 3, 2]", this);
            wormDistancePerHealth = (float[])SafeTable.Clone();
        }
        if (!(refreshTime > 0f))
        {
            Log.Error("refreshTime must be above 0; using 0.25", this);
            refreshTime = 0.25f;
        }
    }

    protected override void OnDestroyed() => SceneSingleton<HealthManager>.Release(this);

    private static bool Live()
    {
        if (instance != null) return true;
        Log.Error("HealthManager instance is null");
        return false;
    }

    public static float GetHealth() => Live() ? health : 0f;

    public static void SetHealth(float amount) => health = amount;

    public static void AddHealth(float amount, float duration)
    {
        if (!float.IsFinite(duration))
        {
            // A change spread over no real time would never end: it applies at once.
            Log.Warning("health change over " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s applied at once");
            duration = 0f;
        }
        if (duration < MathUtil.Epsilon)
        {
            health += amount;
            return;
        }
        if (!Live()) return;
        var m = instance!;
        m.StartRoutine((m._spreads.Count > 0 ? m._spreads.Pop() : new Spread(m)).Set(amount, duration));
    }

    public static void Damage(float amount, float duration)
    {
        if (!(amount > MathUtil.Epsilon))
        {
            Log.Error("amout parameter is too small");
            return;
        }
        AddHealth(-amount, duration);
    }

    private static int Index(float h, int n) => Math.Clamp((int)MathF.Floor(h), 0, n - 1);

    public static float GetWormDistance(float h)
    {
        if (!Live()) return 0f;
        var t = instance!.wormDistancePerHealth;
        int k = Index(h, t.Length);
        float sum = 0f;
        for (int i = 0; i < k; i++) sum += t[i];
        return sum + (h - k) * t[k];
    }

    public static float GetExpectedWormDistance() => Live() ? instance!.wormDistanceOffset + GetWormDistance(health) : 0f;

    public static float GetWormDistanceDerivated(float h)
    {
        if (!Live()) return 0f;
        var t = instance!.wormDistancePerHealth;
        return t[Index(h, t.Length)];
    }

    public static float GetWormDistanceInverse(float d)
    {
        if (!Live()) return 0f;
        var t = instance!.wormDistancePerHealth;
        int i = 0;
        while (i < t.Length - 1 && d + MathUtil.Epsilon >= t[i])
        {
            d -= t[i];
            i++;
        }
        return i + d / t[i];
    }

    public static float GetActualHealth() =>
        Live() ? GetWormDistanceInverse(GameControl.wormDistance - instance!.wormDistanceOffset) : 0f;

    // Spreads may run side by side (a pick-up during a hit); an ended one waits here for the next, so a change
    // spread over time allocates nothing once the level has seen as many at once.
    private readonly Stack<Spread> _spreads = new();

    /// <summary>A change of health in equal steps, one every <see cref="refreshTime"/>, the worm's speed following it.</summary>
    private sealed class Spread(HealthManager owner) : IEnumerator
    {
        private float _delta, _duration, _step;
        private int _n, _i;
        private object? _wait, _current;

        public Spread Set(float delta, float duration)
        {
            _delta = delta;
            _duration = duration;
            _i = -1;
            return this;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            if (_i < 0)
            {
                runningCoroutines++;
                if (WormControl.instance != null)
                    WormControl.instance!.SetSpeed(-(GetWormDistanceDerivated(health) * _delta) / _duration);
                _n = Math.Max(1, (int)MathF.Round(_duration / owner.refreshTime));
                _step = _delta / _n;
                _wait = Wait.Seconds(owner.refreshTime);
                _i = 0;
            }
            else _i++;
            if (_i < _n)
            {
                health += _step;
                _current = _wait;
                return true;
            }
            _current = null;
            runningCoroutines--;
            if (runningCoroutines == 0 && WormControl.instance != null) WormControl.instance!.ResetSpeed();
            owner._spreads.Push(this);
            return false;
        }

        public void Reset() => _i = -1;
    }

    internal static void ResetStatics()
    {
        health = 3f;
        runningCoroutines = 0;
    }
}
