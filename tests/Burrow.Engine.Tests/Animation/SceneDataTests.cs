/*
 * Loads a scene from YAML and checks that component fields, nested particle modules and the
 * controller path all arrive, by running the scene and not just by reading fields back. The
 * animator is set to unscaled time and the particle system runs on scaled time, so pausing the
 * time scale lets one test examine them separately.
 */
namespace Burrow.Engine.Tests.Animation;

/// <summary>Animators and particle systems set up from scene data, the way levels use them.</summary>
public sealed class SceneDataTests : IDisposable
{
    private readonly AnimHost _k = new();
    public void Dispose() => _k.Dispose();

    [Fact]
    public void A_scene_names_the_controller_by_path_and_sets_particle_modules_field_by_field()
    {
        // The controller text is registered under the path that the scene's Animator names, before
        // the scene is loaded.
        _k.files["animators/lamp.controller.yaml"] = """
            default: Glow
            states:
              - name: Glow
                clip: { length: 1, loop: true, curves: [ { path: Bulb, type: Gauge, member: level, keys: [[0, 0], [1, 1]] } ] }
            """;
        SceneLoader.LoadFromYaml("""
            scene: lamp
            objects:
              - name: Lamp
                components:
                  - type: Animator
                    controller: animators/lamp.controller.yaml
                    updateMode: UnscaledTime
                  - type: ParticleSystem
                    randomSeed: 3
                    main: { duration: 2, startLifetime: { constant: 4 }, startSize: { min: 0.1, max: 0.3 }, maxParticles: 50 }
                    emission: { rateOverTime: 10, bursts: [ { time: 0, minCount: 5, maxCount: 5 } ] }
                    shape: { shapeType: Circle, radius: 0.5 }
                  - type: ParticleSystemRenderer
                    sortingLayerName: Front
                    sortingOrder: 3
                children:
                  - name: Bulb
                    components: [ { type: Gauge } ]
            """);
        Assert.Empty(_k.host.log.Messages(LogKind.Error));
        var lamp = GameObject.Find("Lamp")!;
        var gauge = GameObject.Find("Lamp/Bulb")!.GetComponent<Gauge>()!;
        var ps = lamp.GetComponent<ParticleSystem>()!;
        Time.timeScale = 0f;
        // The animator still moves 5 * 0.1 = 0.5 s on unscaled time, and its curve reaches the
        // Gauge on the child through the path Bulb.
        _k.host.Step(5);
        Assert.Equal(0.5f, gauge.level, 3);
        Assert.Equal(0, ps.particleCount); // particles run on scaled time: nothing yet, not even the burst at 0
        Time.timeScale = 1f;
        // One second at a rate of 10 gives 10 particles, and the burst at 0 adds 5, making 15. The
        // limit of 50 is not reached, and a lifetime of 4 s means that none has expired.
        _k.host.Step(10);
        Assert.Equal(15, ps.particleCount);
        foreach (var p in ps.particles) Assert.InRange(p.size, 0.1f, 0.3f);
        Assert.Equal(4f, ps.particles[0].lifetime);
        // The renderer listed in the scene must be the very one the particle system uses: a second
        // one would break the single count, or leave the sorting values on the wrong component.
        Assert.Single(lamp.GetComponents<ParticleSystemRenderer>());
        Assert.Equal(("Front", 3), (ps.renderer.sortingLayerName, ps.renderer.sortingOrder));
    }
}
