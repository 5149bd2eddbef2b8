using System.Collections.Concurrent;
using System.Reflection;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Core;

/// <summary>
/// Copies a subtree of scene objects: names, active flags, local transforms (rect transforms
/// too), children in order, and components with their field values. Fields are copied shallowly;
/// a field that refers to an object, component or transform inside the copied subtree is pointed
/// at its copy, any other reference is kept as it is.
/// </summary>
/// <remarks>
/// Readonly fields are left as the copy's own constructor made them (they hold per-instance
/// buffers, which must never be shared), and so are fields marked <see cref="NotCopiedAttribute"/>.
/// <see cref="Component.OnCopied"/> runs on each copied component once every field of the subtree
/// is in place. Only then does the copy come alive: OnCreate, OnEnable and (next frame) OnStart run
/// as for any new object, in hierarchy order.
/// </remarks>
public static class Templates
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template, SceneObject? parent = null, bool? active = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ObjectDisposedException.ThrowIf(template.IsDestroyed, template);
        if (parent is { IsDestroyed: true }) throw new ObjectDisposedException(parent.Name);

        var copy = new TemplateCopy();
        // The root is born inactive so that nothing runs before every field is in place.
        var root = new SceneObject(template.Name, parent, ui: template.Transform is RectTransform, active: false);
        try
        {
            Build(template, root, copy);
            foreach (var (original, made) in copy.Components) CopyFields(original, made, copy);
        }
        catch
        {
            // A component that cannot be made leaves no half-built copy behind.
            root.Destroy();
            throw;
        }
        foreach (var (original, made) in copy.Components)
        {
            try { made.OnCopied(original, copy); }
            catch (Exception e) { Log.Error($"{made.GetType().Name} on '{made.Name}' failed to take its copy: {e.Message}", e); }
        }
        root.SetActive(active ?? template.ActiveSelf);
        return root;
    }

    /// <summary>Copies the local placement of <paramref name="from"/> onto <paramref name="to"/> (rect fields too when both are rect transforms).</summary>
    public static void CopyLocalTransform(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform f && to is RectTransform t)
        {
            t.AnchorMin = f.AnchorMin;
            t.AnchorMax = f.AnchorMax;
            t.Pivot = f.Pivot;
            t.AnchoredPosition = f.AnchoredPosition;
            t.SizeDelta = f.SizeDelta;
        }
    }

    private static void Build(SceneObject original, SceneObject made, TemplateCopy copy)
    {
        copy.Add(original, made);
        CopyLocalTransform(original.Transform, made.Transform);
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var twin = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            twin.SetEnabledSilently(c.Enabled);
            made.AddMadeComponent(twin);
            copy.Add(c, twin);
        }
        var children = original.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            var madeChild = new SceneObject(child.Name, made, ui: child.Transform is RectTransform, active: child.ActiveSelf);
            Build(child, madeChild, copy);
        }
    }

    private static void CopyFields(Component from, Component to, TemplateCopy copy)
    {
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, copy.Map(field.GetValue(from)));
    }

    /// <summary>The copied instance fields of a component type, from the type down to (not including) <see cref="Component"/>.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute), inherit: false)) fields.Add(f);
        }
        return [.. fields];
    });
}

/// <summary>What one template copy made: the original of each object and component, and its copy.</summary>
public sealed class TemplateCopy
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal List<(Component Original, Component Made)> Components { get; } = [];

    internal TemplateCopy() { }

    internal void Add(SceneObject original, SceneObject made)
    {
        _map[original] = made;
        _map[original.Transform] = made.Transform;
    }

    internal void Add(Component original, Component made)
    {
        _map[original] = made;
        Components.Add((original, made));
    }

    /// <summary>The copy of an object, component or transform of the copied subtree; anything else as it is.</summary>
    public T? Map<T>(T? value) where T : class =>
        value is not null && _map.TryGetValue(value, out var made) ? (T)made : value;
}

/// <summary>The field keeps, in a template copy, the value the copy's own constructor gave it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class NotCopiedAttribute : Attribute;
