using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Pool;

namespace Vorda.Game.Stage;

/// <summary>
/// Hands out monster models from the model pool and takes them back. A model always comes out
/// with its template's scale and always goes back with scale 1, so a caller that rescales a shown
/// model never affects the next one. Lives and dies with the main scene.
/// </summary>
public sealed class PoolsManager : SingletonComponent<PoolsManager>
{
    public ObjectPool? _pool;

    /// <summary>
    /// An instance of the template whose root is <paramref name="enemyTrans"/>, under the pool's
    /// group, or moved under <paramref name="parent"/> keeping its world placement.
    /// </summary>
    public Transform SpawnEnemyView(Transform enemyTrans, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(enemyTrans);
        var pool = _pool ?? throw new InvalidOperationException("The model pool is not set on the pools manager.");
        var instance = pool.Spawn(enemyTrans.SceneObject).Transform;
        instance.LocalScale = enemyTrans.LocalScale;
        if (parent is not null) MoveKeepingWorldPlacement(instance, parent);
        return instance;
    }

    private static void MoveKeepingWorldPlacement(Transform instance, Transform parent)
    {
        var world = instance.WorldMatrix;
        instance.SceneObject.SetParent(parent.SceneObject);
        if (!Matrix4x4.Invert(parent.WorldMatrix, out var toParent)) return;
        if (!Matrix4x4.Decompose(world * toParent, out var scale, out var rotation, out var position)) return;
        instance.LocalScale = scale;
        instance.LocalRotation = rotation;
        instance.LocalPosition = position;
    }

    public void Despawn(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalScale = Vector3.One;
        _pool?.Despawn(target.SceneObject);
    }
}
