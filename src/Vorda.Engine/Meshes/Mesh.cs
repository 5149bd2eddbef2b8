using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Meshes;

/// <summary>
/// An indexed triangle mesh in the engine's own form: positions, normals, optional vertex
/// colours. Its arrays are read by the backend once, on upload; change them and call
/// <see cref="MarkChanged"/> to have it uploaded again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[]? normals, Color[]? colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is outside its {positions.Length} vertices.", nameof(indices));
        if (normals is not null && normals.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {positions.Length} vertices.", nameof(colors));
        Name = name;
        Positions = positions;
        Normals = normals ?? ComputeNormals(positions, indices);
        Colors = colors;
        Indices = indices;
        Bounds = BoundsOf(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Grows each time the arrays were changed in place; the backend uploads again when it differs.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = BoundsOf(Positions);
        Version++;
    }

    /// <summary>Area-weighted vertex normals, for meshes that come without any.</summary>
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static (Vector3, Vector3) BoundsOf(Vector3[] positions)
    {
        if (positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
