using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Rooms.Layouts;
using Vellum.Tools.Components;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>
/// The one set of room cameras, kept across scenes: the main camera with its brain, the follow camera that tracks
/// the hero, the shaker, and the death and equipment cameras. Every scene change puts it back as it started.
/// </summary>
public sealed class RoomCamera : BaseBehaviour
{
    public const string ObjectName = "RoomCamera";

    public Camera MainCamera { get; private set; } = null!;
    public CameraBrain Brain { get; private set; } = null!;
    public VirtualCamera VirtualCamera { get; private set; } = null!;
    /// <summary>Shakes and punches the follow camera through its offset (hits, blasts).</summary>
    public Game.Scripts.Effects.CameraShaker Shaker { get; private set; } = null!;
    /// <summary>Picks up impulses raised in the world (<see cref="CameraImpulse"/>).</summary>
    public CameraImpulseListener ImpulseListener { get; private set; } = null!;
    public Camera DeathCamera { get; private set; } = null!;
    public Camera EquipmentCamera { get; private set; } = null!;
    public SceneObject DeathCanvas { get; private set; } = null!;
    /// <summary>The point the follow camera tracks: the hero, framed with the fight and held inside the room.</summary>
    public RoomCameraFraming Framing { get; private set; } = null!;

    int _initialCullingMask = -1;
    Vellum.Tools.Scenes.ScenesChanger? _changer;
    Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? _onSceneChangeStarted;

    /// <summary>The loop's room cameras, made on first use and kept across scene loads.</summary>
    public static RoomCamera GetOrCreate()
    {
        if (Core.RoomCamera.IsAlive()) return Core.RoomCamera!;
        var root = new SceneObject(ObjectName);
        root.KeepAcrossLoads();
        root.SetActive(false);
        var rig = root.AddComponent<RoomCamera>();
        rig.MainCamera = AddCamera(root, "Main Camera", "MainCamera", true);
        rig.Brain = rig.MainCamera.Owner.AddComponent<CameraBrain>();
        rig.Brain.DefaultBlend = new CameraBlend(0.6f, Ease.InOutCubic);
        var focus = new SceneObject("Camera Focus");
        focus.Transform.SetParent(root.Transform, false);
        rig.Framing = focus.AddComponent<RoomCameraFraming>();
        var follow = new SceneObject("Follow Camera");
        follow.Transform.SetParent(root.Transform, false);
        rig.VirtualCamera = follow.AddComponent<VirtualCamera>();
        rig.VirtualCamera.LookAtOffset = new Vector3(0f, 1f, 0f);
        var offset = follow.AddComponent<CameraOffset>();
        rig.ImpulseListener = follow.AddComponent<CameraImpulseListener>();
        rig.Shaker = follow.AddComponent<Game.Scripts.Effects.CameraShaker>();
        rig.Shaker.cameraOffset = offset;
        rig.Framing.Camera = rig.VirtualCamera;
        rig.Framing.Aspect = () => rig.MainCamera.Aspect;
        rig.DeathCamera = AddCamera(root, "Death Camera", "Untagged", false);
        rig.EquipmentCamera = AddCamera(root, "Equipment Camera", "Untagged", false);
        // Over the darkened scene and the dead hero: the killing blow's number flies on here.
        rig.DeathCanvas = Engine.UI.UiFactory.Canvas("Death Canvas", sortOrder: 4).Owner;
        rig.DeathCanvas.Transform.SetParent(root.Transform, false);
        rig.DeathCanvas.SetActive(false);
        root.SetActive(true);
        Core.RoomCamera = rig;
        return rig;
    }

    static Camera AddCamera(SceneObject root, string name, string tag, bool active)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.SetParent(root.Transform, false);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        o.SetActive(active);
        return camera;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _initialCullingMask = MainCamera.CullingMask;
        _changer = Core.ScenesChanger;
        if (_changer == null) return;
        _onSceneChangeStarted = OnSceneChangeStarted;
        _changer.SceneChangeStartedEvent += _onSceneChangeStarted;
    }

    /// <summary>Sets the follow rig: behind and above the hero by distance, pitch and yaw, with its lens and damping.</summary>
    public void Apply(CameraLayout settings)
    {
        var pitch = settings.pitch * MathX.Deg2Rad;
        var back = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * settings.distance;
        var bearing = MathX.AngleAxis(settings.yaw, Vector3.UnitY);
        var ahead = Vector3.Transform(new Vector3(0f, 0f, settings.lookAhead), bearing);
        VirtualCamera.FollowOffset = Vector3.Transform(back, bearing) + ahead;
        VirtualCamera.LookAtOffset = new Vector3(0f, 1f, 0f) + ahead;
        VirtualCamera.FieldOfView = settings.fieldOfView;
        VirtualCamera.PositionDamping = settings.damping;
        VirtualCamera.RotationDamping = settings.damping * 0.5f;
        MainCamera.FieldOfView = settings.fieldOfView;
    }

    /// <summary>
    /// Follows <paramref name="target"/> from the next frame, cutting to it rather than blending from the last room,
    /// and keeps the view inside the current room's floor.
    /// </summary>
    public void CutTo(Transform? target)
    {
        Framing.Target = target;
        Framing.Bounds = Core.Current.Room?.layout is { } layout ? RoomBounds.Of(layout.Layout) : null;
        var focus = target == null ? null : Framing.Transform;
        VirtualCamera.Follow = focus;
        VirtualCamera.LookAt = focus;
        VirtualCamera.SnapToTargets();
        Brain.Cut();
        if (focus == null) return;
        Framing.Snap();
        // Placed at once too, so the first frame of the room already looks at the hero.
        var pose = focus.Position + VirtualCamera.FollowOffset;
        var t = MainCamera.Transform;
        t.Position = pose;
        t.Rotation = MathX.LookRotation(focus.Position + VirtualCamera.LookAtOffset - pose, Vector3.UnitY);
        VirtualCamera.Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }

    /// <summary>Shows or hides the main camera: a scene without a room keeps its own.</summary>
    public void SetShown(bool shown)
    {
        MainCamera.Owner.SetActive(shown);
        VirtualCamera.Owner.SetActive(shown);
    }

    void OnSceneChangeStarted(string sceneName)
    {
        MainCamera.CullingMask = _initialCullingMask;
        var death = DeathCamera;
        death.Owner.SetActive(false);
        death.Transform.SetPositionAndRotation(MainCamera.Transform.Position, MainCamera.Transform.Rotation);
        death.OrthographicSize = MainCamera.OrthographicSize;
        VirtualCamera.Follow = null;
        VirtualCamera.LookAt = null;
        Framing.Target = null;
        Framing.Bounds = null;
    }

    protected override void OnDestroy()
    {
        if (_changer != null && _onSceneChangeStarted != null) _changer.SceneChangeStartedEvent -= _onSceneChangeStarted;
        if (Core.RoomCamera == this) Core.RoomCamera = null;
        base.OnDestroy();
    }
}

/// <summary>Sets the scene's shadow tint for every material.</summary>
public sealed class RoomColorAdjuster : BaseBehaviour
{
    public static readonly int ShadowColorId = Material.PropertyToId("_SColor");

    public Color shadowColor = new(0.16f, 0.18f, 0.28f);

    protected override void OnStart()
    {
        base.OnStart();
        Apply();
    }

    public override void Validate()
    {
        base.Validate();
        Apply();
    }

    void Apply() => ShaderGlobals.SetColor(ShadowColorId, shadowColor);
}
