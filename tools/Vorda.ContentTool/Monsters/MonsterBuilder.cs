using System.Numerics;

namespace Vorda.ContentTool.Monsters;

/// <summary>
/// Composes one monster: bones with pivots in model space and parts hung on them, all given in
/// model space at rest (feet near y = 0, facing +z, +x is the monster's left). <see cref="Finish"/>
/// fits it to the shared size box, places the hit box and builds the clips.
/// </summary>
internal sealed class MonsterBuilder
{
    /// <summary>Every model stays inside x, z in [-Half, Half] and y in [0, Top] in every key of every clip.</summary>
    public const float Half = 1.5f;
    public const float Top = 2.4f;

    private readonly List<Bone> _bones = [];
    private int _fxBone = -1;
    private Vector3 _fxPoint;

    public MonsterBuilder(string prefab)
    {
        Prefab = prefab;
        _bones.Add(new Bone("Rig", Role.Rig, -1, Vector3.Zero, 0, 0));
    }

    public string Prefab { get; }

    /// <summary>The bone that carries the whole figure.</summary>
    public int Rig => 0;

    public int Bone(string name, Role role, int parent, Vector3 pivot, int side = 0, int chain = 0)
    {
        _bones.Add(new Bone(name, role, parent, pivot, side, chain));
        return _bones.Count - 1;
    }

    /// <summary>A part that keeps turning about <paramref name="axis"/> (a gear, a halo).</summary>
    public int Spinner(string name, int parent, Vector3 pivot, Vector3 axis)
    {
        _bones.Add(new Bone(name, Role.Spinner, parent, pivot, 0, 0) { SpinAxis = axis });
        return _bones.Count - 1;
    }

    /// <summary>Places the effect anchor on a bone, in model space at rest.</summary>
    public void Fx(int bone, Vector3 point)
    {
        _fxBone = bone;
        _fxPoint = point;
    }

    public MeshData Mesh(int bone) => _bones[bone].Mesh;

    public Vector3 Pivot(int bone) => _bones[bone].Pivot;

    /// <summary>
    /// Builds <paramref name="part"/> on <paramref name="bone"/> as a glowing part: eyes, lanterns,
    /// halos, claws, embers. It keeps its colours and gives off <paramref name="colour"/> times
    /// <paramref name="strength"/> as light of its own, so it reads lit in any shade.
    /// </summary>
    public void Glow(int bone, Vector4 colour, float strength, Action part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var first = Mesh(bone).Indices.Count;
        part();
        GlowFrom(bone, first, colour, strength);
    }

    /// <summary>Marks parts already on <paramref name="bone"/> from index <paramref name="first"/> on as glowing.</summary>
    public void GlowFrom(int bone, int first, Vector4 colour, float strength)
    {
        var mesh = Mesh(bone);
        if (mesh.Indices.Count <= first) return;
        var emission = new Vector3(colour.X, colour.Y, colour.Z) * strength;
        // Rounded, so the materials written are the same on every run and machine.
        emission = new Vector3(MathF.Round(emission.X, 3), MathF.Round(emission.Y, 3), MathF.Round(emission.Z, 3));
        mesh.Glows.Add(new GlowRange(first, mesh.Indices.Count - first, emission));
    }

    /// <summary>Builds <paramref name="part"/> on <paramref name="bone"/> with the polished finish (a second, glossy material).</summary>
    public void Polish(int bone, Action part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var mesh = Mesh(bone);
        var first = mesh.Indices.Count;
        part();
        if (mesh.Indices.Count > first) mesh.Polished.Add((first, mesh.Indices.Count - first));
    }

    // ---- Parts, in model space.

    public void Blob(int bone, Vector3 centre, Vector3 radii, Vector4 bottom, Vector4 top, int segments = 14, int rings = 9) =>
        Shapes.Ellipsoid(Mesh(bone), Shapes.At(centre), radii, bottom, top, segments, rings);

    public void Blob(int bone, Vector3 centre, Vector3 radii, Vector4 colour) => Blob(bone, centre, radii, colour, colour);

    /// <summary>An ellipsoid turned so its local +y runs along <paramref name="along"/>.</summary>
    public void Pod(int bone, Vector3 centre, Vector3 along, Vector3 radii, Vector4 bottom, Vector4 top, bool faceted = false) =>
        Shapes.Ellipsoid(Mesh(bone), Shapes.Along(centre, along), radii, bottom, top, faceted: faceted);

    /// <summary>
    /// A boulder: an ellipsoid cut into a few broad flat faces, turned <paramref name="spin"/>
    /// radians about its own axis so that rocks side by side do not show the same facets.
    /// </summary>
    public void Rock(int bone, Vector3 centre, Vector3 along, Vector3 radii, Vector4 bottom, Vector4 top, float spin = 0) =>
        Shapes.Ellipsoid(Mesh(bone), Shapes.Along(centre, along, spin), radii, bottom, top, 7, 5, faceted: true);

    public void Limb(int bone, Vector3 a, Vector3 b, float ra, float rb, Vector4 start, Vector4 end, int segments = 10) =>
        Shapes.Limb(Mesh(bone), Matrix4x4.Identity, a, b, ra, rb, start, end, segments);

    public void Tube(int bone, ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, Vector4 start, Vector4 end,
        int segments = 10, float flatten = 1, bool faceted = false) =>
        Shapes.Sweep(Mesh(bone), Matrix4x4.Identity, path, radii, start, end, segments, flatten, faceted);

    public void Spike(int bone, Vector3 root, Vector3 direction, float radius, float length, Vector4 bottom, Vector4 top, int segments = 6) =>
        Shapes.Cone(Mesh(bone), Shapes.Along(root, direction), radius, length, bottom, top, segments);

    public void Gem(int bone, Vector3 root, Vector3 direction, float radius, float length, Vector4 bottom, Vector4 top, int sides = 6) =>
        Polish(bone, () => Shapes.Crystal(Mesh(bone), Shapes.Along(root, direction), radius, length, bottom, top, sides));

    public void Horn(int bone, Vector3 root, Vector3 direction, Vector3 bendTo, float length, float radius, float curl,
        Vector4 bottom, Vector4 tip) =>
        Polish(bone, () => Shapes.Horn(Mesh(bone), Matrix4x4.Identity, root, direction, bendTo, length, radius, curl, bottom, tip));

    public void Box(int bone, Vector3 centre, Vector3 half, Vector4 bottom, Vector4 top, float yaw = 0, float pitch = 0) =>
        Polish(bone, () => Shapes.Box(Mesh(bone), Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationY(yaw) * Shapes.At(centre), half, bottom, top));

    public void Lathe(int bone, Vector3 root, Vector3 up, ReadOnlySpan<Vector2> profile, int segments, Vector4 bottom, Vector4 top,
        bool faceted = false) =>
        Shapes.Lathe(Mesh(bone), Shapes.Along(root, up), profile, segments, bottom, top, faceted);

    /// <summary>A flat part: an outline in a plane through <paramref name="origin"/> spanned by <paramref name="u"/> and <paramref name="v"/>.</summary>
    public void Slab(int bone, Vector3 origin, Vector3 u, Vector3 v, ReadOnlySpan<Vector2> outline, float thickness,
        Vector4 inner, Vector4 outer)
    {
        u = Vector3.Normalize(u);
        v = Vector3.Normalize(v - Vector3.Dot(v, u) * u);
        var n = Vector3.Cross(u, v);
        var place = new Matrix4x4(u.X, u.Y, u.Z, 0, v.X, v.Y, v.Z, 0, n.X, n.Y, n.Z, 0, origin.X, origin.Y, origin.Z, 1);
        Shapes.Extrude(Mesh(bone), place, outline, thickness, inner, outer);
    }

    /// <summary>
    /// A pair of eyes (the left one at <paramref name="left"/>, mirrored across x = <paramref name="middle"/>), each with a
    /// pupil; with <paramref name="glow"/> above 0 the eyes shine in their own colour.
    /// </summary>
    public void Eyes(int bone, Vector3 left, float radius, Vector4 white, Vector4 pupil, float middle = 0, float glow = 0)
    {
        foreach (var s in (ReadOnlySpan<int>)[1, -1])
        {
            var c = left with { X = middle + (left.X - middle) * s };
            var first = Mesh(bone).Indices.Count;
            Blob(bone, c, new Vector3(radius), white, white, 10, 7);
            if (glow > 0) GlowFrom(bone, first, white, glow);
            var outward = Vector3.Normalize(new Vector3((c.X - middle) * 0.35f, 0, 1));
            Blob(bone, c + outward * radius * 0.62f, new Vector3(radius * 0.5f), pupil, pupil, 8, 5);
        }
    }

    /// <summary>Runs <paramref name="part"/> for the left side (+1) and the right (-1).</summary>
    public static void Both(Action<int> part)
    {
        part(1);
        part(-1);
    }

    /// <summary>
    /// Fits the figure to the box (height <paramref name="height"/>, at most 2.5 wide or deep),
    /// stands it on y = 0 centred on the vertical axis, and builds hit box and clips.
    /// </summary>
    public MonsterModel Finish(Motion motion, float height = 2.0f, float maxSpan = 2.5f)
    {
        if (_fxBone < 0) throw new InvalidOperationException($"{Prefab} has no effect anchor");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var bone in _bones)
        {
            foreach (var p in bone.Mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var size = max - min;
        var k = MathF.Min(height / size.Y, MathF.Min(maxSpan / size.X, maxSpan / size.Z));
        var origin = new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2);
        Vector3 Fit(Vector3 p) => (p - origin) * k;
        foreach (var bone in _bones)
        {
            if (bone.Role != Role.Rig) bone.Pivot = Fit(bone.Pivot);
            var positions = bone.Mesh.Positions;
            for (var i = 0; i < positions.Count; i++) positions[i] = Fit(positions[i]);
            // Ground the figure: colours darken a little toward the feet.
            var colours = bone.Mesh.Colors;
            for (var i = 0; i < colours.Count; i++)
            {
                var shade = 0.78f + 0.22f * MathF.Min(1, positions[i].Y / 0.7f);
                var c = colours[i];
                colours[i] = new Vector4(c.X * shade, c.Y * shade, c.Z * shade, c.W);
            }
        }
        // Clips move parts out of the rest pose (wings spread, lunges): shrink until every key fits.
        var clips = Grounded(_bones, motion.BuildClips(_bones));
        for (var attempt = 0; ; attempt++)
        {
            var excess = Excess(_bones, clips);
            if (excess <= 1) break;
            if (attempt == 8) throw new InvalidOperationException($"{Prefab} does not fit the size box");
            var shrink = 0.99f / excess;
            foreach (var bone in _bones)
            {
                if (bone.Role != Role.Rig) bone.Pivot *= shrink;
                var positions = bone.Mesh.Positions;
                for (var i = 0; i < positions.Count; i++) positions[i] *= shrink;
            }
            k *= shrink;
            clips = Grounded(_bones, motion.BuildClips(_bones));
        }
        var fitted = (max - min) * k;
        var model = new MonsterModel
        {
            Prefab = Prefab,
            Bones = _bones,
            FxBone = _fxBone,
            FxPoint = Fit(_fxPoint),
            HitCentre = new Vector3(0, fitted.Y / 2, 0),
            HitHalfExtents = fitted / 2,
            Clips = clips,
        };
        CheckBox(model);
        return model;
    }

    /// <summary>
    /// Lifts the whole figure wherever a swinging limb would dip below the ground, checking between
    /// keys too (a turn interpolated between two keys can reach lower than either).
    /// </summary>
    private static List<ClipData> Grounded(List<Bone> bones, List<ClipData> clips)
    {
        var probe = Probe(bones, clips);
        foreach (var clip in clips)
        {
            for (var pass = 0; pass < 3; pass++)
            {
                for (var key = 0; key < clip.Times.Length; key++)
                {
                    var (min, _) = probe.Bounds(clip, key);
                    if (min.Y < 0) clip.Keys[0][key].Move.Y -= min.Y;
                }
                for (var key = 0; key + 1 < clip.Times.Length; key++)
                {
                    var deficit = 0f;
                    foreach (var u in (ReadOnlySpan<float>)[0.25f, 0.5f, 0.75f])
                    {
                        var (min, _) = probe.BoundsAt(clip, clip.Times[key] + u * (clip.Times[key + 1] - clip.Times[key]));
                        deficit = MathF.Max(deficit, -min.Y);
                    }
                    if (deficit <= 0) continue;
                    clip.Keys[0][key].Move.Y += deficit;
                    clip.Keys[0][key + 1].Move.Y += deficit;
                }
                if (clip.Loops)
                {
                    var rig = clip.Keys[0];
                    var lift = MathF.Max(rig[0].Move.Y, rig[^1].Move.Y);
                    rig[0].Move.Y = rig[^1].Move.Y = lift;
                }
            }
        }
        return clips;
    }

    private static MonsterModel Probe(List<Bone> bones, List<ClipData> clips) => new()
    {
        Prefab = "", Bones = bones, FxBone = 0, FxPoint = default, HitCentre = default, HitHalfExtents = default, Clips = clips,
    };

    /// <summary>How far the widest key of any clip overshoots the box, as a ratio (1 or less fits).</summary>
    private static float Excess(List<Bone> bones, List<ClipData> clips)
    {
        var probe = Probe(bones, clips);
        var excess = 0f;
        foreach (var clip in clips)
        {
            for (var key = 0; key < clip.Times.Length; key++)
            {
                var (min, max) = probe.Bounds(clip, key);
                if (key + 1 < clip.Times.Length)
                {
                    var (midMin, midMax) = probe.BoundsAt(clip, (clip.Times[key] + clip.Times[key + 1]) / 2);
                    min = Vector3.Min(min, midMin);
                    max = Vector3.Max(max, midMax);
                }
                excess = MathF.Max(excess, MathF.Max(MathF.Max(-min.X, max.X), MathF.Max(-min.Z, max.Z)) / Half);
                excess = MathF.Max(excess, max.Y / Top);
            }
        }
        return excess;
    }

    private static void CheckBox(MonsterModel model)
    {
        foreach (var clip in model.Clips)
        {
            for (var key = 0; key < clip.Times.Length; key++)
            {
                var (min, max) = model.Bounds(clip, key);
                if (min.X < -Half || min.Z < -Half || max.X > Half || max.Z > Half || min.Y < -0.001f || max.Y > Top)
                {
                    throw new InvalidOperationException(
                        $"{model.Prefab} leaves the size box in {clip.Name} at {clip.Times[key]:0.###} s: {min} .. {max}");
                }
            }
        }
    }
}
