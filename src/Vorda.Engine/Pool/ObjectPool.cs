using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Pool;

/// <summary>
/// Hands out copies of templates and takes them back for reuse. The pool's own object is its
/// group: instances waiting to be handed out sit there inactive. A spawned instance comes out
/// placed as its template is and starts its components as if newly enabled (OnEnable on every
/// spawn, OnDisable on every despawn); an empty pool grows by one copy. Spawning from and
/// despawning to a warm pool allocates nothing.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Entry> _byTemplate = [];
    private readonly Dictionary<SceneObject, Instance> _instances = [];

    /// <summary>Where free instances wait, and where <see cref="Spawn(SceneObject)"/> puts what it hands out.</summary>
    public SceneObject Group => SceneObject;

    /// <summary>
    /// Makes <paramref name="template"/> available under <paramref name="name"/> and copies
    /// <paramref name="precreate"/> instances at once (more on a later call for the same template).
    /// </summary>
    public void Add(string name, SceneObject template, int precreate = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(precreate);
        if (_byName.TryGetValue(name, out var named) && named.Template != template)
            throw new ArgumentException($"The pool already has a template named '{name}'.", nameof(name));
        var entry = EntryFor(template, name);
        for (var i = entry.Free.Count; i < precreate; i++) entry.Free.Push(Make(entry));
    }

    /// <summary>An instance of the template added as <paramref name="name"/>, active under <paramref name="parent"/> (the scene root when null).</summary>
    public SceneObject Spawn(string name, SceneObject? parent)
    {
        if (!_byName.TryGetValue(name, out var entry)) throw new ArgumentException($"The pool has no template named '{name}'.", nameof(name));
        return HandOut(entry, parent);
    }

    /// <summary>An instance of <paramref name="template"/>, active under the pool's group; the template is added if it was not.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return HandOut(EntryFor(template, name: null), Group);
    }

    /// <summary>Deactivates the instance and moves it back under the group, ready to be handed out again.</summary>
    public void Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_instances.TryGetValue(instance, out var record))
        {
            Log.Warning($"'{instance.Name}' was given back to the pool '{Name}' but did not come from it; it is left as it is.");
            return;
        }
        if (record.Free) return;
        if (instance.IsDestroyed)
        {
            _instances.Remove(instance);
            return;
        }
        instance.SetActive(false);
        if (IsDestroyed)
        {
            // The pool went with its scene; there is nowhere to keep the instance.
            _instances.Remove(instance);
            instance.Destroy();
            return;
        }
        instance.SetParent(Group);
        record.Free = true;
        record.Entry.Free.Push(instance);
    }

    /// <summary>Instances of the template named <paramref name="name"/> waiting to be handed out.</summary>
    public int FreeCount(string name) => _byName.TryGetValue(name, out var entry) ? entry.Free.Count : 0;

    /// <summary>True while <paramref name="instance"/> is out of this pool (spawned and not given back).</summary>
    public bool IsSpawned(SceneObject instance) => _instances.TryGetValue(instance, out var record) && !record.Free && !instance.IsDestroyed;

    private SceneObject HandOut(Entry entry, SceneObject? parent)
    {
        ObjectDisposedException.ThrowIf(entry.Template.IsDestroyed, entry.Template);
        SceneObject? instance = null;
        while (entry.Free.Count > 0)
        {
            var candidate = entry.Free.Pop();
            if (!candidate.IsDestroyed)
            {
                instance = candidate;
                break;
            }
            _instances.Remove(candidate); // destroyed from outside while it waited
        }
        instance ??= Make(entry);
        _instances[instance].Free = false;
        // Placed while still inactive, so its components wake up where they belong.
        instance.SetParent(parent);
        Templates.CopyLocalTransform(entry.Template.Transform, instance.Transform);
        instance.SetActive(true);
        return instance;
    }

    private SceneObject Make(Entry entry)
    {
        var instance = Templates.Copy(entry.Template, Group, active: false);
        _instances[instance] = new Instance(entry);
        return instance;
    }

    private Entry EntryFor(SceneObject template, string? name)
    {
        if (!_byTemplate.TryGetValue(template, out var entry))
        {
            ObjectDisposedException.ThrowIf(template.IsDestroyed, template);
            entry = new Entry(template);
            _byTemplate[template] = entry;
        }
        if (name is not null) _byName[name] = entry;
        return entry;
    }

    private sealed class Entry(SceneObject template)
    {
        public SceneObject Template { get; } = template;
        public Stack<SceneObject> Free { get; } = new();
    }

    private sealed class Instance(Entry entry)
    {
        public Entry Entry { get; } = entry;
        public bool Free { get; set; } = true;
    }
}
