/*
 * Holds the GLSL source of two stages that are linked into one program. The vertex stage passes
 * position, normal and colour on to the fragment stage, so the `out` names of one must match the
 * `in` names of the other. Lighting is worked out per pixel in the space matModel maps to, so
 * lightDir and viewPos must be given in that space.
 */
namespace Vorda.Engine.Raylib;

/// <summary>
/// The lit shader of the stage's meshes: a directional key light with a soft highlight, sky
/// and ground ambient, and a rim light that outlines silhouettes on dark and bright backgrounds.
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
    /// lightDir points away from the light, hence the negation, and must not be zero. Where dot(n,
    /// l) is 0, wrapped is 0.35 / 1.35 = 0.26 and the mix leaves about 0.10 of the key light; it
    /// reaches none at -0.35. Ambient runs from 0.3 facing down to 1.2 facing up. Highlight, rim
    /// and emissive are added outside base.rgb, so the surface colour does not tint them.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 rimColor;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            // Wrapped a little so the side away from the key light keeps its shape.
            float wrapped = max((dot(n, l) + 0.35) / 1.35, 0.0);
            vec3 sky = ambient * (0.75 + 0.45 * n.y);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.3 * diffuse;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec4 base = fragColor * colDiffuse;
            vec3 color = base.rgb * (sky + lightColor * mix(wrapped, diffuse, 0.6)) + lightColor * highlight + rimColor * rim * 0.7 + emissive;
            finalColor = vec4(color, base.a);
        }
        """;
}
