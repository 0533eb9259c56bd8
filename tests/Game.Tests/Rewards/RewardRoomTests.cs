/*
 * Plays reward scenes end to end: a room scene is loaded, the hero is placed in it, and the tests
 * check what he is given and what the screen shows. Each test builds its own Kit, which fills the
 * shared Core and RoomServices slots, records every RewardGivenEvent in Given and is disposed when
 * the test ends. The run's state has to be set before the scene loads, because the room comes up
 * in the phase it finds there. The tests advance the game with Host.Step, so after a placement or
 * a key press some frames must pass before results are read.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Loot;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Phases;
using Game.Scripts.Rooms.Trader;

namespace Game.Tests.Rewards;

/// <summary>The rooms of the first stage with the real hero: loot on the floor, rewards on their pedestals, the trader's stands and the portals.</summary>
public sealed class RewardRoomTests
{
    /// <summary>
    /// One run with the services a room scene looks for. Run is created first, by its field
    /// initializer, so the constructor body can already use the Core.RewardsController and replace
    /// the Core.Config that belong to it.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly List<(DefiniteReward reward, RewardSource source)> Given = new();

        public Kit()
        {
            var pools = new SceneObject("PoolsManager");
            // The tests load room scenes after this constructor, and the pools object has to
            // outlive those loads because Core.Pools keeps pointing at its component.
            pools.KeepAcrossLoads();
            Core.Pools = pools.AddComponent<PoolsManager>();
            RoomServices.RewardPhases = new RewardPhaseProvider();
            RoomServices.Battles = new Game.Scripts.Battle.BattleProvider();
            // Subscribed before any room is played or loaded, so Given also holds rewards handed
            // out on the way to the room under test. That is why the assertions filter by
            // RewardSource instead of counting the whole list.
            Core.RewardsController.RewardGivenEvent += (r, s) => Given.Add((r, s));
            // The key bindings, so F works the prompts as in the game.
            Core.Config = ShippedContent.Use().Config;
        }

        public CurrentSessionModel Current => Run.Current;
        /// <summary>
        /// Room and Hero are looked up anew at each access, so they follow a scene load. Both need
        /// a loaded room with a player in it; before LoadCurrentRoom they fail on null.
        /// </summary>
        public RoomController Room => Core.Current.Room!;
        public CharacterOperator Hero => Room.Player!.GetComponent<CharacterOperator>()!;
        public int Silver => Run.Currencies.GetCurrencyAmount(CurrencyId.Silver);

        /// <summary>
        /// Loads the scene named by the run's current room, so the run must already stand at the
        /// wanted room and phase. The single step gives the new scene its first frame before a test
        /// looks objects up in it.
        /// </summary>
        public void LoadCurrentRoom()
        {
            SceneManager.LoadSceneNow(Current.CurrentRoomBalance!.sceneName);
            Run.Host.Step();
        }

        /// <summary>
        /// Moves both the movement controller and the transform, so the two agree on where the hero
        /// stands before the next frame. The two steps then let whatever depends on his distance,
        /// such as button prompts and loot, react before the caller asserts.
        /// </summary>
        public void PutHeroAt(Vector3 position)
        {
            Hero.MovementController.Warp(position);
            Hero.Transform.Position = position;
            Run.Host.Step(2);
        }

        /// <summary>Plays the three combat rooms and enters the trader with no silver.</summary>
        public TraderController EnterTrader()
        {
            Run.PlayRoom();
            Run.PlayRoom();
            Run.PlayRoom();
            // Guards the premise that the fourth room is the trader. If the stage layout changes,
            // the test stops here and not at a confusing null further on.
            Assert.IsType<TraderRoomBalance>(Current.CurrentRoomBalance);
            // Clears whatever silver the run holds, and does so before the scene loads, so the
            // stands come up with their prices out of reach.
            Run.Currencies.SetCurrencyAmount(CurrencyId.Silver, 0, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
            LoadCurrentRoom();
            Run.Host.Step();
            return SceneObject.FindFirst<TraderController>()!;
        }

        /// <summary>On the floor, <paramref name="distance"/> south of the object (the side the hero comes from).</summary>
        public Vector3 InFrontOf(InteractiveObject o, float distance) => o.Transform.Position with { Y = 0f, Z = o.Transform.Position.Z - distance };

        /// <summary>
        /// Presses the key and runs three frames, so the press has been handled and its effects can
        /// be read when the method returns. It goes through the input and the key bindings, unlike
        /// the direct Press(0) calls of other tests.
        /// </summary>
        public void PressKey(Engine.Input.Key key)
        {
            Run.Host.Input.Press(key);
            Run.Host.Step(3);
        }

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [InlineData(LootId.Silver)]
    [InlineData(LootId.HealingItem)]
    public void Loot_jumps_onto_the_walkable_area_waits_for_the_hero_flies_to_him_and_is_given_once(LootId lootId)
    {
        // Follows one piece of loot through its states: spawning, lying, flying to the hero,
        // released. The silver row then checks the purse and the other row the hero's health.
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        var spawner = kit.Room.LootSpawner!.GetComponent<LootSpawner>()!;
        var balance = kit.Run.Balance.loots.GetEntryById(lootId)!;
        var hero = kit.Hero;
        var maxHealth = hero.StatsController.GetStatValue(StatId.Health);
        // At half health a heal has room to show; at full health a cap could hide it.
        hero.StatsController.SetCurrentHealth(maxHealth * 0.5f);
        var silver = kit.Silver;
        // About 11 units from the drop's origin at (8.6, 1, 0). The piece may land up to 7 units
        // from there, so it lies at least 4 units from the hero and the waiting part of the test
        // is not cut short by a pickup.
        kit.PutHeroAt(new Vector3(0f, 0f, -7f));

        // Dropped from inside the east wall: the piece still lands where the hero can walk.
        var from = new Vector3(8.6f, 1f, 0f);
        var view = spawner.Spawn(balance, from)!;
        Assert.True(view.IsSpawning);
        // Five frames are enough to be in the air and not yet down; the 60 after them are enough
        // to land. Both numbers depend on the length of the jump, so a slower arc needs more steps
        // here.
        kit.Run.Host.Step(5);
        Assert.False(view.IsLying);
        Assert.True(view.Transform.Position.Y > 1f, "the arc rises");
        kit.Run.Host.Step(60);
        Assert.True(view.IsLying);
        Assert.Equal(view.DropPosition, view.Transform.Position);
        // The tiny search radius of 0.05 makes this a test of the point itself: a drop merely near
        // the walkable area would fail.
        Assert.True(NavMesh.SamplePosition(view.DropPosition, 0.05f, NavMesh.AllAreas, out _), $"{view.DropPosition} is off the walkable area");
        Assert.True(Vector3.Distance(view.DropPosition, from) <= 5f + 2f);

        // Lying far from the hero it waits; nothing is given yet.
        kit.Run.Host.Step(30);
        Assert.True(view.IsLying);
        Assert.Equal(silver, kit.Silver);

        kit.PutHeroAt(view.DropPosition + new Vector3(0.3f, 0f, 0f));
        // PutHeroAt has already run two frames, in which the piece may have started its flight or
        // even finished it, so either state is accepted.
        Assert.True(view.IsFlyingToPlayer || view.IsReleased);
        kit.Run.Host.Step(30);
        Assert.True(view.IsReleased);
        if (lootId == LootId.Silver)
        {
            Assert.Equal(silver + 1, kit.Silver);
            Assert.Single(kit.Given, g => g.source == RewardSource.Loot);
        }
        else
            // The healing quantity is health points, not a share of maximum health.
            Assert.Equal(maxHealth * 0.5f + balance.quantityPerLootUnit, hero.StatsController.CurrentHealth, 3);

        // Keeps running after the release to show that a spent piece pays nothing more: silver
        // stays one up in the silver row and unchanged in the healing row.
        kit.Run.Host.Step(30);
        Assert.Equal(lootId == LootId.Silver ? silver + 1 : silver, kit.Silver);
    }

    [Fact]
    public void Loot_dropped_by_a_nook_the_props_cut_off_lands_where_the_hero_can_walk()
    {
        // Loads a fixed scene by name and not the run's current room, because the cut-off pocket
        // exists in this room's layout.
        using var kit = new Kit();
        // The courtyard's north-west corner: a crate, a brazier's pillar and the walls leave a walkable pocket
        // that no path reaches.
        SceneManager.LoadSceneNow("Room_1_4");
        kit.Run.Host.Step();
        kit.PutHeroAt(new Vector3(0f, 0f, 0f));
        var spawner = kit.Room.LootSpawner!.GetComponent<LootSpawner>()!;
        var path = new NavPath(64);
        var from = new Vector3(-9.25f, 0f, 9.1f);
        // Asks 40 times from the same spot, since a single good answer would prove little if the
        // drop point varies between calls. The path object is reused for each check.
        for (int i = 0; i < 40; i++)
        {
            var drop = spawner.GetDropPosition(from);
            // Finding a path is not enough: its status must be Complete, so a path that stops
            // short of the drop counts as out of reach.
            Assert.True(NavMesh.CalculatePath(kit.Hero.Transform.Position, drop, NavMesh.AllAreas, path) && path.Status == NavPathStatus.Complete,
                $"drop {i} at {drop} is out of the hero's reach");
        }
    }

    [Fact]
    public void A_reward_on_its_pedestal_is_taken_with_its_button_once_and_the_phase_ends_when_all_are_taken()
    {
        using var kit = new Kit();
        // Done before the scene loads, so the room opens in its reward phase and not in battle.
        // The 70 frames below then give the rewards time to come out onto their pedestals.
        kit.Current.CompleteBattlePhase();
        kit.LoadCurrentRoom();
        kit.Run.Host.Step(70);
        var phase = Assert.IsType<RewardPhaseState>(SceneObject.FindFirst<RoomSetup>()!.Machine!.CurrentState);
        var controller = Assert.IsType<RewardPhaseController>(phase.Controller);
        // Fetched before anything is taken. The final count needs this list to keep its rewards,
        // while a fresh GetCurrentRoomRewards call shows null in the slot of a taken one. Slots
        // can be null from the start, hence the filter in both counts.
        var rewards = kit.Current.GetCurrentRoomRewards();
        Assert.Equal(rewards.Count(r => r != null), controller.LyingCount);
        Assert.All(Enumerable.Range(0, controller.LyingCount), i => Assert.NotEmpty(((RoomRewardView)controller.LyingContainer(i).View!).Title));

        var first = controller.LyingContainer(0);
        var button = first.interactiveObject!;
        Assert.False(button.Press(0)); // the hero is away: no button to press
        kit.PutHeroAt(first.Transform.Position + new Vector3(0f, 0f, -1f));
        Assert.True(button.IsShown);
        Assert.True(button.Press(0));
        // Pressed again with no frame in between, so the button itself has to refuse the second
        // press; it may not rely on the pedestal being destroyed by then.
        Assert.False(button.Press(0));
        kit.Run.Host.Step(2);
        Assert.Single(kit.Given, g => g.source == RewardSource.Level);
        Assert.Null(kit.Current.GetCurrentRoomRewards()[0]);
        Assert.True(first.Owner.IsDestroyed, $"lying {controller.LyingCount} given {string.Join(",", kit.Given)} rewards {string.Join(",", rewards.Select(r => r?.RewardId))}");

        // A taken reward leaves the lying list, so index 0 is a new one at each turn and the loop
        // ends when the list is empty.
        while (controller.LyingCount > 0)
        {
            var next = controller.LyingContainer(0);
            kit.PutHeroAt(next.Transform.Position + new Vector3(0f, 0f, -1f));
            Assert.True(next.interactiveObject!.Press(0));
        }
        kit.Run.Host.Step(2);
        Assert.Equal(rewards.Count(r => r != null), kit.Given.Count(g => g.source == RewardSource.Level));
        // Taking the last reward moves the run on to the portal phase by itself; the test makes no
        // call for it.
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
    }

    [Fact]
    public void The_trader_sells_only_what_the_hero_can_pay_and_a_bought_offer_is_gone()
    {
        // Walks one stand through its whole life: too dear, refused, affordable, bought, empty.
        // The order matters, as each part starts from the silver and the stand the one before left
        // behind.
        using var kit = new Kit();
        var trader = kit.EnterTrader();
        var lots = kit.Current.GetTraderLots()!;
        Assert.Equal(3, trader.Holders.Count);
        Assert.All(trader.Holders, h => Assert.False(h.IsAvailable));
        Assert.All(trader.Holders, h => Assert.NotNull(h.SpawnedReward));
        // The price text's colour is what tells the player he can't pay, so it is checked together
        // with IsAvailable.
        Assert.All(trader.Holders, h => Assert.Equal(h.SpawnedPriceView!.disabledColor, Color(h)));

        // Without the money the prompt says so; F buys nothing and tells why.
        var stand = trader.Holders[0].Point;
        kit.PutHeroAt(kit.InFrontOf(stand, 1.6f));
        Assert.True(stand.IsShown);
        Assert.Equal("Can't afford", stand.CaptionText);
        Assert.Equal(InteractiveObject.RefusedColor, stand.CaptionTextColor);
        Assert.Null(stand.Message);
        // The refused press must change just the message. Lot, purse and Given are checked right
        // after it, and the 150 frames further down outlast the message.
        kit.PressKey(Engine.Input.Key.F);
        Assert.Equal("Not enough Silver", stand.Message);
        Assert.NotNull(lots[0]);
        Assert.Equal(0, kit.Silver);
        Assert.DoesNotContain(kit.Given, g => g.source == RewardSource.Trader);
        kit.Run.Host.Step(150);
        Assert.Null(stand.Message); // the message is short

        // Exactly the price of the first offer, picked up in the room: it alone becomes affordable at once, and F buys it.
        var price = lots[0]!.Price.amount;
        // Adding the exact price to an empty purse tests the boundary where silver equals price,
        // and makes the purse return to exactly 0 after the purchase.
        kit.Run.Currencies.AddCurrency(CurrencyId.Silver, price, Game.Scripts.Models.CurrencyChangeReasonId.Reward);
        kit.Run.Host.Step(2);
        Assert.True(trader.Holders[0].IsAvailable);
        Assert.Equal(Color(trader.Holders[0]), trader.Holders[0].SpawnedPriceView!.enabledColor);
        Assert.Equal("Buy", stand.CaptionText);
        // Held now because the holder's Reward becomes null once it is sold, and the id is still
        // needed to compare with what was given.
        var reward = trader.Holders[0].Reward!;
        kit.PressKey(Engine.Input.Key.F);
        Assert.Null(stand.Message);
        Assert.Equal(0, kit.Silver);
        // The lot keeps its place as null and is not removed, so the indices of the other lots
        // still match their stands.
        Assert.Null(kit.Current.GetTraderLots()![0]);
        var bought = Assert.Single(kit.Given, g => g.source == RewardSource.Trader);
        Assert.Equal(reward.RewardId, bought.reward.RewardId);
        Assert.Null(trader.Holders[0].Reward);
        Assert.Null(trader.Holders[0].SpawnedReward);
        Assert.All(trader.Holders.Skip(1), h => Assert.Equal(h.SpawnedPriceView!.disabledColor, Color(h)));
        Assert.False(stand.Press(0));
        Assert.Equal("", stand.CaptionText); // an empty stand offers nothing
    }

    [Fact]
    public void A_stands_prompt_shows_from_a_few_steps_dimmed_and_works_only_in_reach()
    {
        using var kit = new Kit();
        var trader = kit.EnterTrader();
        // Plenty of silver, so that distance alone decides whether the press works.
        kit.Run.Currencies.AddCurrency(CurrencyId.Silver, 1000, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
        kit.Run.Host.Step(2);
        var stand = trader.Holders[1].Point;

        // Three distances south of the stand are tried: beyond promptRadius, between radius and
        // promptRadius, and inside radius. The middle one, radius + 1.2, works as long as
        // promptRadius is larger than that.
        kit.PutHeroAt(kit.InFrontOf(stand, stand.promptRadius + 1f));
        Assert.False(stand.IsPromptShown);
        kit.PutHeroAt(kit.InFrontOf(stand, stand.radius + 1.2f));
        Assert.True(stand.IsPromptShown);
        // IsPromptShown means the prompt can be seen, IsShown that it can be pressed. Between the
        // two radii the first holds without the second, and F must leave the silver alone.
        Assert.False(stand.IsShown);
        Assert.Equal("Buy", stand.CaptionText);
        var silver = kit.Silver;
        kit.PressKey(Engine.Input.Key.F); // out of reach: nothing to press
        Assert.Equal(silver, kit.Silver);

        kit.PutHeroAt(kit.InFrontOf(stand, stand.radius - 0.3f));
        Assert.True(stand.IsShown);
        kit.PressKey(Engine.Input.Key.F);
        Assert.True(kit.Silver < silver);
        Assert.Single(kit.Given, g => g.source == RewardSource.Trader);
    }

    [Theory]
    [InlineData(0f, 1.2f)] // on the free reward's pedestal, the middle stand's price just beyond it
    [InlineData(0f, 2.2f)] // at the middle stand
    [InlineData(-4.5f, 1.4f)] // at the left stand
    public void No_prompt_covers_a_price_or_a_card(float x, float z)
    {
        using var kit = new Kit();
        kit.EnterTrader();
        kit.Run.Host.Step(70); // the free reward comes out on its pedestal
        kit.PutHeroAt(new Vector3(x, 0f, z));
        kit.Run.Host.Step(120); // the camera catches up with the hero
        var camera = Engine.Rendering.Camera.Main!;
        Engine.UI.Rect Screen(Engine.Scenes.Transform t) => ScreenRect(camera, t);
        List<T> All<T>() where T : class
        {
            var list = new List<T>();
            SceneObject.FindAll(list);
            return list;
        }
        // ShownButton(0) gives null for an object that shows no button at the moment; those are
        // filtered out so that only visible prompts are measured.
        var prompts = All<InteractiveObject>().Select(o => o.ShownButton(0)).Where(b => b != null).Select(b => Screen(b!.Transform)).ToList();
        var prices = All<PriceView>().Select(p => Screen(p.text!.Transform)).ToList();
        var cards = All<RoomRewardView>().Where(v => v.Transform.Find("Card") != null).Select(v => Screen(v.Transform.Find("Card")!)).ToList();
        // Without these three checks the loops below would pass on empty lists and prove nothing.
        Assert.NotEmpty(prompts);
        Assert.Equal(3, prices.Count);
        Assert.True(cards.Count >= 4, $"{cards.Count} cards"); // three offers and the free reward
        // Compares every prompt with every price and every card, so a prompt may not cover a
        // neighbouring stand's card either.
        foreach (var prompt in prompts)
        {
            Assert.All(prices, price => Assert.False(prompt.Overlaps(price), $"prompt {prompt} over price {price}"));
            Assert.All(cards, card => Assert.False(prompt.Overlaps(card), $"prompt {prompt} over card {card}"));
        }
    }

    /// <summary>The screen rectangle of a camera-facing card's rect.</summary>
    static Engine.UI.Rect ScreenRect(Engine.Rendering.Camera camera, Engine.Scenes.Transform t)
    {
        // Projects two opposite corners of the rect and sorts them per axis, since the projection
        // may swap which one is smaller. Corners landing at (300, 200) and (100, 260) give the
        // rectangle from (100, 200) to (300, 260).
        var rt = (Engine.UI.RectTransform)t;
        var a = camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.Rect.Min, 0f)));
        var b = camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.Rect.Max, 0f)));
        return Engine.UI.Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    [Fact]
    public void A_stands_price_stays_beside_its_card_when_the_card_is_slid_to_stay_on_screen()
    {
        using var kit = new Kit();
        var trader = kit.EnterTrader();
        kit.Run.Host.Step(120); // the hero at the room's south: the stands stand at the screen's top
        var camera = Engine.Rendering.Camera.Main!;
        var screen = new Vector2(Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        // The safe area is stored as fractions of the screen, so it is scaled to pixels and then
        // widened by one pixel on each side against rounding. A left edge of 0.1 on a screen 1920
        // wide becomes 192 - 1 = 191.
        var safe = Engine.UI.Rect.FromMinMax(Game.Scripts.UI.Widgets.Labels.ScreenSafeArea.Min * screen - Vector2.One,
            Game.Scripts.UI.Widgets.Labels.ScreenSafeArea.Max * screen + Vector2.One);
        int slid = 0;
        foreach (var holder in trader.Holders)
        {
            var label = holder.SpawnedPriceView!.Owner.GetComponentInParent<Game.Scripts.UI.Widgets.Labels.WorldLabel>();
            Assert.NotNull(label);
            // Labels moved by more than 0.1 are counted, so that the last assertion can reject a
            // run in which no card had to move.
            if (label.Shift.Length() > 0.1f) slid++;
            var card = ScreenRect(camera, label.Transform);
            var price = ScreenRect(camera, holder.SpawnedPriceView!.text!.Transform);
            // Level with the card's upper half, right of its icon.
            Assert.InRange(price.Center.Y, card.Y, card.Center.Y);
            Assert.InRange(price.X, card.Center.X, card.XMax);
            Assert.True(safe.Contains(price.Min) && safe.Contains(price.Max), $"price {price} outside {safe}");
        }
        Assert.True(slid > 0, "no stand's card was slid: the case is not shown");
    }

    [Theory]
    [InlineData("Item_Sword", Game.Scripts.Balance.Items.ItemQualityId.Common, 1, "+6 Damage\n+2% Critical chance")]
    [InlineData("Item_Sword", Game.Scripts.Balance.Items.ItemQualityId.Rare, 4, "+13 Damage\n+6% Critical chance\n+10% Melee damage")]
    [InlineData("Item_Shoulder_Leather", Game.Scripts.Balance.Items.ItemQualityId.Good, 0, "+2 Armor\n+10 Health")]
    public void An_items_card_tells_what_it_gives(string itemName, Game.Scripts.Balance.Items.ItemQualityId quality, int level, string stats)
    {
        using var kit = new Kit();
        kit.LoadCurrentRoom();
        // Single also checks that the item's id exists exactly once in the balance.
        var item = kit.Run.Balance.items.entries.Single(i => i.Id == itemName);
        var reward = new ItemReward { item = item, qualityId = quality, level = level };
        // Checked twice: first the text builder alone, then the card made from the reward's room
        // prefab. A failure in the second part only points at the view and not at the wording.
        Assert.Equal(stats, RewardTexts.StatsOf(reward));
        var view = Templates.Instantiate(kit.Run.Balance.rewards.GetEntryById(RewardId.Item)!.roomPrefab).GetComponent<RoomRewardView>()!;
        view.Init(reward);
        Assert.Equal(stats, view.Stats);
        Assert.True(view.statsText!.Owner.ActiveInHierarchy);

        // A reward whose name says it all shows no stats line.
        view = Templates.Instantiate(kit.Run.Balance.rewards.GetEntryById(RewardId.Currency)!.roomPrefab).GetComponent<RoomRewardView>()!;
        view.Init(new CurrencyReward { currencyId = CurrencyId.Silver, amount = 5 });
        Assert.Equal("", view.Stats);
        // The line's object is switched off, not just left blank.
        Assert.False(view.statsText!.Owner.ActiveInHierarchy);
    }

    static Engine.Rendering.Color Color(TraderController.ItemHolder h) => h.SpawnedPriceView!.text!.Color;

    [Fact]
    public void Each_portal_shows_the_main_reward_of_the_room_it_leads_to()
    {
        using var kit = new Kit();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom();
        kit.Run.PlayRoom(); // the three combat levels
        // Marks the fourth room's battle as done before its scene loads, so the room opens with
        // its rewards. They have to be cleared next, because the portals come after them.
        kit.Current.CompleteBattlePhase();
        kit.LoadCurrentRoom();
        kit.Run.Host.Step(70);
        var controller = Assert.IsType<RewardPhaseController>(SceneObject.FindFirst<RoomSetup>()!.GetComponent<RewardPhaseState>()!.Controller);
        while (controller.LyingCount > 0)
        {
            var next = controller.LyingContainer(0);
            kit.PutHeroAt(next.Transform.Position + new Vector3(0f, 0f, -1f));
            Assert.True(next.interactiveObject!.Press(0));
        }
        kit.Run.Host.Step(2);
        // One entry per portal in the same order: main[i] is the main reward of the room behind
        // Portals[i].
        var main = kit.Current.GetNextRoomMainRewards();
        Assert.Equal(kit.Room.Portals.Count, main.Count);
        for (int i = 0; i < main.Count; i++)
        {
            var shown = Assert.IsAssignableFrom<RoomRewardView>(kit.Room.Portals[i].Info!.Shown);
            Assert.True(shown.Owner.ActiveInHierarchy);
            Assert.Equal(RewardTexts.TitleOf(main[i]!), shown.Title);
            // Over the portal, raised from the hero's height, its card over the lintel (3.7 high).
            Assert.Equal(kit.Hero.Transform.Position.Y + Game.Scripts.Rooms.Portals.PortalController.RaisedAboveHero, shown.Transform.Position.Y, 3);
            var card = shown.Transform.Find("Card")!;
            // Its own place, before it slides below the HUD's strip to stay readable.
            var slid = card.Owner.GetComponent<Game.Scripts.UI.Widgets.Labels.WorldLabel>()!.Shift;
            // The shift is taken off again to get the card's own height: a card at 4.1 that was
            // slid by -0.6 belongs at 4.7. The limit of 4 above the hero leaves 0.3 over the
            // lintel when he stands at its base level.
            Assert.True((card.Position - slid).Y > kit.Hero.Transform.Position.Y + 4f);
        }
    }
}
