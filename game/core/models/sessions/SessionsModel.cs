/*
 * Applies the stored sessions record, resumes or drops the run in it, and counts what happens in
 * battles, rooms and stages. OnProfileApplied has to come first, as it sets the stage list and
 * listens to the room events; Start then settles a resumed run or opens the first one. A run ends
 * through the callback handed to Current: a lost battle goes from OnBattleLost through
 * Current.EndAsLost to EndCurrentSession, and a completed stage arrives there from the portal
 * phase. A regular run's record is one object shared by Data and Current, so ending it clears
 * both.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Rewards;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Game.Scripts.Models.Sessions;

/// <summary>
/// The runs: starts and ends them, picks the stage of the next run and keeps the player's lifetime results and
/// the stages' first-pass rewards. The run in progress is driven by <see cref="Current"/>.
/// </summary>
public sealed class SessionsModel : ProfileModel<SessionsProfile>
{
    /// <summary>
    /// Raised after the first room has started, so listeners get RoomStartedEvent before this one.
    /// </summary>
    public event Action? SessionStartedEvent;
    /// <summary>
    /// Raised after the result is counted but before the run is cleared, so listeners can still
    /// read its rewards, currency changes and stage.
    /// </summary>
    public event Action? SessionEndedEvent;
    public event Action<BossBalance>? BossBattleWonEvent;
    public event Action<BossBalance>? BossBattleLostEvent;
    public event Action? LastBattleWonEvent;
    public event Action? LastBattleLostEvent;

    public readonly CurrentSessionModel Current;

    /// <summary>
    /// Null until OnProfileApplied; starting stages and jumping to rooms depend on it.
    /// </summary>
    StagesBalance _stagesBalance = null!;
    /// <summary>
    /// Set when the stored profile could not be applied and read by Start, which then skips the
    /// first stage.
    /// </summary>
    bool _isLastProfileBroken;
    /// <summary>
    /// OnProfileApplied can run again for another profile while Current stays the same object; a
    /// second subscription would count each completed room twice.
    /// </summary>
    bool _subscribed;
    readonly EndSessionDelegate _endSession;

    public SessionsModel() : base("Sessions")
    {
        Current = new CurrentSessionModel(new CurrentBonusesModel(Core.Balance.perks));
        _endSession = EndCurrentSession;
    }

    SessionsProfile Data => Profile!;

    public int CompletedRoomsCountInLastSession => Data.CompletedRoomsCountInLastSession;
    public int SessionsCount => Data.SessionsCount;
    public BattleResultId LastBattleResultId => Data.LastBattleResult;
    public DamagerType LastKillerType => Data.LastKillerType;
    public string? LastKillerId => Data.LastKillerId;
    /// <summary>
    /// Totals over all difficulties, worked out from the record when it is applied and then raised
    /// beside it in OnBattleWon and OnBattleLost. Code that changes the battle counter elsewhere
    /// must change these as well.
    /// </summary>
    public int WonBattlesCount { get; private set; }
    public int LostBattlesCount { get; private set; }
    public int TotalBattlesCount => WonBattlesCount + LostBattlesCount;
    /// <summary>
    /// Index 0 is the Intro, but also the value when no stage is set.
    /// </summary>
    public bool IsIntro => Current.StageIndex == 0;

    public override void OnProfileCreated() { }

    public override void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber)
    {
        // Strictly below: a profile written by the StageDifficulties version itself already has
        // the new shape.
        if (applicationVersionNumber < MigratingVersions.StageDifficulties) new SessionsMigratorToStageDifficulties().Migrate(node);
    }

    /// <summary>A value of the run that cannot be read costs the run alone; elsewhere only the value itself goes.</summary>
    public override string? DropBrokenPart(JsonObject node, NodePath path, bool keepCopy)
    {
        const string run = nameof(SessionsProfile.CurrentSession);
        // An empty path or one outside the run goes to the base class, which handles the single
        // value.
        if (path.Count == 0 || path.NameAt(0) != run) return base.DropBrokenPart(node, path, keepCopy);
        if (!node.TryGetPropertyValue(run, out var stored)) return null;
        // Removing comes before keeping the copy: a JsonNode can have only one parent, so it must
        // be detached before it is stored elsewhere.
        node.Remove(run);
        if (keepCopy && stored != null) KeepDroppedRun(stored);
        return "the current session";
    }

    public override bool RepairProfile(Profile profile)
    {
        // Works on the record passed in, not on Data. Values are repaired by SessionsRecordCheck;
        // a reason comes back only when the run as a whole cannot go on.
        var record = (SessionsProfile)profile;
        var changed = SessionsRecordCheck.Repair(record, Core.Balance, this, out var dropRunReason);
        if (dropRunReason != null)
        {
            Log.Error(this, string.Format("The current session can not be continued and is dropped: {0}", dropRunReason));
            // Taken before the field is cleared, because the copy is made from it.
            var run = record.CurrentSession!;
            record.CurrentSession = null;
            KeepDroppedRun(run);
        }
        return changed;
    }

    public override void OnProfileApplyFailed()
    {
        Log.Warning(this, "Last profile is broken, lets begin from start but without Intro");
        _isLastProfileBroken = true;
    }

    public override void OnProfileApplied()
    {
        // Clears what an earlier profile left, including its stage, which a plain Reset would
        // keep.
        Current.ResetToInitialState();
        _stagesBalance = Core.Balance.stages;
        WonBattlesCount = Data.BattlesCounter.GetWonTotal();
        LostBattlesCount = Data.BattlesCounter.GetLostTotal();
        if (!string.IsNullOrEmpty(Data.CurrentStageId))
        {
            var stage = _stagesBalance.GetEntryById(Data.CurrentStageId);
            // An id the balance does not know leaves no stage set. A stored run then fails to
            // continue and is dropped below, and without a run Start begins at the first stage.
            if (stage != null) Current.SetStage(stage);
        }
        if (!_subscribed)
        {
            _subscribed = true;
            Current.RoomClearedEvent += OnRoomCleared;
            Current.RoomCompletedEvent += OnRoomCompleted;
        }
        // The stage has to be set by now, because continuing the run looks up its difficulty
        // within that stage.
        Current.SetProfile(Data.CurrentSession);
        if (!Current.IsActive) return;
        try
        {
            // Throws when the stage, difficulty or level cannot be found; catching it here lets
            // the rest of the profile load.
            Current.ContinueCurrentSession(_endSession);
        }
        catch (Exception e)
        {
            DropUnresolvableRun(e);
        }
    }

    /// <summary>
    /// A run naming a stage, level or room the balance no longer has cannot go on. Only the run is dropped (a copy of
    /// it is kept beside the node in the profile); the lifetime results stay.
    /// </summary>
    void DropUnresolvableRun(Exception e)
    {
        Log.Error(this, string.Format("The current session can not be continued and is dropped: {0}", e.Message));
        var run = Data.CurrentSession;
        Data.CurrentSession = null;
        // Current keeps its stage, so Start then waits on a later stage or begins a new run if the
        // stage was the first.
        Current.Reset();
        if (run != null) KeepDroppedRun(run);
    }

    /// <summary>Keeps a dropped run beside the node in the profile, the stored text or the record as it was.</summary>
    void KeepDroppedRun(object run)
    {
        // Without a loaded profile there is nowhere to put the copy.
        var nodes = Core.Profile?.ProfileData?.Nodes;
        if (nodes == null) return;
        try
        {
            // DropBrokenPart passes JSON, which is stored as it is; the other callers pass the
            // record, written by its run-time type because the parameter is a plain object.
            var copy = run as JsonNode ?? JsonSerializer.SerializeToNode(run, run.GetType(), ProfileController.WriterSettings);
            var name = NodeName + ".DroppedSession";
            // Earlier copies are not overwritten: the first gets the plain ".DroppedSession" name,
            // the next ones end in 2, 3 and so on.
            for (int i = 2; nodes.ContainsKey(name); i++) name = NodeName + ".DroppedSession" + i;
            nodes[name] = copy;
        }
        catch (Exception copyError)
        {
            // Only logged, so a failed copy does not stop the profile from loading.
            Log.Error(this, string.Format("Could not keep the dropped session (the file it came from is kept): {0}", copyError.Message));
        }
    }

    public override void Start()
    {
        if (Current.IsActive)
        {
            // The hero had died but the loss was not yet counted when the game closed. Counting it
            // now also ends the run, and the stage moves on if it was the Intro.
            if (Current.IsPlayerDied) OnBattleLost(false);
            return;
        }
        // Past the Intro no run starts by itself; it takes a call to StartNewSessionAtStage.
        if (Current.StageIndex != 0) return;
        if (!_isLastProfileBroken)
        {
            if (_stagesBalance.entries.Length > 0) StartNewSessionAtStage(_stagesBalance.entries[0], StageDifficultyId.Normal);
            return;
        }
        // After a broken profile the index is 0, so this moves to stage 1 without playing the
        // Intro. The pause menu is then unlocked directly, when the balance has a lock for it.
        AdvanceStage();
        var pauseMenu = Core.Balance.contentLocks.pauseMenuContentLock;
        if (pauseMenu != null) Core.Models.ContentLocks.UnlockContent(pauseMenu);
    }

    /// <summary>
    /// Detaches the run from Current only; the record in Data stays as it is.
    /// </summary>
    public override void Reset() => Current.Reset();

    /// <summary>
    /// The values of the last run are cleared here and not when it ends, so they stay readable
    /// between runs. Lifetime counts are not touched.
    /// </summary>
    public void StartNewSessionAtStage(StageBalance stageBalance, StageDifficultyId difficultyId)
    {
        Data.CurrentStageId = stageBalance.Id;
        Data.LastBattleResult = BattleResultId.Unknown;
        Data.KilledEnemiesCountInLastSessionById.Clear();
        Data.CompletedRoomsCountInLastSession = 0;
        Data.CurrentSession = new CurrentSessionProfile { DifficultyId = difficultyId };
        Current.SetStage(stageBalance);
        // The same object goes to Data and to Current, so what the run changes is already in the
        // profile. Stage and record must both be set before StartNewSession, which reads them.
        Current.SetProfile(Data.CurrentSession);
        Current.StartNewSession(_endSession);
        SessionStartedEvent?.Invoke();
    }

    /// <summary>
    /// Runs as Current's callback while Current is still in the middle of its own call; that is why
    /// Current tests its profile again after raising room events.
    /// </summary>
    void EndCurrentSession(bool isStageCompleted)
    {
        Data.SessionsCount++;
        var stageId = Current.StageBalance!.Id;
        if (!Data.SessionResultsByStageId.TryGetValue(stageId, out var results))
        {
            results = new ResultsByDifficultyProfile();
            Data.SessionResultsByStageId[stageId] = results;
        }
        var difficulty = Current.DifficultyBalance!.difficultyId;
        if (isStageCompleted)
        {
            // Only the first win at this stage and difficulty returns 1; a second returns 2 and
            // opens nothing, so the rewards are offered once per difficulty.
            if (Current.IncrementResultCount(results.WonCountByDifficultyId) == 1)
                SetFirstPassRewardsAvailability(Current.StageBalance, difficulty, true);
        }
        else Current.IncrementResultCount(results.LostCountByDifficultyId);

        SessionEndedEvent?.Invoke();

        var wasIntro = Current.StageIndex == 0;
        Data.CurrentSession = null;
        Current.Reset();
        // Comes after the event, because its listeners may still compare the amounts with those at
        // the start of the run.
        Core.Models.Currencies.ResetSessionCurrencies();
        // A completed stage leads to the next one. A lost Intro leads to stage 1, so it is not
        // repeated, and any other lost stage stays selected.
        if (isStageCompleted) AdvanceStage();
        else if (wasIntro) SetStage(1);
    }

    void AdvanceStage()
    {
        var next = Current.StageIndex + 1;
        // Wraps to 1, not 0, to leave out the Intro: with four stages, index 3 gives 4 < 4, which
        // is false, so stage 1 follows.
        SetStage(next < _stagesBalance.entries.Length ? next : 1);
    }

    void SetStage(int index)
    {
        // With only one stage in the balance, the wrap to 1 ends here and the current stage is
        // kept.
        if (index < 0 || index >= _stagesBalance.entries.Length)
        {
            Log.Error(this, string.Format("No stage at index {0}", index));
            return;
        }
        var stage = _stagesBalance.entries[index];
        Data.CurrentStageId = stage.Id;
        Current.SetStage(stage);
    }

    // Room battles.

    public void OnBattleWon()
    {
        // Counts the battle only. The room's phase is moved separately, by
        // Current.CompleteBattlePhase.
        if (!RequireRun(nameof(OnBattleWon))) return;
        Current.IncrementResultCount(Data.BattlesCounter.WonCountByDifficultyId);
        Data.LastBattleResult = BattleResultId.Won;
        WonBattlesCount++;
        LastBattleWonEvent?.Invoke();
    }

    /// <summary>
    /// The other two overloads end in this one, so a single loss must be reported through just one
    /// of them or it is handled twice.
    /// </summary>
    public void OnBattleLost(bool isSurrendered)
    {
        if (!RequireRun(nameof(OnBattleLost))) return;
        Current.IncrementResultCount(Data.BattlesCounter.LostCountByDifficultyId);
        Data.LastBattleResult = isSurrendered ? BattleResultId.Surrendered : BattleResultId.Lost;
        LostBattlesCount++;
        LastBattleLostEvent?.Invoke();
        // Last, because it clears the run: listeners of LastBattleLostEvent can still read it, and
        // code after this line cannot.
        Current.EndAsLost();
    }

    public void OnBattleLost(DamagerType damagerType)
    {
        // Checked in each overload, not only in the last, so that a stray report does not add a
        // death before it is refused.
        if (!RequireRun(nameof(OnBattleLost))) return;
        Data.LastKillerType = damagerType;
        Data.DeathsCountByDamagerType.TryGetValue(damagerType, out var deaths);
        Data.DeathsCountByDamagerType[damagerType] = deaths + 1;
        OnBattleLost(false);
    }

    /// <summary>
    /// Adds the killer, then passes on to the overload that adds the damage type, which passes on
    /// to the one that counts the loss and ends the run.
    /// </summary>
    public void OnBattleLost(DamagerType damagerType, CharacterBalance killerBalance)
    {
        if (!RequireRun(nameof(OnBattleLost))) return;
        Data.LastKillerId = killerBalance.Id;
        Increment(Data.DeathsCountByKillerId, killerBalance.Id);
        OnBattleLost(damagerType);
    }

    /// <summary>
    /// Adds to the boss's own results; the battle totals and the last result come from OnBattleWon.
    /// </summary>
    public void OnBossBattleWon(BossBalance bossBalance)
    {
        if (!RequireRun(nameof(OnBossBattleWon))) return;
        Current.IncrementResultCount(GetBossResults(bossBalance).WonCountByDifficultyId);
        BossBattleWonEvent?.Invoke(bossBalance);
    }

    public void OnBossBattleLost(BossBalance bossBalance)
    {
        // Has to be reported before OnBattleLost: that call ends the run, after which this check
        // refuses the boss's result.
        if (!RequireRun(nameof(OnBossBattleLost))) return;
        Current.IncrementResultCount(GetBossResults(bossBalance).LostCountByDifficultyId);
        BossBattleLostEvent?.Invoke(bossBalance);
    }

    ResultsByDifficultyProfile GetBossResults(BossBalance boss)
    {
        // The results entry is created at the first fight, so a boss never fought has none and the
        // queries give 0.
        if (!Data.BossBattlesByBossId.TryGetValue(boss.Id, out var results))
        {
            results = new ResultsByDifficultyProfile();
            Data.BossBattlesByBossId[boss.Id] = results;
        }
        return results;
    }

    /// <summary>Battle outcomes mean nothing without a run; a stray report is logged, not counted.</summary>
    bool RequireRun(string operation)
    {
        // Both parts are needed: the difficulty is what results are counted under, and it stays
        // set after a run ends, so alone it does not prove that one is active.
        if (Current.IsActive && Current.DifficultyBalance != null) return true;
        Log.Error(this, operation + " without a current session");
        return false;
    }

    /// <summary>
    /// Raises the lifetime count and the last run's count together; only the second is cleared when
    /// a new run starts.
    /// </summary>
    public void OnEnemyKilled(CharacterBalance enemyBalance)
    {
        Increment(Data.KilledEnemiesCountTotalById, enemyBalance.Id);
        Increment(Data.KilledEnemiesCountInLastSessionById, enemyBalance.Id);
    }

    static void Increment(Dictionary<string, int> map, string id)
    {
        map.TryGetValue(id, out var count);
        map[id] = count + 1;
    }

    void OnRoomCleared(RoomBalance room)
    {
        // Each id is kept once, however often the room is cleared over different runs.
        if (!Data.ClearedRoomIds.Contains(room.Id)) Data.ClearedRoomIds.Add(room.Id);
    }

    void OnRoomCompleted(RoomBalance room)
    {
        Data.CompletedRoomsCountInLastSession++;
        var stageId = Current.StageBalance?.Id;
        if (stageId == null) return;
        Data.MaxCompletedRoomsCountByStageIds.TryGetValue(stageId, out var best);
        // Keeps the higher value: with a best of 5, completing a third room leaves 5, and
        // completing a sixth makes it 6.
        Data.MaxCompletedRoomsCountByStageIds[stageId] = Math.Max(best, Data.CompletedRoomsCountInLastSession);
    }

    public void FastEnterToRoom(RoomBalance roomBalance, StageDifficultyId difficultyId)
    {
        if (Current.IsActive)
        {
            Log.Error(this, "Custom Room can start only from Hub");
            return;
        }
        // The regular stages are searched first and the test stages only if that fails, so a room
        // found in both starts in its regular stage.
        if (!TryFindRoom(_stagesBalance.entries, roomBalance, difficultyId, out var stage, out var levelIndex)
            && (Core.Balance.test == null || !TryFindRoom(Core.Balance.test.stages, roomBalance, difficultyId, out stage, out levelIndex)))
        {
            Log.Error(this, "Room " + roomBalance.Id + " is out of stages");
            return;
        }
        // The record goes to Current but not to Data, so a run entered this way is not stored as
        // the one to resume.
        var record = new CurrentSessionProfile { DifficultyId = difficultyId, CurrentRoom = new RoomProfile(levelIndex, roomBalance.Id) };
        Current.SetStage(stage);
        Current.SetProfile(record);
        // Uses the path of a stored run because the room is already chosen, while StartNewSession
        // would roll one on the first level. Continuing does not start the room, hence the call
        // after it.
        Current.ContinueCurrentSession(_endSession);
        Current.StartCurrentRoom();
    }

    /// <summary>
    /// Returns the first match in stage and level order, within the given difficulty. The out
    /// values mean something only when the result is true.
    /// </summary>
    static bool TryFindRoom(StageBalance[] stages, RoomBalance room, StageDifficultyId difficultyId, out StageBalance stage, out int levelIndex)
    {
        foreach (var candidate in stages)
        {
            if (candidate == null) continue;
            foreach (var difficulty in candidate.difficulties)
            {
                if (difficulty == null || difficulty.difficultyId != difficultyId) continue;
                for (int l = 0; l < difficulty.levels.Length; l++)
                {
                    if (difficulty.levels[l] != null && Array.IndexOf(difficulty.levels[l].entries, room) >= 0)
                    {
                        stage = candidate;
                        levelIndex = l;
                        return true;
                    }
                }
            }
        }
        stage = null!;
        levelIndex = 0;
        return false;
    }

    // Queries.

    public bool IsRoomCleared(RoomBalance room) => Data.ClearedRoomIds.Contains(room.Id);
    /// <summary>
    /// Completed means at least one won run at this very difficulty; a win at another one does not
    /// count.
    /// </summary>
    public bool IsStageCompleted(StageBalance stage, StageDifficultyId difficultyId) => GetStageWonCount(stage, difficultyId) > 0;
    public int GetStageWonCount(StageBalance stage, StageDifficultyId difficultyId) => StageResults(stage)?.GetWonCount(difficultyId) ?? 0;
    public int GetStageLostCount(StageBalance stage, StageDifficultyId difficultyId) => StageResults(stage)?.GetLostCount(difficultyId) ?? 0;
    public int GetStageWonCountWithAnyDifficulty(StageBalance stage) => StageResults(stage)?.GetWonTotal() ?? 0;
    public int GetStageLostCountWithAnyDifficulty(StageBalance stage) => StageResults(stage)?.GetLostTotal() ?? 0;

    public int GetAllStagesWonCount(StageDifficultyId difficultyId)
    {
        var sum = 0;
        foreach (var results in Data.SessionResultsByStageId.Values) sum += results.GetWonCount(difficultyId);
        return sum;
    }

    public int GetAllStagesLostCount(StageDifficultyId difficultyId)
    {
        var sum = 0;
        foreach (var results in Data.SessionResultsByStageId.Values) sum += results.GetLostCount(difficultyId);
        return sum;
    }

    public int GetAllStagesWonCountWithAnyDifficulty()
    {
        var sum = 0;
        foreach (var results in Data.SessionResultsByStageId.Values) sum += results.GetWonTotal();
        return sum;
    }

    public int GetAllStagesLostCountWithAnyDifficulty()
    {
        var sum = 0;
        foreach (var results in Data.SessionResultsByStageId.Values) sum += results.GetLostTotal();
        return sum;
    }

    /// <summary>
    /// Counts the player's wins over the boss, while GetBossKillsCount below counts the fights the
    /// boss won.
    /// </summary>
    public int GetBossDefeatsCount(BossBalance boss) => Data.BossBattlesByBossId.TryGetValue(boss.Id, out var r) ? r.GetWonTotal() : 0;
    public int GetBossKillsCount(BossBalance boss) => Data.BossBattlesByBossId.TryGetValue(boss.Id, out var r) ? r.GetLostTotal() : 0;
    public int GetDeathsCount(DamagerType damagerType) => Data.DeathsCountByDamagerType.GetValueOrDefault(damagerType);
    public int GetDeathsCount(CharacterBalance killerBalance) => Data.DeathsCountByKillerId.GetValueOrDefault(killerBalance.Id);
    public int GetKillsCountTotal(CharacterBalance enemy) => Data.KilledEnemiesCountTotalById.GetValueOrDefault(enemy.Id);
    public int GetAnyKillsCountTotal() => Data.KilledEnemiesCountTotalById.Values.Sum();
    /// <summary>
    /// Covers the run in progress too, since the map is cleared at the start of a run.
    /// </summary>
    public int GetKillsCountInLastSession(CharacterBalance enemy) => Data.KilledEnemiesCountInLastSessionById.GetValueOrDefault(enemy.Id);
    public int GetAnyKillsCountInLastSession() => Data.KilledEnemiesCountInLastSessionById.Values.Sum();
    public int GetMaxCompletedRoomsCountInStage(StageBalance stage) => Data.MaxCompletedRoomsCountByStageIds.GetValueOrDefault(stage.Id);
    public int GetWonBattlesWithDifficult(StageDifficultyId difficultyId) => Data.BattlesCounter.GetWonCount(difficultyId);
    public int GetLostBattlesWithDifficult(StageDifficultyId difficultyId) => Data.BattlesCounter.GetLostCount(difficultyId);

    /// <summary>
    /// Null for a stage without any result yet; the queries above turn that into 0.
    /// </summary>
    ResultsByDifficultyProfile? StageResults(StageBalance stage) => Data.SessionResultsByStageId.GetValueOrDefault(stage.Id);

    // First-pass rewards.

    public bool TryGetAvailableFirstPassRewards(out StageBalance? stageBalance, out StageDifficultyId difficultyId)
    {
        // Gives the first pair still marked, so to hand out several, call it again after
        // GiveFirstPassRewards has cleared one.
        foreach (var (stageId, byDifficulty) in Data.HasRewardsByStageId)
        {
            foreach (var (difficulty, hasRewards) in byDifficulty.HasRewardsByDifficultyId)
            {
                if (!hasRewards) continue;
                // The stage is looked up by its stored id, so it can be null even though the
                // result is true when the balance no longer has it.
                stageBalance = _stagesBalance.GetEntryById(stageId);
                difficultyId = difficulty;
                return true;
            }
        }
        stageBalance = null;
        difficultyId = StageDifficultyId.Normal;
        return false;
    }

    public void GiveFirstPassRewards(StageBalance stageBalance, StageDifficultyId difficultyId)
    {
        if (!IsFirstPassRewardsAvailable(stageBalance, difficultyId))
        {
            Log.Error(this, string.Format("No first pass rewards for stage \"{0}\" with difficulty \"{1}\"", stageBalance.Id, difficultyId));
            return;
        }
        // Cleared before giving, so a repeated call, even one made while the rewards are being
        // given, finds nothing left.
        SetFirstPassRewardsAvailability(stageBalance, difficultyId, false);
        var difficulty = stageBalance.GetDifficulty(difficultyId);
        if (difficulty == null) return;
        foreach (var reward in difficulty.firstPassRewards) Core.RewardsController.Give(reward, RewardSource.StageDifficulty);
    }

    public void SetStageCompleted(StageBalance stageBalance, StageDifficultyId difficultyId)
    {
        if (!Data.SessionResultsByStageId.TryGetValue(stageBalance.Id, out var results))
        {
            results = new ResultsByDifficultyProfile();
            Data.SessionResultsByStageId[stageBalance.Id] = results;
        }
        // An existing count stays as it is. No first-pass rewards are opened here, and since the
        // count is then 1, the next real win returns 2 and does not open them either.
        results.WonCountByDifficultyId.TryAdd(difficultyId, 1);
    }

    void SetFirstPassRewardsAvailability(StageBalance stage, StageDifficultyId difficultyId, bool hasReward)
    {
        if (!Data.HasRewardsByStageId.TryGetValue(stage.Id, out var byDifficulty))
        {
            byDifficulty = new HasRewardsByDifficultyProfile();
            Data.HasRewardsByStageId[stage.Id] = byDifficulty;
        }
        // Given rewards are stored as false rather than removed, which is why
        // TryGetAvailableFirstPassRewards skips such entries.
        byDifficulty.HasRewardsByDifficultyId[difficultyId] = hasReward;
    }

    bool IsFirstPassRewardsAvailable(StageBalance stage, StageDifficultyId difficultyId) =>
        Data.HasRewardsByStageId.TryGetValue(stage.Id, out var byDifficulty) && byDifficulty.HasRewardsByDifficultyId.GetValueOrDefault(difficultyId);
}
