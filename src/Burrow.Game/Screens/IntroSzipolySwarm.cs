using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>The swarm that the worm's break-out scares up: quiet until switched on, gone a while after.</summary>
public sealed class IntroSzipolySwarm : Component
{
    public sealed class SzipolyParticle
    {
        public ParticleSystem? particleSystem;
        /// <summary>Particles a second while the swarm is on.</summary>
        public float emissionRate;
    }

    public float animationDuration = 10f;
    public List<SzipolyParticle> swarm = [];

    protected override void OnFirstFrame() => SetRates(false);

    /// <summary>Starts the swarm; a prewarmed one is in full flight at once (the quick intro).</summary>
    public void On(bool isPrewarm)
    {
        // Off the intro, which switches itself off at its end while the swarm still flies.
        transform.SetParent(null, true);
        SetRates(true);
        foreach (var s in swarm)
        {
            if (s?.particleSystem == null) continue;
            var ps = s.particleSystem!;
            ps.main.prewarm = isPrewarm;
            if (!ps.isPlaying) ps.Play(false);
            else if (isPrewarm) ps.Simulate(ps.main.duration);
        }
        StartRoutine(EndLater());
    }

    private IEnumerator EndLater()
    {
        yield return Wait.Seconds(animationDuration);
        SetRates(false);
        Destroy(gameObject);
    }

    private void SetRates(bool on)
    {
        foreach (var s in swarm)
            if (s?.particleSystem != null) s.particleSystem!.emission.rateOverTime = on ? s.emissionRate : 0f;
    }
}
