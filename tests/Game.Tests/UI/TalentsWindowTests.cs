/*
 * Drives the talents windows through a headless host, with real clicks and key models behind them,
 * and checks buying talents, levelling up, refusals and the conditions that watch both. TalentsKit
 * builds the run, the window manager and the openers; a test gives currency, opens a window,
 * clicks at a control's screen centre, steps frames and then reads both the window and the model.
 * Frames must be stepped after each open or click before the result is read. The observer test
 * uses RunKit instead, because it saves one run and loads the same files in a second one.
 */
using Game.Scripts.Windows.Common;
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Conditions;
using Game.Scripts.Models;
using Game.Scripts.Models.Talents;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Talents;
using Game.Tests.Battle;
using Game.Tests.Startup;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The run's models with the talents windows' templates and openers, and a window manager.</summary>
sealed class TalentsKit : IDisposable
{
    /// <summary>
    /// Owns the run, the hero and the host. Everything else in the kit is reached through it, and
    /// disposing the kit disposes only this.
    /// </summary>
    public readonly CombatRoomTests.Kit Room;
    public readonly WindowsManager Windows;

    /// <summary>
    /// The room kit comes first because Host and the models are read from its run. The windows'
    /// templates are registered before the opener is set, so that an id opened through it finds a
    /// template waiting. Core.Pools is filled only when it is null, which keeps a manager that is
    /// already there. A test can pass editBalance to change the balance the run is built with.
    /// </summary>
    public TalentsKit(Action<GameBalance>? editBalance = null)
    {
        Room = new CombatRoomTests.Kit(editBalance);
        Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
        Windows = StartupKit.NewWindowsManager();
        ItemWidgetsLook.RegisterTemplates();
        Windows.AddWindowTemplate(TalentsWindowLook.CreateTemplate());
        Windows.AddWindowTemplate(TalentsWindowLook.CreateEquipConfirmTemplate());
        Windows.AddWindowTemplate(TalentsWindowLook.CreateLevelUpConfirmTemplate());
        Core.Windows.Opener = new WindowOpenersManager();
    }

    public Engine.Hosting.HeadlessHost Host => Room.Run.Host;
    public TalentsModel Talents => Room.Run.Talents;

    /// <summary>
    /// Sets the balance to the amount and does not add to it: Give 10 followed by Give 5000 leaves
    /// 5000.
    /// </summary>
    public void Give(CurrencyId currency, int amount) =>
        Room.Run.Currencies.SetCurrencyAmount(currency, amount, CurrencyChangeReasonId.Cheats);

    /// <summary>
    /// Opens by id through the opener, as the game would, and steps 30 frames so the window has
    /// finished opening before a test clicks in it. The assertion stops a test here if it did not
    /// open, rather than at a later null.
    /// </summary>
    public PlayerTalentsWindow Open()
    {
        Core.Windows.Opener.OpenDefaultWindow(WindowId.PlayerTalents);
        Host.Step(30);
        Assert.True(Windows.IsOpened<PlayerTalentsWindow>());
        return SceneObject.FindFirst<PlayerTalentsWindow>()!;
    }

    /// <summary>
    /// Same route for other windows, but without the opened check, so a caller that cares asserts
    /// it for itself. T must be the window type registered under the id, otherwise the search finds
    /// nothing and the result is null.
    /// </summary>
    public T OpenById<T>(WindowId id) where T : BaseWindow
    {
        Core.Windows.Opener.OpenDefaultWindow(id);
        Host.Step(30);
        return SceneObject.FindFirst<T>()!;
    }

    /// <summary>
    /// Input works in screen points while a rect is local to its own pivot, so the rect's centre is
    /// converted. The component must sit on a RectTransform or the cast throws.
    /// </summary>
    public static Vector2 Centre(Component c)
    {
        var rt = (RectTransform)c.Transform;
        return rt.LocalPointToScreenPoint(rt.Rect.Center);
    }

    /// <summary>
    /// Sends the click through the host's input, so hit testing and whatever covers the control
    /// count too. The 30 frames afterwards let a window opened or closed by the click finish.
    /// </summary>
    public void Click(Component c, int after = 30)
    {
        Host.Input.Click(Centre(c));
        Host.Step(after);
    }

    public void Dispose() => Room.Dispose();
}

/// <summary>The talents window, its page swiper and stats, and the two confirmations.</summary>
public sealed class TalentsWindowTests
{
    /// <summary>
    /// Asks the room for its hero at every call, so a read after a room load takes the hero the
    /// room holds then.
    /// </summary>
    static float Stat(TalentsKit kit, StatId id) => kit.Room.Hero.StatsController.GetStatValue(id);

    [Fact]
    public void A_talent_bought_by_clicks_in_the_window_is_on_the_hero_in_the_next_room()
    {
        using var kit = new TalentsKit();
        kit.Room.LoadCurrentRoom();
        // Taken before the purchase, as the base the last assertion adds 20 to.
        var health = Stat(kit, StatId.Health);
        kit.Give(CurrencyId.SoulShards, 100);
        var window = kit.Open();
        // GetView takes the column first and the row second: (2, 0) is the third talent of the
        // lowest row, and (2, 1) the one above it.
        var vigor = window.Grids[0].GetView(2, 0)!;
        Assert.Equal("Talent_Vigor", vigor.Info!.Balance.Id);
        Assert.False(vigor.IsLocked);

        kit.Click(vigor);
        var confirm = SceneObject.FindFirst<TalentEquipConfirmWindow>()!;
        Assert.True(kit.Windows.IsOpened<TalentEquipConfirmWindow>());
        Assert.True(confirm.confirmButton.IsInteractable);
        Assert.False(confirm.warningText.Owner.ActiveSelf);
        kit.Click(confirm.confirmButton);

        Assert.Contains(kit.Talents.EquippedTalents, t => t.Id == "Talent_Vigor");
        // 100 shards less the talent's price of 15.
        Assert.Equal(85, kit.Room.Run.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));
        Assert.False(kit.Windows.IsOpened<TalentEquipConfirmWindow>());
        // The board shows it owned and its neighbour above now within reach.
        Assert.True(window.Grids[0].GetView(2, 0)!.IsOwned);
        Assert.True(window.Grids[0].GetView(2, 1)!.Info!.IsReachable);

        // The talent is bought while the first room is loaded, and the hero's stat is compared
        // only after the room is loaded again.
        kit.Room.LoadCurrentRoom();
        Assert.Equal(health + 20, Stat(kit, StatId.Health));
    }

    [Fact]
    public void A_locked_talent_opens_its_confirmation_greyed_with_the_first_unmet_condition_and_an_owned_one_says_so()
    {
        using var kit = new TalentsKit();
        kit.Give(CurrencyId.SoulShards, 100);
        var window = kit.Open();
        // Above the player's level and out of reach: the level is named first.
        kit.Click(window.Grids[0].GetView(3, 2)!);
        var confirm = SceneObject.FindFirst<TalentEquipConfirmWindow>()!;
        Assert.False(confirm.confirmButton.IsInteractable);
        Assert.True(confirm.warningText.Owner.ActiveSelf);
        Assert.Equal(kit.Room.Run.Balance.talents.talentHighLevelWarning.GetTranslation(), confirm.warningText.Text);
        // Calls the button's own handler, past the input system, so the refusal has to come from
        // the button or what it runs and not from the click failing to land.
        confirm.confirmButton.Owner.GetComponent<Vellum.Tools.Buttons.Button>()!.OnPointerClick(new PointerEventData());
        Assert.Empty(kit.Talents.EquippedTalents);

        // The model is indexed row first, the reverse of GetView: [0][2] is the talent shown at
        // (2, 0).
        var vigor = kit.Talents.CurrentTalentsGrid[0][2]!;
        kit.Talents.TryEquipTalent(vigor);
        // The window is still open from the locked talent. A second Init must replace that state,
        // hiding the confirm button and the warning and showing the owned text instead.
        confirm.Init(vigor);
        Assert.True(confirm.equippedText.Owner.ActiveSelf);
        Assert.False(confirm.confirmButton.Owner.ActiveSelf);
        Assert.False(confirm.warningText.Owner.ActiveSelf);
    }

    [Fact]
    public void The_confirmation_opened_by_id_on_an_empty_board_shows_the_empty_state()
    {
        using var kit = new TalentsKit();
        // Emptied before opening, since a window opened by id gets no talent from the caller and
        // its setup has to find one on the board. With none there, TalentInfo is null and the
        // talent view and button are hidden.
        kit.Talents.CurrentTalentsGrid.Clear();
        var confirm = kit.OpenById<TalentEquipConfirmWindow>(WindowId.TalentEquipConfirmation);
        Assert.True(kit.Windows.IsOpened<TalentEquipConfirmWindow>());
        Assert.Null(confirm.CurrentSetup!.TalentInfo);
        Assert.True(confirm.emptyText.Owner.ActiveSelf);
        Assert.False(confirm.confirmButton.Owner.ActiveSelf);
        Assert.False(confirm.talentView.Owner.ActiveSelf);
    }

    [Fact]
    public void A_level_up_at_the_trainers_cap_is_refused_greyed_with_the_reason_shown()
    {
        using var kit = new TalentsKit();
        kit.Give(CurrencyId.SoulShards, 5000);
        // Set directly to one below the cap, so a single click crosses from allowed to refused.
        // The 5000 shards keep the price from being the reason.
        kit.Talents.PlayerLevel = 4;
        var window = kit.Open();
        Assert.True(window.playerLevelUpButton.IsInteractable);
        Assert.Equal(WindowFrame.MainActionColor, Plate(window).Color);
        // The window's own button levels up at once, with no confirmation between: the level is 5
        // as soon as the click's frames have passed.
        kit.Click(window.playerLevelUpButton);
        Assert.Equal(5, kit.Talents.PlayerLevel);
        Assert.Equal(5, window.PlayerLevel);

        // The trainer at its first level allows 5.
        Assert.False(window.playerLevelUpButton.IsInteractable);
        Assert.True(window.trainerNeedUpgradeLabel.ActiveSelf);
        Assert.Equal("Trainer level 1 needed.", window.trainerNeedUpgradeLabel.GetComponent<Label>()!.Text);
        Assert.Equal(ButtonPlateLook.DisabledColor, Plate(window).Color); // it does not look lit
        Assert.Equal(kit.Room.Run.Balance.talents.levelUpTrainerBlockingWarning.GetTranslation(), window.playerLevelUpReason.Text);
        // Read after the paid level-up, so the refused click below is compared with what was left
        // and not with 5000.
        var shards = kit.Room.Run.Currencies.GetCurrencyAmount(CurrencyId.SoulShards);
        window.playerLevelUpButton.OnPointerClick(new PointerEventData());
        kit.Host.Step(2);
        Assert.Equal(5, kit.Talents.PlayerLevel);
        Assert.Equal(shards, kit.Room.Run.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));

        // The level-up confirmation says the same, and by id its confirm does nothing.
        var confirm = kit.OpenById<PlayerLevelUpConfirmWindow>(WindowId.PlayerLevelUpConfirmation);
        Assert.False(confirm.confirmButton.IsInteractable);
        Assert.Equal(kit.Room.Run.Balance.talents.levelUpTrainerBlockingWarning.GetTranslation(), confirm.warningText.Text);
        // The title names the level being bought, the current 5 plus 1, even while the purchase is
        // refused.
        Assert.Equal("UPGRADE TO LEVEL 6", confirm.title.Text);
    }

    [Fact]
    public void Without_the_price_the_level_up_is_greyed_its_price_red_and_the_reason_shown()
    {
        using var kit = new TalentsKit();
        // Less than the first level-up costs, while the trainer still allows it, so the price is
        // the only obstacle and the trainer label stays hidden.
        kit.Give(CurrencyId.SoulShards, 10);
        var window = kit.Open();
        Assert.False(window.playerLevelUpButton.IsInteractable);
        Assert.Equal(Game.Scripts.UI.Widgets.Rewards.IconCountView.RefusedCountColor, window.playerLevelUpPrice.countText.Color);
        Assert.Equal(kit.Room.Run.Balance.talents.levelUpHighPriceWarning.GetTranslation(), window.playerLevelUpReason.Text);
        Assert.False(window.trainerNeedUpgradeLabel.ActiveSelf);
        Assert.Equal(ButtonPlateLook.DisabledColor, Plate(window).Color);

        // Paid for, it lights up again.
        kit.Give(CurrencyId.SoulShards, 5000);
        // The test refreshes the window itself after changing the currency, so it does not depend
        // on the window hearing of the change.
        window.UpdatePlayerLevel();
        Assert.True(window.playerLevelUpButton.IsInteractable);
        Assert.Equal(WindowFrame.MainActionColor, Plate(window).Color);
    }

    /// <summary>
    /// The image on the button's own object, whose colour tells a lit button from a greyed one.
    /// </summary>
    static Image Plate(PlayerTalentsWindow window) => window.playerLevelUpButton.Owner.GetComponent<Image>()!;

    [Fact]
    public void Every_row_has_its_level_mark_and_the_bar_fills_in_proportion_between_marks()
    {
        using var kit = new TalentsKit();
        var window = kit.Open();
        var grid = window.Grids[0];
        // The marks stand at levels 1, 2, 4 and 6, so level 3 has none and must be placed between
        // its neighbours.
        Assert.Equal(["LVL 1", "LVL 2", "LVL 4", "LVL 6"], grid.LevelMarks.Select(m => m.text.Text));
        var full = 1000f;
        var at1 = TalentsWindowLook.GetProgressByLevel(grid, 1, full);
        var at2 = TalentsWindowLook.GetProgressByLevel(grid, 2, full);
        var at3 = TalentsWindowLook.GetProgressByLevel(grid, 3, full);
        var at4 = TalentsWindowLook.GetProgressByLevel(grid, 4, full);
        // Level 3 is (3 - 2) / (4 - 2), or half, of the way from the mark of 2 to the mark of 4,
        // so its fill is the mean of the two. The last mark fills the bar and level 0 leaves it
        // empty.
        Assert.Equal((at2 + at4) / 2, at3, 3);
        Assert.True(at1 < at2);
        Assert.Equal(full, TalentsWindowLook.GetProgressByLevel(grid, 6, full));
        Assert.Equal(0f, TalentsWindowLook.GetProgressByLevel(grid, 0, full));
    }

    [Fact]
    public void The_open_talents_window_allocates_nothing_per_frame()
    {
        using var kit = new TalentsKit();
        // Rendering is off so that only the frame updates are measured. The 60 frames after
        // opening let the first-time allocations pass before the probe starts.
        kit.Host.RenderEachFrame = false;
        kit.Open();
        kit.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    /// <summary>
    /// Prepares an observer in the order it needs: created for the condition's type, given the
    /// condition, then started. The callback does nothing because the tests read IsConditionMet and
    /// CurrentValue directly.
    /// </summary>
    static ConditionObserver Observe(Condition condition)
    {
        var observer = new GameConditionsController().CreateObserver(condition);
        Assert.NotNull(observer);
        observer!.Init(condition);
        observer.StartObserving(_ => { });
        return observer;
    }

    [Fact]
    public void The_talent_observers_follow_levels_and_purchases_and_read_them_again_after_a_reload()
    {
        var files = new MemoryProfileFiles();
        int gained, bought;
        // The inner block ends the first run before the second is built. Only the in-memory files
        // pass between them, besides the two counts kept in locals.
        using (var kit = new RunKit(files: files))
        {
            kit.Currencies.SetCurrencyAmount(CurrencyId.SoulShards, 1000, CurrencyChangeReasonId.Cheats);
            // All four start before any level or talent is gained, because the two counting
            // observers count only what happens while they observe. The other two compare the
            // model's present value.
            var level = (ConditionIntObserver)Observe(new PlayerLevelCondition { comparison = Comparison.GreaterOrEqual, value = 3 });
            var count = (ConditionIntObserver)Observe(new TalentsCountCondition { comparison = Comparison.GreaterOrEqual, value = 2 });
            var levelUps = (ConditionCountObserver)Observe(new LevelUpPlayerCondition { count = 3 });
            var equips = (ConditionCountObserver)Observe(new EquipTalentsCondition { count = 3 });
            // One level bought, from 1 to 2, and one set, from 2 to 3, make the 2 level-ups
            // asserted below. With a count of 3 the condition stays one short.
            kit.Talents.TryLevelUpPlayer();
            kit.Talents.PlayerLevel = 3; // a jump counts every level gained
            var grid = kit.Talents.CurrentTalentsGrid;
            kit.Talents.TryEquipTalent(grid[0][2]!);
            kit.Talents.TryEquipTalent(grid[0][3]!);
            Assert.True(level.IsConditionMet);
            Assert.True(count.IsConditionMet);
            Assert.Equal((2, 2), (levelUps.CurrentValue, equips.CurrentValue));
            Assert.False(levelUps.IsConditionMet);
            (gained, bought) = (levelUps.CurrentValue, equips.CurrentValue);
            kit.Save();
        }
        using var later = new RunKit(files: files);
        later.Currencies.SetCurrencyAmount(CurrencyId.SoulShards, 1000, CurrencyChangeReasonId.Cheats);
        // Read from the model at once.
        Assert.True(Observe(new PlayerLevelCondition { comparison = Comparison.Equal, value = 3 }).IsConditionMet);
        Assert.True(Observe(new TalentsCountCondition { comparison = Comparison.Equal, value = 2 }).IsConditionMet);
        // Counts go on from what their owner stored.
        var ups = (ConditionCountObserver)Observe(new LevelUpPlayerCondition { count = 3 });
        var buys = (ConditionCountObserver)Observe(new EquipTalentsCondition { count = 3 });
        // A new counting observer knows nothing of the earlier run, so its owner hands the stored
        // count back. One more level and one more talent take each from 2 to 3, which meets the
        // condition.
        ups.CurrentValue = gained;
        buys.CurrentValue = bought;
        later.Talents.TryLevelUpPlayer();
        later.Talents.TryEquipTalent(later.Talents.CurrentTalentsGrid[0][4]!);
        Assert.True(ups.IsConditionMet);
        Assert.True(buys.IsConditionMet);
    }
}
