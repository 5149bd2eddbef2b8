using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Engine.Stage;

/// <summary>
/// A soft dark disc on the ground under its object (at the object's own height, so under a model's
/// feet), which keeps a model from looking as if it floated. Drawn after the meshes, without depth writes.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>Radius in the object's units; the object's horizontal scale applies.</summary>
    public float Radius { get; set; } = 0.9f;

    public float Opacity { get; set; } = 0.45f;

    /// <summary>Where the disc lies, and its world radius.</summary>
    public (Vector3 Centre, float Radius) Disc
    {
        get
        {
            var world = Transform.WorldMatrix;
            var scale = new Vector3(world.M11, world.M12, world.M13).Length();
            // Just above the ground, so it does not fight a floor drawn at the same height.
            return (world.Translation + new Vector3(0, 0.01f, 0), Radius * scale);
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime.Stage.GroundShadows.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Stage.GroundShadows.Remove(this);
}
