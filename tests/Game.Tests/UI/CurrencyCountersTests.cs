/*
 * Checks the HUD counters that mirror the run's wallet: permanent ones that are there from the
 * start, and temporary ones that a change brings in and a lifetime takes away. Tests change an
 * amount through HudKit.Add or the currencies model, move the clock with Seconds, then read text,
 * scale and state. Pulses and lifetimes stand still while Time.TimeScale is 0 but slides go on, so
 * the order of these calls decides what an assertion sees.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Currencies;

namespace Game.Tests.UI;

public class CurrencyCountersTests
{
    [Fact]
    public void Permanent_counters_show_the_wallet_and_follow_each_change_with_a_pulse_on_game_time()
    {
        using var kit = new HudKit();
        kit.Seconds(0.6f);
        var gold = kit.Permanent(CurrencyId.Gold);
        Assert.Equal(kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold).ToString(), gold.amountText.Text);
        Assert.Equal("5", kit.Permanent(CurrencyId.SoulShards).amountText.Text);
        Assert.NotNull(gold.icon.Sprite);

        kit.Add(CurrencyId.Gold, 25);
        // The wallet held 50 gold before this change, so 25 more reads 75.
        Assert.Equal("75", gold.amountText.Text);
        kit.Seconds(0.1f);
        Assert.InRange(gold.animatingTransform.LocalScale.X, 1.15f, 1.2f);
        // The pulse scales the counter in its plane only, so depth stays at 1.
        Assert.Equal(1f, gold.animatingTransform.LocalScale.Z);

        Time.TimeScale = 0f; // paused: the pulse waits
        kit.Seconds(1f);
        Assert.True(gold.animatingTransform.LocalScale.X > 1.1f);
        Time.TimeScale = 1f;
        // The pulse ran 0.1 s before the pause and ends within these 0.25 s, so it lasts at most
        // 0.35 s of game time.
        kit.Seconds(0.25f);
        Assert.Equal(1f, gold.animatingTransform.LocalScale.X, 3);
        Assert.False(gold.IsPulsing);

        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.Gold, -5, CurrencyChangeReasonId.Cheats);
        // A negative amount is shown as it is, not cut off at 0.
        Assert.Equal("-5", gold.amountText.Text);
        Assert.Equal(0, kit.Counters.TempCountersCount); // a currency with a permanent counter never gets a temporary one
    }

    [Fact]
    public void A_room_shows_the_run_s_silver_and_the_gold_shards_and_ore_from_its_first_frame_without_a_temporary_counter()
    {
        using var kit = new HudKit();
        var room = Engine.Scenes.Templates.Instantiate(RoomHud.TemplateName);
        // Only one frame is stepped, so a counter that filled in later would fail below.
        kit.Host.Step();
        var counters = room.GetComponentInChildren<CurrencyCountersManager>()!;
        foreach (var id in new[] { CurrencyId.Silver, CurrencyId.Gold, CurrencyId.SoulShards, CurrencyId.Ore })
        {
            // Find gives null when no counter serves the currency; the messages below name the one
            // that failed.
            var presenter = Array.Find(counters.permanentCounters, p => p.CurrencyId == id);
            Assert.True(presenter != null, id + " has no counter");
            Assert.True(presenter.Owner.ActiveInHierarchy, id + " is hidden");
            Assert.Equal(kit.Run.Currencies.GetCurrencyAmount(id).ToString(), presenter.counter.amountText.Text);
        }
        kit.Add(CurrencyId.Gold, 5);
        kit.Seconds(0.1f);
        Assert.Equal(0, counters.TempCountersCount);
    }

    [Fact]
    public void A_temporary_counter_stays_while_changes_keep_coming_and_leaves_its_lifetime_after_the_last()
    {
        using var kit = new HudKit();
        kit.Seconds(0.6f);
        kit.Add(CurrencyId.GoldenKey, 1);
        var temp = kit.Counters.GetTempCounter(CurrencyId.GoldenKey)!;
        Assert.Equal("1", temp.counter.amountText.Text);
        Assert.False(temp.counter.IsPulsing); // the change that brought it is not replayed
        kit.Seconds(0.6f);
        Assert.True(temp.hudElement.IsActive);

        kit.Seconds(1.4f); // 2 s after the first change
        kit.Add(CurrencyId.GoldenKey, 2);
        Assert.Equal("3", temp.counter.amountText.Text);
        Assert.True(temp.counter.IsPulsing);
        // This is 4.9 s after the first change but 2.9 s after the second, so the counter is only
        // still here because the second change started its lifetime afresh.
        kit.Seconds(2.9f);
        Assert.True(temp.IsActive);
        Assert.True(temp.hudElement.IsActive);
        // Now 3.1 s after the last change, which places the lifetime between 2.9 s and 3.1 s.
        kit.Seconds(0.2f);
        Assert.False(temp.IsActive); // hiding
        // A hiding counter is inactive but still registered for its currency until its slide out
        // ends and it is released.
        Assert.Same(temp, kit.Counters.GetTempCounter(CurrencyId.GoldenKey));
        kit.Seconds(0.4f);
        Assert.True(temp.IsReleased);
        Assert.Equal(0, kit.Counters.TempCountersCount);
    }

    [Fact]
    public void A_change_while_the_counter_hides_updates_the_leaving_counter_and_the_next_after_release_brings_a_fresh_one()
    {
        using var kit = new HudKit();
        kit.Add(CurrencyId.ChestKey, 1);
        var temp = kit.Counters.GetTempCounter(CurrencyId.ChestKey)!;
        // Just past the lifetime and still inside the slide out, the short span in which a counter
        // is inactive but not yet released.
        kit.Seconds(3.05f);
        Assert.False(temp.IsActive);

        kit.Add(CurrencyId.ChestKey, 4);
        Assert.Equal("5", temp.counter.amountText.Text);
        Assert.True(temp.counter.IsPulsing);
        Assert.False(temp.IsActive); // it does not come back
        Assert.Equal(1, kit.Counters.TempCountersCount);
        kit.Seconds(0.4f);
        Assert.True(temp.IsReleased);

        kit.Add(CurrencyId.ChestKey, 1);
        var fresh = kit.Counters.GetTempCounter(CurrencyId.ChestKey)!;
        Assert.False(fresh.IsReleased);
        Assert.True(fresh.IsActive);
        // The wallet kept 1 and 4 from before, so the fresh counter opens on the total of 6 and
        // not on the last change.
        Assert.Equal("6", fresh.counter.amountText.Text);
        kit.Seconds(0.6f);
        Assert.True(fresh.hudElement.IsActive);
        // The slide in ends at the initial position, so no offset is left over from the earlier
        // slide out.
        Assert.Equal(fresh.hudElement.InitialPosition, fresh.hudElement.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Two_currencies_get_a_counter_each_and_a_paused_clock_never_times_them_out()
    {
        using var kit = new HudKit();
        Time.TimeScale = 0f;
        kit.Add(CurrencyId.Silver, 3);
        kit.Add(CurrencyId.SoulEssence, 2);
        Assert.Equal(2, kit.Counters.TempCountersCount);
        kit.Seconds(10f);
        Assert.True(kit.Counters.GetTempCounter(CurrencyId.Silver)!.IsActive);
        Assert.True(kit.Counters.GetTempCounter(CurrencyId.SoulEssence)!.hudElement.IsActive); // slides run on real time
        Time.TimeScale = 1f;
        // Long enough for a full lifetime and the slide out; the ten paused seconds did not count
        // towards either lifetime.
        kit.Seconds(3.5f);
        Assert.Equal(0, kit.Counters.TempCountersCount);
    }

    [Fact]
    public void A_currency_view_shows_the_amount_icon_and_glow_of_its_currency()
    {
        using var kit = new HudKit();
        var view = Core.Pools.GetObject<CurrencyView>(GameHud.CurrencyViewTemplate, null)!;
        view.Init(CurrencyId.Gold, 0);
        // Zero is written out rather than left blank.
        Assert.Equal("0", view.amountText.Text);
        Assert.Equal(kit.Run.Balance.currencies.GetEntryById(CurrencyId.Gold)!.rewardGlowColor, view.glowImage.Color);
        Assert.NotNull(view.icon.Sprite);
        // The same view is set up a second time, so Init has to replace what the first call
        // showed.
        view.Init(new CurrencyAmount(CurrencyId.Ore, 12));
        Assert.Equal("12", view.amountText.Text);
    }
}
