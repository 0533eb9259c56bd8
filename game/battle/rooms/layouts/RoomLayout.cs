using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Game.Scripts.Rooms.Layouts;

/// <summary>
/// One room as data (content/rooms/&lt;RoomId&gt;.json): what the player sees and where things happen. Metres, +Z
/// forward, the floor centred on the origin; angles are degrees of yaw about +Y. Every list is bounded far above
/// what a room needs, so a broken or hostile file cannot make the load or the build run for minutes.
/// </summary>
public sealed class RoomLayout
{
    public const int MaxBlocks = 1000, MaxPits = 200, MaxObstacles = 128, MaxPoints = 64, MaxPortals = 8, MaxLights = 64;

    public FloorLayout floor = new();
    [MaxCount(MaxBlocks)] public BlockLayout[] walls = Array.Empty<BlockLayout>();
    [MaxCount(MaxBlocks)] public BlockLayout[] props = Array.Empty<BlockLayout>();
    /// <summary>Holes in the floor: nothing walks there, dashes and projectiles pass over.</summary>
    [MaxCount(MaxPits)] public AreaLayout[] pits = Array.Empty<AreaLayout>();
    public LightsLayout lights = new();
    [MaxCount(MaxPoints)] public SpawnPointLayout[] spawnPoints = Array.Empty<SpawnPointLayout>();
    /// <summary>The box the hero walks into to start the battle; rooms without a battle have none.</summary>
    public AreaLayout? battleActivator;
    [MaxCount(MaxPoints)] public PointLayout[] rewardPoints = Array.Empty<PointLayout>();
    [MaxCount(MaxPortals)] public PointLayout[] portals = Array.Empty<PointLayout>();
    /// <summary>Where a trader's offers stand (the top of each stand); a room with none has no trader.</summary>
    [MaxCount(MaxPoints)] public PointLayout[] traderStands = Array.Empty<PointLayout>();
    [MaxCount(MaxObstacles)] public ObstacleLayout[] obstacles = Array.Empty<ObstacleLayout>();
    public PointLayout heroStart = null!;
    public CameraLayout camera = new();
    /// <summary>The room's own music, over the stage's; empty plays the stage's.</summary>
    [Clip] public string music = "";
    public NavigationLayout navigation = new();
    /// <summary>The far picture below the room, seen past its edges; none shows the background colour.</summary>
    public BackdropLayout? backdrop;
}

public enum FloorPattern { Plain, Checker, Tiles, Stripes, Rings }

public sealed class FloorLayout
{
    /// <summary>Width (x) and depth (y, along Z) in metres.</summary>
    [Required] public Vector2 size;
    public Color color = new(0.45f, 0.43f, 0.4f);
    public FloorPattern pattern = FloorPattern.Plain;
    /// <summary>The pattern's second colour.</summary>
    public Color patternColor = new(0.38f, 0.36f, 0.34f);
    /// <summary>Side of one tile (or width of one stripe or ring).</summary>
    [Min(0.25)] public float tileSize = 2f;
    /// <summary>The band along the floor's edge drawn in <see cref="borderColor"/>; 0 draws none.</summary>
    [Min(0)] public float border;
    public Color borderColor = new(0.3f, 0.28f, 0.26f);
}

public enum BlockShape { Box, Cylinder }

/// <summary>A wall or a prop: a lit box or cylinder, or an object template standing on the floor.</summary>
public sealed class BlockLayout
{
    public string name = "";
    public BlockShape shape = BlockShape.Box;
    /// <summary>Centre of the footprint on the floor; y lifts the block off it.</summary>
    [Required] public Vector3 position;
    /// <summary>Width, height and depth; a cylinder's diameter is x.</summary>
    [Required] public Vector3 size;
    public float yaw;
    public Color color = new(0.5f, 0.48f, 0.46f);
    /// <summary>Glow added over the lit colour (braziers, crystals).</summary>
    public Color emission = Color.Black;
    /// <summary>Carved out of the walkable area (walls always are).</summary>
    public bool blocking = true;
    /// <summary>An object template placed here instead of the shape (a destroyable crate); its footprint is still <see cref="size"/>.</summary>
    [Template] public string template = "";
}

/// <summary>A box on the floor: centre and size (height in y).</summary>
public sealed class AreaLayout
{
    [Required] public Vector3 position;
    [Required] public Vector3 size;
    public float yaw;
}

public sealed class PointLayout
{
    [Required] public Vector3 position;
    public float facing;
}

public sealed class SpawnPointLayout
{
    /// <summary>The number the room's waves name in their spawn data.</summary>
    [Required, Min(0)] public int id;
    [Required] public Vector3 position;
    public float facing;
}

/// <summary>A trap or hazard placed in the room by its template, with what the template reads.</summary>
public sealed class ObstacleLayout
{
    [Template, NotEmpty] public string template = null!;
    [Required] public Vector3 position;
    public float yaw;
    /// <summary>Footprint, drawn on the floor so the hazard reads even before it fires.</summary>
    public Vector3 size = new(2f, 0.1f, 2f);
    public Color color = new(0.85f, 0.35f, 0.12f);
    /// <summary>Carved out of the walkable area (a turret, a barrel); floor traps are walked over.</summary>
    public bool blocking;
    public Dictionary<string, float> parameters = new();
}

public sealed class LightsLayout
{
    /// <summary>Pitch (down from the horizon) and yaw of the sun, in degrees.</summary>
    public Vector2 sunDirection = new(50f, -30f);
    public Color sunColor = new(1f, 0.93f, 0.8f);
    [Min(0)] public float sunIntensity = 1f;
    public Color ambientSky = new(0.42f, 0.48f, 0.62f);
    public Color ambientEquator = new(0.34f, 0.34f, 0.4f);
    public Color ambientGround = new(0.2f, 0.18f, 0.17f);
    public Color background = new(0.1f, 0.11f, 0.15f);
    [Min(0)] public float fogDensity;
    [MaxCount(RoomLayout.MaxLights)] public PointLightLayout[] points = Array.Empty<PointLightLayout>();
}

public sealed class PointLightLayout
{
    [Required] public Vector3 position;
    public Color color = new(1f, 0.7f, 0.4f);
    [Min(0)] public float intensity = 1f;
    [Min(0.1)] public float range = 8f;
}

/// <summary>The follow camera's rig: behind and above the hero.</summary>
public sealed class CameraLayout
{
    [Min(2)] public float distance = 14f;
    [Min(10), Max(89)] public float pitch = 55f;
    public float yaw;
    [Min(10), Max(120)] public float fieldOfView = 45f;
    /// <summary>Seconds to close most of the way to the moving hero.</summary>
    [Min(0)] public float damping = 0.2f;
    /// <summary>How far ahead of the hero (along the camera's bearing) the camera aims, so more of the room shows.</summary>
    [Min(0), Max(10)] public float lookAhead = 3f;
}

public enum BackdropPattern { Mist, Embers }

/// <summary>
/// A wide plane far below the floor whose picture slides with the camera (parallax), so the room reads as
/// standing over a deep void. Drawn unlit, fogged with the room's background by its distance.
/// </summary>
public sealed class BackdropLayout
{
    public BackdropPattern pattern = BackdropPattern.Mist;
    public Color color = new(0.08f, 0.09f, 0.13f);
    /// <summary>The pattern's second colour: the mist's light wisps, the embers' glow.</summary>
    public Color patternColor = new(0.2f, 0.24f, 0.34f);
    /// <summary>Metres below the floor.</summary>
    [Min(1), Max(100)] public float depth = 14f;
    /// <summary>Side of the square plane in metres; it must reach past the edges the camera sees.</summary>
    [Min(10), Max(1000)] public float size = 140f;
    /// <summary>Metres of plane one repeat of the picture covers.</summary>
    [Min(1), Max(200)] public float tileSize = 18f;
    /// <summary>Texture repeats the picture slides per metre the camera moves.</summary>
    public float parallaxMod = -0.03f;
    /// <summary>Turn of the slide in degrees; the plane turns with it, so the picture slides along the camera's path.</summary>
    public float offsetAngle = 45f;
}

public sealed class NavigationLayout
{
    [Min(0.1), Max(2)] public float cellSize = 0.25f;
    [Min(0), Max(2)] public float agentRadius = 0.4f;
}
