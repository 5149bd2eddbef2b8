using System.Numerics;
using Vorda.Engine.Core;

namespace Vorda.Game.Scenes;

/// <summary>Small helpers for laying out scene objects in canvas units.</summary>
internal static class UiLayout
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);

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
}
