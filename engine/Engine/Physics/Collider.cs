using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Base of the physics shapes. The physics module fills in shapes, queries and trigger dispatch.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
