/*
 * Checks the views over characters in a real combat room: health bars, counters and the flying
 * numbers of hits and heals. The Kit loads the room and finds the view of a character; tests then
 * deal damage or set health, step the host and read the texts below the view's container. Views
 * and texts are pooled, so the helpers leave out released ones. A text's flight is over within 70
 * frames, which is why the tests step that far before they expect an empty container.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.StateViews;
using Game.Scripts.Characters.StateViews.FlyingTexts;
using Game.Tests.Battle;

namespace Game.Tests.UI;

/// <summary>The bars and flying numbers over the hero and the enemies of a real battle.</summary>
public sealed class CharacterStateViewsTests
{
    sealed class Kit : CombatRoomKit
    {
        public Kit()
        {
            // The room has to be loaded before the hero and his view can be asked for; the two
            // frames after it let the view appear.
            LoadCurrentRoom();
            Run.Host.Step(2);
        }

        public CharacterStateView HeroView => ViewOf(Hero)!;

        /// <summary>
        /// Searches the whole scene for the view of this character. A view back in its pool can
        /// still be found and still name its last character, so released ones are skipped. Returns
        /// null when there is no live view.
        /// </summary>
        public static CharacterStateView? ViewOf(Game.Scripts.Characters.Operator.CharacterOperator op)
        {
            var all = new List<CharacterStateView>();
            SceneObject.FindAll(all);
            foreach (var v in all)
                if (v.Operator == op && !v.IsReleased) return v;
            return null;
        }

        public FlyingTextsStatePresenter Texts(CharacterStateView view) => view.Owner.GetComponentInChildren<FlyingTextsStatePresenter>()!;

        /// <summary>
        /// Gives a new list at each call, so a test can keep an earlier one and compare it with
        /// texts that fly later.
        /// </summary>
        public List<FlyingTextView> Flying(FlyingTextsStatePresenter p)
        {
            var list = new List<FlyingTextView>();
            p.container.Owner.GetComponentsInChildren(list);
            list.RemoveAll(t => t.IsReleased);
            return list;
        }

        /// <summary>
        /// Goes through the damage controller, so armor counts. Tests that compare numbers set
        /// armor to 0 first, to have the text match the damage.
        /// </summary>
        public void HitHero(float damage, bool crit = false, bool backstab = false)
        {
            var info = new DamageInfo(null, DamageType.Instant | DamageType.Hit, damage) { IsCrit = crit, IsBackstab = backstab };
            // A crit is rolled again on the way in: the record's flag is what the hit carried.
            Hero.DamageController.TakeDamage(info);
        }
    }

    /// <summary>
    /// Takes inactive objects too, so a text moved under a hidden screen is still found.
    /// </summary>
    static List<FlyingTextView> TextsUnder(SceneObject o)
    {
        var list = new List<FlyingTextView>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Texts_of_one_frame_stack_on_free_levels_and_a_freed_level_is_taken_again()
    {
        using var kit = new Kit();
        kit.Hero.StatsController.SetCurrentArmor(0f);
        var texts = kit.Texts(kit.HeroView);
        // No frame passes between the three hits of 2, 3 and 4, so they need three different
        // levels.
        for (int i = 0; i < 3; i++) kit.HitHero(2f + i);
        var flying = kit.Flying(texts);
        // Sorted before comparing, as the order in which the components are found is not part of
        // the rule.
        Assert.Equal([0, 1, 2], flying.Select(t => t.StackLevel).Order());
        Assert.Equal(["2", "3", "4"], flying.Select(t => t.textField.Text).Order());

        kit.HitHero(0.4f); // rounds to 0: no text
        Assert.Equal(3, texts.LiveTextsCount);
        kit.Run.Host.Step(70); // the texts have flown
        Assert.Equal(0, texts.LiveTextsCount);
        // 12.5 lies midway between 12 and 13 and goes to the even 12; rounding away from zero
        // would show 13.
        kit.HitHero(12.5f); // half to even
        var next = Assert.Single(kit.Flying(texts));
        Assert.Equal(0, next.StackLevel);
        Assert.Equal("12", next.textField.Text);
        // Pooled: the new text is one of the three that flew before.
        Assert.Contains(next, flying);
    }

    [Fact]
    public void Longer_numbers_and_words_fly_in_every_style_without_allocating_as_the_window_draws_them()
    {
        using var kit = new Kit();
        var container = kit.Texts(kit.HeroView).container;
        // Drawn as the window draws it: a text's mesh is built, and sized, the first frame it shows.
        var list = new UiDrawList();
        // Steps one frame and then builds the draw list, so the cost of making text meshes is part
        // of what is measured.
        void Frames(int n) { for (int i = 0; i < n; i++) { kit.Run.Host.Step(); list.Build(UiSystem.Current); } }
        var styles = new List<string>(CharacterStateTemplates.RarerFlyingTexts) { CharacterStateTemplates.SimpleDamage };
        // The styles of words show no number.
        var showsWord = styles.Select(s => s is CharacterStateTemplates.Dodged or CharacterStateTemplates.Blocked or CharacterStateTemplates.Reflect).ToArray();
        // Texts apart from the pools show the long ones first, so the glyphs and the draw list are in place.
        var apart = new List<SceneObject>();
        // Two texts for each style, one after the other, so the even and odd indexes below give
        // every style both the long number and the word.
        foreach (var style in styles)
            for (int i = 0; i < 2; i++) apart.Add(Templates.Instantiate(style, container));
        for (int i = 0; i < apart.Count; i++) apart[i].GetComponent<FlyingTextView>()!.Init(i % 2 == 0 ? "4095" : "Reflect", 0, 30f * i);
        Frames(1);
        // Destroyed rather than released: they were not taken from a pool and must not end up in
        // one.
        foreach (var o in apart) SceneObject.Destroy(o);
        // Every pooled text has flown once with a one-digit number, as the first blows of a fight show.
        var free = new List<FlyingTextView>();
        foreach (var style in styles)
        {
            Core.Pools!.WarmupPool(style, 2);
            // The free count is read once, before the loop, because each GetObject lowers it.
            // Every free text of the style is so taken and flown once.
            for (int i = Core.Pools.CountFree(style, free); i > 0; i--) Core.Pools.GetObject<FlyingTextView>(style, container)!.Init(1, 0, 0f);
        }
        // Long enough for the texts to fly out and return, so the measured part finds free ones
        // and need not create any.
        Frames(70);

        // Counts this thread's allocations only. The styles and the word flags were worked out
        // beforehand, to keep their cost out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < styles.Count; i++)
        {
            // Numbers are passed as numbers, so turning them into text falls inside the
            // measurement. 1023 has as many digits as the 4095 shown earlier.
            Core.Pools!.GetObject<FlyingTextView>(styles[i], container)!.Init(1023, 0, 0f);
            var second = Core.Pools.GetObject<FlyingTextView>(styles[i], container)!;
            if (showsWord[i]) second.Init("Reflect", 1, 30f); else second.Init(999, 1, 30f);
        }
        // Covers the whole flight and the return to the pool, not just the start.
        Frames(70);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_heal_shows_only_the_gain_and_an_enemy_view_waits_for_its_numbers_before_going_back_to_its_pool()
    {
        using var kit = new Kit();
        var stats = kit.Hero.StatsController;
        var texts = kit.Texts(kit.HeroView);
        // The drop also makes room below full health for the gain that follows.
        stats.SetCurrentHealth(stats.CurrentHealth - 10f); // a drop shows no heal
        Assert.Equal(0, texts.LiveTextsCount);
        // A gain of 0.3 rounds to 0 and still shows as +0, whereas a hit that rounds to 0 shows
        // nothing.
        stats.SetCurrentHealth(stats.CurrentHealth + 0.3f);
        Assert.Equal("+0", Assert.Single(kit.Flying(texts)).textField.Text);

        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var enemy = BattleController.LiveEnemies.First();
        var view = Kit.ViewOf(enemy)!;
        Assert.NotNull(view);
        // A small hit and then a deadly one, so numbers are in the air when the enemy dies.
        CharacterArena.Hit(enemy, 3f);
        CharacterArena.Hit(enemy, 1e6f);
        Assert.True(enemy.IsDead);
        // After 30 frames the numbers still hold the view; after 40 more, 70 in all, they have
        // flown and it goes back.
        kit.Run.Host.Step(30);
        Assert.False(view.IsReleased); // numbers still fly
        kit.Run.Host.Step(40);
        Assert.True(view.IsReleased);
    }

    [Fact]
    public void The_killing_blow_moves_to_the_death_screen_and_a_blow_with_no_number_moves_nothing()
    {
        // The first kit is disposed before the second is made, so the two rooms do not overlap.
        using (var kit = new Kit())
        {
            var stats = kit.Hero.StatsController;
            stats.SetCurrentArmor(0f);
            stats.SetCurrentHealth(5f);
            // 20 damage against 5 health: the text shows the whole blow, not the health that was
            // left.
            kit.HitHero(20f);
            Assert.True(kit.Hero.IsDead);
            var canvas = kit.Room.Camera.DeathCanvas;
            var moved = Assert.Single(TextsUnder(canvas));
            Assert.Equal("20", moved.textField.Text);
        }
        using (var kit = new Kit())
        {
            var stats = kit.Hero.StatsController;
            stats.SetCurrentArmor(0f);
            var texts = kit.Texts(kit.HeroView);
            kit.HitHero(3f);
            kit.Run.Host.Step(70); // that text has flown and is back in its pool, free for any character
            // 0.4 damage kills at 0.3 health but rounds to 0, so there is no text for this blow,
            // and the earlier 3 must not be taken in its place.
            stats.SetCurrentHealth(0.3f);
            kit.HitHero(0.4f);
            Assert.True(kit.Hero.IsDead);
            Assert.Empty(TextsUnder(kit.Room.Camera.DeathCanvas));
            Assert.Null(texts.LastFlyingTextView);
        }
    }

    [Fact]
    public void The_hero_s_bar_and_number_draw_over_the_bars_of_enemies_that_came_after_him()
    {
        using var kit = new Kit();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var enemy = BattleController.LiveEnemies.First();
        // In melee: the enemy's bar on the hero's.
        enemy.SetPosition(kit.Hero.Transform.Position + new System.Numerics.Vector3(0f, 0f, 0.6f));
        kit.Run.Host.Step(2);
        var heroView = kit.HeroView;
        var enemyView = Kit.ViewOf(enemy)!;
        // Flattens the batches into one list in drawing order: a graphic with a higher index is
        // painted over those before it.
        var order = new List<Graphic>();
        foreach (var batch in UiSystem.Current.Batches)
            foreach (var node in batch.Nodes) order.Add(node.Graphic);
        var heroGraphics = new List<Graphic>();
        heroView.Owner.GetComponentsInChildren(heroGraphics);
        var enemyGraphics = new List<Graphic>();
        enemyView.Owner.GetComponentsInChildren(enemyGraphics);
        Assert.Contains(heroView.Owner.GetComponentInChildren<CharacterHealthCounterPresenter>()!.counterText, order);
        // Graphics that are not drawn are left out, since IndexOf would give -1 for them and spoil
        // the minimum. With the hero at 7 to 9 and the enemy at 3 to 4, for example, 7 > 4 passes.
        var firstHero = heroGraphics.Where(order.Contains).Min(g => order.IndexOf(g));
        var lastEnemy = enemyGraphics.Where(order.Contains).Max(g => order.IndexOf(g));
        Assert.True(firstHero > lastEnemy, $"the hero's first drawing at {firstHero}, the enemy's last at {lastEnemy}");
    }
}
