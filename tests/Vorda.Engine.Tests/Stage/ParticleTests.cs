/*
 * Checks how a particle system emits, ages, moves and stops by running it in a headless host and
 * reading its counts, flags and quads. A test creates its host first, then builds systems with the
 * System helper, starts them with Play or PlayOnEnable, and advances time by single steps or
 * through Run. Expected counts come from rate times elapsed time plus bursts, less the particles
 * whose lifetime has passed. A margin of one either side absorbs rounding where a rate is summed
 * over many frames.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Particles;

namespace Vorda.Engine.Tests.Stage;

/// <summary>Frames of 1/100 s so times in the settings fall on frames.</summary>
public sealed class ParticleTests
{
    /// <summary>
    /// At a rate of 100 a second, one frame of this length emits one particle, so a count of frames
    /// reads directly as a count of particles.
    /// </summary>
    private const double Frame = 0.01;

    /// <summary>
    /// Takes no host, yet the system ends up on the stage of the running one, so create the host
    /// before calling this.
    /// </summary>
    private static ParticleSystem System(string name, ParticleSettings settings, SceneObject? parent = null)
    {
        // The component is added before its settings are assigned, so nothing set here is in place
        // while AddComponent runs.
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        system.Settings = settings;
        return system;
    }

    private static void Run(HeadlessHost host, double seconds)
    {
        // The small allowance keeps rounding in the summed game time from adding a frame: 0.19 s
        // must be 19 steps, not 20.
        var end = host.Runtime.Time.GameTime + seconds - 1e-9;
        while (host.Runtime.Time.GameTime < end) host.Step(Frame);
    }

    [Fact]
    public void Bursts_and_rate_emit_on_time_and_particles_die_after_their_lifetime()
    {
        // The lifetime of 0.255 s falls between two frames, so no particle's death hangs on how a
        // frame time rounds.
        using var host = new HeadlessHost();
        var system = System("Fx", new ParticleSettings
        {
            Duration = 1, Rate = 100, Bursts = [new Burst(0, 10), new Burst(0.5f, 40)], Lifetime = FloatRange.Constant(0.255f), MaxParticles = 100,
        });
        host.Step(Frame);
        Assert.False(system.IsPlaying);

        system.Play();
        host.Step(Frame);
        Assert.True(system.IsPlaying);
        // The burst at 0 and one frame of the rate.
        Assert.Equal(11, system.ParticleCount);
        // With the step above this makes 20 frames: 10 particles from the burst and about 20 from
        // the rate, none of them 0.255 s old yet.
        Run(host, 0.19);
        Assert.InRange(system.ParticleCount, 10 + 19, 10 + 21);
        // The first burst has died; the rate alone keeps a quarter second's worth alive.
        Run(host, 0.1);
        Assert.InRange(system.ParticleCount, 24, 26);
        var beforeBurst = system.ParticleCount;
        // This moves the clock from 0.3 s to 0.5 s, when the second burst is due. The rate already
        // replaces what dies, so the count grows by the burst's 40 alone.
        Run(host, 0.2);
        Assert.InRange(system.ParticleCount - beforeBurst, 39, 41);
        // The clock reaches the duration of 1 s: emission ends, but the system counts as playing
        // while particles live. The 0.3 s after that outlasts the last of them.
        Run(host, 0.5);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Run(host, 0.3);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 40, 50)]
    [InlineData(0.3f, 12, 15)]
    [InlineData(0f, 1, 0)]
    public void The_runtimes_particle_intensity_scales_bursts_and_rates_and_keeps_a_burst_visible(float intensity, int burst, int fromRate)
    {
        using var host = new HeadlessHost();
        // At 0.3 the burst gives 40 * 0.3 = 12 and half a second of rate gives 100 * 0.5 * 0.3 =
        // 15. At 0 the burst still gives one particle while the rate gives none. Lifetimes of 5 s
        // mean nothing dies before the count.
        host.Runtime.ParticleIntensity = intensity;
        var bursts = System("Burst", new ParticleSettings { Duration = 1, Bursts = [new Burst(0, 40)], Lifetime = FloatRange.Constant(5), MaxParticles = 100 });
        var rate = System("Rate", new ParticleSettings { Duration = 1, Rate = 100, Lifetime = FloatRange.Constant(5), MaxParticles = 100 });
        host.Step(Frame);
        bursts.Play();
        rate.Play();
        Run(host, 0.5);
        Assert.Equal(burst, bursts.ParticleCount);
        Assert.InRange(rate.ParticleCount, fromRate - 1, fromRate + 1);
    }

    [Fact]
    public void The_capacity_is_never_exceeded_and_stepping_allocates_nothing()
    {
        using var host = new HeadlessHost();
        // The rate asks for 100 particles a frame against room for 64, so the limit is reached in
        // the first frame and pressed on from then on.
        var system = System("Fx", new ParticleSettings
        {
            Loop = true, Rate = 10_000, Lifetime = new FloatRange(0.5f, 1f), MaxParticles = 64, Shape = EmitterShape.Cone,
            ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(1, Color.Clear)], SizeOverLife = [new FloatKey(0, 1), new FloatKey(1, 0)],
        });
        system.Play();
        // Filling the system first keeps one-time costs of the first frames out of the measurement
        // below.
        Run(host, 0.5);
        Assert.Equal(64, system.ParticleCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Animate is called directly so that the host's own allocations are not counted. The 100
        // calls cover 1 s, as long as the longest lifetime, so deaths and new births are measured
        // too.
        for (var i = 0; i < 100; i++) system.Animate(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(64, system.Quads.Length);
    }

    [Fact]
    public void Children_play_and_stop_with_their_parent()
    {
        using var host = new HeadlessHost();
        var looping = new ParticleSettings { Loop = true, Rate = 100, Lifetime = FloatRange.Constant(0.2f) };
        var parent = System("Fx", looping);
        var child = System("Sparks", looping, parent.SceneObject);
        // The holder has no particle system of its own, so Play and Stop must reach past it to the
        // systems below.
        var grandchild = System("Smoke", looping, new SceneObject("Holder", child.SceneObject));

        parent.Play();
        Run(host, 0.1);
        Assert.All([parent, child, grandchild], s => Assert.True(s.IsEmitting && s.ParticleCount > 0));

        parent.Stop();
        Assert.All([parent, child, grandchild], s => Assert.False(s.IsEmitting));
        Assert.True(child.IsPlaying, "particles alive fade out on their own");
        // Longer than the 0.2 s lifetime, so the last particles are gone.
        Run(host, 0.25);
        Assert.All([parent, child, grandchild], s => Assert.False(s.IsPlaying));

        child.Play(withChildren: false);
        Assert.True(child.IsPlaying);
        Assert.False(grandchild.IsPlaying);
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_particles_stay_where_they_were_born_and_local_ones_move_with_the_system(SimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        // With no start speed, only the system's own move can change the particle's position.
        var system = System("Fx", new ParticleSettings
        {
            Space = space, Bursts = [new Burst(0, 1)], StartSpeed = FloatRange.Constant(0), Lifetime = FloatRange.Constant(5),
        });
        system.Play();
        host.Step(Frame);
        // Moved after the particle is born at the origin: a world particle stays at x = 0, a local
        // one is carried to x = 5.
        system.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step(Frame);

        Assert.Equal(expectedX, system.Quads[0].Position.X, 4);
    }

    [Fact]
    public void Gravity_speed_and_the_over_life_curves_shape_each_particle()
    {
        using var host = new HeadlessHost();
        // Zero angle and radius reduce the cone to a single line along +z, and equal start colours
        // leave nothing to chance, so the one particle's path and look can be computed.
        var system = System("Fx", new ParticleSettings
        {
            Shape = EmitterShape.Cone, Angle = 0, Radius = 0, Bursts = [new Burst(0, 1)], StartSpeed = FloatRange.Constant(2),
            Gravity = new Vector3(0, -10, 0), Lifetime = FloatRange.Constant(1), StartSize = FloatRange.Constant(0.5f),
            StartColorA = new Color(1, 0.5f, 0), StartColorB = new Color(1, 0.5f, 0),
            ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 1, 1, 0))],
            SizeOverLife = [new FloatKey(0, 1), new FloatKey(0.5f, 3), new FloatKey(1, 1)],
        });
        system.Play();
        host.Step(Frame);
        Run(host, 0.5);

        var q = system.Quads[0];
        // Launched along +z at 2 units/s, pulled down at 10 units/s² (stepped, so within a frame's worth).
        Assert.Equal(1.0f, q.Position.Z, 1);
        // Exact motion gives -10 * 0.5² / 2 = -1.25; the range leaves room for the error of
        // stepping.
        Assert.InRange(q.Position.Y, -1.35f, -1.2f);
        // Half way through life the size curve is at its peak of 3 and alpha has fallen from 1 to
        // 0.5.
        Assert.Equal(0.5f * 3, q.Size, 1);
        Assert.Equal(0.5f, q.Color.A, 1);
        // Green is the start colour's 0.5 times a curve that stays at 1, so it does not depend on
        // age and can be checked more tightly.
        Assert.Equal(0.5f, q.Color.G, 3);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Box)]
    public void Each_emitter_shape_starts_particles_inside_itself(EmitterShape shape)
    {
        using var host = new HeadlessHost();
        // Zero speed leaves each particle at its birthplace, and 200 of them sample the shape
        // widely.
        var system = System("Fx", new ParticleSettings
        {
            Shape = shape, Radius = 0.5f, Angle = 30, BoxSize = new Vector3(2, 1, 0.5f), Bursts = [new Burst(0, 200)], MaxParticles = 200,
            StartSpeed = FloatRange.Constant(0), Lifetime = FloatRange.Constant(1),
        });
        system.Play();
        host.Step(Frame);

        Assert.Equal(200, system.ParticleCount);
        foreach (var q in system.Quads)
        {
            var p = q.Position;
            // A cone emits from its flat base disc at z = 0. The last arm is the box, whose limits
            // are half of BoxSize; the 1e-5 allows for rounding in the lengths.
            var inside = shape switch
            {
                EmitterShape.Point => p == Vector3.Zero,
                EmitterShape.Sphere => p.Length() <= 0.5f + 1e-5f,
                EmitterShape.Cone => p.Z == 0 && new Vector2(p.X, p.Y).Length() <= 0.5f + 1e-5f,
                _ => MathF.Abs(p.X) <= 1 && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.25f,
            };
            Assert.True(inside, $"{shape}: {p}");
        }
    }

    [Fact]
    public void A_system_put_away_comes_back_empty_and_one_that_plays_on_enable_starts_when_shown()
    {
        using var host = new HeadlessHost();
        var system = System("Fx", new ParticleSettings { PlayOnEnable = true, Loop = true, Rate = 100, Lifetime = FloatRange.Constant(1) });
        // Play is not called: PlayOnEnable must start the system by itself, although the helper
        // sets it after adding the component.
        Run(host, 0.2);
        Assert.True(system.ParticleCount > 0);

        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.DoesNotContain(system, host.Runtime.Stage.ParticleSystems);
        system.SceneObject.SetActive(true);
        // Playing resumes at once on activation, while new particles wait for the next step.
        Assert.True(system.IsPlaying);
        Assert.Contains(system, host.Runtime.Stage.ParticleSystems);
        host.Step(Frame);
        Assert.True(system.ParticleCount > 0);
    }

    [Fact]
    public void A_finished_system_left_on_stage_lets_the_frame_stay_still()
    {
        using var host = new HeadlessHost();
        var system = System("Fx", new ParticleSettings { Bursts = [new Burst(0, 5)], Lifetime = FloatRange.Constant(0.2f), Duration = 0.1f });
        system.Play();
        host.Step(Frame);
        Assert.True(host.Runtime.Activity.Moved);

        // Emission for 0.1 s plus a lifetime of 0.2 s is over by now; the extra step then gives a
        // frame in which nothing is left to move.
        Run(host, 0.3);
        host.Step(Frame);

        Assert.False(system.IsPlaying);
        Assert.False(host.Runtime.Activity.Moved);
        system.Play();
        host.Step(Frame);
        Assert.True(host.Runtime.Activity.Moved);
        // Playing again starts the time from zero, so the burst at 0 fires a second time.
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void A_copy_of_a_playing_effect_plays_on_its_own_when_started()
    {
        using var host = new HeadlessHost();
        var original = System("Fx", new ParticleSettings { Loop = true, Rate = 100, Lifetime = FloatRange.Constant(1) });
        original.Play();
        host.Step(Frame);

        var copy = Templates.Copy(original.SceneObject).GetComponent<ParticleSystem>()!;
        // The copy takes over the settings but not the playing state; once started, its ten frames
        // emit about ten particles.
        Assert.False(copy.IsPlaying);
        copy.Play();
        Run(host, 0.1);

        Assert.InRange(copy.ParticleCount, 9, 11);
    }

    [Fact]
    public void A_system_played_while_hidden_starts_its_time_when_it_shows()
    {
        using var host = new HeadlessHost();
        // Duration, capacity and lifetime are all large enough that a second of wrongly counted
        // hidden time would show, as roughly 100 extra particles.
        var system = System("Fx", new ParticleSettings
        {
            Duration = 2, Rate = 100, Bursts = [new Burst(0, 5)], MaxParticles = 500, Lifetime = FloatRange.Constant(5),
        });
        system.SceneObject.SetActive(false);
        system.Play();
        Run(host, 1);

        system.SceneObject.SetActive(true);
        host.Step(Frame);

        // The burst and one frame of the rate, not a second of rate caught up at once.
        Assert.Equal(6, system.ParticleCount);
    }
}
