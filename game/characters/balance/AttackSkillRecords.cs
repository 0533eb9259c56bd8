using Engine.Content;
using Game.Scripts.Balance.Characters.Skills.Actions;

namespace Game.Scripts.Balance.Characters.Skills
{
    public sealed partial class MeleeAttackSkillBalance
    {
        public AutoRotate autoRotate = new();
        public AutoWarp autoWarp = new();
        /// <summary>One attack per combo step, in order.</summary>
        [NotEmpty] public AttackBalance[] combo = Array.Empty<AttackBalance>();
        public bool overrideComboAnimations;
        public string[] comboAnimationsOverride = Array.Empty<string>();
        /// <summary>The combo goes on by itself to its last step.</summary>
        public bool isAutoCombo = true;
        /// <summary>The animation event that ends a swing.</summary>
        public string completeAttackEventName = "CompleteAttack";

        /// <summary>The melee animation names to choose from.</summary>
        public static IReadOnlyList<string> Names => CharacterAnimationName.MeleeAttack;
    }

    public sealed partial class AreaAttackSkillBalance
    {
        /// <summary>Seconds the hero holds the button before the attack starts.</summary>
        [Min(0)] public float holdTime;
    }

    public sealed partial class RayAttackSkillBalance
    {
        public float dpsMod = 1f;
        [Min(0)] public float length = 8f;
        [Min(0)] public float duration = 3f;
        /// <summary>Degrees per second the ray turns after its target.</summary>
        [Min(0)] public float angularSpeed = 30f;
        public bool lockY;
        public float offsetY = 0.5f;
        public string activationEventName = "RayAttack";
        [Template] public string rayTemplate = "";
        public MuzzlePlaceId rayOrigin;
    }

    public sealed partial class DashSkillBalance
    {
        /// <summary>Seconds the move takes.</summary>
        [Min(0.01)] public float dashTime = 0.25f;
        /// <summary>Seconds of the turn towards the dash direction.</summary>
        [Min(0)] public float rotateDuration;
        public bool dashToNearestTarget;
        /// <summary>The move waits for the animation's allow-dash action.</summary>
        public bool waitAllowFromAnimation;
        /// <summary>Seconds the skill stays active after the move.</summary>
        [Min(0)] public float delayAfterDash;
    }

    public sealed partial class DashAttackSkillBalance
    {
        public AttackBalance attack = new();
        public AutoRotate autoRotate = new();
        public AutoWarp autoWarp = new();
        /// <summary>Seconds after a dash's start the dash attack stays available.</summary>
        [Min(0)] public float dashTime;
    }
}

namespace Game.Scripts.Balance.Characters.Skills.Actions
{
    /// <summary>Ends the active dash's wait for the animation's permission.</summary>
    [Serializable]
    public sealed class AllowDashSkillAction : SkillAction
    {
        public override string Label => "Allow Dash";
    }
}
