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
    const int GlFloat = 0x1406;
    const int CullFront = 0, CullBack = 1;
    const int PlainFloats = LitShader.PlainSlots * 4, WideFloats = LitShader.WideSlots * 4;

    readonly Dictionary<EMesh, (RL.Mesh mesh, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    // Material textures by picture, with the frame each was last drawn (unused ones are freed).
    readonly Dictionary<Texture, (RL.Texture2D gpu, int version, int used)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> _staleTextures = new();
    const int MainTexSlot = 2, StaleTextureFrames = 300;
    // Three sets of instance buffers in turn: a buffer the driver may still be reading is never rewritten.
    readonly List<(uint id, int bytes)>[] _instanceRings = { new(), new(), new() };
    List<(uint id, int bytes)> _instanceBuffers = null!;
    int _ring;
    readonly RenderFrame _frame = new();
    readonly ScreenEffects _effects = new();
    readonly RenderTargetCache<RL.RenderTexture2D> _targets = new(new TargetBackend(), pairs: true);
    // Lit programs by variant, built when first needed; shadow casters with and without a dissolve; the outline shell.
    readonly ShaderState?[] _lit = new ShaderState?[((int)LitVariant.All + 1) * LitShader.PointSlots.Length];
    readonly ShaderState?[] _shadow = new ShaderState?[2];
    ShaderState? _outline;
    ShaderState? _bound;
    // Two shadow maps in turn: the frame samples the one drawn the frame before, so the software renderer need not
    // finish this frame's map before the first lit draw (the shadows are a frame late, which does not show).
    readonly uint[] _shadowFbos = new uint[2], _shadowTexs = new uint[2];
    int _shadowWrite;
    bool _hasLastShadow;
    Matrix4x4 _lastLightVp, _sampledLightVp;
    float _lastShadowScale, _sampledShadowScale;
    uint _sampledShadowTex;
    bool _shadowCompare;
    int _shadowSize;
    int _bufferIndex;
    bool _loaded;

    /// <summary>A run of instances of one batch that share a program, as packed for the GPU.</summary>
    struct Run
    {
        public int Batch;
        public LitVariant Features;
        public bool Wide;
        public int ByteOffset, Count;
    }

    Run[] _runs = new Run[64];
    int _runCount;
    float[] _packed = new float[256 * WideFloats];

    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }
    public int TrianglesDrawn { get; private set; }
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

    enum U { ViewProj, LightVp, ViewPos, SunDir, SunColor, Sky, Equator, Ground, PointPos, PointColor, PointRange, FogColor, FogDensity, Tint, ShadowStrength, ShadowTexel, ShadowScale, ShadowMap, MainTexST, MainTex, Count }

    static readonly string[] UniformNames =
    {
        "viewProj", "lightViewProj", "viewPos", "sunDir", "sunColor", "ambientSky", "ambientEquator", "ambientGround",
        "pointPos", "pointColor", "pointRange", "fogColor", "fogDensity", "sceneTint",
        "shadowStrength", "shadowTexel", "shadowScale", "shadowMap", "mainTexST", "mainTex",
    };

    /// <summary>A shader, its uniform locations and the last value sent to each; the stamps tell which sets are current.</summary>
    sealed class ShaderState
    {
        public RL.Shader Shader;
        public readonly bool Lit;
        public int FrameStamp = -1, ViewStamp = -1, PointsStamp = -1;
        readonly int[] _locs = new int[(int)U.Count];
        readonly Vector4[] _vec = new Vector4[(int)U.Count];
        readonly Matrix4x4[] _mat = new Matrix4x4[(int)U.Count];
        readonly bool[] _sent = new bool[(int)U.Count];

        public ShaderState(string vs, string fs, bool lit)
        {
            Shader = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("A shader of the renderer failed to build (see the log above).");
            Lit = lit;
            for (int i = 0; i < _locs.Length; i++) _locs[i] = RL.Raylib.GetShaderLocation(Shader, UniformNames[i]);
        }

        public int Loc(U u) => _locs[(int)u];

        bool Changed(U u, Vector4 v)
        {
            int i = (int)u;
            if (_locs[i] < 0) return false;
            if (_sent[i] && _vec[i] == v) return false;
            _vec[i] = v;
            _sent[i] = true;
            return true;
        }

        // The shader must be the bound one.
        public void Float(U u, float v) { if (Changed(u, new Vector4(v, 0, 0, 0))) RL.Rlgl.SetUniform(Loc(u), &v, (int)RL.ShaderUniformDataType.Float, 1); }
        public void Int(U u, int v) { if (Changed(u, new Vector4(v, 0, 0, 0))) RL.Rlgl.SetUniform(Loc(u), &v, (int)RL.ShaderUniformDataType.Int, 1); }
        public void Vec2(U u, Vector2 v) { if (Changed(u, new Vector4(v, 0, 0))) RL.Rlgl.SetUniform(Loc(u), &v, (int)RL.ShaderUniformDataType.Vec2, 1); }
        public void Vec3(U u, Vector3 v) { if (Changed(u, new Vector4(v, 0))) RL.Rlgl.SetUniform(Loc(u), &v, (int)RL.ShaderUniformDataType.Vec3, 1); }
        public void Vec4(U u, Vector4 v) { if (Changed(u, v)) RL.Rlgl.SetUniform(Loc(u), &v, (int)RL.ShaderUniformDataType.Vec4, 1); }

        public void Matrix(U u, in Matrix4x4 m)
        {
            int i = (int)u;
            if (_locs[i] < 0) return;
            if (_sent[i] && _mat[i] == m) return;
            _mat[i] = m;
            _sent[i] = true;
            // GL takes column vectors: hand it the transpose of our row-vector matrix.
            RL.Rlgl.SetUniformMatrix(_locs[i], Matrix4x4.Transpose(m));
        }
    }

    // What the frame and the view being drawn hand every program, sent to a program when it is first used under them.
    Vector3 _sunDir, _sunColor, _sky, _equator, _ground, _fogColor;
    float _fogDensity;
    Vector4 _tint;
    Matrix4x4 _viewProj;
    Vector3 _eye;
    int _frameStamp, _viewStamp, _pointsStamp;
    readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    int _sentPoints = -1, _pointBucket;
    readonly PointLightData[] _sentPointData = new PointLightData[LitShader.MaxPointLights];

    DrawFlush _flush;
    /// <summary>When recorded draws go to the driver before the frame ends (see <see cref="Load"/>).</summary>
    public DrawFlush Flush => _flush;
    /// <summary>The GL renderer's name as the driver gives it.</summary>
    public string GlRenderer { get; private set; } = "";
    /// <summary>Stopwatch ticks the last frame spent building its plan.</summary>
    public long LastPlanTicks { get; private set; }

    /// <summary>
    /// Builds the programs and sets the flushing: by default by amount of work on a software renderer (see
    /// <see cref="DrawFlush"/>), never on a hardware driver, which queues work by itself.
    /// </summary>
    public void Load(FlushMode flush = FlushMode.Auto, int flushTriangles = DrawFlush.DefaultTriangles)
    {
        GlNative.Load();
        GlRenderer = GlNative.RendererName();
        _flush = DrawFlush.For(flush, GlRenderer, flushTriangles);
        // The programs nearly every frame uses, built now so a broken driver shows at start.
        LitProgram(LitVariant.None, 0);
        ShadowProgram(false);
        _loaded = true;
        Active = this;
    }

    ShaderState LitProgram(LitVariant v, int pointBucket) =>
        _lit[(int)v + pointBucket * ((int)LitVariant.All + 1)] ??=
            new ShaderState(LitShader.LitVertex(v), LitShader.LitFragment(v, LitShader.PointSlots[pointBucket], _shadowCompare), lit: true);

    ShaderState ShadowProgram(bool dissolve) =>
        _shadow[dissolve ? 1 : 0] ??= new ShaderState(LitShader.ShadowVertex(dissolve), LitShader.ShadowFragment(dissolve), lit: false);

    ShaderState OutlineProgram() => _outline ??= new ShaderState(LitShader.OutlineVertex, LitShader.OutlineFragment, lit: false);

    /// <summary>The texture a camera drew into, for a UI image: the one finished a frame before (false until a camera has drawn into it).</summary>
    internal bool TryGetTexture(RenderTexture texture, out RL.Texture2D gpu)
    {
        texture.LastUsedFrame = Time.FrameCount;
        if (_targets.TryPeek(texture, Time.FrameCount, out var t)) { gpu = t.Texture; return true; }
        gpu = default;
        return false;
    }

    public void Render(RenderWorld world)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        _flush.Flushed();
        _bufferIndex = 0;
        _ring = (_ring + 1) % _instanceRings.Length;
        _instanceBuffers = _instanceRings[_ring];
        long planStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame.Build(world);
        LastPlanTicks = System.Diagnostics.Stopwatch.GetTimestamp() - planStart;
        _targets.Sweep(Time.FrameCount);
        SweepTextures();
        RL.Rlgl.DrawRenderBatchActive();
        _bound = null;
        int screenW = RL.Raylib.GetRenderWidth(), screenH = RL.Raylib.GetRenderHeight();
        if (_frame.ViewCount == 0) { RL.Raylib.ClearBackground(RL.Color.Black); return; }

        _frameStamp++;
        if (_frame.HasShadow) DrawShadowMap();
        else _hasLastShadow = false;
        CollectFrameUniforms(world);
        bool scaled = _effects.BeginScaled(world.ResolutionScale, screenW, screenH), drewToWindow = false, post = false;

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
                _bound = null;
                RL.Rlgl.EnableFramebuffer(rt.Id);
                w = target.Width; h = target.Height;
            }
            else
            {
                post |= world.PostProcessing && cam.PostProcessing;
                if (scaled)
                {
                    RL.Rlgl.DrawRenderBatchActive();
                    _bound = null;
                    RL.Rlgl.EnableFramebuffer(_effects.FramebufferId);
                    w = _effects.Width; h = _effects.Height;
                    if (!drewToWindow)
                    {
                        // What the window would show before any camera: nothing of the last frame.
                        RL.Rlgl.Viewport(0, 0, w, h);
                        RL.Rlgl.ClearColor(0, 0, 0, 255);
                        RL.Rlgl.EnableDepthMask();
                        RL.Rlgl.ClearScreenBuffers();
                    }
                }
                drewToWindow = true;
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
            else
            {
                if (CameraOverlays.Count > 0)
                {
                    RL.Rlgl.Viewport(0, 0, w, h);
                    for (int k = 0; k < CameraOverlays.Count; k++) CameraOverlays[k].DrawAfterCamera(cam, view);
                    _bound = null; // the overlays draw through rlgl's own shader
                }
                if (scaled)
                {
                    RL.Rlgl.DrawRenderBatchActive();
                    RL.Rlgl.DisableFramebuffer();
                }
            }
        }
        RL.Rlgl.Viewport(0, 0, screenW, screenH);
        RL.Rlgl.ActiveTextureSlot(MainTexSlot);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableShader();
        _bound = null;
        RL.Rlgl.SetCullFace(CullBack);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        // Through rlgl's own shader, so after the scene's programs are let go.
        if (drewToWindow && scaled) _effects.BlitScene(screenW, screenH);
        if (post) _effects.DrawVignette(screenW, screenH);
    }

    void DrawShadowMap()
    {
        int size = _frame.ShadowMapSize;
        if (size != _shadowSize)
        {
            UnloadShadowMaps();
            for (int k = 0; k < 2; k++)
            {
                uint fbo = RL.Rlgl.LoadFramebuffer(), tex = RL.Rlgl.LoadTextureDepth(size, size, false);
                _shadowFbos[k] = fbo;
                _shadowTexs[k] = tex;
                RL.Rlgl.EnableFramebuffer(fbo);
                RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
                if (!RL.Rlgl.FramebufferComplete(fbo)) EngineLog.Warning("The shadow map's framebuffer is incomplete; shadows stay off.");
                // Decided once: the lit programs built so far sample no shadow, and later ones all read the map one way.
                bool compare = GlNative.MakeShadowCompare(tex);
                if (_shadowSize == 0 && k == 0) _shadowCompare = compare;
                else if (compare != _shadowCompare) EngineLog.Warning("The shadow map's depth compare changed; shadows may look wrong.");
                RL.Rlgl.DisableFramebuffer();
            }
            _shadowSize = size;
            _hasLastShadow = false;
        }
        var view = _frame.ShadowView;
        int w = _shadowWrite;
        float scale = _frame.ShadowResolution / (float)size;
        if (_hasLastShadow)
        {
            _sampledShadowTex = _shadowTexs[1 - w];
            _sampledLightVp = _lastLightVp;
            _sampledShadowScale = _lastShadowScale;
        }
        else
        {
            _sampledShadowTex = _shadowTexs[w];
            _sampledLightVp = view.ViewProjection;
            _sampledShadowScale = scale;
        }
        _lastLightVp = view.ViewProjection;
        _lastShadowScale = scale;
        _hasLastShadow = true;
        _shadowWrite = 1 - w;
        RL.Rlgl.EnableFramebuffer(_shadowFbos[w]);
        GlNative.ClearDepth(); // the whole map: lookups at the drawn part's edge read "nothing here"
        RL.Rlgl.Viewport(0, 0, _frame.ShadowResolution, _frame.ShadowResolution);
        BeginView(view);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        // Closed meshes cast from their sunward faces only (the unlit side is never nearest to the sun, and is half
        // the work); open ones from both faces, so thin meshes shadow too.
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullBack);
        bool culling = true;
        GlNative.PolygonOffset(true);
        var buffer = UploadInstances(view);
        var batches = view.Batches;
        for (int i = 0; i < _runCount; i++)
        {
            ref readonly var run = ref _runs[i];
            var mesh = batches[run.Batch].Mesh;
            if (mesh.Closed != culling)
            {
                culling = mesh.Closed;
                if (culling) RL.Rlgl.EnableBackfaceCulling(); else RL.Rlgl.DisableBackfaceCulling();
            }
            Use(ShadowProgram(run.Wide));
            if (_flush.Drew(DrawRun(mesh, run, buffer)) && i < _runCount - 1) GlNative.Flush();
        }
        GlNative.PolygonOffset(false);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableFramebuffer();
        _flush.Flushed(); // a change of target hands the driver what was drawn into the old one
    }

    void CollectFrameUniforms(RenderWorld world)
    {
        var tint = world.SceneTint;
        _sunDir = _frame.SunDirection;
        _sunColor = _frame.SunColor;
        _sky = Rgb(world.AmbientSky);
        _equator = Rgb(world.AmbientEquator);
        _ground = Rgb(world.AmbientGround);
        _fogColor = Rgb(world.FogColor);
        _fogDensity = world.FogDensity;
        _tint = new Vector4(tint.R, tint.G, tint.B, tint.A);
        if (_frame.HasShadow)
        {
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.EnableTexture(_sampledShadowTex);
            RL.Rlgl.ActiveTextureSlot(0);
        }
        var points = _frame.PointLights;
        if (PointsChanged(points))
        {
            for (int i = 0; i < points.Length; i++)
            {
                _pointPos[i] = points[i].Position; _pointColor[i] = points[i].Color; _pointRange[i] = points[i].Range;
                _sentPointData[i] = points[i];
            }
            _sentPoints = points.Length;
            _pointBucket = LitShader.PointBucket(points.Length);
            // The spare slots of the program hold black lights: they add exactly nothing.
            for (int i = points.Length; i < LitShader.PointSlots[_pointBucket]; i++)
            {
                _pointPos[i] = Vector3.Zero; _pointColor[i] = Vector3.Zero; _pointRange[i] = 1f;
            }
            _pointsStamp++;
        }
    }

    /// <summary>Binds a program and brings its frame, view and light uniforms up to date.</summary>
    void Use(ShaderState s)
    {
        if (!ReferenceEquals(_bound, s))
        {
            RL.Rlgl.EnableShader(s.Shader.Id);
            _bound = s;
        }
        if (s.ViewStamp != _viewStamp)
        {
            s.Matrix(U.ViewProj, _viewProj);
            s.Vec3(U.ViewPos, _eye);
            s.ViewStamp = _viewStamp;
        }
        if (!s.Lit || s.FrameStamp == _frameStamp && s.PointsStamp == _pointsStamp) return;
        if (s.FrameStamp != _frameStamp)
        {
            s.Vec3(U.SunDir, _sunDir);
            s.Vec3(U.SunColor, _sunColor);
            s.Vec3(U.Sky, _sky);
            s.Vec3(U.Equator, _equator);
            s.Vec3(U.Ground, _ground);
            s.Vec3(U.FogColor, _fogColor);
            s.Float(U.FogDensity, _fogDensity);
            s.Vec4(U.Tint, _tint);
            if (_frame.HasShadow && s.Loc(U.ShadowMap) >= 0)
            {
                s.Float(U.ShadowStrength, _frame.ShadowStrength);
                s.Vec2(U.ShadowTexel, new Vector2(1f / _frame.ShadowMapSize));
                s.Float(U.ShadowScale, _sampledShadowScale);
                s.Matrix(U.LightVp, _sampledLightVp);
                s.Int(U.ShadowMap, 1);
            }
            s.FrameStamp = _frameStamp;
        }
        if (s.PointsStamp != _pointsStamp)
        {
            s.PointsStamp = _pointsStamp;
            if (s.Loc(U.PointPos) < 0) return;
            // Programs are chosen by the frame's light count, so a program with point slots has exactly these.
            int slots = LitShader.PointSlots[_pointBucket];
            fixed (Vector3* p = _pointPos) RL.Rlgl.SetUniform(s.Loc(U.PointPos), p, (int)RL.ShaderUniformDataType.Vec3, slots);
            fixed (Vector3* p = _pointColor) RL.Rlgl.SetUniform(s.Loc(U.PointColor), p, (int)RL.ShaderUniformDataType.Vec3, slots);
            fixed (float* p = _pointRange) RL.Rlgl.SetUniform(s.Loc(U.PointRange), p, (int)RL.ShaderUniformDataType.Float, slots);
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

    void BeginView(RenderView view)
    {
        _viewProj = view.ViewProjection;
        _eye = view.Eye;
        _viewStamp++;
    }

    void DrawView(RenderView view)
    {
        var buffer = UploadInstances(view);
        BeginView(view);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
        var shadowBit = !_frame.HasShadow ? 0 : _frame.Quality.SoftShadows ? LitVariant.Shadow | LitVariant.SoftShadow : LitVariant.Shadow;
        var batches = view.Batches;
        var pass = DrawPass.Opaque;
        for (int i = 0; i < _runCount; i++)
        {
            ref readonly var run = ref _runs[i];
            ref readonly var b = ref batches[run.Batch];
            if (b.Pass != pass)
            {
                EnterPass(b.Pass);
                pass = b.Pass;
            }
            var mesh = Upload(b.Mesh);
            if (pass == DrawPass.Outline) Use(OutlineProgram());
            else
            {
                var v = run.Features | (mesh.Colors != null ? LitVariant.VertexColors : 0);
                // Unlit instances take no light: the frame's lights do not change their program.
                bool lit = (v & LitVariant.Unlit) == 0;
                var program = LitProgram(lit ? v | shadowBit : v, lit ? _pointBucket : 0);
                Use(program);
                if ((v & LitVariant.Textured) != 0) BindMainTexture(program, b);
            }
            // The last one goes with the frame.
            if (_flush.Drew(DrawRun(b.Mesh, run, buffer)) && i < _runCount - 1) GlNative.Flush();
        }
        if (pass != DrawPass.Opaque) EnterPass(DrawPass.Opaque);
    }

    void EnterPass(DrawPass pass)
    {
        RL.Rlgl.DrawRenderBatchActive();
        _bound = null;
        switch (pass)
        {
            case DrawPass.Opaque:
                RL.Rlgl.SetCullFace(CullFront);
                RL.Rlgl.EnableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                break;
            case DrawPass.Outline:
                // Only the far side of the pushed-out shell shows, as a rim around the mesh.
                RL.Rlgl.SetCullFace(CullBack);
                break;
            case DrawPass.Transparent:
                RL.Rlgl.SetCullFace(CullFront);
                RL.Rlgl.DisableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                break;
            case DrawPass.Additive:
                RL.Rlgl.DisableBackfaceCulling();
                RL.Rlgl.DisableDepthMask();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Additive);
                break;
        }
    }

    /// <summary>
    /// Splits the view's batches into runs of one program and packs their instances: the matrix's spare row takes
    /// the colour, and only runs with effects carry emission and effect values.
    /// </summary>
    void PackInstances(RenderView view)
    {
        _runCount = 0;
        bool shadow = view.Kind == ViewKind.Shadow;
        var batches = view.Batches;
        var instances = view.InstanceBuffer;
        int floats = 0;
        for (int bi = 0; bi < batches.Length; bi++)
        {
            ref readonly var b = ref batches[bi];
            bool outline = b.Pass == DrawPass.Outline;
            int end = b.Start + b.Count;
            for (int i = b.Start; i < end; i++)
            {
                ref readonly var d = ref instances[i];
                var f = (LitVariant)(d.Features & ~ShadingFeatures.Textured);
                if (shadow) f &= LitVariant.Dissolve;
                else if (outline) f = LitVariant.None;
                else if (b.Texture != null) f |= LitVariant.Textured;
                bool wide = outline || LitShader.IsWide(f);
                if (i == b.Start || _runs[_runCount - 1].Features != f)
                {
                    if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
                    _runs[_runCount++] = new Run { Batch = bi, Features = f, Wide = wide, ByteOffset = floats * sizeof(float) };
                }
                _runs[_runCount - 1].Count++;
                int need = floats + WideFloats;
                if (need > _packed.Length) Array.Resize(ref _packed, Math.Max(need, _packed.Length * 2));
                ref readonly var m = ref d.World;
                var p = _packed.AsSpan(floats, wide ? WideFloats : PlainFloats);
                p[0] = m.M11; p[1] = m.M12; p[2] = m.M13; p[3] = d.Color.X;
                p[4] = m.M21; p[5] = m.M22; p[6] = m.M23; p[7] = d.Color.Y;
                p[8] = m.M31; p[9] = m.M32; p[10] = m.M33; p[11] = d.Color.Z;
                p[12] = m.M41; p[13] = m.M42; p[14] = m.M43; p[15] = d.Color.W;
                if (wide)
                {
                    p[16] = d.Emission.X; p[17] = d.Emission.Y; p[18] = d.Emission.Z; p[19] = d.Emission.W;
                    p[20] = d.Effects.X; p[21] = d.Effects.Y; p[22] = d.Effects.Z; p[23] = d.Effects.W;
                }
                floats += wide ? WideFloats : PlainFloats;
            }
        }
        _packedFloats = floats;
    }

    int _packedFloats;

    uint UploadInstances(RenderView view)
    {
        PackInstances(view);
        int bytes = _packedFloats * sizeof(float);
        // One buffer per view of the frame.
        if (_bufferIndex == _instanceBuffers.Count) _instanceBuffers.Add((0, 0));
        var (id, size) = _instanceBuffers[_bufferIndex];
        if (bytes > size)
        {
            if (id != 0) RL.Rlgl.UnloadVertexBuffer(id);
            size = Math.Max(bytes, Math.Max(size * 2, 256 * WideFloats * sizeof(float)));
            id = RL.Rlgl.LoadVertexBuffer(null, size, true);
            _instanceBuffers[_bufferIndex] = (id, size);
        }
        _bufferIndex++;
        if (bytes > 0)
            fixed (float* p = _packed) RL.Rlgl.UpdateVertexBuffer(id, p, bytes, 0);
        return id;
    }

    /// <summary>Draws a run; returns the triangles drawn.</summary>
    int DrawRun(EMesh mesh, in Run run, uint buffer)
    {
        var gpu = Upload(mesh);
        RL.Rlgl.EnableVertexArray(gpu.VaoId);
        RL.Rlgl.EnableVertexBuffer(buffer);
        int slots = run.Wide ? LitShader.WideSlots : LitShader.PlainSlots;
        int stride = slots * 16;
        for (int c = 0; c < LitShader.WideSlots; c++)
        {
            uint loc = (uint)(LitShader.InstanceLocation + c);
            if (c >= slots) { RL.Rlgl.DisableVertexAttribute(loc); continue; }
            RL.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, run.ByteOffset + c * 16);
            RL.Rlgl.SetVertexAttributeDivisor(loc, 1);
            RL.Rlgl.EnableVertexAttribute(loc);
        }
        if (gpu.Indices != null) RL.Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, run.Count);
        else RL.Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, run.Count);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        DrawCalls++;
        InstancesDrawn += run.Count;
        int triangles = (gpu.Indices != null ? gpu.TriangleCount : gpu.VertexCount / 3) * run.Count;
        TrianglesDrawn += triangles;
        return triangles;
    }

    RL.Mesh Upload(EMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.version == mesh.Version) return entry.mesh;
        if (_uploaded.ContainsKey(mesh)) RL.Raylib.UnloadMesh(entry.mesh);
        var m = new RL.Mesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(mesh.Vertices.Length * 3 * sizeof(float)));
        if (mesh.Indices.Length > 0) m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        if (mesh.Uvs is { } uvs && uvs.Length == mesh.Vertices.Length)
        {
            m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(uvs.Length * 2 * sizeof(float)));
            for (int i = 0; i < uvs.Length; i++) { m.TexCoords[i * 2] = uvs[i].X; m.TexCoords[i * 2 + 1] = uvs[i].Y; }
        }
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

    /// <summary>Sends the batch's texture placement and binds its picture (uploaded, or uploaded again after a change).</summary>
    void BindMainTexture(ShaderState program, in DrawBatch batch)
    {
        program.Vec4(U.MainTexST, batch.UvTransform);
        program.Int(U.MainTex, MainTexSlot);
        var texture = batch.Texture!;
        RL.Texture2D gpu;
        if (_textures.TryGetValue(texture, out var e) && e.version == texture.Version) gpu = e.gpu;
        else
        {
            if (e.gpu.Id != 0) RL.Raylib.UnloadTexture(e.gpu);
            fixed (byte* p = texture.Pixels)
            {
                var img = new RL.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.Raylib.LoadTextureFromImage(img);
            }
            // Backdrops are seen far off and at a slant: mipmaps keep the repeats from shimmering.
            RL.Raylib.GenTextureMipmaps(ref gpu);
            RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Trilinear);
            RL.Raylib.SetTextureWrap(gpu, RL.TextureWrap.Repeat);
        }
        _textures[texture] = (gpu, texture.Version, Time.FrameCount);
        RL.Rlgl.ActiveTextureSlot(MainTexSlot);
        RL.Rlgl.EnableTexture(gpu.Id);
        RL.Rlgl.ActiveTextureSlot(0);
    }

    void SweepTextures()
    {
        if (_textures.Count == 0 || Time.FrameCount % StaleTextureFrames != 0) return;
        foreach (var (texture, e) in _textures)
            if (Time.FrameCount - e.used > StaleTextureFrames) _staleTextures.Add(texture);
        for (int i = 0; i < _staleTextures.Count; i++)
        {
            RL.Raylib.UnloadTexture(_textures[_staleTextures[i]].gpu);
            _textures.Remove(_staleTextures[i]);
        }
        _staleTextures.Clear();
    }

    void UnloadShadowMaps()
    {
        for (int k = 0; k < 2; k++)
        {
            if (_shadowFbos[k] == 0) continue;
            RL.Rlgl.UnloadFramebuffer(_shadowFbos[k]);
            RL.Rlgl.UnloadTexture(_shadowTexs[k]);
            _shadowFbos[k] = _shadowTexs[k] = 0;
        }
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var (m, _) in _uploaded.Values) RL.Raylib.UnloadMesh(m);
        _uploaded.Clear();
        foreach (var (t, _, _) in _textures.Values) RL.Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var ring in _instanceRings)
        {
            foreach (var (id, _) in ring) if (id != 0) RL.Rlgl.UnloadVertexBuffer(id);
            ring.Clear();
        }
        _targets.Clear();
        UnloadShadowMaps();
        _effects.Dispose();
        foreach (var set in new[] { _lit, _shadow, new[] { _outline } })
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is { } s) RL.Raylib.UnloadShader(s.Shader);
                set[i] = null;
            }
        _outline = null;
        _bound = null;
        if (Active == this) Active = null;
        _loaded = false;
    }
}
