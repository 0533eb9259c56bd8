/*
 * Ties the records of running, dashing, the attacks and the potion to the behaviours that run
 * them, as the second step of GameSkills.Bind.
 */
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Skills.Actions;

namespace Game.Scripts.Characters.Skills;

public static partial class GameSkills
{
    static partial void BindAttacks(SkillActionsController actions)
    {
        SkillBehaviourKinds.Bind<MovementSkillBalance, MovementSkillBehavior>();
        SkillBehaviourKinds.Bind<DashSkillBalance, DashSkillBehavior>();
        SkillBehaviourKinds.Bind<DashAttackSkillBalance, DashAttackSkillBehavior>();
        SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, MeleeAttackSkillBehavior>();
        SkillBehaviourKinds.Bind<AreaAttackSkillBalance, AreaAttackSkillBehavior>();
        SkillBehaviourKinds.Bind<RayAttackSkillBalance, RayAttackSkillBehaviour>();
        SkillBehaviourKinds.Bind<UsePotionSkillBalance, UsePotionSkillBehaviour>();
        // A dash whose record sets waitAllowFromAnimation stays in place until
        // DashSkillBehavior.AllowDash is called.
        actions.Register<AllowDashSkillActionPerformer>();
    }
}
