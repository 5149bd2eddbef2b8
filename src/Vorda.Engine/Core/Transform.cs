/*
 * Stores only local placement and works out world placement at each read by climbing the owner's
 * parents, so a moved parent shows at once and no cache needs refreshing. World setters convert
 * the value into the parent's space and store it as local.
 */
using System.Numerics;

namespace Vorda.Engine.Core;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public class Transform
{
    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            // With an unrotated, unscaled parent at (10,0,0), setting (12,0,0) stores (2,0,0). A
            // parent matrix without an inverse, such as one with a zero scale, leaves the value
            // stored as local unchanged.
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
            else LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        // Hamilton order: the parent's turn applies after the local one, as in WorldMatrix.
        get => Parent is { } p ? p.Rotation * LocalRotation : LocalRotation;
        // Cancels the parent's turn from the left, mirroring the getter; normalizing stops
        // rounding drift from building up.
        set => LocalRotation = Parent is { } p ? Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value) : value;
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>Turns about the world Y axis by <paramref name="degrees"/>.</summary>
    public void RotateY(float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * Rotation);

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        // Roll applies first, then pitch, then yaw; ToEuler assumes this same order.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float k = 180f / MathF.PI;
        var sinp = 2 * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so pitch is held at 90
        // degrees with the sine's sign.
        var pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        var yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * k, yaw * k, roll * k);
    }
}
