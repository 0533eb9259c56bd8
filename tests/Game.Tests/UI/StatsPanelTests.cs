/*
 * Covers the stat lines of the talents window and the panel that folds them. Lines are built by
 * hand, then given a format or a presenter that follows the hero's stats. The folding test steps
 * frames at 60 a second to catch the arrow in the middle of its turn.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Windows.Talents;
using Game.Tests.Battle;

namespace Game.Tests.UI;

/// <summary>The talents window's stats: number formats, the folding arrow, and the lines following the hero.</summary>
public sealed class StatsPanelTests
{
    /// <summary>
    /// The format comes from the stat's id. At most one decimal is kept and halves round away from
    /// zero: 12.25 gives 12.3 and -0.25 gives -0.3.
    /// </summary>
    [Theory]
    [InlineData(StatId.CritChance, 0.1f, "10%")]
    [InlineData(StatId.DodgeChance, 0.155f, "15.5%")]
    [InlineData(StatId.CritDamageMod, 2f, "x2")]
    [InlineData(StatId.ProjectileSpeedMod, 1.5f, "x1.5")]
    [InlineData(StatId.Health, 150f, "150")]
    [InlineData(StatId.Damage, 12.25f, "12.3")]
    [InlineData(StatId.Armor, -0.25f, "-0.3")]
    public void Each_stat_is_written_in_its_format_the_same_in_every_language(StatId id, float value, string text)
    {
        using var kit = new CombatRoomTests.Kit();
        var view = Line();
        StatViewPresenter.SetFormatByStatId(view, id);
        var language = Engine.Localization.Localization.CurrentLanguage;
        // German writes a decimal comma, so the expected 15.5% holds only if the format ignores
        // the language. The setting is static, hence the restore in finally.
        Engine.Localization.Localization.CurrentLanguage = "de";
        try
        {
            view.SetValue(value);
            Assert.Equal(text, view.value.Text);
        }
        finally { Engine.Localization.Localization.CurrentLanguage = language; }
    }

    static StatView Line()
    {
        var o = UiObject.Create("Line", UiFactory.Canvas("Canvas").Transform);
        var view = o.AddComponent<StatView>();
        view.label = UiFactory.Label("Label", o.Rect, "");
        view.value = UiFactory.Label("Value", o.Rect, "");
        return view;
    }

    [Fact]
    public void A_toggle_half_way_turns_the_arrow_back_from_where_it_is_in_the_rest_of_the_time()
    {
        using var kit = new CombatRoomTests.Kit();
        var o = UiObject.Create("Panel", UiFactory.Canvas("Canvas").Transform);
        // Inactive while its fields are filled, so the panel finds them set when it is enabled.
        o.SetActive(false);
        var list = UiObject.Create("List", o.Rect);
        var arrow = UiObject.Create("Arrow", o.Rect).AddComponent<Image>();
        var panel = o.AddComponent<StatsPanelController>();
        panel.statsPanel = list.Rect;
        panel.openCloseButton = UiObject.Create("Toggle", o.Rect).AddComponent<Vellum.Tools.Buttons.Button>();
        panel.buttonArrow = arrow;
        panel.transitionDuration = 0.5f;
        o.SetActive(true);
        list.SetActive(false);

        panel.Toggle();
        Assert.True(list.ActiveSelf);
        kit.Run.Host.Step(15); // half of the half second
        // 15 frames are 0.25 of the 0.5 seconds, so the arrow stands near 90 degrees, half of its
        // turn.
        Assert.InRange(panel.ArrowAngle, 80f, 100f);
        var halfWay = panel.ArrowAngle;
        panel.Toggle();
        Assert.False(list.ActiveSelf);
        // Back over the share already turned: a quarter second, not a half.
        kit.Run.Host.Step(14);
        // 14 frames are 0.233 seconds, just short of the quarter second; the two below make 0.267
        // and pass it. A return taking the full half second would still be turning then.
        Assert.True(panel.IsTurning);
        kit.Run.Host.Step(2);
        Assert.False(panel.IsTurning);
        Assert.Equal(0f, panel.ArrowAngle);
        Assert.True(halfWay > 0f);
    }

    [Fact]
    public void A_line_follows_the_heros_stat_while_enabled_and_lets_go_once_however_often_disabled()
    {
        using var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        var view = Line();
        // Switched off so that the presenter gets its view and stat before it is enabled and
        // starts to follow.
        view.Owner.SetActive(false);
        var presenter = view.Owner.AddComponent<StatViewPresenter>();
        presenter.statView = view;
        presenter.statId = StatId.Armor;
        view.Owner.SetActive(true);
        var stats = kit.Hero.StatsController;
        Assert.Equal(stats.GetStatValue(StatId.Armor).ToString(System.Globalization.CultureInfo.InvariantCulture), view.value.Text);
        var bonus = new BonusStats([new StatValue(StatId.Armor, 7f)], null);
        // No frame is stepped after this, so the line must follow the stat's change directly.
        stats.AddBonus(bonus);
        Assert.Equal(stats.GetStatValue(StatId.Armor).ToString(System.Globalization.CultureInfo.InvariantCulture), view.value.Text);
        Assert.True(presenter.IsFollowing);

        // Ends disabled after a second round of enabling, so a subscription left from either round
        // would show below.
        view.Owner.SetActive(false);
        view.Owner.SetActive(true);
        view.Owner.SetActive(false);
        Assert.False(presenter.IsFollowing);
        stats.RemoveBonus(bonus);
        // The bonus was removed while the line was disabled, so the old text staying in place
        // proves that it no longer listens.
        Assert.NotEqual(stats.GetStatValue(StatId.Armor).ToString(System.Globalization.CultureInfo.InvariantCulture), view.value.Text);
    }
}
