/*
 * Checks the committed monster models, their templates and the card pictures against what the app
 * needs from them. Most tests run once per catalogue entry through Prefabs, load that model and
 * measure its geometry, either at rest or posed by a clip. Bounds and All serve as shared helpers
 * for posed boxes and for walking the node tree. Further tests run MonstersJob into a temporary
 * folder to compare bytes, or feed Catalogue and the template writer a small catalogue to pin
 * their rules. The committed content is only read.
 */
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;
using Vorda.ContentTool.Monsters;

namespace Vorda.ContentTool.Tests;

/// <summary>
/// The committed monster models, read back with SharpGLTF as the app's loader reads them: the shared
/// contract (root, clips, anchor, hit box, size box), the attack timings, and that the job rewrites
/// the same bytes.
/// </summary>
public sealed class MonsterModelTests
{
    private static readonly string Content = Path.Combine(Program.FindRepositoryRoot(), "content");

    /// <summary>
    /// Must stay below Content: static initialisers run in textual order, and Path.Combine would
    /// throw on a null folder.
    /// </summary>
    private static readonly List<Catalogue.Entry> Entries = Catalogue.Read(Path.Combine(Content, "catalogue", "monsters.json"));

    /// <summary>
    /// Gives one test case per catalogue entry. The null-forgiving mark assumes that each entry of
    /// the committed catalogue names a model.
    /// </summary>
    public static TheoryData<string> Prefabs()
    {
        var data = new TheoryData<string>();
        foreach (var entry in Entries) data.Add(entry.Prefab!);
        return data;
    }

    private static ModelRoot Load(string prefab) => ModelRoot.Load(Path.Combine(Content, "Monsters", prefab + ".glb"));

    /// <summary>
    /// Walks the tree depth first and yields the node itself before its children, so the root is
    /// part of the result.
    /// </summary>
    private static IEnumerable<Node> All(Node node)
    {
        yield return node;
        foreach (var child in node.VisualChildren)
            foreach (var n in All(child)) yield return n;
    }

    /// <summary>Model-space bounds of every mesh at one moment of a clip (or at rest).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(ModelRoot model, Animation? clip, float time)
    {
        // The extremes are swapped at the start so that the first vertex replaces both. A model
        // without meshes would return them still inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in model.LogicalNodes)
        {
            if (node.Mesh is null) continue;
            // Poses each mesh by its node's matrix alone; skin weights are not applied.
            // Transforming the vertices one by one gives a tight box even when a node is rotated.
            var world = clip is null ? node.WorldMatrix : node.GetWorldMatrix(clip, time);
            foreach (var primitive in node.Mesh.Primitives)
            {
                foreach (var p in primitive.GetVertexAccessor("POSITION").AsVector3Array())
                {
                    var q = Vector3.Transform(p, world);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
            }
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_model_keeps_the_shared_contract(string prefab)
    {
        var model = Load(prefab);
        // Single fails on no root or several, and returns the one it found.
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal(prefab, root.Name);
        var nodes = All(root).ToList();

        foreach (var name in (string[])["Idle", "Attack", "Intro", "Appear"])
        {
            // SingleOrDefault gives null for a missing clip, reported on the next line with the
            // model's name, and throws when two clips share the name.
            var clip = model.LogicalAnimations.SingleOrDefault(a => a.Name == name);
            Assert.True(clip is not null, $"{prefab} has no clip {name}");
            Assert.True(clip.Duration > 0.3f, $"{prefab} {name} lasts {clip.Duration} s");
            // The root is the node the view turns; a clip on it would undo the drag.
            Assert.DoesNotContain(clip.Channels, c => c.TargetNode == root);
        }

        var fx = Assert.Single(nodes, n => n.Name == "posFx");
        // The anchor must hang below some other node. The root has no animation channels in these
        // clips, so an anchor directly under it would not follow any moving body part.
        Assert.NotSame(root, fx.VisualParent);

        var hit = Assert.Single(nodes, n => n.Name == "Hit");
        Assert.Null(hit.Mesh);
        Assert.Empty(hit.VisualChildren);
        // Hit carries no mesh: its translation is the centre of the box and its scale the
        // half-extents, so a Y scale of 0.3 means a box 0.6 high. Both are local values compared
        // with model-space bounds below, so a parent that moved or scaled the node would break the
        // match.
        var centre = hit.LocalTransform.Translation;
        var half = hit.LocalTransform.Scale;
        Assert.True(half.X > 0.1f && half.Y > 0.3f && half.Z > 0.1f, $"{prefab} hit box half-extents {half}");

        // At rest the body fills the hit box, and the anchor sits on the body.
        var (min, max) = Bounds(model, null, 0);
        const float slack = 0.02f;
        // Takes the worse corner error on each axis, then the length of the three together. Errors
        // of 0.01 on all axes give about 0.017 and pass; 0.015 on two axes gives about 0.021 and
        // fails.
        Assert.True(Vector3.Max(Vector3.Abs(min - (centre - half)), Vector3.Abs(max - (centre + half))).Length() < slack,
            $"{prefab}: hit box {centre - half} .. {centre + half}, body {min} .. {max}");
        var anchor = fx.WorldMatrix.Translation;
        // The anchor may lie up to 0.2 outside the body at the sides, above it and towards +Z, but
        // not below it or behind it.
        Assert.True(anchor.X >= min.X - 0.2f && anchor.X <= max.X + 0.2f && anchor.Y >= min.Y && anchor.Y <= max.Y + 0.2f
            && anchor.Z >= min.Z && anchor.Z <= max.Z + 0.2f, $"{prefab}: anchor {anchor} off the body {min} .. {max}");
        Assert.True(max.Y is > 0.9f and <= 2.4f, $"{prefab} stands {max.Y} high");
        // The model must stand on y = 0: it may sink by less than a millimetre-sized 0.001 and
        // start less than 0.05 above it.
        Assert.True(min.Y is > -0.001f and < 0.05f, $"{prefab}'s lowest point is at {min.Y}");
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void The_apps_own_reader_takes_every_model(string prefab)
    {
        // Repeats the key parts of the contract with the engine's reader, since a file that
        // SharpGLTF accepts could still lose names, clips or colours there.
        var model = Vorda.Engine.Models.GlbReader.Read(Path.Combine(Content, "Monsters", prefab + ".glb"));
        Assert.NotNull(model);
        // Roots holds indices into Nodes, not the nodes themselves.
        var root = Assert.Single(model.Roots);
        Assert.Equal(prefab, model.Nodes[root].Name);
        foreach (var clip in (string[])["Idle", "Attack", "Intro", "Appear"]) Assert.NotNull(model.FindClip(clip));
        Assert.NotNull(model.FindNode("posFx"));
        var hit = model.FindNode("Hit");
        Assert.NotNull(hit);
        Assert.Empty(hit.Parts);
        var triangles = 0;
        // Collects the highest colour channel of the whole model. A byte of 200 scaled properly is
        // 0.78 and passes; left as 200, or lost as 0, it falls outside the range.
        var brightest = 0f;
        foreach (var node in model.Nodes)
        {
            foreach (var part in node.Parts)
            {
                triangles += part.Mesh.TriangleCount;
                Assert.NotNull(part.Mesh.Colors);
                foreach (var c in part.Mesh.Colors) brightest = MathF.Max(brightest, MathF.Max(c.R, MathF.Max(c.G, c.B)));
            }
        }
        Assert.InRange(triangles, 500, 6000);
        // Byte colours arrive as 0..1, not as 0..255 or all black.
        Assert.InRange(brightest, 0.5f, 1f);
    }

    /// <summary>Hide and horn are two materials: the reader sees the matte one as dull and the polished one as glossy.</summary>
    [Theory]
    [InlineData("Monster31")] // Dravok: horns, spikes, teeth and claws
    [InlineData("Monster21")] // Grimhelm: the helm
    [InlineData("Monster10")] // Glimmerfang: the crystal shards
    public void Horn_gem_and_plate_take_a_glossy_material_of_their_own(string prefab)
    {
        var model = Vorda.Engine.Models.GlbReader.Read(Path.Combine(Content, "Monsters", prefab + ".glb"));
        Assert.NotNull(model);
        // Gathers the distinct shine values of parts that do not glow. Parts with an emissive
        // colour are left out, so their shine cannot disturb the comparison.
        var shines = new HashSet<float>();
        foreach (var node in model.Nodes)
            foreach (var part in node.Parts)
                if (part.Material.Emissive == Vorda.Engine.Mathematics.Color.Black) shines.Add(part.Material.Shine);
        // Exactly two values must remain, 0 and 1. They are sorted first because a set has no
        // dependable order.
        Assert.Equal([0f, 1f], shines.Order());
    }

    /// <summary>
    /// No part floats: every separate piece of surface (a run of triangles sharing vertices) touches
    /// another, so all pieces of a model hang together in one body at rest. Pieces touch when their
    /// boxes meet; a fin or a flipper standing off the body fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_part_is_joined_to_the_body(string prefab)
    {
        // Holds the resting box of each connected piece, across all meshes of the model, so pieces
        // of different nodes can join up.
        var pieces = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var node in Load(prefab).LogicalNodes)
        {
            // The glass dragon's shards orbit it loose by design.
            if (node.Mesh is null || node.Name == "Shards") continue;
            foreach (var primitive in node.Mesh.Primitives)
            {
                var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                var indices = primitive.GetIndices();
                // A union-find over vertex indices: each vertex starts as its own group, and Find
                // follows the links to the representative, shortening the path as it returns.
                var root = new int[positions.Count];
                for (var i = 0; i < root.Length; i++) root[i] = i;
                int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
                for (var i = 0; i < indices.Count; i += 3)
                {
                    // Joins the three corners of a triangle. Triangles 0,1,2 and 2,3,4 share
                    // vertex 2, so all five end in the group of 0. Vertices at one position with
                    // different indices stay separate here, and the box test below links their
                    // pieces again.
                    root[Find((int)indices[i + 1])] = Find((int)indices[i]);
                    root[Find((int)indices[i + 2])] = Find((int)indices[i]);
                }
                var boxes = new Dictionary<int, (Vector3 Min, Vector3 Max)>();
                for (var i = 0; i < positions.Count; i++)
                {
                    // Boxes are built in model space, because pieces from different nodes can only
                    // be compared there.
                    var q = Vector3.Transform(positions[i], node.WorldMatrix);
                    var r = Find(i);
                    // The first vertex of a group opens a box of zero size, and later ones widen
                    // it.
                    boxes[r] = boxes.TryGetValue(r, out var b) ? (Vector3.Min(b.Min, q), Vector3.Max(b.Max, q)) : (q, q);
                }
                // A mark on the ground (a hovering spirit's scorch) stands on the floor, not on the body.
                foreach (var box in boxes.Values)
                    if (box.Max.Y > 0.05f) pieces.Add(box);
            }
        }
        const float touch = 0.01f;
        // Boxes meet when they overlap on all three axes, with a tolerance of 0.01. If one ends at
        // 1.00 and the next starts at 1.005 they touch; at 1.02 they do not.
        bool Meet(int a, int b) =>
            pieces[a].Min.X <= pieces[b].Max.X + touch && pieces[b].Min.X <= pieces[a].Max.X + touch &&
            pieces[a].Min.Y <= pieces[b].Max.Y + touch && pieces[b].Min.Y <= pieces[a].Max.Y + touch &&
            pieces[a].Min.Z <= pieces[b].Max.Z + touch && pieces[b].Min.Z <= pieces[a].Max.Z + touch;
        // Grow one body from the largest piece; whatever it never reaches floats.
        var largest = 0;
        // Size is the length of the box diagonal, which also ranks flat or thin pieces without
        // their volume collapsing to zero.
        for (var i = 1; i < pieces.Count; i++)
            if (Vector3.Distance(pieces[i].Min, pieces[i].Max) > Vector3.Distance(pieces[largest].Min, pieces[largest].Max)) largest = i;
        var reached = new bool[pieces.Count];
        var queue = new Queue<int>([largest]);
        // A piece is marked when it is queued, not when it is taken out, so none enters the queue
        // twice and the search ends.
        reached[largest] = true;
        while (queue.TryDequeue(out var at))
            for (var j = 0; j < pieces.Count; j++)
                if (!reached[j] && Meet(at, j)) { reached[j] = true; queue.Enqueue(j); }
        // Reports the centre of each unreached box, which helps to find the loose part in the
        // model.
        var floating = new List<string>();
        for (var i = 0; i < pieces.Count; i++)
            if (!reached[i]) floating.Add($"{(pieces[i].Min + pieces[i].Max) / 2:F2}");
        Assert.True(floating.Count == 0, $"{prefab}: parts float at {string.Join(", ", floating)}");
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Triangles_face_the_way_their_normals_point(string prefab)
    {
        // A renderer that culls back faces shows only counter-clockwise triangles: a part wound the
        // other way (or mirrored without flipping) would vanish or be lit from inside.
        var model = Load(prefab);
        int total = 0, reversed = 0;
        foreach (var mesh in model.LogicalMeshes)
        {
            foreach (var primitive in mesh.Primitives)
            {
                var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    // The cross product of two edges points towards the viewer who sees the
                    // corners counter-clockwise: (0,0,0), (1,0,0), (0,1,0) gives +Z.
                    var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                    // Triangles with almost no area have no reliable direction, so they count
                    // neither as total nor as reversed.
                    if (face.LengthSquared() < 1e-14f) continue;
                    total++;
                    // Only the sign matters, so the sum of the three corner normals need not be
                    // normalised. A right angle, or normals that cancel out, counts as reversed.
                    if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) <= 0) reversed++;
                }
            }
        }
        // Integer division allows one reversed triangle per full hundred: 25 of 2,550, and none
        // below 100.
        Assert.True(reversed <= total / 100, $"{prefab}: {reversed} of {total} triangles face against their normals");
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_clip_stays_in_the_common_box_and_idle_loops(string prefab)
    {
        var model = Load(prefab);
        foreach (var clip in model.LogicalAnimations)
        {
            // Between keys too: a 60th of a second is finer than the keys.
            for (var t = 0f; t <= clip.Duration + 1e-4f; t += 1f / 60)
            {
                // The loop may run a little past the end so that rounding in the repeated
                // additions does not skip the final pose; the time is clamped back to the clip
                // here.
                var (min, max) = Bounds(model, clip, MathF.Min(t, clip.Duration));
                Assert.True(min.X >= -1.5f && max.X <= 1.5f && min.Z >= -1.5f && max.Z <= 1.5f && min.Y >= -0.005f && max.Y <= 2.4f,
                    $"{prefab} {clip.Name} at {t:0.000} s: {min} .. {max}");
            }
        }

        var idle = model.LogicalAnimations.Single(a => a.Name == "Idle");
        foreach (var node in model.LogicalNodes)
        {
            // The loop closes when each node has the same local transform at the start and the
            // end. Local matrices show the node that is off, where world matrices would also blame
            // its children.
            var start = node.GetLocalTransform(idle, 0).Matrix;
            var end = node.GetLocalTransform(idle, idle.Duration).Matrix;
            for (var i = 0; i < 4; i++)
                for (var j = 0; j < 4; j++)
                    Assert.True(MathF.Abs(start[i, j] - end[i, j]) < 1e-5f, $"{prefab} idle does not close on {node.Name}");
        }
    }

    /// <summary>When each attacker's blow lands (its effect starts), seconds after the tap.</summary>
    public static TheoryData<int, float[]> Blows() => new()
    {
        { 0, [1.4f] },
        { 4, [1.5f] },
        { 13, [1.5f] },
        { 21, [1.1f, 2.1f, 3.1f] },
        { 23, [0.6f] },
        { 24, [1.5f] },
        { 25, [0.7f] },
        { 26, [0.5f] },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void The_attack_strikes_as_its_effect_starts(int id, float[] blows)
    {
        // Looks the entry up by Id, not by position, so the order of the catalogue does not matter
        // here.
        var prefab = Entries.Single(e => e.Id == id).Prefab!;
        var model = Load(prefab);
        var attack = model.LogicalAnimations.Single(a => a.Name == "Attack");
        var fx = model.LogicalNodes.Single(n => n.Name == "posFx");
        const float step = 1f / 120;
        // Each entry is the anchor's average speed over the 1/120 s that ends at T, measured in
        // model space, so movement of parent nodes counts too.
        var speeds = new List<(float T, float Speed)>();
        for (var t = step; t <= attack.Duration; t += step)
        {
            var a = fx.GetWorldMatrix(attack, t - step).Translation;
            var b = fx.GetWorldMatrix(attack, t).Translation;
            speeds.Add((t, Vector3.Distance(a, b) / step));
        }
        // The anchor moves fastest in the strike that ends on each blow.
        foreach (var blow in blows)
        {
            // The strike is the 0.15 s up to the blow, plus 0.01 s of slack for the sampling step.
            // For a blow at 1.4 s that is 1.25 to 1.41 s.
            var inStrike = speeds.Where(s => s.T > blow - 0.15f && s.T <= blow + 0.01f).Max(s => s.Speed);
            // Leaves out a wider window around every blow, not just this one: for a model with
            // blows at 1.1, 2.1 and 3.1 s, the other two strikes must not count as movement
            // elsewhere.
            var elsewhere = speeds.Where(s => blows.All(b => s.T <= b - 0.2f || s.T > b + 0.05f)).Max(s => s.Speed);
            Assert.True(inStrike > elsewhere, $"{prefab}: strike before {blow} s moves {inStrike:0.00}/s, elsewhere up to {elsewhere:0.00}/s");
            // And it has landed: it is all but still just after.
            var after = Vector3.Distance(fx.GetWorldMatrix(attack, blow).Translation, fx.GetWorldMatrix(attack, blow + 0.1f).Translation);
            Assert.True(after < 0.03f, $"{prefab} still moves {after:0.000} after the blow at {blow} s");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(13)]
    public void Bramblet_holds_its_brambles_up_while_the_effect_waits_at_the_hand(int id)
    {
        // The effect appears at the anchor at 1.0 s and flies at 1.5 s: the hand is raised and still in between.
        var model = Load(Entries.Single(e => e.Id == id).Prefab!);
        var attack = model.LogicalAnimations.Single(a => a.Name == "Attack");
        var fx = model.LogicalNodes.Single(n => n.Name == "posFx");
        // Compared with 1.35 s and not 1.5 s, because the strike test above expects the fast
        // movement within the last 0.15 s before the blow at 1.5 s.
        var shown = fx.GetWorldMatrix(attack, 1.0f).Translation;
        Assert.True(Vector3.Distance(shown, fx.GetWorldMatrix(attack, 1.35f).Translation) < 0.01f);
        // Raised means at least 0.3 above the anchor's own height at rest, so the limit follows
        // each model.
        Assert.True(shown.Y > fx.WorldMatrix.Translation.Y + 0.3f, $"hand at {shown} is not raised above {fx.WorldMatrix.Translation}");
    }

    [Fact]
    public void Writing_the_models_again_gives_the_committed_bytes()
    {
        var folder = Directory.CreateTempSubdirectory("vorda-monsters-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "catalogue"));
            // The job reads the catalogue from the folder it is given and writes its output below
            // it, so the temporary folder needs a copy first.
            File.Copy(Path.Combine(Content, "catalogue", "monsters.json"), Path.Combine(folder, "catalogue", "monsters.json"));
            Assert.Equal(0, new MonstersJob().Run(folder, TextWriter.Null));
            var written = Directory.GetFiles(Path.Combine(folder, "Monsters")).Select(Path.GetFileName).Order().ToList();
            var committed = Directory.GetFiles(Path.Combine(Content, "Monsters")).Select(Path.GetFileName).Order().ToList();
            // Comparing the sorted name lists catches a file that is committed but no longer made
            // as well as one that is made but not committed. The byte comparison then covers
            // templates.json along with the models.
            Assert.Equal(committed, written);
            foreach (var name in written)
            {
                Assert.True(File.ReadAllBytes(Path.Combine(Content, "Monsters", name!)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "Monsters", name!))), $"{name} differs from the committed file");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Templates_carry_turn_speed_card_data_and_the_effect_the_view_will_pick()
    {
        using var templates = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Content, "Monsters", "templates.json")));
        var list = templates.RootElement.GetProperty("Templates").EnumerateArray().ToList();
        // The counts must be compared first, because Zip stops at the shorter list and would hide
        // missing templates.
        Assert.Equal(Entries.Count, list.Count);
        foreach (var (entry, template) in Entries.Zip(list))
        {
            Assert.Equal(entry.Prefab, template.GetProperty("MonterPrefab").GetString());
            Assert.Equal(entry.Id, template.GetProperty("_monterData").GetProperty("Id").GetInt32());
            Assert.Equal(entry.Name, template.GetProperty("_monterData").GetProperty("Name").GetString());
            // A drag across the 540-px popup is 54 units of "Mouse X": about one full turn.
            Assert.InRange(template.GetProperty("_speedRotate").GetSingle() * 54, 355f, 365f);
        }
        // Uses the Id as a position in the list, so it relies on the catalogue keeping these
        // entries at the index of their Id. A JSON null comes back as null, while a missing
        // property throws.
        string? Effect(int id) => list[id].GetProperty("fxObj").GetString();
        Assert.Equal("FxKameAethon", Effect(0));
        Assert.Equal("FxSlashBramblet", Effect(4));
        Assert.Equal("FxExplosionGrimhelm", Effect(21));
        Assert.Null(Effect(22));
    }

    [Fact]
    public void The_effect_slots_are_taken_in_the_views_order()
    {
        var folder = Directory.CreateTempSubdirectory("vorda-catalogue-").FullName;
        try
        {
            var path = Path.Combine(folder, "monsters.json");
            // Each entry drops the winner of the one before it: all three slots, then no slash,
            // then explosion alone, then none.
            File.WriteAllText(path, """
                { "ListMonterConfig": [
                  { "Id": 0, "Data": null, "MonterPrefab": "A", "imgSpr": null, "fxKame": "K", "fxSlash": "S", "fxExplosion": "E" },
                  { "Id": 1, "Data": null, "MonterPrefab": "B", "imgSpr": null, "fxKame": "K", "fxSlash": null, "fxExplosion": "E" },
                  { "Id": 2, "Data": null, "MonterPrefab": "C", "imgSpr": null, "fxKame": null, "fxSlash": null, "fxExplosion": "E" },
                  { "Id": 3, "Data": null, "MonterPrefab": null, "imgSpr": null, "fxKame": null, "fxSlash": null, "fxExplosion": null }
                ] }
                """);
            var entries = Catalogue.Read(path);
            // Slash wins over kame and kame over explosion, whatever the order of the properties
            // in the file. With no slot filled the effect is null.
            Assert.Equal(["S", "K", "E", null], entries.Select(e => e.Effect));
            // An entry without card data still gets a template; one without a model gets none.
            using var templates = JsonDocument.Parse(MonstersJob.Templates(entries));
            var list = templates.RootElement.GetProperty("Templates").EnumerateArray().ToList();
            // The fourth entry has no prefab, so it must be missing from the templates.
            Assert.Equal(["A", "B", "C"], list.Select(t => t.GetProperty("MonterPrefab").GetString()));
            Assert.Equal(JsonValueKind.Null, list[0].GetProperty("_monterData").ValueKind);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_card_has_its_picture_at_card_size()
    {
        foreach (var entry in Entries)
        {
            // The picture name in the catalogue is a path below the content folder without its
            // extension.
            var path = Path.Combine(Content, entry.Picture + ".png");
            Assert.True(File.Exists(path), $"card {entry.Id} has no picture {path}");
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual((byte[])[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]), $"{path} is not a PNG");
            // Width and height are big-endian numbers at offsets 16 and 20 of a PNG, so the size
            // is checked without decoding the image.
            Assert.Equal((512, 744), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)),
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
            // The lower limit catches a blank or cut-off picture, the upper one a file too heavy
            // for a card.
            Assert.InRange(bytes.Length, 20_000, 250_000);
        }
    }

    /// <summary>
    /// The folder is not created here, so the catalogue file cannot be opened. The job must turn
    /// that into exit code 1 and a message on the writer it was given.
    /// </summary>
    [Fact]
    public void A_missing_catalogue_is_reported_not_thrown()
    {
        var output = new StringWriter();
        Assert.Equal(1, new MonstersJob().Run(Path.Combine(Path.GetTempPath(), "vorda-no-such-content"), output));
        Assert.Contains("Cannot read the catalogue", output.ToString(), StringComparison.Ordinal);
    }
}
