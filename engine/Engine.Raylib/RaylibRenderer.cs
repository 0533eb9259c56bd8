using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using RL = Raylib_cs;
using EColor = Engine.Rendering.Color;
using EMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws the render world with one lit shader. Our world is left-handed (+Z forward, +X right); GL is
/// right-handed, so everything is mirrored in X on the way in, which keeps screen-right equal to world +X.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDrawSink, IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    readonly Dictionary<EMesh, (RL.Mesh mesh, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    RL.Shader _shader;
    RL.Material _material;
    int _locEmission, _locUnlit, _locViewPos, _locSunDir, _locSunColor, _locSky, _locEquator, _locGround,
        _locPointCount, _locPointPos, _locPointColor, _locPointRange, _locFogColor, _locFogDensity;
    readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _pointRange = new float[LitShader.MaxPointLights];

    public int DrawCalls { get; private set; }

    public void Load()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal] = RL.Raylib.GetShaderLocation(_shader, "matNormal");
        _locEmission = RL.Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = RL.Raylib.GetShaderLocation(_shader, "unlit");
        _locViewPos = RL.Raylib.GetShaderLocation(_shader, "viewPos");
        _locSunDir = RL.Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = RL.Raylib.GetShaderLocation(_shader, "sunColor");
        _locSky = RL.Raylib.GetShaderLocation(_shader, "ambientSky");
        _locEquator = RL.Raylib.GetShaderLocation(_shader, "ambientEquator");
        _locGround = RL.Raylib.GetShaderLocation(_shader, "ambientGround");
        _locPointCount = RL.Raylib.GetShaderLocation(_shader, "pointCount");
        _locPointPos = RL.Raylib.GetShaderLocation(_shader, "pointPos");
        _locPointColor = RL.Raylib.GetShaderLocation(_shader, "pointColor");
        _locPointRange = RL.Raylib.GetShaderLocation(_shader, "pointRange");
        _locFogColor = RL.Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = RL.Raylib.GetShaderLocation(_shader, "fogDensity");
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
    static Vector3 Rgb(EColor c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);
    static RL.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Render(RenderWorld world)
    {
        DrawCalls = 0;
        var cam = Camera.Main;
        if (cam == null) { RL.Raylib.ClearBackground(RL.Color.Black); return; }
        if (cam.ClearsColor) RL.Raylib.ClearBackground(ToRl(cam.ClearColor));
        var t = cam.Transform;
        var pos = t.Position;
        var rlCam = new RL.Camera3D
        {
            Position = M(pos),
            Target = M(pos + t.Forward),
            Up = M(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? RL.CameraProjection.Orthographic : RL.CameraProjection.Perspective,
        };
        SetFrameUniforms(world, pos);
        RL.Raylib.BeginMode3D(rlCam);
        RL.Rlgl.DisableBackfaceCulling();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((cam.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var mesh = r.Kind == PrimitiveKind.Custom ? r.Mesh : Primitives.Get(r.Kind);
            if (mesh == null) continue;
            var m = r.Material;
            Draw(mesh, r.WorldMatrix, m.Color, m.Emission, m.Unlit);
        }
        foreach (var d in world.Drawers) d.Draw(this);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
    }

    void SetFrameUniforms(RenderWorld world, Vector3 viewPos)
    {
        var sunDir = new Vector3(0.3f, -1f, 0.4f);
        var sunColor = new Vector3(0.9f, 0.88f, 0.8f);
        int points = 0;
        foreach (var l in world.Lights)
        {
            if (l.Kind == LightKind.Directional) { sunDir = l.Transform.Forward; sunColor = Rgb(l.Color, l.Intensity); }
            else if (points < LitShader.MaxPointLights)
            {
                _pointPos[points] = M(l.Transform.Position);
                _pointColor[points] = Rgb(l.Color, l.Intensity);
                _pointRange[points] = MathF.Max(0.01f, l.Range);
                points++;
            }
        }
        SetVec3(_locViewPos, M(viewPos));
        SetVec3(_locSunDir, Vector3.Normalize(M(sunDir)));
        SetVec3(_locSunColor, sunColor);
        SetVec3(_locSky, Rgb(world.AmbientSky));
        SetVec3(_locEquator, Rgb(world.AmbientEquator));
        SetVec3(_locGround, Rgb(world.AmbientGround));
        SetVec3(_locFogColor, Rgb(world.FogColor));
        RL.Raylib.SetShaderValue(_shader, _locFogDensity, world.FogDensity, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(_shader, _locPointCount, points, RL.ShaderUniformDataType.Int);
        if (points > 0)
        {
            fixed (Vector3* p = _pointPos) RL.Raylib.SetShaderValueV(_shader, _locPointPos, p, RL.ShaderUniformDataType.Vec3, points);
            fixed (Vector3* p = _pointColor) RL.Raylib.SetShaderValueV(_shader, _locPointColor, p, RL.ShaderUniformDataType.Vec3, points);
            fixed (float* p = _pointRange) RL.Raylib.SetShaderValueV(_shader, _locPointRange, p, RL.ShaderUniformDataType.Float, points);
        }
    }

    void SetVec3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Vec3);

    void Draw(EMesh mesh, in Matrix4x4 world, EColor color, EColor emission, bool unlit)
    {
        var gpu = Upload(mesh);
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(color);
        RL.Raylib.SetShaderValue(_shader, _locEmission, new Vector4(emission.R, emission.G, emission.B, 0), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(_shader, _locUnlit, unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        // Raylib reads matrices column-major; System.Numerics keeps them row-major.
        RL.Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(world * Mirror));
        DrawCalls++;
    }

    RL.Mesh Upload(EMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.version == mesh.Version) return entry.mesh;
        if (_uploaded.ContainsKey(mesh)) RL.Raylib.UnloadMesh(entry.mesh);
        var m = new RL.Mesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
        }
        if (mesh.Colors is { } colors && colors.Length == mesh.Vertices.Length)
        {
            m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(colors.Length * 4));
            for (int i = 0; i < colors.Length; i++)
            {
                m.Colors[i * 4] = colors[i].R8; m.Colors[i * 4 + 1] = colors[i].G8; m.Colors[i * 4 + 2] = colors[i].B8; m.Colors[i * 4 + 3] = colors[i].A8;
            }
        }
        for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = mesh.Indices[i];
        RL.Raylib.UploadMesh(ref m, false);
        _uploaded[mesh] = (m, mesh.Version);
        return m;
    }

    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, EColor color, bool unlit = false) =>
        Draw(Primitives.Get(kind), world, color, EColor.Black, unlit);

    public void DrawLine(Vector3 from, Vector3 to, EColor color, float width = 0.05f)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f) return;
        // A thin box between the points reads better than GL lines, which are one pixel wide.
        var rot = MathX.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var m = Matrix4x4.CreateScale(width, width, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        Draw(Primitives.Get(PrimitiveKind.Cube), m, color, EColor.Black, true);
    }

    public void Dispose()
    {
        foreach (var (m, _) in _uploaded.Values) RL.Raylib.UnloadMesh(m);
        _uploaded.Clear();
        RL.Raylib.UnloadShader(_shader);
    }
}
