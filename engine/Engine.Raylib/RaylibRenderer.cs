using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using RL = Raylib_cs;
using EColor = Engine.Rendering.Color;
using EMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>Something drawn right after a camera's scene, before later cameras (world-space and camera canvases).</summary>
public interface ICameraOverlay
{
    void DrawAfterCamera(Camera camera, RenderView view);
}

/// <summary>
/// Draws the frame plan (<see cref="RenderFrame"/>): the sun's shadow map, then every camera in depth order into
/// the window or its texture, each pass as instanced draws of one mesh at a time. Uniforms are sent only when
/// they change. Our world is left-handed; cameras flip Z on the way to GL, so front faces are culled where GL
/// would cull back faces.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    const int Stride = InstanceData.FloatCount * sizeof(float);
    const int GlFloat = 0x1406;
    const int CullFront = 0, CullBack = 1;

    readonly Dictionary<EMesh, (RL.Mesh mesh, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    // Three sets of instance buffers in turn: a buffer the driver may still be reading is never rewritten.
    readonly List<(uint id, int bytes)>[] _instanceRings = { new(), new(), new() };
    List<(uint id, int bytes)> _instanceBuffers = null!;
    int _ring;
    readonly RenderFrame _frame = new();
    readonly RenderTargetCache<RL.RenderTexture2D> _targets = new(new TargetBackend());
    ShaderState _lit = null!, _shadow = null!, _outline = null!;
    uint _shadowFbo, _shadowTex;
    int _shadowSize;
    int _bufferIndex;
    bool _loaded;

    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }
    public RenderFrame Frame => _frame;
    /// <summary>Drawn after each camera that draws to the window (world canvases, camera canvases).</summary>
    public List<ICameraOverlay> CameraOverlays { get; } = new();

    /// <summary>The GPU texture behind a render texture (0 when it has not been drawn yet).</summary>
    internal static RaylibRenderer? Active { get; private set; }

    sealed class TargetBackend : IRenderTargetBackend<RL.RenderTexture2D>
    {
        public RL.RenderTexture2D Create(int width, int height, bool depth)
        {
            var t = RL.Raylib.LoadRenderTexture(width, height);
            RL.Raylib.SetTextureFilter(t.Texture, RL.TextureFilter.Bilinear);
            return t;
        }
        public void Destroy(RL.RenderTexture2D handle) => RL.Raylib.UnloadRenderTexture(handle);
    }

    /// <summary>A shader and the last value sent to each of its uniforms.</summary>
    sealed class ShaderState
    {
        public RL.Shader Shader;
        readonly Dictionary<int, Vector4> _vec = new();
        readonly Dictionary<int, Matrix4x4> _mat = new();

        public ShaderState(string vs, string fs)
        {
            Shader = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("A shader of the renderer failed to build (see the log above).");
        }

        public int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

        bool Changed(int loc, Vector4 v)
        {
            if (loc < 0) return false;
            if (_vec.TryGetValue(loc, out var old) && old == v) return false;
            _vec[loc] = v;
            return true;
        }

        // The shader must be the bound one.
        public void Float(int loc, float v) { if (Changed(loc, new Vector4(v, 0, 0, 0))) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Float, 1); }
        public void Int(int loc, int v) { if (Changed(loc, new Vector4(v, 0, 0, 0))) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Int, 1); }
        public void Vec2(int loc, Vector2 v) { if (Changed(loc, new Vector4(v, 0, 0))) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec2, 1); }
        public void Vec3(int loc, Vector3 v) { if (Changed(loc, new Vector4(v, 0))) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1); }
        public void Vec4(int loc, Vector4 v) { if (Changed(loc, v)) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec4, 1); }

        public void Matrix(int loc, in Matrix4x4 m)
        {
            if (loc < 0) return;
            if (_mat.TryGetValue(loc, out var old) && old == m) return;
            _mat[loc] = m;
            // GL takes column vectors: hand it the transpose of our row-vector matrix.
            RL.Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }
    }

    int _locViewProj, _locLightVp, _locViewPos, _locSunDir, _locSunColor, _locSky, _locEquator, _locGround,
        _locPointCount, _locPointPos, _locPointColor, _locPointRange, _locFogColor, _locFogDensity, _locTint,
        _locShadowOn, _locShadowStrength, _locShadowTexel, _locShadowMap;
    int _locShadowVp, _locOutlineVp;
    readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    int _sentPoints = -1;
    readonly PointLightData[] _sentPointData = new PointLightData[LitShader.MaxPointLights];

    public void Load()
    {
        GlNative.Load();
        _lit = new ShaderState(LitShader.Vertex, LitShader.Fragment);
        _shadow = new ShaderState(LitShader.ShadowVertex, LitShader.ShadowFragment);
        _outline = new ShaderState(LitShader.OutlineVertex, LitShader.OutlineFragment);
        _locViewProj = _lit.Loc("viewProj");
        _locLightVp = _lit.Loc("lightViewProj");
        _locViewPos = _lit.Loc("viewPos");
        _locSunDir = _lit.Loc("sunDir");
        _locSunColor = _lit.Loc("sunColor");
        _locSky = _lit.Loc("ambientSky");
        _locEquator = _lit.Loc("ambientEquator");
        _locGround = _lit.Loc("ambientGround");
        _locPointCount = _lit.Loc("pointCount");
        _locPointPos = _lit.Loc("pointPos");
        _locPointColor = _lit.Loc("pointColor");
        _locPointRange = _lit.Loc("pointRange");
        _locFogColor = _lit.Loc("fogColor");
        _locFogDensity = _lit.Loc("fogDensity");
        _locTint = _lit.Loc("sceneTint");
        _locShadowOn = _lit.Loc("shadowOn");
        _locShadowStrength = _lit.Loc("shadowStrength");
        _locShadowTexel = _lit.Loc("shadowTexel");
        _locShadowMap = _lit.Loc("shadowMap");
        _locShadowVp = _shadow.Loc("viewProj");
        _locOutlineVp = _outline.Loc("viewProj");
        _loaded = true;
        Active = this;
    }

    /// <summary>The texture a camera drew into, for a UI image (false until a camera has drawn into it).</summary>
    internal bool TryGetTexture(RenderTexture texture, out RL.Texture2D gpu)
    {
        texture.LastUsedFrame = Time.FrameCount;
        if (_targets.TryPeek(texture, out var t)) { gpu = t.Texture; return true; }
        gpu = default;
        return false;
    }

    public void Render(RenderWorld world)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        _bufferIndex = 0;
        _ring = (_ring + 1) % _instanceRings.Length;
        _instanceBuffers = _instanceRings[_ring];
        _frame.Build(world);
        _targets.Sweep(Time.FrameCount);
        RL.Rlgl.DrawRenderBatchActive();
        int screenW = RL.Raylib.GetRenderWidth(), screenH = RL.Raylib.GetRenderHeight();
        if (_frame.ViewCount == 0) { RL.Raylib.ClearBackground(RL.Color.Black); return; }

        if (_frame.HasShadow) DrawShadowMap();
        var tint = world.SceneTint;
        RL.Rlgl.EnableShader(_lit.Shader.Id);
        SetFrameUniforms(world, tint);

        for (int i = 0; i < _frame.ViewCount; i++)
        {
            var view = _frame.GetView(i);
            var cam = view.Camera!;
            var target = cam.TargetTexture;
            int w = screenW, h = screenH;
            if (target != null)
            {
                var rt = _targets.Get(target, Time.FrameCount);
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.EnableFramebuffer(rt.Id);
                w = target.Width; h = target.Height;
            }
            var r = cam.Rect;
            int vx = (int)(r.X * w), vw = Math.Max(1, (int)(r.Z * w)), vh = Math.Max(1, (int)(r.W * h));
            int vy = h - (int)(r.Y * h) - vh; // GL counts rows from the bottom
            RL.Rlgl.Viewport(vx, vy, vw, vh);
            bool partial = vx != 0 || vy != 0 || vw != w || vh != h;
            if (partial) { RL.Rlgl.EnableScissorTest(); RL.Rlgl.Scissor(vx, vy, vw, vh); }
            var flags = view.IsStackOverlay ? CameraClearFlags.DepthOnly : cam.ClearFlags;
            if (flags == CameraClearFlags.Color)
            {
                var c = cam.ClearColor;
                RL.Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
                RL.Rlgl.ClearScreenBuffers();
            }
            else if (flags == CameraClearFlags.DepthOnly) GlNative.ClearDepth();
            if (partial) RL.Rlgl.DisableScissorTest();

            DrawView(view);

            if (target != null)
            {
                RL.Rlgl.DisableFramebuffer();
                RL.Rlgl.Viewport(0, 0, screenW, screenH);
            }
            else if (CameraOverlays.Count > 0)
            {
                RL.Rlgl.Viewport(0, 0, screenW, screenH);
                for (int k = 0; k < CameraOverlays.Count; k++) CameraOverlays[k].DrawAfterCamera(cam, view);
                RL.Rlgl.EnableShader(_lit.Shader.Id);
            }
        }
        RL.Rlgl.Viewport(0, 0, screenW, screenH);
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableShader();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    void DrawShadowMap()
    {
        int size = _frame.ShadowResolution;
        if (size != _shadowSize)
        {
            if (_shadowFbo != 0) { RL.Rlgl.UnloadFramebuffer(_shadowFbo); RL.Rlgl.UnloadTexture(_shadowTex); }
            _shadowFbo = RL.Rlgl.LoadFramebuffer();
            _shadowTex = RL.Rlgl.LoadTextureDepth(size, size, false);
            RL.Rlgl.EnableFramebuffer(_shadowFbo);
            RL.Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
            if (!RL.Rlgl.FramebufferComplete(_shadowFbo)) EngineLog.Warning("The shadow map's framebuffer is incomplete; shadows stay off.");
            RL.Rlgl.DisableFramebuffer();
            _shadowSize = size;
        }
        var view = _frame.ShadowView;
        RL.Rlgl.EnableFramebuffer(_shadowFbo);
        RL.Rlgl.Viewport(0, 0, size, size);
        GlNative.ClearDepth();
        RL.Rlgl.EnableShader(_shadow.Shader.Id);
        _shadow.Matrix(_locShadowVp, view.ViewProjection);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableBackfaceCulling(); // both faces cast: thin and open meshes shadow too
        GlNative.PolygonOffset(true);
        var buffer = UploadInstances(view);
        var batches = view.Batches;
        for (int i = 0; i < batches.Length; i++) DrawBatch(batches[i], buffer);
        GlNative.PolygonOffset(false);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableFramebuffer();
    }

    void SetFrameUniforms(RenderWorld world, EColor tint)
    {
        _lit.Vec3(_locSunDir, _frame.SunDirection);
        _lit.Vec3(_locSunColor, _frame.SunColor);
        _lit.Vec3(_locSky, Rgb(world.AmbientSky));
        _lit.Vec3(_locEquator, Rgb(world.AmbientEquator));
        _lit.Vec3(_locGround, Rgb(world.AmbientGround));
        _lit.Vec3(_locFogColor, Rgb(world.FogColor));
        _lit.Float(_locFogDensity, world.FogDensity);
        _lit.Vec4(_locTint, new Vector4(tint.R, tint.G, tint.B, tint.A));
        _lit.Int(_locShadowOn, _frame.HasShadow ? 1 : 0);
        if (_frame.HasShadow)
        {
            _lit.Float(_locShadowStrength, _frame.ShadowStrength);
            _lit.Vec2(_locShadowTexel, new Vector2(1f / _frame.ShadowResolution));
            _lit.Matrix(_locLightVp, _frame.ShadowView.ViewProjection);
            _lit.Int(_locShadowMap, 1);
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.EnableTexture(_shadowTex);
            RL.Rlgl.ActiveTextureSlot(0);
        }
        var points = _frame.PointLights;
        if (PointsChanged(points))
        {
            _lit.Int(_locPointCount, points.Length);
            for (int i = 0; i < points.Length; i++)
            {
                _pointPos[i] = points[i].Position; _pointColor[i] = points[i].Color; _pointRange[i] = points[i].Range;
                _sentPointData[i] = points[i];
            }
            _sentPoints = points.Length;
            if (points.Length > 0)
            {
                fixed (Vector3* p = _pointPos) RL.Rlgl.SetUniform(_locPointPos, p, (int)RL.ShaderUniformDataType.Vec3, points.Length);
                fixed (Vector3* p = _pointColor) RL.Rlgl.SetUniform(_locPointColor, p, (int)RL.ShaderUniformDataType.Vec3, points.Length);
                fixed (float* p = _pointRange) RL.Rlgl.SetUniform(_locPointRange, p, (int)RL.ShaderUniformDataType.Float, points.Length);
            }
        }
    }

    bool PointsChanged(ReadOnlySpan<PointLightData> points)
    {
        if (points.Length != _sentPoints) return true;
        for (int i = 0; i < points.Length; i++)
        {
            ref readonly var a = ref points[i];
            ref readonly var b = ref _sentPointData[i];
            if (a.Position != b.Position || a.Color != b.Color || a.Range != b.Range) return true;
        }
        return false;
    }

    void DrawView(RenderView view)
    {
        var buffer = UploadInstances(view);
        RL.Rlgl.EnableShader(_lit.Shader.Id); // flushing rlgl's batch (render targets, overlays) unbinds it
        _lit.Matrix(_locViewProj, view.ViewProjection);
        _lit.Vec3(_locViewPos, view.Eye);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
        var batches = view.Batches;
        var pass = DrawPass.Opaque;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var b = ref batches[i];
            if (b.Pass != pass)
            {
                EnterPass(b.Pass, view);
                pass = b.Pass;
            }
            DrawBatch(b, buffer);
        }
        if (pass != DrawPass.Opaque) EnterPass(DrawPass.Opaque, view);
    }

    void EnterPass(DrawPass pass, RenderView view)
    {
        RL.Rlgl.DrawRenderBatchActive();
        switch (pass)
        {
            case DrawPass.Opaque:
                RL.Rlgl.EnableShader(_lit.Shader.Id);
                RL.Rlgl.SetCullFace(CullFront);
                RL.Rlgl.EnableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                break;
            case DrawPass.Outline:
                // Only the far side of the pushed-out shell shows, as a rim around the mesh.
                RL.Rlgl.EnableShader(_outline.Shader.Id);
                _outline.Matrix(_locOutlineVp, view.ViewProjection);
                RL.Rlgl.SetCullFace(CullBack);
                break;
            case DrawPass.Transparent:
                RL.Rlgl.EnableShader(_lit.Shader.Id);
                RL.Rlgl.SetCullFace(CullFront);
                RL.Rlgl.DisableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                break;
            case DrawPass.Additive:
                RL.Rlgl.EnableShader(_lit.Shader.Id);
                RL.Rlgl.DisableBackfaceCulling();
                RL.Rlgl.DisableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Additive);
                break;
        }
    }

    uint UploadInstances(RenderView view)
    {
        int bytes = view.InstanceCount * Stride;
        // One buffer per view of the frame.
        if (_bufferIndex == _instanceBuffers.Count) _instanceBuffers.Add((0, 0));
        var (id, size) = _instanceBuffers[_bufferIndex];
        if (bytes > size)
        {
            if (id != 0) RL.Rlgl.UnloadVertexBuffer(id);
            size = Math.Max(bytes, Math.Max(size * 2, 256 * Stride));
            id = RL.Rlgl.LoadVertexBuffer(null, size, true);
            _instanceBuffers[_bufferIndex] = (id, size);
        }
        _bufferIndex++;
        if (bytes > 0)
            fixed (InstanceData* p = view.InstanceBuffer) RL.Rlgl.UpdateVertexBuffer(id, p, bytes, 0);
        return id;
    }

    void DrawBatch(in DrawBatch b, uint buffer)
    {
        var gpu = Upload(b.Mesh);
        RL.Rlgl.EnableVertexArray(gpu.VaoId);
        RL.Rlgl.EnableVertexBuffer(buffer);
        int offset = b.Start * Stride;
        for (int c = 0; c < 7; c++)
        {
            uint loc = (uint)(LitShader.InstanceLocation + c);
            RL.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, offset + c * 16);
            RL.Rlgl.SetVertexAttributeDivisor(loc, 1);
            RL.Rlgl.EnableVertexAttribute(loc);
        }
        if (gpu.Colors == null)
        {
            var white = Vector4.One;
            RL.Rlgl.SetVertexAttributeDefault(3, &white, (int)RL.ShaderAttributeDataType.Vec4, 4);
        }
        if (gpu.Indices != null) RL.Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, b.Count);
        else RL.Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, b.Count);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        DrawCalls++;
        InstancesDrawn += b.Count;
    }

    RL.Mesh Upload(EMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.version == mesh.Version) return entry.mesh;
        if (_uploaded.ContainsKey(mesh)) RL.Raylib.UnloadMesh(entry.mesh);
        var m = new RL.Mesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        if (mesh.Indices.Length > 0) m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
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

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var (m, _) in _uploaded.Values) RL.Raylib.UnloadMesh(m);
        _uploaded.Clear();
        foreach (var ring in _instanceRings)
        {
            foreach (var (id, _) in ring) if (id != 0) RL.Rlgl.UnloadVertexBuffer(id);
            ring.Clear();
        }
        _targets.Clear();
        if (_shadowFbo != 0) { RL.Rlgl.UnloadFramebuffer(_shadowFbo); RL.Rlgl.UnloadTexture(_shadowTex); }
        RL.Raylib.UnloadShader(_lit.Shader);
        RL.Raylib.UnloadShader(_shadow.Shader);
        RL.Raylib.UnloadShader(_outline.Shader);
        if (Active == this) Active = null;
        _loaded = false;
    }
}
