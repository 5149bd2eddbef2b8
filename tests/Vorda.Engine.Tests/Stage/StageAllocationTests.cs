/*
 * Runs an animated model and two particle systems in a headless host and requires that six seconds
 * of frames allocate no managed memory on the test's thread. A small driver component, updated by
 * the host like any other, keeps triggering attacks and restarting the effect, so the measured
 * time includes clip changes and replays. The warm-up run must come before the first byte reading,
 * or first-use growth would be counted.
 */
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Models;
using Vorda.Engine.Particles;

namespace Vorda.Engine.Tests.Stage;

public sealed class StageAllocationTests
{
    /// <summary>Attacks every 1.5 s (cross-fades in and back to idle) and replays a fire effect every 0.5 s.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Both start at 0, so the first update fires both. Each next time is counted from the
        /// current frame's time, so a late frame shifts the later ones as well.
        /// </summary>
        private double _nextAttack, _nextBurst;
        public Animator? Animator;
        public ParticleSystem? Effect;

        protected internal override void OnUpdate()
        {
            var now = SceneObject.Runtime.Time.GameTime;
            if (now >= _nextAttack)
            {
                _nextAttack = now + 1.5;
                Animator!.SetTrigger("IsAttack");
            }
            if (now >= _nextBurst)
            {
                _nextBurst = now + 0.5;
                Effect!.Stop();
                Effect.Play();
            }
        }
    }

    [Fact]
    public void An_attacking_model_with_a_replayed_effect_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var model = GlbReader.Read(TestModels.Monster(), "Monster07.glb")!.Instantiate();
        var fx = new SceneObject("Fx");
        var effect = fx.AddComponent<ParticleSystem>();
        effect.Settings = new ParticleSettings
        {
            Duration = 0.3f, Bursts = [new Burst(0, 40)], Rate = 60, MaxParticles = 80, Lifetime = new FloatRange(0.3f, 0.6f), Shape = EmitterShape.Sphere,
            ColorOverLife = [new ColorKey(0, Mathematics.Color.White), new ColorKey(1, Mathematics.Color.Clear)],
        };
        var child = new SceneObject("Sparks", fx).AddComponent<ParticleSystem>();
        child.Settings = new ParticleSettings { Duration = 0.3f, Bursts = [new Burst(0, 20)], MaxParticles = 20 };
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        driver.Animator = model.GetComponent<Animator>();
        driver.Effect = effect;
        // Two full cycles of every list and buffer growing to its size.
        host.RunFor(4);

        // This counter covers the calling thread only. At one attack every 1.5 s, the 6 s measured
        // hold about four attacks and twelve replays.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(6);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
