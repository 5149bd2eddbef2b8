using System.Numerics;
using Vorda.Engine.Particles;

namespace Vorda.Engine.Tests.Stage;

/// <summary>
/// A coarse picture of what particles do to the screen, for the flash rule: quads are splatted
/// as soft discs (like the backend's soft dot; a quad stretched along its flight as a line of
/// them) into a portrait grid seen by a camera 4 units
/// in front of the effect, over black. A flash is a rise and then a fall of at least 0.1 in the
/// mean relative luminance of the brightest quarter of a 10° field (taken as 11 % of the
/// screen, as for a 1024x768 screen at a normal viewing distance), the darker state below 0.8.
/// </summary>
internal sealed class FlashMeter
{
    private const int W = 45, H = 80;
    private const float Distance = 4f, FieldOfView = 40f;
    private const float Area = 0.11f;
    private readonly float[] _cells = new float[W * H];
    private readonly float[] _sorted = new float[W * H];
    private readonly List<float> _levels = [];

    public Vector3 LookAt { get; init; }

    /// <summary>Brightest-area luminance of each recorded frame.</summary>
    public IReadOnlyList<float> Levels => _levels;

    public void Record(IEnumerable<ParticleSystem> systems)
    {
        Array.Clear(_cells);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var eye = LookAt + new Vector3(0, 0, Distance);
        // Alpha-blended systems first, additive ones over them, as the backend draws them.
        foreach (var blend in new[] { ParticleBlend.Alpha, ParticleBlend.Additive })
        foreach (var system in systems)
        {
            if (system.Blend != blend) continue;
            foreach (var q in system.Quads)
            {
                var d = eye.Z - q.Position.Z;
                if (d <= 0.1f) continue;
                var scale = H / 2f / (d * tan);
                var cx = W / 2f + (q.Position.X - eye.X) * scale;
                var cy = H / 2f - (q.Position.Y - eye.Y) * scale;
                var r = q.Size / 2 * scale;
                var lum = 0.2126f * q.Color.R + 0.7152f * q.Color.G + 0.0722f * q.Color.B;
                // A quad stretched along its flight covers a line of discs as wide as it is.
                var settings = system.Settings;
                var stretch = settings.Alignment == ParticleAlignment.Velocity ? q.Velocity.Length() * settings.Stretch * scale : 0;
                var screen = new Vector2(q.Velocity.X, -q.Velocity.Y);
                var along = screen.LengthSquared() > 1e-8f ? Vector2.Normalize(screen) : Vector2.Zero;
                var steps = r > 0 ? Math.Min(64, (int)MathF.Ceiling(stretch / r)) : 0;
                for (var k = -steps; k <= steps; k++)
                {
                    var offset = steps == 0 ? Vector2.Zero : along * (stretch / 2 * k / steps);
                    Splat(cx + offset.X, cy + offset.Y, r, lum, q.Color.A, blend);
                }
            }
        }
        Array.Copy(_cells, _sorted, _cells.Length);
        Array.Sort(_sorted);
        var n = (int)(_sorted.Length * Area);
        var sum = 0f;
        for (var i = _sorted.Length - n; i < _sorted.Length; i++) sum += _sorted[i];
        _levels.Add(sum / n);
    }

    /// <summary>The most flashes that start within any one second, at <paramref name="fps"/> frames a second.</summary>
    public int MostFlashesInOneSecond(int fps)
    {
        var flashes = new List<int>();
        var low = _levels.Count > 0 ? _levels[0] : 0;
        var high = low;
        var rising = true;
        var riseFrame = 0;
        for (var i = 1; i < _levels.Count; i++)
        {
            var v = _levels[i];
            if (rising)
            {
                low = MathF.Min(low, v);
                if (v - low >= 0.1f && low < 0.8f)
                {
                    rising = false;
                    high = v;
                    riseFrame = i;
                }
            }
            else
            {
                high = MathF.Max(high, v);
                if (high - v >= 0.1f)
                {
                    flashes.Add(riseFrame);
                    rising = true;
                    low = v;
                }
            }
        }
        var most = 0;
        for (var a = 0; a < flashes.Count; a++)
        {
            var inWindow = 0;
            for (var b = a; b < flashes.Count && flashes[b] - flashes[a] < fps; b++) inWindow++;
            most = Math.Max(most, inWindow);
        }
        return most;
    }

    private void Splat(float cx, float cy, float r, float lum, float alpha, ParticleBlend blend)
    {
        if (r <= 0 || alpha <= 0) return;
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(W - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(H - 1, (int)(cy + r));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var dist = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
            if (dist >= 1) continue;
            var a = alpha * (1 - dist);
            ref var cell = ref _cells[y * W + x];
            cell = blend == ParticleBlend.Additive ? MathF.Min(1, cell + lum * a) : cell * (1 - a) + lum * a;
        }
    }
}
