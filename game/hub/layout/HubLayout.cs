using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Game.Scripts.Rooms.Layouts;
using Vellum.Conditions;

namespace Game.Scripts.Hub.Layout;

/// <summary>
/// The hub as data (content/hub/Hub.json): the village the player comes back to between runs. Metres, +Z forward,
/// the ground centred on the origin; angles are degrees of yaw about +Y. Lists are bounded far above what a hub
/// needs, so a broken file cannot make the load or the build run for minutes.
/// </summary>
public sealed class HubLayout
{
    public const int MaxParts = 2000, MaxBuildings = 32, MaxStates = 16, MaxLevels = 16, MaxPoints = 64;

    [Required] public FloorLayout ground = new();
    /// <summary>Flat strips laid on the ground: paths, a square, a pond.</summary>
    [MaxCount(MaxParts)] public HubPartLayout[] paths = Array.Empty<HubPartLayout>();
    /// <summary>Trees, fences, lamps, a well…; a prop with a <c>group</c> shows only in the ambience states that name it.</summary>
    [MaxCount(MaxParts)] public HubPartLayout[] props = Array.Empty<HubPartLayout>();
    /// <summary>Lamps, the forge's glow…; sun, sky and fog come from the ambience state.</summary>
    [MaxCount(MaxPoints)] public HubPointLightLayout[] lights = Array.Empty<HubPointLightLayout>();
    /// <summary>The moods the hub can be loaded in; the first is taken when none is eligible.</summary>
    [MaxCount(MaxStates)] public HubAmbienceLayout[] ambience = Array.Empty<HubAmbienceLayout>();
    /// <summary>Where the hero starts: the first whose conditions hold.</summary>
    [MaxCount(MaxPoints), NotEmpty] public HubSpawnLayout[] heroStarts = Array.Empty<HubSpawnLayout>();
    /// <summary>The way into a run: its button opens the map.</summary>
    [Required] public PointLayout portal = null!;
    public HubCameraLayout camera = new();
    [MaxCount(MaxBuildings)] public HubBuildingLayout[] buildings = Array.Empty<HubBuildingLayout>();
    /// <summary>The characters of the village.</summary>
    [MaxCount(MaxBuildings)] public HubNpcLayout[] npcs = Array.Empty<HubNpcLayout>();
    public NavigationLayout navigation = new();
}

public enum HubPartShape { Box, Cylinder, Sphere }

/// <summary>One lit primitive: a wall, a roof slab, a sign, a tree's crown.</summary>
public sealed class HubPartLayout
{
    public string name = "";
    public HubPartShape shape = HubPartShape.Box;
    /// <summary>Centre of the part's base (of its footprint, for a prop on the ground); y lifts it.</summary>
    [Required] public Vector3 position;
    /// <summary>Width, height and depth; a cylinder's or sphere's diameter is x (a sphere's height is y).</summary>
    [Required] public Vector3 size;
    public float yaw;
    /// <summary>Tilt about the part's own x axis (a roof's slope), in degrees.</summary>
    public float pitch;
    /// <summary>Tilt about the part's own z axis, in degrees.</summary>
    public float roll;
    public Color color = new(0.5f, 0.48f, 0.46f);
    public Color emission = Color.Black;
    /// <summary>The hero walks round it (props only; a building's footprint is always carved out).</summary>
    public bool blocking;
    /// <summary>The ambience group the part belongs to; empty shows it always.</summary>
    public string group = "";
}

public sealed class HubPointLightLayout
{
    [Required] public Vector3 position;
    public Color color = new(1f, 0.7f, 0.4f);
    [Min(0)] public float intensity = 1f;
    [Min(0.1)] public float range = 8f;
    /// <summary>The ambience group the light belongs to; empty lights it always.</summary>
    public string group = "";
}

/// <summary>One mood of the hub: its light and the groups of objects shown in it.</summary>
public sealed class HubAmbienceLayout
{
    [NotEmpty] public string name = "";
    public Condition[] conditions = Array.Empty<Condition>();
    public int priority;
    public Color skyColor = new(0.58f, 0.64f, 0.74f);
    public Color equatorColor = new(0.4f, 0.4f, 0.42f);
    public Color groundColor = new(0.24f, 0.21f, 0.18f);
    public Color fogColor = new(0.5f, 0.58f, 0.68f);
    [Min(0)] public float fogDensity = 0.004f;
    public Color sunColor = new(1f, 0.95f, 0.84f);
    [Min(0)] public float sunIntensity = 1f;
    /// <summary>Pitch (down from the horizon) and yaw of the sun, in degrees.</summary>
    public Vector2 sunDirection = new(50f, -30f);
    /// <summary>The sky behind the village.</summary>
    public Color background = new(0.5f, 0.6f, 0.72f);
    /// <summary>The groups of props and lights shown only in this state.</summary>
    public string[] groups = Array.Empty<string>();
}

public sealed class HubSpawnLayout
{
    public Condition[] conditions = Array.Empty<Condition>();
    [Required] public Vector3 position;
    public float facing;
}

/// <summary>A camera placement: where it stands and the point it looks at.</summary>
public sealed class HubViewLayout
{
    [Required] public Vector3 position;
    [Required] public Vector3 lookAt;
    [Min(10), Max(120)] public float fieldOfView = 45f;
}

/// <summary>The hero's follow camera, and the track the free camera slides along (at least three points).</summary>
public sealed class HubCameraLayout
{
    public CameraLayout follow = new();
    [MaxCount(HubLayout.MaxPoints)] public HubViewLayout[] track = Array.Empty<HubViewLayout>();
}

/// <summary>Where the hero stands to use a building, relative to the building (its own axes).</summary>
public sealed class HubAreaLayout
{
    public Vector3 position;
    [Min(0.5), Max(10)] public float radius = 2.2f;
}

/// <summary>One look of a building at one level: a handful of primitives and its lights.</summary>
public sealed class HubLevelLookLayout
{
    [MaxCount(HubLayout.MaxParts)] public HubPartLayout[] parts = Array.Empty<HubPartLayout>();
    [MaxCount(HubLayout.MaxPoints)] public HubPointLightLayout[] lights = Array.Empty<HubPointLightLayout>();
    /// <summary>Named places of this look in the building's axes (where the key master sets his chest).</summary>
    [MaxCount(HubLayout.MaxPoints)] public HubNamedPointLayout[] points = Array.Empty<HubNamedPointLayout>();
}

public sealed class HubNamedPointLayout
{
    [NotEmpty] public string name = "";
    public Vector3 position;
}

public sealed class HubBuildingLayout
{
    /// <summary>The building's balance name.</summary>
    [NotEmpty] public string id = "";
    /// <summary>The kind of its controller (<see cref="Game.Scripts.Hub.Buildings.BuildingControllerKinds"/>).</summary>
    public string controller = Game.Scripts.Hub.Buildings.BuildingControllerKinds.Simple;
    /// <summary>The title's localisation key when the balance has no record of the building.</summary>
    public string titleKey = "";
    [Required] public Vector3 position;
    public float facing;
    /// <summary>Width and depth of the ground the building stands on; the hero walks round it.</summary>
    [Required] public Vector2 footprint;
    public HubAreaLayout interactionArea = new();
    /// <summary>Where the building's title and panel show, in its own axes.</summary>
    public Vector3 titlePoint = new(0f, 5f, 0f);
    /// <summary>The camera that frames the building when it is selected, in world axes.</summary>
    [Required] public HubViewLayout focusCamera = null!;
    /// <summary>One look per level; level 0 is the building site.</summary>
    [MaxCount(HubLayout.MaxLevels), NotEmpty] public HubLevelLookLayout[] levels = Array.Empty<HubLevelLookLayout>();
    /// <summary>Where the building's news mark floats (the quests board's "!"), in its own axes; none shows no mark.</summary>
    public Vector3? notifier;
    /// <summary>The quests board's stand where the daily chest is taken, in its own axes.</summary>
    public HubAreaLayout? rewardStand;
    /// <summary>The shop's stands, each selling one of the day's offers, in display order, in its own axes.</summary>
    [MaxCount(HubLayout.MaxPoints)] public HubStandLayout[] stands = Array.Empty<HubStandLayout>();
}

/// <summary>A shop's stand: where the hero stands to buy its offer, and the level the shop shows it from.</summary>
public sealed class HubStandLayout
{
    public Vector3 position;
    [Min(0.5), Max(10)] public float radius = 0.9f;
    [Min(1), Max(HubLayout.MaxLevels)] public int fromLevel = 1;
}
