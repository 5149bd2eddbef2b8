using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>What a bone does when the monster moves; the clip library animates bones by role.</summary>
internal enum Role
{
    /// <summary>Carried by its parent, never moved on its own.</summary>
    Fixed,
    /// <summary>The whole figure under the model's root: hover, lunge, pop-in.</summary>
    Rig,
    Body,
    Head,
    Jaw,
    Arm,
    Leg,
    Wing,
    Tail,
    Ear,
    /// <summary>Turns about its own vertical axis all the time (orbiting shards, gears).</summary>
    Spinner,
}

/// <summary>
/// One node of a monster: a pivot in model space at rest (rest rotations are all identity) and the
/// mesh it carries, built in model space and moved into the node's own space when written.
/// </summary>
internal sealed class Bone(string name, Role role, int parent, Vector3 pivot, int side, int chain)
{
    public string Name { get; } = name;
    public Role Role { get; } = role;
    public int Parent { get; } = parent;
    public Vector3 Pivot { get; set; } = pivot;
    /// <summary>+1 for the monster's left (+x), -1 for its right, 0 on the middle line.</summary>
    public int Side { get; } = side;
    /// <summary>Position along a chain (tail segments), 0 for the first.</summary>
    public int Chain { get; } = chain;
    public MeshData Mesh { get; set; } = new();
    /// <summary>For a spinner, the axis it turns about (x, y or z).</summary>
    public Vector3 SpinAxis { get; init; } = Vector3.UnitY;
}

/// <summary>A local pose offset of one bone: turn (degrees about x, y, z), move and scale.</summary>
internal struct BonePose
{
    public Vector3 Euler;
    public Vector3 Move;
    public Vector3 Scale;

    public static BonePose Rest => new() { Scale = Vector3.One };

    public readonly Quaternion Rotation =>
        Quaternion.CreateFromYawPitchRoll(Euler.Y * Deg, Euler.X * Deg, Euler.Z * Deg);

    private const float Deg = MathF.PI / 180;
}

/// <summary>One clip as keys: the same key times for every animated bone, linear in between.</summary>
internal sealed class ClipData(string name, float[] times, BonePose[][] keys, bool loops)
{
    public string Name { get; } = name;
    /// <summary>A loop's last key repeats its first.</summary>
    public bool Loops { get; } = loops;
    public float[] Times { get; } = times;
    /// <summary>keys[bone][key].</summary>
    public BonePose[][] Keys { get; } = keys;
    public float Duration => Times[^1];
}

/// <summary>A finished monster: bones (0 is the rig under the root), the effect anchor, the hit box and clips.</summary>
internal sealed class MonsterModel
{
    public required string Prefab { get; init; }
    public required List<Bone> Bones { get; init; }
    public required int FxBone { get; init; }
    public required Vector3 FxPoint { get; init; }
    public required Vector3 HitCentre { get; init; }
    public required Vector3 HitHalfExtents { get; init; }
    public required List<ClipData> Clips { get; init; }

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var bone in Bones) n += bone.Mesh.TriangleCount;
            return n;
        }
    }

    /// <summary>Model-space matrices of every bone for one key of a clip (parents come before children).</summary>
    public Matrix4x4[] WorldMatrices(ClipData? clip, int key) => WorldMatrices(clip, key, key, 0);

    /// <summary>Model-space matrices at any moment of a clip, interpolated between keys as a linear glTF channel is.</summary>
    public Matrix4x4[] WorldMatricesAt(ClipData clip, float time)
    {
        var k = 0;
        while (k + 1 < clip.Times.Length - 1 && clip.Times[k + 1] <= time) k++;
        var span = clip.Times[k + 1] - clip.Times[k];
        var u = Math.Clamp((time - clip.Times[k]) / span, 0, 1);
        return WorldMatrices(clip, k, k + 1, u);
    }

    private Matrix4x4[] WorldMatrices(ClipData? clip, int from, int to, float u)
    {
        var world = new Matrix4x4[Bones.Count];
        for (var i = 0; i < Bones.Count; i++)
        {
            var bone = Bones[i];
            var parentPivot = bone.Parent < 0 ? Vector3.Zero : Bones[bone.Parent].Pivot;
            Vector3 scale = Vector3.One, move = Vector3.Zero;
            var rotation = Quaternion.Identity;
            if (clip is not null)
            {
                BonePose a = clip.Keys[i][from], b = clip.Keys[i][to];
                scale = Vector3.Lerp(a.Scale, b.Scale, u);
                move = Vector3.Lerp(a.Move, b.Move, u);
                rotation = Quaternion.Slerp(Quaternion.Normalize(a.Rotation), Quaternion.Normalize(b.Rotation), u);
            }
            var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation)
                * Matrix4x4.CreateTranslation(bone.Pivot - parentPivot + move);
            world[i] = bone.Parent < 0 ? local : local * world[bone.Parent];
        }
        return world;
    }

    /// <summary>The model-space bounds of all geometry at one moment of a clip.</summary>
    public (Vector3 Min, Vector3 Max) BoundsAt(ClipData clip, float time) => Bounds(WorldMatricesAt(clip, time));

    /// <summary>The model-space bounds of all geometry in one pose.</summary>
    public (Vector3 Min, Vector3 Max) Bounds(ClipData? clip, int key) => Bounds(WorldMatrices(clip, key));

    private (Vector3 Min, Vector3 Max) Bounds(Matrix4x4[] world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Bones.Count; i++)
        {
            var pivot = Bones[i].Pivot;
            foreach (var p in Bones[i].Mesh.Positions)
            {
                var q = Vector3.Transform(p - pivot, world[i]);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (min, max);
    }
}
