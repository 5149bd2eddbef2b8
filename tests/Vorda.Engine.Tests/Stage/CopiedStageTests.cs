/*
 * Spawns two copies each of an animated model and a particle effect from a pool, and checks that
 * acting on one leaves the other alone. Shared node references or particle buffers would show as
 * equal poses, a moved template or particles in the wrong place.
 */
using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Models;
using Vorda.Engine.Particles;
using Vorda.Engine.Pool;

namespace Vorda.Engine.Tests.Stage;

/// <summary>Models and effects handed out by a pool are copies of a template: each must animate on its own.</summary>
public sealed class CopiedStageTests
{
    [Fact]
    public void Copies_of_a_model_animate_their_own_nodes_and_copies_of_an_effect_their_own_particles()
    {
        using var host = new HeadlessHost();
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        var template = GlbReader.Read(TestModels.Monster(), "Monster07.glb")!.Instantiate();
        // The template is put away before it is copied, so it stays in its rest pose, which is
        // checked below.
        template.SetActive(false);
        var effect = new SceneObject("Spark");
        effect.AddComponent<ParticleSystem>().Settings = new ParticleSettings { Duration = 1, Bursts = [new Burst(0, 5)], MaxParticles = 5, Lifetime = new(2, 2) };
        effect.SetActive(false);

        var a = pool.Spawn(template);
        var b = pool.Spawn(template);
        host.Step(0.01);
        a.GetComponent<Animator>()!.SetTrigger("IsAttack");
        Assert.Equal("Attack", a.GetComponent<Animator>()!.CurrentClipName);
        Assert.Equal("Idle", b.GetComponent<Animator>()!.CurrentClipName);
        // One long step takes the attack to its 0.5 s key, where the body jumps forward, while the
        // other copy stays in its idle.
        host.Step(0.5);
        Assert.NotEqual(a.FindChild("Body")!.Transform.LocalPosition, b.FindChild("Body")!.Transform.LocalPosition);
        Assert.Equal(TestModels.BodyRest, template.FindChild("Body")!.Transform.LocalPosition);

        var first = pool.Spawn(effect).GetComponent<ParticleSystem>()!;
        var second = pool.Spawn(effect).GetComponent<ParticleSystem>()!;
        // The copies stand 10 units apart, so the bounds of 3 and -3 leave each cloud 2 units of
        // spread towards the middle.
        first.Transform.Position = new Vector3(5, 0, 0);
        second.Transform.Position = new Vector3(-5, 0, 0);
        first.Play();
        host.Step(0.1);
        Assert.Equal(5, first.ParticleCount);
        Assert.Equal(0, second.ParticleCount);
        second.Play();
        // The first copy's particles are about 0.2 s old and live for 2 s, so both copies have
        // particles to check.
        host.Step(0.1);
        foreach (var quad in first.Quads) Assert.True(quad.Position.X > 3, $"first's particle at {quad.Position}");
        foreach (var quad in second.Quads) Assert.True(quad.Position.X < -3, $"second's particle at {quad.Position}");
        Assert.Equal(5, second.ParticleCount);
    }
}
