namespace CityFare.Platform.Desktop.Rendering;

/// <summary>GLSL 3.30 programs of the 3D renderer: lit surfaces with sun shadows and fog, and the shadow depth pass.</summary>
internal static class ShaderSources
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
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Looking up the shadow a little off the surface keeps it from shadowing itself.
            fragLightPos = lightVP * vec4(world.xyz + fragNormal * 0.07, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform vec4 uvTransform;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility(float ndl)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0016, 0.0004, ndl);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                lit += p.z - bias > d ? 0.0 : 1.0;
            }
            lit /= 9.0;
            // Fade shadows out towards the edge of the map instead of cutting them off.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * tint * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb;
            }
            else
            {
                float ndl = max(dot(n, -sunDir), 0.0);
                float vis = shadowsOn == 1 && ndl > 0.0 ? sunVisibility(ndl) : 1.0;
                vis = mix(1.0, vis, shadowStrength);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(v - sunDir);
                float shine = pow(max(dot(n, h), 0.0), 48.0) * 0.18 * vis;
                color = base.rgb * (ambient + sunColor * ndl * vis) + sunColor * shine;
            }
            color += emission;
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
