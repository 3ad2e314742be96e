namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL 330 programs the world is drawn with. raylib fills in its built-in uniforms (mvp, matModel,
/// matNormal, colDiffuse, texture0) and vertex attributes by these names.
/// </summary>
static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same as LitVertex, for many copies of one mesh in one draw: each copy's model matrix comes as a vertex
    // attribute, and raylib's mvp is then the view and projection alone. Normals are turned by the matrix itself,
    // which is right for the uniform scales repeated props have.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Half-Lambert sun plus a sky-over-ground ambient keeps shadowed faces readable, which is what gives flat-shaded
    // low-poly models their clean, toy-like look; spot lights (headlights) add a lit cone that fades with distance
    // and towards its rim; emission glows on top, so a lamp still shines at night; linear fog then fades distance
    // into the fog colour. The spot-light count must match SpotLightPicker.MaxLights.
    public const string LitFragment = """
        #version 330
        #define MAX_SPOTS 4
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform int unlit;
        uniform vec3 emission;
        uniform int spotCount;
        uniform vec3 spotPosition[MAX_SPOTS];
        uniform vec3 spotDirection[MAX_SPOTS];
        uniform vec3 spotColor[MAX_SPOTS];
        uniform vec3 spotParams[MAX_SPOTS];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -sunDirection);
                float diffuse = max(facing, 0.0);
                float wrap = clamp(facing * 0.5 + 0.5, 0.0, 1.0);
                vec3 ambient = ambientColor * mix(0.7, 1.1, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * (diffuse * 0.85 + wrap * 0.15);
                for (int i = 0; i < spotCount; i++)
                {
                    vec3 toLight = spotPosition[i] - fragWorld;
                    float distance = length(toLight);
                    vec3 l = toLight / max(distance, 0.0001);
                    float cone = smoothstep(spotParams[i].y, spotParams[i].z, dot(-l, spotDirection[i]));
                    // Gentle inside its range and zero at the end of it; and the road, lit at a grazing angle,
                    // still reads as lit, as headlights on asphalt do.
                    float reach = clamp(1.0 - (distance * distance) / (spotParams[i].x * spotParams[i].x), 0.0, 1.0);
                    float facingLight = dot(n, l);
                    float lambert = facingLight > 0.0 ? 0.35 + 0.65 * facingLight : 0.0;
                    light += spotColor[i] * (lambert * cone * reach * reach);
                }
                color = albedo.rgb * light + emission;
                if (fogParams.x > 0.5)
                {
                    float distance = length(fragWorld - viewPosition);
                    float clear = clamp((fogParams.z - distance) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                    color = mix(fogColor.rgb, color, clear);
                }
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDirection;
        void main()
        {
            skyDirection = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDirection;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec4 fogColor;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(skyDirection).y;
            vec3 color = y >= 0.0
                ? mix(horizonColor, zenithColor, pow(clamp(y, 0.0, 1.0), 0.6))
                : mix(horizonColor, groundColor, pow(clamp(-y, 0.0, 1.0), 0.35));
            if (fogOn == 1)
            {
                // The fogged land meets the sky in a haze of the fog colour instead of a hard line.
                float haze = 1.0 - smoothstep(0.0, 0.4, abs(y));
                color = mix(color, fogColor.rgb, haze * 0.92);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
