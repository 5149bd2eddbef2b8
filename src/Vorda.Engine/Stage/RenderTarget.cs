using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Stage;

/// <summary>
/// A texture that a stage camera draws into, for a <see cref="Ui.RawImage"/> to show. The
/// backend makes its device texture on first use and again when the size changes.
/// </summary>
public sealed class RenderTarget : ITexture
{
    public RenderTarget(string name, int width, int height)
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// The backend draws at this many device pixels per target pixel, each way (1 to 4), and the
    /// image reads it back with bilinear filtering, so a model's edges come out smooth without a
    /// multisampled window. 1.5, with the target sized to the pixels its image covers, gives edges
    /// that a player cannot tell from 2 for a little over half the fill (2.25 device pixels per
    /// screen pixel instead of 4), which the software rasteriser pays in every drawn frame.
    /// Sizes, uvs and pointer rays stay in target pixels.
    /// </summary>
    public float Supersampling
    {
        get => _supersampling;
        set => _supersampling = Math.Clamp(value, 1, 4);
    }

    private float _supersampling = 1.5f;

    /// <summary>The device pixels the backend draws into: the size times the supersampling, rounded.</summary>
    public (int Width, int Height) DeviceSize =>
        (Math.Max(1, (int)MathF.Round(Width * _supersampling)), Math.Max(1, (int)MathF.Round(Height * _supersampling)));

    /// <summary>Cleared to this before each frame's drawing; transparent lets the UI behind the image show.</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>The camera drawing into this target; pointer input over an image of it reaches that camera's stage.</summary>
    public StageCamera? Camera { get; internal set; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }
}
