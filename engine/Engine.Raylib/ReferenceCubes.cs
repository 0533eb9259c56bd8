/*
 * Opens an uncapped raylib window and draws a field of lit, spinning cubes in it with a
 * hand-written instanced shader. The window must be open before a ReferenceCubes is constructed,
 * since the constructor loads its mesh and shader onto the GPU, and still open when it is
 * disposed. Build supplies the cubes, Move sets their time, and Draw culls, groups by colour and
 * submits them. Present then closes that frame and starts the next.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A bare window for measuring: opened without the host's loop, presented by the caller once a frame, so a
/// benchmark can draw the engine's renderer and <see cref="ReferenceCubes"/> side by side in it.
/// </summary>
public static class BenchWindow
{
    public static void Open(int width, int height, string title)
    {
        // Set before InitWindow so that the informational log lines of window creation are held
        // back too.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(width, height, title);
        // Zero means no frame cap, so frame times reflect the work done rather than a wait.
        RL.Raylib.SetTargetFPS(0);
    }

    /// <summary>Ends the frame drawn so far and begins the next.</summary>
    public static void Present()
    {
        RL.Raylib.EndDrawing();
        RL.Raylib.BeginDrawing();
    }

    public static void Close() => RL.Raylib.CloseWindow();
}

/// <summary>
/// Lit cubes drawn the fastest way Raylib offers — culled on the CPU, one instanced call per colour — as the
/// yardstick the engine's renderer is measured against. Same camera, sun, ambient and fog as the bench's scene.
/// </summary>
public sealed unsafe class ReferenceCubes : IDisposable
{
    readonly Engine.Rendering.Color[] _palette;
    readonly RL.Mesh _mesh = RL.Raylib.GenMeshCube(1, 1, 1);
    readonly RL.Material _material;
    readonly RL.Shader _shader;
    Vector3[] _pos = Array.Empty<Vector3>();
    float[] _yaw = Array.Empty<float>();
    Matrix4x4[][] _groups = Array.Empty<Matrix4x4[]>();
    readonly int[] _groupCount;
    /// <summary>
    /// Move overwrites this rather than adding to it, so a cube's angle depends only on the latest
    /// time given.
    /// </summary>
    float _t;
    readonly RL.Camera3D _camera;
    /// <summary>
    /// Used for culling only; BeginMode3D derives its own aspect from the render size, so the two
    /// must agree or visible cubes get dropped at the edges.
    /// </summary>
    readonly float _aspect;

    public ReferenceCubes(Engine.Rendering.Color[] palette, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView, Quaternion sunRotation, float aspect)
    {
        _palette = palette;
        _groupCount = new int[palette.Length];
        _aspect = aspect;
        _camera = new RL.Camera3D
        {
            Position = cameraPosition, Target = cameraTarget, Up = Vector3.UnitY,
            FovY = fieldOfView, Projection = RL.CameraProjection.Perspective,
        };
        _shader = RL.Raylib.LoadShaderFromMemory(RawVertex, RawFragment);
        _shader.Locs[(int)RL.ShaderLocationIndex.MatrixMvp] = RL.Raylib.GetShaderLocation(_shader, "mvp");
        // DrawMeshInstanced reads the model-matrix slot as the per-instance attribute, hence an
        // attribute location here instead of a uniform's.
        _shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        // The direction the light travels: an identity rotation gives (0, 0, 1), which lights
        // faces whose normal is -Z because the shader negates it.
        var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, sunRotation));
        RL.Raylib.SetShaderValue(_shader, RL.Raylib.GetShaderLocation(_shader, "sunDir"), sun, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_shader, RL.Raylib.GetShaderLocation(_shader, "viewPos"), _camera.Position, RL.ShaderUniformDataType.Vec3);
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Takes the cubes' places and turns; cube i has colour i modulo the palette.</summary>
    public void Build(Vector3[] positions, float[] yaws)
    {
        // Both arrays are kept by reference, and yaws needs at least as many entries as positions.
        _pos = positions; _yaw = yaws;
        _groups = new Matrix4x4[_palette.Length][];
        // Each group has room for all the cubes, so Draw can fill it without a bounds check or
        // resizing.
        for (int g = 0; g < _groups.Length; g++) _groups[g] = new Matrix4x4[positions.Length];
        _t = 0;
    }

    /// <summary>Turns every cube by 90° a second of <paramref name="t"/>.</summary>
    public void Move(float t) => _t = t;

    public void Draw()
    {
        var view = Matrix4x4.CreateLookAt(_camera.Position, _camera.Target, _camera.Up);
        var proj = Camera.GlPerspective(_camera.FovY, _aspect, 0.01f, 1000f);
        var frustum = new Frustum(view * proj);
        // Only the counts are reset; matrices left from the last frame lie beyond the count and
        // are not drawn.
        Array.Clear(_groupCount);
        for (int i = 0; i < _pos.Length; i++)
        {
            // Half the diagonal of a unit cube is √3/2 ≈ 0.866, so 0.87 covers it at any yaw.
            if (!frustum.Intersects(_pos[i], new Vector3(0.87f))) continue;
            // Rotation comes first so each cube turns about its own centre; a yaw of 30 at time
            // 0.5 gives 30 + 45 = 75 degrees.
            var m = Matrix4x4.CreateRotationY((_yaw[i] + _t * 90f) * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(_pos[i]);
            int g = i % _palette.Length;
            _groups[g][_groupCount[g]++] = Matrix4x4.Transpose(m); // Raylib takes column-vector matrices
        }
        RL.Raylib.ClearBackground(new RL.Color(40, 46, 60, 255));
        RL.Raylib.BeginMode3D(_camera);
        for (int g = 0; g < _groups.Length; g++)
        {
            if (_groupCount[g] == 0) continue;
            var c = _palette[g];
            _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(c.R8, c.G8, c.B8, (byte)255);
            fixed (Matrix4x4* p = _groups[g]) RL.Raylib.DrawMeshInstanced(_mesh, _material, p, _groupCount[g]);
        }
        RL.Raylib.EndMode3D();
    }

    public void Dispose()
    {
        RL.Raylib.UnloadMesh(_mesh);
        RL.Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// The instance matrix holds only rotation and translation, so its upper 3×3 can turn normals
    /// directly; a non-uniform scale would need the inverse transpose.
    /// </summary>
    const string RawVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Ambient blends by the normal's height, and step removes the highlight from faces turned away
    /// from the sun. Fog keeps exp(-0.01 × distance) of the colour, about 37% at 100 units, and
    /// fades to roughly the clear colour set in Draw, so change both together.
    /// </summary>
    const string RawFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float up = n.y;
            vec3 amb = up >= 0.0 ? mix(vec3(0.4, 0.4, 0.42), vec3(0.55, 0.6, 0.7), up) : mix(vec3(0.4, 0.4, 0.42), vec3(0.25, 0.22, 0.2), -up);
            vec3 l = -sunDir;
            float diff = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.2 * step(0.0001, diff);
            vec3 col = colDiffuse.rgb * (amb + vec3(0.9, 0.88, 0.8) * diff) + vec3(0.9, 0.88, 0.8) * shine;
            float f = exp(-0.01 * length(viewPos - fragPos));
            finalColor = vec4(mix(vec3(0.16, 0.18, 0.24), col, f), 1.0);
        }
        """;
}
