namespace Engine.Raylib;

/// <summary>
/// The shaders every mesh is drawn with. Draws are instanced: each instance brings its model matrix, colour,
/// emission (w: unlit) and effects (x hit flash, y dissolve, z outline width) as vertex attributes.
/// </summary>
internal static class LitShader
{
    public const int MaxPointLights = Engine.Rendering.RenderFrame.MaxPointLights;
    /// <summary>First attribute location of the per-instance data (model matrix takes four).</summary>
    public const int InstanceLocation = 9;

    const string Inputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instModel;
        layout(location = 13) in vec4 instColor;
        layout(location = 14) in vec4 instEmission;
        layout(location = 15) in vec4 instFx;
        uniform mat4 viewProj;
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

    public const string Vertex = Inputs + """

        uniform mat4 lightViewProj;
        uniform int shadowOn;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragEmission;
        flat out vec2 fragFx;
        out vec4 fragLight;
        void main() {
            vec4 world = instModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instModel);
            // Inverse-transpose of rotation times scale, without an inverse per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragPos = world.xyz;
            fragColor = vertexColor * instColor;
            fragEmission = instEmission;
            fragFx = instFx.xy;
            fragLight = shadowOn == 1 ? lightViewProj * world : vec4(0.0);
            gl_Position = viewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragEmission;
        flat in vec2 fragFx;
        in vec4 fragLight;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec4 sceneTint;
        uniform int shadowOn;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        """ + Noise + """

        float shadowAt(vec3 n, vec3 l) {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0006 + 0.0025 * (1.0 - max(dot(n, l), 0.0));
            float z = p.z - bias;
            vec2 o = shadowTexel * 1.2;
            float lit = 0.0;
            lit += step(z, texture(shadowMap, p.xy + vec2(-o.x, -o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2( o.x, -o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2(-o.x,  o.y)).r);
            lit += step(z, texture(shadowMap, p.xy + vec2( o.x,  o.y)).r);
            return lit * 0.25;
        }

        void main() {
            vec4 base = fragColor;
            float edge = 0.0;
            if (fragFx.y > 0.0) {
                float d = dissolveNoise(fragPos) - fragFx.y;
                if (d < 0.0) discard;
                edge = 1.0 - smoothstep(0.0, 0.06, d);
            }
            vec3 col;
            if (fragEmission.w > 0.5) {
                col = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                float up = n.y;
                vec3 amb = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
                vec3 l = -sunDir;
                float diff = max(dot(n, l), 0.0);
                float sh = 1.0;
                if (shadowOn == 1 && diff > 0.0) sh = 1.0 - shadowStrength * (1.0 - shadowAt(n, l));
                vec3 v = normalize(viewPos - fragPos);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.2 * step(0.0001, diff) * sh;
                vec3 light = amb + sunColor * diff * sh;
                for (int i = 0; i < pointCount; i++) {
                    vec3 d = pointPos[i] - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    att *= att;
                    light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att;
                }
                col = base.rgb * light + sunColor * shine + fragEmission.rgb;
            }
            col = mix(col, vec3(1.0, 0.42, 0.36), clamp(fragFx.x, 0.0, 1.0) * 0.85);
            col += edge * vec3(1.6, 0.7, 0.25);
            col *= sceneTint.rgb;
            float f = exp(-fogDensity * length(viewPos - fragPos));
            col = mix(fogColor, col, f);
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map; dissolving parts leave holes in their shadow too.</summary>
    public const string ShadowVertex = Inputs + """

        out vec3 fragPos;
        flat out float fragDead;
        void main() {
            vec4 world = instModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragDead = instFx.y;
            gl_Position = viewProj * world;
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragPos;
        flat in float fragDead;
        out vec4 finalColor;
        """ + Noise + """

        void main() {
            if (fragDead > 0.0 && dissolveNoise(fragPos) < fragDead) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The shell behind a highlighted mesh: pushed out along the normals, one flat colour.</summary>
    public const string OutlineVertex = Inputs + """

        out vec4 fragColor;
        out vec3 fragPos;
        flat out float fragDead;
        void main() {
            vec4 world = instModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            world.xyz += n * instFx.z;
            fragColor = instColor;
            fragPos = world.xyz;
            fragDead = instFx.y;
            gl_Position = viewProj * world;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPos;
        flat in float fragDead;
        out vec4 finalColor;
        """ + Noise + """

        void main() {
            if (fragDead > 0.0 && dissolveNoise(fragPos) < fragDead) discard;
            finalColor = fragColor;
        }
        """;
}
