namespace Vorda.Engine.Backend;

/// <summary>
/// A renderer that can keep what it drew into a window-sized picture and show that picture again:
/// the still screen behind a popup is drawn once, then copied, while the popup moves over it.
/// </summary>
public interface ILayerCache
{
    /// <summary>What is drawn from now until <see cref="EndLayer"/> goes into the kept picture, cleared to <paramref name="clear"/> first.</summary>
    void BeginLayer(Mathematics.Color clear);

    void EndLayer();

    /// <summary>
    /// Copies the kept picture onto the window, replacing what is there, except inside
    /// <paramref name="hole"/> (window pixels), where an opaque picture is drawn next.
    /// </summary>
    void DrawLayer(Mathematics.Rect hole = default);

    /// <summary>
    /// Begins a window frame in place of <see cref="IRenderBackend.BeginFrame"/> without clearing its
    /// colour: the kept picture and the opaque picture in its hole replace every pixel. The depth
    /// is cleared before a 3D pass draws onto the window, if one does.
    /// </summary>
    void BeginCoveredFrame();

    /// <summary>
    /// In place of <see cref="DrawLayer"/>, for a frame that shows the same kept picture and the same
    /// calls over it as the last frame drawn, where only the opaque camera picture drawn next (its
    /// <paramref name="source"/> onto <paramref name="target"/>, filling <paramref name="hole"/>) may
    /// differ: a renderer whose window still holds the last frame leaves it as it stands, limits
    /// the rest of the frame's drawing, and what reaches the screen, to where that picture
    /// changed, and returns true. Otherwise it does nothing and returns false.
    /// </summary>
    bool DrawChangeOnly(Stage.RenderTarget picture, Mathematics.Rect source, Mathematics.Rect target, Mathematics.Rect hole);

    /// <summary>
    /// Nothing stands behind a popup any more: the kept picture's memory goes back (a window-sized
    /// picture and its depth are megabytes), and the next <see cref="BeginLayer"/> makes it anew.
    /// </summary>
    void ReleaseLayer();
}
