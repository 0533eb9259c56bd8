using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rewards;

namespace Game.Scripts.Balance;

/// <summary>The root of all tuning data: one asset linking every balance section.</summary>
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

    public override void Validate()
    {
        // A section left out would only fail later, deep in a run; the test stages are optional.
        CheckPresent(characters, nameof(characters));
        CheckPresent(bosses, nameof(bosses));
        CheckPresent(stats, nameof(stats));
        CheckPresent(stages, nameof(stages));
        CheckPresent(perks, nameof(perks));
        CheckPresent(currencies, nameof(currencies));
        CheckPresent(items, nameof(items));
        CheckPresent(potions, nameof(potions));
        CheckPresent(chests, nameof(chests));
        CheckPresent(rewards, nameof(rewards));
        CheckPresent(effects, nameof(effects));
        CheckPresent(buildings, nameof(buildings));
        CheckPresent(battle, nameof(battle));
        CheckPresent(talents, nameof(talents));
        CheckPresent(loots, nameof(loots));
        CheckPresent(speeches, nameof(speeches));
        CheckPresent(cutscenes, nameof(cutscenes));
        CheckPresent(inApps, nameof(inApps));
        CheckPresent(shop, nameof(shop));
        CheckPresent(quests, nameof(quests));
        CheckPresent(contentLocks, nameof(contentLocks));
        CheckPresent(localization, nameof(localization));
        CheckPresent(npcs, nameof(npcs));
        CheckPresent(challenges, nameof(challenges));
        CheckPresent(comboSystem, nameof(comboSystem));
        CheckPresent(difficulties, nameof(difficulties));

        stats.Validate();
        perks.Validate();
        currencies.Validate();
        items.Validate();
        chests.Validate();
        effects.Validate();
        buildings.Validate();
        stages.Validate();
    }

    void CheckPresent(object? section, string member)
    {
        if (section == null) throw new ApplicationException($"Section \"{member}\" is missing in {Name}");
    }
}

/// <summary>Stages and enemies kept for testing; the sessions model and the cheats look here too.</summary>
public sealed class TestBalance : BalanceObject
{
    public StageBalance[] stages = Array.Empty<StageBalance>();
    public CharacterBalance[] enemies = Array.Empty<CharacterBalance>();

    public override void Validate() { }
}
