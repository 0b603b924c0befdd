namespace Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the one scene shader. <c>kind</c> picks the shading of the material
/// (0 lit, 1 unlit, 2 emissive, 3 light shaft, 4 transparent). Lighting is done in linear light
/// and written gamma-encoded; textures are decoded on sampling.
/// </summary>
public static class ShaderSource
{
    public const int MaxLights = 8;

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
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int kind;
        uniform int emissionMapped;
        uniform int mirrored;                // engine front faces are clockwise: GL's back faces unless mirrored
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 viewportSize;
        uniform float vignette;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];   // xyz position, w type (0 point, 1 spot, 2 directional)
        uniform vec4 lightDir[MAX_LIGHTS];   // xyz direction, w cosine of the half cone
        uniform vec4 lightColor[MAX_LIGHTS]; // rgb colour times intensity, a range
        uniform vec4 shaftPos;               // xyz apex, w length of the visible beam
        uniform vec4 shaftDir;               // xyz axis, w half angle in radians
        out vec4 finalColor;

        vec3 decode(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 encode(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

        vec3 lighting(vec3 n, vec3 albedo)
        {
            vec3 v = normalize(viewPos - fragPos);
            vec3 sum = ambient * albedo;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float att = 1.0;
                if (lightPos[i].w > 1.5)
                {
                    l = -lightDir[i].xyz;
                }
                else
                {
                    vec3 d = lightPos[i].xyz - fragPos;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float r = max(lightColor[i].a, 1e-3);
                    float x = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                    float q = dist / r;
                    att = x * x / (1.0 + 4.0 * q * q);
                    if (lightPos[i].w > 0.5)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        float outer = lightDir[i].w;
                        att *= smoothstep(outer, mix(outer, 1.0, 0.3), c);
                    }
                }
                float ndl = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 24.0) * 0.12;
                sum += lightColor[i].rgb * att * (albedo * ndl + vec3(spec) * ndl);
            }
            return sum;
        }

        float vignetteFactor()
        {
            if (vignette <= 0.0) return 1.0;
            vec2 p = gl_FragCoord.xy / viewportSize - 0.5;
            p.x *= viewportSize.x / viewportSize.y * 0.75;
            return 1.0 - vignette * smoothstep(0.25, 0.85, length(p));
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = decode(tex.rgb) * baseColor.rgb * fragColor.rgb;
            float alpha = tex.a * baseColor.a * fragColor.a;
            float dist = length(viewPos - fragPos);
            float fog = clamp(exp(-(fogDensity * dist) * (fogDensity * dist)), 0.0, 1.0);
            vec3 n = normalize(fragNormal);
            bool front = mirrored == 1 ? gl_FrontFacing : !gl_FrontFacing;
            if (!front) n = -n;
            vec3 c;
            if (kind == 3)
            {
                vec3 axis = normalize(shaftDir.xyz);
                vec3 d = fragPos - shaftPos.xyz;
                float along = dot(d, axis);
                float ang = acos(clamp(dot(normalize(d), axis), -1.0, 1.0));
                float edge = 1.0 - smoothstep(shaftDir.w * 0.35, shaftDir.w, ang);
                float fade = clamp(1.0 - along / max(shaftPos.w, 1e-3), 0.0, 1.0);
                float facing = abs(dot(n, normalize(viewPos - fragPos)));
                float k = edge * fade * fade * facing * alpha * step(0.0, along);
                finalColor = vec4(encode(albedo * k * fog) * vignetteFactor(), 1.0);
                return;
            }
            if (kind == 1 || kind == 4) c = albedo;
            else c = lighting(n, albedo);
            if (kind == 0 || kind == 2)
            {
                vec3 e = emission;
                if (emissionMapped == 1) e *= decode(texture(texture1, fragTexCoord).rgb);
                c += e;
            }
            c = mix(fogColor, c, fog);
            finalColor = vec4(encode(c) * vignetteFactor(), kind == 4 ? alpha : 1.0);
        }
        """;
}
