/*
 * Plays a whole combat room by stepping the game host frame by frame, 60 to the second, and
 * reading the room, battle and session between steps. A test builds a kit, loads the current room
 * to get a hero, and walks him into the activator, since the battle starts only there. Enemies and
 * hero are then killed by oversized hits, and the checks follow the session's phase, the wave
 * index and the shared list of live enemies. The last test times one enemy's arrival against its
 * effects.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Phases;
using Vellum.Tools.Components;

namespace Game.Tests.Battle;

/// <summary>A combat room of the first stage played with the real hero, battle and waves; the enemies are killed by hits.</summary>
public sealed class CombatRoomTests
{
    /// <summary>The run's models with the pools and a stand-in reward pick-up: load the current room to get its hero.</summary>
    internal sealed class Kit : CombatRoomKit
    {
        /// <summary>
        /// The edit is passed down to the run kit at construction, so a test sets its numbers
        /// before a room is loaded.
        /// </summary>
        public Kit(Action<Game.Scripts.Balance.GameBalance>? editBalance = null) : base(editBalance) { }
    }

    [Fact]
    public void The_hero_walks_into_the_activator_kills_both_waves_takes_the_rewards_and_a_portal_leads_on_with_its_health()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        var room = kit.Current.CurrentRoomBalance!;
        var hero = kit.Hero;
        Assert.Equal(CharacterType.Player, hero.CharacterType);
        Assert.Equal(kit.Room.CharactersContainer, hero.Transform.Parent);
        var start = hero.Transform.Position;
        Assert.IsType<BattlePhaseState>(kit.Phase);
        Assert.False(kit.Battle.IsBattleActive);

        kit.WalkIntoActivator();
        Assert.True(hero.Transform.Position.Z > start.Z + 0.5f);
        Assert.Equal(0, kit.Battle.CurrentWaveIndex);
        // A wave's enemies name their spawn points by index into this array.
        var points = SceneObject.FindFirst<RoomSetup>()!.GetComponent<BattlePhaseState>()!.spawnPoints;
        for (int w = 0; w < room.enemyWaves.Length; w++)
        {
            // Counted before any further step, so the next wave must be listed within the single
            // frame stepped after the last kill. The position check below does not pair enemies
            // with points one to one, so the count is needed too.
            Assert.Equal(room.enemyWaves[w].enemies.Length, BattleController.LiveEnemies.Count);
            foreach (var data in room.enemyWaves[w].enemies)
                Assert.Contains(BattleController.LiveEnemies, e => Vector3.Distance(e.Transform.Position, points[data.spawnPointId]!.Position) < 1.5f);
            kit.Run.Host.Step(60);
            // Hurt the hero a little: the next room must start with what is left.
            if (w == 0) CharacterArena.Hit(hero, hero.StatsController.CurrentArmor + 0.3f * hero.StatsController.CurrentHealth);
            // Iterates over a copy, because kills take enemies out of the live list.
            foreach (var e in BattleController.LiveEnemies.ToList()) CharacterArena.Hit(e, 1e6f);
            kit.Run.Host.Step();
        }
        Assert.True(kit.Battle.IsBattleWon);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        // The hit in the first wave was all the armor plus 30 % of the health: 20 armor and 100
        // health would make 50 damage, enough to reach past the armor.
        var left = hero.StatsController.CurrentHealth;
        Assert.True(left < hero.StatsController.GetStatValue(StatId.Health));

        kit.Run.Host.Step(70);
        var pickUp = Assert.Single(kit.Rewards.Made);
        for (int i = 0; i < pickUp.Rewards.Count; i++) pickUp.Take(i);
        Assert.IsType<PortalPhaseState>(kit.Phase);
        // Read before the portal is entered, which makes this room the current one.
        var next = kit.Current.NextRoomBalance!;
        // The hero walks into the open portal.
        var portal = kit.Room.Portals[0];
        // The hero is put on the portal directly, and five frames let it take him.
        hero.SetPosition(portal.Transform.Position);
        kit.Run.Host.Step(5);
        Assert.Equal(next, kit.Current.CurrentRoomBalance);

        kit.LoadCurrentRoom();
        // The hero is looked up again through the kit, as the local one belongs to the room just
        // left.
        Assert.Equal(left, kit.Hero.StatsController.CurrentHealth, 3);
    }

    [Fact]
    public void The_hero_dying_mid_battle_ends_the_run_as_lost()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var sessions = kit.Run.Sessions;
        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.True(kit.Hero.IsDead);
        Assert.False(kit.Battle.IsBattleActive);
        // The death is staged first (3.5 s), then the resurrection check waits, then the way to the hub.
        kit.Run.Host.Step(60);
        // One second in, the 3.5 s staging still runs: the battle has stopped but is not yet lost.
        // The next 360 frames bring the total to 7 s.
        Assert.False(kit.Battle.IsBattleLost);
        kit.Run.Host.Step(360);
        Assert.True(kit.Battle.IsBattleLost);
        Assert.False(kit.Current.IsActive);
        Assert.Equal(BattleResultId.Lost, sessions.LastBattleResultId);
    }

    [Fact]
    public void Killing_every_enemy_to_end_the_battle_wins_it_without_spawning_the_next_wave()
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        // With a single wave the index check below would prove nothing.
        Assert.True(kit.Current.CurrentRoomBalance!.enemyWaves.Length > 1);
        kit.Battle.ForceWin();
        Assert.True(kit.Battle.IsBattleWon);
        Assert.False(kit.Battle.IsBattleActive);
        Assert.Equal(0, kit.Battle.CurrentWaveIndex);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coming_enemy_waits_for_its_preparing_effect_then_its_spawn_effect_and_delay_and_one_killed_meanwhile_never_shows(bool killedWhilePreparing)
    {
        // Half a second is 30 frames, which the last step of 33 just covers.
        using var kit = new Kit(b => b.battle.enemySpawning.activationDelay = 0.5f);
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        // Two seconds let the first wave's effects end, so that Single below finds only the new
        // enemy's ring.
        kit.Run.Host.Step(120);
        var balance = BattleController.LiveEnemies.First().balance;
        var enemy = kit.Battle.SpawnEnemy(balance, kit.Hero.Transform.Position + new Vector3(5f, 0f, 5f), false)!;
        var preparing = SpawnRings(BattleTemplates.EnemyPreparingFx).Single();
        var lifetime = preparing.lifetime;
        Assert.True(lifetime > 0.2f);
        if (killedWhilePreparing) CharacterArena.Hit(enemy, 1e6f);

        // Stops three frames short of the effect's end, and the next step goes three past it: a
        // lifetime of 1 s is checked at frames 57 and 63.
        kit.Run.Host.Step((int)(lifetime * 60f) - 3);
        Assert.False(enemy.Owner.ActiveSelf);
        Assert.Empty(SpawnRings(BattleTemplates.EnemySpawnFx));
        kit.Run.Host.Step(6);
        Assert.Equal(killedWhilePreparing ? 0 : 1, SpawnRings(BattleTemplates.EnemySpawnFx).Count);
        Assert.False(enemy.Owner.ActiveSelf); // the spawn effect plays first, the delay after it
        kit.Run.Host.Step(33);
        Assert.Equal(!killedWhilePreparing, enemy.Owner.ActiveSelf);
    }

    /// <summary>
    /// Finds the rings still playing whose object name begins with the template's name, so text
    /// added after it does not matter.
    /// </summary>
    static List<SpawnRingFx> SpawnRings(string name)
    {
        var all = new List<SpawnRingFx>();
        SceneObject.FindAll(all);
        return all.Where(f => f.Owner.Name.StartsWith(name, StringComparison.Ordinal) && f.IsAlive).ToList();
    }
}
