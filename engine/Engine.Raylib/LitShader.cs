using System.Text;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>What a lit program is built for: the instances' shading features and the frame's lights.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Dissolve = 1,
    Surface = 2,
    Unlit = 4,
    /// <summary>The sun's shadow map is sampled.</summary>
    Shadow = 8,
    /// <summary>The mesh has vertex colours.</summary>
    VertexColors = 16,
    /// <summary>With <see cref="Shadow"/>: four filtered lookups instead of one, a wider, smoother edge.</summary>
    SoftShadow = 32,
    /// <summary>The material's texture, placed by the batch's scale and offset, multiplies the colour.</summary>
    Textured = 64,
    All = 127,
}

/// <summary>
/// The shaders every mesh is drawn with. Draws are instanced: each instance brings its model matrix (affine:
/// the spare fourth row carries the colour) and, for effects, its emission (w: unlit) and effects (x hit flash,
/// y dissolve, z outline width) as vertex attributes. The software renderer pays for every branch whether taken
/// or not, so each mix of features is its own program and plain instances get the plain one.
/// </summary>
internal static class LitShader
{
    public const int MaxPointLights = RenderFrame.MaxPointLights;
    /// <summary>First attribute location of the per-instance data (the model matrix takes four).</summary>
    public const int InstanceLocation = 9;
    /// <summary>Attribute slots per instance: the matrix with the colour, then emission and effects when wide.</summary>
    public const int PlainSlots = 4, WideSlots = 6;

    /// <summary>Instances that need their emission and effects, not only matrix and colour.</summary>
    public static bool IsWide(LitVariant v) => (v & (LitVariant.Dissolve | LitVariant.Surface)) != 0;

    /// <summary>
    /// Point lights are summed over a fixed number of slots, 1, 2, 4 or 8: a loop of a varying length costs the
    /// software renderer every slot anyway, and a fixed one unrolls. Unused slots hold a black light.
    /// </summary>
    public static readonly int[] PointSlots = { 0, 1, 2, 4, 8 };

    public static int PointBucket(int lights)
    {
        int b = 0;
        while (PointSlots[b] < lights) b++;
        return b;
    }

    static string Header(LitVariant v, bool wide, int pointSlots = 0, bool shadowCompare = false)
    {
        var sb = new StringBuilder("#version 330\n");
        if ((v & LitVariant.SoftShadow) != 0) sb.Append("#define SOFT_SHADOW\n");
        if (shadowCompare) sb.Append("#define SHADOW_COMPARE\n");
        if ((v & LitVariant.Dissolve) != 0) sb.Append("#define DISSOLVE\n");
        if ((v & LitVariant.Surface) != 0) sb.Append("#define SURFACE\n");
        if ((v & LitVariant.Unlit) != 0) sb.Append("#define UNLIT\n");
        if ((v & LitVariant.Shadow) != 0) sb.Append("#define SHADOW\n");
        if (pointSlots > 0) sb.Append("#define POINTS ").Append(pointSlots).Append('\n');
        if ((v & LitVariant.VertexColors) != 0) sb.Append("#define VERTEX_COLORS\n");
        if ((v & LitVariant.Textured) != 0) sb.Append("#define TEXTURED\n");
        if (wide) sb.Append("#define WIDE\n");
        return sb.ToString();
    }

    const string Inputs = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef VERTEX_COLORS
        in vec4 vertexColor;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 mainTexST;
        #endif
        layout(location = 9) in mat4 instModel;
        #ifdef WIDE
        layout(location = 13) in vec4 instEmission;
        layout(location = 14) in vec4 instFx;
        #endif
        uniform mat4 viewProj;
        vec4 instColor() { return vec4(instModel[0].w, instModel[1].w, instModel[2].w, instModel[3].w); }
        vec4 worldPosition() { return vec4(mat3(instModel) * vertexPosition + instModel[3].xyz, 1.0); }
        // Inverse-transpose of rotation times scale, without an inverse per vertex.
        vec3 worldNormal() {
            mat3 m = mat3(instModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            return m * (vertexNormal / max(s2, vec3(1e-8)));
        }
        """;

    const string Noise = """
        float hash3(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        float noise3(vec3 x) {
            vec3 i = floor(x); vec3 f = fract(x); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash3(i), hash3(i + vec3(1,0,0)), f.x), mix(hash3(i + vec3(0,1,0)), hash3(i + vec3(1,1,0)), f.x), f.y),
                       mix(mix(hash3(i + vec3(0,0,1)), hash3(i + vec3(1,0,1)), f.x), mix(hash3(i + vec3(0,1,1)), hash3(i + vec3(1,1,1)), f.x), f.y), f.z);
        }
        float dissolveNoise(vec3 p) { return noise3(p * 5.0) * 0.65 + noise3(p * 13.0) * 0.35; }

        """;

    public static string LitVertex(LitVariant v) => Header(v, IsWide(v)) + Inputs + """

        #ifdef SHADOW
        uniform mat4 lightViewProj;
        out vec4 fragLight;
        #endif
        out vec3 fragPos;
        out vec3 fragNormal;
        #ifdef VERTEX_COLORS
        out vec4 fragColor;
        #else
        flat out vec4 fragColor;
        #endif
        #ifdef WIDE
        flat out vec4 fragEmission;
        flat out vec2 fragFx;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        void main() {
            vec4 world = worldPosition();
            fragNormal = worldNormal();
        #ifdef TEXTURED
            fragUv = vertexTexCoord * mainTexST.xy + mainTexST.zw;
        #endif
            fragPos = world.xyz;
        #ifdef VERTEX_COLORS
            fragColor = vertexColor * instColor();
        #else
            fragColor = instColor();
        #endif
        #ifdef WIDE
            fragEmission = instEmission;
            fragFx = instFx.xy;
        #endif
        #ifdef SHADOW
            fragLight = lightViewProj * world;
        #endif
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// With <paramref name="shadowCompare"/> the shadow map compares on lookup (a shadow sampler with filtering):
    /// one lookup weighs four texels, so the medium level takes one and the high level four.
    /// </summary>
    public static string LitFragment(LitVariant v, int pointSlots, bool shadowCompare) => Header(v, IsWide(v), pointSlots, shadowCompare) + """
        in vec3 fragPos;
        in vec3 fragNormal;
        #ifdef VERTEX_COLORS
        in vec4 fragColor;
        #else
        flat in vec4 fragColor;
        #endif
        #ifdef WIDE
        flat in vec4 fragEmission;
        flat in vec2 fragFx;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D mainTex;
        #endif
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec4 sceneTint;
        #ifdef POINTS
        uniform vec3 pointPos[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        #ifdef SHADOW
        in vec4 fragLight;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        uniform float shadowScale; // the drawn part of the map
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        #endif
        out vec4 finalColor;
        #ifdef DISSOLVE
        """ + "\n" + Noise + """
        #endif
        #ifdef SHADOW
        float shadowAt(vec3 n, vec3 l) {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0006 + 0.0025 * (1.0 - max(dot(n, l), 0.0));
            float z = p.z - bias;
            p.xy *= shadowScale;
        #if defined(SHADOW_COMPARE) && !defined(SOFT_SHADOW)
            return texture(shadowMap, vec3(p.xy, z));
        #elif defined(SHADOW_COMPARE)
            vec2 o = shadowTexel;
            float lit = texture(shadowMap, vec3(p.xy + vec2(-o.x, -o.y), z));
            lit += texture(shadowMap, vec3(p.xy + vec2( o.x, -o.y), z));
            lit += texture(shadowMap, vec3(p.xy + vec2(-o.x,  o.y), z));
            lit += texture(shadowMap, vec3(p.xy + vec2( o.x,  o.y), z));
            return lit * 0.25;
        #else
            vec2 o = shadowTexel * 1.2;
            float lit = 0.0;
            lit += step(z, texture(shadowMap, p.xy + vec2(-o.x, -o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2( o.x, -o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2(-o.x,  o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2( o.x,  o.y)).r);
            return lit * 0.25;
        #endif
        }
        #endif

        void main() {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(mainTex, fragUv);
        #endif

        #ifdef DISSOLVE
            float edge = 0.0;
            if (fragFx.y > 0.0) {
                float d = dissolveNoise(fragPos) - fragFx.y;
                if (d < 0.0) discard;
                edge = 1.0 - smoothstep(0.0, 0.06, d);
            }
        #endif
        #ifdef UNLIT
            vec3 col = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
            float up = n.y;
            vec3 amb = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
            vec3 l = -sunDir;
            float diff = max(dot(n, l), 0.0);
            float sh = 1.0;
        #ifdef SHADOW
            if (diff > 0.0) sh = 1.0 - shadowStrength * (1.0 - shadowAt(n, l));
        #endif
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(l + v);
            // x^32 by squaring: the software renderer's pow is an exp2 and a log2 per pixel.
            float shine = max(dot(n, h), 0.0);
            shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
            shine *= 0.2 * step(0.0001, diff) * sh;
            vec3 light = amb + sunColor * diff * sh;
        #ifdef POINTS
            for (int i = 0; i < POINTS; i++) {
                vec3 d = pointPos[i] - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                att *= att;
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att;
            }
        #endif
            vec3 col = base.rgb * light + sunColor * shine;
        #ifdef SURFACE
            col += fragEmission.rgb;
        #endif
        #endif
        #ifdef SURFACE
            col = mix(col, vec3(1.0, 0.42, 0.36), clamp(fragFx.x, 0.0, 1.0) * 0.85);
        #endif
        #ifdef DISSOLVE
            col += edge * vec3(1.6, 0.7, 0.25);
        #endif
            col *= sceneTint.rgb;
            float f = exp(-fogDensity * length(viewPos - fragPos));
            col = mix(fogColor, col, f);
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map; dissolving parts leave holes in their shadow too.</summary>
    public static string ShadowVertex(bool dissolve) => Header(dissolve ? LitVariant.Dissolve : LitVariant.None, dissolve) + Inputs + """

        #ifdef DISSOLVE
        out vec3 fragPos;
        flat out float fragDead;
        #endif
        void main() {
            vec4 world = worldPosition();
        #ifdef DISSOLVE
            fragPos = world.xyz;
            fragDead = instFx.y;
        #endif
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Without a dissolve there is nothing to discard, so the driver may test depth before shading.</summary>
    public static string ShadowFragment(bool dissolve) => Header(dissolve ? LitVariant.Dissolve : LitVariant.None, dissolve) + """
        #ifdef DISSOLVE
        in vec3 fragPos;
        flat in float fragDead;
        """ + "\n" + Noise + """
        #endif
        void main() {
        #ifdef DISSOLVE
            if (fragDead > 0.0 && dissolveNoise(fragPos) < fragDead) discard;
        #endif
        }
        """;

    /// <summary>The shell behind a highlighted mesh: pushed out along the normals, one flat colour.</summary>
    public static string OutlineVertex => Header(LitVariant.None, true) + Inputs + """

        out vec4 fragColor;
        out vec3 fragPos;
        flat out float fragDead;
        void main() {
            vec4 world = worldPosition();
            world.xyz += normalize(worldNormal()) * instFx.z;
            fragColor = instColor();
            fragPos = world.xyz;
            fragDead = instFx.y;
            gl_Position = viewProj * world;
        }
        """;

    public static string OutlineFragment => """
        #version 330
        in vec4 fragColor;
        in vec3 fragPos;
        flat in float fragDead;
        out vec4 finalColor;
        """ + "\n" + Noise + """
        void main() {
            if (fragDead > 0.0 && dissolveNoise(fragPos) < fragDead) discard;
            finalColor = fragColor;
        }
        """;
}
