/*
 * Follows the healing potion through a run: each use takes a charge, an emptied potion fills only
 * once its full number of rooms has been played, and a new run starts it full again.
 */
using Game.Scripts.Balance;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Models.Sessions;

namespace Game.Tests.Sessions;

public class PotionChargesTests
{
    [Fact]
    public void An_emptied_potion_fills_after_its_rooms_and_every_new_run_starts_it_full()
    {
        using var kit = new RunKit();
        var potion = new EquippedPotionItem();
        Assert.True(potion.HasPotion, "a new hero carries the healing potion");
        var charges = potion.CurrentPotionTotalCharges;
        var rooms = potion.CurrentPotionLevel!.refillRoomsCount;
        Assert.True(charges > 0 && rooms > 0);

        for (int i = 0; i < charges; i++) Assert.True(potion.TryUsePotion());
        Assert.False(potion.CanUsePotion);
        Assert.False(potion.TryUsePotion());
        Assert.Equal(rooms, potion.RoomsToRefill);
        // Stops one room short to show that the refill comes all at once with the last room, not
        // charge by charge.
        for (int i = 0; i < rooms - 1; i++) kit.PlayRoom();
        Assert.Equal(0, potion.CurrentPotionChargesLeft);
        kit.PlayRoom();
        Assert.Equal(charges, potion.CurrentPotionChargesLeft);

        // One drink, then the run ends: the next run starts with the potion full.
        Assert.True(potion.TryUsePotion());
        kit.Current.OnPlayerDied();
        kit.Sessions.OnBattleLost(DamagerType.MeleeWeapon);
        Assert.False(kit.Current.IsActive);
        // The end of the run alone gives nothing back; the new start does.
        Assert.Equal(charges - 1, potion.CurrentPotionChargesLeft);
        kit.Sessions.StartNewSessionAtStage(kit.Stage(0), StageDifficultyId.Normal);
        Assert.Equal(charges, potion.CurrentPotionChargesLeft);
    }
}
