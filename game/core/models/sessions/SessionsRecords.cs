/*
 * Holds the saved record of play: totals over finished runs, and in CurrentSession the state of
 * the run in progress. The types are nested plain data, with dictionaries keyed by string id,
 * difficulty or damager type and filled by their users. The only logic sits in
 * ResultsByDifficultyProfile, which reads a difficulty without an entry as zero.
 */
using System.Text.Json.Serialization;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;
using Vellum.Profiles;

namespace Game.Scripts.Models.Sessions;

/// <summary>
/// Unknown is zero, so LastBattleResult in a new SessionsProfile reads Unknown until it is set.
/// </summary>
public enum BattleResultId { Unknown = 0, Won = 1, Lost = 2, Surrendered = 3 }

public enum RoomPhaseId { Unknown = 0, Battle = 1, Reward = 2, Portal = 3 }

/// <summary>What the player did over all runs, and the run in progress.</summary>
public sealed class SessionsProfile : Profile
{
    public int SessionsCount;
    public string? CurrentStageId;
    public BattleResultId LastBattleResult;
    public DamagerType LastKillerType;
    public string? LastKillerId;
    public int CompletedRoomsCountInLastSession;
    /// <summary>
    /// Null in a new profile, so check it before reading any state of a run.
    /// </summary>
    public CurrentSessionProfile? CurrentSession;
    public List<string> ClearedRoomIds = new();
    public ResultsByDifficultyProfile BattlesCounter = new();
    public Dictionary<DamagerType, int> DeathsCountByDamagerType = new();
    /// <summary>
    /// The outer key is the boss id, the inner one the difficulty. An id has no entry until one is
    /// added, and the indexer throws on a missing key, so read with TryGetValue.
    /// </summary>
    public Dictionary<string, ResultsByDifficultyProfile> BossBattlesByBossId = new();
    public Dictionary<string, ResultsByDifficultyProfile> SessionResultsByStageId = new();
    public Dictionary<string, HasRewardsByDifficultyProfile> HasRewardsByStageId = new();
    public Dictionary<string, int> DeathsCountByKillerId = new();
    public Dictionary<string, int> KilledEnemiesCountTotalById = new();
    public Dictionary<string, int> KilledEnemiesCountInLastSessionById = new();
    public Dictionary<string, int> MaxCompletedRoomsCountByStageIds = new();
}

/// <summary>The run in progress, whole enough to go on in the same room and phase after a restart.</summary>
public sealed class CurrentSessionProfile : Profile
{
    public StageDifficultyId DifficultyId;
    public RoomProfile? CurrentRoom;
    public RoomProfile? NextRoom;
    public RoomPhaseId PhaseId;
    public float Health;
    public float Armor;
    public int ResurrectionsLeft;
    public double GameTimeAtSessionStart;
    public double GameTimeAtRoomStart;
    public int ChestsCountInStorageAtStart;
    /// <summary>
    /// Starts at 1 while the other numbers here start at 0, so a record that never sets it carries
    /// 1.
    /// </summary>
    public float BonusHealthMod = 1f;
    public bool IsPlayerDied;
    public Dictionary<CurrencyId, int>? CurrencyAmountsByIdAtStart;
    /// <summary>
    /// Both the list and each slot in it may be null, so readers need two checks.
    /// </summary>
    public List<TraderLotProfile?>? TraderLots;
    public List<RewardProfile?> CurrentRoomRewards = new();
    public List<RewardProfile> NextRoomMainRewards = new();
    public List<string> CompletedRoomsAtStage = new();
    public Dictionary<string, PerkQualityId> Perks = new();
    public Dictionary<string, TalentProgressProfile> TalentsInUse = new();
    public List<BonusStats> Bonuses = new();
}

public sealed class RoomProfile : Profile
{
    public int LevelIndex;
    public string RoomId = "";

    /// <summary>
    /// Needed because the constructor below removes the implicit one, and code that creates an
    /// empty record and then fills it relies on this.
    /// </summary>
    public RoomProfile() { }

    public RoomProfile(int levelIndex, string roomId)
    {
        LevelIndex = levelIndex;
        RoomId = roomId;
    }
}

/// <summary>
/// System.Text.Json hands this type to the converter instead of mapping its fields, so a field
/// added here is saved and restored only if the converter handles it.
/// </summary>
[JsonConverter(typeof(RewardProfileJsonConverter))]
public sealed class RewardProfile : Profile
{
    public Reward? Reward;

    public RewardProfile() { }

    public RewardProfile(Reward? reward) => Reward = reward;
}

public sealed class TraderLotProfile : Profile
{
    /// <summary>
    /// The wrapper exists from the start, but the Reward inside it is null until set.
    /// </summary>
    public RewardProfile Reward = new();
    public CurrencyAmount Price = new();
}

public sealed class TalentProgressProfile : Profile
{
    public bool Used;
    public bool ConditionPassed;
}

public sealed class ResultsByDifficultyProfile : Profile
{
    public Dictionary<StageDifficultyId, int> WonCountByDifficultyId = new();
    public Dictionary<StageDifficultyId, int> LostCountByDifficultyId = new();

    /// <summary>
    /// A missing difficulty gives 0, and asking does not add an entry.
    /// </summary>
    public int GetWonCount(StageDifficultyId id) => WonCountByDifficultyId.GetValueOrDefault(id);
    public int GetLostCount(StageDifficultyId id) => LostCountByDifficultyId.GetValueOrDefault(id);
    public int GetWonTotal() => Sum(WonCountByDifficultyId);
    public int GetLostTotal() => Sum(LostCountByDifficultyId);

    /// <summary>
    /// Counts of 2 and 3 give 5; an empty map gives 0.
    /// </summary>
    static int Sum(Dictionary<StageDifficultyId, int> map)
    {
        var sum = 0;
        foreach (var value in map.Values) sum += value;
        return sum;
    }
}

public sealed class HasRewardsByDifficultyProfile : Profile
{
    /// <summary>
    /// A missing difficulty and a stored false are different states; TryGetValue tells them apart.
    /// </summary>
    public Dictionary<StageDifficultyId, bool> HasRewardsByDifficultyId = new();
}
