using Game.Scripts.Balance.Characters;
using Vellum.Conditions.Bool;

namespace Game.Scripts.Conditions;

/// <summary>Met once the boss has been defeated; its observer joins it with the progression conditions.</summary>
[Serializable]
public sealed class IsBossDefeatedCondition : ConditionBool
{
    public BossBalance? boss;

    public override string? TargetName => boss?.Id;
}
