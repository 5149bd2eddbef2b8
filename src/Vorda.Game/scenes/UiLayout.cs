using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Game.Scenes;

/// <summary>Small helpers for laying out scene objects in canvas units.</summary>
internal static class UiLayout
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, parent);
        obj.RectTransform.Place(anchor, position, size);
        return obj;
    }

    public static SceneObject Fill(string name, SceneObject parent, float inset = 0)
    {
        var obj = SceneObject.CreateUi(name, parent);
        obj.RectTransform.Stretch(inset, inset, inset, inset);
        return obj;
    }

    /// <summary>Fills the parent and shrinks from the bottom when its height offset is made negative.</summary>
    public static SceneObject FillFromTop(string name, SceneObject parent)
    {
        var obj = Fill(name, parent);
        obj.RectTransform.Pivot = Top;
        return obj;
    }

    /// <summary>A strip across the parent's full width, at its top (<paramref name="top"/>) or bottom, <paramref name="height"/> high.</summary>
    public static SceneObject Strip(string name, SceneObject parent, bool top, float height, float offset = 0)
    {
        var obj = SceneObject.CreateUi(name, parent);
        var rt = obj.RectTransform;
        var edge = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, top ? -offset : offset);
        return obj;
    }
}
