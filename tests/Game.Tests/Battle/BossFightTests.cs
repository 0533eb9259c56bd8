/*
 * Plays boss fights at three scales: a bare boss spawned on a MoverKit, a hand-built boss room
 * with escort waves, and the first stage's real boss room. Health is one pool shared by the
 * phases, so the tests keep comparing the operator's current health, the controller's phase
 * numbers and the bar's fill. Hits are dealt directly through CharacterArena.Hit, and time passes
 * only when a kit or host is stepped, about sixty steps to a second. Two further tests cover the
 * phrase bubble and per-frame allocation.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Boss;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Phases;
using Game.Tests.Skills;

namespace Game.Tests.Battle;

/// <summary>A boss through its phases: its shared health, the pause between phases, its health bar and the win.</summary>
public sealed class BossFightTests
{
    /// <summary>
    /// Spawn points are referred to by their index here, so their order matters: the boss room
    /// below puts its boss at 0 and its escort at 1 to 4.
    /// </summary>
    static readonly Vector3[] Points = [new(0f, 0f, 8f), new(-7f, 0f, 6f), new(7f, 0f, 6f), new(-9f, 0f, -3f), new(9f, 0f, -3f)];

    /// <summary>A boss of two plain phases (no armour, no skills) of the given healths, the second in its own view.</summary>
    static BossBalance TwoPhases(float first, float second, float delay = 1f)
    {
        // The delay belongs to the phase being left: it is the pause before the next one begins.
        // The second phase is the last, so none is set for it.
        var a = MoverKit.Balance("Phase_A");
        a.baseStats = [new StatValue(StatId.Health, first)];
        var b = MoverKit.Balance("Phase_B");
        b.baseStats = [new StatValue(StatId.Health, second)];
        b.viewTemplate = Game.Scripts.Characters.Templates.BossTemplates.Boss1BView;
        return new BossBalance
        {
            Name = "Boss_Test",
            phases = [new BossPhaseBalance { character = a, newPhaseStartDelay = delay }, new BossPhaseBalance { character = b }],
        };
    }

    /// <summary>
    /// The bar is looked up in the scene, so call this only after a boss has been spawned.
    /// </summary>
    static BossStateView Bar() => SceneObject.FindFirst<BossStateView>()!;

    /// <summary>
    /// Loot views that are inactive or already released do not count as lying on the floor, though
    /// the search may still return them.
    /// </summary>
    static int LootOnTheFloor()
    {
        var all = new List<Game.Scripts.Loot.LootView>();
        SceneObject.FindAll(all);
        return all.Count(v => v.Owner.ActiveInHierarchy && !v.IsReleased);
    }

    /// <summary>
    /// The pool is 100 + 200 = 300. A hit of 130 leaves 170: the first 100 empties phase one and
    /// the other 30 comes out of phase two. A hit of 100 leaves 200 but does not end the phase, and
    /// a hit of 40 leaves 260 with phase two still whole.
    /// </summary>
    [Theory]
    // a hit through the first phase: its overflow is carried into the second
    [InlineData(130f, true, 170f)]
    // a hit that leaves the first phase at exactly nothing: it lasts until the next hit
    [InlineData(100f, false, 200f)]
    [InlineData(40f, false, 200f)]
    public void Damage_eats_the_phases_in_order_out_of_one_pool_the_bar_keeps_its_maximum(float hit, bool leaves, float secondLeft)
    {
        using var kit = new MoverKit(Points);
        var balance = TwoPhases(100f, 200f);
        kit.Battle.SpawnBoss(new BossRoomBalance.BossSpawnData { bossBalance = balance });
        var boss = kit.Battle.BossController!;
        var op = boss.Operator!;
        // Kept from before the hit, to compare with the view the operator has after the phase
        // change.
        var view = op.View;
        Assert.Equal(300f, op.StatsController.GetStatValue(StatId.Health));
        Assert.Equal(300f, op.StatsController.CurrentHealth);
        var bar = Bar();
        Assert.Equal(1, bar.MarksShown);
        Assert.Equal(200f / 300f, bar.MarkAt(0), 3); // the first phase is the bar's right third

        CharacterArena.Hit(op, hit);
        Assert.Equal(300f - hit, op.StatsController.CurrentHealth, 3);
        Assert.Equal((300f - hit) / 300f, bar.Fill, 3);
        Assert.Equal(leaves, boss.IsBetweenPhases);
        // Seventy steps outlast the one-second pause, so a boss that left its first phase is in
        // the second by now. Phase numbers start at 0.
        kit.Step(70);
        Assert.Equal(leaves ? 1 : 0, boss.CurrentPhaseNumber);
        Assert.Equal(secondLeft, boss.PhaseHealth(1), 3);
        // The maximum stays at 300 in the second phase. Were it cut to that phase's 200, the bar
        // would jump at the change.
        Assert.Equal(300f, op.StatsController.GetStatValue(StatId.Health));
        Assert.Equal(300f - hit, op.StatsController.CurrentHealth, 3);
        Assert.Equal((300f - hit) / 300f, bar.Fill, 3);
        if (leaves) Assert.NotSame(view, op.View); // the second phase has a look of its own
    }

    [Fact]
    public void Between_phases_the_boss_is_untouchable_and_still_then_comes_back_as_the_next_phase_with_what_was_left()
    {
        using var kit = new MoverKit(Points);
        // An invulnerable hero cannot die during the fight, so the battle cannot end in a loss
        // while the phases are being watched.
        kit.Hero(0f, -6f).IsInvulnerable = true;
        var balance = TwoPhases(100f, 200f, delay: 1f);
        var entered = new List<int>();
        BattleController.BossPhaseEnteredEvent += entered.Add;
        kit.Battle.SpawnBoss(new BossRoomBalance.BossSpawnData { bossBalance = balance });
        var boss = kit.Battle.BossController!;
        var op = boss.Operator!;
        var bar = Bar();
        Assert.False(bar.IsShowingUntouchable);

        // 120 is 20 more than the first phase holds, so 180 of the 300 remain and the pause begins
        // at once, without a step.
        CharacterArena.Hit(op, 120f);
        Assert.True(boss.IsBetweenPhases);
        Assert.False(op.BrainTasksManager.IsBrainEnabled);
        // The phase state changes with the hit, but the bar is read only after a frame has passed.
        kit.Step();
        Assert.True(bar.IsShowingUntouchable);
        // This hit lands during the pause and takes nothing: the health stays at 180.
        CharacterArena.Hit(op, 50f);
        Assert.Equal(180f, op.StatsController.CurrentHealth, 3);

        kit.Step(50); // not yet a second
        Assert.True(boss.IsBetweenPhases);
        Assert.Equal(0, boss.CurrentPhaseNumber);
        // With the earlier 1 + 50 steps this makes 66, just past the one-second pause.
        kit.Step(15);
        Assert.False(boss.IsBetweenPhases);
        Assert.Equal(1, boss.CurrentPhaseNumber);
        // The event carries the new phase's number and came once; the starting phase 0 did not
        // raise it after the subscription.
        Assert.Equal([1], entered);
        Assert.Equal("Phase_B", op.balance.Id);
        Assert.Equal(180f, op.StatsController.CurrentHealth, 3);
        Assert.Equal(180f, boss.PhaseHealth(1), 3);
        kit.Step();
        Assert.False(bar.IsShowingUntouchable);
        // 180 - 30 = 150, which is half of the full 300 and not three quarters of the second
        // phase's 200.
        CharacterArena.Hit(op, 30f);
        Assert.Equal(150f, op.StatsController.CurrentHealth, 3);
        Assert.Equal(0.5f, bar.Fill, 3);
        Assert.False(kit.Battle.IsBattleWon);
    }

    [Fact]
    public void The_bosss_death_ends_the_battle_with_its_escort_and_brings_no_next_wave_though_the_wave_clock_runs_while_it_lives()
    {
        using var kit = new MoverKit(Points);
        kit.Hero(0f, -9f).IsInvulnerable = true;
        var escort = CharacterArena.FindBalance("Enemy_Melee");
        // Builds a wave with one escort for each point given, spawned immediately, and a clock of
        // one second to the next wave.
        RoomBalance.Wave Wave(params int[] points) => new()
        {
            enemies = points.Select(p => new RoomBalance.EnemySpawnData { spawnPointId = p, characterBalance = escort, immediately = true }).ToArray(),
            hasTimeToNextWave = true,
            timeToNextWave = 1f,
        };
        var room = new BossRoomBalance
        {
            Name = "Room_Test_Boss",
            enemyWaves = [Wave(1), Wave(3, 4), Wave(1, 2)],
            bossSpawnData = new BossRoomBalance.BossSpawnData { spawnPointId = 0, bossBalance = TwoPhases(100f, 200f, delay: 0.5f) },
        };
        var points = Points.Select(p => { var o = new SceneObject("Point"); o.Transform.Position = p; return (Transform?)o.Transform; }).ToList();
        // The battle is set up and activated first, and the activator then sets it off; the
        // spawned boss and escort are looked at only after that.
        kit.Battle.Setup(points, room, kit.Activator);
        kit.Battle.Activate();
        kit.Activator.Activate();
        Assert.True(kit.Battle.IsBattleActive);
        var boss = kit.Battle.BossController!.Operator!;
        // The boss counts among the live enemies: boss plus one escort makes 2 here, and boss plus
        // the two of the second wave makes 3 below.
        Assert.Equal(2, BattleController.LiveEnemies.Count);

        // While the boss lives, its escort's deaths bring no wave (the boss is still alive); the wave clock does.
        CharacterArena.Hit(BattleController.LiveEnemies.First(e => e != boss), 1e6f);
        kit.Step();
        Assert.Equal(0, kit.Battle.CurrentWaveIndex);
        // Together with the step above this passes the first wave's one-second clock, so the
        // second wave comes although the boss is alive.
        kit.Step(60);
        Assert.Equal(1, kit.Battle.CurrentWaveIndex);
        Assert.Equal(3, BattleController.LiveEnemies.Count);

        // Through the first phase: still no win.
        CharacterArena.Hit(boss, 150f);
        // The half-second pause is about 30 steps, so 35 bring phase 1 while staying short of the
        // second wave's own clock.
        kit.Step(35);
        Assert.Equal(1, kit.Battle.BossController.CurrentPhaseNumber);
        Assert.False(kit.Battle.IsBattleWon);

        var won = 0;
        BattleController.BattleWonEvent += () => won++;
        // Only the boss is hit, yet no live enemy is left afterwards: the two escorts go with it.
        // The win is raised within the hit itself.
        CharacterArena.Hit(boss, 1e6f);
        Assert.Equal(1, won);
        Assert.True(kit.Battle.IsBattleWon);
        Assert.False(kit.Battle.IsBattleActive);
        Assert.Empty(BattleController.LiveEnemies);
        // Two seconds are twice the wave clock, so a clock still running would have brought the
        // third wave and moved the index to 2.
        kit.Step(120);
        Assert.Equal(1, kit.Battle.CurrentWaveIndex);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(1, won);
    }

    [Fact]
    public void A_phrase_bubble_pops_up_over_its_speakers_head_follows_it_then_shrinks_away_into_its_pool()
    {
        using var kit = new MoverKit(Points);
        var speaker = kit.Chars.Spawn("Enemy_Melee", 2f, 0f);
        var phrase = new PhraseBalance { Name = "Phrase_Test", lifetime = 1f, textKey = new LocalizationKey("boss.1.phrase.intro") };
        // The bubble is placed on a canvas from a point in the world, which takes a camera to
        // project through.
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 14f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        var ui = Engine.UI.UiFactory.Canvas("Ui");
        var bubble = Core.Pools.GetObject<Vellum.Tools.Pool.PoolableBehaviour>(PhraseView.TemplateName, ui.Transform)!;
        var view = bubble.Owner.GetComponent<PhraseView>()!;
        var released = 0;
        bubble.ReleasedEvent += _ => released++;
        // Init starts the bubble's life: the text is set at once and the content starts at scale
        // 0, to grow over the next half second.
        view.Init(phrase, speaker.Transform);
        Assert.Same(phrase, view.PhraseBalance);
        Assert.False(string.IsNullOrEmpty(view.phraseText.Text));
        Assert.Equal(0f, view.contentTransform.LocalScale.X, 3);

        kit.Step(36); // the pop-up (half a second) is over
        Assert.Equal(1f, view.contentTransform.LocalScale.X, 2);
        // Over the speaker's head on screen, and along with it when it walks.
        Assert.Same(speaker.StatePoint, view.followTarget.target);
        // Works out the expected place independently, by projecting the speaker's state point
        // raised by heightOverHead. The check allows 2 canvas units of difference.
        var overHead = ui.WorldToCanvasPoint(speaker.StatePoint.Position + new Vector3(0f, view.heightOverHead, 0f), camera);
        var at = bubble.Transform.LocalPosition;
        Assert.True(Vector2.Distance(overHead, new Vector2(at.X, at.Y)) < 2f, $"{at} is not over the head at {overHead}");
        Assert.True(at.Y > ui.WorldToCanvasPoint(speaker.Transform.Position, camera).Y + 50f);
        // Moves the speaker from x = 2 to x = -3, to the left as this camera sees it, so the
        // bubble's canvas x must drop clearly within one step.
        speaker.SetPosition(new Vector3(-3f, 0f, 1f));
        kit.Step();
        Assert.True(bubble.Transform.LocalPosition.X < at.X - 20f);

        // 36 + 1 + 26 = 63 steps, just over the lifetime of one second.
        kit.Step(26); // the lifetime ends at one second: it shrinks, still out
        Assert.True(view.IsHiding);
        Assert.True(bubble.Owner.ActiveSelf);
        Assert.Equal(0, released);
        kit.Step(30);
        Assert.Equal(1, released);
        Assert.True(bubble.IsReleased);
        Assert.False(bubble.Owner.ActiveSelf);
        // The scale is back at 1 after the release, although the bubble had shrunk away before it.
        Assert.Equal(1f, view.contentTransform.LocalScale.X, 3);

        // Taken again from the pool it shows the next phrase the same way.
        var again = Core.Pools.GetObject<Vellum.Tools.Pool.PoolableBehaviour>(PhraseView.TemplateName, ui.Transform)!;
        // The pool hands out the same object, so Init must clear what the last use left behind:
        // the hiding flag and the scale.
        Assert.Same(bubble, again);
        view.Init(phrase, speaker.Transform);
        Assert.False(view.IsHiding);
        Assert.Equal(0f, view.contentTransform.LocalScale.X, 3);
    }

    [Fact]
    public void The_bar_draining_after_a_hit_and_a_bubble_following_its_speaker_allocate_nothing_per_frame()
    {
        using var kit = new MoverKit(Points);
        // Phases of 1000 are large against hits of 100, which keeps the measurement on the
        // draining bar and away from a phase change. The pool starts at 2000.
        kit.Battle.SpawnBoss(new BossRoomBalance.BossSpawnData { bossBalance = TwoPhases(1000f, 1000f) });
        var op = kit.Battle.BossController!.Operator!;
        var bubble = Core.Pools.GetObject<Vellum.Tools.Pool.PoolableBehaviour>(PhraseView.TemplateName, null)!;
        // A lifetime of 60 seconds keeps the bubble following its speaker while the probe runs.
        bubble.Owner.GetComponent<PhraseView>()!.Init(new PhraseBalance { Name = "Phrase_Test", lifetime = 60f }, op.Transform);
        // Lets the half-second pop-up finish first, so its work falls outside the measurement.
        kit.Step(40);
        var bar = Bar();
        var bytes = TestSupport.AllocationProbe.MinOver(() =>
        {
            CharacterArena.Hit(op, 100f);
            kit.Step(40);
        });
        // Proves that the bar really moved; an idle bar would allocate nothing either.
        Assert.True(bar.Fill < 0.99f);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void In_the_first_stages_boss_room_the_boss_speaks_leaps_swings_its_cleaver_summons_at_the_rooms_points_and_falls_in_two_phases()
    {
        using var kit = new CombatRoomTests.Kit();
        Game.Scripts.Characters.Skills.GameSkills.Bind(Core.Actions.Skills);
        // Through the stage's earlier levels to its last.
        for (int i = 0; i < 10 && !kit.Current.IsLastLevel; i++) kit.Run.PlayRoom();
        // The loop stops after ten rooms at the latest, so this also catches a stage whose boss
        // room was not reached.
        Assert.Equal("Room_1_Boss", kit.Current.CurrentRoomBalance!.Id);
        kit.LoadCurrentRoom();
        var hero = kit.Hero;
        // A hero that takes every blow and lives, so the whole fight can be watched.
        hero.StatsController.AddBonus(new BonusStats { addStats = [new StatValue(StatId.Health, 1e7f)] });
        hero.StatsController.SetCurrentHealth(1e7f);
        var blows = new HashSet<DamagerType>();
        // Records the kinds of blow the boss itself deals. The null check matters: without a boss
        // controller the right side is null too, and a blow without an attacker would match it.
        hero.DamageController.DamageTakenEvent += (_, info, _) =>
        {
            if (info.AttackInfo.Attacker != null && info.AttackInfo.Attacker == kit.Battle.BossController?.Operator) blows.Add(info.Damager?.DamagerType ?? DamagerType.Unknown);
        };
        var points = SceneObject.FindFirst<RoomSetup>()!.GetComponent<BattlePhaseState>()!.spawnPoints;
        var minionsAt = new List<Vector3>();
        // The position is noted at the moment of spawning, before the minion can walk away from
        // its point. The subscription must come before the battle starts.
        BattleController.EnemySpawnedEvent += e => { if (e.balance.Id == "Enemy_Melee") minionsAt.Add(e.Transform.Position); };

        kit.WalkIntoActivator();
        var boss = kit.Battle.BossController!;
        var op = boss.Operator!;
        Assert.Equal("Enemy_Boss_Boss_1_A", op.Owner.Name);
        Assert.True(Vector3.Distance(op.Transform.Position, points[0]!.Position) < 1f);
        var ui = kit.Room.UiRoot!.RuntimeContainer;
        var bar = SceneObject.FindFirst<BossStateView>()!;
        // The bar and, below, the bubble must sit in the room UI's runtime container.
        Assert.Same(ui, bar.Transform.Parent);
        // Drawn over the HUD, across the whole room canvas.
        Assert.True(bar.Owner.GetComponent<Engine.UI.Canvas>()!.EffectiveSortOrder > Game.Scripts.UI.Hud.GameHud.SortOrder);
        Assert.Equal(kit.Room.UiRoot.RuntimeContainer.Owner.GetComponent<Engine.UI.Canvas>()!.Size, bar.Owner.GetComponent<Engine.UI.Canvas>()!.Size);
        var name = kit.Run.Balance.bosses.entries[0].bossNameKey;
        Assert.Equal(name.GetTranslation(), bar.NameText);
        // A missing translation could show the bare key, and comparing two equal keys would pass,
        // so the text must also differ from the key.
        Assert.NotEqual(name.key, bar.NameText);
        // Finds a phrase that is on show now: views that are inactive or released are passed over,
        // even if they still hold the wanted phrase.
        PhraseView? Bubble(string id)
        {
            var all = new List<PhraseView>();
            SceneObject.FindAll(all);
            return all.FirstOrDefault(p => p.Owner.ActiveSelf && !p.IsReleased && p.PhraseBalance?.Id == id);
        }
        var intro = Bubble("Phrase_Boss_1_Intro");
        Assert.NotNull(intro);
        Assert.Same(ui, intro!.Transform.Parent);
        Assert.NotEqual("boss.1.phrase.intro", intro.phraseText.Text);

        // Waits until the melee blow, the area blow and a summoned minion have all been seen, for
        // at most 2400 steps, about forty seconds. On a timeout the checks below tell which one
        // was absent.
        for (int i = 0; i < 60 * 40 && !(blows.Contains(DamagerType.MeleeWeapon) && blows.Contains(DamagerType.InstantArea) && minionsAt.Count > 0); i++)
            kit.Run.Host.Step();
        Assert.Contains(DamagerType.MeleeWeapon, blows); // its cleaver
        Assert.Contains(DamagerType.InstantArea, blows); // its leap's landing
        Assert.NotEmpty(minionsAt);
        // Each minion must have appeared within 1.5 units of one of the room's spawn points,
        // whichever it was.
        Assert.All(minionsAt, at => Assert.Contains(points, p => Vector3.Distance(p!.Position, at) < 1.5f));
        // The greeting goes once its time is up.
        for (int i = 0; i < 300 && Bubble("Phrase_Boss_1_Intro") != null; i++) kit.Run.Host.Step();
        Assert.Null(Bubble("Phrase_Boss_1_Intro"));
        Assert.True(intro.IsReleased);

        while (!boss.IsBetweenPhases) CharacterArena.Hit(op, 60f);
        // The blows of 60 need not end exactly on the phase's border, so the health is read here
        // and not calculated. The next phase must start with this very amount.
        var left = op.StatsController.CurrentHealth;
        Assert.NotNull(Bubble("Phrase_Boss_1_Rage"));
        kit.Run.Host.Step();
        Assert.True(bar.IsShowingUntouchable);
        // Steps past the pause, after which the second phase's record must be in place.
        kit.Run.Host.Step(140);
        Assert.Equal(1, boss.CurrentPhaseNumber);
        Assert.Equal("Boss_1_B", op.balance.Id);
        Assert.Equal(left, op.StatsController.CurrentHealth, 2);
        // The fill is measured against the whole pool of all phases, not against the phase now
        // being fought.
        Assert.Equal(left / boss.MaxHealth, bar.Fill, 3);
        Assert.False(kit.Battle.IsBattleWon);

        // The escort falls first, so what lies on the floor after the last blow is the boss's own loot.
        foreach (var e in BattleController.LiveEnemies.Where(e => e != op).ToList()) CharacterArena.Hit(e, 1e6f);
        // Counted after the escort is dead but before the last blow, so the difference below
        // leaves out what the escort dropped.
        var lootBefore = LootOnTheFloor();
        CharacterArena.Hit(op, 1e6f);
        kit.Run.Host.Step();
        Assert.True(kit.Battle.IsBattleWon);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        // Single demands exactly one silver entry in the boss's loot. The number of new loot views
        // must then lie within that entry's range, both ends included.
        var silver = op.balance.loot.Single(l => l.lootId == Game.Scripts.Balance.LootId.Silver);
        Assert.InRange(LootOnTheFloor() - lootBefore, silver.amount.min, silver.amount.max);
        // Gives the bar time to go, and shows that no enemy turns up after the win.
        kit.Run.Host.Step(100);
        Assert.False(bar.content.ActiveSelf); // the bar of a dead boss goes
        Assert.Empty(BattleController.LiveEnemies);
    }
}
