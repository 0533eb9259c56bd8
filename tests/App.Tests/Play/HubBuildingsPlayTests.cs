/*
 * Drives the hub's headman and key master in a real headless game and checks what the player would
 * see. Each test makes a Hub, which boots a fresh profile and brings it to the hub scene, then
 * acts through windows, key presses or the models and steps frames until the effect is due. Frame
 * counts stand for time at 60 frames a second, so their order and size follow the upgrade show and
 * the window animations. The controllers and the HUD chest are looked up in the loaded scene on
 * each call, while Core gives the models and windows of the running game. The restart test stops
 * the first host itself and boots further ones over the same data folder with a later clock.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Buildings;
using Game.Scripts.Hub.Buildings.Headman;
using Game.Scripts.Hub.Buildings.KeyMaster;
using Game.Scripts.Models;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Buildings;
using Game.Scripts.Windows.Chests;
using Vellum.Profiles;
using Vellum.Tools.Interactive;
using Vellum.Windows;
using Hub = App.Tests.Play.HubPlayTests.Hub;

namespace App.Tests.Play;

/// <summary>Building and upgrading through the headman, and the key master's chest.</summary>
public class HubBuildingsPlayTests
{
    /// <summary>
    /// Cast on each read instead of being kept, so it gives the manager of the game now running,
    /// also after Restart has booted another host.
    /// </summary>
    static WindowsManager Manager => (WindowsManager)Core.Windows.Manager;

    /// <summary>
    /// Searches the scene anew on each call. A controller held in a local belongs to the scene it
    /// was found in, so look it up again after a Restart.
    /// </summary>
    static HeadmanBuildingController Headman() => Controller<HeadmanBuildingController>();
    static KeyMasterBuildingController KeyMaster() => Controller<KeyMasterBuildingController>();

    /// <summary>
    /// FindAll fills the list with the scene's controllers of type T, and Assert.Single both
    /// returns the one found and fails the test on none or on two.
    /// </summary>
    static T Controller<T>() where T : BuildingController
    {
        var all = new List<T>();
        SceneObject.FindAll(all);
        return Assert.Single(all);
    }

    /// <summary>
    /// A made-up reward of 5 gold, enough to give the window something to show. It is handed to the
    /// queue as a method, so the setup is made when the queue calls it. The balance needs at least
    /// one chest entry.
    /// </summary>
    static ChestRewardsWindow.Setup QueuedChest() => new()
    {
        ChestBalance = Core.Balance.chests.entries[0],
        Rewards = { new Game.Scripts.Rewards.CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 } },
    };

    /// <summary>
    /// Single throws on an id that is missing or listed twice, so a renamed balance entry fails
    /// here and not in a later assertion.
    /// </summary>
    static BuildingBalance BalanceOf(string id) => Core.Balance.buildings.entries.Single(b => b.Id == id);

    /// <summary>
    /// Opens the window the player's way: the hero is put into the headman's area and F is pressed.
    /// Stand and Press step 35 frames between them, and the window must have finished opening by
    /// then, since callers read its rows straight after.
    /// </summary>
    static void OpenHeadmansWindow(Hub hub)
    {
        hub.Stand(Headman().interactionArea.Owner);
        hub.Press(Key.F);
        Assert.True(Core.Windows.Manager.IsOpened<BuildingUpgradesWindow>());
    }

    /// <summary>
    /// Walks one building from site to top level, one pass per level, following the show frame by
    /// frame. The model's level and the level shown on the building are checked apart because they
    /// change at different moments: the model when the upgrade is paid, the look halfway through
    /// the level-up.
    /// </summary>
    [Theory]
    [InlineData("Building_Blacksmith")]
    [InlineData("Building_Trainer")]
    [InlineData("Building_Herbalist")]
    [InlineData("Building_KeyMaster")]
    [InlineData("Building_Shop")]
    [InlineData("Building_QuestsBoard")]
    public void The_headman_builds_a_building_and_upgrades_it_to_its_top_each_shown_on_the_building(string id)
    {
        using var hub = new Hub((id, 0));
        // One sum for all the passes: it has to cover the prices of all the building's levels
        // together, as no gold is added inside the loop.
        Core.Models.Currencies.AddCurrency(CurrencyId.Gold, 5000, CurrencyChangeReasonId.Cheats);
        var balance = BalanceOf(id);
        var headman = Headman();
        var building = headman.GetBuilding(balance)!;
        Assert.Equal(0, building.CurrentLevel);
        OpenHeadmansWindow(hub);

        // Level 0 is the building site, so the passes start at 1. With three entries in levels
        // they build level 1 and then level 2.
        for (int level = 1; level < balance.levels.Count; level++)
        {
            // Read before the click, so that the price of this one level can be checked as a
            // difference, whatever earlier passes have spent.
            var gold = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
            var window = Manager.GetCurrentWindow<BuildingUpgradesWindow>()!;
            // Calls the row's own callback in place of a mouse click. The window must be open and
            // hold a row for this building, which is why each pass ends by opening it again.
            window.RowOf(balance)!.CurrentSetup!.OnUpgradeClicked!();
            hub.Host.Step(1);
            Assert.True(headman.IsShowingUpgrade);
            Assert.True(InteractiveBlockers.Counter.Any, "nothing can be pressed during the show");
            Assert.False(Manager.IsQueueAllowed);
            // Another window asked for meanwhile waits.
            Core.Windows.Manager.AddWindowToQueue<ChestRewardsWindow, ChestRewardsWindow.Setup>(QueuedChest);
            // 61 frames, about one second, since the click: the buildings window has gone and the
            // camera has moved to the building, but nothing is paid yet and the model still has
            // the old level.
            hub.Host.Step(60);
            Assert.False(Core.Windows.Manager.IsOpened<BuildingUpgradesWindow>());
            Assert.Same(headman.virtualCamera, Core.RoomCamera!.Brain.ActiveCamera);
            Assert.Same(building.CameraTarget, headman.virtualCamera!.Follow);
            Assert.Equal(level - 1, Core.Models.Buildings.GetBuildingLevel(balance));

            hub.Host.Step(40); // past 1.5 s: paid and raised, the old look stays for half the level-up
            Assert.Equal(level, Core.Models.Buildings.GetBuildingLevel(balance));
            Assert.Equal(gold - balance.levels[level].price.amount, Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold));
            Assert.Equal(level - 1, building.CurrentLevel);
            // The cast comes first, so a fraction of the duration is dropped before the sum. A
            // duration of 3 gives 60 * 3 / 2 + 10 = 100 frames: half the level-up, and ten frames'
            // margin for the swap of looks.
            hub.Host.Step(60 * (int)balance.levelupDuration / 2 + 10);
            Assert.Equal(level, building.CurrentLevel);
            Assert.True(building.LevelObject(level).ActiveSelf);
            Assert.False(building.LevelObject(level - 1).ActiveSelf);
            Assert.False(Core.Windows.Manager.IsOpened<ChestRewardsWindow>());

            // The length of the rest of the show is not fixed here; 200 is the limit for it to
            // end. The 40 frames after it let the returning window open and the camera leave the
            // building.
            Assert.True(hub.Host.RunUntil(() => !headman.IsShowingUpgrade, 200));
            hub.Host.Step(40);
            Assert.True(Core.Windows.Manager.IsOpened<BuildingUpgradesWindow>(), "the window comes back showing the new level");
            Assert.False(InteractiveBlockers.Counter.Any);
            Assert.NotSame(headman.virtualCamera, Core.RoomCamera.Brain.ActiveCamera);
            Assert.False(Core.Windows.Manager.IsOpened<ChestRewardsWindow>(), "the queued window waits for the buildings window");
            // Closing the buildings window is what lets the queued chest window through. That one
            // is then closed too, and the wait for no current window keeps it from getting in the
            // way of the next pass.
            Core.Windows.Manager.Close<BuildingUpgradesWindow>();
            Assert.True(hub.Host.RunUntil(() => Core.Windows.Manager.IsOpened<ChestRewardsWindow>(), 120));
            Core.Windows.Manager.Close<ChestRewardsWindow>();
            Assert.True(hub.Host.RunUntil(() => !Core.Windows.Manager.HasAnyCurrentWindow, 120));
            OpenHeadmansWindow(hub);
        }
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Goes the other way round to the same window: the forge is selected, 120 frames pass for the
    /// camera and the panel, and the panel's button is clicked. The hero never walks to the
    /// headman.
    /// </summary>
    [Fact]
    public void A_buildings_panel_upgrade_button_opens_the_headmans_window()
    {
        using var hub = new Hub();
        var forge = HubPlayTests.Hub.All().Single(b => b.buildingId == "Building_Blacksmith").clickable!;
        Core.Current.Hub!.ClickableObjectsController.Select(forge);
        hub.Host.Step(120);
        forge.Panel!.upgradeButton.Click();
        hub.Host.Step(30);
        Assert.True(Manager.IsOpened<BuildingUpgradesWindow>());
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Follows the marker through three states: off at level 1 without the gold, on as soon as the
    /// gold arrives, off again once level 2 is built. No frame is stepped between adding the gold
    /// and the check, so the marker has to answer the currency change itself.
    /// </summary>
    [Fact]
    public void A_buildings_panel_marks_an_upgrade_once_the_gold_for_it_is_there()
    {
        using var hub = new Hub(("Building_Trainer", 1));
        var trainer = HubPlayTests.Hub.All().Single(b => b.buildingId == "Building_Trainer").clickable!.Panel!;
        Assert.False(trainer.upgradeAvailableNotificator.ActiveSelf);
        // The price of a level stands on the level it leads to, so a trainer at level 1 pays
        // levels[2].
        var price = BalanceOf("Building_Trainer").levels[2].price;
        Core.Models.Currencies.AddCurrency(price.currencyId, price.amount, CurrencyChangeReasonId.Cheats);
        Assert.True(trainer.upgradeAvailableNotificator.ActiveSelf);
        Core.Models.Buildings.TryLevelUpBuilding(BalanceOf("Building_Trainer"));
        hub.Host.Step(120);
        Assert.False(trainer.upgradeAvailableNotificator.ActiveSelf, "at its top there is nothing more to build");
    }

    /// <summary>
    /// No gold is added here, so the upgrade cannot be paid and the level has to stay 0. The show
    /// must still reach its end, or the blockers would stay on and the player would be left without
    /// a window.
    /// </summary>
    [Fact]
    public void An_upgrade_the_model_refuses_still_runs_the_show_and_brings_the_window_back()
    {
        using var hub = new Hub(("Building_Trainer", 0));
        var balance = BalanceOf("Building_Trainer");
        var headman = Headman();
        OpenHeadmansWindow(hub);
        Manager.GetCurrentWindow<BuildingUpgradesWindow>()!.RowOf(balance)!.CurrentSetup!.OnUpgradeClicked!();
        hub.Host.Step(1);
        Assert.True(headman.IsShowingUpgrade);
        // The limit is 400, not 200 as in the level-by-level test, because this wait starts at the
        // first frame of the show and takes in all of it.
        Assert.True(hub.Host.RunUntil(() => !headman.IsShowingUpgrade, 400));
        hub.Host.Step(40);
        Assert.Equal(0, Core.Models.Buildings.GetBuildingLevel(balance));
        Assert.True(Core.Windows.Manager.IsOpened<BuildingUpgradesWindow>());
        Assert.False(InteractiveBlockers.Counter.Any);
    }

    /// <summary>
    /// The show brings its window back at the end unless something else has opened meanwhile. The
    /// dialog is opened 30 frames in, before the payment, so the test also proves that the upgrade
    /// itself goes through: the herbalist reaches level 1 although its window stays closed.
    /// </summary>
    [Fact]
    public void A_speech_that_opens_during_the_show_stays_on_top_and_the_buildings_window_does_not_come_back_over_it()
    {
        using var hub = new Hub(("Building_Herbalist", 0));
        Core.Models.Currencies.AddCurrency(CurrencyId.Gold, 500, CurrencyChangeReasonId.Cheats);
        var headman = Headman();
        OpenHeadmansWindow(hub);
        Manager.GetCurrentWindow<BuildingUpgradesWindow>()!.RowOf(BalanceOf("Building_Herbalist"))!.CurrentSetup!.OnUpgradeClicked!();
        hub.Host.Step(30);
        // What a cutscene waiting for the buildings window to close does when the show closes it.
        Game.Scripts.Windows.Speeches.DialogWindowOpener.OpenDialog(Core.Balance.speeches.defaultDialog!);
        Assert.True(hub.Host.RunUntil(() => !headman.IsShowingUpgrade, 400));
        hub.Host.Step(40);
        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(BalanceOf("Building_Herbalist")));
        Assert.True(Manager.IsOpened<Game.Scripts.Windows.Speeches.DialogWindow>());
        Assert.Equal(WindowState.Closed, Manager.GetCurrentState<BuildingUpgradesWindow>());
        Assert.False(InteractiveBlockers.Counter.Any);
    }

    /// <summary>
    /// The moment the chest test counts from. It is in UTC because it feeds the UTC clock, and
    /// fixed so that the later starts can be given as exact offsets from it.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Starts the game again over a saved profile, at the given time. Unlike Hub it gives up no
    /// run: the profile is expected to boot straight into the hub scene. The caller owns the
    /// returned host and has to dispose it before the next start.
    /// </summary>
    static HeadlessHost Restart(string dataDir, DateTime now)
    {
        var host = new HeadlessHost(seed: 1, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
        // Set before Boot, so that the game reads the new time from its first step and can count
        // what passed while it was closed.
        Time.UtcNowSource = () => now;
        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub && Core.ScenesChanger is { IsSceneLoading: false }
            && Core.Current.Room?.Player != null && !Core.Windows.Manager.HasAnyCurrentWindow, 3000), SceneManager.ActiveScene.Name);
        host.Step(30);
        return host;
    }

    /// <summary>
    /// Saving goes on over several frames, so the host is stepped until it is done. Disposing
    /// earlier could leave the next start with an old or incomplete profile.
    /// </summary>
    static void SaveAndStop(HeadlessHost host)
    {
        Core.Profile.Save();
        Assert.True(host.RunUntil(() => !ProfileController.Instance.IsSaving, 60));
        host.Dispose();
    }

    /// <summary>
    /// One frame after the keys lets the chest's and the HUD's views and the buttons catch up
    /// before they are checked.
    /// </summary>
    static void AddKeys(HeadlessHost host, int keys)
    {
        Core.Models.Currencies.AddCurrency(CurrencyId.ChestKey, keys, CurrencyChangeReasonId.Cheats);
        host.Step(1);
    }

    /// <summary>
    /// Takes one profile through three starts: at Start, 1000 s later, and 1000 s plus the full
    /// unlocking time later. The first shows an open chest, pays for it and gets a locked one. The
    /// second finds the time left shorter by the 1000 s, and the third finds the chest open.
    /// </summary>
    [Fact]
    public void The_chest_counts_down_in_real_time_across_a_restart_opens_for_its_keys_and_a_new_one_takes_its_place()
    {
        // Held without using, because its host has to be stopped halfway for the next start; the
        // folder is deleted in the finally block.
        var hub = new Hub(() => Time.UtcNowSource = () => Start, ("Building_KeyMaster", 1)) { KeepData = true };
        var dataDir = hub.DataDir;
        try
        {
            var keyMaster = KeyMaster();
            var holder = keyMaster.Holder!;
            var point = holder.Point!;
            Assert.Same(((KeyMasterLevel)keyMaster.levels[1]).ChestSpawnPoints[0], point);
            var chest = holder.SpawnedChest!;
            var price = Core.Models.Chests!.CurrentChestBalance!.price.amount;
            // A new player's first chest is open already: the keys against its price, no button without them.
            Assert.False(holder.Profile!.Locked);
            Assert.True(chest.ProgressView!.progressParent.ActiveSelf);
            Assert.False(chest.ProgressView.timeParent.ActiveSelf);
            Assert.EndsWith($"0/{price}", chest.ProgressView.progressText.Text);
            Assert.Equal(0f, chest.ProgressView.Fill);
            hub.Stand(point.Owner);
            Assert.Equal(0, point.ButtonsCount);

            // One key short of the price: with a price of 5 the text ends in 4/5 and the bar
            // stands at 0.8. The HUD's copy has to agree, and there is no button yet.
            AddKeys(hub.Host, price - 1);
            Assert.EndsWith($"{price - 1}/{price}", chest.ProgressView.progressText.Text);
            Assert.EndsWith($"{price - 1}/{price}", HudChest().progressView.progressText.Text);
            Assert.Equal(chest.ProgressView.Fill, HudChest().progressView.Fill);
            Assert.Equal((price - 1f) / price, chest.ProgressView.Fill, 3);
            Assert.Equal(0, point.ButtonsCount);
            // The key that completes the price brings the button at once.
            AddKeys(hub.Host, 1);
            Assert.Equal(1, point.ButtonsCount);
            Assert.True(point.IsShown);

            // Kept to show that opening puts a new profile in the holder and does not just relock
            // the old one.
            var opened = holder.Profile;
            hub.Press(Key.F);
            Assert.Equal(0, Core.Models.Currencies.GetCurrencyAmount(CurrencyId.ChestKey));
            Assert.True(Manager.IsOpened<ChestRewardsWindow>() || Manager.IsOpening<ChestRewardsWindow>());
            Assert.NotSame(opened, holder.Profile);
            Assert.True(holder.Profile!.Locked);
            // The balance is read again, since the current chest is now the next one and may have
            // another unlocking time. The time is in seconds.
            var openTime = Core.Models.Chests!.CurrentChestBalance!.keyMasterOpenTime;
            Assert.Equal(openTime, holder.Profile.TimeLeft, 0);
            Assert.Equal(0, point.ButtonsCount);
            Assert.True(holder.SpawnedChest!.ProgressView!.timeParent.ActiveSelf);
            Assert.False(holder.SpawnedChest.ProgressView.progressParent.ActiveSelf);
            // The HUD's copy follows the new chest: its countdown, not the keys.
            hub.Host.Step(2);
            Assert.True(HudChest().progressView.timeParent.ActiveSelf);
            Assert.False(HudChest().progressView.progressParent.ActiveSelf);
            Assert.Equal(holder.SpawnedChest.ProgressView.timeText.Text, HudChest().progressView.timeText.Text);
            Assert.Empty(hub.Errors());
            hub.Host.Step(120);
            Core.Windows.Manager.Close<ChestRewardsWindow>();
            Assert.True(hub.Host.RunUntil(() => !Core.Windows.Manager.HasAnyCurrentWindow, 200));
            SaveAndStop(hub.Host);

            // Closed for 1000 s: the chest went on unlocking.
            var host = Restart(dataDir, Start.AddSeconds(1000));
            var left = Core.Models.Chests!.CurrentChestProfile!.TimeLeft;
            // The 5 s below the exact figure leave room for a countdown during the start itself.
            // With an unlocking time of 7200 s, the time left has to lie between 6195 and 6200.
            Assert.InRange(left, openTime - 1000 - 5, openTime - 1000);
            // The label rounds up to whole seconds: 100.4 s left reads as 101.
            Assert.Equal(Vellum.Tools.Time.TimeFormatter.FormatShortTime(TimeSpan.FromSeconds(MathF.Ceiling(left))),
                KeyMaster().Holder!.SpawnedChest!.ProgressView!.timeText.Text);
            SaveAndStop(host);

            // Back once its time is up: it is open, and the keys earned meanwhile open it.
            host = Restart(dataDir, Start.AddSeconds(1000 + openTime));
            var ready = KeyMaster().Holder!;
            Assert.False(ready.Profile!.Locked);
            Assert.True(ready.SpawnedChest!.ProgressView!.progressParent.ActiveSelf);
            AddKeys(host, Core.Models.Chests!.CurrentChestBalance!.price.amount);
            Assert.Equal(1, ready.Point!.ButtonsCount);
            // Opened through the controller, because Restart returns a bare host without Hub's
            // Stand and Press.
            KeyMaster().OpenChest(ready);
            Assert.True(ready.Profile!.Locked);
            Assert.True(ready.SpawnedChest!.ProgressView!.timeParent.ActiveSelf);
            Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);
            host.Dispose();
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Opening the first chest is the quick way to a locked one. Its window is closed, the hero put
    /// beside the new chest, and 120 frames let the window, the area and the views settle, so that
    /// the measurement sees just the countdown.
    /// </summary>
    [Fact]
    public void A_locked_chest_counting_down_beside_the_hero_allocates_nothing_between_its_seconds()
    {
        using var hub = new Hub(("Building_KeyMaster", 1));
        AddKeys(hub.Host, Core.Models.Chests!.CurrentChestBalance!.price.amount);
        KeyMaster().OpenChest(KeyMaster().Holder!);
        Core.Windows.Manager.Close<ChestRewardsWindow>();
        hub.Stand(KeyMaster().Holder!.Point!.Owner);
        hub.Host.Step(120);
        Assert.True(KeyMaster().Holder!.Profile!.Locked);
        // The text changes once a second: of three windows shorter than a second, one crosses none.
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => hub.Host.Step(20)));
    }

    /// <summary>
    /// Raises the building through the model, without the headman's show, and checks after each
    /// level that one chest hangs at the new level's point. The holder exists at level 0 too, but
    /// without a chest.
    /// </summary>
    [Fact]
    public void The_chest_moves_to_the_point_of_the_key_masters_new_level_and_a_site_shows_none()
    {
        using var hub = new Hub(("Building_KeyMaster", 0));
        var keyMaster = KeyMaster();
        Assert.Null(keyMaster.Holder!.SpawnedChest);
        Assert.False(HudChest().IsShown, "the hub's HUD shows no chest before the key master has one");
        Core.Models.Currencies.AddCurrency(CurrencyId.Gold, 5000, CurrencyChangeReasonId.Cheats);
        var balance = (KeyMasterBalance)keyMaster.Balance!;
        // levels and chestsByLevel share the level as index, with 0 for the site, so both need an
        // entry for each level reached here.
        for (int level = 1; level < balance.levels.Count; level++)
        {
            Assert.True(Core.Models.Buildings.TryLevelUpBuilding(balance));
            // Waits out the whole level-up, not half of it: the chest is checked at its new point
            // once the building has changed.
            hub.Host.Step(60 * (int)balance.levelupDuration);
            var point = keyMaster.levels[level].ChestSpawnPoints[0];
            Assert.Same(point, keyMaster.Holder.Point);
            Assert.Same(point.Transform, keyMaster.Holder.SpawnedChest!.Transform.Parent);
            Assert.Same(balance.chestsByLevel[level], Core.Models.Chests!.CurrentChestBalance);
            Assert.EndsWith($"0/{balance.chestsByLevel[level].price.amount}", keyMaster.Holder.SpawnedChest.ProgressView!.progressText.Text);
            Assert.True(HudChest().IsShown);
            Assert.Equal(keyMaster.Holder.SpawnedChest.ProgressView.progressText.Text, HudChest().progressView.progressText.Text);
        }
        Assert.Empty(hub.Errors());
    }

    /// <summary>
    /// Finds the HUD's chest even while it is not shown, which the test of a level 0 key master
    /// relies on. Looked up on each call, so it also works after a restart.
    /// </summary>
    static HubChestProgressViewController HudChest() => SceneObject.FindFirst<HubChestProgressViewController>()!;
}
