/*
 * Answers two yes/no conditions, paying and rated, from services under Core that may be absent.
 * Without the service the value is false, and start and stop do nothing. While observed, the
 * service's events push a new value. The handler delegates are made at the first start and kept in
 * fields, so that stop removes the same ones start added.
 */
using Game.Scripts.Balance;
using Vellum.Conditions.Bool;
using Vellum.Purchasing;

namespace Game.Scripts.Conditions;

public sealed class IsPayingConditionObserver : ConditionBoolObserver<IsPayingCondition>
{
    Action<InAppBalance, StoreProductDefinition>? _onPurchased;

    protected override bool RetrieveCurrentValue() => Core.Models.InApps?.IsPaying ?? false;

    protected override void OnStartObserving()
    {
        if (Core.Models.InApps != null) Core.Models.InApps.PurchaseSucceededEvent += _onPurchased ??= OnPurchased;
    }

    protected override void OnStopObserving()
    {
        // The field stays null until a start has found the model; before that there is nothing to
        // remove.
        if (Core.Models.InApps != null && _onPurchased != null) Core.Models.InApps.PurchaseSucceededEvent -= _onPurchased;
    }

    /// <summary>
    /// A successful purchase is proof enough, so true is reported without relying on IsPaying being
    /// up to date already.
    /// </summary>
    void OnPurchased(InAppBalance inApp, StoreProductDefinition product) => OnObservingValueChanged(true);
}

public sealed class IsRatedConditionObserver : ConditionBoolObserver<IsRatedCondition>
{
    Action? _onShown;
    Action<int>? _onRated;

    protected override bool RetrieveCurrentValue() => Core.RateUsController?.IsRated ?? false;

    protected override void OnStartObserving()
    {
        var rateUs = Core.RateUsController;
        if (rateUs == null) return;
        rateUs.NativeRateUsShownEvent += _onShown ??= OnChanged;
        rateUs.InGameRateUsRateChangedEvent += _onRated ??= OnRated;
    }

    protected override void OnStopObserving()
    {
        var rateUs = Core.RateUsController;
        if (rateUs == null) return;
        if (_onShown != null) rateUs.NativeRateUsShownEvent -= _onShown;
        if (_onRated != null) rateUs.InGameRateUsRateChangedEvent -= _onRated;
    }

    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
    /// <summary>
    /// The rate is ignored, as IsRated decides the answer.
    /// </summary>
    void OnRated(int rate) => OnChanged();
}
