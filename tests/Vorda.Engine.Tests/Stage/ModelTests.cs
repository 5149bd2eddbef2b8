/*
 * Checks the way from a glTF binary to objects on the stage: GlbReader turns a file or bytes into
 * a model of nodes, mesh parts, materials and clips, and Instantiate builds scene objects from it
 * that share the meshes. The input comes from TestModels.Monster, apart from one model built with
 * SharpGLTF and the deliberately bad files. A failed read gives null and a log entry, so that test
 * looks at the host's log and expects no exception. The stage's lists are read straight after a
 * change, with no step in between.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Animation;
using Vorda.Engine.Hosting;
using Vorda.Engine.Meshes;
using Vorda.Engine.Models;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Tests.Stage;

public sealed class ModelTests
{
    [Fact]
    public void A_glb_becomes_a_node_tree_with_meshes_materials_and_clips()
    {
        using var host = new HeadlessHost();
        var model = GlbReader.Read(TestModels.Write(host.DataFolder, TestModels.Monster()));

        Assert.NotNull(model);
        Assert.Equal("Monster07", model.Name);
        var root = Assert.Single(model.Roots);
        Assert.Equal("Monster07", model.Nodes[root].Name);
        var body = model.FindNode("Body")!;
        Assert.Equal(TestModels.BodyRest, body.Translation);
        Assert.Equal(new Vector3(0.6f, 1f, 0.6f), model.FindNode("Hit")!.Scale);
        // The two parts cover both cases of vertex colours: the first has them, the second has
        // null and only its material's colour.
        Assert.Equal(2, body.Parts.Count);
        var coloured = body.Parts[0].Mesh;
        Assert.Equal([0, 1, 2], coloured.Indices);
        Assert.Equal(new Vector3(1, 0, 0), coloured.Positions[1]);
        Assert.Equal(Vector3.UnitZ, coloured.Normals[2]);
        Assert.Equal(new Mathematics.Color(0, 0, 1, 1), coloured.Colors![2]);
        Assert.Null(body.Parts[1].Mesh.Colors);
        var baseColor = body.Parts[1].Material.BaseColor;
        Assert.Equal(0.8f, baseColor.G, 5);
        Assert.Equal(["Idle", "Attack", "Intro", "Appear"], model.Clips.Select(c => c.Name));
        Assert.Equal(TestModels.IdleDuration, model.FindClip("Idle")!.Duration);
        // The interpolation is kept per channel; read as Linear, Attack would blend between its
        // keys instead of jumping.
        Assert.Equal(Interpolation.Step, model.FindClip("Attack")!.Channels[0].Interpolation);
        Assert.Equal(Interpolation.Linear, model.FindClip("Idle")!.Channels[0].Interpolation);
    }

    [Fact]
    public void An_instance_is_a_chain_of_scene_objects_that_draws_and_animates()
    {
        using var host = new HeadlessHost();
        var model = GlbReader.Read(TestModels.Monster(), "Monster07.glb")!;
        var stageParent = new Core.SceneObject("Stage");
        stageParent.Transform.LocalPosition = new Vector3(0, 0, -3);

        var root = model.Instantiate(stageParent);

        Assert.Equal("Monster07", root.Name);
        Assert.Same(stageParent, root.Parent);
        var fx = root.FindChild("Body/posFx")!;
        // This is a world position, so it includes the parent's z of -3: posFx sits 0.8 in front
        // of the stage object.
        Assert.Equal(new Vector3(0, 1.5f, -2.2f), fx.Transform.Position);
        Assert.NotNull(root.GetComponent<Animator>());
        Assert.Equal(2, host.Runtime.Stage.Renderers.Count);
        // The "Hit" node is the body's box: centre (0, 1, 0) and half-extents (0.6, 1, 0.6) from the stage's origin at z = -3.
        var hit = Assert.Single(host.Runtime.Stage.HitShapes);
        Assert.Same(root.FindChild("Hit"), hit.SceneObject);
        // x = 0.55 is within 0.6 and y = 1.9 is below the top at 1 + 1 = 2, so this ray hits. The
        // next two miss by 0.05 each, at x = 0.65 and y = 2.05, so a box of slightly wrong size or
        // place is noticed.
        Assert.NotNull(hit.Intersect(new Ray(new Vector3(0.55f, 1.9f, 5), -Vector3.UnitZ)));
        Assert.Null(hit.Intersect(new Ray(new Vector3(0.65f, 1f, 5), -Vector3.UnitZ)));
        Assert.Null(hit.Intersect(new Ray(new Vector3(0, 2.05f, 5), -Vector3.UnitZ)));
        // Hiding the root also takes the renderers and hit shapes of its children off the stage,
        // at once.
        root.SetActive(false);
        Assert.Empty(host.Runtime.Stage.Renderers);
        Assert.Empty(host.Runtime.Stage.HitShapes);

        // Two instances share meshes but not transforms.
        var second = model.Instantiate();
        Assert.Same(root.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh, second.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotSame(root.FindChild("Body")!.Transform, second.FindChild("Body")!.Transform);
    }

    [Fact]
    public void A_node_placed_by_a_matrix_gets_its_translation_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var gltf = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var node = gltf.UseScene("Scene").CreateNode("Tail");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // turn, then move. With the translation on the left it would be scaled and turned too, and
        // (1, 2, 3) would not come back.
        node.LocalMatrix = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(1, 2, 3);
        using var stream = new MemoryStream();
        gltf.WriteGLB(stream);

        var tail = GlbReader.Read(stream.ToArray(), "Tail.glb")!.Nodes[0];

        Assert.Equal(new Vector3(1, 2, 3), tail.Translation);
        Assert.Equal(2f, tail.Scale.X, 4);
        // A quaternion holds the sine of half the angle, so Y is sin(0.25), about 0.247.
        Assert.Equal(rotation.Y, tail.Rotation.Y, 4);
    }

    [Fact]
    public void A_ground_shadow_lies_under_its_object_at_its_scale_and_leaves_the_stage_with_it()
    {
        using var host = new HeadlessHost();
        var group = new Core.SceneObject("Group");
        group.Transform.LocalPosition = new Vector3(0, 0, -3);
        var model = GlbReader.Read(TestModels.Monster(), "Monster07.glb")!.Instantiate(group);
        model.Transform.LocalScale = new Vector3(2);
        var shadow = model.AddComponent<GroundShadow>();

        var (centre, radius) = shadow.Disc;

        // The scale of 2 doubles the radius below but not the lift above the ground, which stays
        // 0.01; z follows the group.
        Assert.Equal(new Vector3(0, 0.01f, -3), centre);
        Assert.Equal(shadow.Radius * 2, radius, 4);
        Assert.Contains(shadow, host.Runtime.Stage.GroundShadows);
        group.SetActive(false);
        Assert.Empty(host.Runtime.Stage.GroundShadows);
    }

    /// <summary>
    /// The rows take the folder as an argument because it belongs to the host that the test makes
    /// itself; they return the path to read, and "missing" creates nothing there. The truncated
    /// file keeps its first 200 bytes and so its glTF header, which is why it gets another reason
    /// than the files that have none.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BadFiles => new()
    {
        { "missing", folder => Path.Combine(folder, "Nowhere.glb"), "is missing" },
        { "truncated", folder => TestModels.Write(folder, TestModels.Monster()[..200], "Cut.glb"), "broken or truncated" },
        { "empty", folder => TestModels.Write(folder, [], "Empty.glb"), "not a glTF binary" },
        { "a picture", folder => TestModels.Write(folder, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 1, 2], "Picture.glb"), "not a glTF binary" },
        { "a folder", folder => Directory.CreateDirectory(Path.Combine(folder, "Folder.glb")).FullName, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_error_naming_it_and_no_model(string kind, Func<string, string> make, string reason)
    {
        using var host = new HeadlessHost();
        var path = make(host.DataFolder);

        var model = GlbReader.Read(path);

        Assert.Null(model);
        // Warnings are counted too, so a failure that logged both a warning and an error would
        // break the rule of one message.
        var errors = host.Logs.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        var error = Assert.Single(errors);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{kind}: {error.Message}");
        // The world goes on.
        host.Step();
    }

    [Fact]
    public async Task Reading_on_a_worker_thread_gives_the_same_model()
    {
        using var host = new HeadlessHost();
        var path = TestModels.Write(host.DataFolder, TestModels.Monster());

        var model = await GlbReader.ReadAsync(path);

        Assert.NotNull(model);
        // The comparison is by node count, against a second read of the same file through the
        // synchronous path.
        Assert.Equal(model.Nodes.Count, GlbReader.Read(path)!.Nodes.Count);
    }
}
