/*
 * Drives objects and views from per-frame callbacks: an object aimed at the hero, notices of
 * camera blends, a texture offset that follows the camera and a target placed between two points,
 * with a navigation mask beside them. The aiming may take two passes: the update turns the object,
 * and the late update can put that rotation back if a parent has turned it since. The hero's
 * source and the blend handlers are kept per run of the loop, so each run has to set and subscribe
 * them anew.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Game.Scripts.Utils;

/// <summary>
/// Turns its object to look at the hero, optionally within limits from its starting direction and at limited
/// angular speeds. Without a hero it keeps its rotation. The hero is whatever <see cref="PlayerSource"/> gives.
/// </summary>
public sealed class LookAtPlayer : BaseBehaviour
{
    sealed class State
    {
        public Func<Transform?>? PlayerSource;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Where the hero of the current scene is (the room sets it); none means there is no hero.</summary>
    public static Func<Transform?>? PlayerSource { get => Local.Value.PlayerSource; set => Local.Value.PlayerSource = value; }

    public float targetHeight = 0.5f;
    public bool offsetRotation;
    public Quaternion rotationOffset = Quaternion.Identity;
    public bool restrictRotation;
    /// <summary>
    /// Degrees per second, X for yaw and Y for pitch; used only with restrictRotation.
    /// </summary>
    public float maxAngularSpeedX = 60f, maxAngularSpeedY = 10f;
    /// <summary>
    /// Degrees to either side: yaw is measured from BaseForward, but pitch from the horizontal,
    /// whatever the starting pitch was.
    /// </summary>
    public float maxAngleX = 90f, maxAngleY = 30f;
    public bool ignoreWorldRotation;

    /// <summary>
    /// World directions taken once at the start, so the yaw limits do not turn with a parent.
    /// </summary>
    Vector3 _baseForward, _baseUp, _baseForwardWithOffset, _baseUpWithOffset;
    Quaternion _cachedRotation;

    public Vector3 BaseForward => offsetRotation ? _baseForwardWithOffset : _baseForward;
    public Vector3 BaseUp => offsetRotation ? _baseUpWithOffset : _baseUp;

    protected override void OnStart()
    {
        base.OnStart();
        _baseForward = Transform.Forward;
        _baseUp = Transform.Up;
        // The offset is put on only to read the directions it gives, then taken off again below.
        // Both pairs are stored whatever offsetRotation says, so the flag can be switched later.
        Transform.LocalRotation *= rotationOffset;
        _baseForwardWithOffset = Transform.Forward;
        _baseUpWithOffset = Transform.Up;
        Transform.LocalRotation *= Quaternion.Inverse(rotationOffset);
        _cachedRotation = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        var hero = PlayerSource?.Invoke();
        if (hero == null || hero.Owner.IsDestroyed) return;
        var target = hero.Position + new Vector3(0f, targetHeight, 0f);
        // Starts from the rotation this object last chose, so a parent's turning does not use up
        // or add to the limited step.
        if (ignoreWorldRotation) Transform.Rotation = _cachedRotation;
        // The offset must be on before the limits are worked out, because BaseForward then
        // includes it too. LookAt aims this offset direction, and taking the offset off afterwards
        // leaves the object turned aside by it.
        if (offsetRotation) Transform.LocalRotation *= rotationOffset;
        if (restrictRotation) target = RestrictedTarget(target, Time.DeltaTime);
        Transform.LookAt(target, Vector3.UnitY);
        if (offsetRotation) Transform.LocalRotation *= Quaternion.Inverse(rotationOffset);
        if (ignoreWorldRotation) _cachedRotation = Transform.Rotation;
    }

    protected override void OnLateUpdate()
    {
        if (ignoreWorldRotation) Transform.Rotation = _cachedRotation;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Returns a point one turned forward vector away from the object, so that looking at it makes
    /// just this frame's permitted turn.
    /// </summary>
    Vector3 RestrictedTarget(Vector3 target, float dt)
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        var b = BaseForward;
        var d = target - p;
        var up = Vector3.UnitY;
        var yawToTarget = MathX.SignedAngle(Flat(f), Flat(d), up);
        var yawTargetFromBase = MathX.SignedAngle(Flat(b), Flat(d), up);
        var yawCurrentFromBase = MathX.SignedAngle(Flat(b), Flat(f), up);
        // Beyond the limit the hero's exact angle no longer matters: 180 only gives the side to
        // turn to, and the step below cuts it down to what is left before the limit.
        var yaw = MathF.Abs(yawTargetFromBase) > maxAngleX ? (yawTargetFromBase >= 0f ? 180f : -180f) : yawToTarget;
        // With a limit of 90, a speed of 60 and dt 0.1 the step is 6 degrees; at 88 degrees,
        // turning outward, only 2 remain. At 95 the step is -5, which brings the object back to
        // 90.
        var yawStep = MathF.Min(dt * maxAngularSpeedX, maxAngleX - (yaw >= 0f ? yawCurrentFromBase : -yawCurrentFromBase));
        var f1 = Vector3.Transform(f, MathX.AngleAxis(Clamp(yaw, -yawStep, yawStep), up));

        var flatD = Flat(d);
        var flatF = Flat(f);
        // Each pitch is taken against its own flattened direction, so the yaw between object and
        // hero does not enter into it.
        var pitchTarget = MathX.SignedAngle(flatD, d, Vector3.Cross(flatD, up));
        var pitchCurrent = MathX.SignedAngle(flatF, f, Vector3.Cross(flatF, up));
        var pitch = MathF.Abs(pitchTarget) > maxAngleY ? (pitchTarget >= 0f ? 180f : -180f) : pitchTarget - pitchCurrent;
        var pitchStep = MathF.Min(dt * maxAngularSpeedY, maxAngleY - (pitch >= 0f ? pitchCurrent : -pitchCurrent));
        var axis = Vector3.Cross(f1, up);
        // A vertical direction has no sideways axis to pitch about, so only the yaw is applied
        // then.
        var turned = axis.LengthSquared() < 1e-12f ? f1 : Vector3.Transform(f1, MathX.AngleAxis(Clamp(pitch, -pitchStep, pitchStep), axis));
        return p + turned;
    }

    // lo when below lo, else hi when above hi: with a negative step the turn goes back toward the limit
    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}

/// <summary>Raises the start and the end of every camera blend of the brain on its object, with the cameras blended from and to.</summary>
public sealed class CameraBlendingEventsBroadcaster : Behaviour
{
    public delegate void BlendHandler(VirtualCamera? cameraA, VirtualCamera? cameraB);

    sealed class State
    {
        public BlendHandler? Started, Finished;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static event BlendHandler? OnCameraBlendStartedEvent { add => Local.Value.Started += value; remove => Local.Value.Started -= value; }
    public static event BlendHandler? OnCameraBlendFinishedEvent { add => Local.Value.Finished += value; remove => Local.Value.Finished -= value; }

    bool _wasBlendingLastFrame;
    VirtualCamera? _a, _b;
    CameraBrain? _brain;

    protected override void OnStart() => _wasBlendingLastFrame = false;

    protected override void OnUpdate()
    {
        // Looked up until found, so a brain added after this component is still picked up.
        _brain ??= GetComponent<CameraBrain>();
        if (_brain == null) return;
        if (_brain.IsBlending)
        {
            var blend = _brain.ActiveBlend;
            // Refreshed on every blending frame, because the finish is raised once the blend is
            // over and must still name its cameras. If one blend follows another with no idle
            // frame seen between, there is one start and one finish, the latter with the last
            // pair.
            _a = blend.CameraA;
            _b = blend.CameraB;
            if (!_wasBlendingLastFrame) Local.Value.Started?.Invoke(_a, _b);
            _wasBlendingLastFrame = true;
        }
        else if (_wasBlendingLastFrame)
        {
            Local.Value.Finished?.Invoke(_a, _b);
            _a = _b = null;
            _wasBlendingLastFrame = false;
        }
    }
}

/// <summary>Slides the texture of background renderers with the room camera's position, for depth.</summary>
public sealed class CameraParallax : BaseBehaviour
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public float parallaxMod = -0.03f;
    public float offsetAngle = 45f;

    protected override void OnLateUpdate()
    {
        var cam = Core.RoomCamera?.MainCamera ?? Camera.Main;
        if (cam == null) return;
        var c = cam.Transform.Position;
        // The camera's ground position is scaled, then turned in the texture plane. With the
        // defaults, a camera at X 10, Z 0 gives (-0.3, 0), which turned by 45 degrees is about
        // (-0.21, -0.21).
        var v = Vector3.Transform(new Vector3(c.X * parallaxMod, c.Z * parallaxMod, 0f), MathX.AngleAxis(offsetAngle, Vector3.UnitZ));
        var offset = new Vector2(v.X, v.Y);
        foreach (var r in renderers) r.Material.MainTextureOffset = offset;
    }

    public override void Validate()
    {
        // Only an empty list is filled from the children, inactive ones included; renderers picked
        // by hand are kept.
        if (renderers.Length == 0)
        {
            var found = new List<MeshRenderer>();
            Owner.GetComponentsInChildren(found, includeInactive: true);
            renderers = found.ToArray();
        }
        base.Validate();
    }
}

/// <summary>Places a target between two points by a value driven from outside (an animation).</summary>
public sealed class PositionLerp : BaseBehaviour
{
    /// <summary>
    /// All three transforms must be assigned before the first update, which uses them unchecked.
    /// </summary>
    public Transform target = null!;
    public Transform startPosition = null!;
    public Transform endPosition = null!;
    public float currentValue;

    protected override void OnUpdate()
    {
        var s = startPosition.Position;
        // Both ends are read anew each frame, so they may move. From X 2 to X 6 a value of 0.25
        // gives 3; values outside 0 to 1 stop at the nearer end.
        target.Position = s + (endPosition.Position - s) * Math.Clamp(currentValue, 0f, 1f);
    }
}

/// <summary>The navigation area mask of walkable ground.</summary>
public static class NavMeshArea
{
    /// <summary>Only the bit of the area named "Walkable".</summary>
    public static int Walkable
    {
        get
        {
            var index = NavMesh.GetAreaFromName("Walkable");
            // An area's index is its bit's position, so index 3 gives the mask 8.
            return 1 << (index & 31);
        }
    }
}
