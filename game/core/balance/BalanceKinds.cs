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
/// The kinds a balance file may name in "$kind". Sections and records a member declares by their own type are
/// found from <see cref="GameBalance"/>'s declarations; listed here are only the kinds of members typed by a
/// base, which no declaration names. A kind missing here reads as an error naming the file, never as an empty record.
/// </summary>
public static class BalanceKinds
{
    public static void Register(AssetDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);

        // Rooms.
        db.RegisterKind<RoomBalance>();
        db.RegisterKind<BossRoomBalance>();
        db.RegisterKind<TraderRoomBalance>();

        // Effects.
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

        // Characters: skill kinds, brain tasks and their weight modifiers.
        Characters.CharacterRecordKinds.Register(db);
        Characters.TalentAndPerkRecordKinds.Register(db);

        // Combo actions, weapons.
        db.RegisterKind<CommonComboAction>();
        db.RegisterKind<MultiKillComboAction>();
        db.RegisterKind<WeaponsBalance>();
        db.RegisterKind<WeaponBalance>();

        // Prices, rewards, buildings.
        db.RegisterKind<CurrencyPrice>();
        db.RegisterKind<AdPrice>();
        db.RegisterKind<InAppPrice>();
        db.RegisterKind<CurrencyReward>();
        db.RegisterKind<ItemReward>();
        db.RegisterKind<ChestReward>();
        db.RegisterKind<BonusStatsReward>();
        db.RegisterKind<PerkReward>();
        db.RegisterKind<PerkImproveReward>();
        db.RegisterKind<ContentUnlockReward>();
        db.RegisterKind<CurrentHealthReward>();
        db.RegisterKind<BonusHealthReward>();
        db.RegisterKind<SelectablePerkReward>();
        db.RegisterKind<SelectablePerkImproveReward>();
        db.RegisterKind<RandomCurrencyReward>();
        db.RegisterKind<RandomItemReward>();
        db.RegisterKind<RandomEquipmentReward>();
        db.RegisterKind<RandomPerksReward>();
        db.RegisterKind<BuildingBalance>();
        db.RegisterKind<BlacksmithBalance>();
        db.RegisterKind<KeyMasterBalance>();
        db.RegisterKind<TrainerBalance>();

        // Conditions and speeches.
        db.RegisterKind<IsBossDefeatedCondition>();
        ConditionRecordKinds.Register(db);
        db.RegisterKind<ChallengesBalanceSection>();
        db.RegisterKind<ChallengeBalance>();
        db.RegisterKind<ContentLocksBalanceSection>();
        db.RegisterKind<ContentLockBalance>();
        db.RegisterKind<SpeechesBalanceSection>();
        db.RegisterKind<PhraseBalance>();
        db.RegisterKind<DialogBalance>();
        db.RegisterKind<CutsceneBalance>();
        Game.Scripts.Balance.Cutscenes.Actions.CutsceneActionKinds.Register(db);

        db.RegisterKindsReachableFrom(typeof(GameBalance));
    }
}
