using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;

namespace App.Tests;

/// <summary>The first room's fight with the hero using every skill in turn while the enemies fight back.</summary>
public class SkillFightAllocationTests
{
    // Every hit leaves the hero one point lower and the enemies whole, so the fight goes on as long as the guard needs.
    static DamageInfo Graze(CharacterOperator hero, DamageInfo info)
    {
        info.ModDamage(0f);
        info.AddDamage(1f);
        return info;
    }

    static DamageInfo Endure(CharacterOperator enemy, DamageInfo info)
    {
        enemy.StatsController.SetCurrentHealth(enemy.StatsController.GetStatValue(StatId.Health));
        var damage = MathF.Min(info.Damage, 5f);
        info.ModDamage(0f);
        info.AddDamage(damage);
        return info;
    }

    static readonly StatValue Steadfast = new() { statId = StatId.Fortitude, value = 10f };

    [Fact]
    public void Melee_combo_dash_dash_attack_area_shots_and_potion_against_fighting_enemies_allocate_nothing_per_frame()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-skillfight-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(dataPath: dataDir, persistentPrefs: true);
            // A room of the first stage: the intro's yard holds too few enemies for this fight.
            Assert.Null(Program.Boot(new LaunchOptions { Room = "Room_1_1" }, dataDir));
            Assert.True(host.RunUntil(() => Core.Current.Room is { } r && r.Player != null && !Core.ScenesChanger.IsSceneLoading
                && SceneManager.ActiveScene.Name == Core.Models.Sessions.Current.CurrentRoomBalance!.sceneName && Core.Windows.Manager is { HasAnyCurrentWindow: false }, 30_000));
            host.RenderEachFrame = false;
            var hero = Core.Current.Room!.Player!.GetComponent<CharacterOperator>()!;
            hero.DamageController.RegisterTakeDamageProcessor(Graze);
            // Shots and blasts on every turn of the cycle, not only until the charges and the cooldown run out.
            foreach (var s in hero.balance.skills)
                switch (s)
                {
                    case ProjectileAttackSkillBalance p: p.isInfiniteCharges = true; break;
                    case AreaAttackSkillBalance a: a.cooldown = 1f; break;
                }

            int used = 0, enemyHits = 0, heroHits = 0;
            hero.SkillsManager.BehaviourActivatedEvent += _ => used++;
            hero.DamageController.DamageTakenEvent += (_, _, _) => heroHits++;
            var guarded = new HashSet<CharacterOperator>();
            void Guard()
            {
                foreach (var e in Game.Scripts.Battle.BattleController.LiveEnemies)
                    if (guarded.Add(e))
                    {
                        e.DamageController.RegisterTakeDamageProcessor(Endure);
                        // Not stunned by every blow, so they strike back between the hero's skills.
                        e.StatsController.AddConstStat(Steadfast);
                        e.DamageController.DamageTakenEvent += (_, _, _) => enemyHits++;
                    }
            }

            var pickUps = new List<Game.Scripts.Loot.LootView>(16);
            // One turn: a four-swing combo, a dash, a dash with a swing, the held area blast, two shots and a potion.
            void Turn()
            {
                Guard();
                var i = host.Input;
                for (int k = 0; k < 4; k++) i.Press(Key.J, k * 14);
                i.Press(Key.Space, 70);
                i.Press(Key.Space, 110);
                i.Press(Key.J, 114);
                i.Hold(Key.Q, 36, 150);
                i.Press(Key.K, 230);
                i.Press(Key.K, 262);
                i.Press(Key.E, 300);
                host.Step(330);
                // The hero picks up what his shots dropped: with endless charges they would pile up otherwise.
                Core.Current.Room!.RuntimeContainer.Owner.GetComponentsInChildren(pickUps, false);
                foreach (var p in pickUps) if (!p.IsReleased) p.Release();
            }

            // Warm: pools, effect views, sounds and every list at its size. The hero's swings turn to enemies on every
            // side, so the first crit's text, a third arrow in flight and more sounds at once come only some turns in.
            for (int t = 0; t < 10; t++) Turn();
            used = enemyHits = heroHits = 0;
            Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => { Turn(); Turn(); }));
            Assert.True(used >= 8, $"skills used {used}");
            Assert.True(enemyHits > 0 && heroHits > 0, $"enemy hits {enemyHits}, hero hits {heroHits}, hero layer {hero.Owner.Layer}, enemies {Game.Scripts.Battle.BattleController.LiveEnemies.Count} attacking {Game.Scripts.Battle.BattleController.LiveEnemies.Count(e => e.IsAttack)}");
            Assert.False(hero.IsDead);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
