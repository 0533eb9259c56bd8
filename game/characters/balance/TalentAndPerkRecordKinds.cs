using Engine.Content;
using Vellum.Tools.Utils;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Balance.Talents.Logic;

namespace Game.Scripts.Balance.Characters;

/// <summary>The talent and perk action and logic kinds a file names in "$kind": every record class of the four families.</summary>
public static class TalentAndPerkRecordKinds
{
    static readonly Type[] Bases = [typeof(TalentAction), typeof(TalentLogicBalance), typeof(PerkAction), typeof(PerkLogicBalance)];

    public static void Register(AssetDatabase db)
    {
        foreach (var type in DerivedTypes.In(typeof(TalentAndPerkRecordKinds).Assembly, Bases)) db.RegisterKind(type);
    }
}
