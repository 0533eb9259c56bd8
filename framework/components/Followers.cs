using System.Numerics;
using Engine.Scenes;
using Vellum.Tools.Interactive;

namespace Vellum.Tools.Components;

/// <summary>Keeps the object at its target's position plus <see cref="offset"/>, after the frame's movement.</summary>
public class FollowTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    protected override void OnLateUpdate() => UpdatePosition();

    public virtual void UpdatePosition()
    {
        if (target != null) Transform.Position = target.Position + offset;
    }
}

/// <summary>Turns the object about the vertical axis towards <see cref="lookAt"/>.</summary>
public class DirectionIndicator : Behaviour
{
    public Transform? lookAt;

    protected override void OnUpdate() => UpdateRotation();

    public void UpdateRotation()
    {
        if (lookAt == null) return;
        var target = lookAt.Position;
        Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z));
    }
}

/// <summary>
/// A pointer that follows one object and points at another, shown only while the two are at least
/// <see cref="minDistance"/> apart, and hidden as a whole while input is blocked.
/// </summary>
public class FollowingDirectionIndicator : BaseBehaviour
{
    public FollowTarget? followTarget;
    public DirectionIndicator? directionIndicator;
    public float minDistance;

    Action? _show, _hide;

    protected override void OnCreate()
    {
        base.OnCreate();
        _show = () => Owner.SetActive(true);
        _hide = () => Owner.SetActive(false);
        var blockers = InteractiveBlockers.Counter;
        Owner.SetActive(!blockers.Any);
        blockers.BecameFilledEvent += _hide;
        blockers.BecameEmptyEvent += _show;
    }

    protected override void OnDestroy()
    {
        var blockers = InteractiveBlockers.Counter;
        blockers.BecameFilledEvent -= _hide;
        blockers.BecameEmptyEvent -= _show;
        base.OnDestroy();
    }

    public void Init(Transform followingTransform, Transform targetTransform)
    {
        if (followTarget == null || directionIndicator == null) return;
        followTarget.target = followingTransform;
        directionIndicator.lookAt = targetTransform;
        followTarget.UpdatePosition();
        directionIndicator.UpdateRotation();
    }

    protected override void OnUpdate()
    {
        if (followTarget?.target == null || directionIndicator?.lookAt == null) return;
        var pointer = directionIndicator.Owner;
        var far = Vector3.Distance(directionIndicator.lookAt.Position, followTarget.target.Position) >= minDistance;
        if (far == pointer.ActiveSelf) return;
        pointer.SetActive(far);
        if (!far) return;
        followTarget.UpdatePosition();
        directionIndicator.UpdateRotation();
    }
}

/// <summary>Keeps the object facing a fixed world direction, whatever its parent does.</summary>
public class LookAtWorldDirection : Behaviour
{
    public Vector3 worldDirection = Vector3.UnitZ;

    protected override void OnUpdate() => Transform.LookAt(Transform.Position + worldDirection);
}

/// <summary>Marks an object that exists only while building scenes; it removes itself as soon as it is created.</summary>
public class DevelopmentFeature : Behaviour
{
    protected override void OnCreate() => SceneObject.Destroy(Owner);
}
