using Engine.Content;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Table;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Conditions;
using Game.Scripts.Rewards;

namespace Game.Scripts.Balance;

/// <summary>
/// The one list of kinds a balance file may name in "$kind": every balance asset and every record kind of a
/// member typed by its base. A kind missing here reads as an error naming the file, never as an empty record.
/// </summary>
public static class BalanceKinds
{
    public static void Register(AssetDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);

        // Root and stages.
        db.RegisterKind<GameBalance>();
        db.RegisterKind<TestBalance>();
        db.RegisterKind<StagesBalance>();
        db.RegisterKind<StageBalance>();
        db.RegisterKind<DifficultiesBalanceSection>();
        db.RegisterKind<LevelBalance>();
        db.RegisterKind<RoomBalance>();
        db.RegisterKind<BossRoomBalance>();
        db.RegisterKind<TraderRoomBalance>();

        // Battle, effects, loot, combo, weapons.
        db.RegisterKind<BattleBalanceSection>();
        db.RegisterKind<EffectsBalance>();
        db.RegisterKind<BonusStatEffectBalance>();
        db.RegisterKind<BurningEffectBalance>();
        db.RegisterKind<DazeEffectBalance>();
        db.RegisterKind<EffectAuraEffectBalance>();
        db.RegisterKind<FragilityEffectBalance>();
        db.RegisterKind<FreezeEffectBalance>();
        db.RegisterKind<HealEffectBalance>();
        db.RegisterKind<InvulnerabilityEffectBalance>();
        db.RegisterKind<ProjectileDefenceEffectBalance>();
        db.RegisterKind<ReflectProjectilesEffectBalance>();
        db.RegisterKind<LootsBalanceSection>();
        db.RegisterKind<ComboBalanceSection>();
        db.RegisterKind<CommonComboAction>();
        db.RegisterKind<MultiKillComboAction>();
        db.RegisterKind<WeaponsBalance>();
        db.RegisterKind<WeaponBalance>();

        // Stats and characters.
        db.RegisterKind<StatsBalance>();
        db.RegisterKind<CharactersBalance>();
        db.RegisterKind<CharacterBalance>();
        db.RegisterKind<BossesBalance>();
        db.RegisterKind<BossBalance>();
        db.RegisterKind<PerksBalance>();
        db.RegisterKind<PerkBalance>();
        db.RegisterKind<PlayerTalentsBalance>();
        db.RegisterKind<PlayerTalentsTablePage>();

        // Economy.
        db.RegisterKind<CurrenciesBalance>();
        db.RegisterKind<CurrencyPrice>();
        db.RegisterKind<AdPrice>();
        db.RegisterKind<InAppPrice>();
        db.RegisterKind<InAppsBalanceSection>();
        db.RegisterKind<InAppBalance>();
        db.RegisterKind<ShopBalanceSection>();
        db.RegisterKind<CurrencySectionBalance>();
        db.RegisterKind<ChestsSectionBalance>();
        db.RegisterKind<OneTimeOffersSectionBalance>();
        db.RegisterKind<HubDailyOffersSectionBalance>();
        db.RegisterKind<MiniShopSectionBalance>();
        db.RegisterKind<CurrencyProductBalance>();
        db.RegisterKind<ChestProductBalance>();
        db.RegisterKind<HubDailyOfferSlotBalance>();
        db.RegisterKind<HubDailyOfferProductBalance>();
        db.RegisterKind<MiniShopProductBalance>();
        db.RegisterKind<OneTimeOfferProductBalance>();
        db.RegisterKind<ChestsBalance>();
        db.RegisterKind<ChestBalance>();
        db.RegisterKind<PotionsBalance>();
        db.RegisterKind<PotionBalance>();
        db.RegisterKind<BuildingsBalance>();
        db.RegisterKind<BuildingBalance>();
        db.RegisterKind<BlacksmithBalance>();
        db.RegisterKind<KeyMasterBalance>();
        db.RegisterKind<TrainerBalance>();
        db.RegisterKind<ItemsBalance>();
        db.RegisterKind<ItemBalance>();
        db.RegisterKind<RewardsBalance>();
        db.RegisterKind<CurrencyReward>();

        // Content.
        db.RegisterKind<QuestsBalanceSection>();
        db.RegisterKind<StoryQuestsBalanceSection>();
        db.RegisterKind<StoryQuestBalance>();
        db.RegisterKind<DailyQuestsBalanceSection>();
        db.RegisterKind<DailyQuestBalance>();
        db.RegisterKind<BossQuestsBalanceSection>();
        db.RegisterKind<BossQuestBalance>();
        db.RegisterKind<IsBossDefeatedCondition>();
        ConditionRecordKinds.Register(db);
        db.RegisterKind<ChallengesBalanceSection>();
        db.RegisterKind<ChallengeBalance>();
        db.RegisterKind<ContentLocksBalanceSection>();
        db.RegisterKind<ContentLockBalance>();
        db.RegisterKind<SpeechesBalanceSection>();
        db.RegisterKind<PhraseBalance>();
        db.RegisterKind<DialogBalance>();
        db.RegisterKind<SpeakerBalance>();
        db.RegisterKind<NpcsBalance>();
        db.RegisterKind<NpcBalance>();
        db.RegisterKind<CutscenesBalanceSection>();
        db.RegisterKind<CutsceneBalance>();
        db.RegisterKind<LocalizationBalance>();
    }
}

/// <summary>Reads the shipped balance: every file of the folder is built and validated before the root is handed out.</summary>
public static class GameBalanceLoader
{
    public const string FolderName = "balance";
    public const string RootAssetName = "GameBalance";

    /// <summary>Loads every balance asset under <paramref name="balanceFolder"/>; throws a content error naming the file, member and reason.</summary>
    public static GameBalance Load(string balanceFolder) => Load(balanceFolder, out _);

    public static GameBalance Load(string balanceFolder, out AssetDatabase database)
    {
        database = new AssetDatabase();
        BalanceKinds.Register(database);
        database.AddFolder(balanceFolder);
        database.LoadAll();
        return database.Get<GameBalance>(RootAssetName);
    }
}
