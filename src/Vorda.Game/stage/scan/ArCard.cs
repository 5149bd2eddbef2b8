using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// One card on the table as the stage keeps it: its steadied corners, where it was last seen,
/// how far its monster has faded in, the monster (or, for a locked card, its silhouette) on
/// its anchor, and its caption. The monster's materials are its own copies while it stands
/// here, so it can fade and darken without touching the review popup's.
/// </summary>
internal sealed class ArCard
{
    private readonly List<(MeshRenderer Renderer, Material Original, Material Own)> _materials = [];

    public ArCard(int id, SceneObject anchor, Label caption)
    {
        Id = id;
        Anchor = anchor;
        Caption = caption;
    }

    public int Id { get; }
    public SceneObject Anchor { get; }
    public Label Caption { get; }
    public CornerSmoother Smoother { get; } = new();
    public MonterConfig? Config { get; set; }
    public Transform? Model { get; set; }
    public bool Locked { get; set; }

    /// <summary>Real time the card was last in a picture.</summary>
    public double LastSeen { get; set; }

    /// <summary>True while the card is in the latest picture.</summary>
    public bool InView { get; set; }

    /// <summary>0 (gone) to 1 (fully shown).</summary>
    public float Opacity { get; set; }

    /// <summary>The card's placement in the stage camera's space, from the steadied corners.</summary>
    public Matrix4x4 CardToCamera { get; set; } = Matrix4x4.Identity;

    public bool HasPose { get; set; }

    /// <summary>The turn the stage last gave the model, and the player's own turn (a drag) on top of it.</summary>
    public Quaternion Facing { get; set; }
    public bool HasFacing { get; set; }
    public float UserYaw { get; set; }

    /// <summary>The caption's width at full size with its margin, in canvas units.</summary>
    public float CaptionWidth { get; set; }

    public int PictureWidth { get; set; }
    public int PictureHeight { get; set; }

    /// <summary>Gives the model's renderers copies of their materials: dark for a silhouette.</summary>
    public void TakeMaterials(bool silhouette)
    {
        _materials.Clear();
        if (Model is null) return;
        Collect(Model.SceneObject, silhouette);
    }

    private void Collect(SceneObject obj, bool silhouette)
    {
        foreach (var component in obj.Components)
        {
            if (component is not MeshRenderer renderer) continue;
            var original = renderer.Material;
            var own = new Material(original.Name)
            {
                BaseColor = silhouette ? Silhouette : original.BaseColor,
                Emissive = silhouette ? Color.Black : original.Emissive,
                Shine = silhouette ? 0 : original.Shine,
            };
            renderer.Material = own;
            _materials.Add((renderer, original, own));
        }
        foreach (var child in obj.Children) Collect(child, silhouette);
    }

    /// <summary>The colour of a locked monster's silhouette.</summary>
    public static readonly Color Silhouette = new(0.05f, 0.05f, 0.09f);

    public void ApplyOpacity()
    {
        foreach (var (_, original, own) in _materials)
        {
            var c = Locked ? Silhouette : original.BaseColor;
            own.BaseColor = new Color(c.R, c.G, c.B, c.A * Opacity);
        }
    }

    public void GiveMaterialsBack()
    {
        foreach (var (renderer, original, _) in _materials) renderer.Material = original;
        _materials.Clear();
    }
}
