namespace Spindrift.Platform.Raylib;

/// <summary>The GLSL 330 programs the 3D renderer draws with.</summary>
internal static class Shaders
{
    // Shared by the lit, water and sky programs: fog and the sky gradient.
    private const string Common = """
        uniform vec3 camPos;
        uniform vec3 sunDir;      // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;    // a = fog on
        uniform vec4 fogParams;   // x mode (0 linear, 1 exp, 2 exp2), y density, z start, w end
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;

        float fogAmount(float d) {
            if (fogColor.a < 0.5) return 0.0;
            if (fogParams.x < 0.5) return clamp((d - fogParams.z) / max(0.001, fogParams.w - fogParams.z), 0.0, 1.0);
            // One exponential for both kinds (a software rasteriser works out both sides of a branch).
            float k = fogParams.y * d;
            return 1.0 - exp(-(fogParams.x < 1.5 ? k : k * k));
        }

        vec3 skyColor(vec3 dir) {
            float up = clamp(dir.y, -1.0, 1.0);
            vec3 c = mix(skyHorizon, skyTop, pow(max(up, 0.0), 0.55));
            c = mix(c, skyHorizon * 0.92, clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 3000.0) * 6.0 + pow(s, 200.0) * 0.35 + pow(s, 24.0) * 0.16);
            return c;
        }
        """;

    // Shared by the lit and water programs: the sun's shadow map (a depth texture). The filter is
    // fixed when the program is built (SHADOW_FILTER 0 one tap, 1 four taps blended by the position
    // inside the texel, so no stair steps, 2 a 3x3 blend for soft edges): chosen by a uniform, a
    // software rasteriser would take all three lookups, 21 taps, for every pixel.
    private const string ShadowFilter = """
        uniform sampler2D texture2;
        #ifndef SHADOW_FILTER
        #define SHADOW_FILTER 1
        #endif
        float shadowTap(vec2 uv, float z) {
            return z > texture(texture2, uv).r ? 0.0 : 1.0;
        }
        float shadowBilinear(vec2 uv, float z, float texel) {
            vec2 st = uv / texel - 0.5;
            vec2 f = fract(st);
            vec2 b = (floor(st) + 0.5) * texel;
            float a = shadowTap(b, z), c = shadowTap(b + vec2(texel, 0.0), z);
            float d = shadowTap(b + vec2(0.0, texel), z), e = shadowTap(b + vec2(texel), z);
            return mix(mix(a, c, f.x), mix(d, e, f.x), f.y);
        }
        float shadowFiltered(vec3 p, float bias, float texel) {
            float z = p.z - bias;
        #if SHADOW_FILTER == 0
            return shadowTap(p.xy, z);
        #elif SHADOW_FILTER == 1
            return shadowBilinear(p.xy, z, texel);
        #else
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += shadowBilinear(p.xy + vec2(x, y) * texel * 0.75, z, texel);
            return lit * 0.25;
        #endif
        }
        """;

    /// <summary>What the lit programs' vertex stages read: a vertex, where its model stands, and the texture's scale and offset.</summary>
    private const string LitVertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;

        """;

    public const string LitVertex = "#version 330\n" + LitVertexInputs + """
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit program for broad, dull see-through sheets (the wakes' foam): the light is worked out
    /// at the vertices and only the texture at the pixels. Such a sheet lies near the camera over a
    /// good part of the view, blended, and its light (a flat, matt surface with no shadows on it)
    /// changes too slowly across a triangle for a pixel to tell the difference.
    /// </summary>
    public static string LitVertexLit(bool local) => "#version 330\n" + (local ? "#define LOCAL\n" : "") + Common + LocalLights + LitVertexInputs + """
        uniform vec4 surf;            // x smoothness
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragLight;           // what multiplies the surface's colour
        out vec4 fragSpecFog;         // rgb the highlight added, a the fog's share
        void main() {
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 v = normalize(camPos - p);
            // Seen from below, a two-sided sheet is lit on the side that faces the eye.
            if (dot(n, v) < 0.0) n = -n;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 h = normalize(v - sunDir);
            float specular = pow(max(dot(n, h), 0.0), 8.0 + surf.x * 120.0) * surf.x * 0.8;
            vec3 local = vec3(0.0);
        #ifdef LOCAL
            local = localLight(p, n);
        #endif
            fragLight = ambient * (0.75 + 0.25 * n.y) + sunColor * ndl + local;
            fragSpecFog = vec4(sunColor * specular * ndl, fogAmount(length(camPos - p)));
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitVertexLitFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragSpecFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;        // rgb, a = on
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 color = base.rgb * fragLight + fragSpecFog.rgb;
            if (emission.a > 0.5) color += emission.rgb;
            finalColor = vec4(mix(color, fogColor.rgb, fragSpecFog.a), base.a);
        }
        """;

    /// <summary>The lit program, with or without the sun's shadow map and the lamps, or the unlit one
    /// (a software rasteriser runs both sides of a branch, so a frame without shadows draws with a
    /// program that has no lookups, a frame without lamps with one that has no lamp loop, and an
    /// unlit surface with one that has no lighting).</summary>
    public static string LitFragment(bool shadows, bool unlit = false, bool local = false, int filter = 1) =>
        Variant(unlit ? "#define UNLIT\n" : (shadows ? Shadowed(filter) : "") + (local ? "#define LOCAL\n" : ""), LitFragmentBody);

    private static string Shadowed(int filter) => "#define SHADOWS\n#define SHADOW_FILTER " + Math.Clamp(filter, 0, 2) + "\n";

    /// <summary>The water program with only the parts the frame uses: the shadow map, the mirrored
    /// scenery and the ripple detail each cost every water pixel on a software rasteriser even when
    /// a uniform turns them off.</summary>
    public static string WaterFragment(bool shadows, bool reflection, bool detail, bool plain = false, int filter = 1) => Variant(
        (shadows ? Shadowed(filter) : "") + (reflection ? "#define REFLECTION\n" : "") + (detail ? "#define DETAIL\n" : "") + (plain ? "#define PLAIN\n" : ""),
        WaterFragmentBody);

    private static string Variant(string defines, string body) => "#version 330\n" + defines + Common + ShadowFilter + body;

    /// <summary>Lamps and headlights, for the lit programs (worked out per pixel, or per vertex on
    /// the dull sheets): position and range, colour and the cosine of a spot's outer edge (-2 for a
    /// point light), the spot's direction and the cosine of its inner edge.</summary>
    private const string LocalLights = """
        uniform vec4 localPos[8];
        uniform vec4 localColor[8];
        uniform vec4 localDir[8];
        uniform int localCount;

        vec3 localLight(vec3 p, vec3 n) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 8; i++) {
                if (i >= localCount) break;
                vec3 d = localPos[i].xyz - p;
                float dist = length(d);
                float range = localPos[i].w;
                if (dist >= range) continue;
                vec3 l = d / max(dist, 0.001);
                float fall = 1.0 - dist / range;
                fall *= fall;
                float spot = 1.0;
                if (localColor[i].w > -1.5) spot = smoothstep(localColor[i].w, localDir[i].w, dot(-l, localDir[i].xyz));
                // Wrapped a little, so a lamp's pool of light reaches round a bank's curve softly.
                float nl = clamp(dot(n, l) * 0.8 + 0.2, 0.0, 1.0);
                sum += localColor[i].rgb * (nl * fall * spot);
            }
            return sum;
        }

        """;

    private const string LitFragmentBody = LocalLights + """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform mat4 lightVP;

        uniform vec4 colDiffuse;
        uniform vec4 emission;        // rgb, a = on
        uniform vec4 surf;            // x smoothness, y receives shadows, z unlit, w shadow map on
        uniform vec4 shadowInfo;      // x texel size, y depth bias, w normal offset (world units)
        uniform vec4 clipPlane;       // keep where dot(p, xyz) + w >= 0
        out vec4 finalColor;

        #ifdef SHADOWS
        float shadowAt(vec3 n, float ndl) {
            // Looked up a little off the surface: more where the sun grazes it, where acne would start.
            vec4 l = lightVP * vec4(fragPos + n * shadowInfo.w * (0.5 + (1.0 - ndl)), 1.0);
            vec3 p = l.xyz / l.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            return shadowFiltered(p, shadowInfo.y, shadowInfo.x);
        }
        #endif

        void main() {
            if (dot(fragPos, clipPlane.xyz) + clipPlane.w < 0.0) discard;
            vec4 tex = texture(texture0, fragUV);
            vec4 base = tex * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color;
        #ifdef UNLIT
            color = base.rgb;
        #else
            if (surf.z > 0.5) {
                color = base.rgb;
            } else {
                float ndl = max(dot(n, -sunDir), 0.0);
                float sh = 1.0;
                #ifdef SHADOWS
                if (surf.w > 0.5 && surf.y > 0.5 && ndl > 0.0) sh = shadowAt(n, ndl);
                #endif
                vec3 v = normalize(camPos - fragPos);
                vec3 h = normalize(v - sunDir);
                float specular = pow(max(dot(n, h), 0.0), 8.0 + surf.x * 120.0) * surf.x * 0.8;
                float hemi = 0.75 + 0.25 * n.y;
                #ifdef LOCAL
                vec3 local = localLight(fragPos, n);
                #else
                vec3 local = vec3(0.0);
                #endif
                color = base.rgb * (ambient * hemi + sunColor * ndl * sh + local) + sunColor * specular * sh * ndl;
            }
        #endif
            if (emission.a > 0.5) color += emission.rgb;
            float f = fogAmount(length(camPos - fragPos));
            color = mix(color, fogColor.rgb, f);
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The shadow map has no colour target: only the depth test writes.
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    // The sky is a rectangle in the target's pixels laid on the far plane: drawn after the opaque
    // scenery and the water, the depth test leaves every pixel they cover unshaded.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main() {
            vec2 p = vertexPosition.xy / resolution;
            gl_Position = vec4(p.x * 2.0 - 1.0, 1.0 - p.y * 2.0, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + Common + """
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform float skyTime;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float vnoise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main() {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            vec3 c = skyColor(dir);
            // A thin layer of fair-weather clouds drifting overhead.
            if (dir.y > 0.01) {
                vec2 uv = dir.xz / (dir.y + 0.08) * 1.6 + vec2(skyTime * 0.012, skyTime * 0.004);
                float n = vnoise(uv) * 0.55 + vnoise(uv * 2.3 + 7.1) * 0.3 + vnoise(uv * 5.1 + 3.7) * 0.15;
                float cover = smoothstep(0.52, 0.78, n) * smoothstep(0.01, 0.22, dir.y);
                float lit = 0.82 + 0.18 * max(dot(dir, -sunDir), 0.0);
                c = mix(c, vec3(1.0, 0.99, 0.97) * lit * (ambient * 0.6 + sunColor * 0.55), cover * 0.85);
            }
            // Haze toward the horizon so distant fog meets the sky without a seam.
            float haze = fogColor.a > 0.5 ? pow(1.0 - clamp(abs(dir.y) * 3.0, 0.0, 1.0), 3.0) : 0.0;
            finalColor = vec4(mix(c, fogColor.rgb, haze), 1.0);
        }
        """;

    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 waves[4];     // dir x, dir z, amplitude, wave number
        uniform vec4 omegas;       // angular speed per wave
        uniform float waveTime;
        uniform float waterLevel;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out float fragCrest;
        out vec4 fragLight;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            float h = 0.0;
            float amp = 0.0;
            for (int i = 0; i < 4; i++) {
                vec4 w = waves[i];
                h += w.z * sin(w.w * (w.x * wp.x + w.y * wp.z) - omegas[i] * waveTime);
                amp += abs(w.z);
            }
            wp.y = waterLevel + h;
            fragPos = wp.xyz;
            fragCrest = amp > 0.0 ? h / amp : 0.0;
            fragLight = lightVP * wp;
            gl_Position = matProjection * matView * wp;
        }
        """;

    private const string WaterFragmentBody = """
        in vec3 fragPos;
        in float fragCrest;
        in vec4 fragLight;
        uniform vec4 waves[4];
        uniform vec4 omegas;
        uniform float waveTime;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform float foamThreshold;
        uniform vec2 resolution;
        uniform vec2 reflTexel;       // size of one texel of the reflection
        uniform sampler2D texture0;   // detail normal / foam noise
        uniform sampler2D texture1;   // reflection of the scenery
        uniform sampler2D texture3;   // shore map: the ground's height around the water
        uniform vec4 shoreArea;       // world x, z to shore map uv (u = x * x + z, v = z * y + w); zero = none
        uniform float shoreRange;     // heights the shore map holds either side of the level

        uniform vec4 shadowInfo;      // x texel size, y bias
        out vec4 finalColor;

        float waterShadow() {
        #ifdef SHADOWS
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            // The water casts nothing into the map, so it needs no more than the smallest bias.
            return shadowFiltered(p, shadowInfo.y, shadowInfo.x);
        #else
            return 1.0;
        #endif
        }

        // How far the surface (with its waves) stands above the ground here; large where there is no map.
        float depthBelow() {
            if (shoreArea.x == 0.0) return 100.0;
            vec2 uv = fragPos.xz * shoreArea.xy + shoreArea.zw;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) return 100.0;
            float ground = (texture(texture3, uv).r - 0.5) * 2.0 * shoreRange;
            return fragPos.y - ground;
        }

        void main() {
            float depth = depthBelow();
            // The waterline: faded over a band a few centimetres deep, and never narrower than about
            // two pixels, so it is smooth at any distance instead of stepping with the pixels.
            float edge = max(0.12, fwidth(depth) * 2.0);
            // No discard where the ground stands above the surface: the land hides those pixels anyway,
            // and a program that may discard loses the early depth test that skips them unshaded.
            float cover = smoothstep(0.0, edge, depth);
            float shade = waterShadow();
            float dx = 0.0, dz = 0.0;
            for (int i = 0; i < 4; i++) {
                vec4 w = waves[i];
                float c = w.z * w.w * cos(w.w * (w.x * fragPos.x + w.y * fragPos.z) - omegas[i] * waveTime);
                dx += c * w.x;
                dz += c * w.y;
            }
            vec2 uvA = fragPos.xz * 0.045 + vec2(waveTime * 0.013, waveTime * 0.008);
            vec2 uvB = fragPos.xz * 0.11 - vec2(waveTime * 0.017, -waveTime * 0.011);
            vec4 na = vec4(0.5, 0.5, 0.62, 1.0), nb = na;
        #ifdef DETAIL
            na = texture(texture0, uvA);
            nb = texture(texture0, uvB);
        #endif
            vec2 ripple = (na.rg + nb.rg - 1.0) * 0.22;
            float dist = length(camPos - fragPos);
            ripple *= clamp(1.0 - dist / 300.0, 0.25, 1.0);
            vec3 n = normalize(vec3(-dx + ripple.x, 1.0, -dz + ripple.y));
            vec3 v = normalize(camPos - fragPos);
        #ifdef PLAIN
            // The plain water: powers by multiplying, the sky's gradient without the sun's glare (the
            // highlight below stands for it), two highlights from one chain of squares.
            float facing = 1.0 - max(dot(n, v), 0.0);
            float facing2 = facing * facing;
            float fres = clamp(0.04 + 0.96 * facing2 * facing2 * facing, 0.0, 1.0);
            vec3 r = reflect(-v, n);
            vec3 refl = mix(skyHorizon, skyTop, sqrt(abs(r.y)));
        #else
            float fres = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            fres = clamp(fres, 0.0, 1.0);
            vec3 r = reflect(-v, n);
            r.y = abs(r.y);
            vec3 refl = skyColor(r);
        #endif
        #ifdef REFLECTION
            {
                vec2 suv = gl_FragCoord.xy / resolution + n.xz * 0.03;
                // Four taps on a turned square about a texel across: the mirror is drawn small, and
                // fewer taps (or taps along one line) show the stepped edges of the quays, banks and
                // hulls it mirrors as dark blocks.
                vec2 o = reflTexel * vec2(1.0, 0.5), p = reflTexel * vec2(-0.5, 1.0);
                vec4 scene = (texture(texture1, clamp(suv + o, 0.001, 0.999)) + texture(texture1, clamp(suv - o, 0.001, 0.999))
                    + texture(texture1, clamp(suv + p, 0.001, 0.999)) + texture(texture1, clamp(suv - p, 0.001, 0.999))) * 0.25;
                refl = mix(refl, scene.rgb, scene.a);
            }
        #endif
            float body = clamp(0.5 + fragCrest * 0.5, 0.0, 1.0);
            vec3 water = mix(deepColor, shallowColor, body * 0.6 + (1.0 - fres) * 0.15);
            water *= ambient * 1.1 + sunColor * 0.45 * max(-sunDir.y, 0.0) * shade;
            vec3 color = mix(water, refl, fres * 0.85);
            vec3 h = normalize(v - sunDir);
        #ifdef PLAIN
            float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16;
            float s64 = s32 * s32, s256 = s64 * s64 * s64 * s64;
            float specular = s256 * 1.1 + s32 * s16 * 0.16;
        #else
            float specular = pow(max(dot(n, h), 0.0), 400.0) * 1.1 + pow(max(dot(n, h), 0.0), 48.0) * 0.16;
        #endif
            color += sunColor * specular * shade;
            // In shadow the water keeps its blue: darker and a little cooler, not a grey sheet.
            color *= mix(vec3(0.66, 0.74, 0.82), vec3(1.0), shade);
        #ifdef DETAIL
            // Foam on the crests, broken up by the noise: without the noise it would lie along every
            // crest in straight bands.
            float foam = smoothstep(foamThreshold, 1.0, fragCrest) * smoothstep(0.35, 0.75, na.b * 0.6 + nb.b * 0.6);
        #else
            float foam = 0.0;
        #endif
            // Shallows turn lighter toward the beach, and a broken line of foam laps at the waterline.
            float shallow = 1.0 - smoothstep(0.1, 1.6, depth);
            color = mix(color, shallowColor * (ambient + sunColor * 0.5) + refl * fres * 0.5, shallow * 0.35);
            float lap = (1.0 - smoothstep(0.04, 0.3, depth)) * smoothstep(0.25, 0.6, na.b * 0.7 + nb.b * 0.5 + fragCrest * 0.25);
            foam = max(foam, lap * 0.7);
            color = mix(color, foamColor * (ambient + sunColor * 0.6), clamp(foam, 0.0, 0.85));
            color = mix(color, fogColor.rgb, fogAmount(dist));
            finalColor = vec4(color, cover);
        }
        """;
}
