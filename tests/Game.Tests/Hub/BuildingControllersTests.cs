/*
 * Drives building looks and the chest progress card in a headless run and checks what they show.
 * Each test makes its own Kit, which holds the run, fills Core.Pools when it is still empty and
 * makes buildings with a given number of looks. The building tests write the stored level into the
 * profile before they make the building, then level up through Core.Models.Buildings and step the
 * host to let time pass. The card tests build the view directly and feed it seconds or key counts.
 */
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Buildings;
using Game.Scripts.Hub.Buildings.KeyMaster;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.Prices;

namespace Game.Tests.Hub;

/// <summary>A building's looks following the buildings model, and the progress card over the key master's chest.</summary>
public sealed class BuildingControllersTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly BuildingBalance Trainer;
        public Kit()
        {
            // Core.Pools is static and can outlive a kit, so it is filled only when null and an
            // existing pool manager stays in use. The run already exists here, since field
            // initialisers come before the constructor's body.
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Trainer = Run.Balance.buildings.entries.Single(b => b.Id == "Building_Trainer");
        }

        /// <summary>
        /// A stored level has to be in the profile before this call: the tests read the level shown
        /// as soon as it returns, after a single step.
        /// </summary>
        public SimpleBuildingController Building(BuildingBalance balance, int looks)
        {
            var o = new SceneObject(balance.Id);
            // The object stays inactive while it is put together, so the controller goes live only
            // once SetUp has handed it the balance and the looks.
            o.SetActive(false);
            var levels = new SceneObject[looks];
            for (int i = 0; i < looks; i++)
            {
                levels[i] = new SceneObject("Level " + i);
                levels[i].Transform.SetParent(o.Transform, false);
            }
            var building = o.AddComponent<SimpleBuildingController>();
            building.SetUp(balance, levels);
            o.SetActive(true);
            Run.Host.Step(1);
            return building;
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// One flag per look in index order, so comparing the whole sequence also proves that no second
    /// look is left on.
    /// </summary>
    static IEnumerable<bool> Shown(BuildingController b) => Enumerable.Range(0, b.LevelsCount).Select(i => b.LevelObject(i).ActiveSelf);

    [Fact]
    public void A_building_starts_at_its_stored_level_and_plays_only_its_own_level_ups_after_half_their_time()
    {
        using var kit = new Kit();
        // The stored level doubles as the index of the look: level 1 of three looks shows the
        // middle one.
        Core.Models.Buildings.Profile!.Buildings[kit.Trainer.Id].Level = 1;
        var building = kit.Building(kit.Trainer, 3);
        Assert.Equal(1, building.CurrentLevel);
        Assert.Equal(new[] { false, true, false }, Shown(building));
        var changes = new List<int>();
        building.LevelChangedEvent += changes.Add;

        // With three looks the range is 0 to 2, and even inside it the level already shown is
        // refused. The empty list checked further down also proves that these refusals raise no
        // event.
        Assert.False(building.TryChangeLevel(1), "the level shown");
        Assert.False(building.TryChangeLevel(3), "past the last look");
        Assert.False(building.TryChangeLevel(-1));
        var blacksmith = kit.Run.Balance.buildings.entries.Single(b => b.Id == "Building_Blacksmith");
        // The gold goes in before both level-ups, which have to succeed. The 300 steps after the
        // blacksmith's are five seconds at 60 steps a second, in which the trainer's building must
        // not react.
        kit.Run.Currencies.AddCurrency(CurrencyId.Gold, 5000, CurrencyChangeReasonId.Cheats);
        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(blacksmith));
        kit.Run.Host.Step(300);
        Assert.Empty(changes);

        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(kit.Trainer));
        // Half the duration in steps: a duration of 2 s would give 60, so the look is checked at
        // step 55 and again at step 65. The five steps on either side keep the test from depending
        // on the exact frame of the change.
        var half = (int)(kit.Trainer.levelupDuration * 0.5f * 60f);
        kit.Run.Host.Step(half - 5);
        Assert.Equal(1, building.CurrentLevel);
        kit.Run.Host.Step(10);
        Assert.Equal(2, building.CurrentLevel);
        Assert.Equal(new[] { false, false, true }, Shown(building));
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void A_stored_level_past_the_looks_shows_the_last_and_none_stored_shows_the_site()
    {
        using var kit = new Kit();
        // Level 7 with two looks is held at the last index, 1.
        Core.Models.Buildings.Profile!.Buildings[kit.Trainer.Id].Level = 7;
        var building = kit.Building(kit.Trainer, 2);
        Assert.Equal(new[] { false, true }, Shown(building));
        // A building the balance lacks has no stored level.
        var stray = kit.Building(new BuildingBalance { Name = "Building_Stray" }, 2);
        Assert.Equal(0, stray.CurrentLevel);
    }

    /// <summary>
    /// 125 s is two minutes and 5 s, with the seconds padded to two digits; the hours appear at
    /// 3600 s. A rest of 0.4 s is rounded up to 1, so time still left does not read as zero.
    /// </summary>
    [Theory]
    [InlineData(125f, "2:05")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(0.4f, "1")]
    public void The_chest_card_counts_down_in_whole_seconds_then_gives_way_to_the_keys(float left, string text)
    {
        using var kit = new Kit();
        var view = ChestProgressView.Build().GetComponent<ChestProgressView>()!;
        view.SetCooldownTimeLeft(left);
        Assert.Equal(text, view.timeText.Text);
        Assert.True(view.timeParent.ActiveSelf);
        Assert.False(view.progressParent.ActiveSelf);
        view.SetCooldownTimeLeft(0f);
        Assert.False(view.timeParent.ActiveSelf);
        Assert.True(view.progressParent.ActiveSelf);
    }

    [Fact]
    public void The_chest_card_s_countdown_allocates_nothing_as_its_seconds_tick()
    {
        using var kit = new Kit();
        var view = ChestProgressView.Build().GetComponent<ChestProgressView>()!;
        int frame = 0;
        // The frame counter is captured and runs on between calls, so each call takes up the
        // countdown where the last one stopped. The first 120 frames run before measuring, which
        // keeps first-time work out of the count.
        void Frames(int n) { for (int i = 0; i < n; i++) view.SetCooldownTimeLeft(3700f - frame++ / 60f); }
        Frames(120);
        // 240 frames are four seconds, so the measured stretch holds changes of the text as well
        // as frames that leave it alone. After 120 + 240 frames, 6 s from 3700 s, the card reads
        // 1:01:35.
        Assert.Equal(0, AllocationProbe.MinOver(() => Frames(240)));
        Assert.Matches(@"^1:01:[34]\d$", view.timeText.Text);
    }

    /// <summary>
    /// 3 of 5 keys fill 0.6 of the bar; 7 of 5 would be 1.4 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0.6f)]
    [InlineData(7, 5, 1f)]
    [InlineData(0, 0, 1f)] // a free chest is paid already, not a division by zero
    [InlineData(2, 0, 1f)]
    public void The_chest_card_fills_with_the_keys_held_against_the_price(int keys, int price, float fill)
    {
        using var kit = new Kit();
        var view = ChestProgressView.Build().GetComponent<ChestProgressView>()!;
        view.SetProgress(keys, price);
        Assert.Equal(fill, view.Fill, 3);
        // The text keeps the plain counts where the bar is capped: 7 keys against a price of 5
        // still read 7/5.
        Assert.Equal(PriceFormatter.GetCurrencyIconText(CurrencyId.ChestKey) + $"{keys}/{price}", view.progressText.Text);
    }
}
