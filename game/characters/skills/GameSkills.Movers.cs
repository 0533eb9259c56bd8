/*
 * Ties the jump attack, teleport and spawn records to their behaviours, as the last step of Bind;
 * it registers no actions, so the controller goes unused.
 */
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Skills.Movers;

namespace Game.Scripts.Characters.Skills;

public static partial class GameSkills
{
    static partial void BindMovers(SkillActionsController actions)
    {
        SkillBehaviourKinds.Bind<JumpAttackSkillBalance, JumpAttackSkillBehaviour>();
        SkillBehaviourKinds.Bind<TeleportSkillBalance, TeleportSkillBehaviour>();
        SkillBehaviourKinds.Bind<CharacterSpawnSkillBalance, CharacterSpawnSkillBehaviour>();
    }
}
