/*
 * Turns a monster's bones, meshes and clips into the bytes of a binary glTF file. Write makes the
 * materials and then one node per bone, and only afterwards the anchor nodes and the animations,
 * since both look bones up in the finished node array. WriteMesh splits a bone's triangles by
 * finish with Part and hands each non-empty part to WritePrimitive, which builds the vertex and
 * index buffers. Pivots and vertices come in one shared model space and are made relative here:
 * nodes to their parent's pivot, vertices to their own bone's. The glow materials and the polished
 * one are shared by the bones of one monster.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Vorda.ContentTool.Monsters;

/// <summary>
/// Writes a monster as one binary glTF scene: root node named after the prefab, the rig and its
/// bones under it (one mesh per bone, byte vertex colours over a white matte material, and the parts
/// that glow as primitives of their own with an emissive material per colour of light), the effect anchor
/// "posFx" under its bone, the empty "Hit" node, and the four clips as linear node channels.
/// </summary>
internal static class GlbWriter
{
    public const string FxNode = "posFx";
    public const string HitNode = "Hit";

    public static byte[] Write(MonsterModel monster)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(monster.Prefab);
        var material = model.CreateMaterial("Matte");
        material.InitializePBRMetallicRoughness();
        // glTF multiplies the base colour by the vertex colour, so white leaves the vertex colours
        // as they are.
        material.FindChannel("BaseColor")!.Value.Parameters[0].Value = Vector4.One;
        var mr = material.FindChannel("MetallicRoughness")!.Value;
        // Parameter 0 is the metallic factor and parameter 1 the roughness.
        mr.Parameters[0].Value = 0f;
        mr.Parameters[1].Value = 0.85f;

        // Horn, claw, tooth, gem and plate take a second, glossy material, made when first needed.
        Material? polishedMaterial = null;
        Material Polished()
        {
            // WriteMesh calls this only for a part that has polished triangles, so a monster
            // without them gets no unused material, and later calls share the first one.
            if (polishedMaterial is not null) return polishedMaterial;
            polishedMaterial = model.CreateMaterial("Polished");
            polishedMaterial.InitializePBRMetallicRoughness();
            polishedMaterial.FindChannel("BaseColor")!.Value.Parameters[0].Value = Vector4.One;
            var pr = polishedMaterial.FindChannel("MetallicRoughness")!.Value;
            pr.Parameters[0].Value = 0f;
            pr.Parameters[1].Value = PolishedRoughness;
            return polishedMaterial;
        }

        // Keyed by the exact emission and kept across bones, so parts with the same light share
        // one material.
        var glows = new Dictionary<Vector3, Material>();
        // Runs parallel to monster.Bones; WriteClip relies on the same index for the node, the
        // bone and its keys.
        var nodes = new Node[monster.Bones.Count];
        for (var i = 0; i < monster.Bones.Count; i++)
        {
            var bone = monster.Bones[i];
            // A parent must come before its children in Bones, or its node is still null here. A
            // negative parent hangs the bone on the root.
            var parent = bone.Parent < 0 ? root : nodes[bone.Parent];
            var parentPivot = bone.Parent < 0 ? Vector3.Zero : monster.Bones[bone.Parent].Pivot;
            var node = parent.CreateNode(bone.Name);
            // Bones have no rotation or scale at rest, so the local offset is a plain difference:
            // a pivot at (0, 1.5, 0) under a parent at (0, 1, 0) gives (0, 0.5, 0).
            node.LocalTransform = new AffineTransform(null, null, bone.Pivot - parentPivot);
            // A bone without triangles still gets its node, because children and animation
            // channels may need it.
            if (bone.Mesh.TriangleCount > 0) node.Mesh = WriteMesh(model, material, Polished, glows, bone.Name, bone.Mesh, bone.Pivot);
            nodes[i] = node;
        }

        var fx = nodes[monster.FxBone].CreateNode(FxNode);
        // Relative to the bone's pivot, so the anchor follows that bone when it is animated.
        fx.LocalTransform = new AffineTransform(null, null, monster.FxPoint - monster.Bones[monster.FxBone].Pivot);
        var hit = root.CreateNode(HitNode);
        // The node carries a box in its transform: the scale holds the half extents and the
        // translation the centre. It hangs on the root, so bone animation does not move it.
        hit.LocalTransform = new AffineTransform(monster.HitHalfExtents, null, monster.HitCentre);

        foreach (var clip in monster.Clips) WriteClip(model, clip, monster, nodes);
        return model.WriteGLB().ToArray();
    }

    /// <summary>The roughness of the polished finish; the matte one is 0.85.</summary>
    public const float PolishedRoughness = 0.3f;

    private static Mesh WriteMesh(ModelRoot model, Material matte, Func<Material> polished, Dictionary<Vector3, Material> glows, string name, MeshData data, Vector3 pivot)
    {
        var mesh = model.CreateMesh(name);
        // The matte triangles first, then the polished ones, then one primitive per colour of light, in the order they were made.
        var finishes = new List<(Vector3 Emission, bool Polished)> { (Vector3.Zero, false), (Vector3.Zero, true) };
        // The list already holds zero emission, so a glow entry without light adds no finish, and
        // a repeated colour is added once.
        foreach (var g in data.Glows)
            if (!finishes.Contains((g.Emission, false))) finishes.Add((g.Emission, false));
        foreach (var finish in finishes)
        {
            var part = Part(data, finish);
            // A finish without triangles is skipped, so no empty primitive is written.
            if (part.TriangleCount == 0) continue;
            var primitive = mesh.CreatePrimitive();
            primitive.Material = finish.Emission != Vector3.Zero ? GlowMaterial(model, glows, finish.Emission) : finish.Polished ? polished() : matte;
            WritePrimitive(model, primitive, name, part, pivot);
        }
        return mesh;
    }

    /// <summary>
    /// The triangles of <paramref name="data"/> of one finish, with their own vertices: those that give off
    /// its light, or (when it gives none) the matte or the polished ones. A glowing part glows whatever its finish.
    /// </summary>
    private static MeshData Part(MeshData data, (Vector3 Emission, bool Polished) finish)
    {
        // With a single finish the data itself is returned, not a copy, so callers must only read
        // the result.
        if (data.Glows.Count == 0 && data.Polished.Count == 0) return finish.Polished ? new MeshData() : data;
        var part = new MeshData();
        // Maps a source vertex to its place in the part. Triangles (7, 9, 4) and (4, 9, 12) become
        // (0, 1, 2) and (2, 1, 3); a vertex used by two finishes is copied into both parts.
        var map = new Dictionary<int, int>();
        Span<int> v = stackalloc int[3];
        for (var i = 0; i < data.Indices.Count; i += 3)
        {
            var emission = data.EmissionAt(i);
            // The match is exact, and EmissionAt takes the triangle's offset in Indices, not its
            // number.
            if (emission != finish.Emission) continue;
            if (emission == Vector3.Zero && data.PolishedAt(i) != finish.Polished) continue;
            for (var k = 0; k < 3; k++)
            {
                var source = data.Indices[i + k];
                if (!map.TryGetValue(source, out var at))
                {
                    at = part.Positions.Count;
                    part.Positions.Add(data.Positions[source]);
                    part.Normals.Add(data.Normals[source]);
                    part.Colors.Add(data.Colors[source]);
                    map[source] = at;
                }
                v[k] = at;
            }
            part.AddTriangle(v[0], v[1], v[2]);
        }
        return part;
    }

    private static Material GlowMaterial(ModelRoot model, Dictionary<Vector3, Material> glows, Vector3 emission)
    {
        if (glows.TryGetValue(emission, out var done)) return done;
        // Counted before the new entry is stored, so names run Glow1, Glow2 and so on.
        var material = model.CreateMaterial($"Glow{glows.Count + 1}");
        material.InitializePBRMetallicRoughness();
        material.FindChannel("BaseColor")!.Value.Parameters[0].Value = Vector4.One;
        var mr = material.FindChannel("MetallicRoughness")!.Value;
        mr.Parameters[0].Value = 0f;
        mr.Parameters[1].Value = 0.6f;
        // glTF limits the emissive factor to 0 to 1. The cache key stays unclamped, so (2, 1, 0)
        // and (1, 1, 0) get separate materials with equal light.
        material.FindChannel("Emissive")!.Value.Parameters[0].Value = Vector3.Clamp(emission, Vector3.Zero, Vector3.One);
        glows[emission] = material;
        return material;
    }

    private static void WritePrimitive(ModelRoot model, MeshPrimitive primitive, string name, MeshData data, Vector3 pivot)
    {
        var positions = new Vector3[data.VertexCount];
        // The node already sits at the pivot, so taking it off here keeps the vertex in place at
        // rest and lets the bone turn about its pivot.
        for (var i = 0; i < positions.Length; i++) positions[i] = data.Positions[i] - pivot;
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.SetVertexAccessor("POSITION", Vertices(model, positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Vertices(model, [.. data.Normals], DimensionType.VEC3));
        primitive.SetVertexAccessor("COLOR_0", Colours(model, data.Colors));
        // Must come before the cast below, which would wrap index 65536 to 0. The limit applies to
        // one part, not to the bone's whole mesh.
        if (data.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"{name}: too many vertices");
        var indices = new ushort[data.Indices.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)data.Indices[i];
        var indexBytes = MemoryMarshal.AsBytes(indices.AsSpan()).ToArray();
        var view = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(accessor);
    }

    private static Accessor Vertices<T>(ModelRoot model, T[] values, DimensionType dimension) where T : unmanaged
    {
        // The values are copied as they lie in memory, so T must match the dimension: a Vector3 is
        // three tightly packed floats, which is VEC3.
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(dimension));
        return accessor;
    }

    private static bool AllAt(IEnumerable<Quaternion> values, Quaternion rest)
    {
        // The dot of unit quaternions is the cosine of half the angle between them, so turns below
        // roughly a thousandth of a radian count as rest. The absolute value is there because q
        // and -q are the same rotation.
        foreach (var q in values)
            if (MathF.Abs(Quaternion.Dot(q, rest)) < 1 - 1e-7f) return false;
        return true;
    }

    private static bool AllAt(IEnumerable<Vector3> values, Vector3 rest)
    {
        // Squared distance: 1e-12 allows a deviation of one millionth of a unit.
        foreach (var v in values)
            if (Vector3.DistanceSquared(v, rest) > 1e-12f) return false;
        return true;
    }

    /// <summary>Vertex colours as normalized bytes: a quarter of the size of floats, and all the precision a colour needs.</summary>
    private static Accessor Colours(ModelRoot model, List<Vector4> colours)
    {
        var bytes = new byte[colours.Count * 4];
        for (var i = 0; i < colours.Count; i++)
        {
            // Adding a half makes the truncating casts round to nearest: 0.5 gives 128, and 1
            // gives 255.5, which is cut to 255. The clamp keeps the result within a byte.
            var c = Vector4.Clamp(colours[i], Vector4.Zero, Vector4.One) * 255 + new Vector4(0.5f);
            bytes[i * 4] = (byte)c.X;
            bytes[i * 4 + 1] = (byte)c.Y;
            bytes[i * 4 + 2] = (byte)c.Z;
            bytes[i * 4 + 3] = (byte)c.W;
        }
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // The normalized flag makes readers map 0 to 255 back to 0 to 1.
        accessor.SetVertexData(view, 0, colours.Count, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
        return accessor;
    }

    private static void WriteClip(ModelRoot model, ClipData clip, MonsterModel monster, Node[] nodes)
    {
        var animation = model.CreateAnimation(clip.Name);
        for (var b = 0; b < monster.Bones.Count; b++)
        {
            var bone = monster.Bones[b];
            // Fixed bones get no channels, so their keys are not read.
            if (bone.Role == Role.Fixed) continue;
            var parentPivot = bone.Parent < 0 ? Vector3.Zero : monster.Bones[bone.Parent].Pivot;
            var rest = bone.Pivot - parentPivot;
            // Keyed by time, so if two keys share a time the later one wins.
            var rotations = new Dictionary<float, Quaternion>();
            var translations = new Dictionary<float, Vector3>();
            var scales = new Dictionary<float, Vector3>();
            for (var k = 0; k < clip.Times.Length; k++)
            {
                var pose = clip.Keys[b][k];
                // glTF requires unit quaternions, and the rest test below depends on them too.
                rotations[clip.Times[k]] = Quaternion.Normalize(pose.Rotation);
                // A translation channel replaces the node's own offset, so the rest offset is
                // added in: rest (0, 0.5, 0) with a move of (0, 0.1, 0) is written as (0, 0.6, 0).
                translations[clip.Times[k]] = rest + pose.Move;
                scales[clip.Times[k]] = pose.Scale;
            }
            // A channel that never leaves the rest pose is left out: a node without one rests.
            if (!AllAt(rotations.Values, Quaternion.Identity)) animation.CreateRotationChannel(nodes[b], rotations, true);
            // Compared with the rest offset rather than zero, because the stored values include
            // it.
            if (!AllAt(translations.Values, rest)) animation.CreateTranslationChannel(nodes[b], translations, true);
            if (!AllAt(scales.Values, Vector3.One)) animation.CreateScaleChannel(nodes[b], scales, true);
        }
    }
}
