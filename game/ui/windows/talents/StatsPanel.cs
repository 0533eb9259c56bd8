/*
 * Shows the hero's stats in a panel that folds out. StatsPanelController only shows or hides the
 * panel object and turns the toggle's arrow; it knows nothing of the stats. Each line is a
 * StatView, which writes a number through its formatter, driven by a StatViewPresenter. On enable
 * the presenter picks its source, either the live value of the room's hero, followed until
 * disable, or a sum worked out once from balance and talents.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.ValueHolder;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Talents;

/// <summary>A fold-out list of the hero's stats behind a toggle whose arrow turns half round as it opens.</summary>
public sealed class StatsPanelController : BaseBehaviour
{
    public RectTransform statsPanel = null!;
    public FrameworkButton openCloseButton = null!;
    public Image buttonArrow = null!;
    public float transitionDuration = 0.5f;

    Action? _onToggle;
    bool _isShown;
    float _angle;
    bool _turning;
    /// <summary>
    /// The running turn: its angles in degrees, its duration and elapsed time in seconds.
    /// </summary>
    float _turnFrom, _turnTo, _turnDuration, _turnElapsed;

    public bool IsShown => _isShown;
    public bool IsTurning => _turning;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onToggle = Toggle;
        openCloseButton.ClickedEvent += _onToggle;
    }

    public void Toggle()
    {
        if (_isShown) Close();
        else Open();
    }

    /// <summary>
    /// The panel appears at once and only the arrow takes time. The duration shrinks with the way
    /// left: from rest at 0 degrees it is the full 0.5 s, from 90 degrees half of that, so a
    /// reversed turn is not slowed down.
    /// </summary>
    public void Open()
    {
        statsPanel.Owner.SetActive(true);
        TurnArrow(180f, OpeningState() * transitionDuration);
        _isShown = true;
    }

    /// <summary>
    /// Mirrors Open: from 180 degrees the turn back takes the full duration, from 45 degrees a
    /// quarter of it, 0.125 s by default.
    /// </summary>
    public void Close()
    {
        statsPanel.Owner.SetActive(false);
        TurnArrow(0f, (1f - OpeningState()) * transitionDuration);
        _isShown = false;
    }

    /// <summary>1 with the arrow at rest closed, 0 fully open; a half-finished turn reverses from where it is.</summary>
    float OpeningState()
    {
        var z = ArrowAngle % 360f;
        // The remainder keeps the sign of the angle, so negative ones are lifted into the range:
        // -90 becomes 270, which the clamp then counts as fully open.
        if (z < 0f) z += 360f;
        return 1f - Math.Clamp(z / 180f, 0f, 1f);
    }

    /// <summary>The arrow's turn in degrees, kept here: read back from a rotation, 180 could come out as -180.</summary>
    public float ArrowAngle
    {
        get => _angle;
        set
        {
            _angle = value;
            buttonArrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, value);
        }
    }

    void TurnArrow(float to, float duration)
    {
        _turnFrom = ArrowAngle;
        _turnTo = to;
        _turnDuration = duration;
        _turnElapsed = 0f;
        _turning = true;
        // With no time to take, the arrow goes to its target now instead of on the next frame;
        // StepTurn treats a zero duration as finished.
        if (duration <= 0f) StepTurn(0f);
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the arrow turning while the game's time is slowed or paused.
        if (_turning) StepTurn(Engine.Hosting.Time.UnscaledDeltaTime);
    }

    void StepTurn(float dt)
    {
        _turnElapsed += dt;
        var t = _turnDuration > 0f ? Math.Clamp(_turnElapsed / _turnDuration, 0f, 1f) : 1f;
        // In-out cubic.
        var eased = t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
        // The easing is slow at both ends. On a turn from 0 to 180, t = 0.25 gives 4 * 0.25³ =
        // 0.0625, or 11.25 degrees, and t = 0.5 gives 90.
        ArrowAngle = _turnFrom + (_turnTo - _turnFrom) * eased;
        if (t >= 1f) _turning = false;
    }

    protected override void OnDestroy()
    {
        if (openCloseButton != null && _onToggle != null) openCloseButton.ClickedEvent -= _onToggle;
        base.OnDestroy();
    }
}

/// <summary>One line of the stats list: a title and a value written through its formatter.</summary>
public sealed class StatView : BaseBehaviour
{
    public Label label = null!;
    public Label value = null!;

    public static readonly Func<float, string> DefaultFormatter = FormatDefault;

    Func<float, string> _toStringFormatter = DefaultFormatter;
    float _value;

    public float Value => _value;

    public void Setup(string text) => SetLabel(text);
    public void SetLabel(string text) => label.Text = text;

    /// <summary>
    /// Rewrites the held value at once, so the format and the value may be set in either order.
    /// </summary>
    public void SetFormat(Func<float, string> formatter)
    {
        _toStringFormatter = formatter;
        SetValue(_value);
    }

    public void SetValue(float v)
    {
        _value = v;
        value.Text = _toStringFormatter(v);
    }

    /// <summary>At most one decimal, none when whole; halves round away from zero; the same in every language.</summary>
    public static string FormatDefault(float v) =>
        Math.Round((double)v, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>
/// Drives a <see cref="StatView"/> with one stat of the room's hero while enabled. Where no hero stands (the hub)
/// it shows the stat's starting value with the player level's gains and the added stats of the talents bought.
/// </summary>
public sealed class StatViewPresenter : BaseBehaviour
{
    /// <summary>
    /// Takes a fraction: 0.125 is written as 12.5%.
    /// </summary>
    public static readonly Func<float, string> PercentFormat = v => StatView.FormatDefault(v * 100f) + "%";
    /// <summary>
    /// Takes a factor: 1.5 is written as x1.5.
    /// </summary>
    public static readonly Func<float, string> ModifierFormat = v => "x" + StatView.FormatDefault(v);

    public StatView statView = null!;
    public StatId statId;

    IReadonlyValueHolder<float>? _statValueHolder;
    Action<float>? _onValue;

    public bool IsFollowing => _statValueHolder != null;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onValue = OnValueChanged;
    }

    /// <summary>
    /// The source is chosen anew on each enable. Only a hero whose stats are initialised is
    /// followed; otherwise the value is a plain sum, say 100 + 20 + 5 = 125, and stays until the
    /// next enable. A stat without a balance entry starts from 0 and is titled by its id.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        var stat = Core.Balance.stats.GetEntryById(statId);
        var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
        float current;
        if (hero?.StatsController is { IsInited: true } stats)
        {
            _statValueHolder = stats.GetStatValueHolder(statId);
            _statValueHolder.ValueChangedEvent += _onValue;
            current = _statValueHolder.Value;
        }
        else current = (stat?.defaultValue ?? 0f) + LevelGain(statId) + TalentsGain(statId);
        statView.SetLabel(stat?.titleKey.GetTranslation() ?? statId.ToString());
        SetFormatByStatId(statView, statId);
        statView.SetValue(current);
    }

    void OnValueChanged(float v) => statView.SetValue(v);

    /// <summary>
    /// Chances are fractions and shown as percentages, modifiers as factors. Other stats keep the
    /// formatter the view already has, which is the default one on a new view.
    /// </summary>
    public static void SetFormatByStatId(StatView view, StatId id)
    {
        switch (id)
        {
            case StatId.CritChance:
            case StatId.DodgeChance:
                view.SetFormat(PercentFormat);
                break;
            case StatId.CritDamageMod:
            case StatId.ProjectileSpeedMod:
                view.SetFormat(ModifierFormat);
                break;
        }
    }

    /// <summary>
    /// Only health and damage grow with the level. The gain is read from the row at the player's
    /// level alone, not summed over the rows below it; a level outside the table gives 0.
    /// </summary>
    static float LevelGain(StatId id)
    {
        if (id != StatId.Health && id != StatId.Damage) return 0f;
        var talents = Core.Models.Talents;
        if (talents == null || !talents.IsReady) return 0f;
        var table = Core.Balance.talents.levelsTable;
        var level = talents.PlayerLevel;
        if (level < 0 || level >= table.Count) return 0f;
        return id == StatId.Health ? table[level].health : table[level].damage;
    }

    /// <summary>
    /// Adds up each matching entry of the equipped talents' stat bonuses, so two talents giving 5
    /// and 10 make 15. Actions of other kinds, or without added stats, count for nothing.
    /// </summary>
    static float TalentsGain(StatId id)
    {
        var talents = Core.Models.Talents;
        if (talents == null || !talents.IsReady) return 0f;
        var sum = 0f;
        foreach (var talent in talents.EquippedTalents)
            foreach (var action in talent.actions)
                if (action is Game.Scripts.Balance.Talents.Actions.BonusStatsTalentAction { bonusStats.addStats: { } added })
                    foreach (var s in added)
                        if (s.statId == id) sum += s.value;
        return sum;
    }

    /// <summary>
    /// Lets go of the holder, so a disabled line is no longer written to and the next enable can
    /// follow another hero.
    /// </summary>
    protected override void OnDisable()
    {
        if (_statValueHolder != null && _onValue != null) _statValueHolder.ValueChangedEvent -= _onValue;
        _statValueHolder = null;
        base.OnDisable();
    }
}
