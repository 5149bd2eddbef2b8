using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Meshes;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Models;

/// <summary>A mesh with the material it is drawn with.</summary>
public readonly record struct MeshPart(Mesh Mesh, Material Material);

/// <summary>One node of a model: its rest transform relative to its parent, what it draws, its children.</summary>
public sealed class ModelNode
{
    public required string Name { get; init; }
    public Vector3 Translation { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public IReadOnlyList<MeshPart> Parts { get; init; } = [];
    public IReadOnlyList<int> Children { get; init; } = [];
}

/// <summary>
/// A model read from a file, shared by every instance: node tree, meshes, materials and clips.
/// Reading it touches no scene object, so it may happen on a worker thread;
/// <see cref="Instantiate"/> must run on the main thread.
/// </summary>
public sealed class Model
{
    /// <summary>
    /// An empty node of this name marks the body's hit box: its translation is the box's centre
    /// and its scale the half-extents. An instance gets a box hit shape there, so the pointer finds the model.
    /// </summary>
    public const string HitNodeName = "Hit";

    public Model(string name, IReadOnlyList<ModelNode> nodes, IReadOnlyList<int> roots, IReadOnlyList<AnimationClip> clips)
    {
        Name = name;
        Nodes = nodes;
        Roots = roots;
        Clips = clips;
    }

    public string Name { get; }
    public IReadOnlyList<ModelNode> Nodes { get; }
    public IReadOnlyList<int> Roots { get; }
    public IReadOnlyList<AnimationClip> Clips { get; }

    public ModelNode? FindNode(string name)
    {
        foreach (var node in Nodes)
            if (node.Name == name) return node;
        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
            if (clip.Name == name) return clip;
        return null;
    }

    /// <summary>
    /// Builds the node tree as scene objects under <paramref name="parent"/> (or at the root): the
    /// model's single root node becomes the returned object; several roots get a holder named
    /// after the model. An <see cref="Animator"/> with the clips sits on the returned object.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        SceneObject root;
        if (Roots.Count == 1) root = Build(Roots[0], parent);
        else
        {
            root = new SceneObject(Name, parent);
            foreach (var r in Roots) Build(r, root);
        }
        if (Clips.Count > 0)
        {
            var animator = root.AddComponent<Animator>();
            foreach (var clip in Clips) animator.AddClip(clip);
        }
        return root;
    }

    private SceneObject Build(int index, SceneObject? parent)
    {
        var node = Nodes[index];
        var obj = new SceneObject(node.Name, parent);
        obj.Transform.LocalPosition = node.Translation;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Name == HitNodeName && node.Parts.Count == 0)
        {
            // A unit cube of half-extent 1, stretched by the node's own scale.
            var hit = obj.AddComponent<HitShape>();
            hit.Kind = HitShapeKind.Box;
            hit.Size = new Vector3(2);
        }
        foreach (var part in node.Parts)
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = part.Mesh;
            renderer.Material = part.Material;
        }
        foreach (var child in node.Children) Build(child, obj);
        return obj;
    }
}
