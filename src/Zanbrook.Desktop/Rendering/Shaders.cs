/*
 * Supplies GLSL text that is compiled only at run time, so a mismatched name or number here passes
 * the C# build. The surface pair draws the scene: the vertex outputs match the fragment inputs by
 * name, and the fragment branches on `look`, whose literals 0 to 5 must stay equal to the Look
 * constants. The bright pass extracts what glows, the blur spreads it along one direction per run,
 * so a two-dimensional blur takes two runs, and the composite adds the result through
 * `bloomTexture`. Composite assembles its variant from CompositeFragment, while Source returns the
 * text it is given unless the environment variable names that kind, ignoring case.
 */
namespace Zanbrook.Desktop.Rendering;

/// <summary>Our own shaders, GLSL 3.30.</summary>
static class Shaders
{
    /// <summary>
    /// ZANBROOK_SHADER_FAULT=surface or glow breaks that shader on purpose, to try the fallback without a broken driver.
    /// </summary>
    public static string Source(string kind, string source) =>
        string.Equals(Environment.GetEnvironmentVariable("ZANBROOK_SHADER_FAULT"), kind, StringComparison.OrdinalIgnoreCase)
            ? source + "\nthis does not compile;\n"
            : source;

    // Looks the surface shader knows; a draw picks one.
    public const int LookLit = 0, LookBomb = 1, LookTable = 2, LookGlow = 3, LookGrid = 4, LookFace = 5;

    /// <summary>
    /// Position and normal go out in world space, because the fragment shader measures light
    /// distances and angles there. The normal is multiplied with w = 0, so that a translation in
    /// the matrix cannot shift it, and it is normalized again per pixel since interpolation
    /// shortens it. `localPos` stays untransformed: look 0 finds edges by comparing its largest
    /// coordinate with 0.36 to 0.5, which suits a mesh reaching half a unit from its centre,
    /// whatever its scale in the world. `fragUv` must pass unclamped, as look 4 tells a grid line
    /// from a pip by v above 1.5.
    /// </summary>
    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPos;
out vec3 fragNormal;
out vec3 localPos;
out vec2 fragUv;
void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    localPos = vertexPosition;
    fragUv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Three coloured point lights, a directional support light and the ambient colour, per pixel, with a
    /// wrapped diffuse, a soft specular and a rim. Other looks share the inputs: the bomb's dark shell with a
    /// glowing core, the table, unlit glow, the grid lines, the player's face, sprites and contact shadows.
    /// </summary>
    public const string SurfaceFragment = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec3 localPos;
in vec2 fragUv;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform int look;
uniform vec4 params;
uniform vec3 lightPos[3];
uniform vec3 lightColor[3];
uniform float lightRange[3];
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 viewDir;
uniform float time;
out vec4 finalColor;

// Diffuse from each light; one highlight from the lights' weighted direction, which costs one power, not four.
vec3 shade(vec3 albedo, vec3 n, float gloss, float specAmount)
{
    vec3 v = -viewDir;
    vec3 c = albedo * ambient;
    vec3 hl = vec3(0.0);
    vec3 hc = vec3(0.0);
    for (int i = 0; i < 3; i++)
    {
        vec3 l = lightPos[i] - fragPos;
        float d2 = dot(l, l);
        l *= inversesqrt(max(d2, 1e-6));
        float att = 1.0 / (1.0 + 1.6 * d2 / max(lightRange[i] * lightRange[i], 1e-4));
        float ndl = dot(n, l);
        float wrap = clamp(ndl * 0.5 + 0.5, 0.0, 1.0);
        vec3 lc = lightColor[i] * att;
        c += lc * albedo * (max(ndl, 0.0) * 0.8 + wrap * wrap * 0.25);
        float w = dot(lc, vec3(0.333));
        hl += l * w;
        hc += lc;
    }
    float sd = clamp(dot(n, -sunDir) * 0.5 + 0.5, 0.0, 1.0);
    c += sunColor * albedo * sd * sd;
    vec3 h = normalize(normalize(hl + 1e-5) + v);
    float specular = pow(max(dot(n, h), 0.0), gloss) * specAmount;
    return c + (hc + sunColor * 0.5) * specular;
}

vec3 shadeDiffuse(vec3 albedo, vec3 n)
{
    vec3 c = albedo * ambient;
    for (int i = 0; i < 3; i++)
    {
        vec3 l = lightPos[i] - fragPos;
        float d2 = dot(l, l);
        l *= inversesqrt(max(d2, 1e-6));
        float att = 1.25 / (1.0 + 1.6 * d2 / max(lightRange[i] * lightRange[i], 1e-4));
        c += lightColor[i] * att * albedo * max(dot(n, l) * 0.8 + 0.2, 0.0);
    }
    return c + sunColor * albedo * clamp(dot(n, -sunDir) * 0.5 + 0.5, 0.0, 1.0);
}

// Light past white rolls off on the brightest channel with the others scaled alike, so that a face lit by all
// three lights at once keeps its hue (the coral player's top stays coral) instead of clipping to white.
vec3 rolloff(vec3 c)
{
    float peak = max(c.r, max(c.g, c.b));
    return peak > 0.8 ? c * (0.8 + 0.2 * (1.0 - exp(-(peak - 0.8) / 0.2))) / peak : c;
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = -viewDir;
    float facing = clamp(dot(n, v), 0.0, 1.0);
    vec3 avgLight = (lightColor[0] + lightColor[1] + lightColor[2]) / 3.0;

    if (look == 0)
    {
        vec3 c = shade(colDiffuse.rgb, n, 40.0, 0.35);
        float rim = 1.0 - facing;
        c += avgLight * rim * rim * rim * 0.22;
        // Edges catch a little more light: the bevel reads even on a dark side.
        float edge = smoothstep(0.36, 0.5, max(max(abs(localPos.x), abs(localPos.y)), abs(localPos.z))) * (1.0 - abs(dot(n, normalize(localPos + 1e-4))));
        c += avgLight * 0.18 * edge;
        // Glowing from within: brighter towards the silhouette, a soft halo that the lights cannot tint away.
        c += emission * (1.0 + 1.6 * rim * rim);
        finalColor = vec4(rolloff(c), colDiffuse.a);
    }
    else if (look == 1)
    {
        // A dark glossy shell; its core shines through where it faces the eye, pulsing.
        vec3 c = shade(colDiffuse.rgb * 0.7, n, 60.0, 0.55);
        float pulse = 0.7 + 0.3 * sin(time * 5.0 + params.x);
        float core = pow(facing, 3.5) * pulse;
        c += emission * core * 1.3 * params.y;
        float rim = 1.0 - facing;
        c += emission * rim * rim * rim * 0.25 * params.y;
        finalColor = vec4(c, colDiffuse.a);
    }
    else if (look == 2)
    {
        vec3 c = shadeDiffuse(colDiffuse.rgb, n);
        // A faint sheen of the lights on the top, brighter towards the middle.
        float top = smoothstep(0.6, 0.95, n.y);
        vec2 uv = fragUv * 2.0 - 1.0;
        c += avgLight * top * 0.05 * (1.0 - dot(uv, uv) * 0.35);
        c += avgLight * (1.0 - facing) * (1.0 - facing) * 0.12 * (1.0 - top);
        finalColor = vec4(c, 1.0);
    }
    else if (look == 3)
    {
        finalColor = vec4(colDiffuse.rgb * params.x + emission, colDiffuse.a);
    }
    else if (look == 4)
    {
        // Grid geometry: soft-edged lines (v = 2, u across) and a round pip in each cell.
        float a;
        if (fragUv.y > 1.5) { float x = fragUv.x * 2.0 - 1.0; a = (1.0 - x * x) * 1.6; }
        else { vec2 p = fragUv * 2.0 - 1.0; a = (1.0 - smoothstep(0.4, 1.0, length(p))) * 1.2; }
        vec3 tint = mix(colDiffuse.rgb, avgLight * 1.4, 0.5);
        finalColor = vec4(tint, a * colDiffuse.a);
    }
    else if (look == 5)
    {
        // Two eyes on the front of the player's head, looking where it goes; now and then they blink.
        vec2 q = vec2((fragUv.x * 2.0 - 1.0) * 1.6, fragUv.y * 2.0 - 1.0);
        float open = mix(0.12, 1.0, step(0.035, fract(time * 0.21 + 0.37)));
        vec2 e1 = vec2(q.x - 0.62, (q.y + 0.1) / open);
        vec2 e2 = vec2(q.x + 0.62, (q.y + 0.1) / open);
        float d = min(length(e1), length(e2));
        float eye = 1.0 - smoothstep(0.38, 0.45, d);
        vec2 g1 = e1 - vec2(0.12, 0.14), g2 = e2 - vec2(0.12, 0.14);
        float glint = 1.0 - smoothstep(0.07, 0.12, min(length(g1), length(g2)));
        vec3 c = mix(colDiffuse.rgb, vec3(1.0), glint * step(0.5, open));
        finalColor = vec4(c, eye * colDiffuse.a);
    }
}";

    /// <summary>Keeps what is bright, with a soft knee.</summary>
    public const string BrightFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float b = max(c.r, max(c.g, c.b));
    float knee = 0.25;
    float soft = clamp(b - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float w = max(soft, b - threshold) / max(b, 1e-4);
    finalColor = vec4(c * w, 1.0);
}";

    /// <summary>Nine-tap Gaussian along one direction, in five fetches thanks to linear filtering.</summary>
    public const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 direction;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
    c += texture(texture0, fragTexCoord + direction * 1.3846153846).rgb * 0.3162162162;
    c += texture(texture0, fragTexCoord - direction * 1.3846153846).rgb * 0.3162162162;
    c += texture(texture0, fragTexCoord + direction * 3.2307692308).rgb * 0.0702702703;
    c += texture(texture0, fragTexCoord - direction * 3.2307692308).rgb * 0.0702702703;
    finalColor = vec4(c, 1.0);
}";

    /// <summary>
    /// The composite built for one case: the ripples' loop and the finer scene's four samples cost every pixel even
    /// when unused (a software driver runs a loop of unknown length at full price), so the still window is built without them.
    /// </summary>
    public static string Composite(bool ripples, bool resolve)
    {
        // GLSL allows only white space and comments before #version, so the defines have to go
        // after that line, yet ahead of the first #ifdef that tests them. The search gives the
        // index of the first line break, and adding 1 steps past it: "#version 330" has 12
        // characters, so with a bare line feed the break is at 12 and the cut at 13. A carriage
        // return before the break stays with the first half. This relies on #version remaining the
        // very first line of CompositeFragment; a comment or blank line put above it would move
        // the cut ahead of #version.
        int line = CompositeFragment.IndexOf('\n') + 1;
        // Two flags give four possible texts; with ripples only, the result starts with the
        // version line, then "#define RIPPLES", then the uniforms. With both false it equals
        // CompositeFragment. Each define also decides which uniforms exist: `ripples` and
        // `rippleCount` are declared only under RIPPLES, `resolve` only under RESOLVE, so code
        // that sets them must allow for their absence in the other variants. Within a variant the
        // values still matter: a `rippleCount` of 0 skips the loop, it must not exceed the array's
        // 4, and `resolve.x` at or below 0 falls back to one sample. Every inserted line needs its
        // own line break, since a directive runs to the end of its line.
        return CompositeFragment[..line] + (ripples ? "#define RIPPLES\n" : "") + (resolve ? "#define RESOLVE\n" : "") + CompositeFragment[line..];
    }

    /// <summary>
    /// The scene with its glow added, bent around the ripples, over the backdrop (a vertical gradient with a
    /// soft pool of light behind the board, where the scene left the picture empty), with a vignette.
    /// </summary>
    public const string CompositeFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D bloomTexture;
uniform float bloomStrength;
#ifdef RIPPLES
uniform vec4 ripples[4];
uniform int rippleCount;
#endif
uniform float aspect;
uniform vec3 vignetteColor;
uniform vec3 topColor;
uniform vec3 bottomColor;
uniform vec3 poolColor;
uniform vec3 pool;
#ifdef RESOLVE
uniform vec2 resolve;
#endif
out vec4 finalColor;
vec4 scene(vec2 at)
{
#ifdef RESOLVE
    if (resolve.x <= 0.0) return texture(texture0, at);
    // A scene drawn finer than the window: four samples a quarter pixel apart, each already a blend of four.
    return 0.25 * (texture(texture0, at + vec2(-resolve.x, -resolve.y)) + texture(texture0, at + vec2(resolve.x, -resolve.y))
                 + texture(texture0, at + vec2(-resolve.x, resolve.y)) + texture(texture0, at + vec2(resolve.x, resolve.y)));
#else
    return texture(texture0, at);
#endif
}
void main()
{
    vec2 uv = fragTexCoord;
    vec2 offset = vec2(0.0);
    float flash = 0.0;
#ifdef RIPPLES
    for (int i = 0; i < rippleCount; i++)
    {
        vec4 r = ripples[i];
        vec2 d = (uv - r.xy) * vec2(aspect, 1.0);
        float dist = length(d);
        float band = (dist - r.z) / max(r.z * 0.22, 1e-3);
        float wave = exp(-band * band) * r.w;
        offset += (d / max(dist, 1e-4)) * wave * 0.07 * vec2(1.0 / aspect, 1.0);
        flash += wave;
    }
#endif
    vec2 suv = uv - offset;
    vec4 s = scene(suv);
    vec2 pd = (suv - pool.xy) * vec2(aspect, 1.0) / pool.z;
    float g = max(0.0, 1.0 - dot(pd, pd));
    vec3 back = mix(bottomColor, topColor, suv.y) + poolColor * g * g;
    vec3 c = s.rgb + back * (1.0 - s.a);
    if (bloomStrength > 0.0) c += texture(bloomTexture, suv).rgb * bloomStrength;
    c += vec3(0.55, 0.8, 1.0) * flash * 0.35;
    // A soft shoulder on the brightest channel, the others scaled with it: glow over a lit face rolls off
    // towards white without clipping it there, so a face keeps its hue (the coral player next to the pale blocks).
    float peak = max(c.r, max(c.g, c.b));
    if (peak > 0.8) c *= (0.8 + 0.2 * (1.0 - exp(-(peak - 0.8) / 0.2))) / peak;
    vec2 q = (uv * 2.0 - 1.0) * vec2(0.9, 0.75);
    float vig = clamp(dot(q, q) * 0.45 - 0.12, 0.0, 0.65);
    finalColor = vec4(mix(c, vignetteColor, vig), 1.0);
}";
}
