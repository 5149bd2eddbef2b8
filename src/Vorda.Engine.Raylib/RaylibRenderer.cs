using Raylib_cs;
using Vorda.Engine.Backend;
using Vorda.Engine.Logging;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Raylib;

/// <summary>One frame on screen: clear, render targets, back canvases, the 3D pass, front canvases, an optional screenshot, present.</summary>
public sealed class RaylibRenderer : IRenderBackend, ILayerCache, IDisposable
{
    private RenderTexture2D _layer;
    private readonly RaylibPainter _painter;
    private readonly RaylibStage _stage = new();

    public RaylibRenderer() => _painter = new RaylibPainter(_stage);
    private string? _screenshotPath;

    public IUiPainter Ui => _painter;

    /// <summary>Measures text with the fonts the UI pass draws with; hand it to the runtime's layout pass.</summary>
    public IFontMetrics FontMetrics => _painter.Fonts;

    /// <summary>
    /// Set by a host that keeps the frame time itself: a frame is presented without the library's
    /// own wait and without reading the window's events, which the host reads once it has slept.
    /// </summary>
    public bool HostReadsInput { get; set; }

    /// <summary>The next frame is also written to <paramref name="path"/> as PNG, just before it is shown.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    public void BeginFrame(Mathematics.Color clear)
    {
        Begin();
        FullClear.Window(RaylibPainter.ToRl(clear));
        _depthUncleared = false;
    }

    public void BeginCoveredFrame()
    {
        Begin();
        _depthUncleared = true;
    }

    private void Begin()
    {
        Raylib_cs.Raylib.BeginDrawing();
        _stage.BeginFrame();
        _changed = null;
    }

    /// <summary>The window pixels this frame redraws and puts on screen, when not all of them (top-down, as the UI counts).</summary>
    private Mathematics.Rect? _changed;

    /// <summary>The size of the window whose last frame the back buffer still holds (after a copy to the screen, not a swap); zero when it holds none.</summary>
    private (int W, int H) _kept;

    private const int WholeEvery = 60;
    private int _partsSinceWhole;

    /// <summary>The window's size at the last frame put on screen.</summary>
    private (int W, int H) _presented;

    /// <summary>The window's depth holds whatever the last frame left: a 3D pass onto it clears it first.</summary>
    private bool _depthUncleared;

    public void DrawStageTargets(StageView stage) => _stage.DrawTargets(stage);

    public void DrawStage(StageView stage)
    {
        if (!_stage.ShowsOnWindow(stage)) return;
        if (_inLayer && _layer.Depth.Id == 0) AttachLayerDepth();
        if (_depthUncleared) FullClear.WindowDepth();
        _depthUncleared = false;
        _stage.DrawMain(stage);
    }

    public void EndFrame()
    {
        if (_changed is not null) _painter.EndBound();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Capture(path);
        }
        Rlgl.DrawRenderBatchActive();
        Present();
        if (!HostReadsInput) Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>
    /// Copies the frame (or what of it changed) to the screen where the driver can, so the back
    /// buffer keeps it for the next frame; swaps it otherwise.
    /// </summary>
    private void Present()
    {
        var (w, h) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // The driver sizes its buffers to the window's anew only after a swap.
        if (!WindowCopy.Available || (w, h) != _presented)
        {
            _presented = (w, h);
            Raylib_cs.Raylib.SwapScreenBuffer();
            _kept = default;
            return;
        }
        // Now and then the whole window, which the back buffer holds either way: a part that
        // another window uncovered is repainted within a second even while only a model moves.
        var whole = _changed is null || ++_partsSinceWhole >= WholeEvery;
        if (whole) _partsSinceWhole = 0;
        var r = _changed.GetValueOrDefault();
        // The window's rows count down from the top, the copy's up from the bottom.
        var copied = whole
            ? WindowCopy.Copy(0, 0, w, h)
            : WindowCopy.Copy((int)r.X, h - (int)r.YMax, (int)r.XMax, h - (int)r.Y);
        if (copied)
        {
            _kept = (w, h);
            return;
        }
        // The back buffer holds the whole frame either way.
        Raylib_cs.Raylib.SwapScreenBuffer();
        _kept = default;
    }

    /// <summary>Something else drew on the window (a bench's bare frame): the next frame is drawn whole.</summary>
    public void WindowDrawnElsewhere() => _kept = default;

    public bool DrawChangeOnly(RenderTarget picture, Mathematics.Rect source, Mathematics.Rect target, Mathematics.Rect hole)
    {
        var size = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (_kept != size || !_stage.TryGetChange(picture, out var share)) return false;
        // The share of the whole picture that changed, where it lands through the part shown; a
        // pixel more each way for the filtering that reads across texel edges.
        var (sx, sy) = (target.Width / source.Width, target.Height / source.Height);
        var x0 = target.X + (share.X * picture.Width - source.X) * sx;
        var y0 = target.Y + (share.Y * picture.Height - source.Y) * sy;
        var x1 = x0 + share.Width * picture.Width * sx;
        var y1 = y0 + share.Height * picture.Height * sy;
        var left = MathF.Max(MathF.Floor(x0) - 1, hole.X);
        var top = MathF.Max(MathF.Floor(y0) - 1, hole.Y);
        var right = MathF.Min(MathF.Ceiling(x1) + 1, hole.XMax);
        var bottom = MathF.Min(MathF.Ceiling(y1) + 1, hole.YMax);
        var changed = share.Width <= 0 || share.Height <= 0 || right <= left || bottom <= top
            ? new Mathematics.Rect(hole.X, hole.Y, 0, 0)
            : new Mathematics.Rect(left, top, right - left, bottom - top);
        _changed = changed;
        _painter.BeginBound(changed);
        return true;
    }

    private static void Capture(string path)
    {
        try
        {
            // Draws are batched until presented; flush them so the capture holds this frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var ok = Raylib_cs.Raylib.ExportImage(image, path);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void BeginLayer(Mathematics.Color clear)
    {
        var (w, h) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (_layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            ReleaseLayer();
            // Without a depth-only clear, a depth buffer added mid-picture could not be cleared alone.
            _layer = FullClear.ClearsDepthAlone ? ColourOnlyTarget(w, h) : Raylib_cs.Raylib.LoadRenderTexture(w, h);
        }
        Raylib_cs.Raylib.BeginTextureMode(_layer);
        Raylib_cs.Raylib.ClearBackground(RaylibPainter.ToRl(clear));
        _inLayer = true;
    }

    public void EndLayer()
    {
        Raylib_cs.Raylib.EndTextureMode();
        _inLayer = false;
    }

    /// <summary>The kept picture is being drawn: a 3D pass onto the window goes into it.</summary>
    private bool _inLayer;

    /// <summary>
    /// A window-sized target with no depth: behind most popups lies only the UI, which needs none,
    /// and a software driver holds every buffer in ordinary memory. A 3D pass drawn into it adds one.
    /// </summary>
    private static RenderTexture2D ColourOnlyTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture = new Texture2D { Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        unsafe { target.Texture.Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(target.Id)) return target;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return Raylib_cs.Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>Gives the kept picture a depth buffer, cleared, in the middle of drawing into it.</summary>
    private void AttachLayerDepth()
    {
        Rlgl.DrawRenderBatchActive();
        _layer.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(_layer.Texture.Width, _layer.Texture.Height, false), Width = _layer.Texture.Width, Height = _layer.Texture.Height };
        // Attaching leaves no framebuffer bound: the picture is bound again to go on drawing.
        Rlgl.FramebufferAttach(_layer.Id, _layer.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(_layer.Id);
        FullClear.WindowDepth();
    }

    public void ReleaseLayer()
    {
        if (_layer.Id == 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(_layer);
        _layer = default;
    }

    public void DrawLayer(Mathematics.Rect hole = default)
    {
        // A copy, not a blend (the picture's alpha is whatever the blending left in it), and a
        // framebuffer copy rather than a textured quad. The software rasteriser pays for every
        // pixel copied, so the hole an opaque picture fills next is left out: the bands above and
        // below it, and beside it.
        Rlgl.DrawRenderBatchActive();
        var (w, h) = (_layer.Texture.Width, _layer.Texture.Height);
        Rlgl.BindFramebuffer(RaylibStage.GlReadFramebuffer, _layer.Id);
        Rlgl.BindFramebuffer(RaylibStage.GlDrawFramebuffer, 0);
        // Window rows count down from the top, the framebuffer's up from the bottom.
        var x0 = Math.Clamp((int)hole.X, 0, w);
        var x1 = Math.Clamp((int)hole.XMax, x0, w);
        var top = Math.Clamp(h - (int)hole.Y, 0, h);
        var bottom = Math.Clamp(h - (int)hole.YMax, 0, top);
        if (x1 == x0 || top == bottom) (x0, x1, bottom, top) = (0, 0, 0, 0);
        Copy(0, top, w, h);
        Copy(0, 0, w, bottom);
        Copy(0, bottom, x0, top);
        Copy(x1, bottom, w, top);
        Rlgl.DisableFramebuffer();
    }

    private static void Copy(int x0, int y0, int x1, int y1)
    {
        if (x1 > x0 && y1 > y0) RaylibStage.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, RaylibStage.GlColorBufferBit);
    }

    public void Dispose()
    {
        if (_layer.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_layer);
        _stage.Dispose();
        _painter.Dispose();
    }
}
