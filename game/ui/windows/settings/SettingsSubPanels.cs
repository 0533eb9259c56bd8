/*
 * Drives the settings panels for the graphics level, the run's perks and a single perk's
 * description. The graphics view converts between switcher positions and level values in both
 * directions and reports changes made through the switcher. The perks panel makes a view for each
 * perk, listens to its clicks, lights the matching views and raises PerkSelectedEvent; the
 * description panel is filled by its own Setup call. SettingsRows picks the row for a list index,
 * for the perks here and for the language list.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Graphics;
using Game.Scripts.Models.Sessions;
using Game.Scripts.UI.Widgets.Switchers;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Settings;

/// <summary>The graphics-level picker: a switcher over the four levels, one label per level, the chosen one lit.</summary>
public sealed class GraphicsSettingsView : BaseBehaviour
{
    public SwitcherSlider switcherSlider = null!;
    public List<Label> qualityTexts = new();
    public Color selectedQualityTextColor = new(1f, 0.86f, 0.45f);
    public Color normalQualityTextColor = new(0.6f, 0.62f, 0.7f);

    Action<int>? _onValue;

    public GraphicsSettingType SelectedGraphicsSettings { get; private set; }

    public event Action<GraphicsSettingType>? GraphicsSettingsChangedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        switcherSlider.OnValueChangedEvent += _onValue = OnSwitcherValueChanged;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The conversion between position and level assumes that positions start at 0; another
        // minimum would shift every level.
        if (switcherSlider.Slider.MinValue != 0f) Log.Error(this, "Slider min value must be 0");
    }

    void OnSwitcherValueChanged(int position)
    {
        // Positions count from 0 and level values from 1, so position 0 gives level value 1 and
        // position 3 gives 4.
        SelectedGraphicsSettings = (GraphicsSettingType)(position + 1);
        UpdateSelectedText();
        GraphicsSettingsChangedEvent?.Invoke(SelectedGraphicsSettings);
    }

    /// <summary>
    /// The reverse of OnSwitcherValueChanged: level value 4 becomes position 3. A level outside the
    /// slider's range is logged but still stored, so SelectedGraphicsSettings keeps what the caller
    /// gave.
    /// </summary>
    public void SetGraphicSettings(GraphicsSettingType level)
    {
        var position = (int)level - 1;
        var max = (int)switcherSlider.Slider.MaxValue;
        if (position < 0 || position > max)
            Log.Error(this, string.Format("Provided settings ({0} - {1}) ", (int)level, level) + string.Format("is out of slider range (0 - {0})", max));
        SelectedGraphicsSettings = level;
        // Below the range there is no position to show; the switcher refuses one above it with its own error.
        if (position >= 0) switcherSlider.SetValue(position);
        // Recolours here as well, so the labels are right without relying on the switcher to
        // report the change.
        UpdateSelectedText();
    }

    public void UpdateSelectedText()
    {
        // Label i belongs to level value i + 1, so the list must be in level order. A level
        // without a label leaves all of them in the normal colour.
        for (int i = 0; i < qualityTexts.Count; i++)
            qualityTexts[i].Color = (int)SelectedGraphicsSettings == i + 1 ? selectedQualityTextColor : normalQualityTextColor;
    }

    protected override void OnDestroy()
    {
        if (switcherSlider != null) switcherSlider.OnValueChangedEvent -= _onValue;
        base.OnDestroy();
    }
}

/// <summary>One perk of the run: its icon on a button, dimmed unless selected.</summary>
public sealed class PerkView : BaseBehaviour
{
    public Image icon = null!;
    public FrameworkButton button = null!;
    public GraphicsColorChanger graphicsChanger = null!;

    Action? _onClick;

    public PerkInfo PerkInfo { get; private set; }

    public event Action<PerkView>? ButtonClickedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        button.ClickedEvent += _onClick = OnClicked;
    }

    void OnClicked() => ButtonClickedEvent?.Invoke(this);

    public void Setup(PerkInfo perk)
    {
        PerkInfo = perk;
        // Null when the atlas lacks the icon, so a reused view does not keep the previous perk's
        // picture.
        icon.Sprite = SpriteAtlas.Default.TryGet(perk.PerkBalance.icon, out var sprite) ? sprite : null;
    }

    public void SetSelected(bool selected) => graphicsChanger.SetEnabled(selected);

    protected override void OnDestroy()
    {
        if (button != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}

/// <summary>
/// The run's perks in rows of <see cref="elementsInLine"/>; selecting one lights every view of the same perk and
/// reports it.
/// </summary>
public sealed class PerksPanel : BaseBehaviour
{
    public List<RectTransform> horizontalLayoutParent = new();
    public int elementsInLine = 5;

    readonly List<PerkView> _perkViews = new();
    Action<PerkView>? _onPerk;

    public IReadOnlyList<PerkView> Views => _perkViews;

    public event Action<PerkInfo>? PerkSelectedEvent;

    /// <summary>
    /// Adds to the existing views; call Clear first to replace them. Running out of rows ends the
    /// loop, while a bad template costs only its own perk.
    /// </summary>
    public void Setup(List<PerkInfo> perks)
    {
        _onPerk ??= OnPerkSelected;
        for (int i = 0; i < perks.Count; i++)
        {
            var row = SettingsRows.Row(horizontalLayoutParent, i, elementsInLine, this);
            if (row == null) break;
            // The template depends on the perk's quality, so perks of one list can use different
            // ones.
            var template = Core.Balance.perks.GetQualityBalance(perks[i].QualityId).perkViewTemplate;
            var view = Templates.Instantiate(template, row).GetComponent<PerkView>();
            if (view == null)
            {
                Log.Error(this, "Perk view template without a PerkView: " + template);
                // Goes on with the next perk, whose template may be a different one. The row is
                // chosen by list index, so the skipped perk still counts towards its row.
                continue;
            }
            view.Setup(perks[i]);
            view.ButtonClickedEvent += _onPerk;
            _perkViews.Add(view);
        }
    }

    /// <summary>The quality is not compared: every view of the perk lights.</summary>
    public void SelectPerk(PerkInfo perk)
    {
        // Compares the balance id alone: if the same perk is listed at two qualities, choosing
        // either lights both views.
        for (int i = 0; i < _perkViews.Count; i++)
            _perkViews[i].SetSelected(_perkViews[i].PerkInfo.PerkBalance.Id == perk.PerkBalance.Id);
    }

    void OnPerkSelected(PerkView view)
    {
        SelectPerk(view.PerkInfo);
        PerkSelectedEvent?.Invoke(view.PerkInfo);
    }

    /// <summary>
    /// Unsubscribes before destroying, so a view on its way out can no longer report a click. Also
    /// run by OnDestroy.
    /// </summary>
    public void Clear()
    {
        for (int i = 0; i < _perkViews.Count; i++)
        {
            _perkViews[i].ButtonClickedEvent -= _onPerk;
            SceneObject.Destroy(_perkViews[i].Owner);
        }
        _perkViews.Clear();
    }

    protected override void OnDestroy()
    {
        Clear();
        base.OnDestroy();
    }
}

/// <summary>The selected perk: icon, title and its description at the run's quality.</summary>
public sealed class PerkDescriptionPanel : BaseBehaviour
{
    public Image perkIcon = null!;
    public Label title = null!, description = null!;

    /// <summary>
    /// The texts are translated at the moment of the call, so showing them in another language
    /// takes a new Setup.
    /// </summary>
    public void Setup(PerkInfo perk)
    {
        perkIcon.Sprite = SpriteAtlas.Default.TryGet(perk.PerkBalance.icon, out var sprite) ? sprite : null;
        title.Text = perk.PerkBalance.titleKey.GetTranslation();
        description.Text = perk.GetDescriptionTranslation();
    }
}

/// <summary>The rows that the perks and the languages are laid out in.</summary>
static class SettingsRows
{
    /// <summary>Row i / perLine, shown; none (logged) when the list has too few rows.</summary>
    public static RectTransform? Row(List<RectTransform> rows, int index, int perLine, object owner)
    {
        // Integer division: index 7 with 5 per line gives row 1. A perLine of 0 or less counts as
        // 1, which avoids dividing by zero and puts one item in each row.
        var r = index / Math.Max(1, perLine);
        if (r >= rows.Count)
        {
            Log.Error(owner, string.Format("No row {0} for item {1}: the list has {2} rows", r, index, rows.Count));
            return null;
        }
        // A row is switched on when an item first needs it; rows no index reaches keep the state
        // they had.
        rows[r].Owner.SetActive(true);
        return rows[r];
    }
}
