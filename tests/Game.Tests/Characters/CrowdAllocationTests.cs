/*
 * Lets a crowd fight for 600 frames until its lists and paths have settled, then demands that
 * further frames allocate zero bytes.
 */
namespace Game.Tests.Characters;

public class CrowdAllocationTests
{
    [Fact]
    public void A_hero_and_thirty_enemies_living_in_the_arena_allocate_nothing_per_frame()
    {
        using var kit = new CharacterKit(seed: 5).WithGameSkills();
        var (hero, enemies) = kit.Arena.SpawnCrowd(30, seed: 5);
        int hits = 0, burns = 0;
        foreach (var e in enemies)
            e.DamageController.DamageTakenEvent += (_, info, _) => { if (info.Damager == null) hits++; else burns++; };
        kit.Step(600); // warm: paths planned, effect views taken, every list at its size
        // Cleared after the warm-up, so the thresholds of 30 prove that fighting went on during
        // measurement; an idle crowd would pass too easily.
        hits = burns = 0;
        var bytes = AllocationProbe.MinOver(() => kit.Step(600));
        Assert.Equal(0, bytes);
        Assert.True(hits >= 30 && burns >= 30, $"hits {hits}, burns {burns}");
        Assert.False(hero.IsDead);
        Assert.All(enemies, e => Assert.False(e.IsReleased));
        Assert.Contains(enemies, e => e.MovementController.Velocity.Length() > 0.5f);
    }
}
