using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Vellum.Tools.Pool;
using Vellum.Tools.ValueHolder;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Characters.StateViews;

/// <summary>
/// The pooled widgets that show one character's state. Its presenters follow the character; when it dies the view
/// waits for what still shows (flying numbers) and goes back to its pool. It shrinks away while anything blocks
/// interaction and keeps working meanwhile.
/// </summary>
public abstract class BaseCharacterStateView : PoolableBehaviour
{
    public CharacterStatePresenter[] presenters = Array.Empty<CharacterStatePresenter>();
    public CharacterOperator? Operator { get; private set; }

    readonly Action<CharacterOperator> _onDied;
    readonly Action _hide, _show, _release;
    RoutineHandle? _pendingRelease;

    protected BaseCharacterStateView()
    {
        _onDied = OnDied;
        _hide = () => Transform.LocalScale = Vector3.Zero;
        _show = () => Transform.LocalScale = Vector3.One;
        _release = () =>
        {
            _pendingRelease = null;
            Release();
        };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (InteractiveBlockers.Counter.Any) _hide();
        else _show();
        InteractiveBlockers.Counter.BecameFilledEvent += _hide;
        InteractiveBlockers.Counter.BecameEmptyEvent += _show;
    }

    protected override void OnDisable()
    {
        InteractiveBlockers.Counter.BecameFilledEvent -= _hide;
        InteractiveBlockers.Counter.BecameEmptyEvent -= _show;
        base.OnDisable();
    }

    public void Init(CharacterOperator character)
    {
        Operator = character;
        foreach (var p in presenters) p.Init(character);
        character.DiedEvent += _onDied;
        OnInit();
    }

    public void Deinit()
    {
        if (Operator != null) Operator.DiedEvent -= _onDied;
        foreach (var p in presenters) p.Deinit();
        OnDeinit();
    }

    void OnDied(CharacterOperator character)
    {
        character.DiedEvent -= _onDied;
        float delay = 0f;
        foreach (var p in presenters)
            if (!p.CanRelease(out var wait)) delay = MathF.Max(delay, wait);
        if (delay > 0.1f) _pendingRelease = VRoutines.WaitForSeconds(delay, _release);
        else Release();
    }

    protected abstract void OnInit();
    protected abstract void OnDeinit();

    protected override void OnRelease()
    {
        if (_pendingRelease is { } h) VRoutines.Stop(h);
        _pendingRelease = null;
        Deinit();
        Operator = null;
    }

    protected override void OnDestroy()
    {
        if (_pendingRelease is { } h) VRoutines.Stop(h);
        if (Operator != null) Deinit();
        base.OnDestroy();
    }
}

/// <summary>A state view kept over the character's state point on screen.</summary>
public sealed class CharacterStateView : BaseCharacterStateView
{
    public FollowTargetOnUI followTarget = null!;
    /// <summary>The part of the screen the room's labels keep out of while this view shows (the hero's bars).</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public RectTransform? labelKeepOut;

    protected override void OnInit()
    {
        followTarget.target = Operator!.StatePoint;
        followTarget.UpdatePosition();
        if (labelKeepOut != null) UI.Widgets.Labels.WorldLabel.KeepOut = labelKeepOut;
    }

    protected override void OnDeinit()
    {
        followTarget.target = null;
        if (labelKeepOut != null && UI.Widgets.Labels.WorldLabel.KeepOut == labelKeepOut) UI.Widgets.Labels.WorldLabel.KeepOut = null;
    }
}

/// <summary>The boss's bar with its name; it follows the boss only when it has a follower.</summary>
public sealed class BossStateView : BaseCharacterStateView
{
    public FollowTargetOnUI? followTarget;
    public Label bossNameText = null!;

    public void SetName(string name) => bossNameText.Text = name;

    protected override void OnInit()
    {
        if (followTarget != null) followTarget.target = Operator!.StatePoint;
    }

    protected override void OnDeinit() { }
}

/// <summary>One part of a state view: it follows one side of the character.</summary>
public abstract class CharacterStatePresenter : BaseBehaviour
{
    public CharacterOperator? Operator { get; private set; }

    public void Init(CharacterOperator character)
    {
        Operator = character;
        OnInit();
    }

    protected abstract void OnInit();
    public abstract void Deinit();

    /// <summary>False while the presenter still shows something; <paramref name="delay"/> is how long to wait.</summary>
    public virtual bool CanRelease(out float delay)
    {
        delay = 0f;
        return true;
    }
}

/// <summary>A bar that jumps to a new value and trails it with a second, slower bar.</summary>
public sealed class CharacterStatSlider : BaseBehaviour
{
    public Image instantSlider = null!;
    public Image smoothSlider = null!;
    public float smoothTime = 0.3f;

    float _max = 1f;

    public float MaxValue => _max;

    public void Init(float max, float current)
    {
        Stop();
        _max = max;
        instantSlider.FillAmount = Fraction(current);
        smoothSlider.FillAmount = Fraction(current);
    }

    public void SetMaxValue(float value) => _max = value;

    public void SetCurrentValue(float value)
    {
        instantSlider.FillAmount = Fraction(value);
        Stop();
        smoothSlider.TweenFillAmount(Fraction(value), smoothTime);
    }

    float Fraction(float value) => _max > 0f ? value / _max : 0f;

    public void Stop() => Tweens.Kill(smoothSlider);
}

/// <summary>A bar of a stat between 0 and its maximum; hidden while the value is 0.</summary>
public abstract class CharacterStatSliderPresenter : CharacterStatePresenter
{
    public CharacterStatSlider statSlider = null!;

    IReadonlyValueHolder<float>? _maxValue, _currentValue;
    readonly Action<float> _onMax, _onCurrent;

    protected CharacterStatSliderPresenter()
    {
        _onMax = v => statSlider.SetMaxValue(v);
        _onCurrent = v =>
        {
            statSlider.SetCurrentValue(v);
            Owner.SetActive(v > 0f);
        };
    }

    protected abstract IReadonlyValueHolder<float> GetMaxValueHolder();
    protected abstract IReadonlyValueHolder<float> GetCurrentValueHolder();

    protected override void OnInit()
    {
        _maxValue = GetMaxValueHolder();
        _currentValue = GetCurrentValueHolder();
        statSlider.Init(_maxValue.Value, _currentValue.Value);
        _maxValue.ValueChangedEvent += _onMax;
        _currentValue.ValueChangedEvent += _onCurrent;
        Owner.SetActive(_currentValue.Value > 0f);
    }

    public override void Deinit()
    {
        statSlider.Stop();
        if (_maxValue != null) _maxValue.ValueChangedEvent -= _onMax;
        if (_currentValue != null) _currentValue.ValueChangedEvent -= _onCurrent;
        _maxValue = _currentValue = null;
    }
}

public sealed class CharacterHealthSliderPresenter : CharacterStatSliderPresenter
{
    protected override IReadonlyValueHolder<float> GetMaxValueHolder() => Operator!.StatsController.GetStatValueHolder(StatId.Health);
    protected override IReadonlyValueHolder<float> GetCurrentValueHolder() => Operator!.StatsController.CurrentHealthValueHolder;
}

public sealed class CharacterArmorSliderPresenter : CharacterStatSliderPresenter
{
    protected override IReadonlyValueHolder<float> GetMaxValueHolder() => Operator!.StatsController.MaxArmorValueHolder;
    protected override IReadonlyValueHolder<float> GetCurrentValueHolder() => Operator!.StatsController.CurrentArmorValueHolder;
}

/// <summary>A stat as a whole number; hidden while it is 0.</summary>
public abstract class CharacterCounterPresenter : CharacterStatePresenter
{
    public Label counterText = null!;

    IReadonlyValueHolder<float>? _currentValue;
    readonly Action<float> _onChanged;
    int _shown = int.MinValue;

    protected CharacterCounterPresenter() => _onChanged = Show;

    protected abstract IReadonlyValueHolder<float> GetValueHolder();
    protected abstract string Format(int value);

    protected override void OnInit()
    {
        _currentValue = GetValueHolder();
        _currentValue.ValueChangedEvent += _onChanged;
        _shown = int.MinValue;
        Show(_currentValue.Value);
    }

    void Show(float value)
    {
        var rounded = StateNumbers.Round(value);
        // The same number is not written again: no new text each frame of a steady value.
        if (rounded != _shown) counterText.Text = Format(rounded);
        _shown = rounded;
        Owner.SetActive(value > 0f);
    }

    public override void Deinit()
    {
        if (_currentValue != null) _currentValue.ValueChangedEvent -= _onChanged;
        _currentValue = null;
    }
}

public sealed class CharacterHealthCounterPresenter : CharacterCounterPresenter
{
    protected override IReadonlyValueHolder<float> GetValueHolder() => Operator!.StatsController.CurrentHealthValueHolder;
    protected override string Format(int value) => StateNumbers.Digits(value);
}

public sealed class CharacterArmorCounterPresenter : CharacterCounterPresenter
{
    protected override IReadonlyValueHolder<float> GetValueHolder() => Operator!.StatsController.CurrentArmorValueHolder;
    protected override string Format(int value) => StateNumbers.Prefixed("(", value, ")");
}

/// <summary>Numbers shown to the player: rounded half to even, plain digits.</summary>
public static class StateNumbers
{
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static string Digits(int value) =>
        (uint)value < (uint)Cached.Digits.Length ? Cached.Digits[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The digits after a fixed prefix ("+" for gains, "(" for armor); the common ones are made once.</summary>
    public static string Prefixed(string prefix, int value, string suffix = "")
    {
        if (prefix.Length == 0 && suffix.Length == 0) return Digits(value);
        if ((uint)value < (uint)Cached.Small)
        {
            if (prefix == "+" && suffix.Length == 0) return Cached.Plus[value];
            if (prefix == "(" && suffix == ")") return Cached.Bracketed[value];
        }
        return prefix + Digits(value) + suffix;
    }

    // Health, armor and hit numbers change on every hit mid-fight, when nothing may allocate: their texts are
    // made the first time a number is shown at all, for the range a fight shows.
    static class Cached
    {
        public const int Small = 1024;
        public static readonly string[] Digits = Make(4096, "", "");
        public static readonly string[] Plus = Make(Small, "+", "");
        public static readonly string[] Bracketed = Make(Small, "(", ")");

        static string[] Make(int count, string prefix, string suffix)
        {
            var table = new string[count];
            for (int i = 0; i < count; i++) table[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
            return table;
        }
    }
}

/// <summary>Pops the title of each multi-kill of the battle over the character.</summary>
public sealed class MultiKillStatePresenter : CharacterStatePresenter
{
    readonly Action<MultiKillComboAction> _onMultiKill;
    Battle.Combo.ComboSystemController? _combo;

    public MultiKillStatePresenter() => _onMultiKill = OnMultiKill;

    protected override void OnInit()
    {
        _combo = Core.Current.Battle?.ComboSystem;
        if (_combo != null) _combo.MultiKillActionTriggeredEvent += _onMultiKill;
    }

    public override void Deinit()
    {
        if (_combo != null) _combo.MultiKillActionTriggeredEvent -= _onMultiKill;
        _combo = null;
    }

    void OnMultiKill(MultiKillComboAction action)
    {
        var view = Core.Pools?.GetObject<MultiKillStateView>(action.multikillStateViewTemplate, Transform);
        view?.Init(action.titleKey.GetTranslation());
    }
}

/// <summary>A multi-kill title that fades in, rises along its curve and fades out on real time.</summary>
public sealed class MultiKillStateView : PoolableBehaviour
{
    public CanvasGroup canvasGroup = null!;
    public Label textField = null!;
    public float duration = 1.2f;
    public float distance = 60f;
    public Func<float, float> distanceCurve = static t => t;
    /// <summary>Where the title starts above the presenter.</summary>
    public float offset;

    float _time;
    bool _isHiding;
    Action? _release;

    public void Init(string text)
    {
        _isHiding = false;
        textField.Text = text;
        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, 0.1f).SetUnscaled();
        _time = 0f;
    }

    protected override void OnUpdate()
    {
        _time += Time.UnscaledDeltaTime;
        if (_time > duration && !_isHiding)
        {
            _isHiding = true;
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenAlpha(0f, 0.5f).SetUnscaled().OnComplete(_release ??= Release);
        }
        Transform.LocalPosition = new Vector3(0f, distanceCurve(Math.Clamp(_time / duration, 0f, 1f)) * distance + offset, 0f);
    }

    protected override void OnRelease() => Tweens.Kill(canvasGroup);
}
