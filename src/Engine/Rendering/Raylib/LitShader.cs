/*
 * Supplies GLSL source strings for the 3D and bloom programs. Vertex and Fragment are compiled
 * together by RaylibRenderer; BloomPass loads the other three with no vertex source, so raylib's
 * default vertex stage feeds them fragTexCoord. The C# side finds uniforms such as lightDir or
 * texelStep by name at load, so a rename must be made in both places.
 */
namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// GLSL 330 sources: a lit surface (one directional light, sky and ground ambient, emission,
/// distance fog) and the bloom passes (bright cut, blur).
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Attribute names, mvp, matModel and matNormal are the ones raylib binds by itself. Normals
    /// are transformed with w = 0, so translation cannot bend them. uvTransform holds scale in xy
    /// and offset in zw; with scale 1 and offset 0, v = 0.25 becomes 0.75.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Engine texture rows run bottom-up, device rows top-down.
            vec2 t = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(t.x, 1.0 - t.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse is 1 facing the light, 0.075 edge-on and 0 facing away. An unlit value of 1 skips
    /// light and ambient, but emission and fog still apply. fogParams is start, end and strength;
    /// start must stay below end, since smoothstep is undefined otherwise.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Half-wrapped diffuse keeps the shaded sides readable from above.
            float ndl = dot(n, -lightDir);
            float diffuse = max(ndl, 0.0) * 0.85 + (ndl * 0.5 + 0.5) * 0.15;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = mix(base.rgb * (ambient + lightColor * diffuse), base.rgb, unlit) + emission;
            float dist = length(viewPos - fragPosition);
            float fog = fogParams.z * smoothstep(fogParams.x, fogParams.y, dist);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Scales all three channels by one factor, so hue survives the cut. With threshold 0.8, a
    /// brightest channel of 0.9 is halfway up the ramp and keeps half its colour.
    /// </summary>
    public const string BrightPass = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * smoothstep(threshold, threshold + 0.2, b), 1.0);
        }
        """;

    /// <summary>
    /// One direction per run, nine samples wide; texelStep picks the axis. The centre weight plus
    /// twice the other four comes to about 1, so repeated passes spread light without brightening
    /// or dimming it.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + texelStep * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - texelStep * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>The view and its glow in one full-screen pass (a copy and an additive blend cost two).</summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glow;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb + texture(glow, fragTexCoord).rgb * intensity;
            finalColor = vec4(c, 1.0);
        }
        """;
}
