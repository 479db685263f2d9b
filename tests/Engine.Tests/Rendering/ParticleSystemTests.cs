/*
 * Runs particle effects in a seeded Runtime stepped by hand, then inspects the quads or the
 * particle counts they leave. Centres builds a fresh world per call, so two calls share nothing
 * but the seed and their results can be compared for repeatability. The other test follows one
 * burst from birth to death on an instantiated copy.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.Rendering.Particles;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSettings Sparks() => new()
    {
        Duration = 1, Bursts = [new ParticleBurst(0, 6)], Lifetime = new(0.5f, 1f), Speed = new(1, 2),
        Angle = new(0, 180), Path = "Effects/spark",
    };

    private static List<Vector2> Centres(int seed)
    {
        using var rt = new Runtime(seed);
        var go = new GameObject("Aura");
        go.transform.position = new Vector3(4, 2, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.settings = Sparks();
        p.Play();
        for (var i = 0; i < 10; i++) rt.Step(0.02f);
        var list = new DrawList();
        ParticleSystem.AddAllToDrawList(list, _ => null);
        var centres = new List<Vector2>();
        for (var i = 0; i < list.Count; i++) centres.Add((list[i].BottomLeft + list[i].TopRight) / 2);
        return centres;
    }

    [Fact]
    public void It_emits_from_its_object_with_the_runtime_seed()
    {
        var a = Centres(5);
        Assert.Equal(6, a.Count);
        // Ten steps of 0.02 s make 0.2 s of flight, so speeds of 1 to 2 put each spark 0.2 to 0.4
        // units from the emitter at (4, 2).
        Assert.All(a, c => Assert.InRange(Vector2.Distance(c, new Vector2(4, 2)), 0.2f - 1e-3f, 0.4f + 1e-3f));
        Assert.Equal(a, Centres(5));
        Assert.NotEqual(a, Centres(6));
    }

    [Fact]
    public void A_played_effect_dies_out_and_copies_keep_their_own_particles()
    {
        using var rt = new Runtime(seed: 1);
        var template = new GameObject("Level up").AddComponent<ParticleSystem>();
        template.settings = Sparks();
        var copy = EngineObject.Instantiate(template);
        copy.Play();
        rt.Step(0.02f);
        Assert.True(copy.isPlaying);
        Assert.Equal(6, copy.particleCount);
        Assert.Equal(0, template.particleCount);
        // Another 1.2 s outlasts both the 1 s duration and the longest lifetime of 1 s.
        for (var i = 0; i < 60; i++) rt.Step(0.02f);
        Assert.False(copy.IsAlive());
    }
}
