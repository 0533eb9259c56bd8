using System.Numerics;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>Window size as the host reports it; headless hosts pick one.</summary>
public static class Screen
{
    sealed class State
    {
        public int Width = 1280, Height = 720;
        public float Dpi = 96f;
        public Vector4? SafeArea;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static int Width { get => Local.Value.Width; set => Local.Value.Width = value; }
    public static int Height { get => Local.Value.Height; set => Local.Value.Height = value; }
    public static float Dpi { get => Local.Value.Dpi; set => Local.Value.Dpi = value; }

    /// <summary>
    /// Area free of notches and bars: (x, y, width, height) in pixels from the top-left. The whole screen unless a
    /// host (or a test) sets one; setting null returns to the whole screen.
    /// </summary>
    public static Vector4 SafeArea => Local.Value.SafeArea ?? new(0, 0, Width, Height);

    public static void SetSafeArea(Vector4? area) => Local.Value.SafeArea = area;
}

public static class QualitySettings
{
    sealed class State
    {
        public int Level = 2;
        public Action<int>? Changed;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static readonly string[] Names = { "Low", "Medium", "High" };
    public static int Level => Local.Value.Level;
    public static event Action<int>? Changed { add => Local.Value.Changed += value; remove => Local.Value.Changed -= value; }
    public static void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        var s = Local.Value;
        level = Math.Clamp(level, 0, Names.Length - 1);
        if (level == s.Level) return;
        s.Level = level;
        s.Changed?.Invoke(level);
    }
}

/// <summary>Receives drawing from modules that do not use mesh renderers (particles, lines, trails, debug shapes).</summary>
public interface IDrawSink
{
    void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, bool unlit = false);
    void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0.05f);
}

/// <summary>A module that draws through an <see cref="IDrawSink"/> each rendered frame.</summary>
public interface IWorldDrawer
{
    void Draw(IDrawSink sink);
}

/// <summary>What a host renders: cameras, renderers, lights, the ambient light, extra drawers.</summary>
public sealed class RenderWorld
{
    static readonly LoopLocal<RenderWorld> Local = new(static _ => new RenderWorld());
    public static RenderWorld Current => Local.Value;

    public readonly List<MeshRenderer> Renderers = new(1024);
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<IWorldDrawer> Drawers = new();

    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquator { get; set; } = new(0.4f, 0.4f, 0.42f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.22f, 0.2f);
    public Color FogColor { get; set; } = new(0.16f, 0.18f, 0.24f);
    public float FogDensity { get; set; }
}

/// <summary>Draws a world: the window host's renderer, or a recorder in tests.</summary>
public interface IRenderer
{
    void Render(RenderWorld world);
}

/// <summary>Keeps what would have been drawn in the last frame, for tests and headless runs.</summary>
public sealed class RecordingRenderer : IRenderer, IDrawSink
{
    public readonly List<(PrimitiveKind kind, Matrix4x4 world, Color color)> Primitives = new(1024);
    public readonly List<(Vector3 from, Vector3 to, Color color)> Lines = new(64);
    public int FramesRendered { get; private set; }
    public Camera? LastCamera { get; private set; }

    public void Render(RenderWorld world)
    {
        Primitives.Clear();
        Lines.Clear();
        FramesRendered++;
        LastCamera = Camera.Main;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (LastCamera != null && (LastCamera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            Primitives.Add((r.Kind, r.WorldMatrix, r.Material.Color));
        }
        foreach (var d in world.Drawers) d.Draw(this);
    }

    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, bool unlit = false) => Primitives.Add((kind, world, color));
    public void DrawLine(Vector3 from, Vector3 to, Color color, float width = 0.05f) => Lines.Add((from, to, color));
}
