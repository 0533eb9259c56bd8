/*
 * Holds once the boss has been defeated at least once, going by the stored defeat count and then
 * by won boss battles.
 */
using Game.Scripts.Balance.Characters;
using Vellum.Conditions.Bool;

namespace Game.Scripts.Conditions;

public sealed class IsBossDefeatedConditionObserver : ConditionBoolObserver<IsBossDefeatedCondition>
{
    protected override bool RetrieveCurrentValue() => Condition.boss != null && Core.Models.Sessions.GetBossDefeatsCount(Condition.boss) > 0;
    protected override void OnStartObserving() => Core.Models.Sessions.BossBattleWonEvent += OnBossWon;
    protected override void OnStopObserving() => Core.Models.Sessions.BossBattleWonEvent -= OnBossWon;
    /// <summary>
    /// A win is proof enough, so the count is not read again.
    /// </summary>
    void OnBossWon(BossBalance boss) { if (boss == Condition.boss) OnObservingValueChanged(true); }
}
