using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// The mark a tap to focus leaves on the camera picture: a thin white ring with a dot at its
/// centre and a soft shadow, so it reads on a bright table as on a dark one. It settles onto the
/// point where the recogniser now looks first, stays a moment and fades, a second in all.
/// </summary>
public sealed class FocusMark : Component
{
    /// <summary>Seconds from the tap until the mark is gone.</summary>
    public const double Seconds = 1.0;

    private const double AppearSeconds = 0.08, SettleSeconds = 0.2, FadeFrom = 0.6;
    private const float StartScale = 1.4f;
    private const int TextureSize = 128;

    public RawImage? image;

    private double _shownAt;
    private ITexture? _texture;

    /// <summary>True from a tap until the mark has faded.</summary>
    public bool Showing => image is { SceneObject.ActiveSelf: true };

    /// <summary>Shows the mark centred on a canvas point.</summary>
    public void Show(Vector2 canvasPoint)
    {
        if (image is null) return;
        if (_texture is null)
        {
            var resources = SceneObject.Runtime.Content.Backend;
            _texture = resources.CreateTexture("focus mark", TextureSize, TextureSize);
            resources.UpdateTexture(_texture, Paint(TextureSize));
            image.Texture = _texture;
        }
        image.RectTransform.AnchoredPosition = canvasPoint;
        _shownAt = SceneObject.Runtime.Time.RealTime;
        image.SceneObject.SetActive(true);
        Apply(0);
    }

    protected override void OnUpdate()
    {
        if (!Showing) return;
        var t = SceneObject.Runtime.Time.RealTime - _shownAt;
        if (t >= Seconds) image!.SceneObject.SetActive(false);
        else Apply(t);
    }

    protected override void OnDestroy()
    {
        if (_texture is not null) SceneObject.Runtime.Content.Backend.Unload(_texture);
        _texture = null;
    }

    private void Apply(double t)
    {
        var settle = (float)Math.Min(1, t / SettleSeconds);
        // Out-quad: quick at first, easing onto the point.
        var scale = Ui.Settings.Preferences.ReduceMotion ? 1 : StartScale - (StartScale - 1) * (1 - (1 - settle) * (1 - settle));
        var alpha = t < AppearSeconds ? t / AppearSeconds : t > FadeFrom ? 1 - (t - FadeFrom) / (Seconds - FadeFrom) : 1;
        var rect = image!.RectTransform;
        var wanted = new Vector3(scale, scale, 1);
        if (rect.LocalScale != wanted) rect.LocalScale = wanted;
        image.Color = new Color(1, 1, 1, (float)Math.Clamp(alpha, 0, 1));
    }

    /// <summary>The mark's pixels: the ring and the dot in white over a soft dark shadow, edges smoothed over a pixel.</summary>
    internal static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        var centre = size / 2f;
        var radius = size * 0.34f;
        var half = size * 0.022f;
        var dot = size * 0.035f;
        var shadow = size * 0.045f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre));
                var ring = Math.Clamp(half + 0.5f - MathF.Abs(r - radius), 0, 1);
                var white = MathF.Max(ring, Math.Clamp(dot + 0.5f - r, 0, 1));
                var d = MathF.Min(MathF.Abs(r - radius), r) / shadow;
                var dark = 0.4f * MathF.Exp(-d * d);
                var alpha = white + dark * (1 - white);
                var at = (y * size + x) * 4;
                var level = alpha > 0 ? (byte)(255 * white / alpha) : (byte)0;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = level;
                rgba[at + 3] = (byte)(255 * alpha);
            }
        return rgba;
    }
}
