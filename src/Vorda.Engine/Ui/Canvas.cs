using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Ui;

/// <summary>
/// Root of a UI tree, laid out for a reference short side of 1080 units and scaled to the
/// window. Canvases draw in ascending <see cref="SortOrder"/>; house ads use a high one.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceShortSide = 1080f;
    private int _sortOrder;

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
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var canvas = SceneObject.CreateUi(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
