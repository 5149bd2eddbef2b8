using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;

namespace Vorda.Game.Stage;

/// <summary>
/// The set the review camera shows a monster on: a round floor lit from above, a curved backdrop
/// that glows behind the monster and darkens toward the top, and distant standing stones that
/// fade into it, so the picture has depth and a dark monster stands off what is behind it.
/// Painted in vertex colours and shown unlit; built once, around the point where models stand.
/// <remarks>
/// Only what carries light is geometry (a pool of floor, a band of wall round the horizon, the
/// stones): the rest of the picture is the camera's clear colour, <see cref="Far"/>, which costs
/// no fill, so the set adds little to a frame.
/// </remarks>
public static class ReviewSet
{
    public const float FloorRadius = 6.5f, WallRadius = 14f, WallBottom = -0.6f, WallTop = 5f;

    /// <summary>The darkness the floor and the wall fade into: the review camera clears to it.</summary>
    public static readonly Color Far = new(0.055f, 0.062f, 0.115f);

    public static readonly Color Sky = new(0.04f, 0.05f, 0.1f);
    public static readonly Color Horizon = new(0.1f, 0.12f, 0.22f);
    public static readonly Color Glow = new(0.27f, 0.29f, 0.48f);
    public static readonly Color FloorLight = new(0.36f, 0.36f, 0.46f);

    /// <summary>
    /// Builds the set under <paramref name="parent"/>, centred on <paramref name="centre"/> (the
    /// models' feet); <paramref name="behind"/> is the direction from the camera's side to the back
    /// of the set, where the glow sits.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector3 centre, Vector3 behind)
    {
        var set = new SceneObject("ReviewSet", parent);
        set.Transform.LocalPosition = centre;
        var material = new Material("ReviewSet") { Unlit = true };
        behind = Vector3.Normalize(behind with { Y = 0 });
        // Nearest first, so what stands behind fails the depth test instead of being shaded twice.
        Add(set, "Floor", Floor(), material);
        Add(set, "Stones", Stones(behind), material);
        Add(set, "Backdrop", Backdrop(behind), material);
        return set;
    }

    private static void Add(SceneObject set, string name, Mesh mesh, Material material)
    {
        var renderer = new SceneObject(name, set).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Still = true;
    }

    /// <summary>A disc: a pool of light under the monster that fades to the dark edge.</summary>
    private static Mesh Floor()
    {
        const int rings = 10, segments = 48;
        var positions = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { FloorLight };
        var indices = new List<int>();
        for (var r = 1; r <= rings; r++)
        {
            var u = r / (float)rings;
            var radius = FloorRadius * u * u;
            var tone = Color.Lerp(FloorLight, Far, Smooth(MathF.Min(1, radius / FloorRadius)));
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                positions.Add(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius));
                colors.Add(tone);
            }
        }
        for (var s = 0; s < segments; s++) indices.AddRange([0, 1 + s, 1 + (s + 1) % segments]);
        for (var r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * segments, outer = 1 + r * segments;
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                indices.AddRange([inner + s, outer + n, inner + n, inner + s, outer + s, outer + n]);
            }
        }
        return Make("ReviewFloor", positions, colors, indices);
    }

    /// <summary>A band of wall round the horizon: a glow low behind the monster, fading into the far darkness above and below.</summary>
    private static Mesh Backdrop(Vector3 behind)
    {
        const int rows = 8, segments = 64;
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (var row = 0; row <= rows; row++)
        {
            var v = row / (float)rows;
            var y = WallBottom + (WallTop - WallBottom) * v;
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                positions.Add(dir * WallRadius + new Vector3(0, y, 0));
                var facing = (Vector3.Dot(dir, behind) + 1) / 2;
                // Far darkness at both edges of the band, the horizon's light between.
                var band = Smooth(MathF.Min((y - WallBottom) / 0.8f, (WallTop - y) / (WallTop - 0.6f)));
                var glow = MathF.Pow(facing, 6) * MathF.Exp(-MathF.Pow((y - 1.2f) / 2.2f, 2));
                colors.Add(Color.Lerp(Far, Color.Lerp(Horizon, Glow, glow), band));
            }
        }
        for (var row = 0; row < rows; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = row * (segments + 1) + s, b = a + segments + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
        return Make("ReviewBackdrop", positions, colors, indices);
    }

    /// <summary>Standing stones at three depths behind the monster, paler the farther they stand.</summary>
    private static Mesh Stones(Vector3 behind)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var side = Vector3.Cross(Vector3.UnitY, behind);
        // (across, distance, width, height): a loose ring, none straight behind the monster's head.
        ReadOnlySpan<Vector4> stones =
        [
            new(-5.6f, 8.4f, 0.7f, 2.4f), new(4.6f, 9f, 0.8f, 1.8f), new(-8.8f, 10.2f, 1f, 3.6f),
            new(8.6f, 10.6f, 1f, 4f), new(-2.6f, 12.4f, 1.2f, 1.4f), new(11.4f, 6f, 1.2f, 5f),
            new(-11.6f, 6.4f, 1.3f, 4.6f), new(2.8f, 12.6f, 1.1f, 2.2f),
        ];
        foreach (var s in stones)
        {
            var foot = side * s.X + behind * s.Y;
            var depth = Math.Clamp((s.Y - 5f) / 8f, 0, 1);
            var dark = Color.Lerp(new Color(0.05f, 0.06f, 0.11f), Horizon, depth * 0.6f);
            var top = Color.Lerp(dark, Sky, 0.35f);
            Prism(positions, colors, indices, foot, s.Z, s.W, dark, top);
        }
        return Make("ReviewStones", positions, colors, indices);
    }

    /// <summary>A leaning, tapering six-sided stone.</summary>
    private static void Prism(List<Vector3> positions, List<Color> colors, List<int> indices, Vector3 foot, float width, float height,
        Color bottom, Color top)
    {
        const int sides = 6;
        var first = positions.Count;
        var lean = new Vector3(foot.Z, 0, -foot.X) * (0.012f / MathF.Max(1, foot.Length() / 8));
        for (var k = 0; k < sides; k++)
        {
            var a = k * MathF.Tau / sides + foot.X;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            positions.Add(foot + d * width * 0.5f + new Vector3(0, -0.3f, 0));
            colors.Add(bottom);
            positions.Add(foot + d * width * 0.28f + new Vector3(0, height, 0) + lean * height);
            colors.Add(top);
        }
        for (var k = 0; k < sides; k++)
        {
            int a = first + 2 * k, b = first + 2 * ((k + 1) % sides);
            indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
        }
        var cap = positions.Count;
        positions.Add(foot + new Vector3(0, height * 1.08f, 0) + lean * height);
        colors.Add(top);
        for (var k = 0; k < sides; k++) indices.AddRange([first + 2 * k + 1, first + 2 * ((k + 1) % sides) + 1, cap]);
    }

    private static Mesh Make(string name, List<Vector3> positions, List<Color> colors, List<int> indices)
    {
        var p = positions.ToArray();
        var i = indices.ToArray();
        return new Mesh(name, p, Mesh.ComputeNormals(p, i), colors.ToArray(), i);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
