using System.Numerics;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Camera.Scene;

/// <summary>
/// Poses and whole shots for the scene: a card placed by where its centre shows, how tall it
/// shows, how far it leans back and how it is turned; random shots within the recogniser's
/// promised range for the bench; and the scripted paths the live scene camera plays.
/// </summary>
public static class SceneShots
{
    /// <summary>The scripted paths of the live scene camera (app setting "camera.scene.path").</summary>
    public static readonly string[] Paths = ["orbit", "still", "duel", "enterLeave"];

    /// <summary>
    /// The pose of a card whose centre shows at <paramref name="centre"/>, as tall as
    /// <paramref name="heightShare"/> of the picture were it face on, leaning back by
    /// <paramref name="tiltDegrees"/> and turned by <paramref name="turnDegrees"/> in its plane.
    /// </summary>
    public static Matrix4x4 Pose(ScenePainter painter, Vector2 centre, float heightShare, float tiltDegrees, float turnDegrees)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var depth = painter.Focal * CardGeometry.HeightMm / Math.Max(0.01f, heightShare * painter.Height);
        var x = (centre.X - painter.Centre.X) * depth / painter.Focal;
        var y = (centre.Y - painter.Centre.Y) * depth / painter.Focal;
        // Turn in the card's plane, then lean its top away from the camera.
        return Matrix4x4.CreateRotationZ(turnDegrees * MathF.PI / 180) * Matrix4x4.CreateRotationX(-tiltDegrees * MathF.PI / 180)
            * Matrix4x4.CreateTranslation(x, y, depth);
    }

    /// <summary>
    /// A random shot in the promised range: one card (or, without <paramref name="withCard"/>, one
    /// look-alike) leaning up to 60°, turned any way, 15–95 % of the picture's height, wholly
    /// in view; blur σ ≤ 2 px, noise σ ≤ 8, light ±40 % with a tint, and in a third of the shots
    /// a finger over up to a quarter of it.
    /// </summary>
    public static void Random(ScenePainter painter, Random random, bool withCard, SceneShot into)
    {
        ArgumentNullException.ThrowIfNull(painter);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var art = withCard ? random.Next(painter.CardIds.Length) : -1 - random.Next(LookAlikes.Count);
        Matrix4x4 pose = default;
        CardCorners corners = default;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var share = 0.15f + random.NextSingle() * 0.8f;
            var tilt = random.NextSingle() * 60;
            var turn = random.NextSingle() * 360;
            var centre = new Vector2(random.NextSingle() * painter.Width, random.NextSingle() * painter.Height);
            // Face on, a card turned sideways needs more room: grow the share until the shown height fits.
            var candidate = Pose(painter, centre, share, tilt, turn);
            var c = CardGeometry.ProjectCorners(candidate, painter.Focal, painter.Centre);
            var shown = (c.MaxY - c.MinY) / painter.Height;
            if (shown < 0.15f || shown > 0.95f || !c.IsInside(painter.Width, painter.Height)) continue;
            pose = candidate;
            corners = c;
            break;
        }
        if (corners == default) pose = Pose(painter, painter.Centre, 0.5f, 20, 0);
        into.Items.Add(new SceneItem(art, pose));
        var light = 0.6f + random.NextSingle() * 0.8f;
        into.Gain = light * new Vector3(1 + Tint(random), 1 + Tint(random), 1 + Tint(random));
        into.Gradient = (random.NextSingle() - 0.5f) * 0.5f;
        into.Blur = random.NextSingle() * 2;
        into.Noise = random.NextSingle() * 8;
        into.NoiseSeed = random.Next();
        if (random.Next(3) == 0) AddFinger(painter, random, pose, into);
    }

    private static float Tint(Random random) => (random.NextSingle() - 0.5f) * 0.3f;

    /// <summary>A finger from beyond one edge of the card, reaching in to cover at most a quarter of it.</summary>
    private static void AddFinger(ScenePainter painter, Random random, in Matrix4x4 pose, SceneShot shot)
    {
        var c = CardGeometry.ProjectCorners(pose, painter.Focal, painter.Centre);
        var edge = random.Next(4);
        var a = c[edge];
        var b = c[(edge + 1) % 4];
        var along = a + (b - a) * (0.2f + random.NextSingle() * 0.6f);
        var inward = Vector2.Normalize(c.Centre - along);
        var size = Vector2.Distance(c.TopLeft, c.BottomLeft);
        var radius = size * (0.06f + random.NextSingle() * 0.05f);
        var reach = size * (0.1f + random.NextSingle() * 0.25f);
        shot.HasFinger = true;
        shot.FingerRadius = radius;
        shot.FingerFrom = along - inward * size * 0.8f;
        shot.FingerTip = along + inward * reach;
        // Too much covered: pull the finger back until no more than a quarter is under it.
        for (var i = 0; i < 8; i++)
        {
            var covered = CoveredShare(painter, pose, shot);
            if (covered <= 0.25f) break;
            reach *= 0.7f;
            shot.FingerTip = along + inward * reach;
        }
    }

    private static float CoveredShare(ScenePainter painter, in Matrix4x4 pose, SceneShot shot)
    {
        var c = CardGeometry.ProjectCorners(pose, painter.Focal, painter.Centre);
        var covered = 0;
        const int Steps = 16;
        for (var j = 0; j < Steps; j++)
            for (var i = 0; i < Steps; i++)
            {
                float u = (i + 0.5f) / Steps, v = (j + 0.5f) / Steps;
                // Bilinear across the quad is close enough to decide how far to reach.
                var p = Vector2.Lerp(Vector2.Lerp(c.TopLeft, c.TopRight, u), Vector2.Lerp(c.BottomLeft, c.BottomRight, u), v);
                var ab = shot.FingerTip - shot.FingerFrom;
                var t = Math.Clamp(Vector2.Dot(p - shot.FingerFrom, ab) / ab.LengthSquared(), 0, 1);
                if (Vector2.Distance(p, shot.FingerFrom + ab * t) <= shot.FingerRadius) covered++;
            }
        return covered / (float)(Steps * Steps);
    }

    /// <summary>
    /// The live scene at <paramref name="seconds"/>: the named path played with the given card
    /// pictures (indices into the painter's cards), slow changes of light, a little blur and noise,
    /// and with <paramref name="finger"/> a finger that reaches over the first card now and then.
    /// </summary>
    public static void Live(ScenePainter painter, string path, IReadOnlyList<int> arts, double seconds, bool finger, SceneShot into)
    {
        ArgumentNullException.ThrowIfNull(painter);
        ArgumentNullException.ThrowIfNull(arts);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var t = (float)seconds;
        var first = arts.Count > 0 ? arts[0] : 0;
        var w = painter.Width;
        var h = painter.Height;
        Matrix4x4 pose;
        switch (path)
        {
            case "still":
                pose = Pose(painter, new Vector2(w * 0.5f, h * 0.4f), 0.5f, 40, 0);
                into.Items.Add(new SceneItem(first, pose));
                break;
            case "duel":
                var second = arts.Count > 1 ? arts[1] : (first + 1) % Math.Max(1, painter.CardIds.Length);
                var sway = MathF.Sin(t * 0.5f) * 0.01f;
                into.Items.Add(new SceneItem(first, Pose(painter, new Vector2(w * (0.32f + sway), h * 0.4f), 0.42f, 45, -8)));
                into.Items.Add(new SceneItem(second, Pose(painter, new Vector2(w * (0.68f + sway), h * 0.4f), 0.42f, 45, 8)));
                break;
            case "enterLeave":
                // Eight seconds: in view, sliding out to the right, out of view, sliding back.
                var phase = t % 8;
                var x = phase < 4 ? 0.5f : phase < 5 ? 0.5f + (phase - 4) * 0.9f : phase < 6.5f ? 1.4f : 1.4f - (phase - 6.5f) / 1.5f * 0.9f;
                pose = Pose(painter, new Vector2(w * x, h * 0.4f), 0.45f, 35, 10);
                into.Items.Add(new SceneItem(first, pose));
                break;
            default:
                // The camera drifts around a card that leans between 25° and 55° and turns slowly.
                var tilt = 40 + 15 * MathF.Sin(t * 0.4f);
                var turn = 25 * MathF.Sin(t * 0.23f);
                var centre = new Vector2(w * (0.5f + 0.08f * MathF.Sin(t * 0.31f)), h * (0.4f + 0.04f * MathF.Cos(t * 0.27f)));
                pose = Pose(painter, centre, 0.45f + 0.08f * MathF.Sin(t * 0.19f), tilt, turn);
                into.Items.Add(new SceneItem(first, pose));
                for (var i = 1; i < arts.Count; i++)
                    into.Items.Add(new SceneItem(arts[i], Pose(painter, centre + new Vector2(w * 0.3f * i, 0), 0.5f, tilt, turn)));
                break;
        }
        var light = 1 + 0.25f * MathF.Sin(t * 0.35f);
        into.Gain = new Vector3(light * 1.02f, light, light * (0.95f + 0.05f * MathF.Sin(t * 0.2f)));
        into.Gradient = 0.15f * MathF.Sin(t * 0.13f);
        into.Blur = 0.7f;
        into.Noise = 3;
        into.NoiseSeed = (int)(seconds * 1000);
        if (finger && t % 12 > 7 && t % 12 < 10 && into.Items.Count > 0)
        {
            var c = CardGeometry.ProjectCorners(into.Items[0].Pose, painter.Focal, painter.Centre);
            var size = Vector2.Distance(c.TopLeft, c.BottomLeft);
            var at = Vector2.Lerp(c.BottomLeft, c.BottomRight, 0.35f);
            var inward = Vector2.Normalize(c.Centre - at);
            into.HasFinger = true;
            into.FingerRadius = size * 0.08f;
            into.FingerFrom = at - inward * size;
            into.FingerTip = at + inward * size * 0.2f;
        }
    }
}
