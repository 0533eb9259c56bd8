/*
 * Plays a headless game through AnalyticsKit and checks the local analytics file and the host's
 * log. The kit starts the game, its Run plays rooms and changes currencies, and Lines, Events and
 * UserProperty read back what was written. Saved preferences and the config decide at
 * initialisation whether the local provider exists and whether an install is reported, so tests
 * that need other values set them in beforeInit. Restart carries on with the same kit, which is
 * how state that must outlive a session is checked.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Analytics;
using Game.Scripts.Cheats;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Cheats;
using TestSupport;
using Vellum.Analytics;
using Vellum.Tools.Prefs;
using Vellum.Windows;

namespace Game.Tests.Analytics;

public sealed class GameAnalyticsTests
{
    sealed record Product(string ProductId, decimal LocalizedPrice, string IsoCurrencyCode, string? TransactionId) : IStoreProduct;

    /// <summary>
    /// The yen price is a decoy: revenue comes from the balance entry matched by product id. With
    /// 4.99 and a store share of 30 percent the line holds 0.7 * 4.99 = 3.493.
    /// </summary>
    [Fact]
    public void A_verified_purchase_is_written_as_revenue_in_the_main_currency_less_the_store_share_and_an_unknown_one_as_none()
    {
        // Adds the product to the existing entries instead of replacing them, so the rest of the
        // game keeps its balance.
        using var kit = new AnalyticsKit(editBalance: static b => b.inApps.entries = [.. b.inApps.entries,
            new Game.Scripts.Balance.InAppBalance { Name = "InApp_Gems", googleProductId = "gems_small", googleMainCurrencyPrice = 4.99f }]);
        var controller = GameAnalytics.Controller!;
        // Must come before the purchase is tracked, as the share is taken off when the revenue is
        // worked out.
        controller.SetStoreTaxInPercent(30);
        controller.TrackPurchaseVerified(new Product("gems_small", 459m, "JPY", "t-1"), new Dictionary<string, object?> { ["inapp_type"] = "gems" });

        var revenue = Assert.Single(kit.Lines(), l => l.Kind == "revenue");
        Assert.Equal("gems_small", revenue.Name);
        // Going through decimal turns the float into exactly 4.99, where a direct cast to double
        // would give about 4.9899998.
        Assert.Equal(0.7 * (double)(decimal)4.99f, revenue["revenue"].GetDouble(), 6);
        // The caller's own inapp_type property is written beside the revenue_type and quantity
        // that the analytics add.
        Assert.Equal(("gems", "purchase", 1), (revenue["inapp_type"].GetString(), revenue["revenue_type"].GetString(), revenue["quantity"].GetInt32()));
        Assert.Contains("[AnalyticsController] Track purchase verified gems_small", kit.Run.Host.Log.Select(l => l.message));

        controller.TrackPurchaseVerified(new Product("gems_gone", 459m, "JPY", "t-2"), new Dictionary<string, object?>());
        // An unknown product still gives a revenue line, with zero as its amount, and the reason
        // goes to the log as an error.
        Assert.Equal(0, kit.Lines().Last(l => l.Kind == "revenue")["revenue"].GetDouble());
        Assert.Contains(kit.Run.Host.Log, l => l.type == LogType.Error && l.message.EndsWith("Product gems_gone does not exist in model", StringComparison.Ordinal));
    }

    /// <summary>
    /// The switch takes effect in the running game: turning it on makes events appear without a
    /// restart, and turning it off stops them.
    /// </summary>
    [Fact]
    public void A_new_player_writes_nothing_until_the_switch_is_on_and_nothing_once_it_is_off_again()
    {
        using var kit = new AnalyticsKit(localOn: false);
        kit.Run.PlayRoom();
        Assert.Empty(GameAnalytics.Controller!.Providers);
        // The file is not even created while the switch is off, so its absence is checked and not
        // just its being empty.
        Assert.False(File.Exists(kit.FilePath));

        GameAnalytics.SetLocalEnabled(true);
        Assert.True(GameAnalytics.IsLocalEnabled);
        kit.Run.PlayRoom();
        Assert.Single(kit.Events(AnalyticsEvents.LevelStart));

        GameAnalytics.SetLocalEnabled(false);
        kit.Run.PlayRoom();
        // Still the one event from the room played while the switch was on.
        Assert.Single(kit.Events(AnalyticsEvents.LevelStart));
        // The fallback passed here is true, so false can only come from a stored value and not
        // from a missing key.
        Assert.False(PlayerBoolPrefs.GetValue(GameAnalytics.LocalEnabledPrefsKey, true));
    }

    /// <summary>
    /// A null playerOn means the player has never touched the switch, so the config decides. Once a
    /// value is stored it wins both ways, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_players_switch_once_used_wins_over_the_configs_default(bool configOn, bool? playerOn, bool written)
    {
        using var kit = new AnalyticsKit(localOn: false, beforeInit: () =>
        {
            Core.Config = new Game.Scripts.Configs.GameConfig { analytics = new Game.Scripts.Configs.AnalyticsConfig() };
            Core.Config.analytics.local.isEnabled = configOn;
            // Written only when the row gives a value, because storing false would count as a
            // choice by the player.
            if (playerOn is { } on) PlayerBoolPrefs.SetValue(GameAnalytics.LocalEnabledPrefsKey, on);
        });
        kit.Run.PlayRoom();
        Assert.Equal(written, kit.Events(AnalyticsEvents.LevelStart).Count == 1);
    }

    /// <summary>
    /// One name climbs out of the folder and the other is empty. Both must be refused before
    /// anything is created on disk, and the room played afterwards shows that the game itself
    /// carries on.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_bad_file_name_in_the_config_says_so_and_the_game_goes_on_without_local_statistics(string fileName)
    {
        using var kit = new AnalyticsKit(beforeInit: () =>
        {
            Core.Config = new Game.Scripts.Configs.GameConfig { analytics = new Game.Scripts.Configs.AnalyticsConfig() };
            Core.Config.analytics.local.fileName = fileName;
        });
        kit.Run.PlayRoom();
        Assert.Empty(GameAnalytics.Controller!.Providers);
        Assert.False(Directory.Exists(Path.GetDirectoryName(kit.FilePath)));
        // The message quotes the rejected name and says where it is set, so it can be put right
        // from the log alone.
        Assert.Contains($"[LocalProviderCreator] configs/AnalyticsConfig.json: local.fileName \"{fileName}\" is not a file name; local statistics are off",
            kit.Run.Host.Log.Where(l => l.type == LogType.Error).Select(l => l.message));
    }

    /// <summary>
    /// Earnings are counted from the start of the run and must survive the restart. Ore gives 5
    /// before it and 7 after, 12 in all, and shards give 40; the 300 and 200 already in the wallet
    /// stay out of both.
    /// </summary>
    [Fact]
    public void A_run_resumed_after_a_restart_reports_what_it_earned_since_its_start()
    {
        using var kit = new AnalyticsKit();
        var run = kit.Run;
        // Ends the run in two steps, in this order: the current room hears of the death, then the
        // sessions record the battle as lost.
        void LoseRun()
        {
            run.Current.OnPlayerDied();
            run.Sessions.OnBattleLost(DamagerType.MeleeWeapon, run.Balance.characters.entries.First());
        }
        // A wallet that is not empty when the run starts.
        run.Currencies.SetCurrencyAmount(CurrencyId.SoulShards, 300, CurrencyChangeReasonId.Cheats);
        run.Currencies.SetCurrencyAmount(CurrencyId.Ore, 200, CurrencyChangeReasonId.Cheats);
        // Ends the run that was standing, so the next one starts with the wallet already filled.
        LoseRun();
        run.Sessions.StartNewSessionAtStage(run.Stage(1), StageDifficultyId.Normal);

        run.Currencies.AddCurrency(CurrencyId.SoulShards, 40, CurrencyChangeReasonId.Reward);
        run.Currencies.AddCurrency(CurrencyId.Ore, 5, CurrencyChangeReasonId.Reward);
        run.PlayRoom();
        // Placed between the two ore rewards, so a total kept only in memory would report 7
        // instead of 12.
        kit.Restart();
        run.Currencies.AddCurrency(CurrencyId.Ore, 7, CurrencyChangeReasonId.Reward);
        LoseRun();

        // The run lost earlier ended in the same way, so the last event is the one for the run
        // under test.
        var end = kit.Events(AnalyticsEvents.BattleSessionFinished)[^1];
        Assert.Equal((40, 12), (end["currency_earned_soulshards"].GetInt32(), end["currency_earned_ore"].GetInt32()));
    }

    /// <summary>
    /// The first kit is disposed before the second starts. The second sets the stored mark
    /// beforehand, as on a device that has already reported, and then neither the event nor the
    /// user property is written.
    /// </summary>
    [Fact]
    public void The_install_event_goes_once_per_install()
    {
        using (var kit = new AnalyticsKit())
        {
            var install = Assert.Single(kit.Events(AnalyticsEvents.Install));
            Assert.Equal(("local", "Unknown"), (install["install_source"].GetString(), install["install_mode"].GetString()));
            Assert.Equal("local", kit.UserProperty("install_source")!.Value.GetString());
        }
        using var again = new AnalyticsKit(beforeInit: static () => PlayerBoolPrefs.SetValue(GameAnalytics.PrefsKey, true));
        Assert.Empty(again.Events(AnalyticsEvents.Install));
        Assert.Null(again.UserProperty("install_source"));
    }

    /// <summary>
    /// 2.5 gives 2 and 3.5 gives 4, since an exact half goes to the even neighbour. Other fractions
    /// go to the nearest whole second.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.49, 2)]
    [InlineData(7.51, 8)]
    public void Game_time_is_whole_seconds_with_halves_to_even(double seconds, int reported) =>
        Assert.Equal(reported, GameAnalyticsObserver.RoundSeconds(seconds));

    /// <summary>
    /// Null properties are accepted, and game_time is then the only key on the line.
    /// </summary>
    [Fact]
    public void An_event_without_properties_still_carries_the_game_time()
    {
        using var kit = new AnalyticsKit();
        kit.Observer.TrackEvent("probe", null);
        var probe = Assert.Single(kit.Events("probe"));
        Assert.Equal(["game_time"], probe.Keys);
        Assert.Equal(GameAnalyticsObserver.RoundSeconds(Core.Profile.GameTime), probe["game_time"].GetInt32());
    }

    /// <summary>
    /// The count is taken after the window has closed, so a line sent on closing would show: it has
    /// to be 1 after the first round and 2 after the second.
    /// </summary>
    [Fact]
    public void Opening_the_console_marks_the_player_a_cheater_once_per_opening_and_closing_it_sends_nothing()
    {
        using var kit = new AnalyticsKit();
        CheatsAccess.Install();
        for (int opening = 1; opening <= 2; opening++)
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Cheats);
            // Gives the window 30 frames to open before it is checked, and the same is done below
            // for closing.
            kit.Run.Host.Step(30);
            Assert.True(kit.Windows.IsOpened<CheatsWindow>());
            kit.Windows.Close<CheatsWindow>();
            kit.Run.Host.Step(30);
            Assert.Equal(opening, kit.Lines().Count(l => l.Kind == "user_props" && l.Props.TryGetProperty("cheater", out var v) && v.GetBoolean()));
        }
    }

    /// <summary>
    /// The user id must equal the one from UserId.Get and must neither be the device id nor contain
    /// it in any letter case.
    /// </summary>
    [Fact]
    public void The_device_id_reaches_neither_the_analytics_file_nor_the_log_and_the_log_names_events_only()
    {
        using var kit = new AnalyticsKit();
        var deviceId = Application.DeviceId;
        var userId = Assert.Single(kit.Lines(), l => l.Kind == "user_id").Name!;
        Assert.Equal(UserId.Get(), userId);
        Assert.NotEqual(deviceId, userId);
        Assert.DoesNotContain(deviceId, userId, StringComparison.OrdinalIgnoreCase);

        // The token is a recognisable property value. The log may name the event "probe" but must
        // not show what it carried.
        kit.Observer.TrackEvent("probe", new Dictionary<string, object?> { ["token"] = "tok-5531" });
        kit.Run.PlayRoom();
        // Searches the raw text of the file, so the device id would be found in any field and not
        // just in the expected ones.
        Assert.DoesNotContain(deviceId, File.ReadAllText(kit.FilePath), StringComparison.OrdinalIgnoreCase);
        Assert.Contains("[AnalyticsController] Track event probe", kit.Run.Host.Log.Select(l => l.message));
        Assert.DoesNotContain(kit.Run.Host.Log, l => l.message.Contains(deviceId, StringComparison.OrdinalIgnoreCase)
            || l.message.Contains("tok-5531", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs with the local provider both absent and present, so a per-frame cost in either state
    /// fails the test.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_run_allocates_nothing_per_frame_with_the_analytics_off_or_on(bool localOn)
    {
        using var kit = new AnalyticsKit(localOn);
        // Lets one-time work of the first frames finish before the measuring starts.
        kit.Run.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Run.Host.Step(300)));
    }
}
