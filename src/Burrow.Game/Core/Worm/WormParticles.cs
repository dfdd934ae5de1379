/*
 * Scales the emission of the worm's particle systems. OnCreate records the authored rates and then
 * applies defaultParticleSettings if there is one; later, SetWormParticles triggers call SetValues
 * through Instance. The first set of values drives the high debris systems, the second set the low
 * ones. One index ties together Debris(), DebrisNames, originalEmissionRate and the calls in
 * SetValues, so a change of order must be made in all four.
 */
namespace Burrow.Game.Core.Worm;

/// <summary>
/// The worm's debris and smoke: sixteen debris systems by material, height and side, and any number of smoke
/// systems. The level changes only their emission rate multipliers (see <see cref="SetWormParticles"/>), as factors of
/// the rates they were authored with; the systems keep playing.
/// </summary>
public sealed class WormParticles : Component
{
    public static WormParticles? Instance => SceneSingleton<WormParticles>.instance;

    public ParticleSystem?[] smoke = [];
    public ParticleSystem? woodHighFront, woodLowFront, woodHighBack, woodLowBack;
    public ParticleSystem? dirtLowFront, dirtHighFront, dirtLowBack, dirtHighBack;
    public ParticleSystem? barkHighFront, barkLowFront, barkHighBack, barkLowBack;
    public ParticleSystem? treasureHighFront, treasureLowFront, treasureHighBack, treasureLowBack;
    public SetWormParticles? defaultParticleSettings;
    public float[] originalEmissionRate = new float[16];
    public float[] originalSmokeEmissionRate = [];

    private static readonly string[] DebrisNames =
    [
        "woodHighFront", "woodLowFront", "woodHighBack", "woodLowBack",
        "dirtLowFront", "dirtHighFront", "dirtLowBack", "dirtHighBack",
        "barkHighFront", "barkLowFront", "barkHighBack", "barkLowBack",
        "treasureHighFront", "treasureLowFront", "treasureHighBack", "treasureLowBack",
    ];

    private ParticleSystem?[] Debris() =>
    [
        woodHighFront, woodLowFront, woodHighBack, woodLowBack,
        dirtLowFront, dirtHighFront, dirtLowBack, dirtHighBack,
        barkHighFront, barkLowFront, barkHighBack, barkLowBack,
        treasureHighFront, treasureLowFront, treasureHighBack, treasureLowBack,
    ];

    /// <summary>
    /// Filled once in OnCreate: a system assigned to one of the fields afterwards is not picked up,
    /// and SetValues can only index this list once it is filled.
    /// </summary>
    private ParticleSystem?[] _debris = [];

    protected override void OnCreate()
    {
        SceneSingleton<WormParticles>.Claim(this);
        if (smoke == null || smoke.Length == 0) Log.Error("smoke parameter is null", this);
        smoke ??= [];
        originalSmokeEmissionRate = new float[smoke.Length];
        for (int i = 0; i < smoke.Length; i++)
        {
            var s = smoke[i];
            // An empty slot keeps its index and a recorded rate of 0, so smoke and
            // originalSmokeEmissionRate stay aligned.
            if (s == null) { Log.Error("smoke parameter is null", this); continue; }
            originalSmokeEmissionRate[i] = s!.emission.rateOverTimeMultiplier;
            // This class changes rates but does not start a system, so smoke has to begin playing
            // by itself to be seen.
            if (!s.main.playOnAwake) Log.Error("the smoke system does not start playing by itself", s);
        }
        _debris = Debris();
        for (int i = 0; i < _debris.Length; i++)
        {
            if (_debris[i] == null) Log.Error(DebrisNames[i] + " parameter is null", this);
            else originalEmissionRate[i] = _debris[i]!.emission.rateOverTimeMultiplier;
        }
        // Comes last because SetValues multiplies the rates recorded above and indexes the debris
        // list.
        if (defaultParticleSettings != null) SetValues(defaultParticleSettings!);
    }

    protected override void OnDestroyed() => SceneSingleton<WormParticles>.Release(this);

    public void SetValues(SetWormParticles t)
    {
        // Order of the debris list: wood H F, L F, H B, L B; dirt L F, H F, L B, H B; bark and treasure as wood.
        SetDebris(0, t.isEmitting1, t.wood1);
        SetDebris(1, t.isEmitting2, t.wood2);
        SetDebris(2, t.isEmitting1, t.wood1);
        SetDebris(3, t.isEmitting2, t.wood2);
        SetDebris(4, t.isEmitting2, t.dirt2);
        SetDebris(5, t.isEmitting1, t.dirt1);
        SetDebris(6, t.isEmitting2, t.dirt2);
        SetDebris(7, t.isEmitting1, t.dirt1);
        SetDebris(8, t.isEmitting1, t.bark1);
        SetDebris(9, t.isEmitting2, t.bark2);
        SetDebris(10, t.isEmitting1, t.bark1);
        SetDebris(11, t.isEmitting2, t.bark2);
        SetDebris(12, t.isEmitting1, t.treasure1);
        SetDebris(13, t.isEmitting2, t.treasure2);
        SetDebris(14, t.isEmitting1, t.treasure1);
        SetDebris(15, t.isEmitting2, t.treasure2);
        // Smoke has no switch of its own: it follows isEmitting2, the switch of the low debris.
        for (int i = 0; i < smoke.Length; i++)
            if (smoke[i] != null) SetEmissionRate(smoke[i]!, t.isEmitting2 ? t.smoke * originalSmokeEmissionRate[i] : 0f);
    }

    private void SetDebris(int i, bool emitting, float factor)
    {
        var s = _debris[i];
        // Scaled from the authored rate, not the current one, so repeated calls do not compound: a
        // rate of 20 with factor 0.5 gives 10 however often it is applied, and switching off and
        // on again loses nothing.
        if (s != null) SetEmissionRate(s!, emitting ? factor * originalEmissionRate[i] : 0f);
    }

    public static void SetEmissionRate(ParticleSystem system, float value) => system.emission.rateOverTimeMultiplier = value;
}
