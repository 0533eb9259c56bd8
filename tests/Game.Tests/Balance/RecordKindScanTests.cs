/*
 * Checks that DerivedTypes.In finds the same concrete types as a reflection scan of the whole
 * assembly, once for each of five base types.
 */
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Balance.Talents.Logic;
using Vellum.Conditions;
using Vellum.Tools.Utils;

namespace Game.Tests.Balance;

public class RecordKindScanTests
{
    [Theory]
    [InlineData(typeof(TalentAction))]
    [InlineData(typeof(TalentLogicBalance))]
    [InlineData(typeof(PerkAction))]
    [InlineData(typeof(PerkLogicBalance))]
    [InlineData(typeof(Condition))]
    public void The_record_kinds_read_from_metadata_are_those_a_full_scan_finds(Type family)
    {
        var asm = typeof(TalentAction).Assembly;
        // Abstract and open generic types cannot be instantiated, so they do not count.
        var full = asm.GetTypes().Where(t => !t.IsAbstract && !t.ContainsGenericParameters && family.IsAssignableFrom(t)).ToHashSet();
        // Without this, two empty sets would pass as equal.
        Assert.NotEmpty(full);
        Assert.Equal(full, DerivedTypes.In(asm, family).ToHashSet());
    }
}
