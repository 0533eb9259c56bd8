/*
 * Builds each panel by hand under a headless host and checks how it reacts to setup, clicks and
 * calls from code. The constructor prepares what the tests share: the shipped balance in the
 * static Core, the registered templates and a canvas for the rows. Selection is tested from both
 * sides, through a method call and through a click that must also raise the panel's event.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Graphics;
using Game.Scripts.Models.Sessions;
using Game.Scripts.UI.Widgets.Switchers;
using Game.Scripts.Windows.Settings;
using LanguageBalance = Game.Scripts.Balance.LocalizationBalance.LanguageBalance;

namespace Game.Tests.UI;

/// <summary>The settings window's pieces: the row layout of its lists, the perks' selection, the graphics picker.</summary>
public sealed class SettingsSubPanelsTests : IDisposable
{
    /// <summary>
    /// Created by its initializer, so the host exists before the constructor builds any scene
    /// object.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Transform _canvas;

    public SettingsSubPanelsTests()
    {
        Core.Balance = ShippedContent.Use().Balance;
        SettingsWindowLook.RegisterTemplates();
        _canvas = UiFactory.Canvas("Canvas").Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows start inactive, so one that is active after Setup was switched on by the panel.
    /// </summary>
    List<RectTransform> Rows(int count)
    {
        var rows = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            var row = UiObject.Create("Row" + i, _canvas);
            row.SetActive(false);
            rows.Add(row.Rect);
        }
        return rows;
    }

    [Fact]
    public void Seven_languages_fill_a_row_of_five_and_one_of_two_and_only_the_chosen_one_is_lit()
    {
        var panel = new SceneObject("Languages").AddComponent<LanguagePanel>();
        panel.languageViewTemplate = SettingsWindowLook.LanguageViewTemplate;
        // Seven languages need two rows of up to five; the third row is there to show that an
        // unused one stays empty and inactive.
        panel.horizontalLayoutParent = Rows(3);
        var languages = Enumerable.Range(0, 7).Select(i => new LanguageBalance { code = "l" + i, localizedTitle = "Language " + i }).ToList();
        panel.Setup(languages);
        var rows = panel.horizontalLayoutParent;
        Assert.Equal(new[] { 5, 2, 0 }, rows.Select(r => r.ChildCount));
        Assert.Equal(new[] { true, true, false }, rows.Select(r => r.Owner.ActiveSelf));
        panel.SelectLanguage(languages[5]);
        Assert.Equal(5, panel.Views.ToList().FindIndex(v => v.IsSelected));
        Assert.Single(panel.Views, v => v.IsSelected);
        LanguageBalance? picked = null;
        panel.LanguageSelectedEvent += l => picked = l;
        // Only the click happens here: it must raise the event and also move the selection from
        // view 5 to view 6.
        panel.Views[6].button.Click();
        Assert.Same(languages[6], picked);
        Assert.True(panel.Views[6].IsSelected);
        Assert.False(panel.Views[5].IsSelected);
    }

    [Fact]
    public void Selecting_a_perk_lights_every_view_of_that_perk_whatever_its_quality()
    {
        // The entries can contain null, which is skipped before two different perks are taken.
        var perks = Core.Balance.perks.entries.Where(p => p != null).Take(2).ToList();
        var panel = new SceneObject("Perks").AddComponent<PerksPanel>();
        panel.horizontalLayoutParent = Rows(1);
        // Views 0 and 2 share a perk but differ in quality, and view 1 is another perk, so
        // clicking view 2 must light 0 and 2 only.
        var list = new List<PerkInfo> { new(perks[0]!, PerkQualityId.Common), new(perks[1]!, PerkQualityId.Common), new(perks[0]!, PerkQualityId.Rare) };
        panel.Setup(list);
        PerkInfo? picked = null;
        panel.PerkSelectedEvent += p => picked = p;
        panel.Views[2].button.Click();
        Assert.Equal(PerkQualityId.Rare, picked!.Value.QualityId);
        // Colours are compared with each other and not with fixed values, so a new palette does
        // not break the test.
        var icons = panel.Views.Select(v => v.icon.Color).ToList();
        Assert.Equal(icons[0], icons[2]);
        Assert.NotEqual(icons[0], icons[1]);
    }

    /// <summary>
    /// The switcher has four positions, 0 to 3. Undefined falls outside them, so its position
    /// column is a filler that is not checked.
    /// </summary>
    [Theory]
    [InlineData(GraphicsSettingType.Auto, 0, false)]
    [InlineData(GraphicsSettingType.High, 3, false)]
    [InlineData(GraphicsSettingType.Undefined, 0, true)]
    public void Showing_a_graphics_level_moves_the_switcher_silently_and_a_level_off_its_range_is_an_error(GraphicsSettingType level, int position, bool error)
    {
        var row = UiObject.Create("Graphics", _canvas);
        row.SetActive(false); // wired as a template is, before anything is created
        var switcher = SwitcherSlider.Build("Switch", row.Rect, 4, new Vector2(480, 40));
        var view = row.AddComponent<GraphicsSettingsView>();
        view.switcherSlider = switcher;
        row.SetActive(true);
        var reported = 0;
        view.GraphicsSettingsChangedEvent += _ => reported++;
        _host.Step();
        // Starts from Med so that each case has to move the switcher; otherwise Auto could pass at
        // position 0 without any move.
        view.SetGraphicSettings(GraphicsSettingType.Med);
        view.SetGraphicSettings(level);
        Assert.Equal(0, reported);
        // Holds for the out-of-range level too: it is logged as an error but still remembered as
        // the selected one.
        Assert.Equal(level, view.SelectedGraphicsSettings);
        if (!error) Assert.Equal(position, switcher.CurrentValue);
        Assert.Equal(error, _host.Log.Any(l => l.type == LogType.Error && l.message.Contains("is out of slider range (0 - 3)")));
    }
}
