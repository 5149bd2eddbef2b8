using System.Numerics;

namespace Vorda.Platform.Scanning;

/// <summary>
/// The printed card and the pinhole camera that looks at it. Camera space has x right, y down
/// and z forward, in millimetres; a card's own space has x along its width, y down its picture
/// and z into the table, with the origin at its centre. Poses are row-vector matrices:
/// a card point p lies at p × pose in camera space.
/// </summary>
public static class CardGeometry
{
    /// <summary>The size of a printed card in millimetres.</summary>
    public const float WidthMm = 63, HeightMm = 88;

    /// <summary>App setting: the camera's vertical field of view in degrees.</summary>
    public const string FieldOfViewKey = "camera.fieldOfView";

    public const float DefaultFieldOfView = 60;

    /// <summary>The focal length in pixels of a picture <paramref name="pictureHeight"/> tall.</summary>
    public static float FocalLength(int pictureHeight, float fieldOfViewDegrees) =>
        pictureHeight / 2f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 10, 150) * MathF.PI / 360f);

    /// <summary>A card corner in the card's own space: 0 top left, then clockwise.</summary>
    public static Vector3 Corner(int index) => index switch
    {
        0 => new Vector3(-WidthMm / 2, -HeightMm / 2, 0),
        1 => new Vector3(WidthMm / 2, -HeightMm / 2, 0),
        2 => new Vector3(WidthMm / 2, HeightMm / 2, 0),
        _ => new Vector3(-WidthMm / 2, HeightMm / 2, 0),
    };

    public static Vector2 Project(Vector3 camera, float focal, Vector2 centre) =>
        new(centre.X + focal * camera.X / camera.Z, centre.Y + focal * camera.Y / camera.Z);

    public static CardCorners ProjectCorners(in Matrix4x4 pose, float focal, Vector2 centre) => new(
        Project(Vector3.Transform(Corner(0), pose), focal, centre),
        Project(Vector3.Transform(Corner(1), pose), focal, centre),
        Project(Vector3.Transform(Corner(2), pose), focal, centre),
        Project(Vector3.Transform(Corner(3), pose), focal, centre));

    /// <summary>
    /// The card's pose from its corners in the picture: the homography from the card's plane to
    /// the picture, taken apart with the camera's focal length. False for corners that no card
    /// in front of the camera could give (folded, collinear, or behind the camera).
    /// </summary>
    public static bool TryPoseFromCorners(in CardCorners corners, float focal, Vector2 centre, out Matrix4x4 pose)
    {
        pose = Matrix4x4.Identity;
        Span<Vector2> from = stackalloc Vector2[4];
        Span<Vector2> to = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var c = Corner(i);
            from[i] = new Vector2(c.X, c.Y);
            // Normalised picture coordinates: the homography is then K⁻¹H already.
            to[i] = (corners[i] - centre) / focal;
        }
        Span<float> h = stackalloc float[9];
        if (!Homography.TrySolve(from, to, h)) return false;
        // Columns of h: r1·s, r2·s, t·s.
        var r1 = new Vector3(h[0], h[3], h[6]);
        var r2 = new Vector3(h[1], h[4], h[7]);
        var t = new Vector3(h[2], h[5], h[8]);
        var scale = 2 / (r1.Length() + r2.Length());
        if (!float.IsFinite(scale) || scale <= 0) return false;
        r1 *= scale;
        r2 *= scale;
        t *= scale;
        if (t.Z < 0)
        {
            r1 = -r1;
            r2 = -r2;
            t = -t;
        }
        if (t.Z <= 0) return false;
        // The nearest rotation: keep the card's normal and split the error between its two axes.
        var z = Vector3.Normalize(Vector3.Cross(r1, r2));
        var mid = Vector3.Normalize(Vector3.Normalize(r1) + Vector3.Normalize(r2));
        var across = Vector3.Normalize(Vector3.Cross(z, mid));
        var x = Vector3.Normalize(mid - across);
        var y = Vector3.Normalize(mid + across);
        pose = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            t.X, t.Y, t.Z, 1);
        return float.IsFinite(pose.M41) && float.IsFinite(pose.M11);
    }
}
