/*
 * Has two copies of one monster template attack 0.3 seconds apart and times when each effect
 * reaches its own anchor. State shared between the copies would shift or lose one of the times.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Particles;
using Vorda.Game.Stage;

namespace Vorda.Game.Tests.Stage;

/// <summary>Copies of one model template keep their own per-instance state.</summary>
public sealed class TemplateCopyTests
{
    [Fact]
    public void Two_copies_of_one_model_attack_independently()
    {
        using var stage = new StageFixture();
        var template = stage.MonsterTemplate("Monster00", 0);
        template.SetActive(false);
        var (a, fxA) = Copy(stage, template);
        var (b, fxB) = Copy(stage, template);
        stage.Host.Step(StageFixture.Frame);
        var t0 = stage.Host.Runtime.Time.GameTime;

        a.MonterAttack();
        stage.StepTo(t0 + 0.3);
        b.MonterAttack();
        double? seenA = null, seenB = null;
        while (stage.Host.Runtime.Time.GameTime < t0 + 4 && (seenA is null || seenB is null))
        {
            stage.Host.Step(StageFixture.Frame);
            // Rounding removes the error summed up over steps of 0.05, so the times can be
            // compared exactly: 1.4 seconds after each attack, thus 1.4 and 0.3 + 1.4 = 1.7.
            var now = Math.Round(stage.Host.Runtime.Time.GameTime - t0, 6);
            if (seenA is null && Vector3.Distance(fxA.Transform.Position, a.posFx!.Position) < 1e-3f) seenA = now;
            if (seenB is null && Vector3.Distance(fxB.Transform.Position, b.posFx!.Position) < 1e-3f) seenB = now;
        }
        Assert.Equal((1.4, 1.7), (seenA, seenB));
    }

    private static (MonterView View, ParticleSystem Effect) Copy(StageFixture stage, SceneObject template)
    {
        var copy = Templates.Copy(template, active: true);
        var view = copy.GetComponent<MonterView>()!;
        var effect = stage.Effects.SpawnFx(stage.EffectTemplate("Fx" + copy.GetHashCode()))!;
        effect.SceneObject.SetActive(false);
        // Parked far off, so an effect found at the anchor can only have been moved there by the
        // attack.
        effect.Transform.Position = StageFixture.Away;
        view.fxObj = effect;
        return (view, effect);
    }
}
