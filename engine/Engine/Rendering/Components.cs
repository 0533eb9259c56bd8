using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a primitive or a procedural mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    Material? _material;

    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Cube;
    public Mesh? Mesh { get; set; }
    public Material Material { get => _material ??= new Material(Color.White); set => _material = value; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Extra transform applied under the object's own (size a primitive without scaling children).</summary>
    public Matrix4x4 LocalOffset { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 WorldMatrix => LocalOffset.IsIdentity ? Transform.WorldMatrix : LocalOffset * Transform.WorldMatrix;

    protected internal override void OnEnable() => RenderWorld.Current.Renderers.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Renderers.Remove(this);
}

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}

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
    public bool ClearsColor { get; set; } = true;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = -1;
    /// <summary>Normalised viewport rectangle (x, y from top-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;
    /// <summary>Overlay cameras drawn over this base camera, first to last; the renderer skips entries that are not overlays.</summary>
    public List<Camera> Stack { get; } = new();

    public float PixelWidth => Screen.Width * Rect.Z;
    public float PixelHeight => Screen.Height * Rect.W;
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
