/*
 * Performs cutscene steps that change progress, the current session, scene objects, characters or
 * the battle. The performers built on InstantCutsceneActionPerformer only supply Perform: its
 * OnEnter runs that and then calls Exit, so such a step never waits. Many of them guard their
 * references and simply do nothing when one is missing, and the cutscene goes on.
 * MoveObjectCutsceneActionPerformer works differently: it stays entered until ObjectsHolder has
 * reported both of its objects, and undoes its subscriptions in OnExit.
 */
using Engine.Navigation;
using Engine.Scenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Rewards;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;
using BattleController = Game.Scripts.Battle.BattleController;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>A performer that makes one call into the game and completes at once.</summary>
public abstract class InstantCutsceneActionPerformer<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    /// <summary>
    /// A plain return completes the step, since OnEnter calls Exit straight afterwards; an
    /// exception thrown here would keep that Exit from being reached.
    /// </summary>
    protected abstract void Perform();

    protected override void OnEnter()
    {
        Perform();
        Exit();
    }

    protected override void OnExit() { }
}

public sealed class GiveRewardsCutsceneActionPerformer : InstantCutsceneActionPerformer<GiveRewardsCutsceneAction>
{
    protected override void Perform()
    {
        // An empty list makes no call at all; the source tells the rewards controller that a
        // cutscene gave them.
        if (Action.rewards.Length > 0) Core.RewardsController.Give(Action.rewards, RewardSource.Cutscene);
    }
}

public sealed class EquipAmuletCutsceneActionPerformer : InstantCutsceneActionPerformer<EquipAmuletCutsceneAction>
{
    protected override void Perform() => Core.Models.Items.EquipAmulet();
}

public sealed class LevelUpBuildingCutsceneActionPerformer : InstantCutsceneActionPerformer<LevelUpBuildingCutsceneAction>
{
    protected override void Perform()
    {
        // Nothing here looks at the outcome, so the step completes whether or not the building
        // gains a level.
        if (Action.building != null) Core.Models.Buildings.TryLevelUpBuilding(Action.building);
    }
}

public sealed class TryUpgradeBuildingCutsceneActionPerformer : InstantCutsceneActionPerformer<TryUpgradeBuildingCutsceneAction>
{
    protected override void Perform()
    {
        // Ends in the same model call as LevelUpBuildingCutsceneActionPerformer, with the building
        // taken from this action's own field.
        if (Action.buildingBalance != null) Core.Models.Buildings.TryLevelUpBuilding(Action.buildingBalance);
    }
}

public sealed class LockContentCutsceneActionPerformer : InstantCutsceneActionPerformer<LockContentCutsceneAction>
{
    protected override void Perform()
    {
        if (Action.contentLockBalance != null) Core.Models.ContentLocks.LockContent(Action.contentLockBalance);
    }
}

public sealed class RemovePerkCutsceneActionPerformer : InstantCutsceneActionPerformer<RemovePerkCutsceneAction>
{
    protected override void Perform()
    {
        if (Action.perk != null) Core.Models.Sessions.Current.Bonuses.RemovePerk(Action.perk);
    }
}

public sealed class SetResurrectionsLeftCutsceneActionPerformer : InstantCutsceneActionPerformer<SetResurrectionsLeftCutsceneAction>
{
    /// <summary>
    /// Hands over a count to be set, not an amount to add to what is left.
    /// </summary>
    protected override void Perform() => Core.Models.Sessions.Current.SetResurrectionsLeft(Action.resurrectionsLeft);
}

/// <summary>Puts an object where another one stands (warping its agent if it walks), once both are there.</summary>
public sealed class MoveObjectCutsceneActionPerformer : CutsceneActionPerformer<MoveObjectCutsceneAction>
{
    /// <summary>
    /// Created on first entry and kept, so that OnExit unsubscribes the very delegates that OnEnter
    /// subscribed.
    /// </summary>
    Action<ObjectId>? _onObject, _onTarget;
    Transform? _object, _target;
    /// <summary>
    /// True from OnEnter to OnExit: outside that span TryMove does nothing, and OnEnter skips its
    /// second subscription if the step ended during the first.
    /// </summary>
    bool _running;

    protected override void OnEnter()
    {
        _object = _target = null;
        _running = true;
        _onObject ??= found => { _object = found.Transform; TryMove(); };
        _onTarget ??= found => { _target = found.Transform; TryMove(); };
        ObjectsHolder.SubscribeForObject(Action.objectId ?? "", _onObject);
        if (_running) ObjectsHolder.SubscribeForObject(Action.targetPositionObjectId ?? "", _onTarget);
    }

    void TryMove()
    {
        // Each callback calls this, in whichever order the objects turn up. If the object comes
        // first, _target is still null and the call returns; the later report of the target then
        // does the move.
        if (_object == null || _target == null || !_running) return;
        var agent = _object.Owner.GetComponent<NavAgent>();
        if (agent != null) agent.Warp(_target.Position);
        else _object.Position = _target.Position;
        // Facing is copied to the transform with or without an agent. Exit has to come after it,
        // because OnExit clears both transforms.
        if (Action.applyTargetRotation) _object.Forward = _target.Forward;
        Exit();
    }

    protected override void OnExit()
    {
        _running = false;
        // Both subscriptions are removed even if only one object was found, and with the same
        // null-to-empty id as in OnEnter, so that the calls pair up.
        if (_onObject != null) ObjectsHolder.UnsubscribeForObject(Action.objectId ?? "", _onObject);
        if (_onTarget != null) ObjectsHolder.UnsubscribeForObject(Action.targetPositionObjectId ?? "", _onTarget);
        _object = _target = null;
    }
}

/// <summary>
/// Shows or hides an object by its id; an inactive one is not registered, so it is looked for in the scenes.
/// An object that is nowhere is logged and the cutscene goes on.
/// </summary>
public sealed class SetObjectActiveCutsceneActionPerformer : InstantCutsceneActionPerformer<SetObjectActiveCutsceneAction>
{
    protected override void Perform()
    {
        var id = Action.objectId ?? "";
        // The registry is tried first and serves both showing and hiding; the scan of the scenes
        // below is needed only when it fails.
        if (ObjectsHolder.TryGetObject(id, out var registered))
        {
            registered.Owner.SetActive(Action.isActive);
            return;
        }
        // An unregistered object counts as hidden already, so hiding it ends here without a log;
        // only a request to show it goes on to the scan.
        if (!Action.isActive) return;
        var all = new List<ObjectId>();
        SceneObject.FindAll(all, includeInactive: true);
        foreach (var o in all)
        {
            // If several objects share the id, only the first one in the list is shown.
            if (o.Id != id) continue;
            o.Owner.SetActive(true);
            return;
        }
        Log.Error(this, "There is no object with id \"" + id + "\"");
    }
}

public sealed class PlayAnimationOnPlayerCutsceneActionPerformer : InstantCutsceneActionPerformer<PlayAnimationOnPlayerCutsceneAction>
{
    protected override void Perform()
    {
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        // A missing room, player, operator or view, or an empty animation name, skips the
        // animation and the step still completes.
        if (hero?.View != null && !string.IsNullOrEmpty(Action.animationName)) hero.View.PlayAnimation(Action.animationName, false);
    }
}

public sealed class PlayAnimationOnEnemyCutsceneActionPerformer : InstantCutsceneActionPerformer<PlayAnimationOnEnemyCutsceneAction>
{
    protected override void Perform()
    {
        if (string.IsNullOrEmpty(Action.animationName)) return;
        // Every live enemy with this balance plays the animation, not just the first; those
        // without a view are passed over.
        foreach (var enemy in BattleController.LiveEnemies)
            if (enemy.balance == Action.enemy) enemy.View?.PlayAnimation(Action.animationName, false);
    }
}

public sealed class InterruptBrainTasksCutsceneActionPerformer : InstantCutsceneActionPerformer<InterruptBrainTasksCutsceneAction>
{
    protected override void Perform()
    {
        // Applies to all live enemies whatever their balance, leaving out those without a tasks
        // manager.
        foreach (var enemy in BattleController.LiveEnemies) enemy.BrainTasksManager?.InterruptActiveBehavior();
    }
}

public sealed class SurrenderCutsceneActionPerformer : InstantCutsceneActionPerformer<SurrenderCutsceneAction>
{
    protected override void Perform() => Core.Current.Battle?.Surrender();
}

public sealed class PerformActionCutsceneActionPerformer : InstantCutsceneActionPerformer<PerformActionCutsceneAction>
{
    protected override void Perform()
    {
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        // The hero fills both character arguments, so the action is given the same character
        // twice.
        Core.Actions.Skills.Perform(Action.action, hero, hero);
    }
}
