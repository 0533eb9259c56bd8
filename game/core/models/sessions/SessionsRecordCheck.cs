/*
 * Checks a stored sessions record against the loaded balance content and mends it in place, so
 * later code meets no null collections, unknown ids or impossible numbers. Repair is the way in:
 * it makes one checker per call, runs CheckLifetime over the results kept across runs, then
 * CheckRun over the run in progress, if there is one. The collection helpers return the object to
 * store back, which is the one they were given or a replacement. Every repair goes through Warn,
 * which also sets the flag behind Repair's result. CheckRun instead returns a text when the run
 * cannot go on, and leaves acting on it to Repair's caller.
 */
using System.Text.Json;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Models.Sessions;

/// <summary>
/// Looks at a stored sessions record before the game uses it: values no play could produce are repaired, or the
/// part holding them dropped, each said once as a warning. Only the run in progress is ever dropped whole; the
/// lifetime results stay.
/// </summary>
sealed class SessionsRecordCheck
{
    /// <summary>More than any run gathers; the hero's stats add every one of them at each room.</summary>
    public const int MaxRunBonuses = 1_000;

    readonly GameBalance _balance;
    readonly object _sender;
    /// <summary>
    /// Filled by RoomIds on first use and kept for this checker, since both the lifetime record and
    /// the run have room lists to test.
    /// </summary>
    HashSet<string>? _roomIds;
    /// <summary>
    /// Set only by Warn, so a repair made without calling Warn would leave Repair returning false
    /// for a record that did change.
    /// </summary>
    bool _changed;

    SessionsRecordCheck(GameBalance balance, object sender)
    {
        _balance = balance;
        _sender = sender;
    }

    /// <summary>Repairs <paramref name="record"/> in place; true when anything changed. <paramref name="dropRunReason"/>: why its run cannot go on, or null.</summary>
    public static bool Repair(SessionsProfile record, GameBalance balance, object sender, out string? dropRunReason)
    {
        var check = new SessionsRecordCheck(balance, sender);
        check.CheckLifetime(record);
        // The run stays on the record even when a reason comes back; this method only reports it.
        dropRunReason = record.CurrentSession == null ? null : check.CheckRun(record.CurrentSession, record.CurrentStageId);
        // The second test is needed because CheckRun gives its reason without calling Warn, so a
        // run that fails at its first check leaves _changed false.
        return check._changed || dropRunReason != null;
    }

    void Warn(string what)
    {
        _changed = true;
        Log.Warning(_sender, "Stored sessions: " + what);
    }

    void CheckLifetime(SessionsProfile p)
    {
        if (p.SessionsCount < 0) { Warn($"SessionsCount {p.SessionsCount} is negative, set to 0"); p.SessionsCount = 0; }
        if (p.CompletedRoomsCountInLastSession < 0) { Warn($"CompletedRoomsCountInLastSession {p.CompletedRoomsCountInLastSession} is negative, set to 0"); p.CompletedRoomsCountInLastSession = 0; }
        if (!Enum.IsDefined(p.LastBattleResult)) { Warn($"LastBattleResult {(int)p.LastBattleResult} is unknown, set to Unknown"); p.LastBattleResult = BattleResultId.Unknown; }
        if (!Enum.IsDefined(p.LastKillerType)) { Warn($"LastKillerType {(int)p.LastKillerType} is unknown, set to Unknown"); p.LastKillerType = DamagerType.Unknown; }

        // Results are assigned back because a null collection, or a room list with entries left
        // out, comes back as a new object.
        p.ClearedRoomIds = CheckRoomIds(p.ClearedRoomIds, nameof(p.ClearedRoomIds));
        p.BattlesCounter = CheckResults(p.BattlesCounter, nameof(p.BattlesCounter));
        p.DeathsCountByDamagerType = CheckCounts(p.DeathsCountByDamagerType, nameof(p.DeathsCountByDamagerType), static id => Enum.IsDefined(id));
        p.BossBattlesByBossId = CheckResultsMap(p.BossBattlesByBossId, nameof(p.BossBattlesByBossId), _balance.bosses);
        // The null section means stage ids are not compared with the content, so results of a
        // stage that no longer exists are kept. TEntry is spelled out because null gives the
        // compiler nothing to infer it from.
        p.SessionResultsByStageId = CheckResultsMap<StageBalance>(p.SessionResultsByStageId, nameof(p.SessionResultsByStageId), null);
        p.HasRewardsByStageId = CheckHasRewards(p.HasRewardsByStageId);
        // Built once and shared by the three checks below, since gathering the ids walks every
        // room of every stage.
        var characters = CharacterIds();
        p.DeathsCountByKillerId = CheckCounts(p.DeathsCountByKillerId, nameof(p.DeathsCountByKillerId), characters.Contains);
        p.KilledEnemiesCountTotalById = CheckCounts(p.KilledEnemiesCountTotalById, nameof(p.KilledEnemiesCountTotalById), characters.Contains);
        p.KilledEnemiesCountInLastSessionById = CheckCounts(p.KilledEnemiesCountInLastSessionById, nameof(p.KilledEnemiesCountInLastSessionById), characters.Contains);
        // No key test is passed, so any stage id is kept and only negative counts are left out.
        p.MaxCompletedRoomsCountByStageIds = CheckCounts(p.MaxCompletedRoomsCountByStageIds, nameof(p.MaxCompletedRoomsCountByStageIds), null);
    }

    // Every character a room, a boss or the test content can bring in.
    HashSet<string> CharacterIds()
    {
        // The sources overlap, and the set folds repeats together. An id missing here makes the
        // kill and death counts stored under it disappear, so a new way of bringing in enemies has
        // to be added to this method.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var character in _balance.characters.Entries) if (character != null) ids.Add(character.Id);
        foreach (var boss in _balance.bosses.Entries)
            if (boss != null) foreach (var phase in boss.phases) if (phase?.character != null) ids.Add(phase.character.Id);
        if (_balance.test != null) foreach (var enemy in _balance.test.enemies) if (enemy != null) ids.Add(enemy.Id);
        ForEachRoom(room =>
        {
            foreach (var wave in room.enemyWaves)
                if (wave != null) foreach (var spawn in wave.enemies) if (spawn?.characterBalance != null) ids.Add(spawn.characterBalance.Id);
        });
        return ids;
    }

    /// <summary>
    /// Visits the regular stages and then the test stages, so rooms and enemies found only in test
    /// content count as known too.
    /// </summary>
    void ForEachRoom(Action<RoomBalance> action)
    {
        ForEachRoom(_balance.stages.entries, action);
        if (_balance.test != null) ForEachRoom(_balance.test.stages, action);
    }

    /// <summary>
    /// Goes from stage to difficulty to level to room and skips null entries at each depth. A room
    /// listed under several difficulties is handed over once for each, which does no harm while the
    /// actions only add to sets.
    /// </summary>
    static void ForEachRoom(StageBalance[] stages, Action<RoomBalance> action)
    {
        foreach (var stage in stages)
        {
            if (stage == null) continue;
            foreach (var difficulty in stage.difficulties)
            {
                if (difficulty == null) continue;
                foreach (var level in difficulty.levels)
                    if (level != null) foreach (var room in level.entries) if (room != null) action(room);
            }
        }
    }

    HashSet<string> RoomIds()
    {
        if (_roomIds != null) return _roomIds;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        ForEachRoom(room => ids.Add(room.Id));
        return _roomIds = ids;
    }

    /// <summary>
    /// Keeps the first appearance of each known id, in stored order. With A known and X not, [A, X,
    /// A] gives unknown = 1, twice = 1 and a kept list of [A]. The unknown test comes first, so a
    /// repeated unknown id counts as unknown each time and never as a repeat.
    /// </summary>
    List<string> CheckRoomIds(List<string>? ids, string name)
    {
        if (ids == null) { Warn(name + " is null, taken as empty"); return new(); }
        var known = RoomIds();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<string>(ids.Count);
        int unknown = 0, twice = 0;
        foreach (var id in ids)
        {
            if (id == null || !known.Contains(id)) unknown++;
            else if (!seen.Add(id)) twice++;
            else kept.Add(id);
        }
        if (unknown > 0) Warn($"{name} names {unknown} room(s) the content lacks, left out");
        if (twice > 0) Warn($"{name} names {twice} room(s) twice, kept once");
        // With nothing left out, the stored list itself goes back and the copy is discarded.
        return unknown + twice > 0 ? kept : ids;
    }

    /// <summary>
    /// Removes bad entries from the given dictionary and returns that same object, or a new empty
    /// one for null. A null isKnown accepts any key. Zero is a valid count: {a: 0, b: -1} becomes
    /// {a: 0}. The sign is tested before the key, so an entry bad in both ways is warned about
    /// once.
    /// </summary>
    Dictionary<TKey, int> CheckCounts<TKey>(Dictionary<TKey, int>? counts, string name, Func<TKey, bool>? isKnown) where TKey : notnull
    {
        if (counts == null) { Warn(name + " is null, taken as empty"); return new(); }
        // Bad keys are gathered here and removed after the loop, so the dictionary is not altered
        // while it is being walked. The list is created at the first bad key, so a sound
        // dictionary allocates none.
        List<TKey>? drop = null;
        foreach (var (key, count) in counts)
        {
            if (count < 0) { Warn($"{name}[{key}] is negative ({count}), left out"); (drop ??= new()).Add(key); }
            else if (isKnown != null && !isKnown(key)) { Warn($"{name} names {key}, which the content lacks, left out"); (drop ??= new()).Add(key); }
        }
        if (drop != null) foreach (var key in drop) counts.Remove(key);
        return counts;
    }

    /// <summary>
    /// Both dictionaries are keyed by difficulty, so a key outside the enum is left out along with
    /// negative counts. The name is extended for each, so that a warning tells which one was at
    /// fault.
    /// </summary>
    ResultsByDifficultyProfile CheckResults(ResultsByDifficultyProfile? results, string name)
    {
        if (results == null) { Warn(name + " is null, taken as empty"); return new(); }
        results.WonCountByDifficultyId = CheckCounts(results.WonCountByDifficultyId, name + ".WonCountByDifficultyId", static id => Enum.IsDefined(id));
        results.LostCountByDifficultyId = CheckCounts(results.LostCountByDifficultyId, name + ".LostCountByDifficultyId", static id => Enum.IsDefined(id));
        return results;
    }

    /// <summary>
    /// Checks the ids against the section, or accepts any id when the section is null, then checks
    /// each remaining entry. The result of CheckResults can be ignored there: the entry is not
    /// null, so it is repaired in place and the same object comes back.
    /// </summary>
    Dictionary<string, ResultsByDifficultyProfile> CheckResultsMap<TEntry>(Dictionary<string, ResultsByDifficultyProfile>? map, string name, BaseBalanceSection<string, TEntry>? section)
        where TEntry : class, IBalanceEntry<string>
    {
        if (map == null) { Warn(name + " is null, taken as empty"); return new(); }
        List<string>? drop = null;
        foreach (var (id, results) in map)
        {
            if (results == null) { Warn($"{name}[{id}] is null, left out"); (drop ??= new()).Add(id); }
            else if (section != null && !section.TryGetEntryById(id, out _)) { Warn($"{name} names {id}, which the content lacks, left out"); (drop ??= new()).Add(id); }
            else CheckResults(results, name + "[" + id + "]");
        }
        if (drop != null) foreach (var id in drop) map.Remove(id);
        return map;
    }

    Dictionary<string, HasRewardsByDifficultyProfile> CheckHasRewards(Dictionary<string, HasRewardsByDifficultyProfile>? map)
    {
        const string name = nameof(SessionsProfile.HasRewardsByStageId);
        if (map == null) { Warn(name + " is null, taken as empty"); return new(); }
        List<string>? drop = null;
        foreach (var (id, rewards) in map)
        {
            // Covers a missing profile as well as a profile without its dictionary. The continue
            // is needed because the code below reads that dictionary.
            if (rewards?.HasRewardsByDifficultyId == null) { Warn($"{name}[{id}] is null, left out"); (drop ??= new()).Add(id); continue; }
            List<StageDifficultyId>? unknown = null;
            foreach (var difficulty in rewards.HasRewardsByDifficultyId.Keys)
                if (!Enum.IsDefined(difficulty)) (unknown ??= new()).Add(difficulty);
            if (unknown == null) continue;
            Warn($"{name}[{id}] names {unknown.Count} unknown difficulties, left out");
            // This changes the inner dictionary, whose own walk has ended, and not the map still
            // being walked by the outer loop.
            foreach (var difficulty in unknown) rewards.HasRewardsByDifficultyId.Remove(difficulty);
        }
        if (drop != null) foreach (var id in drop) map.Remove(id);
        return map;
    }

    /// <summary>Repairs the run; returns why it cannot go on at all, or null.</summary>
    string? CheckRun(CurrentSessionProfile run, string? stageId)
    {
        // The checks that end the run come first and build on each other: the difficulty must be
        // defined and the stage found before GetDifficulty is asked, and both rooms are then
        // looked up in the difficulty it returns.
        if (!Enum.IsDefined(run.DifficultyId)) return $"its difficulty {(int)run.DifficultyId} is unknown";
        var stage = FindStage(stageId);
        if (stage == null) return $"its stage \"{stageId}\" is not in the content";
        var difficulty = stage.GetDifficulty(run.DifficultyId);
        if (difficulty == null) return $"stage {stage.Id} has no difficulty {run.DifficultyId}";
        if (run.CurrentRoom == null) return "it has no current room";
        if (!HasRoom(difficulty, run.CurrentRoom)) return $"its room {run.CurrentRoom.RoomId} (level {run.CurrentRoom.LevelIndex}) is not in stage {stage.Id}";
        // Unknown is itself a defined value, so IsDefined alone would let it through. This has to
        // come before the next-room check, which reads the phase: a run repaired to Battle here
        // loses its next room there and still goes on.
        if (!Enum.IsDefined(run.PhaseId) || run.PhaseId == RoomPhaseId.Unknown)
        {
            Warn($"the run's phase {(int)run.PhaseId} is unknown, the room starts from its battle");
            run.PhaseId = RoomPhaseId.Battle;
        }
        if (run.NextRoom != null)
        {
            // A next room belongs only to the portal phase; in any other it is removed and the run
            // continues. In the portal phase it must lie exactly one level up, so from level 4
            // only a room of level 5 is accepted and anything else ends the run.
            if (run.PhaseId != RoomPhaseId.Portal) { Warn("the run names a next room outside the portal phase, left out"); run.NextRoom = null; }
            else if (run.NextRoom.LevelIndex != run.CurrentRoom.LevelIndex + 1 || !HasRoom(difficulty, run.NextRoom))
                return $"its next room {run.NextRoom.RoomId} (level {run.NextRoom.LevelIndex}) is not in stage {stage.Id}";
        }

        // IsFinite is needed beside the sign test because NaN < 0 is false, so NaN would pass the
        // comparison alone. The same pairing guards the numbers below.
        if (!float.IsFinite(run.Health) || run.Health < 0) { Warn($"the run's Health {run.Health} is not a health, the hero starts the room whole"); run.Health = 0; }
        if (!float.IsFinite(run.Armor) || run.Armor < 0) { Warn($"the run's Armor {run.Armor} is not an armor, set to 0"); run.Armor = 0; }
        if (run.ResurrectionsLeft < 0) { Warn($"the run's ResurrectionsLeft {run.ResurrectionsLeft} is negative, set to 0"); run.ResurrectionsLeft = 0; }
        if (!double.IsFinite(run.GameTimeAtSessionStart) || run.GameTimeAtSessionStart < 0) { Warn("the run's GameTimeAtSessionStart is not a time, set to 0"); run.GameTimeAtSessionStart = 0; }
        if (!double.IsFinite(run.GameTimeAtRoomStart) || run.GameTimeAtRoomStart < 0) { Warn("the run's GameTimeAtRoomStart is not a time, set to 0"); run.GameTimeAtRoomStart = 0; }
        // Zero is refused here, unlike in the checks above, because this value is a factor; 1 is
        // the one that changes nothing.
        if (!float.IsFinite(run.BonusHealthMod) || run.BonusHealthMod <= 0) { Warn($"the run's BonusHealthMod {run.BonusHealthMod} is not a factor, set to 1"); run.BonusHealthMod = 1f; }
        // Null is allowed here and stays null without a warning, unlike the collections further
        // down.
        if (run.CurrencyAmountsByIdAtStart != null)
            run.CurrencyAmountsByIdAtStart = CheckCounts(run.CurrencyAmountsByIdAtStart, "CurrencyAmountsByIdAtStart", static id => id != CurrencyId.Unknown && Enum.IsDefined(id));

        if (run.TraderLots != null)
            for (int i = 0; i < run.TraderLots.Count; i++)
            {
                var lot = run.TraderLots[i];
                if (lot == null) continue;
                // The reward is examined only once the price has passed, so the warning names the
                // first fault found. A lot without a reward is faulty, since RewardFault reports
                // null. The faulty lot's slot is set to null rather than removed, which keeps the
                // other lots at their index.
                var why = lot.Price == null ? "it has no price"
                    : lot.Price.amount < 0 || lot.Price.currencyId == CurrencyId.Unknown || !Enum.IsDefined(lot.Price.currencyId) ? "its price is not one"
                    : RewardFault(lot.Reward?.Reward);
                if (why != null) { Warn($"trader lot {i} is dropped: {why}"); run.TraderLots[i] = null; }
            }
        if (run.CurrentRoomRewards == null) { Warn("CurrentRoomRewards is null, taken as empty"); run.CurrentRoomRewards = new(); }
        for (int i = 0; i < run.CurrentRoomRewards.Count; i++)
        {
            // A reward the roll gave nothing for is stored without one: that is a slot with nothing to give.
            var reward = run.CurrentRoomRewards[i]?.Reward;
            if (reward != null && RewardFault(reward) is { } why) { Warn($"room reward {i} is dropped: {why}"); run.CurrentRoomRewards[i] = null; }
        }
        if (run.NextRoomMainRewards == null) { Warn("NextRoomMainRewards is null, taken as empty"); run.NextRoomMainRewards = new(); }
        // Unlike the room rewards above, entries are removed here, so later ones move up, and an
        // entry without a reward counts as faulty. [good, null, good] ends as two entries.
        var mainDropped = run.NextRoomMainRewards.RemoveAll(r => RewardFault(r?.Reward) != null);
        if (mainDropped > 0) Warn($"{mainDropped} portal reward(s) are dropped: they hold no reward the game can give");
        // Tested against the rooms of the whole content, not only those of the run's own stage.
        run.CompletedRoomsAtStage = CheckRoomIds(run.CompletedRoomsAtStage, nameof(run.CompletedRoomsAtStage));
        run.Perks = CheckPerks(run.Perks);
        run.TalentsInUse = CheckTalents(run.TalentsInUse);
        if (run.Bonuses == null) { Warn("Bonuses is null, taken as empty"); run.Bonuses = new(); }
        // Counted before the null entries are removed, so they count too: 1,000 entries pass,
        // while 1,001 end the run even if one of them is null.
        if (run.Bonuses.Count > MaxRunBonuses) return $"it holds {run.Bonuses.Count} bonuses, more than the {MaxRunBonuses} a run may hold";
        var bonusesDropped = run.Bonuses.RemoveAll(static b => b == null);
        if (bonusesDropped > 0) Warn($"{bonusesDropped} empty bonus(es) are dropped");
        foreach (var bonus in run.Bonuses)
        {
            // Null bonuses must be gone by this point, as each one is read without a test.
            bonus.addStats = CheckStats(bonus.addStats);
            bonus.modStats = CheckStats(bonus.modStats);
        }
        // Whatever else is in it must be writable again, or no later save would succeed.
        try { JsonSerializer.Serialize(Stream.Null, run, ProfileController.WriterSettings); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException or NotSupportedException)
        {
            // The trial write goes to Stream.Null, so its output is discarded and only a failure
            // matters. It comes last so that it judges the run as repaired, and a value already
            // mended above cannot cost the player the run. Exceptions of other types are passed on
            // to the caller.
            return "it cannot be saved again: " + e.Message;
        }
        return null;
    }

    /// <summary>
    /// The regular stages are asked first, so they win if a test stage has the same id. A null or
    /// empty id finds nothing, which CheckRun turns into a reason to drop the run.
    /// </summary>
    StageBalance? FindStage(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (_balance.stages.TryGetEntryById(id, out var stage)) return stage;
        if (_balance.test != null) foreach (var s in _balance.test.stages) if (s != null && s.Id == id) return s;
        return null;
    }

    static bool HasRoom(StageDifficultyBalance difficulty, RoomProfile room)
    {
        var levels = difficulty.levels;
        // The range tests must stay ahead of the array access. With three levels, indexes 0 to 2
        // can match and 3 is refused. The id is looked up in that level alone, so a room that
        // exists only on another level does not count.
        if (room.LevelIndex < 0 || room.LevelIndex >= levels.Length || levels[room.LevelIndex] == null || room.RoomId == null) return false;
        return levels[room.LevelIndex].TryGetEntryById(room.RoomId, out _);
    }

    /// <summary>Why a stored reward cannot be given, or null when it can.</summary>
    static string? RewardFault(Reward? reward) => reward switch
    {
        null => "it holds no reward",
        CurrencyReward c when c.amount < 0 || c.currencyId == CurrencyId.Unknown || !Enum.IsDefined(c.currencyId) => "its currency or amount is not one",
        RandomCurrencyReward r when r.amount == null || r.amount.min < 0 || r.amount.min > r.amount.max || r.currencyId == CurrencyId.Unknown || !Enum.IsDefined(r.currencyId)
            => "its currency or amount range is not one",
        CurrentHealthReward h when !float.IsFinite(h.maxHealthFactor) || h.maxHealthFactor < 0 => "its health factor is not one",
        BonusHealthReward h when !float.IsFinite(h.maxHealthFactor) || h.maxHealthFactor <= 0 => "its health factor is not one",
        BonusStatsReward b when b.bonusStats == null || !StatsAreFinite(b.bonusStats.addStats) || !StatsAreFinite(b.bonusStats.modStats) => "its stats are not numbers",
        ItemReward i when i.item == null || i.level < 0 => "its item is not one",
        _ => null,
    };

    /// <summary>
    /// Looks at the values only: a null array or null entry passes. One value that is not finite is
    /// enough for RewardFault to refuse the whole reward, whereas CheckStats filters a bonus stat
    /// by stat.
    /// </summary>
    static bool StatsAreFinite(StatValue[]? stats)
    {
        if (stats == null) return true;
        foreach (var stat in stats) if (stat != null && !float.IsFinite(stat.value)) return false;
        return true;
    }

    /// <summary>
    /// A first pass counts the bad stats, so a sound array goes back as it is without a copy. The
    /// second pass keeps those that meet the exact opposite of that test, so the two conditions
    /// have to be changed together or the warned number will not match what was left out. Null
    /// stays null and is not warned about.
    /// </summary>
    StatValue[]? CheckStats(StatValue[]? stats)
    {
        if (stats == null) return null;
        var bad = 0;
        foreach (var stat in stats) if (stat == null || stat.statId == StatId.Unknown || !Enum.IsDefined(stat.statId) || !float.IsFinite(stat.value)) bad++;
        if (bad == 0) return stats;
        Warn($"a bonus holds {bad} stat(s) that are not ones, left out");
        var kept = new List<StatValue>(stats.Length - bad);
        foreach (var stat in stats) if (stat != null && stat.statId != StatId.Unknown && Enum.IsDefined(stat.statId) && float.IsFinite(stat.value)) kept.Add(stat);
        return kept.ToArray();
    }

    Dictionary<string, Balance.Perks.PerkQualityId> CheckPerks(Dictionary<string, Balance.Perks.PerkQualityId>? perks)
    {
        if (perks == null) { Warn("Perks is null, taken as empty"); return new(); }
        List<string>? drop = null;
        List<(string, Balance.Perks.PerkQualityId)>? repaired = null;
        foreach (var (id, quality) in perks)
        {
            // A perk without any qualities is treated like one the content lacks, because there
            // would be nothing to move the stored quality to.
            if (!_balance.perks.TryGetEntryById(id, out var perk) || perk.qualities.Length == 0)
            {
                Warn($"perk \"{id}\" is not in the content, left out");
                (drop ??= new()).Add(id);
                continue;
            }
            // The stored quality must be one this perk lists; being a defined enum value is not
            // enough.
            if (HasQuality(perk, quality)) continue;
            var nearest = NearestQuality(perk, quality);
            Warn($"perk \"{id}\" has no quality {(int)quality}, given {nearest}");
            (repaired ??= new()).Add((id, nearest));
        }
        // The two lists never share an id, because a dropped perk skips the quality check. Setting
        // a repaired quality therefore cannot bring a removed perk back.
        if (drop != null) foreach (var id in drop) perks.Remove(id);
        if (repaired != null) foreach (var (id, quality) in repaired) perks[id] = quality;
        return perks;
    }

    static bool HasQuality(Balance.Perks.PerkBalance perk, Balance.Perks.PerkQualityId quality)
    {
        foreach (var q in perk.qualities) if (q != null && q.qualityId == quality) return true;
        return false;
    }

    /// <summary>The perk's quality closest to the stored one, the lower of two equally close.</summary>
    static Balance.Perks.PerkQualityId NearestQuality(Balance.Perks.PerkBalance perk, Balance.Perks.PerkQualityId quality)
    {
        // Only a starting value: the first entry that is not null replaces it, as any distance is
        // below long.MaxValue. It is returned when all entries are null.
        var best = perk.GetMinQualityId();
        long bestDistance = long.MaxValue;
        foreach (var q in perk.qualities)
        {
            if (q == null) continue;
            // Widened to long so that an extreme stored number cannot overflow the subtraction, as
            // it could in int.
            long distance = Math.Abs((long)q.qualityId - (long)quality);
            // For qualities numbered 1, 2 and 4 and a stored 3, the distances are 2, 1 and 1, and
            // the tie goes to 2. A stored 9 gives 8, 7 and 5, so 4 is chosen.
            if (distance < bestDistance || (distance == bestDistance && q.qualityId < best)) (best, bestDistance) = (q.qualityId, distance);
        }
        return best;
    }

    // Each kind of talent logic has one fixed id; the kinds are the code's, so they are listed once.
    static readonly Lazy<HashSet<string>> TalentLogicIds = new(ListTalentLogicIds);

    /// <summary>
    /// Runs once, when TalentLogicIds is first read, and makes an instance of each kind just to ask
    /// for its Id. The result depends on the types in the assembly and not on the balance, so all
    /// checkers can share it.
    /// </summary>
    static HashSet<string> ListTalentLogicIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in DerivedTypes.In(typeof(TalentLogicBalance).Assembly, typeof(TalentLogicBalance)))
        {
            // CreateInstance needs a public constructor without parameters. A kind lacking one is
            // absent from the set, and CheckTalents then leaves out any progress stored under its
            // id.
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            ids.Add(((TalentLogicBalance)Activator.CreateInstance(type)!).Id);
        }
        return ids;
    }

    /// <summary>
    /// The keys are compared with the ids of the talent logic kinds, not with a balance section.
    /// Progress is tested only for null; what it holds is not examined here.
    /// </summary>
    Dictionary<string, TalentProgressProfile> CheckTalents(Dictionary<string, TalentProgressProfile>? talents)
    {
        if (talents == null) { Warn("TalentsInUse is null, taken as empty"); return new(); }
        var known = TalentLogicIds.Value;
        List<string>? drop = null;
        foreach (var (id, progress) in talents)
        {
            if (progress == null) { Warn($"TalentsInUse[{id}] is null, left out"); (drop ??= new()).Add(id); }
            else if (!known.Contains(id)) { Warn($"TalentsInUse names {id}, which the content lacks, left out"); (drop ??= new()).Add(id); }
        }
        if (drop != null) foreach (var id in drop) talents.Remove(id);
        return talents;
    }
}
