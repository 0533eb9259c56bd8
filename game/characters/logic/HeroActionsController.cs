using Game.Scripts.Player;
using Vellum.Tools.DataHandlers;

namespace Game.Scripts.Characters.Logic;

/// <summary>Carries out one action record (a perk's or a talent's) on the hero.</summary>
public interface IHeroActionPerformer
{
    void Perform(PlayerController player);
    void UndoIfPossible(PlayerController player);
}

/// <summary>Runs action records on the hero through a fresh performer each, made by the record's kind.</summary>
public abstract class HeroActionsController<TAction, TPerformer>
    where TAction : class
    where TPerformer : class, IDataHandler<TAction>, IHeroActionPerformer
{
    protected readonly DataHandlersFactory<TAction, TPerformer> Factory = new();

    public void Perform(TAction[] actions, PlayerController player)
    {
        foreach (var action in actions) Perform(action, player);
    }

    public void Perform(TAction action, PlayerController player) => Factory.Create(action)?.Perform(player);

    public void UndoIfPossible(TAction[] actions, PlayerController player)
    {
        foreach (var action in actions) UndoIfPossible(action, player);
    }

    public void UndoIfPossible(TAction action, PlayerController player) => Factory.Create(action)?.UndoIfPossible(player);
}
