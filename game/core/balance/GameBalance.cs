using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;

namespace Game.Scripts.Balance;

/// <summary>The root of all tuning data: one asset linking every balance section. A non-nullable section is required.</summary>
public sealed class GameBalance : BalanceObject
{
    public TestBalance? test;
    public CharactersBalance characters = null!;
    public BossesBalance bosses = null!;
    public StatsBalance stats = null!;
    public StagesBalance stages = null!;
    public PerksBalance perks = null!;
    public CurrenciesBalance currencies = null!;
    public ItemsBalance items = null!;
    public PotionsBalance potions = null!;
    public ChestsBalance chests = null!;
    public RewardsBalance rewards = null!;
    public EffectsBalance effects = null!;
    public BuildingsBalance buildings = null!;
    public BattleBalanceSection battle = null!;
    public PlayerTalentsBalance talents = null!;
    public LootsBalanceSection loots = null!;
    public SpeechesBalanceSection speeches = null!;
    public CutscenesBalanceSection cutscenes = null!;
    public InAppsBalanceSection inApps = null!;
    public ShopBalanceSection shop = null!;
    public QuestsBalanceSection quests = null!;
    public ContentLocksBalanceSection contentLocks = null!;
    public LocalizationBalance localization = null!;
    public NpcsBalance npcs = null!;
    public ChallengesBalanceSection challenges = null!;
    public ComboBalanceSection comboSystem = null!;
    public DifficultiesBalanceSection difficulties = null!;

    public TestBalance? Test => test;

    // Every section but the test stages is required by its declaration, and each is an asset checked when it is
    // loaded; the root adds nothing to that.
    public override void Validate() { }
}

/// <summary>Stages and enemies kept for testing; the sessions model and the cheats look here too.</summary>
public sealed class TestBalance : BalanceObject
{
    public StageBalance[] stages = Array.Empty<StageBalance>();
    public CharacterBalance[] enemies = Array.Empty<CharacterBalance>();

    public override void Validate() { }
}
