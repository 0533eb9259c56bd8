using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Challenges;
using Game.Scripts.Rooms;

namespace Game.Scripts.Player;

/// <summary>
/// The hero of a challenge's room: made from the challenge's fixed set-up, not from the player's progress. He
/// starts at the first level's base stats with the challenge's bonuses, items, perks and effects; the player's
/// talents and equipment do not come with him, and nothing he loses is kept.
/// </summary>
public sealed class ChallengePlayerController : PlayerController
{
    readonly ChallengesModel _challengesModel;
    readonly HashSet<ItemEquipmentId> _filled = new();

    public ChallengePlayerController(RoomController room, ChallengesModel challengesModel) : base(room) => _challengesModel = challengesModel;

    ChallengeBalance.PlayerSetup? Setup => _challengesModel.CurrentChallenge?.playerSetup;

    protected override void AddBaseBonuses()
    {
        var stats = Operator!.StatsController;
        if (Core.Models.Talents is { } talents) stats.AddBonuses(talents.GetBaseStatBonuses(1));
        if (Setup?.bonusStats is { } bonus) stats.AddBonus(bonus);
    }

    protected override void EquipItems()
    {
        _filled.Clear();
        if (Setup?.items is { } items)
            foreach (var item in items)
            {
                if (item?.item == null) continue;
                EquipItem(item);
                _filled.Add(item.item.equipmentId);
            }
        EquipDefaultsExcept(_filled);
    }

    protected override void ApplyMods()
    {
        if (Setup is not { } setup) return;
        var hero = Operator!;
        if (setup.perks != null)
            foreach (var perk in setup.perks)
                if (perk != null) ProcessPerk(new Models.Sessions.PerkInfo(perk, perk.GetMinQualityId()));
        if (setup.effects != null)
            foreach (var effect in setup.effects)
                if (effect != null) hero.EffectsManager.AddEffect(effect, hero.StatsController.StatsStorage, null);
        if (setup.blockedSkills != null)
            foreach (var skill in setup.blockedSkills) hero.SkillsManager.RemoveSkill(skill, 0);
    }
}
