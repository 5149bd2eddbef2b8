using System.Numerics;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Camera.Scene;

/// <summary>
/// One thing lying in the scene: a card picture (<see cref="Art"/> ≥ 0, an index into the
/// painter's cards) or a look-alike that is not one of ours (<see cref="Art"/> &lt; 0, see
/// <see cref="LookAlikes"/>), with its pose in camera space (see <see cref="CardGeometry"/>).
/// </summary>
public readonly record struct SceneItem(int Art, Matrix4x4 Pose);

/// <summary>What one picture of the scene shows and how the camera spoils it.</summary>
public sealed class SceneShot
{
    public List<SceneItem> Items { get; } = [];

    /// <summary>Light on the scene per colour channel (1 = as printed).</summary>
    public Vector3 Gain { get; set; } = Vector3.One;

    /// <summary>How much brighter the right edge is than the left (−0.3 to 0.3), as from a lamp to one side.</summary>
    public float Gradient { get; set; }

    /// <summary>Focus blur, σ in pixels.</summary>
    public float Blur { get; set; }

    /// <summary>Sensor noise, σ in levels of 255.</summary>
    public float Noise { get; set; }

    public int NoiseSeed { get; set; }

    /// <summary>A finger over the picture: a rounded stroke from <see cref="FingerFrom"/> (off the card) to its tip.</summary>
    public bool HasFinger { get; set; }

    public Vector2 FingerFrom { get; set; }
    public Vector2 FingerTip { get; set; }
    public float FingerRadius { get; set; }

    public void Clear()
    {
        Items.Clear();
        Gain = Vector3.One;
        Gradient = 0;
        Blur = 0;
        Noise = 0;
        HasFinger = false;
    }
}

/// <summary>
/// The truth about one card in a painted picture: its id, where its corners are, and the share
/// of its face that the finger covers (0 to 1).
/// </summary>
public readonly record struct SceneTruth(int CardId, CardCorners Corners, float Covered);
