using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Marks an object (and the colliders beneath it) as one body. There are no dynamics: a body is always kinematic and
/// moves only when its transform does. Its colliders do not trigger each other, and trigger calls from any of them
/// also reach the objects between that collider and the body, the body's own object included.
/// </summary>
public sealed class Body : Component
{
    /// <summary>Always true: the game moves bodies itself.</summary>
    public bool IsKinematic => true;
}

/// <summary>Whether a query reports triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics3D.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or cast struck.</summary>
public readonly struct RaycastHit(System.Numerics.Vector3 point, System.Numerics.Vector3 normal, float distance, Collider collider)
{
    /// <summary>Contact point on the struck collider's surface.</summary>
    public System.Numerics.Vector3 Point { get; } = point;
    /// <summary>Surface normal at the contact, facing the ray or cast.</summary>
    public System.Numerics.Vector3 Normal { get; } = normal;
    /// <summary>How far the origin (or cast shape) travelled to the contact.</summary>
    public float Distance { get; } = distance;
    public Collider Collider { get; } = collider;
    public Transform? Transform => Collider?.Transform;
    public SceneObject? Object => Collider?.Owner;
    public Body? Body => Collider?.AttachedBody;

    public override string ToString() => $"hit {Collider} at {Point} (distance {Distance:0.###})";
}

/// <summary>Which sides of a character mover touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
