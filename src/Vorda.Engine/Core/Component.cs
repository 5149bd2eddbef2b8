using System.Collections;
using Vorda.Engine.Routines;

namespace Vorda.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle steps are called by the runtime:
/// OnCreate once when the object is first active, OnEnable/OnDisable as it turns on and off,
/// OnStart on the first frame after creation (before that frame's updates), then OnUpdate and
/// OnLateUpdate every frame while active.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingStart;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.Runtime.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>
    /// Runs on a component copied from a template, after every field of the copied subtree was set
    /// and before its lifecycle begins: deepen what a shallow copy must not share (a list the copy
    /// will change), using <paramref name="copy"/> to point references at the copied subtree.
    /// </summary>
    protected internal virtual void OnCopied(Component original, TemplateCopy copy) { }

    /// <summary>Sets the enabled flag of a component that is not yet registered (template copies).</summary>
    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a stepped routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAll(this);

    /// <summary>Removes this component alone; its object stays.</summary>
    public void DestroyComponent() => SceneObject.RemoveComponent(this);
}
