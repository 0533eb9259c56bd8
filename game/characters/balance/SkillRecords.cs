using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;

namespace Game.Scripts.Balance.Characters.Skills
{
    /// <summary>The kind of a skill record.</summary>
    public enum SkillId
    {
        Unknown = 0,
        Movement = 1,
        Dash = 2,
        DashAttack = 3,
        MeleeAttack = 4,
        ProjectileAttack = 5,
        AreaAttack = 6,
        Spawn = 7,
        Teleport = 8,
        JumpAttack = 9,
        RayAttack = 10,
        UsePotion = 11,
    }

    /// <summary>
    /// The common part of every skill record: priority against the active skill, cooldown, the actions run on
    /// activation and deactivation, and the action groups named by animation events. The kinds add their own figures.
    /// </summary>
    [Serializable]
    public abstract class CharacterSkillBalance : LabeledElement
    {
        public int priority;
        [Min(0)] public float cooldown;
        public SkillAction[] skillActivationActions = Array.Empty<SkillAction>();
        public SkillAction[] skillDeactivationActions = Array.Empty<SkillAction>();
        public SkillActionsGroup[] animationEventActionsGroups = Array.Empty<SkillActionsGroup>();

        public abstract SkillId SkillId { get; }

        /// <summary>The position of this skill among the character's skills of the same id (set by the character's validation).</summary>
        public int Index { get; set; }

        public override string Label => SkillId + " [" + Index + "]";

        public virtual void Validate() { }
    }

    [Serializable] public sealed partial class TeleportSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.Teleport; }
    [Serializable] public sealed partial class MovementSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.Movement; }
    [Serializable] public sealed partial class DashSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.Dash; }
    [Serializable] public sealed partial class DashAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.DashAttack; }
    [Serializable] public sealed partial class MeleeAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.MeleeAttack; }
    [Serializable] public sealed partial class ProjectileAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.ProjectileAttack; }
    [Serializable] public sealed partial class AreaAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.AreaAttack; }
    [Serializable] public sealed partial class CharacterSpawnSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.Spawn; }
    [Serializable] public sealed partial class JumpAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.JumpAttack; }
    [Serializable] public sealed partial class RayAttackSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.RayAttack; }
    [Serializable] public sealed partial class UsePotionSkillBalance : CharacterSkillBalance { public override SkillId SkillId => SkillId.UsePotion; }

    /// <summary>Turning toward the target while a skill or an idle task runs.</summary>
    [Serializable]
    public sealed class AutoRotate
    {
        public float maxAngle;
        public float duration;
        public bool everyFrame;
        /// <summary>Degrees per second.</summary>
        public float angularSpeed = 360f;
    }

    /// <summary>
    /// How a melee-type skill pulls its character to the target: from <see cref="fromDistance"/> it closes the gap to
    /// <see cref="toDistance"/> over <see cref="duration"/>; a target farther off but within <see cref="shiftRange"/>
    /// gets a fixed lunge of <see cref="shiftDistance"/> over <see cref="shiftDuration"/>.
    /// </summary>
    [Serializable]
    public sealed class AutoWarp
    {
        public float fromDistance;
        public float toDistance;
        public float duration;
        public float shiftRange;
        public float shiftDistance;
        public float shiftDuration;
    }
}

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    /// <summary>Base of the skill action records; the kinds join it with the skill actions.</summary>
    [Serializable]
    public abstract class SkillAction : LabeledElement { }

    /// <summary>Actions performed together when an animation event names the group's id.</summary>
    [Serializable]
    public sealed class SkillActionsGroup
    {
        public string id = "";
        public SkillAction[] actions = Array.Empty<SkillAction>();
    }
}

namespace Game.Scripts.Balance.Characters.Skills.ProjectileActions
{
    /// <summary>Base of the projectile action records; the kinds join it with the projectile actions.</summary>
    [Serializable]
    public abstract class ProjectileAction : LabeledElement { }
}
