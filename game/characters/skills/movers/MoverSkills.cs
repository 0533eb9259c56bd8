using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Skills.Movers;

/// <summary>What the skills that take a character off the walkable area share: turning to the target, the agent, the floor.</summary>
public static class MoverSkills
{
    /// <summary>How far from a wanted point the floor is searched when the point itself is not walkable.</summary>
    public const float FloorSearchDistance = 50f;

    public static int WalkableMask => NavMesh.GetAreaMask("Walkable");

    public static bool HasTarget(CharacterOperator op) => op.nearestTarget.IsExist;

    /// <summary>
    /// Turns the character towards its nearest target's aiming position when that lies within the record's yaw of
    /// its facing; false (and no turn) otherwise.
    /// </summary>
    public static bool TryRotateToNearestTarget(CharacterOperator op, AutoRotate autoRotate)
    {
        var t = op.Transform;
        var aim = op.nearestTarget.aimingPosition;
        var to = aim - t.Position;
        var dir = to.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
        var wanted = MathX.LookRotation(dir, Vector3.UnitY);
        var yaw = MathX.ToEuler(Quaternion.Inverse(t.Rotation) * wanted).Y;
        yaw = MathX.Repeat(yaw, 360f);
        if (yaw > autoRotate.maxAngle && yaw < 360f - autoRotate.maxAngle) return false;
        t.TweenLookAt(new Vector3(aim.X, t.Position.Y, aim.Z), autoRotate.duration);
        return true;
    }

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
