/*
 * Moves one run through its phases by writing to a CurrentSessionProfile record and holding the
 * matching balance records beside it. SetStage and SetProfile come first; then StartNewSession
 * fills a fresh record, or ContinueCurrentSession turns a stored one back into balance records.
 * From there CompleteBattlePhase, CompleteRewardPhase and CompletePortalPhase are accepted in that
 * order, and the last one starts the next room or reports the end. Ending only calls the stored
 * callback, whose owner has to call Reset. Listeners of the room events can cause that in the
 * middle of a call, so the profile field is tested again after them.
 */
using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Models.Sessions;

/// <summary>
/// Gets true when the portal phase finds no next room, and false through EndAsLost.
/// </summary>
public delegate void EndSessionDelegate(bool isStageCompleted);

/// <summary>
/// Drives the run in progress room by room: each room goes battle → reward → portal, then the next room of the
/// next level, or the end of the run. Rolls the rooms, their rewards, the portals' main rewards and the trader's
/// lots, and keeps the hero's state between rooms and launches. The record it works on belongs to the sessions model.
/// </summary>
public sealed class CurrentSessionModel
{
    /// <summary>
    /// Raised as the last step of StartCurrentRoom, when the phase is Battle and a trader's lots
    /// are already rolled.
    /// </summary>
    public event Action<RoomBalance>? RoomStartedEvent;
    /// <summary>
    /// Raised while the phase is still Battle; it moves to Reward only after the listeners return.
    /// </summary>
    public event Action<RoomBalance>? RoomClearedEvent;
    /// <summary>
    /// Raised once the room's id is among the completed ones, but before the next room is taken, so
    /// CurrentRoomBalance still names the finished room.
    /// </summary>
    public event Action<RoomBalance>? RoomCompletedEvent;

    public readonly CurrentBonusesModel Bonuses;

    /// <summary>
    /// Null means no run. The properties below that read it with "!" throw without a run, so check
    /// IsActive before using them.
    /// </summary>
    CurrentSessionProfile? _profile;
    EndSessionDelegate? _endSessionCallback;

    public CurrentSessionModel(CurrentBonusesModel bonuses) => Bonuses = bonuses;

    public int StageIndex { get; private set; }
    public StageBalance? StageBalance { get; private set; }
    public StageDifficultyBalance? DifficultyBalance { get; private set; }
    public LevelBalance? CurrentLevelBalance { get; private set; }
    public RoomBalance? CurrentRoomBalance { get; private set; }
    /// <summary>
    /// The next level and room are set from the end of the reward phase until the next room starts;
    /// null in the portal phase means the run ends there.
    /// </summary>
    public LevelBalance? NextLevelBalance { get; private set; }
    public RoomBalance? NextRoomBalance { get; private set; }

    public bool IsActive => _profile != null;
    internal CurrentSessionProfile? Profile => _profile;

    public float LastStoredHealth => _profile!.Health;
    public float LastStoredArmor => _profile!.Armor;
    public int ResurrectionsLeft => _profile!.ResurrectionsLeft;
    public RoomPhaseId CurrentPhaseId => _profile!.PhaseId;
    public double GameTimeAtSessionStart => _profile!.GameTimeAtSessionStart;
    public double GameTimeAtRoomStart => _profile!.GameTimeAtRoomStart;
    public bool IsPlayerDied => _profile!.IsPlayerDied;
    public int CurrentLevelIndex => _profile?.CurrentRoom?.LevelIndex ?? 0;
    /// <summary>
    /// The index counts from zero: with three levels, index 2 gives 2 + 1 &gt;= 3, which is true.
    /// Without a resolved difficulty it is false.
    /// </summary>
    public bool IsLastLevel => DifficultyBalance != null && CurrentLevelIndex + 1 >= DifficultyBalance.levels.Length;

    static RewardsController Rewards => Core.RewardsController;

    public void SetStage(StageBalance? stage)
    {
        StageBalance = stage;
        // The index is 0 both for no stage and for the first one, and -1 for a stage outside the
        // main list, such as a test stage.
        StageIndex = stage == null ? 0 : Array.IndexOf(Core.Balance.stages.entries, stage);
    }

    /// <summary>
    /// Hands the same record to the bonuses, so both work on one object. The balance records are
    /// not looked up here; that is left to StartNewSession or ContinueCurrentSession.
    /// </summary>
    public void SetProfile(CurrentSessionProfile? profile)
    {
        _profile = profile;
        Bonuses.SetProfile(profile);
    }

    /// <summary>
    /// Keeps the stage, its index and the difficulty on purpose: SessionsModel picks the following
    /// stage from StageIndex after calling this.
    /// </summary>
    public void Reset()
    {
        _profile = null;
        _endSessionCallback = null;
        CurrentLevelBalance = null;
        CurrentRoomBalance = null;
        NextLevelBalance = null;
        NextRoomBalance = null;
        Bonuses.Reset();
    }

    /// <summary>Back to the state of a new model: no run and no stage.</summary>
    internal void ResetToInitialState()
    {
        Reset();
        StageBalance = null;
        DifficultyBalance = null;
        StageIndex = 0;
    }

    /// <summary>
    /// Needs a stage, and a record that has just been created, because the room's rewards are added
    /// to the list without clearing it first.
    /// </summary>
    public void StartNewSession(EndSessionDelegate callback)
    {
        var profile = _profile!;
        _endSessionCallback = callback;
        DifficultyBalance = StageBalance!.GetDifficulty(profile.DifficultyId);
        CurrentLevelBalance = DifficultyBalance!.levels[0];
        CurrentRoomBalance = ((IReadOnlyList<RoomBalance>)CurrentLevelBalance.entries).GetRandom();
        Log.Info(this, "Start a new session at stage \"" + StageName + "\"");

        profile.ResurrectionsLeft = Core.Balance.battle.resurrection.maxResurrections;
        profile.GameTimeAtSessionStart = Core.Profile.GameTime;
        profile.CurrentRoom = new RoomProfile(0, CurrentRoomBalance.Id);
        foreach (var reward in Rewards.Calculate(CurrentLevelBalance.rewards)) profile.CurrentRoomRewards.Add(new RewardProfile(reward));
        // The starting point for GetCurrencyDeltasWithSessionStart, taken before the first room
        // starts so that whatever its listeners gain or spend is counted.
        profile.CurrencyAmountsByIdAtStart = Core.Models.Currencies.GetCurrencyAmountsById();
        StartCurrentRoom();
    }

    /// <summary>
    /// Keeps the stored phase, rewards and lots and raises no room event. The balances are resolved
    /// before the bonuses continue, so a run that cannot be resolved throws before they are
    /// touched.
    /// </summary>
    public void ContinueCurrentSession(EndSessionDelegate callback)
    {
        _endSessionCallback = callback;
        InitBalancesFromProfile();
        Bonuses.ContinueCurrentSession();
    }

    string StageName => string.Format("{0} ({1})", StageBalance?.Id, DifficultyBalance?.difficultyId);

    /// <summary>Finds the balance records the stored run names; throws when its stage, difficulty or level is gone.</summary>
    void InitBalancesFromProfile()
    {
        var profile = _profile!;
        if (StageBalance == null) throw new InvalidOperationException("The run's stage is not in the balance");
        DifficultyBalance = StageBalance.GetDifficulty(profile.DifficultyId)
            ?? throw new InvalidOperationException(string.Format("Stage {0} has no difficulty {1}", StageBalance.Id, profile.DifficultyId));
        (CurrentLevelBalance, CurrentRoomBalance) = FindRoom(profile.CurrentRoom ?? throw new InvalidOperationException("The run has no current room"));
        // A run saved in the portal phase already has its next room chosen, so it is looked up
        // again here instead of being rolled anew.
        if (profile.NextRoom != null) (NextLevelBalance, NextRoomBalance) = FindRoom(profile.NextRoom);
        else (NextLevelBalance, NextRoomBalance) = (null, null);
    }

    (LevelBalance, RoomBalance?) FindRoom(RoomProfile room)
    {
        // The level is found by its index and the room by its id within that level alone, so
        // reordering levels in the balance changes what a stored run points to.
        var levels = DifficultyBalance!.levels;
        if (room.LevelIndex < 0 || room.LevelIndex >= levels.Length || levels[room.LevelIndex] == null)
            throw new InvalidOperationException(string.Format("Stage {0} has no level {1}", StageBalance!.Id, room.LevelIndex));
        var level = levels[room.LevelIndex];
        return (level, level.GetEntryById(room.RoomId));
    }

    /// <summary>
    /// Puts the run in <paramref name="room"/> out of turn (developer jumps, tests). A room of another level takes
    /// that level's rewards, not those of the room the run was in, which need not fit its reward points.
    /// </summary>
    public void StartRoom(RoomBalance room)
    {
        var profile = _profile!;
        var levels = DifficultyBalance?.levels ?? Array.Empty<LevelBalance>();
        // Searches the current difficulty only; a room used in several levels resolves to the
        // lowest of them.
        var index = Array.FindIndex(levels, l => l != null && Array.IndexOf(l.entries, room) >= 0);
        if (index >= 0) profile.CurrentRoom = new RoomProfile(index, room.Id);
        if (index >= 0 && levels[index] != CurrentLevelBalance)
        {
            CurrentLevelBalance = levels[index];
            profile.CurrentRoomRewards.Clear();
            foreach (var reward in Rewards.Calculate(CurrentLevelBalance.rewards)) profile.CurrentRoomRewards.Add(new RewardProfile(reward));
        }
        CurrentRoomBalance = room;
        StartCurrentRoom();
    }

    /// <summary>
    /// Leaves the room's rewards alone, so callers fill them beforehand. The lots are rolled before
    /// the event because its listeners may read them.
    /// </summary>
    public void StartCurrentRoom()
    {
        var profile = _profile!;
        var room = CurrentRoomBalance!;
        Log.Info(this, "Start room \"" + room.Id + "\"");
        profile.GameTimeAtRoomStart = Core.Profile.GameTime;
        if (room is TraderRoomBalance trader) RollTraderLots(trader);
        profile.PhaseId = RoomPhaseId.Battle;
        RoomStartedEvent?.Invoke(room);
    }

    void RollTraderLots(TraderRoomBalance trader)
    {
        var profile = _profile!;
        // A copy, because picked variants are removed from it and the balance's own collection
        // must stay whole.
        var candidates = new List<PurchasableRewardVariant>(trader.traderRewards);
        profile.TraderLots ??= new List<TraderLotProfile?>();
        profile.TraderLots.Clear();
        for (int i = 0; i < trader.lotCount; i++)
        {
            var variant = Rewards.GetSuitableRandomRewardVariant(candidates);
            if (variant == null)
            {
                // An empty slot is still added, so the list gets lotCount entries and the position
                // of a lot does not depend on the rolls before it.
                profile.TraderLots.Add(null);
                continue;
            }
            // A random reward is rolled now, so the record holds the outcome and a relaunch shows
            // the same lot.
            var reward = variant.reward is RandomReward random ? Rewards.Calculate(random) : variant.reward;
            profile.TraderLots.Add(new TraderLotProfile
            {
                Reward = new RewardProfile(reward),
                Price = new CurrencyAmount(variant.price.currencyId, variant.price.amount),
            });
            // Keeps the next slots from offering the same entry again.
            candidates.Remove(variant);
        }
    }

    /// <summary>A room-flow call in another phase is a stray or repeated call: it is logged and ignored, the run goes on.</summary>
    bool IsInPhase(RoomPhaseId phase)
    {
        // Answering false without a run is what lets the callers use the profile freely after this
        // check.
        if (_profile == null)
        {
            Log.Error(this, string.Format("No current session for the \"{0}\" phase", phase));
            return false;
        }
        if (_profile.PhaseId == phase) return true;
        Log.Error(this, string.Format("Current phase is \"{0}\"", _profile.PhaseId));
        return false;
    }

    public void CompleteBattlePhase()
    {
        if (!IsInPhase(RoomPhaseId.Battle)) return;
        Log.Info(this, "Complete \"Battle\" phase");
        RoomClearedEvent?.Invoke(CurrentRoomBalance!);
        // A listener may have ended the run.
        if (_profile != null) _profile.PhaseId = RoomPhaseId.Reward;
    }

    public void CompleteRewardPhase(int portalsCount)
    {
        if (!IsInPhase(RoomPhaseId.Reward)) return;
        var profile = _profile!;
        Log.Info(this, string.Format("Complete \"Reward\" phase, portals count: {0}", portalsCount));
        // Rewards not taken by now are lost; the list has to be empty before StartNextRoom fills
        // it for the next room.
        profile.CurrentRoomRewards.Clear();
        profile.NextRoomMainRewards.Clear();
        var nextLevel = GetNextLevel();
        if (nextLevel != null && nextLevel.rewards.Length > 0)
        {
            for (int i = 0; i < portalsCount; i++)
            {
                // One roll per portal, from the level's first reward point only. With three
                // portals the list gets up to three rewards, fewer when a roll gives nothing.
                var reward = Rewards.Calculate(nextLevel.rewards[0]);
                if (reward != null) profile.NextRoomMainRewards.Add(new RewardProfile(reward));
            }
        }
        // The next room is fixed here, before the player chooses a portal: the choice decides the
        // main reward, not the room.
        EnterPortalPhase(nextLevel);
    }

    LevelBalance? GetNextLevel()
    {
        var levels = DifficultyBalance?.levels;
        var index = CurrentLevelIndex + 1;
        // Null after the last level: at index 2 of three levels, 3 < 3 fails.
        return levels != null && index < levels.Length ? levels[index] : null;
    }

    void EnterPortalPhase(LevelBalance? nextLevel)
    {
        var profile = _profile!;
        // Cleared before the early returns below, since an empty next room is what
        // CompletePortalPhase takes as the end of the run.
        profile.NextRoom = null;
        profile.PhaseId = RoomPhaseId.Portal;
        NextRoomBalance = null;
        NextLevelBalance = null;
        if (nextLevel == null) return;
        var candidates = new List<RoomBalance>();
        // The current room is compared separately because its id joins the completed ones only in
        // CompletePortalPhase.
        foreach (var room in nextLevel.entries)
            if (room != null && room != CurrentRoomBalance && !profile.CompletedRoomsAtStage.Contains(room.Id)) candidates.Add(room);
        if (candidates.Count == 0)
        {
            // Rooms reused across levels must not finish the stage early: the run goes on with a room played before.
            Log.Warning(this, string.Format("Level {0} has no room not played in this run, one is played again", CurrentLevelIndex + 1));
            // The rule is loosened in two steps. If the level holds A and B, A is current and B
            // was played, this pass gives B; if it holds only A, the next pass gives A again.
            foreach (var room in nextLevel.entries)
                if (room != null && room != CurrentRoomBalance) candidates.Add(room);
            if (candidates.Count == 0)
                foreach (var room in nextLevel.entries)
                    if (room != null) candidates.Add(room);
            // Reached only when the level has no rooms at all; the run then ends as completed
            // after the portal.
            if (candidates.Count == 0) return;
        }
        NextRoomBalance = ((IReadOnlyList<RoomBalance>)candidates).GetRandom();
        NextLevelBalance = nextLevel;
        // CurrentRoom has not moved yet, so the next level is still the current index plus one.
        profile.NextRoom = new RoomProfile(CurrentLevelIndex + 1, NextRoomBalance.Id);
    }

    public void CompletePortalPhase(Reward? nextRoomMainReward)
    {
        if (!IsInPhase(RoomPhaseId.Portal)) return;
        var profile = _profile!;
        Log.Info(this, string.Format("Complete \"Portal\" phase, next room main reward: {0}", nextRoomMainReward?.RewardId ?? RewardId.Unknown));
        var room = CurrentRoomBalance!;
        // Recorded before the event and before the end of the run, so the last room counts as
        // completed too.
        profile.CompletedRoomsAtStage.Add(room.Id);
        RoomCompletedEvent?.Invoke(room);
        if (_profile == null) return;
        if (profile.NextRoom != null) StartNextRoom(nextRoomMainReward);
        else EndCurrentSession(true);
    }

    void StartNextRoom(Reward? mainReward)
    {
        var profile = _profile!;
        // The reward of the chosen portal goes in first; the other reward points follow it.
        if (mainReward != null) profile.CurrentRoomRewards.Add(new RewardProfile(mainReward));
        var nextLevel = NextLevelBalance ?? DifficultyBalance!.levels[profile.NextRoom!.LevelIndex];
        // Starts at 1 because point 0 was already rolled for the portals. With three points the
        // room gets the chosen main reward plus points 1 and 2.
        for (int i = 1; i < nextLevel.rewards.Length; i++) profile.CurrentRoomRewards.Add(new RewardProfile(Rewards.Calculate(nextLevel.rewards[i])));
        // The record moves on first, then InitBalancesFromProfile reads the balances from it, the
        // same way as after a launch. Starting the room before that would replay the old one.
        profile.CurrentRoom = profile.NextRoom;
        profile.NextRoom = null;
        profile.NextRoomMainRewards.Clear();
        profile.TraderLots?.Clear();
        NextLevelBalance = null;
        NextRoomBalance = null;
        InitBalancesFromProfile();
        StartCurrentRoom();
    }

    void EndCurrentSession(bool isStageCompleted)
    {
        Log.Info(this, string.Format("End current session at stage \"{0}\", is completed: {1}", StageName, isStageCompleted));
        // The run's state is still in place while the callback runs, as it needs the stage and
        // difficulty to count the result.
        _endSessionCallback?.Invoke(isStageCompleted);
    }

    /// <summary>The run ends as lost (the hero's battle was lost or given up).</summary>
    internal void EndAsLost() => EndCurrentSession(false);

    public void SaveCurrentStats(float currentHealth, float currentArmor)
    {
        // The invariant culture keeps a dot as the decimal sign, so it cannot be mixed up with the
        // comma between the values.
        Log.Info(this, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Save current stats, health: {0}, armor: {1}", currentHealth, currentArmor));
        _profile!.Health = currentHealth;
        _profile.Armor = currentArmor;
    }

    /// <summary>
    /// Kept in the record, so if the game closes before the loss is counted, SessionsModel.Start
    /// finds the flag and counts it at the next launch.
    /// </summary>
    public void OnPlayerDied() => _profile!.IsPlayerDied = true;

    public void OnResurrected()
    {
        _profile!.IsPlayerDied = false;
        _profile.ResurrectionsLeft--;
    }

    public void SetResurrectionsLeft(int value) => _profile!.ResurrectionsLeft = value;

    /// <summary>
    /// Rewards already given stay in the list as null, so positions here match the index
    /// OnCurrentRoomRewardGiven expects.
    /// </summary>
    public List<Reward?> GetCurrentRoomRewards() => Rewards_(_profile!.CurrentRoomRewards);

    public List<Reward?> GetNextRoomMainRewards() => Rewards_(_profile!.NextRoomMainRewards);

    static List<Reward?> Rewards_(IEnumerable<RewardProfile?> profiles)
    {
        var list = new List<Reward?>();
        foreach (var p in profiles) list.Add(p?.Reward);
        return list;
    }

    /// <summary>
    /// Emptied rather than removed so the others keep their index: giving 0 of two rewards leaves
    /// the second at 1.
    /// </summary>
    public void OnCurrentRoomRewardGiven(int index) => _profile!.CurrentRoomRewards[index] = null;

    /// <summary>
    /// Returns the record's own list, with null for sold or empty slots; the list itself is null
    /// without a run or before it was first needed.
    /// </summary>
    public List<TraderLotProfile?>? GetTraderLots() => _profile?.TraderLots;

    public void ConsumeTraderLot(int index) => _profile!.TraderLots![index] = null;

    /// <summary>
    /// Creates the progress at the first request and stores it in the run, so changes made by the
    /// caller stay with the run. Gives null without a run.
    /// </summary>
    public TalentProgressProfile? GetSessionTalentProgress(IBalanceEntry<string> talentLogic)
    {
        if (_profile == null) return null;
        if (!_profile.TalentsInUse.TryGetValue(talentLogic.Id, out var progress))
        {
            progress = new TalentProgressProfile();
            _profile.TalentsInUse[talentLogic.Id] = progress;
        }
        return progress;
    }

    public Dictionary<CurrencyId, int> GetCurrencyDeltasWithSessionStart()
    {
        var now = Core.Models.Currencies.GetCurrencyAmountsById();
        var start = _profile?.CurrencyAmountsByIdAtStart;
        var deltas = new Dictionary<CurrencyId, int>(now.Count);
        // From 100 at the start to 120 now gives 20, and spending gives a negative number. A
        // currency missing at the start counts from 0, so without a run the full amounts come
        // back.
        foreach (var (id, amount) in now) deltas[id] = amount - (start != null && start.TryGetValue(id, out var s) ? s : 0);
        return deltas;
    }

    /// <summary>
    /// Returns the count after adding one, so 1 means the first result at this difficulty;
    /// SessionsModel opens the first-pass rewards on that. Needs a resolved difficulty.
    /// </summary>
    public int IncrementResultCount(Dictionary<StageDifficultyId, int> target)
    {
        var id = DifficultyBalance!.difficultyId;
        target.TryGetValue(id, out var count);
        target[id] = ++count;
        return count;
    }
}
