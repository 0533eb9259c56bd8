/*
 * Registers with the asset database the concrete record types of characters: their skills, spawn
 * data holders, brain tasks and their actions, and weight modifiers. Register is one pass without
 * state of its own; it hands the skill actions and projectile records to two further Register
 * methods and passes them the same database.
 */
using Engine.Content;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Balance.Characters.Brain.WeightModifiers;
using Game.Scripts.Balance.Characters.Skills;

namespace Game.Scripts.Balance.Characters;

/// <summary>The record kinds of the characters' balance that a file names in "$kind".</summary>
public static class CharacterRecordKinds
{
    public static void Register(AssetDatabase db)
    {
        db.RegisterKind<TeleportSkillBalance>();
        db.RegisterKind<MovementSkillBalance>();
        db.RegisterKind<DashSkillBalance>();
        db.RegisterKind<DashAttackSkillBalance>();
        db.RegisterKind<MeleeAttackSkillBalance>();
        db.RegisterKind<ProjectileAttackSkillBalance>();
        db.RegisterKind<AreaAttackSkillBalance>();
        db.RegisterKind<CharacterSpawnSkillBalance>();
        db.RegisterKind<JumpAttackSkillBalance>();
        db.RegisterKind<RayAttackSkillBalance>();
        db.RegisterKind<UsePotionSkillBalance>();
        // These two derive from the abstract SpawnDataHolder, the type of the field in
        // CharacterSpawnSkillBalance, so a summoning skill can hold either one. The Skills.Spawn
        // prefix resolves from the enclosing namespace, since no using brings that namespace in.
        db.RegisterKind<Skills.Spawn.OffsetSpawnDataHolder>();
        db.RegisterKind<Skills.Spawn.RoomSpawnDataHolder>();
        Skills.Actions.CoreSkillActionKinds.Register(db);
        ProjectileRecordKinds.Register(db);

        // A new concrete task, like a new skill or modifier, needs its own line here before a file
        // can name it.
        db.RegisterKind<IdleTaskBalance>();
        db.RegisterKind<PatrolPlayerTaskBalance>();
        db.RegisterKind<PerformActionTaskBalance>();
        db.RegisterKind<RunFromPlayerTaskBalance>();
        db.RegisterKind<RunToPlayerTaskBalance>();
        db.RegisterKind<SequentialTaskBalance>();
        db.RegisterKind<UseSkillTaskBalance>();
        db.RegisterKind<DelayBrainTaskAction>();
        db.RegisterKind<UseSkillBrainTaskAction>();
        db.RegisterKind<PerformSkillActionBrainTaskAction>();

        db.RegisterKind<AngleToPlayerWeightModifierBalance>();
        db.RegisterKind<BrainTaskTimeoutWeightModifierBalance>();
        db.RegisterKind<DistanceToPlayerWeightModifierBalance>();
        db.RegisterKind<HealthLossWeightModifierBalance>();
        db.RegisterKind<LiveEnemiesCountWeightModifierBalance>();
        db.RegisterKind<PlayerHealthWeightModifierBalance>();
        db.RegisterKind<SelfHealthWeightModifierBalance>();
        db.RegisterKind<SkillCooldownWeightModifierBalance>();
        db.RegisterKind<SkillTimeoutWeightModifierBalance>();

        db.RegisterKind<Skills.Actions.AllowDashSkillAction>();
    }
}
