namespace Zonkle.Desktop;

/// <summary>
/// The world's programs: one per surface style, compiled from one lit source with the style defined,
/// so a software rasteriser never pays for the looks a piece does not wear; the backdrop, drawn
/// once over the whole window. Procedural looks work in the mesh's own coordinates, normalised by
/// its bounds, so a pattern stays on a piece while it moves.
/// </summary>
internal static class Shaders
{
    public const int Classic = 0, Gradient = 1, Wood = 2, Leather = 3, Granite = 4, Copper = 5,
        Clouds = 6, Colors = 7, Waves = 8, Textured = 9, Environment = 10, Shadow = 11, Unlit = 12, Seam = 13;

    private static readonly Dictionary<string, int> Styles = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Style of a material's shader name; unknown names are lit classic. Asked for every piece every frame, so remembered.</summary>
    public static int StyleOf(string shader)
    {
        if (Styles.TryGetValue(shader, out var style)) return style;
        style = Parse(shader);
        Styles[shader] = style;
        return style;
    }

    private static int Parse(string shader) => shader.ToLowerInvariant() switch
    {
        "gradient" => Gradient,
        "wood" => Wood,
        "leather" => Leather,
        "granite" => Granite,
        "copper" => Copper,
        "clouds" => Clouds,
        "colors" => Colors,
        "waves" => Waves,
        "textured" or "figure" => Textured,
        "environment" => Environment,
        "unlit" => Unlit,
        _ => Classic,
    };

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec3 fragLocal;
        void main()
        {
            fragLocal = vertexPosition;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the body every lit program shares; STYLE is defined in front of it, so each program keeps only its own look
    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec3 fragLocal;
        uniform sampler2D texture0;
        uniform vec4 uColor1;
        uniform vec4 uColor2;
        uniform vec4 uColor3;
        uniform vec4 uTint;
        uniform vec4 uParams;      // scale, speed, gloss, time
        uniform vec4 uEffects;     // silhouette, gold, metallic, pattern
        uniform vec3 uBoundsMin;
        uniform vec3 uBoundsMax;
        uniform vec3 uLightDir;    // the way light travels
        uniform vec4 uLightColor;  // rgb, ambient
        uniform vec3 uCameraPos;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float fbm(vec3 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 5; i++)
            {
                v += a * noise(p);
                p = p * 2.03 + vec3(1.7, 9.2, 3.1);
                a *= 0.5;
            }
            return v;
        }

        // Cellular noise: distances to the nearest and second nearest cell point, and the nearest cell's random id.
        vec3 cells(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = p - i;
            float d1 = 8.0;
            float d2 = 8.0;
            float id = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    vec2 g = vec2(float(x), float(y));
                    vec2 o = vec2(hash(vec3(i + g, 1.0)), hash(vec3(i + g, 2.0)));
                    float d = length(g + o - f);
                    if (d < d1) { d2 = d1; d1 = d; id = hash(vec3(i + g, 3.0)); }
                    else if (d < d2) d2 = d;
                }
            return vec3(d1, d2, id);
        }

        void main()
        {
            float scale = max(uParams.x, 0.05);
            float speed = uParams.y;
            float gloss = clamp(uParams.z, 0.0, 1.0);
            float time = uParams.w;
            vec3 size = max(uBoundsMax - uBoundsMin, vec3(1e-4));
            vec3 q = (fragLocal - uBoundsMin) / max(max(size.x, size.y), size.z); // 0..1 along the longest side
            float height = clamp((fragLocal.y - uBoundsMin.y) / size.y, 0.0, 1.0);
            // each piece wears its own cut of a material laid out in board units, so grain is one size on every piece
            vec2 cut = vec2(hash(uBoundsMin * 3.1 + 0.37), hash(uBoundsMax * 2.3 + 0.11)) * 37.0;
            vec4 base = uColor1;
            float specular = 1.0;
            float metal = uEffects.z;

            #if STYLE == 1
            base = mix(uColor2, uColor1, height);
            #elif STYLE == 2
            {
                // Flat-sawn wood in board units, each piece its own cut: the log's heart runs along y
                // under the face and tilts, so rings show as long bands that arch where they close.
                vec2 c = fragLocal.xy * scale;
                float heart = mix(uBoundsMin.x, uBoundsMax.x, hash(uBoundsMin * 3.7 + 0.5)) * scale;
                float wob = fbm(vec3((c + cut) * vec2(0.9, 0.15), 1.0)) - 0.5;
                float depth = 0.35 + 0.8 * abs(fract((c.y + cut.y) * 0.12) - 0.5);
                float r = length(vec2(c.x - heart + wob * 0.5, depth));
                float ring = fract(r * 7.0);
                float late = smoothstep(0.62, 0.82, ring) * (1.0 - smoothstep(0.9, 1.0, ring));
                base = mix(uColor1, uColor2, 0.12 + 0.7 * late);
                base.rgb *= 0.94 + 0.08 * noise(vec3((c.x + cut.x) * 55.0, (c.y + cut.y) * 2.5, 0.0));
                base.rgb *= 0.93 + 0.14 * noise(vec3((c + cut) * 1.4, 4.0));
                specular = 0.5;
            }
            #elif STYLE == 3
            {
                // Pebbled leather: domed grains about 6 px across on the board, soft creases between them.
                vec2 c = (fragLocal.xy + cut) * scale * 12.0;
                vec3 w = cells(c + (vec2(fbm(vec3(c * 0.3, 0.0)), fbm(vec3(c * 0.3, 7.0))) - 0.5) * 0.9);
                float crease = smoothstep(0.0, 0.25, w.y - w.x);
                float dome = 1.0 - smoothstep(0.0, 0.75, w.x);
                base = mix(uColor2, uColor1, 0.8 + 0.2 * crease);
                base.rgb *= 0.86 + 0.18 * dome + 0.05 * (w.z - 0.5);
                base.rgb *= 0.94 + 0.1 * smoothstep(0.4, 0.62, fbm(vec3(c * 0.05, 5.0)));
                specular = 0.45;
            }
            #elif STYLE == 4
            {
                // Polished granite: round dark, white and grey grains over soft clouds.
                vec2 c = (fragLocal.xy + cut) * scale * 10.0;
                vec3 w = cells(c);
                float grain = 1.0 - smoothstep(0.28, 0.46, w.x);
                base = mix(uColor1, mix(uColor1, uColor2, 0.3), smoothstep(0.35, 0.7, fbm(vec3(c * 0.06, 2.0))));
                if (w.z < 0.24) base = mix(base, uColor2, 0.9 * grain);
                else if (w.z > 0.88) base = mix(base, uColor3, 0.9 * grain);
                else if (w.z > 0.62) base = mix(base, mix(uColor1, uColor2, 0.45), 0.6 * grain);
            }
            #elif STYLE == 5
            {
                // Brushed copper: fine streaks along x. Verdigris fills the recesses: the walls down in
                // the seams, deeper towards the back, run with streaks; on the face it creeps in from the
                // outline as marks drawn over it (SurfaceMarks).
                vec2 c = fragLocal.xy * scale + cut;
                float brush = 0.6 * noise(vec3(c.x * 2.0, c.y * 90.0, 0.0)) + 0.4 * noise(vec3(c.x * 6.0, c.y * 220.0, 3.0));
                base = mix(uColor1, uColor2, 0.1 + 0.35 * brush);
                float wall = 1.0 - step(uBoundsMax.z - 0.01, fragLocal.z);
                float down = clamp((uBoundsMax.z - fragLocal.z) / size.z, 0.0, 1.0);
                float streak = noise(vec3((fragLocal.x + fragLocal.y) * 14.0 + cut.x, down * 2.0, 9.0));
                float patina = wall * (0.7 + 0.3 * smoothstep(0.0, 0.3, down)) * (0.85 + 0.15 * streak);
                base = mix(base, vec4(uColor3.rgb * (0.85 + 0.25 * streak), uColor3.a), patina);
                metal = 1.0 - patina;
                gloss = max(gloss, 0.75) * (1.0 - 0.6 * patina);
            }
            #elif STYLE == 6
            {
                vec3 p = q * 3.0 * scale + vec3(time * speed * 0.15, 0.0, time * speed * 0.05);
                float n = fbm(p);
                base = mix(uColor1, uColor2, smoothstep(0.4, 0.75, n));
            }
            #elif STYLE == 7
            {
                float t = time * speed * 0.5 + q.x * 2.0 * scale + q.y * 1.3 * scale;
                float a = 0.5 + 0.5 * sin(t);
                float b = 0.5 + 0.5 * sin(t * 0.7 + 2.1);
                base = mix(mix(uColor1, uColor2, a), uColor3, b * 0.6);
            }
            #elif STYLE == 8
            {
                // laid out over the whole board, not per piece, so the water runs on under the seams
                vec2 wp = fragWorld.xy * scale * 2.5;
                float w = sin(wp.y * 3.0 + sin(wp.x * 1.2 + time * speed) * 1.2 - time * speed * 1.5);
                base = mix(uColor1, uColor2, smoothstep(-0.35, 0.35, w));
            }
            #elif STYLE == 9
            {
                base = texture(texture0, fragUV) * uColor1;
            }
            #endif

            // silhouette (a dark cut-out) and gold (a glossy metal) are blends the game animates
            vec4 gold = vec4(1.0, 0.78, 0.25, base.a);
            base = mix(base, gold, clamp(uEffects.y, 0.0, 1.0));
            metal = mix(metal, 1.0, clamp(uEffects.y, 0.0, 1.0));
            gloss = mix(gloss, 0.9, clamp(uEffects.y, 0.0, 1.0));
            base *= uTint;

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-uLightDir);
            vec3 v = normalize(uCameraPos - fragWorld);
            vec3 h = normalize(l + v);
            float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
            float ambient = uLightColor.a;
            vec3 sky = vec3(1.0, 0.98, 1.04);
            vec3 ground = vec3(0.72, 0.66, 0.78);
            vec3 amb = ambient * mix(ground, sky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (amb + uLightColor.rgb * wrap * (1.0 - ambient));
            float shininess = mix(12.0, 110.0, gloss);
            float spec = pow(max(dot(n, h), 0.0), shininess) * (0.15 + 0.85 * gloss) * specular;
            vec3 specColor = mix(vec3(1.0), base.rgb * 1.4, metal);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 color = lit * mix(1.0, 0.75, metal) + specColor * spec * uLightColor.rgb + rim * mix(vec3(1.0), base.rgb, 0.4);

            float silhouette = clamp(uEffects.x, 0.0, 1.0);
            color = mix(color, vec3(0.13, 0.1, 0.22) + rim * 0.2, silhouette);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The lit program's source for one surface style (Classic … Textured).</summary>
    public static string LitFragment(int style) =>
        "#version 330\n#define STYLE " + style.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + FragmentBody;

    /// <summary>
    /// The backdrop seen through the camera, as one quad over the whole window: each corner's ray
    /// meets the backdrop's front face, and since that face is flat, perspective-correct
    /// interpolation of the corners' points gives every pixel's point exactly. The look is the one
    /// the box had, and it reaches on into the letterbox margins.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;    // a corner of the window, in clip coordinates
        uniform mat4 uInvViewProj; // clip space of the canvas to world
        uniform mat4 uViewProj;
        uniform mat4 uInvModel;    // world to the backdrop's own space
        uniform vec4 uWindowToCanvas; // canvas clip coordinates = window clip coordinates * xy + zw
        uniform vec3 uBoundsMax;
        uniform mat4 matModel;
        out vec3 fragLocal;
        void main()
        {
            vec2 ndc = vertexPosition.xy * uWindowToCanvas.xy + uWindowToCanvas.zw;
            vec4 a = uInvViewProj * vec4(ndc, 0.0, 1.0);
            vec4 b = uInvViewProj * vec4(ndc, 0.5, 1.0);
            vec3 o = (uInvModel * vec4(a.xyz / a.w, 1.0)).xyz;
            vec3 d = (uInvModel * vec4(b.xyz / b.w, 1.0)).xyz - o;
            float t = abs(d.z) > 1e-6 ? (uBoundsMax.z - o.z) / d.z : 0.0;
            fragLocal = o + d * max(t, 0.0);
            float w = max((uViewProj * (matModel * vec4(fragLocal, 1.0))).w, 1e-3);
            gl_Position = vec4(vertexPosition.xy * w, 0.0, w);
        }
        """;

    /// <summary>The backdrop's look (a vertical gradient with a faint pattern, unlit) at a point of its own space.</summary>
    public const string EnvironmentFragment = """
        #version 330
        in vec3 fragLocal;
        uniform vec4 uColor1;
        uniform vec4 uColor2;
        uniform vec4 uColor3;
        uniform vec4 uTint;
        uniform vec4 uParams;
        uniform vec4 uEffects;
        uniform vec3 uBoundsMin;
        uniform vec3 uBoundsMax;
        out vec4 finalColor;

        void main()
        {
            vec3 size = max(uBoundsMax - uBoundsMin, vec3(1e-4));
            float height = clamp((fragLocal.y - uBoundsMin.y) / size.y, 0.0, 1.0);
            float time = uParams.w;
            vec4 c = mix(uColor2, uColor1, height);
            vec2 uv = vec2(fragLocal.x - uBoundsMin.x, fragLocal.y - uBoundsMin.y) / size.y;
            float pattern = uEffects.w;
            float m = 0.0;
            if (pattern > 0.5 && pattern < 1.5) m = step(0.5, fract((uv.x + uv.y) * 14.0));
            else if (pattern > 1.5 && pattern < 2.5) m = 1.0 - smoothstep(0.10, 0.13, length(fract(uv * 22.0) - 0.5));
            else if (pattern > 2.5)
            {
                vec2 dd = uv - vec2(0.5 * size.x / size.y, 0.62);
                m = step(0.5, fract(atan(dd.y, dd.x) / 6.2831853 * 16.0 + time * 0.01));
            }
            c.rgb = mix(c.rgb, uColor3.rgb, m * uColor3.a * 0.6);
            finalColor = vec4(c.rgb * uTint.rgb, c.a * uTint.a);
        }
        """;
}
