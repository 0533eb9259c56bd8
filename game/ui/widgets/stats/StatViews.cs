using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.UI.Widgets.Stats;

/// <summary>A stat's picture and name.</summary>
public sealed class StatNameView : BaseBehaviour
{
    public StatId statId;
    public Image icon = null!;
    public Label titleText = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        var stat = Core.Balance.stats.GetEntryById(statId);
        if (stat == null) return;
        icon.Sprite = SpriteAtlas.Default.TryGet(stat.icon, out var sprite) ? sprite : null;
        titleText.Text = stat.titleKey.GetTranslation();
    }
}

/// <summary>
/// The live value of one of the room hero's stats, shown again on every change. Where no hero stands (the hub)
/// it shows the stat's default value.
/// </summary>
public sealed class StatValueView : BaseBehaviour
{
    public StatId statId;
    public Label valueText = null!;
    /// <summary>Shows a multiplier: "x1.5".</summary>
    public bool addModificatorSign;

    StatBalance? _statBalance;
    IReadonlyValueHolder<float>? _valueHolder;
    Action<float>? _showValue;

    protected override void OnCreate()
    {
        base.OnCreate();
        _showValue = ShowValue;
        Bind();
    }

    /// <summary>Shows another stat from now on.</summary>
    public void SetStat(StatId id)
    {
        Unbind();
        statId = id;
        Bind();
    }

    void Bind()
    {
        _statBalance = Core.Balance.stats.GetEntryById(statId);
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        if (hero?.StatsController is { IsInited: true } stats)
        {
            _valueHolder = stats.GetStatValueHolder(statId);
            _valueHolder.ValueChangedEvent += _showValue;
            ShowValue(_valueHolder.Value);
        }
        else ShowValue(_statBalance?.defaultValue ?? 0f);
    }

    public void ShowValue(float value) => valueText.Text = Format(value, _statBalance?.isShowAsPercent == true, addModificatorSign);

    /// <summary>"25%" for a percentage, "x1.5" for a multiplier, "120" otherwise; the same in every language.</summary>
    public static string Format(float value, bool isPercent, bool addModificatorSign) =>
        isPercent ? value.ToString("#0%", CultureInfo.InvariantCulture)
        : addModificatorSign ? "x" + value.ToString("0.#", CultureInfo.InvariantCulture)
        : value.ToString("0.#", CultureInfo.InvariantCulture);

    void Unbind()
    {
        if (_valueHolder != null && _showValue != null) _valueHolder.ValueChangedEvent -= _showValue;
        _valueHolder = null;
    }

    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }
}

/// <summary>A column of value views, one per listed stat, made from a template when the list is created.</summary>
public sealed class StatsListView : BaseBehaviour
{
    public string statValueViewTemplate = "";
    public Transform statsContainer = null!;
    public StatId[] displayingStats = Array.Empty<StatId>();

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = statsContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(statsContainer.GetChild(i).Owner);
        foreach (var id in displayingStats)
        {
            var view = Templates.Instantiate(statValueViewTemplate, statsContainer).GetComponent<StatValueView>();
            view?.SetStat(id);
        }
    }
}
