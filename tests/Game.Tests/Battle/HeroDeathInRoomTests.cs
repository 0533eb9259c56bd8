/*
 * Kills the hero in rooms of a second-stage run and follows what comes after: the staged death,
 * the revive offer, and either the revive or the way home. The kit adds the windows and the gold
 * to the combat room, waits for the offer frame by frame, and revives by calling the offer's own
 * callback. The tests cover enemies dying while the hero is down, the embers, the time of
 * invulnerability, and a room resumed after its battle was won. The offer's opener is static, so
 * the last test checks that it does not leak from one kit to the next.
 */
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rooms.Phases;
using Game.Scripts.Windows.Death;
using Vellum.Windows;

namespace Game.Tests.Battle;

/// <summary>The hero's death in a room of a run, the paid revive, and what the battle does meanwhile.</summary>
public sealed class HeroDeathInRoomTests
{
    /// <summary>
    /// Build it before loading a room: the constructor replaces the session, and the room is loaded
    /// from the current one.
    /// </summary>
    sealed class Kit : CombatRoomKit
    {
        public readonly WindowsManager Windows;

        public Kit()
        {
            Windows = StartupKit.NewWindowsManager();
            DeathWindows.Register();
            // The first stage is the introduction, which offers no revive: the second stage's run does.
            Run.Sessions.StartNewSessionAtStage(Run.Stage(2), StageDifficultyId.Normal);
            // The revive costs currency, so the hero needs something to pay with.
            Run.Currencies.AddCurrency(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        }

        public void Kill(CharacterOperator c) => CharacterArena.Hit(c, 1e6f);

        /// <summary>Steps until the revive offer is open (the staged death, then the check delay).</summary>
        public ResurrectionWindow WaitForOffer()
        {
            // Remembered across frames, because the death window need not still be open when the
            // offer is. Call this before the offer opens: if it is already open the loop does not
            // run, and the first assert fails.
            var deathShown = false;
            // Gives up after 600 frames, ten seconds, so a missing offer fails the test instead of
            // hanging it.
            for (int i = 0; i < 600 && !Windows.IsOpened<ResurrectionWindow>(); i++)
            {
                Run.Host.Step();
                deathShown |= Windows.IsOpened<DeathWindow>() || Windows.IsOpening<DeathWindow>();
            }
            Assert.True(deathShown, "no death window after the hero's death");
            Assert.True(Windows.IsOpened<ResurrectionWindow>(), "no revive offer after the hero's death");
            return SceneObject.FindFirst<ResurrectionWindow>()!;
        }

        /// <summary>
        /// Pass the offer if the test has already waited for it, since a second wait would fail.
        /// Without one, this waits itself.
        /// </summary>
        public void Revive(ResurrectionWindow? offer = null)
        {
            (offer ?? WaitForOffer()).CurrentSetup!.OnTryResurrect!();
            Run.Host.Step(130); // the camera flies back, the hero stands up
            Assert.False(Hero.IsDead);
        }
    }

    /// <summary>
    /// Leaves the enemy at 1 health and sets it alight with the source's stats, so it dies some
    /// frames later from the effect and not from a hit.
    /// </summary>
    static void Burn(CharacterOperator enemy, CharacterOperator source)
    {
        enemy.StatsController.SetCurrentHealth(1f);
        var burning = (BurningEffectBalance)Core.Balance.effects.GetEntryById("Effect_Burning")!;
        enemy.EffectsManager.AddEffect(burning, source.StatsController.StatsStorage, null);
    }

    [Theory]
    // the last of the first wave: the revive brings the next wave and the fight goes on
    [InlineData(false)]
    // the last of the room: the revive wins the room
    [InlineData(true)]
    public void Enemies_that_burn_to_death_while_the_hero_lies_dead_count_and_the_revive_goes_on_from_there(bool lastWave)
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        var waves = kit.Current.CurrentRoomBalance!.enemyWaves.Length;
        Assert.True(waves > 1);
        // Clears waves until the last one is current: with three waves, two are killed and the
        // index stands at 2.
        if (lastWave)
            while (kit.Battle.CurrentWaveIndex < waves - 1) kit.KillWave();
        kit.Run.Host.Step(60);
        var wave = kit.Battle.CurrentWaveIndex;
        var enemies = BattleController.LiveEnemies.ToList();
        // One enemy is spared to burn, so the wave cannot be finished before the hero falls.
        foreach (var e in enemies.Skip(1)) kit.Kill(e);
        Burn(enemies[0], kit.Hero);
        // The hero must die while the burning enemy still lives; otherwise the wave would be
        // decided in a running battle.
        kit.Kill(kit.Hero);
        Assert.False(kit.Battle.IsBattleActive);
        // The enemy has to burn out before the revive offer opens, because the revive below still
        // needs to see the death window.
        for (int i = 0; i < 600 && BattleController.LiveEnemies.Count > 0; i++) kit.Run.Host.Step();
        Assert.True(enemies[0].IsDead, "the burning did not kill the last enemy");
        Assert.Empty(BattleController.LiveEnemies);
        // Nothing is decided while the hero lies dead.
        Assert.Equal(wave, kit.Battle.CurrentWaveIndex);
        // The room is empty, yet neither the next wave nor the win may come until the revive.
        Assert.False(kit.Battle.IsBattleWon);

        kit.Revive();
        if (lastWave)
        {
            Assert.True(kit.Battle.IsBattleWon);
            Assert.False(kit.Battle.IsBattleActive);
            Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        }
        else
        {
            // The cleared wave is counted at the revive, which brings exactly one new wave.
            Assert.Equal(wave + 1, kit.Battle.CurrentWaveIndex);
            Assert.NotEmpty(BattleController.LiveEnemies);
            Assert.True(kit.Battle.IsBattleActive);
            while (!kit.Battle.IsBattleWon) kit.KillWave();
            Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Embers_rise_round_the_fallen_hero_over_the_darkness_until_he_is_revived_or_goes_home(bool revive)
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        kit.Kill(kit.Hero);
        var offer = kit.WaitForOffer();
        var animator = SceneObject.FindFirst<PlayerDeathAnimator>()!;
        var embers = animator.DeathParticles!.Owner.GetComponentInChildren<Engine.Animation.ParticleSystem>()!;
        Assert.True(embers.Owner.ActiveInHierarchy);
        Assert.True(embers.IsEmitting);
        Assert.True(embers.ParticleCount > 0); // they drift on while the game's time stands still
        // The particles must be on the animator's death layer to be drawn with the fallen hero's
        // scene.
        Assert.Equal(animator.deathLayer, embers.Owner.Layer);
        Assert.True(System.Numerics.Vector3.Distance(animator.DeathParticles.Transform.Position, kit.Hero.Transform.Position) < 0.5f);

        if (revive) offer.CurrentSetup!.OnTryResurrect!();
        else kit.Battle.ReturnToHub();
        // Both ways out must stop the embers within two frames. Only emission is checked, as
        // particles already in the air may drift on.
        kit.Run.Host.Step(2);
        Assert.False(embers.IsEmitting);
    }

    [Fact]
    public void After_a_revive_the_hero_is_untouchable_for_the_balances_time_and_shows_it()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        kit.Kill(kit.Hero);
        kit.Revive();
        // The times are read from the balance, so the test follows its tuning.
        var resurrection = kit.Run.Balance.battle.resurrection;
        var shield = resurrection.invulnerabilityEffect!;
        Assert.True(kit.Hero.EffectsManager.HasEffect(shield));
        Assert.True(kit.Hero.IsInvulnerable);
        Assert.True(kit.Hero.EffectsManager.TryGetBehavior<Game.Scripts.Characters.Effects.InvulnerabilityEffectBehavior>(out var behaviour));
        Assert.True(behaviour!.SpawnedEffectView is { } view && view.Owner.ActiveInHierarchy, "the shield is not shown on the hero");

        var health = kit.Hero.StatsController.CurrentHealth;
        // Half a second before the time is up a hit still does nothing; a second later it lands.
        kit.Run.Host.Step((int)(60 * (resurrection.invulnerabilityTime - 0.5f)));
        CharacterArena.Hit(kit.Hero, 10f);
        Assert.Equal(health, kit.Hero.StatsController.CurrentHealth);
        // If the time were 3 s, the hit above came after 150 frames, and this step reaches 210,
        // past the 180 at which the shield ends.
        kit.Run.Host.Step(60);
        Assert.False(kit.Hero.EffectsManager.HasEffect(shield));
        CharacterArena.Hit(kit.Hero, 10f);
        // Armor may take the blow instead of health, so a loss in either shows that it landed.
        Assert.True(kit.Hero.StatsController.CurrentHealth < health || kit.Hero.StatsController.CurrentArmor < kit.Hero.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Armor));
    }

    [Theory]
    [InlineData(RoomPhaseId.Reward)]
    [InlineData(RoomPhaseId.Portal)]
    public void A_run_resumed_past_a_won_battle_still_plays_the_heros_death_and_offers_the_revive(RoomPhaseId stored)
    {
        using var kit = new Kit();
        // What the profile stores for a room won (and looted) before the game was closed.
        kit.Current.CompleteBattlePhase();
        // The phases are completed in order and before the room is loaded, since the room opens in
        // the phase the session holds.
        if (stored == RoomPhaseId.Portal) kit.Current.CompleteRewardPhase(1);
        kit.LoadCurrentRoom();
        Assert.Equal(stored == RoomPhaseId.Portal ? typeof(PortalPhaseState) : typeof(RewardPhaseState), kit.Phase!.GetType());
        Assert.Equal(stored == RoomPhaseId.Portal, kit.Room.Portals[0].Owner.ActiveSelf);
        Assert.False(kit.Battle.IsBattleActive);
        Assert.Empty(BattleController.LiveEnemies);

        // A blow with no attacker, as a trap deals it.
        kit.Kill(kit.Hero);
        // No battle was started in this room, so the death and the offer must work without one.
        var window = kit.WaitForOffer();
        Assert.True(window.CurrentSetup!.CanResurrect);
        kit.Revive(window);
        Assert.False(kit.Battle.IsBattleActive);
        Assert.Empty(BattleController.LiveEnemies);
        // The revive puts the hero back in the stored phase; it must not replay the battle or move
        // the room on.
        Assert.Equal(stored, kit.Current.CurrentPhaseId);
        Assert.Equal(stored == RoomPhaseId.Portal, kit.Room.Portals[0].Owner.ActiveSelf);
    }

    [Fact]
    public void The_revive_offer_opened_by_one_game_run_is_not_seen_by_the_next()
    {
        // The kit's constructor sets the static opener, and leaving the using statement disposes
        // the kit before the next is made.
        using (var first = new Kit()) Assert.NotNull(SessionBattleManager.OpenResurrection);
        // The plain kit registers no death windows, so an opener found here could only be left
        // over from the first.
        using var next = new CombatRoomKit();
        Assert.Null(SessionBattleManager.OpenResurrection);
    }
}
