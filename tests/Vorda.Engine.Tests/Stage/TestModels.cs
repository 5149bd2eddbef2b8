/*
 * Builds a small monster model in memory and returns it as GLB bytes, so tests need no asset on
 * disk. The node tree is made first, then the material and mesh, then the clips, because the
 * animation channels target nodes that must already exist. The durations, rest position and idle
 * rotation are exposed so that a test can compute expected poses from the same values the clips
 * are built from.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Vorda.Engine.Tests.Stage;

/// <summary>
/// Small .glb files written here with the glTF library, shaped like a monster model: a root
/// named after the prefab, a coloured body, a "posFx" anchor, a "Hit" box, and four clips.
/// </summary>
internal static class TestModels
{
    public const float IdleDuration = 2f;
    public const float AttackDuration = 1f;

    /// <summary>The body's rotation about y in the idle clip: 0° at 0 s, 90° at 1 s, 0° at 2 s, linear.</summary>
    public static Quaternion IdleRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The body's rest position; the attack clip moves it forward in steps.</summary>
    public static readonly Vector3 BodyRest = new(0, 1, 0);

    /// <summary>
    /// The name goes to the root node only; the other nodes, the mesh and the clips keep fixed
    /// names whatever is passed.
    /// </summary>
    public static byte[] Monster(string name = "Monster07")
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(name);
        var body = root.CreateNode("Body");
        body.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, BodyRest);
        // A child of the body, so it follows the body's clips. At rest it sits at (0, 1.5, 0.8)
        // under the root; with the body turned 90° about y it moves to (0.8, 1.5, 0).
        var fx = body.CreateNode("posFx");
        fx.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 0.5f, 0.8f));
        // A child of the root, not of the body: the idle and attack clips leave it in place, while
        // the clips that scale the root scale it too.
        var hit = root.CreateNode("Hit");
        hit.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(0.6f, 1f, 0.6f), null, new Vector3(0, 1, 0));

        var material = model.CreateMaterial("Skin");
        material.InitializePBRMetallicRoughness();
        material.FindChannel("BaseColor")!.Value.Parameters[0].Value = new Vector4(0.2f, 0.8f, 0.3f, 1);

        // One triangle with vertex colours and one without, so both kinds of colour are read.
        var mesh = model.CreateMesh("BodyMesh");
        AddTriangle(model, mesh, material, withColors: true);
        AddTriangle(model, mesh, material, withColors: false);
        body.Mesh = mesh;

        // Keys are interpolated linearly by default, so 0.5 s gives 45°. The last key equals the
        // first, which lets the clip loop without a jump.
        model.CreateAnimation("Idle").CreateRotationChannel(body, new Dictionary<float, Quaternion>
        {
            [0f] = IdleRotation(0), [1f] = IdleRotation(90), [IdleDuration] = IdleRotation(0),
        });
        // With linear off, each key holds until the next: at 0.25 s the body is still at (0, 1,
        // 0), and at 0.75 s it is at (0, 1, 1).
        model.CreateAnimation("Attack").CreateTranslationChannel(body, new Dictionary<float, Vector3>
        {
            [0f] = BodyRest, [0.5f] = BodyRest + new Vector3(0, 0, 1), [AttackDuration] = BodyRest,
        }, linear: false);
        // This clip and the next scale the root, so the whole model grows. At 0.25 s this one is
        // at half size, while the next has already reached full size.
        model.CreateAnimation("Intro").CreateScaleChannel(root, new Dictionary<float, Vector3> { [0f] = Vector3.Zero, [0.5f] = Vector3.One });
        model.CreateAnimation("Appear").CreateScaleChannel(root, new Dictionary<float, Vector3> { [0f] = new(0.5f), [0.25f] = Vector3.One });
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The folder must already exist. A file of the same name is overwritten.
    /// </summary>
    public static string Write(string folder, byte[] bytes, string fileName = "Monster07.glb")
    {
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void AddTriangle(ModelRoot model, Mesh mesh, Material material, bool withColors)
    {
        // The corners run counter-clockwise seen from +Z, which makes the front face agree with
        // the +Z normals below.
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector4[] colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];
        ushort[] indices = [0, 1, 2];
        var primitive = mesh.CreatePrimitive();
        primitive.Material = material;
        primitive.SetVertexAccessor("POSITION", Accessor(model, MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), 3, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Accessor(model, MemoryMarshal.AsBytes(normals.AsSpan()).ToArray(), 3, DimensionType.VEC3));
        if (withColors) primitive.SetVertexAccessor("COLOR_0", Accessor(model, MemoryMarshal.AsBytes(colors.AsSpan()).ToArray(), 3, DimensionType.VEC4));
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, 3, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indexAccessor);
    }

    /// <summary>
    /// The count is in vertices, not bytes, and the format defaults to 32-bit floats. Three VEC3
    /// vertices therefore need 36 bytes and three VEC4 vertices 48.
    /// </summary>
    private static Accessor Accessor(ModelRoot model, byte[] bytes, int count, DimensionType dimensions)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions));
        return accessor;
    }
}
