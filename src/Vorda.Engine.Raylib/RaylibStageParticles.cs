using System.Numerics;
using Raylib_cs;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Raylib;

/// <summary>
/// A target's particles are soft glows, smoke and dots, many of them large and overlapping: on
/// a software rasteriser they are most of the pixels a frame shades. They are drawn into a
/// layer with a quarter of the target's pixels, tested against the target's depth brought down
/// to that grain, and laid over the target, smoothed, where they can show.
/// </summary>
internal sealed unsafe partial class RaylibStage
{
    /// <summary>How many of a target's device pixels, each way, one pixel of its particle layer covers.</summary>
    private const int ParticleGrain = 2;

    private readonly Dictionary<RenderTarget, RenderTexture2D> _coarse = [];

    /// <summary>
    /// Draws the particles over <paramref name="texture"/>, within <paramref name="region"/> (device
    /// pixels, bottom-up). The layer starts clear and takes the same blends as the target would:
    /// alpha quads leave their colour premultiplied and their coverage in the alpha, glowing ones
    /// add colour alone; laid over with "one, one minus alpha" that gives what drawing them on the
    /// target itself gives.
    /// </summary>
    private void DrawParticlesCoarse(StageView stage, StageCamera camera, RenderTarget target, RenderTexture2D texture, PixelRect region)
    {
        if (stage.ParticleSystems.Count == 0) return;
        var (w, h) = (texture.Texture.Width, texture.Texture.Height);
        var shown = Intersect(ParticleBounds(stage, new Lens(camera, w, h)), region);
        if (shown.IsEmpty) return;
        var layer = CoarseFor(target, w, h);
        var (lw, lh) = (layer.Texture.Width, layer.Texture.Height);
        // One layer pixel more each way than the shown part needs, for the smoothing reads at its edge.
        var part = new PixelRect(shown.X0 / ParticleGrain - 1, shown.Y0 / ParticleGrain - 1,
            (shown.X1 + ParticleGrain - 1) / ParticleGrain + 1, (shown.Y1 + ParticleGrain - 1) / ParticleGrain + 1).Within(lw, lh);

        Raylib_cs.Raylib.BeginTextureMode(layer);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(part.X0, part.Y0, part.X1 - part.X0, part.Y1 - part.Y0);
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Each layer pixel takes the depth of one of the target pixels it covers.
        Rlgl.BindFramebuffer(GlReadFramebuffer, texture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, layer.Id);
        BlitFramebuffer(part.X0 * ParticleGrain, part.Y0 * ParticleGrain, part.X1 * ParticleGrain, part.Y1 * ParticleGrain,
            part.X0, part.Y0, part.X1, part.Y1, GlDepthBufferBit);
        Rlgl.EnableFramebuffer(layer.Id);

        var view = camera.ViewToWorld;
        var eye = camera.Transform.Position;
        var forward = -new Vector3(view.M31, view.M32, view.M33);
        var up = new Vector3(view.M21, view.M22, view.M23);
        var right = new Vector3(view.M11, view.M12, view.M13);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        // The layer may reach past the target's edge by a pixel: its view is the target's, widened
        // to match, so each layer pixel lies exactly over the target pixels it covers.
        var top = camera.Near * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var side = top * w / h;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-side, -side + 2 * side * lw * ParticleGrain / w,
            -top, -top + 2 * top * lh * ParticleGrain / h, camera.Near, camera.Far));
        DrawParticles(stage, eye, forward, right, up, intoTarget: true);
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginTextureMode(texture);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(shown.X0, shown.Y0, shown.X1 - shown.X0, shown.Y1 - shown.Y0);
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.SetTexture(layer.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The texture mode's 2D view counts y down from the top; the layer's rows count up.
        float sx = 1f / (lw * ParticleGrain), sy = 1f / (lh * ParticleGrain);
        Corner(shown.X0, shown.Y1, h, sx, sy);
        Corner(shown.X0, shown.Y0, h, sx, sy);
        Corner(shown.X1, shown.Y0, h, sx, sy);
        Corner(shown.X1, shown.Y1, h, sx, sy);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static void Corner(int x, int y, int h, float sx, float sy)
    {
        Rlgl.TexCoord2f(x * sx, y * sy);
        Rlgl.Vertex2f(x, h - y);
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var r = new PixelRect(Math.Max(a.X0, b.X0), Math.Max(a.Y0, b.Y0), Math.Min(a.X1, b.X1), Math.Min(a.Y1, b.Y1));
        return r.IsEmpty ? PixelRect.Empty : r;
    }

    private RenderTexture2D CoarseFor(RenderTarget target, int w, int h) =>
        Sized(_coarse, target, (w + ParticleGrain - 1) / ParticleGrain, (h + ParticleGrain - 1) / ParticleGrain);
}
