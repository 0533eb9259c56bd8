/*
 * Sets up the projectile family in two independent places: BindProjectiles connects the behaviour,
 * the obstacle launcher and the action performers, while ProjectileRecordKinds makes the matching
 * record types known to the asset database. A new projectile action needs an entry in both.
 */
using Engine.Content;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Skills.Actions;

namespace Game.Scripts.Characters.Skills
{
    public static partial class GameSkills
    {
        static partial void BindProjectiles(SkillActionsController actions)
        {
            SkillBehaviourKinds.Bind<ProjectileAttackSkillBalance, ProjectileAttackSkillBehavior>();
            // Launcher is a static slot that obstacle code shares, so it is filled only once Bind
            // has run, and another Bind would replace the instance.
            Game.Scripts.Battle.Obstacles.ObstacleProjectiles.Launcher = new Game.Scripts.Characters.Weapon.ObstacleProjectileLauncher();
            actions.Register<CreateProjectileSkillActionPerformer>();
            actions.Register<ThrowProjectileSkillActionPerformer>();
            actions.Register<FireballLauncherSkillActionPerformer>();
            actions.Register<RockfallAttackSkillActionPerformer>();
        }
    }
}

namespace Game.Scripts.Balance.Characters
{
    /// <summary>The record kinds of the projectile family a balance file names in "$kind": its skill actions and the projectile actions.</summary>
    public static class ProjectileRecordKinds
    {
        /// <summary>
        /// Has to run before a balance file that names one of these kinds is read.
        /// </summary>
        public static void Register(AssetDatabase db)
        {
            db.RegisterKind<CreateProjectileSkillAction>();
            db.RegisterKind<ThrowProjectileSkillAction>();
            db.RegisterKind<FireballLauncherSkillAction>();
            db.RegisterKind<RockfallAttackSkillAction>();
            ProjectileActionKinds.Register(db);
        }
    }
}
