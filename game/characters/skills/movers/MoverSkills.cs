using System.Numerics;
using Engine.Navigation;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Skills.Movers;

/// <summary>What the skills that take a character off the walkable area share: the target, the agent, the floor.</summary>
public static class MoverSkills
{
    /// <summary>How far from a wanted point the floor is searched when the point itself is not walkable.</summary>
    public const float FloorSearchDistance = 50f;

    public static int WalkableMask => NavMesh.GetAreaMask("Walkable");

    public static bool HasTarget(CharacterOperator op) => op.nearestTarget.IsExist;

    /// <summary>A dead body's movement stays switched off: its death did that and only a resurrection undoes it.</summary>
    public static void SetAgentEnabled(CharacterOperator op, bool enabled)
    {
        var movement = op.MovementController;
        movement.NavMeshAgent.Enabled = enabled && !movement.isAgentDisabled && !op.IsDead;
    }

    /// <summary>The walkable floor under or nearest to the point; the point itself when there is no floor near it.</summary>
    public static Vector3 OnFloor(Vector3 point) =>
        NavMesh.ProjectOnWalkable(point, FloorSearchDistance, WalkableMask, out var hit) ? hit.Position : point;
}
