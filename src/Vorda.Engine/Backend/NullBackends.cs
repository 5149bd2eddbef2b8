using System.Numerics;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Backend;

/// <summary>
/// Backends without a device, for headless hosts; text is measured by <see cref="FixedFontMetrics"/>.
/// </summary>
public sealed class NullPainter : IUiPainter
{
    public int DrawCalls { get; private set; }

    public void ResetCount() => DrawCalls = Transforms = 0;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) => DrawCalls++;
    public void DrawTexture(ITexture texture, Rect source, Rect target, Color tint) => DrawCalls++;
    public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => DrawCalls++;
    public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color) => DrawCalls++;
    /// <summary>Transforms pushed this frame, and how many are still open.</summary>
    public int Transforms { get; private set; }
    public int OpenTransforms { get; private set; }
    public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror)
    {
        Transforms++;
        OpenTransforms++;
    }
    public void PopTransform() => OpenTransforms--;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}

public sealed class NullRenderBackend : IRenderBackend
{
    public NullPainter Painter { get; } = new();
    public IUiPainter Ui => Painter;
    public int Frames { get; private set; }
    /// <summary>UI draw calls of the frame made before the stage was drawn: the back layer's.</summary>
    public int UiCallsBeforeStage { get; private set; }
    public int TargetPasses { get; private set; }
    public void BeginFrame(Color clear) => Painter.ResetCount();
    public void DrawStageTargets(StageView stage)
    {
        foreach (var camera in stage.Cameras)
            if (camera.Target is not null) TargetPasses++;
    }
    public void DrawStage(StageView stage) => UiCallsBeforeStage = Painter.DrawCalls;
    public void EndFrame() => Frames++;
}

/// <summary>Textures that exist only as sizes: enough for layout and hit tests.</summary>
public sealed class NullResources : IResourceBackend
{
    private readonly HashSet<ITexture> _live = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures loaded or made and not unloaded yet, as the GPU would hold them.</summary>
    public IReadOnlyCollection<ITexture> Live => _live;

    private readonly List<string> _prefetched = [];

    /// <summary>The files asked to be decoded ahead, in order (nothing is decoded here).</summary>
    public IReadOnlyList<string> Prefetched => _prefetched;

    public void Prefetch(string path, int maxWidth, bool mipmaps) => _prefetched.Add(path);

    public ITexture? LoadTexture(string path) => Track(File.Exists(path) ? ReadSize(path) : null);

    public ITexture? LoadTexture(string path, int maxWidth)
    {
        if (!File.Exists(path)) return null;
        var full = ReadSize(path)!;
        if (maxWidth <= 0 || full.Width <= maxWidth) return Track(full);
        return Track(new SizedTexture(full.Name, maxWidth, Math.Max(1, (int)Math.Round((double)full.Height * maxWidth / full.Width))));
    }

    /// <summary>Whether a cut asked for ahead is ready; a test holds it back to see what shows meanwhile.</summary>
    public bool CutsReady { get; set; } = true;

    public bool PrefetchCover(string path, int windowWidth, int windowHeight)
    {
        _prefetched.Add(path);
        return CutsReady;
    }

    public ITexture? LoadCover(string path, int windowWidth, int windowHeight)
    {
        if (!File.Exists(path)) return null;
        var full = ReadSize(path)!;
        var crop = Content.CoverCrop.Of(full.Width, full.Height, windowWidth, windowHeight);
        return Track(new SizedTexture(full.Name, crop.HeldWidth, crop.HeldHeight));
    }

    public ITexture CreateTexture(string name, int width, int height) => Track(new SizedTexture(name, width, height))!;
    // Same texture, new pixels: the frame must be drawn although its draw calls read the same.
    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba) => Core.FrameActivity.ReportOnCurrent();
    public void Unload(ITexture texture) => _live.Remove(texture);

    private ITexture? Track(ITexture? texture)
    {
        if (texture is not null) _live.Add(texture);
        return texture;
    }

    private static SizedTexture? ReadSize(string path)
    {
        // PNG: width and height are big-endian at bytes 16..23.
        Span<byte> header = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(header) < 24 || header[1] != 'P' || header[2] != 'N' || header[3] != 'G') return new SizedTexture(path, 1, 1);
        int w = header[16] << 24 | header[17] << 16 | header[18] << 8 | header[19];
        int h = header[20] << 24 | header[21] << 16 | header[22] << 8 | header[23];
        return new SizedTexture(Path.GetFileNameWithoutExtension(path), w, h);
    }

    private sealed record SizedTexture(string Name, int Width, int Height) : ITexture;
}
