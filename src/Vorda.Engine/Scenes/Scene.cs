/*
 * Holds a scene's name and its ordered top-level objects; RootObjects exposes the live list, not a
 * copy.
 */
using Vorda.Engine.Core;

namespace Vorda.Engine.Scenes;

/// <summary>A set of root objects that live and die together.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    internal List<SceneObject> Roots { get; } = [];

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>
    /// A null or out-of-range index appends: with three roots, 1 inserts second and 3 goes last.
    /// </summary>
    internal void AddRoot(SceneObject obj, int? index = null)
    {
        if (index is { } i && i >= 0 && i < Roots.Count) Roots.Insert(i, obj);
        else Roots.Add(obj);
    }

    public override string ToString() => Name;
}
