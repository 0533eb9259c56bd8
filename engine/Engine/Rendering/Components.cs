using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a primitive or a procedural mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    Material? _material;
    MaterialPropertyBlock? _block;

    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Cube;
    public Mesh? Mesh { get; set; }
    /// <summary>The renderer's material; swap it at run time by assigning another.</summary>
    public Material Material { get => _material ??= new Material(Color.White); set => _material = value; }
    public bool CastShadows { get; set; } = true;
    /// <summary>
    /// One of a crowd's (the many enemies of a fight): it casts into the sun's shadow map only at quality levels
    /// that draw the crowd there; elsewhere its blob shadow stands in.
    /// </summary>
    public bool CrowdCaster { get; set; }
    /// <summary>Extra transform applied under the object's own (size a primitive without scaling children).</summary>
    public Matrix4x4 LocalOffset { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 WorldMatrix => LocalOffset.IsIdentity ? Transform.WorldMatrix : LocalOffset * Transform.WorldMatrix;

    /// <summary>The mesh drawn: the primitive's shared mesh, or <see cref="Mesh"/> for custom ones (null: nothing drawn).</summary>
    public Mesh? SharedMesh => Kind == PrimitiveKind.Custom ? Mesh : Primitives.Get(Kind);

    /// <summary>This renderer's own overrides of material values, or null when it has none.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block is { IsEmpty: false } ? _block : null;

    /// <summary>Copies a block's values onto this renderer (an empty block clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) { _block?.Clear(); return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's overrides into a block.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_block == null) into.Clear(); else into.CopyFrom(_block);
    }

    /// <summary>Sets one float override on this renderer only ("_Damage", "_DeadValue").</summary>
    public void SetFloat(int propertyId, float value) => (_block ??= new MaterialPropertyBlock()).SetFloat(propertyId, value);
    public void SetColor(int propertyId, Color value) => (_block ??= new MaterialPropertyBlock()).SetColor(propertyId, value);

    /// <summary>The value drawn: this renderer's override, else the material's.</summary>
    public float GetFloat(int propertyId) => _block != null && _block.TryGetFloat(propertyId, out var v) ? v : Material.GetFloat(propertyId);
    public Color GetColor(int propertyId) => _block != null && _block.TryGetColor(propertyId, out var c) ? c : Material.GetColor(propertyId);

    /// <summary>World-space bounds of what is drawn.</summary>
    public Scenes.Bounds Bounds
    {
        get
        {
            var mesh = SharedMesh;
            if (mesh == null) return new Scenes.Bounds(Transform.Position, Vector3.Zero);
            return Frustum.TransformBounds(mesh.Bounds, WorldMatrix);
        }
    }

    protected internal override void OnEnable() => RenderWorld.Current.Renderers.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Renderers.Remove(this);
}

/// <summary>Draws an outline around the renderers of its object and its children (hub objects under the pointer, the selected target).</summary>
public sealed class Highlight : Component
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.3f);
    /// <summary>Outline thickness in world units.</summary>
    public float Width { get; set; } = 0.04f;

    protected internal override void OnEnable() => RenderWorld.Current.Highlights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Highlights.Remove(this);
}

/// <summary>
/// A soft dark disc under an object, drawn when the quality level has no shadow map; a crowd's disc also when the
/// level's map leaves the crowd out.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Stands in for casters marked <see cref="MeshRenderer.CrowdCaster"/>.</summary>
    public bool Crowd { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Height of the ground the disc lies on, relative to the object's origin.</summary>
    public float GroundOffset { get; set; } = 0.02f;

    protected internal override void OnEnable() => RenderWorld.Current.BlobShadows.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.BlobShadows.Remove(this);
}

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>A directional light casts the sun's shadow map (when the quality level has one).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>How dark shadows get: 0 none, 1 only ambient light left.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}

/// <summary>What a camera clears before drawing: colour and depth, depth only (draws over what is there), or nothing.</summary>
public enum CameraClearFlags { Color, DepthOnly, Nothing }

/// <summary>A base camera draws the scene; overlay cameras draw on top of a base camera, in its stack's order.</summary>
public enum CameraRenderType { Base, Overlay }

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view into the world. Screen points are window pixels from the top-left corner; viewport points are the same
/// in [0, 1]. The conversions are pure maths, so picking works headless.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color ClearColor { get; set; } = new(0.16f, 0.18f, 0.24f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;
    /// <summary>Clears to <see cref="ClearColor"/> (true) or only the depth (false).</summary>
    public bool ClearsColor
    {
        get => ClearFlags == CameraClearFlags.Color;
        set => ClearFlags = value ? CameraClearFlags.Color : CameraClearFlags.DepthOnly;
    }
    /// <summary>Cameras draw from low to high depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    /// <summary>Draws into this texture instead of the window (a UI image can show it).</summary>
    public RenderTexture? TargetTexture { get; set; }
    public int CullingMask { get; set; } = -1;
    /// <summary>The pipeline's post-processing flag: this camera gets the screen effects while the world has them on.</summary>
    public bool PostProcessing { get; set; } = true;
    /// <summary>Normalised viewport rectangle (x, y from top-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;
    /// <summary>Overlay cameras drawn over this base camera, first to last; the renderer skips entries that are not overlays.</summary>
    public List<Camera> Stack { get; } = new();

    public float PixelWidth => (TargetTexture?.Width ?? Screen.Width) * Rect.Z;
    public float PixelHeight => (TargetTexture?.Height ?? Screen.Height) * Rect.W;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth, else any enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderWorld.Current.Cameras)
                if (c.Owner.Tag == "MainCamera" && (best == null || c.Depth > best.Depth)) best = c;
            if (best != null) return best;
            foreach (var c in RenderWorld.Current.Cameras) if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    /// <summary>
    /// World to GL eye space (right-handed, looking down −Z): the camera's local space with Z flipped. The flip
    /// mirrors the winding of every triangle, so hosts cull front faces where GL would cull back faces.
    /// </summary>
    public Matrix4x4 GlViewMatrix
    {
        get
        {
            var v = Transform.WorldToLocalMatrix;
            v.M13 = -v.M13; v.M23 = -v.M23; v.M33 = -v.M33; v.M43 = -v.M43;
            return v;
        }
    }

    /// <summary>GL clip-space projection (depth −1..1) for row vectors, for the given aspect.</summary>
    public Matrix4x4 GlProjectionMatrix(float aspect) =>
        Orthographic ? GlOrtho(OrthographicSize, aspect, NearClip, FarClip) : GlPerspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>World to clip space for row vectors: <c>clip = (p, 1) * ViewProjection</c>.</summary>
    public Matrix4x4 ViewProjectionMatrix => GlViewMatrix * GlProjectionMatrix(Aspect);

    public static Matrix4x4 GlPerspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 GlOrtho(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>The depth-buffer value (0 near .. 1 far) this camera writes for a world point; above 1 or below 0 when clipped.</summary>
    public float WorldToDepth(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return 0f;
        return clip.Z / clip.W * 0.5f + 0.5f;
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = Transform;
        var nx = viewport.X * 2f - 1f;
        var ny = 1f - viewport.Y * 2f;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = t.Forward + t.Right * (nx * tan * Aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    public Vector2 ScreenToViewport(Vector2 screen) =>
        new((screen.X - Rect.X * Screen.Width) / MathF.Max(1, PixelWidth), (screen.Y - Rect.Y * Screen.Height) / MathF.Max(1, PixelHeight));

    /// <summary>(x, y) in [0,1] from the top-left, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        var z = local.Z;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            var d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            nx = local.X / (d * tan * Aspect);
            ny = local.Y / (d * tan);
        }
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(Rect.X * Screen.Width + v.X * PixelWidth, Rect.Y * Screen.Height + v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        if (Orthographic) return ray.GetPoint(viewport.Z);
        var cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(viewport.Z / MathF.Max(cos, 1e-6f));
    }
}
