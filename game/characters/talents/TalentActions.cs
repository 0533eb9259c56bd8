using Engine.Scenes;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Characters.Logic;
using Game.Scripts.Player;
using Vellum.Tools.DataHandlers;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Characters.Talents.Actions;

/// <summary>Carries out one talent action on the hero; a fresh one is made for every use.</summary>
public abstract class TalentActionPerformer : IDataHandler<TalentAction>, IHeroActionPerformer
{
    public abstract void Init(TalentAction data);
    public abstract void Perform(PlayerController player);
    public abstract void UndoIfPossible(PlayerController player);
}

public abstract class TalentActionPerformer<T> : TalentActionPerformer where T : TalentAction
{
    protected T Action { get; private set; } = null!;
    public override void Init(TalentAction data) => Action = (T)data;
}

/// <summary>Turns talent actions into effects on the hero.</summary>
public sealed class TalentActionsController : HeroActionsController<TalentAction, TalentActionPerformer>
{
    public TalentActionsController()
    {
        Factory.Register<AddBehaviorTalentActionPerformer>();
        Factory.Register<BonusStatsTalentActionPerformer>();
        Factory.Register<RecoverHealthTalentActionPerformer>();
    }

    // Undone on the given hero: the current room's hero is not there between rooms or in the hub's windows.
    public void UndoIfPosible(TalentAction[] actions, PlayerController target) => UndoIfPossible(actions, target);
}

public sealed class AddBehaviorTalentActionPerformer : TalentActionPerformer<AddBehaviorTalentAction>
{
    public override void Perform(PlayerController player) => Core.Talents.Logics.AddBehavior(Action.logic, player);
    public override void UndoIfPossible(PlayerController player) => Core.Talents.Logics.RemoveBehaviour(Action.logic, player);
}

public sealed class BonusStatsTalentActionPerformer : TalentActionPerformer<BonusStatsTalentAction>
{
    public override void Perform(PlayerController player) => player.Operator?.StatsController.AddBonus(Action.bonusStats);
    public override void UndoIfPossible(PlayerController player) => player.Operator?.StatsController.RemoveBonus(Action.bonusStats);
}

/// <summary>Heals the hero shortly after it is set down in a room; a hero already playing gets nothing.</summary>
public sealed class RecoverHealthTalentActionPerformer : TalentActionPerformer<RecoverHealthTalentAction>
{
    public override void Perform(PlayerController player)
    {
        if (player.IsStarted) return;
        var action = Action;
        VRoutines.WaitForSeconds(0.5f, () => RecoverHealth(player, action));
    }

    static void RecoverHealth(PlayerController player, RecoverHealthTalentAction action)
    {
        var hero = player.Operator;
        if (!hero.IsAlive()) return;
        hero!.StatsController.RecoverHealth(action.maxHealthFactor);
        if (action.fx.Length > 0) hero.FxManager.Play(action.fx);
    }

    public override void UndoIfPossible(PlayerController player) { }
}
