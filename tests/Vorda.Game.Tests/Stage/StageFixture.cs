using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Particles;
using Vorda.Engine.Pool;
using Vorda.Engine.Stage;
using Vorda.Game.Config;
using Vorda.Game.Stage;

namespace Vorda.Game.Tests.Stage;

/// <summary>
/// A small stage: the two pool managers, a camera looking down -z at the origin, and monster
/// templates made in code (a root with its view, an animator with the four clips, a hit box and
/// an effect anchor). Frames of 1/20 s, so every sequence time falls on a frame.
/// </summary>
internal sealed class StageFixture : IDisposable
{
    public const double Frame = 0.05;
    public static readonly Vector3 AnchorPosition = new(0.2f, 1.5f, 0.6f);
    public static readonly Vector3 AnchorEuler = new(10, 20, 30);
    public static readonly Vector3 Away = new(100, 100, 100);

    public HeadlessHost Host { get; }
    public EffectManager Effects { get; }
    public PoolsManager Pools { get; }
    public MonsterTemplates Templates { get; }

    public StageFixture(string? content = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = content });
        var effects = new SceneObject("EffectManager");
        Effects = effects.AddComponent<EffectManager>();
        Effects.poolManager = new SceneObject("EffectPool").AddComponent<ObjectPool>();
        var pools = new SceneObject("PoolsManager");
        Pools = pools.AddComponent<PoolsManager>();
        Pools._pool = new SceneObject("ModelPool").AddComponent<ObjectPool>();
        Templates = new SceneObject("Templates").AddComponent<MonsterTemplates>();
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 1, 6);
        camera.AddComponent<StageCamera>();
        Host.Step(Frame);
    }

    public static AnimationClip Clip(string name, float length) =>
        new(name, [new AnimationChannel("Body", ChannelPath.Translation, Interpolation.Linear, [0, length], [Vector4.Zero, new Vector4(0, 0.1f, 0, 0)])]);

    /// <summary>An effect template: a particle system that plays nothing by itself.</summary>
    public SceneObject EffectTemplate(string name)
    {
        var fx = new SceneObject(name);
        fx.AddComponent<ParticleSystem>().Settings = new ParticleSettings { Duration = 0.5f, Rate = 10, MaxParticles = 8 };
        fx.SetActive(false);
        Effects.AddTemplate(fx, precreate: 0);
        return fx;
    }

    /// <summary>A monster template; its view carries <paramref name="id"/> as its card data.</summary>
    public SceneObject MonsterTemplate(string name, int id, float speedRotate = 6f, ParticleSystem? effect = null)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = new Vector3(1.5f);
        root.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        new SceneObject("Body", root);
        var anchor = new SceneObject("posFx", root);
        anchor.Transform.LocalPosition = AnchorPosition;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Clip("Idle", 2));
        animator.AddClip(Clip("Attack", 1.2f));
        animator.AddClip(Clip("Intro", 1));
        animator.AddClip(Clip("Appear", 1));
        var hit = root.AddComponent<HitShape>();
        hit.Center = new Vector3(0, 1, 0);
        hit.Size = new Vector3(1.2f, 2, 1.2f);
        var view = root.AddComponent<MonterView>();
        view.anim = animator;
        view.posFx = anchor.Transform;
        view._speedRotate = speedRotate;
        view._monterData = new MonterData(id, name);
        view.fxObj = effect;
        Templates.Add(root);
        return root;
    }

    /// <summary>A live monster standing at the origin, facing +z, turned toward the camera's side by nothing.</summary>
    public (MonterView View, ParticleSystem Effect) LiveMonster(int id, float speedRotate = 6f)
    {
        var template = EffectTemplate($"Fx{id}");
        var effect = Effects.SpawnFx(template)!;
        effect.SceneObject.SetActive(false);
        effect.Transform.Position = Away;
        var root = MonsterTemplate($"Monster{id}", id, speedRotate);
        var model = Pools.SpawnEnemyView(root.Transform, null);
        model.LocalScale = Vector3.One;
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = Vector3.Zero;
        model.FindChild("posFx")!.Transform.LocalRotation = Transform.FromEuler(AnchorEuler);
        var view = model.SceneObject.GetComponent<MonterView>()!;
        view.fxObj = effect;
        Host.Step(Frame);
        return (view, effect);
    }

    public void StepTo(double seconds)
    {
        while (Host.Runtime.Time.GameTime < seconds - 1e-9) Host.Step(Frame);
    }

    public void Dispose() => Host.Dispose();
}

internal static class TransformTestExtensions
{
    public static SceneObject? FindChild(this Transform t, string name) => t.SceneObject.FindChild(name);
}
