using System.Numerics;
using Raylib_cs;
using Vorda.Engine.Meshes;
using Vorda.Engine.Particles;
using Vorda.Engine.Stage;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Vorda.Engine.Raylib;

/// <summary>
/// The 3D pass on raylib: meshes uploaded once and drawn lit through each camera, then the
/// particles as quads from one sheet of pictures without depth writes (alpha-blended ones sorted
/// farthest first, glowing ones added over them); cameras with a render target draw into their
/// own texture. Nothing here allocates per frame once meshes, targets and buffers exist.
/// </summary>
internal sealed unsafe partial class RaylibStage : IDisposable
{
    private readonly Dictionary<Meshes.Mesh, Uploaded> _meshes = [];
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = [];
    private readonly Dictionary<RenderTarget, StillLayer> _layers = [];
    private Shader _shader, _unlitShader;
    private RlMaterial _material, _unlitMaterial;
    private Texture2D _sheet;
    private SortKey[] _order = new SortKey[256];
    private bool _ready;
    private int _locLight, _locLightColor, _locFill, _locFillColor, _locAmbient, _locGround, _locRim, _locEmissive, _locShine, _locUnlitEmissive, _locView;

    /// <summary>The target drawn this frame, if only one was, and its device pixels (bottom-up) that differ from last frame's.</summary>
    private RenderTarget? _drawnTarget;
    private PixelRect _changed;
    private int _targetsDrawn;

    /// <summary>A new window frame begins: no target is drawn in it yet.</summary>
    public void BeginFrame()
    {
        _drawnTarget = null;
        _targetsDrawn = 0;
    }

    /// <summary>
    /// Where <paramref name="target"/>'s picture differs from the one it held last frame, as a
    /// share of it (0 to 1 each way, from the top left); false unless it was the only target
    /// drawn this frame. Empty when nothing in it changed.
    /// </summary>
    public bool TryGetChange(RenderTarget target, out Mathematics.Rect share)
    {
        share = default;
        if (_targetsDrawn != 1 || _drawnTarget != target || !_targets.TryGetValue(target, out var rt)) return false;
        if (_changed.IsEmpty) return true;
        var (w, h) = ((float)rt.Texture.Width, (float)rt.Texture.Height);
        share = new Mathematics.Rect(_changed.X0 / w, 1 - _changed.Y1 / h, (_changed.X1 - _changed.X0) / w, (_changed.Y1 - _changed.Y0) / h);
        return true;
    }

    private void Drew(RenderTarget target, PixelRect changed)
    {
        _targetsDrawn++;
        _drawnTarget = target;
        _changed = changed;
    }

    public void DrawTargets(StageView stage)
    {
        var cameras = stage.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Target is not { } target) continue;
            var texture = TextureFor(target);
            // Kept premultiplied, as everything drawn into it (see BeginParticleBlend).
            var c = target.ClearColor;
            var clear = RaylibPainter.ToRl(new Mathematics.Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A));
            if (!HasStill(stage))
            {
                if (_layers.TryGetValue(target, out var unused)) unused.TargetStale();
                Raylib_cs.Raylib.BeginTextureMode(texture);
                Raylib_cs.Raylib.ClearBackground(clear);
                Draw(stage, camera, intoTarget: true, Pass.All, shadows: true);
                Raylib_cs.Raylib.EndTextureMode();
                var whole = new PixelRect(0, 0, texture.Texture.Width, texture.Texture.Height);
                DrawParticlesCoarse(stage, camera, target, texture, whole);
                Drew(target, whole);
                continue;
            }
            var layer = LayerFor(target, texture);
            // A shadow that lay where it lies now last frame too (a model turning or playing a clip
            // on the spot) goes into the layer with the floor under it.
            var shadowsStill = layer.ShadowsStayed(stage);
            if (!layer.Shows(stage, camera, target.ClearColor, shadowsStill))
            {
                layer.TargetStale();
                Raylib_cs.Raylib.BeginTextureMode(layer.Texture);
                Raylib_cs.Raylib.ClearBackground(clear);
                Draw(stage, camera, intoTarget: true, Pass.Still, shadows: shadowsStill);
                Raylib_cs.Raylib.EndTextureMode();
                layer.Remember(stage, camera, target.ClearColor, shadowsStill);
            }
            // What moves is drawn over the still set's colour and depth, so it is hidden behind it
            // and stands on it exactly as when everything was drawn together. Only where something
            // moves now or moved last frame is the layer copied back and drawn over: the rest of the
            // target still holds the same pixels.
            var (w, h) = (texture.Texture.Width, texture.Texture.Height);
            var moving = MovingBounds(stage, camera, w, h, shadows: !layer.HoldsShadows);
            var dirty = layer.Dirty(moving, w, h);
            Drew(target, dirty);
            Raylib_cs.Raylib.BeginTextureMode(texture);
            if (!dirty.IsEmpty)
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, layer.Texture.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, texture.Id);
                BlitFramebuffer(dirty.X0, dirty.Y0, dirty.X1, dirty.Y1, dirty.X0, dirty.Y0, dirty.X1, dirty.Y1, GlColorBufferBit | GlDepthBufferBit);
                Rlgl.EnableFramebuffer(texture.Id);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(dirty.X0, dirty.Y0, dirty.X1 - dirty.X0, dirty.Y1 - dirty.Y0);
                Draw(stage, camera, intoTarget: true, Pass.Moving, shadows: !layer.HoldsShadows);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
            Raylib_cs.Raylib.EndTextureMode();
            if (!dirty.IsEmpty) DrawParticlesCoarse(stage, camera, target, texture, dirty);
        }
    }

    /// <summary>
    /// The device pixels (bottom-up, as GL counts them) that the moving meshes, the shadows (unless
    /// the layer holds them) and the particles may cover through the camera: each as a sphere that holds it, boxed on screen.
    /// </summary>
    private static PixelRect MovingBounds(StageView stage, StageCamera camera, int w, int h, bool shadows) =>
        Bounds(stage, camera, w, h, shadows, still: false);

    /// <summary>The device pixels that the meshes (the still ones too, if asked), the shadows if asked and the particles may cover.</summary>
    private static PixelRect Bounds(StageView stage, StageCamera camera, int w, int h, bool shadows, bool still)
    {
        var lens = new Lens(camera, w, h);
        var bounds = PixelRect.Empty;
        var renderers = stage.Renderers;
        var aspect = camera.AspectIn(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((r.Still && !still) || r.Mesh is not { VertexCount: > 0 } mesh || !camera.MaySee(r, aspect)) continue;
            bounds = bounds.Union(lens.Box(r.Transform.WorldMatrix, mesh.Bounds));
        }
        var discs = stage.GroundShadows;
        for (var i = 0; shadows && i < discs.Count; i++)
        {
            var (c, radius) = discs[i].Disc;
            bounds = bounds.Union(lens.Box(c, radius * Sqrt2));
        }
        return bounds.Union(ParticleBounds(stage, lens));
    }

    /// <summary>The device pixels the particles that show anything may cover.</summary>
    private static PixelRect ParticleBounds(StageView stage, in Lens lens)
    {
        var bounds = PixelRect.Empty;
        var systems = stage.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var stretch = systems[s].Settings.Alignment == ParticleAlignment.Velocity ? systems[s].Settings.Stretch : 0;
            var quads = systems[s].Quads;
            for (var q = 0; q < quads.Length; q++)
            {
                if (RaylibPainter.ToRl(quads[q].Color).A == 0) continue;
                var half = quads[q].Size * 0.5f + 0.5f * quads[q].Velocity.Length() * stretch;
                bounds = bounds.Union(lens.Box(quads[q].Position, half * Sqrt2));
            }
        }
        return bounds;
    }

    private const float Sqrt2 = 1.4142135f;

    /// <summary>A camera's view into a target of w × h device pixels, for boxing spheres on screen.</summary>
    private readonly struct Lens
    {
        private readonly Vector3 _eye, _right, _up, _forward;
        private readonly float _tanX, _tanY, _near;
        private readonly int _w, _h;

        public Lens(StageCamera camera, int w, int h)
        {
            var view = camera.ViewToWorld;
            _eye = camera.Transform.Position;
            _right = new Vector3(view.M11, view.M12, view.M13);
            _up = new Vector3(view.M21, view.M22, view.M23);
            _forward = -new Vector3(view.M31, view.M32, view.M33);
            _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            _tanX = _tanY * w / h;
            _near = camera.Near;
            (_w, _h) = (w, h);
        }

        /// <summary>The pixels a sphere may cover, two more each way for filtering; the whole target when it reaches the camera's plane.</summary>
        public PixelRect Box(Vector3 centre, float radius)
        {
            var d = centre - _eye;
            var ahead = Vector3.Dot(d, _forward);
            if (ahead + radius < _near) return PixelRect.Empty;
            if (ahead - radius <= _near) return new PixelRect(0, 0, _w, _h);
            var x = Vector3.Dot(d, _right);
            var y = Vector3.Dot(d, _up);
            float nearest = ahead - radius, farthest = ahead + radius;
            // Each edge of the box round the sphere, seen from the depth that puts it farthest out.
            var left = (x - radius) / (x - radius < 0 ? nearest : farthest) / _tanX;
            var right = (x + radius) / (x + radius > 0 ? nearest : farthest) / _tanX;
            var bottom = (y - radius) / (y - radius < 0 ? nearest : farthest) / _tanY;
            var top = (y + radius) / (y + radius > 0 ? nearest : farthest) / _tanY;
            return new PixelRect(Pixel(left, _w) - 2, Pixel(bottom, _h) - 2, Pixel(right, _w) + 3, Pixel(top, _h) + 3).Within(_w, _h);
        }

        /// <summary>
        /// The pixels a mesh's box, placed by <paramref name="world"/>, may cover: the box round its
        /// eight corners as seen (tighter than a sphere round the box, for a long or flat part), two
        /// more each way for filtering; the whole target when a corner reaches the camera's plane.
        /// </summary>
        public PixelRect Box(in Matrix4x4 world, (Vector3 Min, Vector3 Max) box)
        {
            float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                var d = Vector3.Transform(corner, world) - _eye;
                var ahead = Vector3.Dot(d, _forward);
                if (ahead <= _near) return new PixelRect(0, 0, _w, _h);
                var x = Vector3.Dot(d, _right) / ahead / _tanX;
                var y = Vector3.Dot(d, _up) / ahead / _tanY;
                (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
                (bottom, top) = (MathF.Min(bottom, y), MathF.Max(top, y));
            }
            return new PixelRect(Pixel(left, _w) - 2, Pixel(bottom, _h) - 2, Pixel(right, _w) + 3, Pixel(top, _h) + 3).Within(_w, _h);
        }

        private static int Pixel(float ndc, int size) => (int)MathF.Floor((Math.Clamp(ndc, -2f, 2f) * 0.5f + 0.5f) * size);
    }

    /// <summary>Pixels x0 ≤ x &lt; x1, y0 ≤ y &lt; y1 of a target.</summary>
    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public static readonly PixelRect Empty = new(0, 0, 0, 0);

        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this
            : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

        public PixelRect Within(int w, int h)
        {
            var r = new PixelRect(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, w), Math.Min(Y1, h));
            return r.IsEmpty ? Empty : r;
        }
    }

    private static bool HasStill(StageView stage)
    {
        var renderers = stage.Renderers;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].Still) return true;
        return false;
    }

    // The binding's own BlitFramebuffer takes none of the arguments the native function reads.
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    internal const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100;

    /// <summary>Whether anything the window's camera draws lies in its view.</summary>
    public bool ShowsOnWindow(StageView stage)
    {
        if (stage.MainCamera is not { } camera) return false;
        var (w, h) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        return !Bounds(stage, camera, w, h, shadows: true, still: true).IsEmpty;
    }

    public void DrawMain(StageView stage)
    {
        if (stage.MainCamera is { } camera) Draw(stage, camera, intoTarget: false, Pass.All, shadows: true);
    }

    /// <summary>The colour texture a render target's camera drew into, for the UI pass.</summary>
    public bool TryGetTexture(RenderTarget target, out Texture2D texture)
    {
        if (_targets.TryGetValue(target, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>What one drawing of a camera's view holds: everything, only the still renderers (a layer), or all the rest.</summary>
    private enum Pass { All, Still, Moving }

    private void Draw(StageView stage, StageCamera camera, bool intoTarget, Pass pass, bool shadows)
    {
        if (stage.Renderers.Count == 0 && stage.ParticleSystems.Count == 0 && stage.GroundShadows.Count == 0) return;
        EnsureReady();
        var view = camera.ViewToWorld;
        var position = camera.Transform.Position;
        var forward = -new Vector3(view.M31, view.M32, view.M33);
        var up = new Vector3(view.M21, view.M22, view.M23);
        var right = new Vector3(view.M11, view.M12, view.M13);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(position, position + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        SetLights(stage, position);
        if (intoTarget)
        {
            // Coverage adds up in the alpha, so the picture stays premultiplied (see BeginParticleBlend).
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        DrawMeshes(stage, camera, pass);
        if (intoTarget) Raylib_cs.Raylib.EndBlendMode();
        if (shadows) DrawShadows(stage, intoTarget);
        // A target's particles are drawn after it, at a coarser grain (see DrawParticlesCoarse).
        if (pass != Pass.Still && !intoTarget) DrawParticles(stage, position, forward, right, up, intoTarget);
        Raylib_cs.Raylib.EndMode3D();
    }

    private void SetLights(StageView stage, Vector3 viewPos)
    {
        SetVec3(_locLight, -Vector3.Normalize(stage.LightDirection));
        SetColor(_locLightColor, stage.LightColor);
        SetVec3(_locFill, -Vector3.Normalize(stage.FillDirection));
        SetColor(_locFillColor, stage.FillColor);
        SetColor(_locAmbient, stage.Ambient);
        SetColor(_locGround, stage.GroundBounce);
        SetColor(_locRim, stage.RimColor);
        SetVec3(_locView, viewPos);
    }

    private void DrawMeshes(StageView stage, StageCamera camera, Pass pass)
    {
        var renderers = stage.Renderers;
        var aspect = camera.AspectIn(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (pass != Pass.All && r.Still != (pass == Pass.Still)) continue;
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0 || !camera.MaySee(r, aspect)) continue;
            var uploaded = Upload(mesh);
            var unlit = r.Material.Unlit;
            var material = unlit ? _unlitMaterial : _material;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibPainter.ToRl(r.Material.BaseColor);
            SetColor(material.Shader, unlit ? _locUnlitEmissive : _locEmissive, r.Material.Emissive);
            if (!unlit) Raylib_cs.Raylib.SetShaderValue(_shader, _locShine, Highlight(r.Material.Shine), ShaderUniformDataType.Vec2);
            // System.Numerics matrices are row-vector; raylib wants them the other way round.
            Raylib_cs.Raylib.DrawMesh(uploaded.Mesh, material, Matrix4x4.Transpose(r.Transform.WorldMatrix));
        }
    }

    /// <summary>The highlight's exponent and strength for a surface's shine: a polished one is tighter and brighter.</summary>
    private static Vector2 Highlight(float shine) => new(float.Lerp(40f, 80f, shine), float.Lerp(0.3f, 1f, shine));

    private void DrawShadows(StageView stage, bool intoTarget)
    {
        var shadows = stage.GroundShadows;
        if (shadows.Count == 0) return;
        BeginFlatQuads();
        BeginSpots(ParticleBlend.Alpha, intoTarget);
        var (u0, u1) = ParticleSheet.Span(ParticleSprite.SoftDot);
        for (var i = 0; i < shadows.Count; i++)
        {
            var (c, r) = shadows[i].Disc;
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(shadows[i].Opacity * 255f, 0, 255));
            Vertex(c + new Vector3(-r, 0, -r), u0, 0);
            Vertex(c + new Vector3(-r, 0, r), u0, 1);
            Vertex(c + new Vector3(r, 0, r), u1, 1);
            Vertex(c + new Vector3(r, 0, -r), u1, 0);
        }
        EndSpots();
        EndFlatQuads();
    }

    private void DrawParticles(StageView stage, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, bool intoTarget)
    {
        var systems = stage.ParticleSystems;
        if (systems.Count == 0) return;
        BeginFlatQuads();

        // Alpha-blended quads of every system together, farthest first, so nearer smoke covers farther.
        var n = 0;
        for (var s = 0; s < systems.Count; s++)
        {
            if (systems[s].Blend != ParticleBlend.Alpha) continue;
            var quads = systems[s].Quads;
            if (n + quads.Length > _order.Length) Array.Resize(ref _order, Math.Max(_order.Length * 2, n + quads.Length));
            for (var q = 0; q < quads.Length; q++) _order[n++] = new SortKey(Vector3.Dot(quads[q].Position - eye, forward), s, q);
        }
        if (n > 0)
        {
            _order.AsSpan(0, n).Sort();
            BeginSpots(ParticleBlend.Alpha, intoTarget);
            for (var i = 0; i < n; i++)
            {
                var system = systems[_order[i].System];
                Quad(system.Quads[_order[i].Quad], system.Settings, right, up);
            }
            EndSpots();
        }

        // Glowing quads add up, so their order does not matter.
        BeginSpots(ParticleBlend.Additive, intoTarget);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Blend != ParticleBlend.Additive) continue;
            var quads = system.Quads;
            for (var q = 0; q < quads.Length; q++) Quad(quads[q], system.Settings, right, up);
        }
        EndSpots();
        EndFlatQuads();
    }

    /// <summary>An alpha quad's place in the back-to-front order: farther sorts first.</summary>
    private readonly record struct SortKey(float Depth, int System, int Quad) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other) => other.Depth.CompareTo(Depth);
    }

    /// <summary>
    /// Shadows and particles are tested against the meshes' depth but do not write it, so they
    /// never cut squares out of each other; they face either way.
    /// </summary>
    private static void BeginFlatQuads()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndFlatQuads()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A batch of quads textured with the soft spot, in one blend.</summary>
    private void BeginSpots(ParticleBlend blend, bool intoTarget)
    {
        BeginParticleBlend(blend, intoTarget);
        Rlgl.SetTexture(_sheet.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void EndSpots()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// On the window, the usual alpha and additive blending. Into a target, whose picture the UI
    /// later lays over what is behind the image, the colour is kept premultiplied: alpha particles
    /// add their coverage to the alpha, additive ones leave it alone, so a glow over a transparent
    /// target brightens the UI beneath instead of darkening it.
    /// </summary>
    private static void BeginParticleBlend(ParticleBlend blend, bool intoTarget)
    {
        if (!intoTarget)
        {
            Raylib_cs.Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            return;
        }
        if (blend == ParticleBlend.Additive) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static void Quad(in ParticleQuad p, ParticleSettings settings, Vector3 right, Vector3 up)
    {
        var half = p.Size * 0.5f;
        Vector3 r, u;
        switch (settings.Alignment)
        {
            case ParticleAlignment.Velocity when StretchAxis(p.Velocity, right, up) is { } axis:
            {
                // Long along the flight as seen on screen, as wide as the particle's size.
                var length = half + 0.5f * p.Velocity.Length() * settings.Stretch;
                r = axis * length;
                u = Vector3.Normalize(Vector3.Cross(Vector3.Cross(right, up), axis)) * half;
                break;
            }
            case ParticleAlignment.Ground:
            {
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                r = new Vector3(cos, 0, sin) * half;
                u = new Vector3(-sin, 0, cos) * half;
                break;
            }
            default:
            {
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                r = (right * cos + up * sin) * half;
                u = (up * cos - right * sin) * half;
                break;
            }
        }
        var c = RaylibPainter.ToRl(p.Color);
        // A particle faded out leaves every pixel as it was, blended either way.
        if (c.A == 0) return;
        var (u0, u1) = ParticleSheet.Span(settings.Sprite);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Only the part of the square that shows anything, read from the same texels.
        var (x0, y0, x1, y1) = ParticleSheet.Extent(settings.Sprite);
        var (s0, s1) = (u0 + (x0 + 1) / 2 * (u1 - u0), u0 + (x1 + 1) / 2 * (u1 - u0));
        var (t0, t1) = ((1 - y1) / 2, (1 - y0) / 2);
        Vertex(p.Position + r * x0 + u * y1, s0, t0);
        Vertex(p.Position + r * x0 + u * y0, s0, t1);
        Vertex(p.Position + r * x1 + u * y0, s1, t1);
        Vertex(p.Position + r * x1 + u * y1, s1, t0);
    }

    /// <summary>The flight's direction in the screen's plane, or null for a particle moving (nearly) straight at the camera.</summary>
    private static Vector3? StretchAxis(Vector3 velocity, Vector3 right, Vector3 up)
    {
        var x = Vector3.Dot(velocity, right);
        var y = Vector3.Dot(velocity, up);
        var length = MathF.Sqrt(x * x + y * y);
        return length < 1e-4f ? null : (right * x + up * y) / length;
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(StageShader.Vertex, StageShader.Fragment);
        _locLight = Raylib_cs.Raylib.GetShaderLocation(_shader, "toLight");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _locFill = Raylib_cs.Raylib.GetShaderLocation(_shader, "toFill");
        _locFillColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fillColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
        _locGround = Raylib_cs.Raylib.GetShaderLocation(_shader, "groundBounce");
        _locShine = Raylib_cs.Raylib.GetShaderLocation(_shader, "highlight");
        _locRim = Raylib_cs.Raylib.GetShaderLocation(_shader, "rimColor");
        _locEmissive = Raylib_cs.Raylib.GetShaderLocation(_shader, "emissive");
        _locView = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewPos");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _unlitShader = Raylib_cs.Raylib.LoadShaderFromMemory(StageShader.Vertex, StageShader.UnlitFragment);
        _locUnlitEmissive = Raylib_cs.Raylib.GetShaderLocation(_unlitShader, "emissive");
        _unlitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlitShader;
        // The particles' pictures (the soft dot also draws the ground shadows).
        var pixels = ParticleSheet.Paint();
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = ParticleSheet.Width, Height = ParticleSheet.Cell, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sheet = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(_sheet, TextureFilter.Bilinear);
    }

    private RenderTexture2D TextureFor(RenderTarget target)
    {
        var (w, h) = target.DeviceSize;
        return Sized(_targets, target, w, h);
    }

    /// <summary>The smoothed render texture <paramref name="kept"/> holds for a target, made anew when it is not <paramref name="w"/> × <paramref name="h"/>.</summary>
    private static RenderTexture2D Sized(Dictionary<RenderTarget, RenderTexture2D> kept, RenderTarget target, int w, int h)
    {
        if (kept.TryGetValue(target, out var rt))
        {
            if (rt.Texture.Width == w && rt.Texture.Height == h) return rt;
            Raylib_cs.Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        kept[target] = rt;
        return rt;
    }

    private StillLayer LayerFor(RenderTarget target, RenderTexture2D texture)
    {
        var (w, h) = (texture.Texture.Width, texture.Texture.Height);
        if (_layers.TryGetValue(target, out var layer))
        {
            if (layer.Texture.Texture.Width == w && layer.Texture.Texture.Height == h) return layer;
            Raylib_cs.Raylib.UnloadRenderTexture(layer.Texture);
        }
        layer = new StillLayer(Raylib_cs.Raylib.LoadRenderTexture(w, h));
        _layers[target] = layer;
        return layer;
    }

    /// <summary>Uploads a mesh the first time it is drawn (and again after it changed).</summary>
    private Uploaded Upload(Meshes.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var done))
        {
            if (done.Version == mesh.Version) return done;
            Raylib_cs.Raylib.UnloadMesh(done.Mesh);
        }
        var m = Build(mesh);
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        DropVertexCopies(ref m);
        var uploaded = new Uploaded(m, mesh.Version);
        _meshes[mesh] = uploaded;
        return uploaded;
    }

    /// <summary>
    /// The driver has the vertices now (a software one in ordinary memory): the library's copy
    /// would only double them. The indices stay, since drawing looks at them to choose indexed
    /// drawing; a mesh that changes is built and uploaded anew from the engine's own arrays.
    /// </summary>
    private static void DropVertexCopies(ref RlMesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
    }

    /// <summary>raylib indexes with 16 bits: a larger mesh is drawn unindexed, its triangles spelled out.</summary>
    private static RlMesh Build(Meshes.Mesh mesh)
    {
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var count = indexed ? mesh.VertexCount : mesh.Indices.Length;
        var m = new RlMesh(count, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        if (mesh.Colors is not null) m.AllocColors();
        var vertices = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var colors = mesh.Colors is not null ? m.ColorsAs<Color>() : default;
        for (var i = 0; i < count; i++)
        {
            var source = indexed ? i : mesh.Indices[i];
            vertices[i] = mesh.Positions[source];
            normals[i] = mesh.Normals[source];
            if (mesh.Colors is not null) colors[i] = RaylibPainter.ToRl(mesh.Colors[source]);
        }
        if (indexed)
        {
            m.AllocIndices();
            var indices = m.IndicesAs<ushort>();
            for (var i = 0; i < mesh.Indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        }
        return m;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetColor(int loc, Mathematics.Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    private static void SetColor(Shader shader, int loc, Mathematics.Color c) =>
        Raylib_cs.Raylib.SetShaderValue(shader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(m.Mesh);
        _meshes.Clear();
        foreach (var t in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        foreach (var l in _layers.Values) Raylib_cs.Raylib.UnloadRenderTexture(l.Texture);
        _layers.Clear();
        foreach (var c in _coarse.Values) Raylib_cs.Raylib.UnloadRenderTexture(c);
        _coarse.Clear();
        if (!_ready) return;
        _ready = false;
        Raylib_cs.Raylib.UnloadTexture(_sheet);
        // The material's shader is unloaded with it.
        Raylib_cs.Raylib.UnloadMaterial(_material);
        Raylib_cs.Raylib.UnloadMaterial(_unlitMaterial);
    }

    private readonly record struct Uploaded(RlMesh Mesh, int Version);

    /// <summary>
    /// A target's still renderers drawn once, with their depth, and what they were drawn from:
    /// the view, the lights, the clear colour and each still renderer's mesh, place and material;
    /// with the ground shadows too while they stay put. Any difference draws the layer again.
    /// </summary>
    private sealed class StillLayer(RenderTexture2D texture)
    {
        private View _view;
        private Part[] _parts = new Part[8];
        private int _count = -1;
        private Shadow[] _seen = new Shadow[2], _held = new Shadow[2];
        private int _seenCount = -1, _heldCount;

        /// <summary>The layer has the ground shadows in it: the moving pass leaves them out.</summary>
        public bool HoldsShadows { get; private set; }

        /// <summary>Whether every ground shadow lies as it did when this was last asked (last frame); remembers them for the next.</summary>
        public bool ShadowsStayed(StageView stage)
        {
            var shadows = stage.GroundShadows;
            var same = Same(shadows, _seen, _seenCount);
            Copy(shadows, ref _seen, ref _seenCount);
            return same;
        }

        private static bool Same(List<GroundShadow> shadows, Shadow[] known, int count)
        {
            if (shadows.Count != count) return false;
            for (var i = 0; i < count; i++)
                if (!known[i].Equals(Shadow.Of(shadows[i]))) return false;
            return true;
        }

        private static void Copy(List<GroundShadow> shadows, ref Shadow[] into, ref int count)
        {
            if (into.Length < shadows.Count) Array.Resize(ref into, shadows.Count * 2);
            for (var i = 0; i < shadows.Count; i++) into[i] = Shadow.Of(shadows[i]);
            count = shadows.Count;
        }
        private PixelRect _drawn;
        private bool _targetStale = true;

        public RenderTexture2D Texture { get; } = texture;

        /// <summary>The target no longer holds this layer under last frame's moving pixels: the next frame copies it whole.</summary>
        public void TargetStale() => _targetStale = true;

        /// <summary>Where the target must be restored and drawn this frame: where things move now, and where they were.</summary>
        public PixelRect Dirty(PixelRect moving, int w, int h)
        {
            var dirty = _targetStale ? new PixelRect(0, 0, w, h) : moving.Union(_drawn);
            _targetStale = false;
            _drawn = moving;
            return dirty;
        }

        public bool Shows(StageView stage, StageCamera camera, Mathematics.Color clear, bool withShadows)
        {
            if (_count < 0 || !_view.Equals(View.Of(stage, camera, clear))) return false;
            if (withShadows != HoldsShadows || (HoldsShadows && !Same(stage.GroundShadows, _held, _heldCount))) return false;
            var renderers = stage.Renderers;
            var k = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                if (!renderers[i].Still) continue;
                if (k == _count || !_parts[k++].Equals(Part.Of(renderers[i]))) return false;
            }
            return k == _count;
        }

        public void Remember(StageView stage, StageCamera camera, Mathematics.Color clear, bool withShadows)
        {
            _view = View.Of(stage, camera, clear);
            HoldsShadows = withShadows;
            Copy(stage.GroundShadows, ref _held, ref _heldCount);
            var renderers = stage.Renderers;
            _count = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                if (!renderers[i].Still) continue;
                if (_count == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
                _parts[_count++] = Part.Of(renderers[i]);
            }
        }

        private readonly record struct View(Matrix4x4 Camera, Vector3 Position, Vector3 Lens, float Aspect, Mathematics.Color Clear, Lights Lights)
        {
            public static View Of(StageView stage, StageCamera camera, Mathematics.Color clear) => new(
                camera.ViewToWorld, camera.Transform.Position, new Vector3(camera.FieldOfView, camera.Near, camera.Far),
                camera.AspectIn(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), clear, Lights.Of(stage));
        }

        private readonly record struct Lights(Vector3 Key, Mathematics.Color KeyColor, Vector3 Fill, Mathematics.Color FillColor,
            Mathematics.Color Ambient, Mathematics.Color Ground, Mathematics.Color Rim)
        {
            public static Lights Of(StageView s) => new(s.LightDirection, s.LightColor, s.FillDirection, s.FillColor, s.Ambient, s.GroundBounce, s.RimColor);
        }

        private readonly record struct Shadow(Vector3 Centre, float Radius, float Opacity)
        {
            public static Shadow Of(GroundShadow s)
            {
                var (centre, radius) = s.Disc;
                return new(centre, radius, s.Opacity);
            }
        }

        private readonly record struct Part(Meshes.Mesh? Mesh, int Version, Matrix4x4 World, Mathematics.Color Base, Mathematics.Color Emissive, float Shine, bool Unlit)
        {
            public static Part Of(Meshes.MeshRenderer r) =>
                new(r.Mesh, r.Mesh?.Version ?? 0, r.Transform.WorldMatrix, r.Material.BaseColor, r.Material.Emissive, r.Material.Shine, r.Material.Unlit);
        }
    }
}
