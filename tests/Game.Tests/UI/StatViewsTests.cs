/*
 * Checks how stat values are written and that views keep up with the hero. The first test calls
 * the formatter alone; the second builds a list of views over a live combat room and changes the
 * hero's equipment.
 */
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.UI.Widgets.Stats;

namespace Game.Tests.UI;

/// <summary>The views of the hero's live stats.</summary>
public sealed class StatViewsTests
{
    /// <summary>
    /// Percentages are written whole, so 0.123 gives 12%; the sign flag puts an x in front.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, false, "25%")]
    [InlineData(0.123f, true, false, "12%")]
    [InlineData(1.5f, false, true, "x1.5")]
    [InlineData(120f, false, false, "120")]
    public void A_value_reads_as_a_percentage_a_multiplier_or_a_number(float value, bool percent, bool sign, string text) =>
        Assert.Equal(text, StatValueView.Format(value, percent, sign));

    [Fact]
    public void A_value_view_follows_the_heros_stat_and_a_list_makes_one_view_per_listed_stat()
    {
        using var room = new Game.Tests.Battle.CombatRoomKit();
        room.LoadCurrentRoom();
        var damage = room.Hero.StatsController.GetStatValueHolder(StatId.Damage);
        Engine.Scenes.Templates.Register("StatValueView_Test", static () =>
        {
            var o = UiObject.Create("StatValue");
            // Kept inactive until its label is set, so the view is not enabled without one. The
            // list below is built the same way.
            o.SetActive(false);
            var view = o.AddComponent<StatValueView>();
            view.valueText = UiFactory.Label("Value", o.Rect, "");
            o.SetActive(true);
            return o;
        });
        var list = UiObject.Create("Stats");
        list.SetActive(false);
        var stats = list.AddComponent<StatsListView>();
        stats.statValueViewTemplate = "StatValueView_Test";
        stats.statsContainer = list.Transform;
        stats.displayingStats = [StatId.Damage, StatId.CritChance];
        list.SetActive(true);

        var views = new List<StatValueView>();
        list.GetComponentsInChildren(views, false);
        // One view per listed stat, in the order of the list.
        Assert.Equal([StatId.Damage, StatId.CritChance], views.Select(v => v.statId));
        Assert.Equal(StatValueView.Format(damage.Value, false, false), views[0].valueText.Text);

        var items = room.Run.Items;
        items.EquipItem(items.AddItem(room.Run.Balance.items.GetEntryById("Item_Axe")!, ItemQualityId.Common, 2));
        // The holder is read again after equipping and no frame is stepped, so the text must
        // change together with the stat.
        Assert.Equal(StatValueView.Format(damage.Value, false, false), views[0].valueText.Text);
        Assert.EndsWith("%", views[1].valueText.Text);
    }
}
