/*
 * Runs the pick-up part of a room's reward phase. SpawnRewards builds a container, a view and,
 * where its template exists, an arrow for each usable reward, then subscribes to the reward,
 * update and battle-lost events. A pick marks its entry as current and asks the rewards controller
 * to give the reward; the given event then removes that entry and reports its slot. The phase's
 * owner learns of progress through two callbacks, slot taken and all taken, and calls Destroy when
 * it leaves the phase.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rooms.Phases;

/// <summary>
/// Lays the room's rewards out at its reward points, points an arrow at the nearest one still lying, gives each
/// one taken (source Level), shows what was received over the hero, and reports each slot taken and when all are.
/// </summary>
public sealed class RewardPhaseController : IRewardPhaseController
{
    sealed class Lying
    {
        /// <summary>
        /// Index in the list passed to SpawnRewards, with null entries counted: for [null, A], A
        /// has slot 1 although it is entry 0 of _lying.
        /// </summary>
        public required int Slot;
        public required RoomRewardContainer Container;
        public required RoomRewardView View;
        public RoomDirectionIndicator? Indicator;
        public required Reward Reward;
    }

    readonly Action<int> _onRewardIndexTaken;
    readonly Action _onAllRewardsTaken;
    readonly List<Lying> _lying = new();
    readonly RewardsController.RewardGivenDelegate _onRewardGiven;
    readonly Action _onUpdate, _onBattleLost;
    /// <summary>
    /// Set from the pick until the matching given event; while it is set, further picks are
    /// ignored.
    /// </summary>
    Lying? _current;
    bool _subscribed;

    public RewardPhaseController(Action<int> onRewardIndexTaken, Action onAllRewardsTaken)
    {
        _onRewardIndexTaken = onRewardIndexTaken;
        _onAllRewardsTaken = onAllRewardsTaken;
        _onRewardGiven = OnRewardGiven;
        _onUpdate = UpdateNearestArrow;
        _onBattleLost = Destroy;
    }

    /// <summary>The rewards still lying, in the order they were laid out.</summary>
    public int LyingCount => _lying.Count;
    /// <summary>
    /// The index is a position among the rewards still lying, not a slot, so it shifts when an
    /// earlier one is taken.
    /// </summary>
    public RoomRewardContainer LyingContainer(int index) => _lying[index].Container;
    public RoomDirectionIndicator? LyingIndicator(int index) => _lying[index].Indicator;

    public void SpawnRewards(IReadOnlyList<Reward?> rewards, IReadOnlyList<Transform> points)
    {
        for (int i = 0; i < rewards.Count; i++)
        {
            // Reward i goes to point i. With three rewards and two points, the third is logged and
            // not laid out, so it doesn't hold up completion.
            if (i < points.Count) TrySpawn(rewards[i], points[i].Position, i);
            else Log.Error(this, "Room has more reward than spawnPoints count");
        }
        // With nothing laid out no given event could end the phase, so completion is reported
        // here, before any subscription is made.
        if (_lying.Count == 0)
        {
            _onAllRewardsTaken();
            return;
        }
        _subscribed = true;
        Core.RewardsController.RewardGivenEvent += _onRewardGiven;
        EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        BattleController.BattleLostEvent += _onBattleLost;
    }

    void TrySpawn(Reward? reward, Vector3 position, int slot)
    {
        // A null entry is an empty slot and is passed over without an error.
        if (reward == null) return;
        var balance = Core.Balance?.rewards;
        var template = balance?.GetEntryById(reward.RewardId)?.roomPrefab;
        if (string.IsNullOrEmpty(template) || !Templates.Exists(template))
        {
            Log.Error(this, string.Format("No prefab for reward {0} with id {1}", reward.GetType().Name, reward.RewardId));
            return;
        }
        var room = Core.Current.Room;
        var containerTemplate = string.IsNullOrEmpty(balance!.roomRewardContainerPrefab) ? RewardTemplates.Container : balance.roomRewardContainerPrefab;
        var containerObject = Templates.Instantiate(containerTemplate, room?.RuntimeContainer);
        containerObject.Transform.Position = position;
        var container = containerObject.GetComponent<RoomRewardContainer>()!;
        var view = Templates.Instantiate(template, container.Transform).GetComponent<RoomRewardView>()!;
        view.Init(reward);

        var indicatorTemplate = string.IsNullOrEmpty(balance.directionIndicatorPrefab) ? RoomDirectionIndicator.TemplateName : balance.directionIndicatorPrefab;
        RoomDirectionIndicator? indicator = null;
        if (Templates.Exists(indicatorTemplate))
        {
            indicator = Templates.Instantiate(indicatorTemplate, room?.RuntimeContainer).GetComponent<RoomDirectionIndicator>();
            if (indicator != null && room?.Player != null) indicator.Init(room.Player.Transform, container.Transform);
            indicator?.SetRewardTarget(reward);
        }
        var lying = new Lying { Slot = slot, Container = container, View = view, Indicator = indicator, Reward = reward };
        // The entry is built before this call because the pick callback captures it.
        container.Init(view, () => Pick(lying));
        _lying.Add(lying);
    }

    void Pick(Lying lying)
    {
        // A pick while the choice of another is still open (a selection window) waits for that one.
        if (_current != null || !_lying.Contains(lying)) return;
        // Set before Give, so that OnRewardGiven finds the entry even if the event is raised
        // within that call.
        _current = lying;
        if (lying.View.PickSoundId != 0) Core.Audio.FxSound?.PlayAt(lying.View.PickSoundId, lying.Container.Transform.Position);
        Core.RewardsController.Give(lying.Reward, RewardSource.Level);
    }

    void OnRewardGiven(DefiniteReward reward, RewardSource source)
    {
        // Level rewards are matched to the pending pick; a reward from another source, or one
        // given with no pick open, leaves the list untouched.
        if (source != RewardSource.Level || _current == null) return;
        var taken = _current;
        _current = null;
        _lying.Remove(taken);
        // The button goes at once: the container itself is gone only at the end of the frame.
        taken.Container.interactiveObject?.ClearButtonPrefabs();
        if (taken.Container.Owner.IsAlive()) SceneObject.Destroy(taken.Container.Owner);
        if (taken.Indicator != null && taken.Indicator.Owner.IsAlive()) SceneObject.Destroy(taken.Indicator.Owner);
        ShowInfo(reward);
        // The slot is reported before completion, so the run records the last reward before its
        // phase is closed.
        _onRewardIndexTaken(taken.Slot);
        if (_lying.Count == 0) _onAllRewardsTaken();
    }

    static void ShowInfo(DefiniteReward reward)
    {
        var template = Core.Balance?.rewards?.GetEntryById(reward.RewardId)?.infoPrefab;
        if (string.IsNullOrEmpty(template) || !Templates.Exists(template)) return;
        var room = Core.Current.Room;
        var info = Templates.Instantiate(template, room?.UiRoot?.RuntimeContainer).GetComponent<RewardInfoView>();
        if (info == null) return;
        var hero = room?.Player;
        var point = hero?.GetComponent<CharacterOperator>()?.StatePoint ?? hero?.Transform;
        if (point != null) info.FollowTarget(point);
        info.Init(reward);
    }

    /// <summary>
    /// Each update leaves one arrow active, the nearest. With squared distances 9, 4 and 16, the
    /// first is shown, the second replaces it and the third is hidden; on a tie the earlier entry
    /// stays. Entries without an arrow are skipped.
    /// </summary>
    void UpdateNearestArrow()
    {
        var hero = Core.Current.Room?.Player;
        if (!hero.IsAlive()) return;
        var at = hero!.Transform.Position;
        var best = float.MaxValue;
        RoomDirectionIndicator? shown = null;
        foreach (var lying in _lying)
        {
            var indicator = lying.Indicator;
            if (indicator == null) continue;
            var d = Vector3.DistanceSquared(lying.Container.Transform.Position, at);
            if (d < best)
            {
                shown?.Owner.SetActive(false);
                indicator.Owner.SetActive(true);
                shown = indicator;
                best = d;
            }
            else indicator.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Ends the subscriptions only; objects already spawned stay. It may run twice, on a lost
    /// battle and on phase exit, and the flag makes the second call do nothing.
    /// </summary>
    public void Destroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Core.RewardsController.RewardGivenEvent -= _onRewardGiven;
        EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        BattleController.BattleLostEvent -= _onBattleLost;
    }
}

public sealed class RewardPhaseProvider : IRewardPhaseProvider
{
    public IRewardPhaseController Create(Action<int> rewardIndexTaken, Action allTaken) => new RewardPhaseController(rewardIndexTaken, allTaken);
}
