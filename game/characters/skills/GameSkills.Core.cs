/*
 * Registers the action performers that are not bound to one skill family, such as effects, sounds,
 * camera moves and healing. Bind calls it first, before the families that add their own performers
 * to the same controller.
 */
using Game.Scripts.Characters.Skills.Actions;

namespace Game.Scripts.Characters.Skills;

public static partial class GameSkills
{
    /// <summary>
    /// Bind holds the call and this is the body. C# drops calls to a private partial void method
    /// that has no body, so removing this one would still compile, yet none of these actions would
    /// be registered.
    /// </summary>
    static partial void BindCore(SkillActionsController actions)
    {
        actions.Register<PlayFxSkillActionPerformer>();
        actions.Register<PlayFxSoundSkillActionPerformer>();
        actions.Register<VibrateSkillActionPerformer>();
        actions.Register<AddEffectSkillActionPerformer>();
        actions.Register<RemoveEffectSkillActionPerformer>();
        actions.Register<LeaveDashTrailSkillActionPerformer>();
        actions.Register<AttackAreaSkillActionPerformer>();
        actions.Register<SetEnableWeaponColliderSkillActionPerformer>();
        actions.Register<DieSkillActionPerformer>();
        actions.Register<InterruptActiveSkillActionPerformer>();
        actions.Register<ChangeLayerSkillActionPerformer>();
        actions.Register<CompleteAttackSkillActionPerformer>();
        actions.Register<PunchCameraSkillActionPerformer>();
        actions.Register<ShakeCameraSkillActionPerformer>();
        actions.Register<PlayAnimationSkillActionPerformer>();
        actions.Register<StartPlayableSkillActionPerformer>();
        actions.Register<CreateDamagingAuraSkillActionPerformer>();
        actions.Register<ReplaceAnimationSkillActionPerformer>();
        actions.Register<SetTimeScaleSkillActionPerformer>();
        actions.Register<MoveForwardSkillActionPerformer>();
        actions.Register<SpeakPhraseSkillActionPerformer>();
        actions.Register<PerformActionSkillActionPerformer>();
        actions.Register<SetObjectActiveSkillActionPerformer>();
        actions.Register<HealSkillActionPerformer>();
    }
}
