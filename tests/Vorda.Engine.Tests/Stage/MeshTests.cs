/*
 * Pins down the rules for triangle data: winding decides which way a face points, and a Mesh whose
 * arrays do not fit together throws when it is built. A hand-made triangle exercises the
 * constructor, while the generated cube and sphere are walked three indices at a time. Both shapes
 * surround the origin, so a face points outwards when its cross product has a positive dot product
 * with its own position.
 */
using System.Numerics;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;

namespace Vorda.Engine.Tests.Stage;

public sealed class MeshTests
{
    /// <summary>
    /// Counter-clockwise seen from +z: (1, 0, 0) x (0, 1, 0) = (0, 0, 1). With three positions the
    /// valid indices are 0 to 2.
    /// </summary>
    private static readonly Vector3[] Triangle = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];

    [Fact]
    public void A_mesh_without_normals_gets_them_from_its_triangles_winding()
    {
        var facingUs = new Mesh("T", Triangle, null, null, [0, 1, 2]);
        var facingAway = new Mesh("T", Triangle, null, null, [0, 2, 1]);

        Assert.All(facingUs.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.All(facingAway.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal((Vector3.Zero, new Vector3(1, 1, 0)), facingUs.Bounds);
    }

    /// <summary>
    /// The rows hold factories, not meshes, so the exception is thrown inside the test and not
    /// while the rows are gathered.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, string> Malformed => new()
    {
        { "half a triangle", () => new Mesh("M", Triangle, null, null, [0, 1]), "whole triangles" },
        { "an index past the end", () => new Mesh("M", Triangle, null, null, [0, 1, 3]), "index 3" },
        { "a negative index", () => new Mesh("M", Triangle, null, null, [0, -1, 2]), "index -1" },
        { "too few normals", () => new Mesh("M", Triangle, [Vector3.UnitZ], null, [0, 1, 2]), "1 normals" },
        { "too many colours", () => new Mesh("M", Triangle, null, new Color[4], [0, 1, 2]), "4 colours" },
    };

    /// <summary>A reader that builds a mesh from a broken file gets an error it reports, never a mesh that draws garbage.</summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_mesh_is_refused_with_what_is_wrong(string kind, Func<Mesh> make, string reason)
    {
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail here.
        var e = Assert.Throws<ArgumentException>(make);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    [Fact]
    public void The_cube_is_closed_and_every_face_winds_outwards()
    {
        var cube = Shapes.Cube(2);
        for (var t = 0; t < cube.Indices.Length; t += 3)
        {
            var a = cube.Positions[cube.Indices[t]];
            var b = cube.Positions[cube.Indices[t + 1]];
            var c = cube.Positions[cube.Indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(normal, centre) > 0, $"triangle {t / 3} winds inwards");
        }
        // Six faces of two triangles each.
        Assert.Equal(12, cube.TriangleCount);
        Assert.Equal((new Vector3(-1), new Vector3(1)), cube.Bounds);
    }

    [Fact]
    public void The_sphere_winds_outwards_and_its_normals_point_out()
    {
        var sphere = Shapes.Sphere(1.5f, 12, 8);
        for (var t = 0; t < sphere.Indices.Length; t += 3)
        {
            var a = sphere.Positions[sphere.Indices[t]];
            var b = sphere.Positions[sphere.Indices[t + 1]];
            var c = sphere.Positions[sphere.Indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // Triangles at the poles collapse to lines; the rest must face out.
            if (normal.LengthSquared() < 1e-10f) continue;
            // The sum is three times the triangle's middle; only the sign matters, so it is not
            // divided.
            Assert.True(Vector3.Dot(normal, a + b + c) > 0, $"triangle {t / 3} winds inwards");
        }
        // A unit normal along its position gives the radius, 1.5; tilted by 10° it would give
        // about 1.477, and pointing inwards -1.5.
        for (var i = 0; i < sphere.VertexCount; i++) Assert.Equal(1.5f, Vector3.Dot(sphere.Normals[i], sphere.Positions[i]), 4);
    }
}
