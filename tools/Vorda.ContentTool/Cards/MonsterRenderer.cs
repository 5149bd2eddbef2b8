/*
 * Poses a monster model, draws it once offscreen and hands back plain RGBA bytes. The constructor
 * opens the window and compiles the shader, so it must succeed before any picture or font work
 * that needs the graphics context. Each render picks a clip key, bakes the posed bones into one
 * mesh, frames a camera on the mesh's bounds, draws over the caller's background and shrinks the
 * result. Vertex alpha is not transparency here: the mesh builder writes a surface marker into it
 * and the fragment shader reads it back.
 */
using System.Numerics;
using Raylib_cs;
using Vorda.ContentTool.Monsters;
using Vorda.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Vorda.ContentTool.Cards;

/// <summary>
/// Draws monster models offscreen (a hidden window and render textures) with a key light, ambient
/// light and a rim light, and reads the pictures back. One instance owns the window.
/// </summary>
internal sealed unsafe class MonsterRenderer : IDisposable
{
    /// <summary>
    /// Raylib finds these attributes and matrices by name, so renaming one breaks its binding.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Output alpha is 1 wherever the mesh covers a pixel, so over a clear background the picture's
    /// alpha is the monster's silhouette, which the card backs rely on.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 viewPos;
        uniform vec3 rimColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(vec3(0.45, 0.8, 0.55));
            float diffuse = max(dot(n, toLight), 0.0);
            // A soft step: lit and shadowed sides read as two broad tones.
            float lit = 0.35 * smoothstep(0.0, 0.12, diffuse) + 0.65 * diffuse;
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.22, 0.2, 0.24), vec3(0.42, 0.44, 0.5), sky);
            vec3 toView = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0);
            vec3 colour = fragColor.rgb * (ambient + vec3(1.0, 0.96, 0.9) * lit * 0.85) + rimColor * rim * 0.55;
            // A glowing part (alpha 0 marks it) adds its own colour as light; a polished one (alpha 0.5) shines.
            if (fragColor.a < 0.25) colour += fragColor.rgb * 0.9;
            else if (fragColor.a < 0.75) colour += vec3(1.0, 0.97, 0.92) * pow(max(dot(n, normalize(toLight + toView)), 0.0), 60.0) * 0.8;
            finalColor = vec4(colour, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewPos;
    private readonly int _rimColor;

    /// <summary>
    /// Throws InvalidOperationException when there is no display; CardStudio.TryOpen catches that
    /// type and prints the message.
    /// </summary>
    public MonsterRenderer()
    {
        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            // Only the first sentence of the problem is kept, because this tool's own advice
            // follows it.
            var cause = problem.Split(". ")[0];
            throw new InvalidOperationException(
                $"{cause}. Pictures are rendered in a window: run the tool under a virtual display, e.g. xvfb-run -a dotnet run --project tools/Vorda.ContentTool -- cards");
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag must be set before the window opens, and the shader can load only afterwards.
        // The 64 by 64 window does not limit picture size, since drawing goes to render textures.
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.InitWindow(64, 64, "Vorda content");
        _shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        _viewPos = Rl.GetShaderLocation(_shader, "viewPos");
        _rimColor = Rl.GetShaderLocation(_shader, "rimColor");
    }

    /// <summary>
    /// Renders <paramref name="model"/> in the key of <paramref name="clip"/> nearest to <paramref name="time"/>
    /// (or at rest), framed to fill the picture, over <paramref name="background"/>; returns RGBA rows, top first.
    /// </summary>
    public byte[] Render(MonsterModel model, ClipData? clip, float time, int width, int height, Action<int, int> background,
        Vector3 rim, float yawDegrees = 28, int supersample = 2, bool shadow = true)
    {
        // The strict comparison keeps the earlier key on a tie. With times 0, 0.3 and 0.6 and a
        // wanted time of 0.4, the gaps are 0.4, 0.1 and 0.2, so key 1 wins.
        var key = 0;
        if (clip is not null)
        {
            for (var k = 1; k < clip.Times.Length; k++)
                if (MathF.Abs(clip.Times[k] - time) < MathF.Abs(clip.Times[key] - time)) key = k;
        }
        var mesh = Upload(model, clip, key, out var min, out var max);
        var material = Rl.LoadMaterialDefault();
        material.Shader = _shader;

        int w = width * supersample, h = height * supersample;
        var target = Rl.LoadRenderTexture(w, h);
        var centre = (min + max) / 2;
        var radius = MathF.Max((max - min).Length() / 2, 0.5f);
        var fov = 30f;
        // Dividing by 360 gives the half angle in radians: sin 15° is about 0.259, so the camera
        // stands about 3.55 radii away, 8% nearer than an exact fit of the bounding sphere.
        var distance = radius / MathF.Sin(fov * MathF.PI / 360) * 0.92f;
        var yaw = yawDegrees * MathF.PI / 180;
        var direction = Vector3.Normalize(new Vector3(MathF.Sin(yaw), 0.32f, MathF.Cos(yaw)));
        // FovY is vertical, so a tall picture widens it to keep the sides in view: 424 by 594
        // gives 30 × 1.4, about 42°. Wide pictures stay at 30°.
        var camera = new Camera3D
        {
            Position = centre + direction * distance,
            Target = centre + new Vector3(0, -0.02f, 0),
            Up = Vector3.UnitY,
            FovY = fov * MathF.Max(1, h / (float)w),
            Projection = CameraProjection.Perspective,
        };
        Rl.SetShaderValue(_shader, _viewPos, camera.Position, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _rimColor, rim, ShaderUniformDataType.Vec3);

        Rl.BeginTextureMode(target);
        Rl.ClearBackground(Color.Black);
        // The callback gets the supersampled size and runs before 3D mode, so it draws in 2D
        // pixels.
        background(w, h);
        Rl.BeginMode3D(camera);
        var shadowRadius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.42f;
        // Drawn before the mesh so it blends with the background alone. Over a clear background it
        // would add its disc to the silhouette.
        if (shadow) Rl.DrawCylinder(new Vector3(centre.X, 0.002f, centre.Z), shadowRadius, shadowRadius, 0.001f, 32, new Color(0, 0, 0, 90));
        Rl.DrawMesh(mesh, material, Matrix4x4.Identity);
        Rl.EndMode3D();
        Rl.EndTextureMode();

        // Render textures read back bottom row first, hence the flip. Format and resize must
        // precede the copy, which expects exactly width × height × 4 bytes.
        var image = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (supersample > 1) Rl.ImageResize(ref image, width, height);
        var pixels = new byte[width * height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Rl.UnloadImage(image);
        Rl.UnloadRenderTexture(target);
        Rl.UnloadMesh(mesh);
        return pixels;
    }

    /// <summary>
    /// The caller owns the returned mesh and must unload it. Vertices come out already in world
    /// space, so it is drawn with an identity matrix.
    /// </summary>
    private static Mesh Upload(MonsterModel model, ClipData? clip, int key, out Vector3 min, out Vector3 max)
    {
        var world = model.WorldMatrices(clip, key);
        int vertices = 0, triangles = 0;
        foreach (var bone in model.Bones)
        {
            vertices += bone.Mesh.VertexCount;
            triangles += bone.Mesh.TriangleCount;
        }
        // Indices are 16-bit, and all bones share one vertex range.
        if (vertices > ushort.MaxValue) throw new InvalidOperationException($"{model.Prefab}: too many vertices to draw at once");
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colours = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        int v = 0, i = 0;
        for (var b = 0; b < model.Bones.Count; b++)
        {
            var bone = model.Bones[b];
            // Bone indices start at zero; if earlier bones hold 24 vertices, index 5 becomes 29.
            var first = v;
            var glowing = GlowingVertices(bone.Mesh);
            var polished = PolishedVertices(bone.Mesh);
            for (var n = 0; n < bone.Mesh.VertexCount; n++, v++)
            {
                // The pivot is subtracted first so that the bone's matrix turns the vertex about
                // its joint.
                var p = Vector3.Transform(bone.Mesh.Positions[n] - bone.Pivot, world[b]);
                positions[v] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(bone.Mesh.Normals[n], world[b]));
                var c = Vector4.Clamp(bone.Mesh.Colors[n], Vector4.Zero, Vector4.One) * 255;
                // The model's own alpha is dropped. 128 reads as about 0.5 in the shader, between
                // its 0.25 and 0.75 limits; glow wins when a vertex is in both sets.
                colours[v] = new Color((byte)c.X, (byte)c.Y, (byte)c.Z, glowing.Contains(n) ? (byte)0 : polished.Contains(n) ? (byte)128 : (byte)255);
            }
            foreach (var index in bone.Mesh.Indices) indices[i++] = (ushort)(first + index);
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Ranges count positions in the index list, not vertices: First 6 and Count 3 mark the
    /// vertices named by Indices[6] to Indices[8].
    /// </summary>
    private static HashSet<int> GlowingVertices(MeshData mesh)
    {
        var set = new HashSet<int>();
        foreach (var g in mesh.Glows)
            for (var i = g.First; i < g.First + g.Count; i++) set.Add(mesh.Indices[i]);
        return set;
    }

    private static HashSet<int> PolishedVertices(MeshData mesh)
    {
        var set = new HashSet<int>();
        foreach (var (first, count) in mesh.Polished)
            for (var i = first; i < first + count; i++) set.Add(mesh.Indices[i]);
        return set;
    }

    /// <summary>
    /// The shader goes before the window, whose closing ends the graphics context. Callers release
    /// fonts and textures before this.
    /// </summary>
    public void Dispose()
    {
        Rl.UnloadShader(_shader);
        Rl.CloseWindow();
    }
}
