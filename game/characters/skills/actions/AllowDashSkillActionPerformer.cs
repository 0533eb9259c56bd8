using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Skills.Actions;

/// <summary>Lets the source's waiting dash move; any other active skill, or none, is left alone.</summary>
public sealed class AllowDashSkillActionPerformer : SkillActionPerformer<AllowDashSkillAction>
{
    public override bool IsReusable => true;

    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        if (source?.SkillsManager.ActiveBehaviour is DashSkillBehavior dash) dash.AllowDash();
    }
}
