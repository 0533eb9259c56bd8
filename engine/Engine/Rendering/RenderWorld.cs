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

/// <summary>
/// What one graphics-quality level draws. <paramref name="CrowdInShadowMap"/>: the crowd's casters (renderers
/// marked <see cref="MeshRenderer.CrowdCaster"/>) go into the sun's shadow map; when not, their blob shadows stand in.
/// <paramref name="CoarseCrowd"/>: the crowd draws its coarse meshes (round parts with fewer facets).
/// </summary>
public readonly record struct QualityLevel(string Name, int AntiAliasing, bool ShadowMap, int ShadowResolution, float ShadowDistance, bool SoftShadows, bool CrowdInShadowMap = true, bool CoarseCrowd = false);

/// <summary>
/// Graphics quality levels, low to high. Low draws blob shadows and no anti-aliasing; medium adds the sun's shadow
/// map, with blob shadows still under the crowd; both draw the crowd coarser; high puts the crowd into the map too, at full detail, and adds 4x multisampling and softer, sharper shadows. Anti-aliasing is chosen when the window opens, so a
/// change to it shows from the next start; everything else applies at once.
/// </summary>
public static class QualitySettings
{
    sealed class State
    {
        public int Level = DefaultLevel;
        public bool Pinned;
        public Action<int>? Changed;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static readonly QualityLevel[] Levels =
    {
        new("Low", 0, false, 0, 0f, false, false, true),
        new("Medium", 0, true, 1024, 18f, false, false, true),
        new("High", 4, true, 2048, 24f, true, true),
    };

    public static readonly string[] Names = { "Low", "Medium", "High" };
    /// <summary>The level a fresh install starts on: the highest that holds 60 frames a second on a software renderer at 1280x720.</summary>
    public const int DefaultLevel = 1;
    public static int Level => Local.Value.Level;
    public static QualityLevel Current => Levels[Level];
    public static event Action<int>? Changed { add => Local.Value.Changed += value; remove => Local.Value.Changed -= value; }

    /// <summary>Sets the level; ignored while a level is pinned for the run (<see cref="Pin"/>).</summary>
    public static void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        var s = Local.Value;
        if (s.Pinned) return;
        Apply(s, level);
    }

    /// <summary>Sets the level for the rest of the run: later choices (the game's own settings) leave it as it is.</summary>
    public static void Pin(int level)
    {
        var s = Local.Value;
        Apply(s, level);
        s.Pinned = true;
    }

    static void Apply(State s, int level)
    {
        level = Math.Clamp(level, 0, Levels.Length - 1);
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
    public readonly List<Highlight> Highlights = new();
    public readonly List<BlobShadow> BlobShadows = new();
    /// <summary>Global shader properties (<see cref="Shader.SetGlobalColor(int, Color)"/>).</summary>
    public readonly MaterialPropertyBlock Globals = new();

    /// <summary>The scene tint every lit material is multiplied by ("_SColor"; white when unset).</summary>
    public Color SceneTint => Globals.TryGetColor(Shader.SceneColorId, out var c) ? c : Color.White;

    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquator { get; set; } = new(0.4f, 0.4f, 0.42f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.22f, 0.2f);
    public Color FogColor { get; set; } = new(0.16f, 0.18f, 0.24f);
    public float FogDensity { get; set; }

    /// <summary>Whether cameras that ask for it (<see cref="Camera.PostProcessing"/>) get the screen effects; off until the game turns it on.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>The share of the window's resolution the scene is drawn at (1 full, down to 0.25); the interface stays sharp.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = float.IsFinite(value) ? Math.Clamp(value, MinResolutionScale, 1f) : 1f;
    }

    public const float MinResolutionScale = 0.25f;
    float _resolutionScale = 1f;
}

/// <summary>Draws a world: the window host's renderer, or a recorder in tests.</summary>
public interface IRenderer
{
    void Render(RenderWorld world);
}

/// <summary>
/// Keeps what would have been drawn in the last frame, for tests and headless runs: the same plan the window
/// renderer draws (cameras in order, culled and batched draws with every per-instance value), plus a flat list of
/// the main camera's primitives.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<(PrimitiveKind kind, Matrix4x4 world, Color color)> Primitives = new(1024);
    public readonly List<(Vector3 from, Vector3 to, Color color)> Lines = new(64);
    public int FramesRendered { get; private set; }
    public Camera? LastCamera { get; private set; }
    /// <summary>The last frame's plan.</summary>
    public RenderFrame Frame { get; } = new();

    public void Render(RenderWorld world)
    {
        Primitives.Clear();
        Lines.Clear();
        FramesRendered++;
        LastCamera = Camera.Main;
        Frame.Lines = Lines;
        Frame.Build(world);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (LastCamera != null && (LastCamera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            Primitives.Add((r.Kind, r.WorldMatrix, r.Material.Color));
        }
        Frame.RecordDrawerPrimitives(Primitives);
    }
}
