using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Models;
using Game.Scripts.Windows.Death;
using Game.Tests.Battle;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The hero's death in a run's battle: the death window, then the offer to come back for gold.</summary>
public sealed class DeathWindowsTests
{
    sealed class Kit : CombatRoomKit
    {
        public readonly WindowsManager Windows;

        public Kit()
        {
            Windows = StartupKit.NewWindowsManager();
            DeathWindows.Register();
            // The first stage is the introduction, which offers no revive: the second stage's run does.
            Run.Sessions.StartNewSessionAtStage(Run.Stage(1), StageDifficultyId.Normal);
            LoadCurrentRoom();
            WalkIntoActivator();
            Run.Host.Step(60);
        }

        public int Gold => Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        /// <summary>Kills the hero and waits for the offer: the staged death (3.5 s), the check delay (1.5 s).</summary>
        public ResurrectionWindow Die()
        {
            CharacterArena.Hit(Hero, 1e6f);
            Assert.True(Hero.IsDead);
            Run.Host.Step(60);
            Assert.False(Windows.IsOpened<DeathWindow>()); // the camera still circles
            Run.Host.Step(180);
            Assert.True(Windows.IsOpened<DeathWindow>() || Windows.IsOpening<DeathWindow>());
            Run.Host.Step(150);
            Assert.True(Windows.IsOpened<ResurrectionWindow>());
            return SceneObject.FindFirst<ResurrectionWindow>()!;
        }
    }

    [Fact]
    public void A_revive_is_paid_once_and_with_none_left_a_second_death_offers_only_giving_up()
    {
        using var kit = new Kit();
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        var gold = kit.Gold;
        Assert.Equal(1, kit.Current.ResurrectionsLeft);

        var window = kit.Die();
        Assert.True(window.CurrentSetup!.CanResurrect);
        Assert.True(window.buyButton.Owner.ActiveSelf);
        Assert.False(window.noReviveButton.Owner.ActiveSelf);
        window.CurrentSetup.OnTryResurrect!();
        kit.Run.Host.Step(150); // the camera flies back, the hero stands up
        Assert.False(kit.Hero.IsDead);
        Assert.Equal(gold - 30, kit.Gold);
        Assert.Equal(0, kit.Current.ResurrectionsLeft);
        Assert.False(kit.Windows.IsOpened<ResurrectionWindow>());
        Assert.True(kit.Battle.IsBattleActive);
        kit.Run.Host.Step(190); // the revive's shield wears off

        window = kit.Die();
        Assert.False(window.CurrentSetup!.CanResurrect);
        Assert.False(window.buyButton.Owner.ActiveSelf);
        Assert.True(window.noReviveButton.Owner.ActiveSelf);
        Assert.True(window.cancelButton.Owner.ActiveSelf);
        // Asked anyway (a stale window, a second click): nothing is paid and the count stays at 0.
        window.CurrentSetup.OnTryResurrect!();
        kit.Run.Host.Step(150);
        Assert.True(kit.Hero.IsDead);
        Assert.Equal(gold - 30, kit.Gold);
        Assert.Equal(0, kit.Current.ResurrectionsLeft);
    }
}
