/*
 * Computes vertices, outward normals and triangle indices for simple solids and hands them to the
 * Mesh constructor, which checks the index range and array lengths. Both solids list their
 * triangle corners counter-clockwise as seen from outside, so a change to an axis or sign in the
 * vertex loops must be matched in the index order.
 */
using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Meshes;

/// <summary>Small meshes made in code: the test cube, markers.</summary>
public static class Shapes
{
    /// <summary>A cube of edge <paramref name="size"/> centred on the origin, flat-shaded, one colour per face when given six.</summary>
    public static Mesh Cube(float size = 1f, ReadOnlySpan<Color> faceColors = default)
    {
        var h = size / 2;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Four corners for each of six faces: corners are not shared, since each face needs its
        // own normal and colour.
        var positions = new Vector3[24];
        var faceNormals = new Vector3[24];
        // Fewer than six colours leave the cube without vertex colours; those past the sixth are
        // ignored.
        var colors = faceColors.Length >= 6 ? new Color[24] : null;
        var indices = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            // Two axes spanning the face, ordered so the corners wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With v = n × u, u × v points back along n, which makes the winding below face
            // outward.
            var v = Vector3.Cross(n, u);
            for (var c = 0; c < 4; c++)
            {
                // Corners 0 to 3 run (-,-), (+,-), (+,+), (-,+) in u and v, once round the face.
                var su = c is 1 or 2 ? 1 : -1;
                var sv = c is 2 or 3 ? 1 : -1;
                positions[f * 4 + c] = (n + u * su + v * sv) * h;
                faceNormals[f * 4 + c] = n;
                if (colors is not null) colors[f * 4 + c] = faceColors[f];
            }
            // Face 2 starts at vertex 8 and index 12; its triangles are 8, 9, 10 and 8, 10, 11.
            int b = f * 4, i = f * 6;
            indices[i] = b;
            indices[i + 1] = b + 1;
            indices[i + 2] = b + 2;
            indices[i + 3] = b;
            indices[i + 4] = b + 2;
            indices[i + 5] = b + 3;
        }
        return new Mesh("Cube", positions, faceNormals, colors, indices);
    }

    /// <summary>A smooth sphere of <paramref name="radius"/> centred on the origin, in latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        // One more row and column than rings and segments: the last column repeats the first at a
        // full turn. The defaults give 17 * 25 = 425 vertices.
        var positions = new Vector3[(rings + 1) * (segments + 1)];
        var normals = new Vector3[positions.Length];
        for (var r = 0; r <= rings; r++)
        {
            // Row 0 is the pole at +Y and row rings the pole at -Y.
            var (sinLat, cosLat) = MathF.SinCos(MathF.PI * r / rings);
            for (var s = 0; s <= segments; s++)
            {
                var (sinLon, cosLon) = MathF.SinCos(MathF.Tau * s / segments);
                var n = new Vector3(sinLat * cosLon, cosLat, -sinLat * sinLon);
                positions[r * (segments + 1) + s] = n * radius;
                normals[r * (segments + 1) + s] = n;
            }
        }
        var indices = new int[rings * segments * 6];
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // Vertex b lies one row below a. In the first and last row one triangle of each
                // cell collapses at the pole.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = a + 1;
                indices[k++] = a + 1;
                indices[k++] = b;
                indices[k++] = b + 1;
            }
        }
        return new Mesh("Sphere", positions, normals, null, indices);
    }
}
