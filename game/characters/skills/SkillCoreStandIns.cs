// Stand-ins for the skill core's turning and warping helper and its weapon, attack and area actions, so the
// attack skills fight before the core lands. Delete this file when it does: the core's types take these names.
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Templates;

namespace Game.Scripts.Balance.Characters.Skills
{
    /// <summary>How a melee-type skill pulls its character towards the target.</summary>
    [Serializable]
    public sealed class AutoWarp
    {
        /// <summary>
        /// The largest gap that is closed fully. Gaps are measured to the target's edge, its agent
        /// radius taken off the distance.
        /// </summary>
        public float fromDistance;
        /// <summary>
        /// The gap left in front of the target; a character already closer than this is not moved.
        /// </summary>
        public float toDistance;
        public float duration;
        /// <summary>
        /// Between fromDistance and this gap the character makes a fixed step of shiftDistance;
        /// beyond it, none.
        /// </summary>
        public float shiftRange;
        public float shiftDistance;
        public float shiftDuration;
    }
}

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    public static class SkillCoreStandInKinds
    {
        /// <summary>
        /// An action kind needs an entry here and a performer registered in BindCore, so the two
        /// lists must be kept in step.
        /// </summary>
        public static void Register(Engine.Content.AssetDatabase db)
        {
            db.RegisterKind<SetEnableWeaponColliderSkillAction>();
            db.RegisterKind<CompleteAttackSkillAction>();
            db.RegisterKind<AttackAreaSkillAction>();
        }
    }

    [Serializable]
    public sealed class SetEnableWeaponColliderSkillAction : SkillAction
    {
        public bool isEnable;
        /// <summary>
        /// While this is true, weaponIndex is ignored.
        /// </summary>
        public bool allWeapons = true;
        public int weaponIndex;
        public override string Label => "Enable Weapon Collider";
    }

    [Serializable]
    public sealed class CompleteAttackSkillAction : SkillAction
    {
        public override string Label => "Complete Attack";
    }

    [Serializable]
    public sealed class AttackAreaSkillAction : SkillAction
    {
        public AttackBalance attack = new();
        public float aoeRadius;
        /// <summary>In the target's local axes.</summary>
        public Vector3 offset;
        public string template = "";
        public override string Label => "Attack Area";
    }
}

namespace Game.Scripts.Characters.Skills
{
    public static partial class GameSkills
    {
        /// <summary>
        /// Supplies the performers for the action kinds that SkillCoreStandInKinds registers.
        /// </summary>
        static partial void BindCore(SkillActionsController actions)
        {
            actions.Register<SetEnableWeaponColliderSkillActionPerformer>();
            actions.Register<CompleteAttackSkillActionPerformer>();
            actions.Register<AttackAreaSkillActionPerformer>();
        }
    }

    /// <summary>Turns a character towards its nearest target and pulls it there along the walkable area.</summary>
    public static class CharacterSkillsHelper
    {
        /// <summary>
        /// Returns false, leaving the rotation alone, when the target lies more than maxAngle to
        /// either side. The angle test looks at yaw only, so a height difference does not count
        /// against the limit.
        /// </summary>
        public static bool TryRotateToNearestTarget(CharacterOperator op, AutoRotate autoRotate)
        {
            var target = op.nearestTarget.aimingPosition;
            var d = target - op.Transform.Position;
            var dir = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            var wanted = MathX.LookRotation(dir, Vector3.UnitY);
            // The wanted rotation seen from the character's present one, so 0 means that it
            // already faces the target.
            var m = MathX.ToEuler(Quaternion.Inverse(op.Transform.Rotation) * wanted).Y;
            // The % operator keeps the sign, so 360 is added and the remainder taken again: -30
            // becomes 330.
            m = ((m % 360f) + 360f) % 360f;
            // With a maxAngle of 45, yaws from 0 to 45 and from 315 to 360 pass: 330 is turned to,
            // 90 is refused.
            if (m > autoRotate.maxAngle && m < 360f - autoRotate.maxAngle) return false;
            // Turned at once: the turns last a tenth of a second or so, and a tween per swing would allocate.
            var flat = new Vector3(dir.X, 0f, dir.Z);
            // A target straight above or below leaves no level direction, so the rotation stays,
            // yet the result is true.
            if (flat.LengthSquared() > 1e-10f) op.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            return true;
        }

        /// <summary>
        /// The gap picks one of three outcomes. With toDistance 1, fromDistance 4, shiftRange 8 and
        /// shiftDistance 2, a gap of 0.5 or 9 returns false, a gap of 3 moves 2 to stop at 1, and a
        /// gap of 6 moves the fixed 2.
        /// </summary>
        public static bool TryWarpToNearestTarget(CharacterOperator op, AutoWarp warp)
        {
            var t = op.nearestTarget;
            // Without a target character the radius is 0 and the stored distance is used as it is.
            var radius = t.character?.MovementController.NavMeshAgent.Radius ?? 0f;
            var gap = t.distance - radius;
            float distance;
            if (gap < warp.toDistance) return false;
            if (gap > warp.fromDistance)
            {
                if (gap > warp.shiftRange) return false;
                distance = warp.shiftDistance;
            }
            else
            {
                distance = gap - warp.toDistance;
            }
            // The stat scales both kinds of step; at 0 the character stays put, though the method
            // still returns true.
            distance *= op.StatsController.GetStatValue(StatId.MeleeAttackMotionWarpMod);
            var d = t.aimingPosition - op.Transform.Position;
            var dir = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            dir.Y = 0f;
            // One step through the agent, which keeps the character on the walkable area.
            if (distance > 0.01f) op.MovementController.Move(dir * distance);
            return true;
        }
    }
}

namespace Game.Scripts.Characters.Skills.Actions
{
    public sealed class SetEnableWeaponColliderSkillActionPerformer : SkillActionPerformer<SetEnableWeaponColliderSkillAction>, IReusableSkillActionPerformer
    {
        public override void Perform(CharacterOperator? target, CharacterOperator? source)
        {
            if (target == null) return;
            // One switch for all of the target's weapons, or for the single one at weaponIndex.
            if (Action.allWeapons) target.WeaponsManager.SetCollidersEnabled(Action.isEnable);
            else target.WeaponsManager.SetColliderEnabled(Action.weaponIndex, Action.isEnable);
        }
    }

    public sealed class CompleteAttackSkillActionPerformer : SkillActionPerformer<CompleteAttackSkillAction>, IReusableSkillActionPerformer
    {
        /// <summary>
        /// Reaches the skill now active on the target. Without a target or an active skill nothing
        /// happens, and a skill that does not override CompleteAttack ignores the call.
        /// </summary>
        public override void Perform(CharacterOperator? target, CharacterOperator? source) => target?.SkillsManager.ActiveBehaviour?.CompleteAttack();
    }

    /// <summary>Hits every character of the other side within the radius around the target's offset point, once.</summary>
    public sealed class AttackAreaSkillActionPerformer : SkillActionPerformer<AttackAreaSkillAction>, IReusableSkillActionPerformer
    {
        /// <summary>
        /// Reused from call to call so that an area attack allocates no array; one call handles at
        /// most 32 colliders.
        /// </summary>
        static readonly LoopLocal<Collider[]> Buffer = new(static _ => new Collider[32]);

        public override void Perform(CharacterOperator? target, CharacterOperator? source)
        {
            // The area is placed around the target, but the attacker supplies the damage and
            // decides which side is hit. With no source the target is its own attacker.
            var attacker = source ?? target;
            if (target == null || attacker == null) return;
            var t = target.Transform;
            // Rotating the offset first makes the area turn with the character.
            var centre = t.Position + Vector3.Transform(Action.offset, t.Rotation);
            // A player's attack looks for enemies; an attacker on any other layer looks for
            // players.
            var layer = attacker.Owner.Layer == CharacterLayers.Player ? CharacterLayers.Enemy : CharacterLayers.Player;
            var hits = Buffer.Value;
            var n = Physics3D.OverlapSphere(centre, Action.aoeRadius, hits, 1 << layer);
            // Built once, so each receiver in the area gets the same damage info.
            var info = attacker.DamageController.CreateDamageInfo(null, Action.attack, AttackType.Area);
            for (int i = 0; i < n; i++)
            {
                var receiver = hits[i].Owner.GetComponent<IDamageReceiver>();
                // Colliders whose owner has no receiver, or a disabled one, are passed over.
                if (receiver != null && receiver.Enabled) receiver.TakeDamage(info);
            }
        }
    }
}
