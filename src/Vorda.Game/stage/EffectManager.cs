using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Particles;
using Vorda.Engine.Pool;

namespace Vorda.Game.Stage;

/// <summary>
/// Hands out attack effects from the effect pool, each by the name of its template and as a
/// child of this manager's object, and takes them back. Lives and dies with the main scene.
/// </summary>
public sealed class EffectManager : SingletonComponent<EffectManager>
{
    public ObjectPool? poolManager;
    public SceneObject? effectCircle;

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    /// <summary>Makes an effect template available under its object's name (scene set-up).</summary>
    public void AddTemplate(SceneObject template, int precreate = 1)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
        poolManager?.Add(template.Name, template, precreate);
    }

    /// <summary>The template registered under <paramref name="name"/>, if the pool serves it.</summary>
    public SceneObject? FindTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>A pooled instance of the template named like <paramref name="fxObj"/>, under this manager; its particle system.</summary>
    public ParticleSystem? SpawnFx(SceneObject fxObj)
    {
        ArgumentNullException.ThrowIfNull(fxObj);
        return Spawn(fxObj.Name)?.GetComponent<ParticleSystem>();
    }

    /// <summary>A circle effect at a world position; its transform.</summary>
    public Transform? SpawnFx(Vector3 position)
    {
        if (effectCircle is null || Spawn(effectCircle.Name) is not { } instance) return null;
        instance.Transform.Position = position;
        return instance.Transform;
    }

    public SceneObject? GetFxCircle() => effectCircle;

    public void DespawnFx(Transform fx)
    {
        ArgumentNullException.ThrowIfNull(fx);
        poolManager?.Despawn(fx.SceneObject);
    }

    private SceneObject? Spawn(string name)
    {
        if (poolManager is null || !_templates.ContainsKey(name))
        {
            Log.Warning($"The effect pool has no effect named '{name}'.");
            return null;
        }
        return poolManager.Spawn(name, SceneObject);
    }
}
