namespace Vorda.Engine.Raylib;

/// <summary>
/// The lit shader of the stage's meshes: a directional key light with a soft highlight, a fill
/// light, sky and ground-bounce ambient, and a rim light that outlines silhouettes on dark and bright backgrounds.
/// </summary>
internal static class StageShader
{
    /// <summary>
    /// The normal is extended with w = 0 so that a translation in matNormal cannot shift it. Raylib
    /// finds the attributes, mvp, matModel, matNormal and colDiffuse by these names, so renaming
    /// one breaks its binding.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Whatever is the same for every pixel of a draw comes in ready from the CPU (the lights'
    /// directions towards the surface, the highlight's exponent and strength): the software
    /// rasteriser would otherwise work it out again for each pixel.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 toFill;
        uniform vec3 fillColor;
        uniform vec3 ambient;
        uniform vec3 groundBounce;
        uniform vec3 rimColor;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform vec2 highlight;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float nl = dot(n, toLight);
            float diffuse = max(nl, 0.0);
            // Wrapped a little so the side away from the key light keeps its shape.
            float wrapped = max((nl + 0.35) / 1.35, 0.0);
            // Sky from above, the floor's bounce from below: an underside is dimmer, never black.
            vec3 hemi = mix(groundBounce, ambient, 0.5 + 0.5 * n.y);
            float fill = max((dot(n, toFill) + 0.5) / 1.5, 0.0);
            vec3 h = normalize(toLight + v);
            // A polished surface (horn, gem, plate) has a tighter, brighter highlight than hide or cloth.
            float shine = pow(max(dot(n, h), 0.0), highlight.x) * highlight.y * diffuse;
            // The rim is strongest where the surface turns away against the light behind it.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * sqrt(edge) * (0.75 + 0.25 * max(n.y, 0.0));
            vec3 color = base.rgb * (hemi + lightColor * mix(wrapped, diffuse, 0.6) + fillColor * fill)
                + lightColor * shine + rimColor * rim * 0.8 + emissive;
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Unlit surfaces (a painted set) get a fragment shader of their own, after the same vertex
    /// shader: the software rasteriser runs every instruction of a shader for every pixel, even behind a branch no pixel takes, and
    /// the set covers most of the picture.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            finalColor = vec4(base.rgb + emissive, base.a);
        }
        """;
}
