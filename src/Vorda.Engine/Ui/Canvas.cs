using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>Where a canvas is drawn relative to the 3D stage.</summary>
public enum CanvasLayer
{
    /// <summary>Above the stage: popups, notices, the usual place.</summary>
    Front,

    /// <summary>Beneath the stage: the camera picture, the theme background.</summary>
    Back,
}

/// <summary>
/// Root of a UI tree, laid out for a reference short side of 1080 units and scaled to the
/// window. Back canvases draw before the 3D stage and front ones after it, each layer in
/// ascending <see cref="SortOrder"/>; house ads use a high one.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceShortSide = 1080f;
    private int _sortOrder;

    /// <summary>Beneath or above the 3D stage; the pointer reaches the stage before a back canvas.</summary>
    public CanvasLayer Layer { get; set; } = CanvasLayer.Front;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsActiveAndEnabled) SceneObject.Runtime.Ui.Sort();
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => SceneObject.Runtime.Ui.ScaleFactor;

    /// <summary>The whole window in canvas units.</summary>
    public Rect CanvasRect => SceneObject.Runtime.Ui.CanvasRect;

    protected internal override void OnCreate() => SceneObject.RectTransform.Stretch();

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Ui.Remove(this);

    /// <summary>A new root UI object with a canvas of this sort order.</summary>
    public static Canvas Create(string name, int sortOrder = 0, CanvasLayer layer = CanvasLayer.Front)
    {
        var canvas = SceneObject.CreateUi(name).AddComponent<Canvas>();
        canvas.Layer = layer;
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
