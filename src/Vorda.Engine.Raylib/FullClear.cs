namespace Vorda.Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil together. The window's depth buffer shares its words with an
/// 8-bit stencil, and a clear of depth alone makes the software rasteriser keep each pixel's
/// stencil bits by reading and masking every word of the window, a cost near that of drawing it;
/// clearing all three lets it fill the memory straight. Falls back to colour and depth where the
/// GL library cannot be found.
/// </summary>
internal static unsafe class FullClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Export("glClear");

    /// <summary>Whether depth can be cleared without the colour.</summary>
    public static bool ClearsDepthAlone => Clear != null;

    public static void Window(Raylib_cs.Color color)
    {
        if (Clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Depth and stencil only, for a frame whose colour is all replaced.</summary>
    public static void WindowDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Clear == null) Raylib_cs.Rlgl.ClearScreenBuffers();
        else Clear(DepthBit | StencilBit);
    }
}
