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
internal sealed unsafe class RaylibStage : IDisposable
{
    private readonly Dictionary<Meshes.Mesh, Uploaded> _meshes = [];
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = [];
    private Shader _shader;
    private RlMaterial _material;
    private Texture2D _sheet;
    private SortKey[] _order = new SortKey[256];
    private bool _ready;
    private int _locLight, _locLightColor, _locFill, _locFillColor, _locAmbient, _locGround, _locRim, _locEmissive, _locShine, _locUnlit, _locView;

    public void DrawTargets(StageView stage)
    {
        var cameras = stage.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Target is not { } target) continue;
            var texture = TextureFor(target);
            Raylib_cs.Raylib.BeginTextureMode(texture);
            // Kept premultiplied, as everything drawn into it (see BeginParticleBlend).
            var c = target.ClearColor;
            Raylib_cs.Raylib.ClearBackground(RaylibPainter.ToRl(new Mathematics.Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A)));
            Draw(stage, camera, intoTarget: true);
            Raylib_cs.Raylib.EndTextureMode();
        }
    }

    public void DrawMain(StageView stage)
    {
        if (stage.MainCamera is { } camera) Draw(stage, camera, intoTarget: false);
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

    private void Draw(StageView stage, StageCamera camera, bool intoTarget)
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
        DrawMeshes(stage, camera);
        if (intoTarget) Raylib_cs.Raylib.EndBlendMode();
        DrawShadows(stage, intoTarget);
        DrawParticles(stage, position, forward, right, up, intoTarget);
        Raylib_cs.Raylib.EndMode3D();
    }

    private void SetLights(StageView stage, Vector3 viewPos)
    {
        SetVec3(_locLight, Vector3.Normalize(stage.LightDirection));
        SetColor(_locLightColor, stage.LightColor);
        SetVec3(_locFill, Vector3.Normalize(stage.FillDirection));
        SetColor(_locFillColor, stage.FillColor);
        SetColor(_locAmbient, stage.Ambient);
        SetColor(_locGround, stage.GroundBounce);
        SetColor(_locRim, stage.RimColor);
        SetVec3(_locView, viewPos);
    }

    private void DrawMeshes(StageView stage, StageCamera camera)
    {
        var renderers = stage.Renderers;
        var aspect = camera.AspectIn(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0 || !camera.MaySee(r, aspect)) continue;
            var uploaded = Upload(mesh);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibPainter.ToRl(r.Material.BaseColor);
            SetColor(_locEmissive, r.Material.Emissive);
            Raylib_cs.Raylib.SetShaderValue(_shader, _locUnlit, r.Material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib_cs.Raylib.SetShaderValue(_shader, _locShine, r.Material.Shine, ShaderUniformDataType.Float);
            // System.Numerics matrices are row-vector; raylib wants them the other way round.
            Raylib_cs.Raylib.DrawMesh(uploaded.Mesh, _material, Matrix4x4.Transpose(r.Transform.WorldMatrix));
        }
    }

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
        var (u0, u1) = ParticleSheet.Span(settings.Sprite);
        var c = RaylibPainter.ToRl(p.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p.Position - r + u, u0, 0);
        Vertex(p.Position - r - u, u0, 1);
        Vertex(p.Position + r - u, u1, 1);
        Vertex(p.Position + r + u, u1, 0);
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
        _locLight = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _locFill = Raylib_cs.Raylib.GetShaderLocation(_shader, "fillDir");
        _locFillColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fillColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
        _locGround = Raylib_cs.Raylib.GetShaderLocation(_shader, "groundBounce");
        _locUnlit = Raylib_cs.Raylib.GetShaderLocation(_shader, "unlit");
        _locShine = Raylib_cs.Raylib.GetShaderLocation(_shader, "shine");
        _locRim = Raylib_cs.Raylib.GetShaderLocation(_shader, "rimColor");
        _locEmissive = Raylib_cs.Raylib.GetShaderLocation(_shader, "emissive");
        _locView = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewPos");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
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
        var w = target.Width * target.Supersampling;
        var h = target.Height * target.Supersampling;
        if (_targets.TryGetValue(target, out var rt))
        {
            if (rt.Texture.Width == w && rt.Texture.Height == h) return rt;
            Raylib_cs.Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[target] = rt;
        return rt;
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
        var uploaded = new Uploaded(m, mesh.Version);
        _meshes[mesh] = uploaded;
        return uploaded;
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

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(m.Mesh);
        _meshes.Clear();
        foreach (var t in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        if (!_ready) return;
        _ready = false;
        Raylib_cs.Raylib.UnloadTexture(_sheet);
        // The material's shader is unloaded with it.
        Raylib_cs.Raylib.UnloadMaterial(_material);
    }

    private readonly record struct Uploaded(RlMesh Mesh, int Version);
}
