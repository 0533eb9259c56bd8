using Engine.Content;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;
using Vellum.Conditions;
using Vellum.Tools.Logger;

namespace Game.Scripts.Balance;

public enum StageDifficultyId
{
    Normal = 0,
    Hard = 1,
    Extreme = 2,
}

public sealed class StagesBalance : AssetsBalanceSection<StageBalance> { }

/// <summary>A stage of the map: its looks, when it shows and opens, and its difficulties indexed by <see cref="StageDifficultyId"/>.</summary>
public sealed class StageBalance : BalanceObject, IBalanceEntry<string>
{
    public LocalizationKey titleKey = new();
    [Icon] public string defaultIcon = "";
    [Icon] public string lockedIcon = "";
    [Icon] public string activeIcon = "";
    [Icon] public string splash = "";
    [Clip] public string music = "";
    public Condition[] visibilityConditions = Array.Empty<Condition>();
    public Condition[] unlockConditions = Array.Empty<Condition>();
    public LocalizationKey unlockDescriptionKey = new();
    [NotEmpty] public StageDifficultyBalance[] difficulties = Array.Empty<StageDifficultyBalance>();

    public bool IsIdNotUnique { get; set; } = true;

    public StageDifficultyBalance? GetDifficulty(StageDifficultyId difficultyId)
    {
        var index = (int)difficultyId;
        if (index >= 0 && index < difficulties.Length) return difficulties[index];
        Log.Error(this, string.Format("Trying to get difficulty that does not exist in stage: {0} in {1}", difficultyId, Name));
        return null;
    }

    /// <summary>
    /// The array order defines the difficulties' ids. A run picks a room from every level it reaches, so a
    /// difficulty without levels or a level without rooms is refused here rather than mid-run; so is a room in two
    /// levels of one difficulty, which a run counts as done in both and so ends the stage early.
    /// </summary>
    public override void Validate()
    {
        if (difficulties.Length == 0) throw new ApplicationException($"Stage {Name} has no difficulties");
        var roomLevels = new Dictionary<RoomBalance, int>();
        for (int i = 0; i < difficulties.Length; i++)
        {
            var difficulty = difficulties[i] ?? throw new ApplicationException($"Stage {Name} has an empty difficulty at {i}");
            difficulty.difficultyId = (StageDifficultyId)i;
            if (difficulty.levels.Length == 0)
                throw new ApplicationException($"Stage {Name}: difficulty {difficulty.difficultyId} has no levels");
            roomLevels.Clear();
            for (int l = 0; l < difficulty.levels.Length; l++)
            {
                var level = difficulty.levels[l];
                if (level == null || level.entries.Length == 0)
                    throw new ApplicationException($"Stage {Name}: difficulty {difficulty.difficultyId} level {l} has no rooms");
                foreach (var room in level.entries)
                {
                    if (room == null) continue;
                    if (roomLevels.TryGetValue(room, out var other) && other != l)
                        throw new ApplicationException($"Stage {Name}: difficulty {difficulty.difficultyId} has room {room.Id} in levels {other} and {l}");
                    roomLevels[room] = l;
                }
            }
        }
    }
}

[Serializable]
public sealed class StageDifficultyBalance
{
    public StageDifficultyId difficultyId;
    [NotEmpty] public LevelBalance[] levels = Array.Empty<LevelBalance>();
    public BonusStats enemyBonusStats = new();
    public Reward[] firstPassRewards = Array.Empty<Reward>();
}

public sealed class DifficultiesBalanceSection : SerializableClassesBalanceSection<StageDifficultyId, DifficultyBalance> { }

[Serializable]
public sealed class DifficultyBalance : SerializableClassBalanceEntry<StageDifficultyId>
{
    public LocalizationKey titleKey = new();
    [Icon] public string icon = "";
}

/// <summary>A level: the rooms a run may pick from at this depth, and what finishing it gives.</summary>
public sealed class LevelBalance : AssetsBalanceSection<RoomBalance>
{
    public RewardLot[] rewards = Array.Empty<RewardLot>();
    public bool overrideMusic;
    [Clip] public string musicOverride = "";
    public BonusStats enemyBonusStats = new();
}

/// <summary>A combat room: its scene, its waves and the stat changes its wave enemies get.</summary>
public class RoomBalance : AssetBalanceEntry
{
    [Scene] public string sceneName = "";
    public Wave[] enemyWaves = Array.Empty<Wave>();
    public StatValue[] waveEnemiesModStats = Array.Empty<StatValue>();
    public bool isArena;

    [Serializable]
    public sealed class Wave
    {
        public EnemySpawnData[] enemies = Array.Empty<EnemySpawnData>();
        public bool spawnObstacles;
        public ObstacleSpawnData[] obstacles = Array.Empty<ObstacleSpawnData>();
        public bool hasTimeToNextWave;
        [Min(0)] public float timeToNextWave;
    }

    [Serializable]
    public sealed class EnemySpawnData
    {
        [Min(0)] public int spawnPointId;
        public CharacterBalance characterBalance = null!;
        public bool immediately;
    }

    [Serializable]
    public sealed class ObstacleSpawnData
    {
        [Min(0)] public int spawnPointId;
        /// <summary>Object template of the obstacle.</summary>
        [Template, NotEmpty] public string obstacleTemplate = "";
        public bool immediately;
    }
}

public sealed class BossRoomBalance : RoomBalance
{
    public BossSpawnData bossSpawnData = new();

    [Serializable]
    public sealed class BossSpawnData
    {
        [Min(0)] public int spawnPointId;
        public BossBalance bossBalance = null!;
    }
}

public sealed class TraderRoomBalance : RoomBalance
{
    public PurchasableRewardVariant[] traderRewards = Array.Empty<PurchasableRewardVariant>();
    [Min(1)] public int lotCount = 4;
    /// <summary>Object template of the portal's view.</summary>
    [Template] public string portalView = "";
}
