/*
 * Holds the GLSL source of the mesh shader as two strings. The vertex stage hands a world normal
 * and a flipped texture coordinate to the fragment stage, so the out and in names must match.
 */
namespace PigGuard.Engine;

/// <summary>The one mesh shader: a directional light with an ambient share, a tinted texture with offset and scale, and emission.</summary>
internal static class LitShader
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot shift it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // texture coordinates have their origin at the bottom-left; images are stored from the top
            vec2 uv = vertexTexCoord * uvScale + uvOffset;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus sign. With ambient 0.3 and d 0.5 the
    /// factor is 0.3 + 0.7 * 0.5 = 0.65; a surface facing away keeps 0.3.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + (1.0 - ambient) * d) * lightColor;
            finalColor = vec4(min(lit + emission, vec3(1.0)), base.a);
        }
        """;
}
