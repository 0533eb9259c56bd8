using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Currencies;
using Game.Scripts.UI.Hud;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.UI.Widgets.Currencies;

/// <summary>The texts and pictures of currencies shared by the counters and views.</summary>
public static class CurrencyLook
{
    /// <summary>The plain decimal amount: a leading minus when negative, no grouping, no suffix.</summary>
    public static string FormatAmount(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    public static CurrencyBalance? GetBalance(CurrencyId currencyId) =>
        Core.Balance?.currencies != null && Core.Balance.currencies.TryGetEntryById(currencyId, out var entry) ? entry : null;

    /// <summary>The balance icon of a currency, or the drawn icon of the same name.</summary>
    public static Sprite? GetIcon(CurrencyId currencyId)
    {
        var name = GetBalance(currencyId)?.icon;
        if (string.IsNullOrEmpty(name)) name = currencyId.ToString();
        return SpriteAtlas.Default.TryGet(name, out var sprite) ? sprite : null;
    }
}

/// <summary>An icon with an amount that pulses when the amount changes.</summary>
public sealed class CurrencyCounter : BaseBehaviour
{
    static readonly Vector3 PulseScale = new(1.2f, 1.2f, 1f);

    public Image icon = null!;
    public Label amountText = null!;
    public Transform animatingTransform = null!;

    Sequence _sequence;

    public void SetIcon(Sprite? sprite) => icon.Sprite = sprite;

    public void SetAmount(string amount) => amountText.Text = amount;

    /// <summary>Swells and settles on game time; a pulse during another starts from the scale it has reached.</summary>
    public void AnimateChange()
    {
        Tweens.Kill(animatingTransform);
        _sequence.Kill();
        _sequence = Tweens.Sequence()
            .Append(animatingTransform.TweenScale(PulseScale, 0.1f))
            .Append(animatingTransform.TweenScale(Vector3.One, 0.2f));
    }

    public bool IsPulsing => _sequence.IsActive;

    protected override void OnDestroy()
    {
        _sequence.Kill();
        if (animatingTransform != null) Tweens.Kill(animatingTransform);
        base.OnDestroy();
    }
}

/// <summary>Binds a permanent counter to one currency of the player's wallet while it is enabled.</summary>
public sealed class CurrencyCounterPresenter : BaseBehaviour
{
    public CurrencyCounter counter = null!;
    public CurrencyId currencyId;

    CurrenciesModel? _currenciesModel;
    CurrenciesModel.OneCurrencyChangedDelegate? _onChanged;

    public CurrencyId CurrencyId => currencyId;

    protected override void OnEnable()
    {
        base.OnEnable();
        counter.SetIcon(CurrencyLook.GetIcon(currencyId));
        _currenciesModel = Core.Models.Currencies;
        if (_currenciesModel == null) return;
        counter.SetAmount(CurrencyLook.FormatAmount(_currenciesModel.GetCurrencyAmount(currencyId)));
        _currenciesModel.AddListener(currencyId, _onChanged ??= OnCurrencyChanged);
    }

    protected override void OnDisable()
    {
        if (_currenciesModel != null && _onChanged != null) _currenciesModel.RemoveListener(currencyId, _onChanged);
        _currenciesModel = null;
        base.OnDisable();
    }

    void OnCurrencyChanged(int currentAmount, int delta)
    {
        counter.SetAmount(CurrencyLook.FormatAmount(currentAmount));
        counter.AnimateChange();
    }
}

/// <summary>
/// Shows a temporary counter for a currency that has no permanent one whenever it changes; the counter stays
/// while changes keep coming and leaves after its lifetime. At most one per currency, until it is back in its pool.
/// </summary>
public sealed class CurrencyCountersManager : BaseBehaviour
{
    public Transform countersContainer = null!;
    public CurrencyCounterPresenter[] permanentCounters = Array.Empty<CurrencyCounterPresenter>();
    [Engine.Content.Template] public string tempCounterTemplate = "";

    readonly HashSet<CurrencyId> _permanentCounterIds = new();
    readonly Dictionary<CurrencyId, TempCurrencyCounterPresenter> _tempCounterById = new();
    CurrenciesModel? _model;
    CurrenciesModel.AnyCurrencyChangedDelegate? _onChanged;
    Action<IPoolableObject>? _onReleased;

    /// <summary>The live temporary counter of a currency (shown or hiding), or null.</summary>
    public TempCurrencyCounterPresenter? GetTempCounter(CurrencyId currencyId) => _tempCounterById.GetValueOrDefault(currencyId);

    public int TempCountersCount => _tempCounterById.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var presenter in permanentCounters)
            if (presenter != null) _permanentCounterIds.Add(presenter.CurrencyId);
        _onChanged = OnCurrencyChanged;
        _onReleased = OnTempCounterReleased;
        _model = Core.Models.Currencies;
        if (_model != null) _model.CurrencyChangedEvent += _onChanged;
    }

    void OnCurrencyChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        if (_permanentCounterIds.Contains(currencyId) || _tempCounterById.ContainsKey(currencyId)) return;
        var counter = Core.Pools?.GetObject<TempCurrencyCounterPresenter>(tempCounterTemplate, countersContainer);
        if (counter == null) return;
        counter.Init(currencyId);
        counter.ReleasedEvent += _onReleased;
        _tempCounterById[currencyId] = counter;
    }

    void OnTempCounterReleased(IPoolableObject released)
    {
        var counter = (TempCurrencyCounterPresenter)released;
        counter.ReleasedEvent -= _onReleased;
        if (_tempCounterById.TryGetValue(counter.CurrencyId, out var live) && live == counter) _tempCounterById.Remove(counter.CurrencyId);
    }

    protected override void OnDestroy()
    {
        if (_model != null && _onChanged != null) _model.CurrencyChangedEvent -= _onChanged;
        foreach (var counter in _tempCounterById.Values) counter.ReleasedEvent -= _onReleased;
        _tempCounterById.Clear();
        base.OnDestroy();
    }
}

/// <summary>A pooled counter that slides in for one currency and goes back to its pool once it has slid out.</summary>
public sealed class TempCurrencyCounterPresenter : PoolableBehaviour
{
    public const float ShowDuration = 0.5f;
    public const float HideDuration = 0.3f;

    public CurrencyCounter counter = null!;
    public HudElement hudElement = null!;
    public float lifetime = 3f;

    bool _isActive;
    float _time;
    CurrenciesModel? _model;
    CurrenciesModel.AnyCurrencyChangedDelegate? _onChanged;
    Action? _onHidden;

    public CurrencyId CurrencyId { get; private set; }
    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onChanged = OnCurrencyChanged;
        _onHidden = Release;
        hudElement.HiddenEvent += _onHidden;
    }

    public void Init(CurrencyId currencyId)
    {
        CurrencyId = currencyId;
        _model = Core.Models.Currencies;
        counter.SetIcon(CurrencyLook.GetIcon(currencyId));
        counter.SetAmount(CurrencyLook.FormatAmount(_model?.GetCurrencyAmount(currencyId) ?? 0));
        hudElement.Show(ShowDuration, 0f);
        _time = 0f;
        _isActive = true;
        // The change that brought the counter is not replayed to it: no pulse for it.
        if (_model != null) _model.CurrencyChangedEvent += _onChanged;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_isActive) return;
        _time += Engine.Hosting.Time.DeltaTime;
        if (_time < lifetime) return;
        _isActive = false;
        hudElement.Hide(HideDuration, 0f);
    }

    // Also while hiding: the counter that is leaving shows the new amount rather than a second one appearing.
    void OnCurrencyChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        if (currencyId != CurrencyId) return;
        counter.SetAmount(CurrencyLook.FormatAmount(currentAmount));
        counter.AnimateChange();
        _time = 0f;
    }

    protected override void OnRelease()
    {
        if (_model != null && _onChanged != null) _model.CurrencyChangedEvent -= _onChanged;
        _model = null;
        _isActive = false;
        _time = 0f;
    }

    protected override void OnDestroy()
    {
        if (_model != null && _onChanged != null) _model.CurrencyChangedEvent -= _onChanged;
        if (hudElement != null && _onHidden != null) hudElement.HiddenEvent -= _onHidden;
        base.OnDestroy();
    }
}

/// <summary>A still picture of one currency amount, for reward and price lists.</summary>
public sealed class CurrencyView : PoolableBehaviour
{
    public Image icon = null!;
    public Image glowImage = null!;
    public Label amountText = null!;

    public void Init(CurrencyId currencyId, int amount)
    {
        icon.Sprite = CurrencyLook.GetIcon(currencyId);
        var balance = CurrencyLook.GetBalance(currencyId);
        glowImage.Color = balance?.rewardGlowColor ?? Engine.Rendering.Color.White;
        amountText.Text = CurrencyLook.FormatAmount(amount);
    }

    public void Init(CurrencyAmount amount) => Init(amount.currencyId, amount.amount);

    public void Init(Game.Scripts.Rewards.CurrencyReward reward) => Init(reward.currencyId, reward.amount);

    protected override void OnRelease() { }
}
