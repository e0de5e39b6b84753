namespace Engine.Render.Gpu;

/// <summary>
/// GLSL 330 for the lit look. Lighting is worked out per vertex: with flat-shaded faces the
/// normal is the same across a face, so this matches per-pixel lighting for the sun and the
/// ambient at a fraction of the cost under software GL.
/// </summary>
internal static class ShaderSource
{
    private const string LitVertexBody = """
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform vec3 fogParams;
        uniform vec2 lightMode;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;

        vec3 lightAt(vec3 world, vec3 n)
        {
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, -sunDir), 0.0);
        #ifdef POINT_LIGHTS
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                vec3 d = pointPos[i].xyz - world;
                float d2 = dot(d, d);
                float att = clamp(1.0 - d2 * pointPos[i].w, 0.0, 1.0);
                lamps += pointColor[i] * (att * att) * max(dot(n, d * inversesqrt(max(d2, 1e-6))), 0.0);
            }

            // lamps fill the room left under full light and never past it, scaled as a whole so
            // they keep their colour: they tint and brighten what they reach but cannot wash a
            // lit face out to white
            float peak = max(max(lamps.r, lamps.g), lamps.b);
            float room = max(LAMP_CEILING - max(max(light.r, light.g), light.b), 0.0);
            light += lamps * (peak > room ? room / peak : 1.0);
        #endif
            return mix(light, vec3(1.0), lightMode.x);
        }

        float fogAt(vec3 world)
        {
            float dist = length(world - viewPos);
            return clamp((dist - fogParams.x) * fogParams.y, 0.0, fogParams.z) * lightMode.y;
        }
        """;

    /// <summary>
    /// The lit vertex stage; <paramref name="pointLights"/> adds the four nearest point lights.
    /// Without them the stage is markedly cheaper under software GL, where every vertex is shaded
    /// on the thread that draws, so frames with no point light lit use that form.
    /// </summary>
    public static string LitVertex(bool pointLights) => Header(pointLights) + LitVertexMain;

    /// <summary>The instanced form of <see cref="LitVertex"/>.</summary>
    public static string InstancedVertex(bool pointLights) => Header(pointLights) + InstancedVertexMain;

    private static string Header(bool pointLights) => "#version 330\n" + (pointLights ? "#define POINT_LIGHTS\n#define LAMP_CEILING " + LampCeiling + "\n" : string.Empty);

    /// <summary>The most light a face may get once lamps add theirs (1: its own colour at full light).</summary>
    public const string LampCeiling = "1.1";

    private const string LitVertexMain = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + LitVertexBody + "\n" + """
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = lightAt(world, n);
            fragFog = fogAt(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Instanced: the per-copy matrix arrives as an attribute; its bottom row (always 0 0 0 1 for
    /// placement) carries the copy's colour tint minus one.
    /// </summary>
    private const string InstancedVertexMain = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + "\n" + LitVertexBody + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(1.0) + vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * vec4(tint, 1.0);
            fragLight = lightAt(world.xyz, n);
            fragFog = fogAt(world.xyz);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The lit fragment stage; <paramref name="textured"/> samples the material's texture, else it skips the fetch.</summary>
    public static string LitFragment(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty) + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texST;
        uniform vec4 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord * texST.xy + texST.zw) * fragColor * colDiffuse;
            if (base.a < emission.a)
            {
                discard;
            }
        #else
            vec4 base = fragColor * colDiffuse;
        #endif
            vec3 rgb = base.rgb * fragLight + emission.rgb;
            finalColor = vec4(mix(rgb, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// The sky dome: a gradient from the ground colour through the horizon to the zenith, worked
    /// out per vertex. It is drawn after the solid scene at the far plane, so only pixels that
    /// nothing covers are shaded.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec3 skyColor;

        void main()
        {
            float h = clamp(normalize(vertexPosition).y, -1.0, 1.0);
            skyColor = h >= 0.0
                ? mix(skyHorizon, skyZenith, pow(h, 0.6))
                : mix(skyHorizon, skyGround, clamp(-h * 5.0, 0.0, 1.0));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = "#version 330\n" + """
        in vec3 skyColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
