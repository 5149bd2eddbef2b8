using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>
/// The shaped parts monsters are made of. Every shape is built straight into the space it is placed
/// in (so a stretched sphere gets true normals), then shaded smooth or faceted and appended.
/// Lathes turn about their local +y; extrusions lie in their local xy plane, thick along z.
/// </summary>
internal static class Shapes
{
    /// <summary>A surface of revolution: <paramref name="profile"/> holds (radius, height) pairs from bottom to top.</summary>
    public static void Lathe(MeshData target, Matrix4x4 place, ReadOnlySpan<Vector2> profile, int segments,
        Vector4 bottom, Vector4 top, bool faceted = false)
    {
        var mesh = new MeshData();
        var rings = new int[profile.Length];
        for (var p = 0; p < profile.Length; p++)
        {
            var t = profile.Length == 1 ? 0 : p / (float)(profile.Length - 1);
            var color = Vector4.Lerp(bottom, top, t);
            var (r, y) = (profile[p].X, profile[p].Y);
            rings[p] = mesh.VertexCount;
            if (r < 1e-5f)
            {
                mesh.AddVertex(Vector3.Transform(new Vector3(0, y, 0), place), color);
                continue;
            }
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                mesh.AddVertex(Vector3.Transform(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), place), color);
            }
        }
        for (var p = 0; p + 1 < profile.Length; p++)
        {
            bool lowPole = profile[p].X < 1e-5f, highPole = profile[p + 1].X < 1e-5f;
            if (lowPole && highPole) continue;
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                if (lowPole) mesh.AddTriangle(rings[p], rings[p + 1] + n, rings[p + 1] + s);
                else if (highPole) mesh.AddTriangle(rings[p] + s, rings[p] + n, rings[p + 1]);
                else
                {
                    mesh.AddTriangle(rings[p] + s, rings[p] + n, rings[p + 1] + s);
                    mesh.AddTriangle(rings[p] + n, rings[p + 1] + n, rings[p + 1] + s);
                }
            }
        }
        Finish(target, mesh, faceted, place.GetDeterminant() < 0);
    }

    /// <summary>An ellipsoid of the given radii centred on the placement's origin.</summary>
    public static void Ellipsoid(MeshData target, Matrix4x4 place, Vector3 radii, Vector4 bottom, Vector4 top,
        int segments = 14, int rings = 9, bool faceted = false)
    {
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings - MathF.PI / 2;
            profile[i] = new Vector2(i == 0 || i == rings ? 0 : MathF.Cos(a), MathF.Sin(a));
        }
        Lathe(target, Matrix4x4.CreateScale(radii) * place, profile, segments, bottom, top, faceted);
    }

    /// <summary>A cone (or a frustum when <paramref name="topRadius"/> is not 0) standing on its base.</summary>
    public static void Cone(MeshData target, Matrix4x4 place, float radius, float height, Vector4 bottom, Vector4 top,
        int segments = 10, float topRadius = 0, bool faceted = true) =>
        Lathe(target, place, [new(0, 0), new(radius, 0), new(topRadius, height), new(0, height)], segments, bottom, top, faceted);

    /// <summary>A pointed prism: a few flat sides rising to a tip, with a short point below.</summary>
    public static void Crystal(MeshData target, Matrix4x4 place, float radius, float height, Vector4 bottom, Vector4 top,
        int sides = 6) =>
        Lathe(target, place, [new(0, -radius * 0.6f), new(radius, 0), new(radius * 0.9f, height * 0.7f), new(0, height)],
            sides, bottom, top, faceted: true);

    /// <summary>
    /// A tube along a path with a radius per point (limbs, necks, tails, horns); an end with a radius
    /// above 0 is closed with a flat cap. <paramref name="flatten"/> squeezes the section sideways.
    /// </summary>
    public static void Sweep(MeshData target, Matrix4x4 place, ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii,
        Vector4 start, Vector4 end, int segments = 10, float flatten = 1, bool faceted = false)
    {
        var mesh = new MeshData();
        var count = path.Length;
        var rings = new int[count];
        // A frame carried along the path without twisting.
        var tangent0 = Vector3.Normalize(path[1] - path[0]);
        var side = Vector3.Cross(tangent0, MathF.Abs(tangent0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        side = Vector3.Normalize(side);
        var previous = tangent0;
        for (var i = 0; i < count; i++)
        {
            var tangent = i == 0 ? tangent0
                : i == count - 1 ? Vector3.Normalize(path[i] - path[i - 1])
                : Vector3.Normalize(path[i + 1] - path[i - 1]);
            var axis = Vector3.Cross(previous, tangent);
            if (axis.LengthSquared() > 1e-12f)
            {
                var angle = MathF.Acos(Math.Clamp(Vector3.Dot(previous, tangent), -1, 1));
                side = Vector3.Normalize(Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            }
            previous = tangent;
            var up = Vector3.Cross(tangent, side);
            var color = Vector4.Lerp(start, end, i / (float)(count - 1));
            rings[i] = mesh.VertexCount;
            if (radii[i] < 1e-5f)
            {
                mesh.AddVertex(Vector3.Transform(path[i], place), color);
                continue;
            }
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var p = path[i] + (side * MathF.Cos(a) * flatten + up * MathF.Sin(a)) * radii[i];
                mesh.AddVertex(Vector3.Transform(p, place), color);
            }
        }
        for (var i = 0; i + 1 < count; i++)
        {
            bool lowPole = radii[i] < 1e-5f, highPole = radii[i + 1] < 1e-5f;
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                if (lowPole) mesh.AddTriangle(rings[i], rings[i + 1] + n, rings[i + 1] + s);
                else if (highPole) mesh.AddTriangle(rings[i] + s, rings[i] + n, rings[i + 1]);
                else
                {
                    mesh.AddTriangle(rings[i] + s, rings[i] + n, rings[i + 1] + s);
                    mesh.AddTriangle(rings[i] + n, rings[i + 1] + n, rings[i + 1] + s);
                }
            }
        }
        // Flat caps on open ends.
        if (radii[0] >= 1e-5f)
        {
            var centre = mesh.AddVertex(Vector3.Transform(path[0], place), start);
            for (var s = 0; s < segments; s++) mesh.AddTriangle(centre, rings[0] + (s + 1) % segments, rings[0] + s);
        }
        if (radii[count - 1] >= 1e-5f)
        {
            var centre = mesh.AddVertex(Vector3.Transform(path[count - 1], place), end);
            for (var s = 0; s < segments; s++) mesh.AddTriangle(centre, rings[count - 1] + s, rings[count - 1] + (s + 1) % segments);
        }
        Finish(target, mesh, faceted, place.GetDeterminant() < 0);
    }

    /// <summary>A tapered limb from <paramref name="a"/> to <paramref name="b"/> with rounded ends.</summary>
    public static void Limb(MeshData target, Matrix4x4 place, Vector3 a, Vector3 b, float ra, float rb,
        Vector4 start, Vector4 end, int segments = 10)
    {
        var d = Vector3.Normalize(b - a);
        Span<Vector3> path = [a - d * ra, a - d * ra * 0.7f, a, b, b + d * rb * 0.7f, b + d * rb];
        Span<float> radii = [0, ra * 0.7f, ra, rb, rb * 0.7f, 0];
        Sweep(target, place, path, radii, start, end, segments);
    }

    /// <summary>A horn: a tapering tube that bends by <paramref name="curl"/> (radians along its length) toward <paramref name="bendTo"/>.</summary>
    public static void Horn(MeshData target, Matrix4x4 place, Vector3 root, Vector3 direction, Vector3 bendTo, float length,
        float radius, float curl, Vector4 start, Vector4 end, int steps = 7, int segments = 8)
    {
        Span<Vector3> path = stackalloc Vector3[steps + 1];
        Span<float> radii = stackalloc float[steps + 1];
        var dir = Vector3.Normalize(direction);
        var bend = Vector3.Normalize(bendTo - Vector3.Dot(bendTo, dir) * dir);
        var p = root;
        var step = length / steps;
        for (var i = 0; i <= steps; i++)
        {
            path[i] = p;
            radii[i] = radius * (1 - i / (float)steps);
            var a = curl * (i + 0.5f) / steps;
            p += (dir * MathF.Cos(a) + bend * MathF.Sin(a)) * step;
        }
        Sweep(target, place, path, radii, start, end, segments, faceted: true);
    }

    /// <summary>A slab: a star-shaped polygon in the local xy plane, <paramref name="thickness"/> deep along z.</summary>
    /// <summary>The thinnest a flat part is made, in model units (about 2 units to a monster's height).</summary>
    public const float MinThickness = 0.045f;

    /// <summary>How far the middle of a flat part stands out from its rim, as a share of its reach from the middle.</summary>
    public const float KeelSwell = 0.06f;

    public static void Extrude(MeshData target, Matrix4x4 place, ReadOnlySpan<Vector2> outline, float thickness,
        Vector4 inner, Vector4 outer)
    {
        var mesh = new MeshData();
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        var maxDistance = 1e-6f;
        foreach (var p in outline) maxDistance = MathF.Max(maxDistance, Vector2.Distance(p, centre));
        // No flat part is thinner than MinThickness, and each swells toward its middle (a keel on
        // both faces), so fins, ears, crests and wings keep a body when seen edge-on.
        var h = MathF.Max(thickness, MinThickness) / 2;
        var keel = h + maxDistance * KeelSwell;
        var cf = mesh.AddVertex(Vector3.Transform(new Vector3(centre, keel), place), inner);
        var cb = mesh.AddVertex(Vector3.Transform(new Vector3(centre, -keel), place), inner);
        var n = outline.Length;
        var front = mesh.VertexCount;
        for (var i = 0; i < n; i++)
        {
            var c = Vector4.Lerp(inner, outer, Vector2.Distance(outline[i], centre) / maxDistance);
            mesh.AddVertex(Vector3.Transform(new Vector3(outline[i], h), place), c);
            mesh.AddVertex(Vector3.Transform(new Vector3(outline[i], -h), place), c);
        }
        // Counter-clockwise outlines face +z on the front.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            area += outline[i].X * outline[j].Y - outline[j].X * outline[i].Y;
        }
        var ccw = area > 0;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            int fi = front + 2 * i, fj = front + 2 * j, bi = fi + 1, bj = fj + 1;
            if (ccw)
            {
                mesh.AddTriangle(cf, fi, fj);
                mesh.AddTriangle(cb, bj, bi);
                mesh.AddTriangle(fi, bi, fj);
                mesh.AddTriangle(fj, bi, bj);
            }
            else
            {
                mesh.AddTriangle(cf, fj, fi);
                mesh.AddTriangle(cb, bi, bj);
                mesh.AddTriangle(fi, fj, bi);
                mesh.AddTriangle(fj, bj, bi);
            }
        }
        Finish(target, mesh, faceted: true, place.GetDeterminant() < 0);
    }

    /// <summary>A box of the given half-extents, faceted.</summary>
    public static void Box(MeshData target, Matrix4x4 place, Vector3 half, Vector4 bottom, Vector4 top)
    {
        Span<Vector2> profile = [new(0, -1), new(1, -1), new(1, 1), new(0, 1)];
        // A four-sided lathe turned by 45 degrees is a square prism; scale it to the half-extents.
        var square = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateScale(MathF.Sqrt(2), 1, MathF.Sqrt(2));
        Lathe(target, square * Matrix4x4.CreateScale(half) * place, profile, 4, bottom, top, faceted: true);
    }

    private static void Finish(MeshData target, MeshData mesh, bool faceted, bool mirrored)
    {
        if (mirrored)
        {
            for (var i = 0; i < mesh.Indices.Count; i += 3)
                (mesh.Indices[i + 1], mesh.Indices[i + 2]) = (mesh.Indices[i + 2], mesh.Indices[i + 1]);
        }
        if (faceted) mesh = mesh.Faceted();
        else mesh.ComputeSmoothNormals();
        target.Append(mesh, Matrix4x4.Identity);
    }

    /// <summary>A placement whose local +y runs along <paramref name="up"/>, origin at <paramref name="origin"/>.</summary>
    public static Matrix4x4 Along(Vector3 origin, Vector3 up, float spin = 0)
    {
        up = Vector3.Normalize(up);
        var rotation = Quaternion.Identity;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        if (axis.LengthSquared() > 1e-10f)
            rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(up.Y, -1, 1)));
        else if (up.Y < 0)
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin);
    }

    public static Matrix4x4 At(Vector3 origin) => Matrix4x4.CreateTranslation(origin);
}
