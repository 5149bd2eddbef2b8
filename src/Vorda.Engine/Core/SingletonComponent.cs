namespace Vorda.Engine.Core;

/// <summary>
/// A component with one shared instance: the first one created registers itself as
/// <see cref="Instance"/>; a later duplicate destroys its own scene object. The registration is
/// cleared when the instance is destroyed and when the runtime is disposed.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static readonly Action ResetInstance = static () => Instance = null;

    public static T? Instance { get; private set; }

    /// <summary>Persistent managers keep their object across scene loads.</summary>
    protected virtual bool KeepAcrossScenes => false;

    protected internal sealed override void OnCreate()
    {
        if (Instance is { IsDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        Instance = (T)this;
        Statics.RegisterReset(ResetInstance);
        if (KeepAcrossScenes) SceneObject.KeepAcrossScenes();
        OnCreateInstance();
    }

    protected internal sealed override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        OnDestroyInstance();
        Instance = null;
    }

    /// <summary>Creation step of the registered instance (duplicates never get it).</summary>
    protected virtual void OnCreateInstance() { }

    protected virtual void OnDestroyInstance() { }
}
