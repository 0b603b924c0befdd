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
    public const int Unlit = 1, Transparent = 2, Shaft = 4, NormalMap = 8, EmissionMap = 16, AirGlow = 32, GammaTexture = 64, VertexColor = 128, PointLamps = 256, OtherLamps = 512;
    public const int VariantCount = 1024;

    /// <summary>A vertex or fragment source with the variant's defines after its first line.</summary>
    public static string WithDefines(string source, int variant)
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
        // Only meshes that carry colours pay for passing them to every pixel.
        if ((variant & VertexColor) != 0) defines.Append("#define VERTEX_COLOR\n");
        // A lit draw skips the light loop of a kind of lamp it has none of: the rasteriser pays for
        // every pass of a loop, the one that only finds the list empty too.
        if ((variant & PointLamps) != 0) defines.Append("#define POINT_LAMPS\n");
        if ((variant & OtherLamps) != 0) defines.Append("#define OTHER_LAMPS\n");
        defines.Append(ColourCoding.EncodeDefines());
        int eol = source.IndexOf('\n');
        return eol < 0 ? source : source[..(eol + 1)] + defines + source[(eol + 1)..];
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
        #if defined(VERTEX_COLOR)
        out vec4 fragColor;
        #endif
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #if defined(VERTEX_COLOR)
            fragColor = vertexColor;
        #endif
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec2 fragTexCoord;
        #if defined(VERTEX_COLOR)
        in vec4 fragColor;
        #else
        const vec4 fragColor = vec4(1.0);
        #endif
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
        uniform float fogFalloff;            // -(fogDensity squared): fog is exp(fogFalloff * distance squared)
        uniform vec4 vignetteMap;            // window pixel to the vignette's plane: xy scale, zw offset
        uniform float vignette;
        uniform float grain;
        uniform uvec2 grainOffset;           // the frame's shift of the grain pattern
        uniform int lightCount;
        uniform int pointCount;              // the list's point lamps, which come first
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
        // x^(1/2.2) to within a third of a level of 255: one square root and a polynomial in it,
        // far cheaper per pixel than a power (a square root costs as much as many multiply-adds).
        vec3 encode(vec3 c)
        {
            vec3 t = sqrt(clamp(c, 0.0, 1.0));
            return t * (ENCODE_1 + t * (ENCODE_2 + t * (ENCODE_3 + t * (ENCODE_4 + t * (ENCODE_5 + t * ENCODE_6)))));
        }

        // Linear up to 0.75, then a soft shoulder: a wall by a lamp keeps its texture instead of
        // clipping to a flat colour. Light past full scale in one channel spills into the others,
        // so a hot red bulb burns toward white at its core as film would show it.
        vec3 shoulder(vec3 c)
        {
            float peak = max(c.r, max(c.g, c.b));
            c += vec3(max(peak - 1.0, 0.0) * 0.35);
            // Over the knee, 0.25 (1 - exp(-4 x)) as a polynomial (SHOULDER_1..5): within a tenth of
            // a level, and level past 1.4 where the curve has all but flattened. Below the knee
            // it adds exactly 0, so no test is needed (a test would cost every pixel anyway).
            vec3 x = clamp(c - 0.75, 0.0, SHOULDER_END);
            return min(c, 0.75) + x * (SHOULDER_1 + x * (SHOULDER_2 + x * (SHOULDER_3 + x * (SHOULDER_4 + x * SHOULDER_5))));
        }

        // Range window times an inverse-square falloff: pools of light under the lamps, corners
        // left dark, and nothing at all past the range. Takes (distance / range) squared.
        float attenuation(float q2)
        {
            float w = max(1.0 - q2, 0.0);
            return 1.6 * w * w / (1.0 + 12.0 * q2);
        }

        // Spots: soft edge, brighter middle (a torch, not a stencil). Both smooth steps start at
        // the outer cosine, so they share one scaled distance from it; the divisor is the lamp's
        // own, the same for every pixel.
        float cone(float c, float outer)
        {
            float u = (c - outer) * (1.0 / (1.0 - outer));
            float edge = clamp(u * (1.0 / 0.45), 0.0, 1.0);
            float middle = clamp(u, 0.0, 1.0);
            edge *= edge * (3.0 - 2.0 * edge);
            return edge * (0.7 + 0.3 * middle * middle * (3.0 - 2.0 * middle));
        }

        // The angle of (x, y) for y > 0, in (0, pi): one division and a short odd polynomial for
        // the arc tangent on [0, 1] (error under 1e-5 radians), where the general two-argument arc
        // tangent also scales, takes a second reciprocal and handles every quadrant.
        float angleAbove(float y, float x)
        {
            float ax = abs(x);
            float a = min(ax, y) / max(ax, y);
            float a2 = a * a;
            float t = a * (0.9998660 + a2 * (-0.3302995 + a2 * (0.1801410 + a2 * (-0.0851330 + a2 * 0.0208351))));
            t = ax < y ? 1.5707963 - t : t;
            return x < 0.0 ? 3.1415927 - t : t;
        }

        // Lamps seen through the air of the room glow: the light scattered toward the eye along
        // the view ray, integrated in closed form for an inverse-square source. One point lamp's
        // share, before the scattering's strength; toLamp runs from the surface to the lamp.
        vec3 glowOf(vec3 lampPos, vec4 lc, vec3 toLamp, float along, vec3 dir, vec3 face)
        {
            vec3 toLight = lampPos - viewPos;
            float b = dot(toLight, dir);
            // The squared distance of the lamp from the ray.
            float h2 = max(dot(toLight, toLight) - b * b, 0.0);
            float r = max(lc.a, 1e-3);
            // Rays passing farther than half the range from the lamp see none of its glow, and a
            // lamp behind the surface lights no air on this side of it.
            if (h2 >= 0.25 * r * r || (b > along && dot(face, toLamp) < 0.0)) return vec3(0.0);
            // The distance, kept off the lamp's core (0.08), and its inverse: one inverse square root.
            float invH = min(inversesqrt(max(h2, 1e-12)), 12.5);
            float h = max(h2 * invH, 0.08);
            float reach = max(1.0 - h * (2.0 / r), 0.0);
            // atan((along - b) / h) + atan(b / h), folded into one angle: the argument of
            // (1 + i x)(1 + i y), scaled by h * h, which leaves the angle as it is.
            float inside = angleAbove(along * h, h * h - (along - b) * b) * invH;
            return lc.rgb * (inside * reach * reach);
        }

        // Every vector the light loop needs comes from squared lengths and inverse square roots,
        // and no lamp's terms sit behind a branch that differs from pixel to pixel: on a software
        // rasteriser such a branch costs more than the arithmetic it would skip. A lamp past its
        // range falls to zero by its own window. The air glow of the same lamps is summed into
        // glow in the same pass (face: the surface's normal without its relief).
        // One lamp's light on the surface, l the unit vector toward it.
        vec3 lampTerm(vec3 n, vec3 v, float nv, vec3 l, float att, vec3 albedo, vec3 colour)
        {
            // Wrapped a little, so the side of a box turned from the lamp is dim, not black.
            float nl = dot(n, l);
            float ndl = max(nl * (1.0 / 1.1) + (0.1 / 1.1), 0.0);
            // The highlight's cosine, n . normalize(l + v), from the dot products at hand:
            // |l + v| squared is 2 + 2 l . v for unit vectors. Then pow(x, 32) by squaring.
            float s = max((nl + nv) * inversesqrt(max(2.0 + 2.0 * dot(l, v), 1e-8)), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            return colour * (att * ndl) * (albedo + vec3(s * 0.15));
        }

        vec3 lighting(vec3 n, vec3 v, vec3 albedo, float along, vec3 face, inout vec3 glow)
        {
            vec3 sum = ambient * albedo;
            float nv = dot(n, v);
            // The list holds the point lamps first (pointCount of them), then spots and
            // directional lights: each loop does only its kind's terms, where one loop had every
            // lamp pay for the cone and the glow (a test skips nothing on the software
            // rasteriser). Each loop tests its count at its end: the rasteriser runs every pass
            // for the whole block of pixels, and a test at the top costs one more pass that only
            // finds the end. A variant has a loop only when its draw has lamps of that kind.
        #if defined(POINT_LAMPS)
            int i = 0;
            do
            {
                vec4 lp = lightPos[i], lc = lightColor[i];
                vec3 d = lp.xyz - fragPos;
                float d2 = dot(d, d);
                float r = max(lc.a, 1e-3);
                vec3 l = d * inversesqrt(max(d2, 1e-8));
        #if defined(AIR_GLOW)
                glow += glowOf(lp.xyz, lc, d, along, -v, face);
        #endif
                sum += lampTerm(n, v, nv, l, attenuation(d2 * (1.0 / (r * r))), albedo, lc.rgb);
            } while (++i < pointCount);
        #endif
        #if defined(OTHER_LAMPS)
            int k = pointCount;
            do
            {
                vec4 lp = lightPos[k], ld = lightDir[k], lc = lightColor[k];
                bool directional = lp.w > 1.5;
                vec3 d = lp.xyz - fragPos;
                float d2 = dot(d, d);
                float r = max(lc.a, 1e-3);
                vec3 l = directional ? -ld.xyz : d * inversesqrt(max(d2, 1e-8));
                float att = directional ? 1.0 : attenuation(d2 * (1.0 / (r * r))) * cone(dot(-l, ld.xyz), ld.w);
                sum += lampTerm(n, v, nv, l, att, albedo, lc.rgb);
            } while (++k < lightCount);
        #endif
            return sum;
        }

        vec3 perturb(vec3 n, vec2 uv)
        {
            // Tangent frame from screen derivatives, so meshes need no tangents.
            vec3 dp1 = dFdx(fragPos), dp2 = dFdy(fragPos);
            vec2 du1 = dFdx(uv), du2 = dFdy(uv);
            vec3 p2 = cross(dp2, n), p1 = cross(n, dp1);
            vec3 t = p2 * du1.x + p1 * du2.x;
            vec3 b = p2 * du1.y + p1 * du2.y;
            vec3 tn = texture(texture2, uv).xyz * 2.0 - 1.0;
            float m = max(dot(t, t), dot(b, b));
            // dot(dp1, cross(dp2, n)): the side the frame's handedness is on.
            float s = sign(dot(dp1, p2));
            vec3 bent = normalize((t * tn.x + b * tn.y) * (0.6 * s * inversesqrt(max(m, 1e-30))) + n * tn.z);
            // No texture gradient (a degenerate mapping): the surface stays as it is.
            return m < 1e-20 ? n : bent;
        }

        // Applied to linear light before the shoulder: the walls toward the corners sink into the
        // dark while a lamp there still burns bright.
        // The window's centre and aspect come in the map, so a pixel pays one multiply-add for its
        // place. No tests for the inner circle or a vignette of 0: the clamp and the strength give 1
        // there, and on a software rasteriser a test costs every pixel while skipping nothing.
        float vignetteFactor()
        {
            vec2 p = gl_FragCoord.xy * vignetteMap.xy + vignetteMap.zw;
            float t = clamp(sqrt(dot(p, p)) * (1.0 / 0.65) - (0.25 / 0.65), 0.0, 1.0);
            float k = 1.0 - vignette * (t * t * (3.0 - 2.0 * t));
            return k * k;
        }

        // Fine film grain; it also dithers the dark gradients that 8 bits would band.
        // An integer hash of the pixel and the frame: white noise without a sine per pixel.
        float noise()
        {
            uvec2 q = uvec2(gl_FragCoord.xy) + grainOffset;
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
            // The eye's distance, direction and fog from one squared length and one inverse square root.
            vec3 toEye = viewPos - fragPos;
            float dist2 = dot(toEye, toEye);
            float invDist = inversesqrt(max(dist2, 1e-8));
            vec3 v = toEye * invDist;
            float dist = dist2 * invDist;
            float fog = exp(fogFalloff * dist2);
        #if defined(SHAFT)
            float alpha = tex.a * baseColor.a * fragColor.a;
            vec3 n = normalize(fragNormal);
            vec3 axis = shaftDir.xyz;
            vec3 d = fragPos - shaftPos.xyz;
            float along = dot(d, axis);
            float ang = acos(clamp(dot(normalize(d), axis), -1.0, 1.0));
            float edge = 1.0 - smoothstep(shaftDir.w * 0.35, shaftDir.w, ang);
            float fade = clamp(1.0 - along / max(shaftPos.w, 1e-3), 0.0, 1.0);
            float facing = abs(dot(n, v));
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
            vec3 glow = vec3(0.0);
            vec3 c = lighting(n, v, albedo, dist, face, glow);
            vec3 e = emission;
        #if defined(EMISSION_MAP)
            e *= decode(texture(texture1, fragTexCoord).rgb);
        #endif
            c += e;
            c = mix(fogColor, c, fog);
        #if defined(AIR_GLOW)
            c += glow * ((0.02 + 0.6 * fogDensity) * 0.12);
        #endif
            finalColor = vec4(finish(encode(shoulder(c * vignetteFactor()))), 1.0);
        #endif
        }
        """;
}
