namespace Engine.Raylib;

/// <summary>The one lit shader every primitive is drawn with: hemisphere ambient, a sun, a few point lights, fog.</summary>
internal static class LitShader
{
    public const int MaxPointLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform int unlit;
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
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float up = n.y;
            vec3 amb = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
            vec3 v = normalize(viewPos - fragPos);
            vec3 l = normalize(-sunDir);
            float diff = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.2 * step(0.0001, diff);
            vec3 light = amb + sunColor * diff;
            vec3 highlight = sunColor * shine;
            for (int i = 0; i < pointCount; i++) {
                vec3 d = pointPos[i] - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                att *= att;
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att;
            }
            vec3 col = base.rgb * light + highlight + emission.rgb;
            float f = exp(-fogDensity * length(viewPos - fragPos));
            col = mix(fogColor, col, f);
            finalColor = vec4(col, base.a);
        }
        """;
}
