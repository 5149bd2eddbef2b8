using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Backend;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}

/// <summary>
/// Draws the UI pass. All coordinates are window pixels with y growing downwards; a rect is
/// (left, top, width, height). Text is measured through <see cref="IFontMetrics"/>, not here.
/// </summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0);

    /// <summary>Draws the <paramref name="source"/> region (in texture pixels) of a texture into <paramref name="target"/>.</summary>
    void DrawTexture(ITexture texture, Rect source, Rect target, Color tint);

    /// <summary>A convex polygon as a triangle fan, textured when <paramref name="texture"/> is set (uv in 0..1).</summary>
    void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>Draws <paramref name="text"/>[start..start+length] with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color);

    /// <summary>
    /// Everything drawn until the matching <see cref="PopTransform"/> is mirrored by the signs of
    /// <paramref name="mirror"/> and then turned by <paramref name="degrees"/> (counterclockwise
    /// as seen) about <paramref name="pivot"/>. Transforms nest; clips stay upright.
    /// </summary>
    void PushTransform(Vector2 pivot, float degrees, Vector2 mirror);

    void PopTransform();

    void PushClip(Rect rect);

    void PopClip();
}
