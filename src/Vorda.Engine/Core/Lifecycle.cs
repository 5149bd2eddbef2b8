using System.Buffers;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Core;

/// <summary>
/// Owns every live component and calls its lifecycle steps. Lists are walked by index over the
/// count at the start of a pass and compacted afterwards, so components may be added or
/// destroyed from inside any step without allocation.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingStart = [];
    private readonly Runtime _runtime;
    private bool _needsCompaction;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int Count => _components.Count;

    public void Register(Component component)
    {
        _components.Add(component);
        if (component.SceneObject.ActiveInHierarchy) Activate(component);
    }

    public void RefreshComponent(Component component)
    {
        if (component.IsActiveAndEnabled) Activate(component);
        else Deactivate(component);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="root"/> and runs the steps that follow.</summary>
    public void RefreshHierarchy(SceneObject root)
    {
        var parentActive = root.Parent?.ActiveInHierarchy ?? true;
        Refresh(root, parentActive);
    }

    private void Refresh(SceneObject obj, bool parentActive)
    {
        var active = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        if (active == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = active;
        // The steps run here may remove components or destroy children (and so shift the live
        // lists): walk copies, taken from a shared pool so that switching allocates nothing.
        var components = Snapshot(obj.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i]; // one removed by an earlier step is destroyed and skips both
                if (active) Activate(c);
                else Deactivate(c);
                // A step may have switched the object back; stop following a stale state.
                if (obj.ActiveInHierarchy != active) return;
            }
        }
        finally { Release(components, componentCount); }
        var children = Snapshot(obj.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                if (children[i].Parent == obj) Refresh(children[i], active);
        }
        finally { Release(children, childCount); }
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count) where T : class
    {
        Array.Clear(copy, 0, count); // the pool must not keep objects alive
        ArrayPool<T>.Shared.Return(copy);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, static x => x.OnCreate());
            if (!c.IsActiveAndEnabled) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        Guard(c, static x => x.OnEnable());
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _runtime.Routines.StopAll(c);
        Guard(c, static x => x.OnDisable());
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so a parent's OnDestroy sees a finished subtree. A destroy step may
        // destroy (and so detach) siblings: the index is checked against the list as it is now.
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) Destroy(children[i]);
        obj.MarkDestroyed();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) DestroyComponent(components[i]);
        obj.ActiveInHierarchy = false;
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.IsDestroyed = true;
        _runtime.Routines.StopAll(c);
        if (c.Created) Guard(c, static x => x.OnDestroy());
        _needsCompaction = true;
    }

    public void RunStarts()
    {
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started) { c.PendingStart = false; continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.PendingStart = false;
            Guard(c, static x => x.OnStart());
        }
        _pendingStart.RemoveAll(static c => !c.PendingStart);
    }

    public void RunUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.OnUpdate());
        }
    }

    public void RunLateUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.OnLateUpdate());
        }
    }

    /// <summary>Pause and quit reach every live component, active or not.</summary>
    public void Broadcast(Action<Component> step)
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Created && !c.IsDestroyed) Guard(c, step);
        }
    }

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _components.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>A failing step is logged and never takes the frame down with it.</summary>
    private static void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e.Message}", e); }
    }
}
