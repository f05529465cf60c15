/*
 * Builds the GLSL text that SceneRenderer compiles into its plain and instanced programs. Vertex
 * yields either variant from one source, and Fragment is shared by both, so the names passed
 * between the stages must agree in all of them. The uniform names are looked up as strings by
 * SceneRenderer; renaming one here means renaming it there.
 */
namespace PixelTilt.Platform.Render;

/// <summary>The lit shader: one directional light, ambient light and a soft highlight.</summary>
internal static class Shaders
{
    /// <summary>
    /// The define follows the version line because GLSL wants that line first. In the instanced
    /// variant mvp holds only view and projection, as the model matrix is applied per instance.
    /// </summary>
    public static string Vertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world; // two matrix-vector products, not a matrix product per vertex
        #else
            mat4 model = matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
        #ifdef INSTANCED
            // Instanced objects are scaled evenly (gems, coins), so the model matrix turns normals right;
            // a per-vertex inverse would cost more than the rest of the vertex work on software GL.
            fragNormal = mat3(model) * vertexNormal;
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
        #endif
        }
        """;

    /// <summary>
    /// LitShading.Glsl is spliced into main, where it can use base, n, l and v and must declare
    /// shaded. It starts on the same line as the statement before it, while the blank line after it
    /// ends its last line. The light direction is negated so that l points towards the light: 0,
    /// -1, 0 becomes 0, 1, 0.
    /// </summary>
    public static readonly string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 tiling;
        uniform float lit;
        uniform float exposure;
        uniform float highlightShare;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * tiling.xy + tiling.zw) * colDiffuse;
            // Unlit surfaces (the gems' contact discs, effects) skip the light's sums: on software GL they are most of the cost.
            if (lit < 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPosition);
        """ + LitShading.Glsl + """

            finalColor = vec4(shaded, base.a);
        }
        """;
}
