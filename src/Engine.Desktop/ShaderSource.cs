namespace Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the scene shader. It is compiled once per material variant: the defines
/// from <see cref="Defines"/> pick the shading (lit, unlit, transparent, light shaft) and the
/// features a material uses (normal map, emission map, air glow), so no pixel pays for a branch
/// its material never takes. Lighting is done in linear light and written gamma-encoded;
/// textures arrive in the squared coding (<see cref="TexelCoding.Squared"/>) and are decoded on sampling.
/// </summary>
public static class ShaderSource
{
    public const int MaxLights = 8;

    /// <summary>Bits of a variant.</summary>
    public const int Unlit = 1, Transparent = 2, Shaft = 4, NormalMap = 8, EmissionMap = 16, AirGlow = 32, GammaTexture = 64;
    public const int VariantCount = 128;

    /// <summary>The fragment source with the variant's defines after its first line.</summary>
    public static string WithDefines(string fragment, int variant)
    {
        var defines = new System.Text.StringBuilder();
        if ((variant & Unlit) != 0) defines.Append("#define UNLIT\n");
        if ((variant & Transparent) != 0) defines.Append("#define UNLIT\n#define TRANSPARENT\n");
        if ((variant & Shaft) != 0) defines.Append("#define SHAFT\n");
        if ((variant & NormalMap) != 0) defines.Append("#define NORMAL_MAP\n");
        if ((variant & EmissionMap) != 0) defines.Append("#define EMISSION_MAP\n");
        if ((variant & AirGlow) != 0) defines.Append("#define AIR_GLOW\n");
        // A camera's render target as the main texture holds display bytes, not the squared coding.
        if ((variant & GammaTexture) != 0) defines.Append("#define GAMMA_TEXTURE\n");
        defines.Append(ColourCoding.EncodeDefines());
        int eol = fragment.IndexOf('\n');
        return eol < 0 ? fragment : fragment[..(eol + 1)] + defines + fragment[(eol + 1)..];
    }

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
        uniform sampler2D texture2;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int mirrored;                // engine front faces are clockwise: GL's back faces unless mirrored
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 viewportSize;
        uniform float vignette;
        uniform float grain;
        uniform int frame;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];   // xyz position, w type (0 point, 1 spot, 2 directional)
        uniform vec4 lightDir[MAX_LIGHTS];   // xyz direction, w cosine of the half cone
        uniform vec4 lightColor[MAX_LIGHTS]; // rgb colour times intensity, a range
        uniform vec4 shaftPos;               // xyz apex, w length of the visible beam
        uniform vec4 shaftDir;               // xyz axis, w half angle in radians
        out vec4 finalColor;

        // Scene textures are uploaded holding the square root of linear light.
        vec3 decode(vec3 c) { return c * c; }
        #if defined(GAMMA_TEXTURE)
        vec3 decodeMain(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        #else
        #define decodeMain decode
        #endif
        // x^(1/2.2) to within a third of a level of 255: two square roots and a cubic, far
        // cheaper per pixel than a power.
        vec3 encode(vec3 c)
        {
            vec3 t = sqrt(sqrt(max(c, vec3(0.0))));
            return t * (ENCODE_A + t * (ENCODE_B + t * ENCODE_C));
        }

        // Linear up to 0.75, then a soft shoulder: a wall by a lamp keeps its texture instead of
        // clipping to a flat colour. Light past full scale in one channel spills into the others,
        // so a hot red bulb burns toward white at its core as film would show it.
        vec3 shoulder(vec3 c)
        {
            float peak = max(c.r, max(c.g, c.b));
            // Most of the picture is below the knee, where the curve changes nothing.
            if (peak <= 0.75) return c;
            c += vec3(max(peak - 1.0, 0.0) * 0.35);
            vec3 over = max(c - 0.75, 0.0);
            return min(c, 0.75) + 0.25 * (1.0 - exp(-over / 0.25));
        }

        // Range window times an inverse-square falloff: pools of light under the lamps, corners
        // left dark, and nothing at all past the range.
        float attenuation(float dist, float range)
        {
            float q = dist / max(range, 1e-3);
            float w = clamp(1.0 - q * q, 0.0, 1.0);
            return 1.6 * w * w / (1.0 + 12.0 * q * q);
        }

        // Spots: soft edge, brighter middle (a torch, not a stencil).
        float cone(float c, float outer)
        {
            float edge = smoothstep(outer, mix(outer, 1.0, 0.45), c);
            return edge * (0.7 + 0.3 * smoothstep(outer, 1.0, c));
        }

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
                    // Past its range a lamp adds nothing: skip the rest of its terms.
                    if (dist >= lightColor[i].a) continue;
                    l = d / max(dist, 1e-4);
                    att = attenuation(dist, lightColor[i].a);
                    if (lightPos[i].w > 0.5) att *= cone(dot(-l, lightDir[i].xyz), lightDir[i].w);
                    if (att <= 0.0) continue;
                }
                // Wrapped a little, so the side of a box turned from the lamp is dim, not black.
                float ndl = max((dot(n, l) + 0.1) / 1.1, 0.0);
                if (ndl <= 0.0) continue;
                vec3 h = normalize(l + v);
                // pow(x, 32) by squaring.
                float s = max(dot(n, h), 0.0);
                s *= s; s *= s; s *= s; s *= s; s *= s;
                float highlight = s * 0.15;
                sum += lightColor[i].rgb * att * (albedo * ndl + vec3(highlight) * ndl);
            }
            return sum;
        }

        // Lamps seen through the air of the room glow: the light scattered toward the eye along
        // the view ray, integrated in closed form for an inverse-square source.
        vec3 airGlow(float along, vec3 n)
        {
            vec3 sum = vec3(0.0);
            vec3 dir = (fragPos - viewPos) / max(along, 1e-4);
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                if (lightPos[i].w > 0.5) continue;
                vec3 toLight = lightPos[i].xyz - viewPos;
                float b = dot(toLight, dir);
                // A lamp behind the surface lights no air on this side of it.
                if (b > along && dot(n, lightPos[i].xyz - fragPos) < 0.0) continue;
                float h = max(sqrt(max(dot(toLight, toLight) - b * b, 0.0)), 0.08);
                float r = max(lightColor[i].a, 1e-3);
                float reach = clamp(1.0 - h / (0.5 * r), 0.0, 1.0);
                // Rays passing far from the lamp see none of its glow: no arc tangents for them.
                if (reach <= 0.0) continue;
                // atan((along - b) / h) + atan(b / h), folded into one arc tangent: the argument of
                // (1 + i x)(1 + i y), scaled by h * h, which leaves the angle as it is.
                float inside = atan(along * h, h * h - (along - b) * b) / h;
                sum += lightColor[i].rgb * inside * reach * reach;
            }
            return sum * (0.02 + 0.6 * fogDensity) * 0.12;
        }

        vec3 perturb(vec3 n, vec2 uv)
        {
            // Tangent frame from screen derivatives, so meshes need no tangents.
            vec3 dp1 = dFdx(fragPos), dp2 = dFdy(fragPos);
            vec2 du1 = dFdx(uv), du2 = dFdy(uv);
            vec3 p2 = cross(dp2, n), p1 = cross(n, dp1);
            vec3 t = p2 * du1.x + p1 * du2.x;
            vec3 b = p2 * du1.y + p1 * du2.y;
            float m = max(dot(t, t), dot(b, b));
            if (m < 1e-20) return n;
            float s = sign(dot(dp1, cross(dp2, n)));
            vec3 tn = texture(texture2, uv).xyz * 2.0 - 1.0;
            return normalize(mat3(t * s * inversesqrt(m), b * s * inversesqrt(m), n) * vec3(tn.xy * 0.6, tn.z));
        }

        // Applied to linear light before the shoulder: the walls toward the corners sink into the
        // dark while a lamp there still burns bright.
        float vignetteFactor()
        {
            if (vignette <= 0.0) return 1.0;
            vec2 p = gl_FragCoord.xy / viewportSize - 0.5;
            p.x *= viewportSize.x / viewportSize.y * 0.75;
            float r = length(p);
            if (r <= 0.25) return 1.0;
            float k = 1.0 - vignette * smoothstep(0.25, 0.9, r);
            return k * k;
        }

        // Fine film grain; it also dithers the dark gradients that 8 bits would band.
        // An integer hash of the pixel and the frame: white noise without a sine per pixel.
        float noise()
        {
            uvec2 q = uvec2(gl_FragCoord.xy) + uvec2(uint(frame % 64) * 37u, uint(frame % 61) * 11u);
            uint h = q.x * 1597334677u ^ q.y * 3812015801u;
            h = (h ^ (h >> 16)) * 2246822519u;
            h ^= h >> 13;
            return float(h >> 8) * (1.0 / 16777216.0) - 0.5;
        }

        vec3 finish(vec3 e)
        {
            return e + grain * noise() * (1.0 - e * 0.6);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = decodeMain(tex.rgb) * baseColor.rgb * fragColor.rgb;
            float dist = length(viewPos - fragPos);
            float fog = clamp(exp(-(fogDensity * dist) * (fogDensity * dist)), 0.0, 1.0);
        #if defined(SHAFT)
            float alpha = tex.a * baseColor.a * fragColor.a;
            vec3 n = normalize(fragNormal);
            vec3 axis = normalize(shaftDir.xyz);
            vec3 d = fragPos - shaftPos.xyz;
            float along = dot(d, axis);
            float ang = acos(clamp(dot(normalize(d), axis), -1.0, 1.0));
            float edge = 1.0 - smoothstep(shaftDir.w * 0.35, shaftDir.w, ang);
            float fade = clamp(1.0 - along / max(shaftPos.w, 1e-3), 0.0, 1.0);
            float facing = abs(dot(n, normalize(viewPos - fragPos)));
            float k = edge * fade * fade * facing * alpha * step(0.0, along);
            finalColor = vec4(encode(shoulder(albedo * k * fog * vignetteFactor())), 1.0);
        #elif defined(UNLIT)
            vec3 c = mix(fogColor, albedo, fog);
            // Unlit colours are shown as authored (signs, sprites), only darkened and fogged.
        #if defined(TRANSPARENT)
            float alpha = tex.a * baseColor.a * fragColor.a;
        #else
            float alpha = 1.0;
        #endif
            finalColor = vec4(finish(encode(min(c * vignetteFactor(), vec3(1.0)))), alpha);
        #else
            vec3 n = normalize(fragNormal);
            bool front = mirrored == 1 ? gl_FrontFacing : !gl_FrontFacing;
            if (!front) n = -n;
            vec3 face = n;
        #if defined(NORMAL_MAP)
            n = perturb(n, fragTexCoord);
        #endif
            vec3 c = lighting(n, albedo);
            vec3 e = emission;
        #if defined(EMISSION_MAP)
            e *= decode(texture(texture1, fragTexCoord).rgb);
        #endif
            c += e;
            c = mix(fogColor, c, fog);
        #if defined(AIR_GLOW)
            c += airGlow(dist, face);
        #endif
            finalColor = vec4(finish(encode(shoulder(c * vignetteFactor()))), 1.0);
        #endif
        }
        """;
}
