using Vorda.Engine.Scenes;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Core;

/// <summary>A named node of a scene: active flag, transform, ordered children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;

    /// <summary>Creates an active object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(name, parent, ui: parent?.Transform is RectTransform) { }

    /// <summary>
    /// An object that is inactive from birth (<paramref name="active"/> false) runs no step until it is
    /// switched on: template copies fill in their components first and only then come alive.
    /// </summary>
    internal SceneObject(string name, SceneObject? parent, bool ui, bool active = true)
    {
        Name = name;
        Runtime = Runtime.Current;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        ActiveSelf = active;
        if (parent is null)
        {
            Scene = Runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            ActiveInHierarchy = active;
        }
        else
        {
            _parent = parent;
            Scene = parent.Scene;
            parent._children.Add(this);
            ActiveInHierarchy = active && parent.ActiveInHierarchy;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> and its subtree under <paramref name="parent"/> (or at the
    /// root), with <paramref name="active"/> as its own active flag (the template's when null).
    /// See <see cref="Templates.Copy"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool? active = null) =>
        Templates.Copy(template, parent, active);

    /// <summary>Creates a UI object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>, or at the root.</summary>
    public static SceneObject CreateUi(string name, SceneObject? parent = null) => new(name, parent, ui: true);

    public string Name { get; set; }
    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object.");
    public Scene Scene { get; internal set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; internal set; }
    public bool IsDestroyed { get; private set; }

    public int SiblingIndex => _parent is null ? Scene.Roots.IndexOf(this) : _parent._children.IndexOf(this);

    public T AddComponent<T>() where T : Component, new()
    {
        // A duplicate single instance destroys its object at once; the code that built the
        // object goes on adding to it. It gets an inert, already destroyed component.
        if (IsDestroyed) return new T { SceneObject = this, IsDestroyed = true };
        var component = new T { SceneObject = this };
        _components.Add(component);
        Runtime.Lifecycle.Register(component);
        return component;
    }

    /// <summary>Adds a component that was made elsewhere (a template copy); the object must not be destroyed.</summary>
    internal void AddMadeComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        Runtime.Lifecycle.Register(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) results.Add(match);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>A direct or deeper child by name, or by a path such as "Panel/Title".</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first object with this name in the live world, depth first in sibling order.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false) => Runtime.Current.Scenes.Find(name, includeInactive);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed) return;
        ActiveSelf = active;
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    public void SetParent(SceneObject? parent, int? siblingIndex = null)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        Detach();
        _parent = parent;
        if (parent is null)
        {
            Scene = Runtime.Scenes.SceneForNewObjects;
            Scene.AddRoot(this, siblingIndex);
        }
        else
        {
            Insert(parent._children, this, siblingIndex);
            SetSceneRecursive(parent.Scene);
        }
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? Scene.Roots : _parent._children;
        list.Remove(this);
        Insert(list, this, index);
    }

    /// <summary>Moves the object to the last sibling place, so it draws above its siblings.</summary>
    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    /// <summary>Keeps this object's root alive when another scene replaces the active one.</summary>
    public void KeepAcrossScenes()
    {
        var root = this;
        while (root._parent is not null) root = root._parent;
        if (root.Scene == Runtime.Scenes.KeptScene) return;
        root.Scene.Roots.Remove(root);
        root.SetSceneRecursive(Runtime.Scenes.KeptScene);
        Runtime.Scenes.KeptScene.AddRoot(root);
    }

    public bool IsKeptAcrossScenes
    {
        get
        {
            var root = this;
            while (root._parent is not null) root = root._parent;
            return root.Scene == Runtime.Scenes.KeptScene;
        }
    }

    /// <summary>Disables and destroys the object, its children and components, and detaches it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Runtime.Lifecycle.Destroy(this);
        Detach();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component component)
    {
        if (component.IsDestroyed || component.SceneObject != this) return;
        Runtime.Lifecycle.DestroyComponent(component);
        _components.Remove(component);
    }

    private void Detach()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.Roots.Remove(this);
        _parent = null;
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    private static void Insert(List<SceneObject> list, SceneObject item, int? index)
    {
        if (index is { } i && i >= 0 && i < list.Count) list.Insert(i, item);
        else list.Add(item);
    }

    public override string ToString() => Name;
}
