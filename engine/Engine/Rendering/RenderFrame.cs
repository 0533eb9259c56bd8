using System.Numerics;
using Engine.Scenes;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>What the lit shader gets for one drawn instance. Laid out as the GPU reads it (28 floats).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int FloatCount = 28;
    public Matrix4x4 World;
    public Vector4 Color;
    /// <summary>Emission colour in xyz; w is 1 for unlit materials.</summary>
    public Vector4 Emission;
    /// <summary>x hit flash ("_Damage"), y dissolve ("_DeadValue"), z outline width.</summary>
    public Vector4 Effects;

    public readonly float Damage => Effects.X;
    public readonly float DeadValue => Effects.Y;
    public readonly bool Unlit => Emission.W > 0.5f;

    /// <summary>The shading this instance needs beyond the plain lit surface; instances needing none draw cheapest.</summary>
    public readonly ShadingFeatures Features
    {
        get
        {
            var f = ShadingFeatures.None;
            if (Effects.Y > 0f) f |= ShadingFeatures.Dissolve;
            bool unlit = Unlit;
            if (unlit) f |= ShadingFeatures.Unlit;
            if (Effects.X > 0f || (!unlit && (Emission.X != 0f || Emission.Y != 0f || Emission.Z != 0f))) f |= ShadingFeatures.Surface;
            return f;
        }
    }
}

/// <summary>Per-instance shading beyond the plain lit surface (the window renderer draws each mix with its own shader).</summary>
[Flags]
public enum ShadingFeatures : byte
{
    None = 0,
    /// <summary>A dissolve in progress ("_DeadValue" above 0).</summary>
    Dissolve = 1,
    /// <summary>A hit flash or an emission colour.</summary>
    Surface = 2,
    /// <summary>No lighting: the colour as it is.</summary>
    Unlit = 4,
    /// <summary>The batch's texture multiplies the colour (set by the batch, not by the instance).</summary>
    Textured = 8,
}

/// <summary>The passes of a view, in the order they are drawn.</summary>
public enum DrawPass : byte { Opaque, Outline, Transparent, Additive }

/// <summary>A run of instances of one mesh; instances needing the same shading features sit together in it.</summary>
public struct DrawBatch
{
    public Mesh Mesh;
    public DrawPass Pass;
    public int Start, Count;
    /// <summary>The material's texture its instances share, or none.</summary>
    public Texture? Texture;
    /// <summary>With a texture: the coordinates' scale in xy and offset in zw.</summary>
    public Vector4 UvTransform;
}

public enum ViewKind { Camera, Shadow }

/// <summary>
/// One camera's (or the sun's) draws for a frame: culled by bounds, grouped by mesh into instanced batches,
/// transparent draws sorted back to front. Arrays are reused, so building it allocates nothing in steady state.
/// </summary>
public sealed class RenderView
{
    struct Staged { public InstanceData Data; public Mesh Mesh; public Texture? Texture; public Vector4 Uv; }

    InstanceData[] _instances = new InstanceData[256];
    DrawBatch[] _batches = new DrawBatch[64];
    readonly Staged[][] _staged = { new Staged[256], new Staged[16], new Staged[64], new Staged[64] };
    readonly long[][] _keys = { new long[256], new long[16], new long[64], new long[64] };
    readonly int[][] _order = { new int[256], new int[16], new int[64], new int[64] };
    readonly int[] _stagedCount = new int[4];
    readonly List<MeshRenderer> _children = new(16);

    /// <summary>Casters whose bounds reach less than this from their centre every way cast no shadow.</summary>
    public const float TinyCaster = 0.06f;

    public ViewKind Kind { get; private set; }
    public Camera? Camera { get; private set; }
    /// <summary>Overlay cameras of a stack draw over their base camera: depth is cleared, colour kept.</summary>
    public bool IsStackOverlay { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    public Vector3 Eye { get; private set; }
    public int CullingMask { get; private set; }
    public Frustum Frustum { get; private set; }

    public int InstanceCount { get; private set; }
    public int BatchCount { get; private set; }
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, InstanceCount);
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, BatchCount);
    /// <summary>The instance array itself (hosts upload it in one go).</summary>
    public InstanceData[] InstanceBuffer => _instances;
    /// <summary>Renderers looked at and renderers skipped as outside the view, this frame.</summary>
    public int Considered { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Around the lit opaque renderers this camera view draws: what can show the sun's shadow.</summary>
    public Vector3 ReceiversMin { get; private set; }
    public Vector3 ReceiversMax { get; private set; }

    internal void BeginCamera(Camera camera, bool stackOverlay)
    {
        Kind = ViewKind.Camera;
        Camera = camera;
        IsStackOverlay = stackOverlay;
        var aspect = camera.Aspect;
        View = camera.GlViewMatrix;
        Projection = camera.GlProjectionMatrix(aspect);
        Begin(camera.Transform.Position, camera.CullingMask);
    }

    internal void BeginShadow(in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye)
    {
        Kind = ViewKind.Shadow;
        Camera = null;
        IsStackOverlay = false;
        View = view; Projection = projection;
        Begin(eye, -1);
    }

    void Begin(Vector3 eye, int mask)
    {
        ViewProjection = View * Projection;
        Frustum = new Frustum(ViewProjection);
        Eye = eye;
        CullingMask = mask;
        InstanceCount = 0; BatchCount = 0; Considered = 0; Culled = 0;
        ReceiversMin = new Vector3(float.MaxValue); ReceiversMax = new Vector3(float.MinValue);
        Array.Clear(_stagedCount);
    }

    internal void AddRenderers(RenderWorld world, bool crowdCasts = true, bool coarseCrowd = false)
    {
        bool shadow = Kind == ViewKind.Shadow;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var mesh = r.SharedMesh;
            if (mesh == null) continue;
            var material = r.Material;
            var m = r.WorldMatrix;
            if (shadow)
            {
                if (!r.CastShadows || material.Unlit || material.RenderMode != RenderMode.Opaque || r.CrowdCaster && !crowdCasts) continue;
                mesh = r.Kind != PrimitiveKind.Custom ? Primitives.GetShadowProxy(r.Kind) : mesh.ShadowProxy ?? mesh;
            }
            else if (coarseCrowd && r.CrowdCaster)
                mesh = r.Kind != PrimitiveKind.Custom ? Primitives.GetShadowProxy(r.Kind) : mesh.Coarse ?? mesh;
            else if (r.Kind is PrimitiveKind.Sphere or PrimitiveKind.Cylinder or PrimitiveKind.Capsule && RoundWidth(r.Kind, m) < ThinPart)
                mesh = Primitives.GetShadowProxy(r.Kind);
            Considered++;
            var b = Frustum.TransformBounds(mesh.Bounds, m);
            if (!Frustum.Intersects(b.Center, b.Extents)) { Culled++; continue; }
            // A caster this small leaves a speck of a few texels: not worth its vertices.
            if (shadow && MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z)) < TinyCaster) { Culled++; continue; }
            var block = r.PropertyBlock;
            InstanceData d;
            d.World = m;
            Color c = material.Color, e = material.Emission;
            float damage = material.Damage, dead = material.DeadValue;
            if (block != null)
            {
                if (block.TryGetColor(Material.ColorId, out var bc)) c = bc;
                if (block.TryGetColor(Material.EmissionColorId, out var be)) e = be;
                if (block.TryGetFloat(Material.DamageId, out var bd)) damage = bd;
                if (block.TryGetFloat(Material.DeadValueId, out var bv)) dead = bv;
            }
            if (dead >= 1f) continue; // wholly dissolved
            if (!shadow && !material.Unlit && material.RenderMode == RenderMode.Opaque)
            {
                ReceiversMin = Vector3.Min(ReceiversMin, b.Center - b.Extents);
                ReceiversMax = Vector3.Max(ReceiversMax, b.Center + b.Extents);
            }
            d.Color = new Vector4(c.R, c.G, c.B, c.A);
            d.Emission = new Vector4(e.R, e.G, e.B, material.Unlit ? 1f : 0f);
            d.Effects = new Vector4(damage, dead, 0f, 0f);
            var pass = material.RenderMode switch
            {
                RenderMode.Transparent => DrawPass.Transparent,
                RenderMode.Additive => DrawPass.Additive,
                _ => DrawPass.Opaque,
            };
            // Only a mesh with texture coordinates can show a texture; the shadow needs none.
            var texture = shadow || mesh.Uvs == null ? null : material.MainTexture;
            var uv = texture == null ? default : new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
            Stage(pass, mesh, in d, b.Center, texture, uv);
        }
    }

    /// <summary>Round parts narrower than this (limbs, horns, shafts, fists) draw with the coarse mesh: their facets are a pixel or two.</summary>
    public const float ThinPart = 0.2f;

    /// <summary>The widest the round cross-section of a unit primitive gets under a world matrix (a sphere's widest axis).</summary>
    internal static float RoundWidth(PrimitiveKind kind, in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared(), z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float w = MathF.Max(x, z);
        if (kind == PrimitiveKind.Sphere) w = MathF.Max(w, new Vector3(m.M21, m.M22, m.M23).LengthSquared());
        return MathF.Sqrt(w);
    }

    internal void AddPrimitive(Mesh mesh, in Matrix4x4 world, Color color, bool unlit)
    {
        Considered++;
        var b = Frustum.TransformBounds(mesh.Bounds, world);
        if (!Frustum.Intersects(b.Center, b.Extents)) { Culled++; return; }
        InstanceData d;
        d.World = world;
        d.Color = new Vector4(color.R, color.G, color.B, color.A);
        d.Emission = new Vector4(0, 0, 0, unlit ? 1f : 0f);
        d.Effects = default;
        Stage(color.A < 0.999f ? DrawPass.Transparent : DrawPass.Opaque, mesh, in d, b.Center);
    }

    internal void AddHighlights(RenderWorld world)
    {
        var hs = world.Highlights;
        for (int i = 0; i < hs.Count; i++)
        {
            var h = hs[i];
            _children.Clear();
            h.Owner.GetComponentsInChildren(_children);
            for (int k = 0; k < _children.Count; k++)
            {
                var r = _children[k];
                if (!r.IsActiveAndEnabled || (CullingMask & (1 << r.Owner.Layer)) == 0) continue;
                var mesh = r.SharedMesh;
                if (mesh == null) continue;
                var m = r.WorldMatrix;
                var b = Frustum.TransformBounds(mesh.Bounds, m);
                if (!Frustum.Intersects(b.Center, b.Extents + new Vector3(h.Width))) continue;
                InstanceData d;
                d.World = m;
                d.Color = new Vector4(h.Color.R, h.Color.G, h.Color.B, h.Color.A);
                d.Emission = new Vector4(0, 0, 0, 1f);
                d.Effects = new Vector4(0, r.GetFloat(Material.DeadValueId), h.Width, 0);
                Stage(DrawPass.Outline, mesh, in d, b.Center);
            }
        }
        _children.Clear();
    }

    internal void AddBlobShadows(RenderWorld world, bool crowdOnly)
    {
        var list = world.BlobShadows;
        var disc = Primitives.BlobDisc;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (crowdOnly && !s.Crowd || (CullingMask & (1 << s.Owner.Layer)) == 0) continue;
            var p = s.Transform.Position;
            var m = Matrix4x4.CreateScale(s.Radius * 2f, 1f, s.Radius * 2f) * Matrix4x4.CreateTranslation(p.X, p.Y + s.GroundOffset, p.Z);
            AddPrimitive(disc, m, new Color(0, 0, 0, Math.Clamp(s.Opacity, 0f, 0.999f)), true);
        }
    }

    void Stage(DrawPass pass, Mesh mesh, in InstanceData d, Vector3 center, Texture? texture = null, Vector4 uv = default)
    {
        int p = (int)pass;
        int n = _stagedCount[p];
        if (n == _staged[p].Length)
        {
            Array.Resize(ref _staged[p], n * 2);
            Array.Resize(ref _keys[p], n * 2);
            Array.Resize(ref _order[p], n * 2);
        }
        _staged[p][n].Data = d;
        _staged[p][n].Mesh = mesh;
        _staged[p][n].Texture = texture;
        _staged[p][n].Uv = uv;
        if (pass == DrawPass.Transparent)
        {
            // Far first; ties keep meshes together so neighbours can share a call.
            var dist = Vector3.DistanceSquared(center, Eye);
            _keys[p][n] = ((long)(uint)~BitConverter.SingleToInt32Bits(dist) << 24) | (uint)(mesh.Id & 0xFFFFFF);
        }
        else
        {
            // Within a mesh, instances of the same shading features sit together so each mix is one draw.
            var features = Kind == ViewKind.Shadow ? d.Features & ShadingFeatures.Dissolve : d.Features;
            if (texture != null) features |= ShadingFeatures.Textured;
            long order = mesh.DrawsFirst ? mesh.Id : mesh.Id + (1L << 32);
            _keys[p][n] = (order << 28) | ((long)features << 24) | (uint)n;
        }
        _order[p][n] = n;
        _stagedCount[p] = n + 1;
    }

    internal void Finish()
    {
        int total = 0;
        for (int p = 0; p < 4; p++) total += _stagedCount[p];
        if (_instances.Length < total) Array.Resize(ref _instances, Math.Max(total, _instances.Length * 2));
        for (int p = 0; p < 4; p++)
        {
            int n = _stagedCount[p];
            if (n == 0) continue;
            if (n > 1) Array.Sort(_keys[p], _order[p], 0, n);
            var staged = _staged[p];
            var order = _order[p];
            Mesh? current = null;
            Texture? currentTexture = null;
            var currentUv = default(Vector4);
            for (int i = 0; i < n; i++)
            {
                ref var s = ref staged[order[i]];
                // A texture or its placement is the batch's: a change starts a new one.
                if (!ReferenceEquals(s.Mesh, current) || !ReferenceEquals(s.Texture, currentTexture) || s.Texture != null && s.Uv != currentUv)
                {
                    if (BatchCount == _batches.Length) Array.Resize(ref _batches, BatchCount * 2);
                    _batches[BatchCount++] = new DrawBatch { Mesh = s.Mesh, Pass = (DrawPass)p, Start = InstanceCount, Count = 0, Texture = s.Texture, UvTransform = s.Uv };
                    current = s.Mesh;
                    currentTexture = s.Texture;
                    currentUv = s.Uv;
                }
                _instances[InstanceCount++] = s.Data;
                _batches[BatchCount - 1].Count++;
            }
            for (int i = 0; i < n; i++) { staged[i].Mesh = null!; staged[i].Texture = null; } // let dropped meshes go
        }
    }

    /// <summary>The instances of one batch.</summary>
    public ReadOnlySpan<InstanceData> InstancesOf(in DrawBatch batch) => _instances.AsSpan(batch.Start, batch.Count);
}

/// <summary>A point light as the shader gets it.</summary>
public struct PointLightData
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
}

/// <summary>
/// A frame's drawing plan, shared by the window renderer and the headless recorder: the views of every enabled
/// camera in depth order (base cameras, each followed by its stack of overlays), the sun's shadow view, the
/// lights, and the primitives of modules that draw without renderers (particles, trails, lines).
/// </summary>
public sealed class RenderFrame : IDrawSink
{
    public const int MaxPointLights = 8;
    struct Prim { public Mesh Mesh; public Matrix4x4 World; public Color Color; public bool Unlit; public PrimitiveKind Kind; }

    readonly List<RenderView> _views = new();
    readonly List<Camera> _cameras = new();
    Prim[] _prims = new Prim[64];
    int _primCount;
    int _viewCount;
    readonly PointLightData[] _points = new PointLightData[MaxPointLights];

    /// <summary>When set, lines drawn by modules are kept here too (the recorder's list).</summary>
    public List<(Vector3 from, Vector3 to, Color color)>? Lines { get; set; }

    public int ViewCount => _viewCount;
    public RenderView GetView(int index) => index < _viewCount ? _views[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>The first view of a camera this frame, or null when it does not draw.</summary>
    public RenderView? ViewOf(Camera camera)
    {
        for (int i = 0; i < _viewCount; i++) if (ReferenceEquals(_views[i].Camera, camera)) return _views[i];
        return null;
    }

    public RenderView ShadowView { get; } = new();
    /// <summary>The sun's shadow view is drawn this frame.</summary>
    public bool HasShadow { get; private set; }
    /// <summary>The texels across of the part of the shadow map drawn this frame (its lower left corner).</summary>
    public int ShadowResolution { get; private set; }
    /// <summary>The texels across of the whole shadow map (the quality level's).</summary>
    public int ShadowMapSize { get; private set; }
    public Light? Sun { get; private set; }
    public Vector3 SunDirection { get; private set; }
    public Vector3 SunColor { get; private set; }
    public float ShadowStrength { get; private set; }
    public int PointLightCount { get; private set; }
    public ReadOnlySpan<PointLightData> PointLights => _points.AsSpan(0, PointLightCount);
    public QualityLevel Quality { get; private set; }

    public void Build(RenderWorld world)
    {
        Quality = QualitySettings.Current;
        CollectLights(world);
        _primCount = 0;
        var drawers = world.Drawers;
        for (int i = 0; i < drawers.Count; i++) drawers[i].Draw(this);
        OrderCameras(world);

        _viewCount = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            AddView(world, cam, false);
            var stack = cam.Stack;
            for (int k = 0; k < stack.Count; k++)
            {
                var o = stack[k];
                if (o != null && o.RenderType == CameraRenderType.Overlay && o.IsActiveAndEnabled) AddView(world, o, true);
            }
        }

        HasShadow = false;
        if (Quality.ShadowMap && Sun != null && Sun.Shadows && _viewCount > 0)
        {
            BuildShadowView(world, Camera.Main ?? _views[0].Camera!);
            HasShadow = true;
        }
    }

    void AddView(RenderWorld world, Camera cam, bool overlay)
    {
        if (_viewCount == _views.Count) _views.Add(new RenderView());
        var v = _views[_viewCount++];
        v.BeginCamera(cam, overlay);
        v.AddRenderers(world, coarseCrowd: Quality.CoarseCrowd);
        for (int i = 0; i < _primCount; i++)
        {
            ref readonly var p = ref _prims[i];
            v.AddPrimitive(p.Mesh, p.World, p.Color, p.Unlit);
        }
        v.AddHighlights(world);
        if (!Quality.ShadowMap) v.AddBlobShadows(world, crowdOnly: false);
        else if (!Quality.CrowdInShadowMap) v.AddBlobShadows(world, crowdOnly: true);
        v.Finish();
    }

    void OrderCameras(RenderWorld world)
    {
        _cameras.Clear();
        var all = world.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.RenderType != CameraRenderType.Base || !c.IsActiveAndEnabled) continue;
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
    }

    void CollectLights(RenderWorld world)
    {
        Sun = null;
        SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        SunColor = new Vector3(0.9f, 0.88f, 0.8f);
        ShadowStrength = 0f;
        PointLightCount = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional)
            {
                if (Sun != null) continue;
                Sun = l;
                SunDirection = Vector3.Normalize(l.Transform.Forward);
                SunColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                ShadowStrength = Math.Clamp(l.ShadowStrength, 0f, 1f);
            }
            else if (PointLightCount < MaxPointLights)
            {
                _points[PointLightCount++] = new PointLightData
                {
                    Position = l.Transform.Position,
                    Color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity,
                    Range = MathF.Max(0.01f, l.Range),
                };
            }
        }
    }

    /// <summary>Receivers that need the sun's shadow stand between the ground and this height.</summary>
    const float ReceiverHeight = 4f;
    /// <summary>The shadow box grows and shrinks in these steps, so its texels keep their size while the camera moves.</summary>
    const float BoxStep = 1f;
    const int MapStep = 128;

    float _boxX, _boxY;

    /// <summary>
    /// A half-size of the shadow box in whole steps: it grows at once and shrinks only once a whole step too big,
    /// so a camera resting at a step's edge does not make the shadow edges flicker between two sizes.
    /// </summary>
    static float Settle(float current, float wanted, float cap)
    {
        float stepped = MathF.Min(cap, MathF.Ceiling(wanted / BoxStep) * BoxStep);
        return stepped > current || stepped < current - BoxStep ? stepped : current;
    }

    void BuildShadowView(RenderWorld world, Camera cam)
    {
        float radius = Quality.ShadowDistance;
        // Centre the map where the camera looks at the ground (or a fixed distance ahead).
        var t = cam.Transform;
        var fwd = t.Forward;
        var pos = t.Position;
        float dist = fwd.Y < -0.05f ? Math.Clamp(-pos.Y / fwd.Y, 1f, radius * 1.5f) : radius * 0.6f;
        var focus = pos + fwd * dist;
        var dir = SunDirection;
        // The map's sides follow the world's X and Z as far as the sun allows: rooms are laid out along them, so
        // the rectangle around what is seen wastes the fewest texels.
        var up = MathF.Abs(dir.Z) > 0.99f ? Vector3.UnitX : Vector3.UnitZ;
        float depth = radius * 4f;
        var eye = focus - dir * depth * 0.5f;
        var view = Matrix4x4.CreateLookAt(eye, focus, up);
        // The map covers only what the camera sees of the ground and what stands on it: its texels go where they show.
        var (cx, cy, hx, hy) = ViewFootprint(cam, ViewOf(cam), view, radius);
        _boxX = Settle(_boxX, hx, radius);
        _boxY = Settle(_boxY, hy, radius);
        hx = _boxX; hy = _boxY;
        // The level's texel size over its whole box, so a smaller box draws into a smaller part of the map: the
        // same sharpness for fewer texels.
        ShadowMapSize = Quality.ShadowResolution;
        float levelTexel = radius * 2f / ShadowMapSize;
        int size = (int)MathF.Ceiling(2f * MathF.Max(hx, hy) / levelTexel / MapStep) * MapStep;
        ShadowResolution = Math.Clamp(size, MapStep * 2, ShadowMapSize);
        view.M41 -= cx;
        view.M42 -= cy;
        // Snap to whole texels so the shadow edges do not crawl as the camera moves.
        float texelX = hx * 2f / ShadowResolution, texelY = hy * 2f / ShadowResolution;
        view.M41 = MathF.Round(view.M41 / texelX) * texelX;
        view.M42 = MathF.Round(view.M42 / texelY) * texelY;
        var proj = Camera.GlOrtho(hy, hx / hy, 0.1f, depth);
        ShadowView.BeginShadow(view, proj, eye);
        ShadowView.AddRenderers(world, Quality.CrowdInShadowMap);
        ShadowView.Finish();
    }

    /// <summary>
    /// The rectangle, in the sun's view space, around where the camera's corner rays cross the ground and the
    /// receiver height (no farther than twice the shadow distance), kept to the box of what the camera draws lit,
    /// with a margin; the whole box when the camera sees none of it.
    /// </summary>
    static (float cx, float cy, float hx, float hy) ViewFootprint(Camera cam, RenderView? camView, in Matrix4x4 sunView, float radius)
    {
        if (!Matrix4x4.Invert(cam.ViewProjectionMatrix, out var inv)) return (0f, 0f, radius, radius);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        float reach = radius * 2f;
        for (int c = 0; c < 4; c++)
        {
            float x = (c & 1) == 0 ? -1f : 1f, y = (c & 2) == 0 ? -1f : 1f;
            var near = Unproject(inv, x, y, -1f);
            var ray = Unproject(inv, x, y, 1f) - near;
            float length = ray.Length();
            if (length < 1e-6f) continue;
            ray /= length;
            float limit = MathF.Min(length, reach);
            for (int h = 0; h < 2; h++)
            {
                float height = h * ReceiverHeight;
                // Where the ray crosses this height; its start when it heads away, its reach when it never gets there.
                float along = MathF.Abs(ray.Y) > 1e-5f ? (height - near.Y) / ray.Y : limit;
                var p = near + ray * Math.Clamp(along, 0f, limit);
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            }
        }
        if (lo.X > hi.X) return (0f, 0f, radius, radius);
        // Past the walls the rays meet only empty ground: nothing there takes a shadow.
        if (camView != null && camView.ReceiversMin.X <= camView.ReceiversMax.X)
        {
            lo = Vector3.Clamp(lo, camView.ReceiversMin, camView.ReceiversMax);
            hi = Vector3.Clamp(hi, camView.ReceiversMin, camView.ReceiversMax);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, sunView);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        const float margin = 1f;
        return ((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, (maxX - minX) * 0.5f + margin, (maxY - minY) * 0.5f + margin);
    }

    static Vector3 Unproject(in Matrix4x4 inverseViewProjection, float x, float y, float z)
    {
        var v = Vector4.Transform(new Vector4(x, y, z, 1f), inverseViewProjection);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Copies the frame's module primitives to a flat list (the recorder's).</summary>
    public void RecordDrawerPrimitives(List<(PrimitiveKind kind, Matrix4x4 world, Color color)> into)
    {
        for (int i = 0; i < _primCount; i++)
            if (_prims[i].Kind != PrimitiveKind.Custom) into.Add((_prims[i].Kind, _prims[i].World, _prims[i].Color));
    }

    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, bool unlit = false) =>
        Add(Primitives.Get(kind), world, color, unlit, kind);

    public void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0.05f)
    {
        Lines?.Add((from, to, color));
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f) return;
        // A thin box between the points reads better than GL lines, which are one pixel wide.
        var rot = MathX.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var m = Matrix4x4.CreateScale(width, width, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        Add(Primitives.Get(PrimitiveKind.Cube), m, color, true, PrimitiveKind.Custom);
    }

    void Add(Mesh mesh, in Matrix4x4 world, Color color, bool unlit, PrimitiveKind kind)
    {
        if (_primCount == _prims.Length) Array.Resize(ref _prims, _prims.Length * 2);
        _prims[_primCount++] = new Prim { Mesh = mesh, World = world, Color = color, Unlit = unlit, Kind = kind };
    }
}
