/*
 * Turns the bytes of a .glb into a Model in two stages: the parser builds its own object graph,
 * then Convert walks that graph and copies what the engine keeps. A file that cannot be opened,
 * parsed or converted ends as a log line and a null result, so callers test for null. Convert
 * settles unique node names first, because clips address nodes by name and must carry the same
 * strings. Nodes follow depth first, with meshes and materials read through caches that live for
 * one conversion, and clips come last.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Vorda.Engine.Animation;
using Vorda.Engine.Logging;
using Vorda.Engine.Meshes;
using EngineMaterial = Vorda.Engine.Meshes.Material;
using EngineMesh = Vorda.Engine.Meshes.Mesh;
using Color = Vorda.Engine.Mathematics.Color;
using AnimationChannel = Vorda.Engine.Animation.AnimationChannel;

namespace Vorda.Engine.Models;

/// <summary>
/// Reads glTF 2.0 binary files (.glb) into the engine's own model: the default scene's node
/// tree, triangle meshes with normals and vertex colours, base-colour materials, and node
/// animations as clips. A bad file gives one log line naming it, and no model.
/// </summary>
public static class GlbReader
{
    private static ReadOnlySpan<byte> Magic => "glTF"u8;

    /// <summary>Reads a file; null, with one error line naming it, when it is missing or not a readable glTF binary.</summary>
    public static Model? Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Both missing-file exceptions are IOExceptions, so one filter catches them all and
            // the type only picks the wording.
            Log.Error(e is FileNotFoundException or DirectoryNotFoundException
                ? $"Model file {path} is missing."
                : $"Model file {path} cannot be read: {e.Message}");
            return null;
        }
        return Read(bytes, path);
    }

    /// <summary>Reads a file on a worker thread; the caller instantiates the result on the main thread.</summary>
    public static Task<Model?> ReadAsync(string path) => Task.Run(() => Read(path));

    /// <summary>Reads a model from the bytes of a .glb; <paramref name="source"/> names it in the log.</summary>
    public static Model? Read(byte[] bytes, string source)
    {
        // Null bytes are a caller's mistake, not a bad file, so this throws instead of logging.
        ArgumentNullException.ThrowIfNull(bytes);
        // A glTF binary header takes 12 bytes, so anything shorter cannot be one. The length is
        // tested first because slicing four bytes from a shorter array would throw.
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            Log.Error($"Model file {source} is not a glTF binary file.");
            return null;
        }
        // Conversion runs inside the try as well: a missing scene, an index outside its vertices
        // or a normal count that does not match throws below and costs the whole model, never
        // leaving half of one.
        try
        {
            var root = ModelRoot.ParseGLB(bytes);
            // The model is named after the file without folder or extension: "models/fox.glb"
            // gives "fox".
            return Convert(root, Path.GetFileNameWithoutExtension(source));
        }
#pragma warning disable CA1031 // the parser throws many kinds of exception for a broken file; each one means "no model"
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Model file {source} is broken or truncated: {e.Message}");
            return null;
        }
    }

    private static Model Convert(ModelRoot root, string name)
    {
        // Without a default scene the first one is taken. The exception text completes the log
        // line written by Read.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null)
            ?? throw new InvalidDataException("it has no scene");
        // Covers the nodes of the whole file, not just this scene's, so the lookup for an
        // animation that targets a node outside the scene still succeeds.
        var names = UniqueNames(root);
        var nodes = new List<ModelNode>();
        var meshCache = new Dictionary<SharpGLTF.Schema2.Mesh, IReadOnlyList<MeshPart>>();
        var materials = new Dictionary<SharpGLTF.Schema2.Material, EngineMaterial>();
        var roots = new List<int>();
        foreach (var n in scene.VisualChildren) roots.Add(AddNode(n));

        // Parents before their children, in the file's sibling order.
        int AddNode(Node node)
        {
            // The slot is reserved before the children are added, otherwise the first child would
            // take the same index. A root with children A and B, where A has a child C, gives root
            // 0, A 1, C 2, B 3, and the root's Children are 1 and 3.
            var index = nodes.Count;
            nodes.Add(null!);
            var children = new List<int>();
            foreach (var c in node.VisualChildren) children.Add(AddNode(c));
            var local = node.LocalTransform;
            Vector3 t, s;
            Quaternion r;
            if (local.IsMatrix)
            {
                // A node may state its placement as a matrix; one that is not a plain TRS keeps only what decomposes.
                if (!Matrix4x4.Decompose(local.Matrix, out s, out r, out t))
                {
                    // When decomposition fails, rotation and scale are reset and only the
                    // translation survives.
                    s = Vector3.One;
                    r = Quaternion.Identity;
                    t = local.Matrix.Translation;
                }
            }
            else
            {
                t = local.Translation;
                r = local.Rotation;
                s = local.Scale;
            }
            var parts = node.Mesh is { } mesh ? ReadMesh(mesh, meshCache, materials) : [];
            // Fills the reserved slot now that the children's indices are known.
            nodes[index] = new ModelNode { Name = names[node], Translation = t, Rotation = Quaternion.Normalize(r), Scale = s, Parts = parts, Children = children };
            return index;
        }

        var clips = new List<AnimationClip>();
        foreach (var animation in root.LogicalAnimations) clips.Add(ReadClip(animation, names));
        return new Model(name, nodes, roots, clips);
    }

    /// <summary>Node names as channels and scene objects will use them: empty names get one, repeats a suffix.</summary>
    private static Dictionary<Node, string> UniqueNames(ModelRoot root)
    {
        var names = new Dictionary<Node, string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in root.LogicalNodes)
        {
            var baseName = string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name;
            var n = baseName;
            // Add both tests and claims the name, so the loop stops at the first free one: three
            // nodes called "arm" become "arm", "arm.2" and "arm.3".
            for (var k = 2; !used.Add(n); k++) n = $"{baseName}.{k}";
            names[node] = n;
        }
        return names;
    }

    private static IReadOnlyList<MeshPart> ReadMesh(SharpGLTF.Schema2.Mesh mesh,
        Dictionary<SharpGLTF.Schema2.Mesh, IReadOnlyList<MeshPart>> cache, Dictionary<SharpGLTF.Schema2.Material, EngineMaterial> materials)
    {
        // Nodes that use the same file mesh share one part list and its vertex arrays, so changing
        // those arrays in place shows on each of them.
        if (cache.TryGetValue(mesh, out var done)) return done;
        var parts = new List<MeshPart>();
        var k = 0;
        foreach (var primitive in mesh.Primitives)
        {
            // Counted before the skips below, so a part keeps its primitive's position in its
            // name: if the first primitive is skipped, the next is still "body.2".
            k++;
            // Points, lines, strips and fans are left out; only plain triangle lists fit the
            // engine's mesh.
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var positionAccessor = primitive.GetVertexAccessor("POSITION");
            if (positionAccessor is null) continue;
            var positions = positionAccessor.AsVector3Array().ToArray();
            // Null when the file has none; the mesh constructor then computes them.
            var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().ToArray();
            Color[]? colors = null;
            if (primitive.GetVertexAccessor("COLOR_0") is { } colorAccessor)
            {
                var raw = colorAccessor.AsColorArray(1f);
                colors = new Color[raw.Count];
                for (var i = 0; i < colors.Length; i++) colors[i] = new Color(raw[i].X, raw[i].Y, raw[i].Z, raw[i].W);
            }
            var rawIndices = primitive.GetIndices();
            var indices = new int[rawIndices.Count];
            // An index too large for int throws here instead of wrapping to a negative number.
            for (var i = 0; i < indices.Length; i++) indices[i] = checked((int)rawIndices[i]);
            var partName = string.IsNullOrEmpty(mesh.Name) ? $"mesh{mesh.LogicalIndex}.{k}" : $"{mesh.Name}.{k}";
            parts.Add(new MeshPart(new EngineMesh(partName, positions, normals, colors, indices), ReadMaterial(primitive.Material, materials)));
        }
        cache[mesh] = parts;
        return parts;
    }

    /// <summary>
    /// Channels that are absent leave the engine material's defaults: white base, black emissive,
    /// no shine. Shine falls as roughness rises: 0.5 gives (0.85 - 0.5) / 0.55, about 0.64.
    /// </summary>
    private static EngineMaterial ReadMaterial(SharpGLTF.Schema2.Material? material, Dictionary<SharpGLTF.Schema2.Material, EngineMaterial> materials)
    {
        // This is the shared default instance, so it must not be altered for one model.
        if (material is null) return EngineMaterial.Default;
        if (materials.TryGetValue(material, out var done)) return done;
        var result = new EngineMaterial(string.IsNullOrEmpty(material.Name) ? $"material{material.LogicalIndex}" : material.Name);
        if (material.FindChannel("BaseColor") is { } baseColor && ColorOf(baseColor) is { } c) result.BaseColor = new Color(c.X, c.Y, c.Z, c.W);
        if (material.FindChannel("Emissive") is { } emissive && ColorOf(emissive) is { } e) result.Emissive = new Color(e.X, e.Y, e.Z);
        // Roughness 0.85 and above reads as matte, 0.3 and below as polished.
        if (material.FindChannel("MetallicRoughness") is { } mr && mr.Parameters.Count > 1 && mr.Parameters[1].Value is float roughness)
            result.Shine = Math.Clamp((0.85f - roughness) / 0.55f, 0, 1);
        materials[material] = result;
        return result;
    }

    private static Vector4? ColorOf(MaterialChannel channel)
    {
        // The first vector parameter wins; plain numbers are passed over, and a three-part colour
        // gets alpha 1.
        foreach (var p in channel.Parameters)
        {
            if (p.Value is Vector4 v4) return v4;
            if (p.Value is Vector3 v3) return new Vector4(v3, 1);
        }
        return null;
    }

    private static AnimationClip ReadClip(SharpGLTF.Schema2.Animation animation, Dictionary<Node, string> names)
    {
        var channels = new List<AnimationChannel>();
        foreach (var channel in animation.Channels)
        {
            if (channel.TargetNode is not { } node) continue;
            var target = names[node];
            // Other paths, such as morph weights, have no case and are dropped.
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    channels.Add(Vector3Channel(target, ChannelPath.Translation, channel.GetTranslationSampler()));
                    break;
                case PropertyPath.scale:
                    channels.Add(Vector3Channel(target, ChannelPath.Scale, channel.GetScaleSampler()));
                    break;
                case PropertyPath.rotation:
                    channels.Add(RotationChannel(target, channel.GetRotationSampler()));
                    break;
            }
        }
        return new AnimationClip(string.IsNullOrEmpty(animation.Name) ? $"clip{animation.LogicalIndex}" : animation.Name, channels);
    }

    /// <summary>
    /// Cubic curves also map to Linear, which fits the samplers below keeping their key values
    /// without tangents.
    /// </summary>
    private static Interpolation ModeOf(AnimationInterpolationMode mode) =>
        mode == AnimationInterpolationMode.STEP ? Interpolation.Step : Interpolation.Linear;

    /// <summary>
    /// Times and values are filled in step, so equal indices belong to one key. Vectors are padded
    /// with a zero W to share the four-part form rotations need.
    /// </summary>
    private static AnimationChannel Vector3Channel(string node, ChannelPath path, IAnimationSampler<Vector3> sampler)
    {
        var times = new List<float>();
        var values = new List<Vector4>();
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            // Cubic curves are followed through their key values only.
            foreach (var (t, v) in sampler.GetCubicKeys()) { times.Add(t); values.Add(new Vector4(v.Value, 0)); }
        }
        else
        {
            foreach (var (t, v) in sampler.GetLinearKeys()) { times.Add(t); values.Add(new Vector4(v, 0)); }
        }
        return new AnimationChannel(node, path, ModeOf(sampler.InterpolationMode), [.. times], [.. values]);
    }

    private static AnimationChannel RotationChannel(string node, IAnimationSampler<Quaternion> sampler)
    {
        var times = new List<float>();
        var values = new List<Vector4>();
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            foreach (var (t, v) in sampler.GetCubicKeys()) { times.Add(t); values.Add(ToVector(v.Value)); }
        }
        else
        {
            foreach (var (t, q) in sampler.GetLinearKeys()) { times.Add(t); values.Add(ToVector(q)); }
        }
        return new AnimationChannel(node, ChannelPath.Rotation, ModeOf(sampler.InterpolationMode), [.. times], [.. values]);
    }

    /// <summary>
    /// Keeps the order X, Y, Z, W, which whoever reads rotation channels must follow.
    /// </summary>
    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
