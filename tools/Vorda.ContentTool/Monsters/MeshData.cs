using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>A run of triangles (by index into <see cref="MeshData.Indices"/>) that gives off light of its own.</summary>
internal readonly record struct GlowRange(int First, int Count, Vector3 Emission);

/// <summary>An indexed triangle list with a normal and a colour per vertex, and the runs of it that glow.</summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector4> Colors { get; } = [];
    public List<int> Indices { get; } = [];
    public List<GlowRange> Glows { get; } = [];

    /// <summary>Runs of triangles (first index, index count) with a polished finish: horn, claw, tooth, gem, plate.</summary>
    public List<(int First, int Count)> Polished { get; } = [];

    public bool PolishedAt(int firstIndex)
    {
        foreach (var (first, count) in Polished)
            if (firstIndex >= first && firstIndex < first + count) return true;
        return false;
    }

    /// <summary>The light a triangle (by its first index) gives off; zero for most.</summary>
    public Vector3 EmissionAt(int firstIndex)
    {
        foreach (var g in Glows)
            if (firstIndex >= g.First && firstIndex < g.First + g.Count) return g.Emission;
        return Vector3.Zero;
    }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle. The zero normal keeps the lists the
    /// same length.
    /// </summary>
    public int AddVertex(Vector3 position, Vector4 color)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Zero);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>
    /// The order of the corners decides which way the face looks: its normal is (b - a) × (c - a).
    /// Indices are not checked here.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its faces' normals.</summary>
    public void ComputeSmoothNormals()
    {
        // Starting from zero lets the method run again after more triangles are added.
        for (var i = 0; i < Normals.Count; i++) Normals[i] = Vector3.Zero;
        for (var i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Left unnormalized on purpose: its length is twice the triangle's area, which gives
            // the weighting.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Count; i++)
        {
            var n = Normals[i];
            // Vertices without a face, or whose faces cancel out, get straight up, since
            // normalizing zero would give NaN.
            Normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    /// <summary>Faceted copy: three vertices of its own per triangle, with the face's normal.</summary>
    public MeshData Faceted()
    {
        var flat = new MeshData();
        for (var i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            // Triangles with almost no area have no reliable normal and are dropped, so the copy
            // can hold fewer triangles.
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            var first = flat.Positions.Count;
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                flat.Positions.Add(Positions[v]);
                flat.Normals.Add(n);
                flat.Colors.Add(Colors[v]);
            }
            flat.AddTriangle(first, first + 1, first + 2);
        }
        return flat;
    }

    /// <summary>Adds <paramref name="other"/> moved by <paramref name="transform"/> (no shear expected).</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        var first = Positions.Count;
        // A negative determinant, as from scaling x by -1, turns triangles inside out; swapping
        // the last two corners below turns them back.
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            var n = Vector3.TransformNormal(other.Normals[i], transform);
            Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            Colors.Add(other.Colors[i]);
        }
        for (var i = 0; i < other.Indices.Count; i += 3)
        {
            if (mirrored) AddTriangle(first + other.Indices[i], first + other.Indices[i + 2], first + other.Indices[i + 1]);
            else AddTriangle(first + other.Indices[i], first + other.Indices[i + 1], first + other.Indices[i + 2]);
        }
    }
}
