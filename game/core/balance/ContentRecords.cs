/*
 * Holds the data of quests, challenges and content locks. QuestsBalanceSection points to one
 * section per quest kind, and each kind keeps its completing condition in a field of its own,
 * which callers read through QuestBalance.Task. Challenges bundle a room with flags, rewards and
 * the set-up of hero and enemies. Quests, challenges and locks are asset entries, so their ids are
 * their asset names. Conditions are only stored here; nothing in these records evaluates them.
 */
using Engine.Content;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Conditions;
using Game.Scripts.Rewards;
using Vellum.Conditions;

namespace Game.Scripts.Balance;

// ---- quests ----

public sealed class QuestsBalanceSection : BalanceObject
{
    public StoryQuestsBalanceSection? story;
    public DailyQuestsBalanceSection? daily;
    public BossQuestsBalanceSection? boss;

    /// <summary>
    /// Checks nothing and does not pass the call on to the three sections it points to.
    /// </summary>
    public override void Validate() { }
}

/// <summary>Base of the quests: texts, when they become active, what they give and the condition that completes them.</summary>
public abstract class QuestBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public Condition[] activationConditions = Array.Empty<Condition>();
    public Reward[] rewards = Array.Empty<Reward>();

    /// <summary>
    /// Lets code that holds a plain QuestBalance read the completing condition without knowing the
    /// kind of quest. The base returns null, and the overrides return their task field, which is
    /// null too when the data sets none, so callers must handle null for every kind.
    /// </summary>
    public virtual Condition? Task => null;
}

public sealed class StoryQuestBalance : QuestBalance
{
    public Condition? task;
    public bool hasTargetObject;
    public string targetObjectId = "";
    public bool showIndicator = true;
    /// <summary>Height of the quest indicator above its target.</summary>
    public float indicatorY = 3f;

    public override Condition? Task => task;
}

public sealed class StoryQuestsBalanceSection : AssetsBalanceSection<StoryQuestBalance>
{
    [Min(0)] public int maxDisplayingQuests = 2;
    [Template] public string directionIndicatorTemplate = "";
    [Template] public string objectIndicatorTemplate = "";
}

public sealed class DailyQuestBalance : QuestBalance
{
    public Condition? task;
    /// <summary>
    /// A quest whose data leaves this out weighs 1, not 0.
    /// </summary>
    [Min(0)] public int weight = 1;

    public override Condition? Task => task;
}

public sealed class DailyQuestsBalanceSection : AssetsBalanceSection<DailyQuestBalance>
{
    public Condition[] activationConditions = Array.Empty<Condition>();
    [Min(0)] public int maxQuests;
    [Min(0)] public float hoursBetweenUpdates;
    [Min(0)] public int questsForReward;
    public ChestBalance? reward;
}

public sealed class BossQuestBalance : QuestBalance
{
    /// <summary>
    /// Declared as the narrower type so that only a boss-defeat condition can be assigned; Task
    /// hands it out as a plain Condition.
    /// </summary>
    public IsBossDefeatedCondition? task;

    public override Condition? Task => task;
}

public sealed class BossQuestsBalanceSection : AssetsBalanceSection<BossQuestBalance> { }

// ---- challenges ----

public enum ChallengeType
{
    Unknown = 0,
    Battle = 1,
    BossRage = 2,
    TimePressure = 3,
    Survival = 4,
    Rush = 5,
}

public sealed class ChallengesBalanceSection : AssetsBalanceSection<ChallengeBalance>
{
    public Condition[] activationConditions = Array.Empty<Condition>();
    [Min(0)] public int activeChallengesCount;
    [Min(0)] public float hoursBetweenUpdates;

    // Challenges are checked by their own window; the section itself checks nothing.
    public override void Validate() { }
}

/// <summary>A one-room challenge with its own rules, hero set-up and enemy effects.</summary>
public sealed class ChallengeBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public RoomBalance room = null!;
    public bool hasTimeLimit;
    /// <summary>
    /// Stays at 60 even when hasTimeLimit is false, so read that flag before using the number.
    /// </summary>
    [Min(0)] public float timeLimit = 60f;
    /// <summary>
    /// The raw setting; game code should read IsSurvival instead. With isSurvival true and
    /// hasTimeLimit false, IsSurvival is still false.
    /// </summary>
    public bool isSurvival;
    public bool isRush;
    [Min(0)] public float weight = 1f;
    public Condition[] conditions = Array.Empty<Condition>();
    public Reward[] rewards = Array.Empty<Reward>();
    /// <summary>
    /// Created together with the challenge, so one without a set-up in its data has empty lists
    /// here rather than a null object.
    /// </summary>
    public PlayerSetup playerSetup = new();
    public EnemiesSetup enemiesSetup = new();

    /// <summary>Survival needs a time limit to survive.</summary>
    public bool IsSurvival => hasTimeLimit && isSurvival;

    [Serializable]
    public sealed class PlayerSetup
    {
        public BonusStats bonusStats = new();
        public InitialItemBalance[] items = Array.Empty<InitialItemBalance>();
        public EffectBalance[] effects = Array.Empty<EffectBalance>();
        public PerkBalance[] perks = Array.Empty<PerkBalance>();
        public SkillId[] blockedSkills = Array.Empty<SkillId>();
    }

    [Serializable]
    public sealed class EnemiesSetup
    {
        public EffectBalance[] effects = Array.Empty<EffectBalance>();
    }
}

// ---- content locks ----

public enum ContentLockId
{
    /// <summary>
    /// The value an unset field of this type takes. A ContentLockBalance does not carry these
    /// numbers: its own Id is its asset name.
    /// </summary>
    Unknown = 0,
    Movement = 1,
    MeleeAttack = 2,
    AreaAttack = 3,
    ProjectileAttack = 4,
    Dash = 5,
    Potion = 6,
    /// <summary>
    /// The explicit numbers leave gaps, here 7 to 9, so a member can be added without shifting the
    /// values of the others.
    /// </summary>
    CurrencyCounters = 10,
    Inventory = 20,
    PauseMenu = 21,
    Shop = 30,
    StoryQuests = 40,
    Buildings = 50,
    TrainerBuilding = 51,
    QuestsBoardBuilding = 52,
    KeyMasterBuilding = 53,
    BlacksmithBuilding = 54,
    ShopBuilding = 55,
}

public sealed class ContentLocksBalanceSection : AssetsBalanceSection<ContentLockBalance>
{
    public ContentLockBalance? pauseMenuContentLock;
}

public sealed class ContentLockBalance : AssetBalanceEntry
{
    /// <summary>The lock opens by itself once its conditions are met.</summary>
    public bool canUnlockByConditions;
    public Condition[] unlockConditions = Array.Empty<Condition>();
}
