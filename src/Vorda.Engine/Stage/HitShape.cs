/*
 * Lets a sphere or box be hit by a ray while its component is enabled and so listed with the
 * stage. Intersect moves the world ray into local space, where the box is axis-aligned, solves for
 * the ray parameter there, and converts the hit point back to a world distance.
 */
using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Stage;

public enum HitShapeKind
{
    Sphere,
    Box,
}

/// <summary>A shape the pointer can hit on the 3D stage, in the object's local space.</summary>
public sealed class HitShape : Component
{
    public HitShapeKind Kind { get; set; } = HitShapeKind.Box;
    public Vector3 Center { get; set; }
    /// <summary>Full extents of a box; X is the radius of a sphere.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.HitShapes.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.HitShapes.Remove(this);

    /// <summary>Distance along the ray to the first hit, if any.</summary>
    public float? Intersect(Ray worldRay)
    {
        // A matrix with no inverse, such as one with a zero scale, counts as a miss.
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return null;
        var o = Vector3.Transform(worldRay.Origin, inv);
        var d = Vector3.TransformNormal(worldRay.Direction, inv);
        var t = Kind == HitShapeKind.Sphere ? HitSphere(o - Center, d, Size.X) : HitBox(o - Center, d, Size / 2);
        if (t is not { } local) return null;
        // The parameter is not a distance unless the ray direction has unit length, so the
        // distance is measured between world points.
        var worldPoint = Vector3.Transform(o + d * local, Transform.WorldMatrix);
        return Vector3.Distance(worldRay.Origin, worldPoint);
    }

    /// <summary>
    /// Solves |o + d*t| = r for the nearest t not behind the origin. With o = (0,0,-5), d =
    /// (0,0,1), r = 1: disc is 4, t0 is 4, t1 is 6, so 4; from inside, t0 is negative and t1 is
    /// taken.
    /// </summary>
    private static float? HitSphere(Vector3 o, Vector3 d, float r)
    {
        var a = Vector3.Dot(d, d);
        var b = 2 * Vector3.Dot(o, d);
        var c = Vector3.Dot(o, o) - r * r;
        var disc = b * b - 4 * a * c;
        if (disc < 0) return null;
        var s = MathF.Sqrt(disc);
        var t0 = (-b - s) / (2 * a);
        var t1 = (-b + s) / (2 * a);
        return t0 >= 0 ? t0 : t1 >= 0 ? t1 : null;
    }

    private static float? HitBox(Vector3 o, Vector3 d, Vector3 half)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to these two faces never crosses them, so it must already start
            // between them; this also avoids dividing by almost zero.
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray leaves one pair of faces before it enters another, so it passes the box by.
            if (tMin > tMax) return null;
        }
        if (tMax < 0) return null;
        // A negative tMin means the origin is inside, so the exit point is the hit.
        return tMin >= 0 ? tMin : tMax;
    }
}
