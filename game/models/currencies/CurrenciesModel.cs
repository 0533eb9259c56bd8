/*
 * Holds an amount per currency in the profile and reports each change. Adding and subtracting go
 * through ApplyDelta, while SetCurrencyAmount writes the amount directly; both end in Record,
 * which updates the running sums, calls that currency's listeners and then raises
 * CurrencyChangedEvent. The amount is stored before any of them is called, so they read the new
 * one. A change needs an existing record, which the two profile hooks provide.
 */
using Game.Scripts.Balance;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Currencies;

public sealed class CurrencyProfile : Profile
{
    public int Amount;
    /// <summary>
    /// Net sum of the reported deltas, gains less spends. It is a long because it can outgrow the
    /// amount's range over time; initial amounts are not part of it.
    /// </summary>
    public long TotalDelta;
    /// <summary>
    /// The same deltas split by reason. A reason appears with its first change.
    /// </summary>
    public Dictionary<CurrencyChangeReasonId, long> DeltasById = new();
}

public sealed class CurrenciesProfile : Profile
{
    public Dictionary<CurrencyId, CurrencyProfile> CurrenciesById = new();
}

/// <summary>
/// The player's wallet: one amount per currency and a running record of what changed it and why. Every gain and
/// spend of the game goes through here. Amounts saturate at the ends of their range instead of wrapping.
/// </summary>
public sealed class CurrenciesModel : ProfileModel<CurrenciesProfile>
{
    public delegate void AnyCurrencyChangedDelegate(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId);
    public delegate void NotEnoughDelegate(CurrencyId currencyId, int notEnoughAmount);
    public delegate void OneCurrencyChangedDelegate(int currentAmount, int delta);

    public event AnyCurrencyChangedDelegate? CurrencyChangedEvent;
    public event NotEnoughDelegate? CurrencyNotEnoughEvent;

    /// <summary>
    /// A key exists only while its list holds a listener, which HasListeners relies on.
    /// </summary>
    readonly Dictionary<CurrencyId, List<OneCurrencyChangedDelegate>> _listenersById = new();
    /// <summary>
    /// Shared by nested Record calls as a stack; it is empty when no call is running.
    /// </summary>
    readonly List<OneCurrencyChangedDelegate> _callScratch = new();

    public CurrenciesModel() : base("Currencies") { }

    CurrenciesProfile Data => Profile!;

    public override void OnProfileCreated()
    {
        var balance = Core.Balance.currencies;
        foreach (var initial in balance.initialAmounts)
        {
            if (initial == null) continue;
            // Written directly and not through Record, so no listener is called and the sums start
            // at 0. If a currency is listed twice, the later entry wins.
            Data.CurrenciesById[initial.currencyId] = new CurrencyProfile { Amount = initial.amount };
        }
    }

    public override void OnProfileApplied()
    {
        foreach (var id in Enum.GetValues<CurrencyId>())
        {
            // Gives a zero record to currencies the profile lacks, such as those without an
            // initial amount, and leaves existing records untouched.
            if (id == CurrencyId.Unknown || Data.CurrenciesById.ContainsKey(id)) continue;
            Data.CurrenciesById[id] = new CurrencyProfile();
        }
    }

    public int GetCurrencyAmount(CurrencyId currencyId) =>
        Data.CurrenciesById.TryGetValue(currencyId, out var c) ? c.Amount : 0;

    public bool IsCurrencyEnough(CurrencyAmount amount) => IsCurrencyEnough(amount.currencyId, amount.amount);

    /// <summary>
    /// A currency without a record is not enough even for 0, although GetCurrencyAmount reports 0
    /// for it.
    /// </summary>
    public bool IsCurrencyEnough(CurrencyId currencyId, int requiredAmount) =>
        Data.CurrenciesById.TryGetValue(currencyId, out var c) && c.Amount >= requiredAmount;

    public void AddCurrency(CurrencyAmount amount, CurrencyChangeReasonId reasonId) => AddCurrency(amount.currencyId, amount.amount, reasonId);

    public void AddCurrency(CurrencyId currencyId, int amount, CurrencyChangeReasonId reasonId)
    {
        // Under Cheats a negative amount is let through, so adding -5 takes 5 away. Zero passes
        // too and reaches the listeners with a delta of 0.
        if (amount < 0 && reasonId != CurrencyChangeReasonId.Cheats)
        {
            Log.Error(this, string.Format("Adding currency {0} is negative, amount: {1}, reason: {2}", currencyId, amount, reasonId));
            return;
        }
        ApplyDelta(currencyId, amount, reasonId);
    }

    public void SubtractCurrency(CurrencyAmount amount, CurrencyChangeReasonId reasonId) => SubtractCurrency(amount.currencyId, amount.amount, reasonId);

    /// <summary>Takes the amount without checking what is held: the amount may go below 0.</summary>
    public void SubtractCurrency(CurrencyId currencyId, int amount, CurrencyChangeReasonId reasonId)
    {
        if (amount < 0 && reasonId != CurrencyChangeReasonId.Cheats)
        {
            Log.Error(this, string.Format("Subtracting currency {0} is negative, amount: {1}, reason: {2}", currencyId, amount, reasonId));
            return;
        }
        // Widened to long before the sign is turned, because int.MinValue, which Cheats lets
        // through, has no positive counterpart in int.
        ApplyDelta(currencyId, -(long)amount, reasonId);
    }

    public bool TrySubtractCurrency(CurrencyAmount amount, CurrencyChangeReasonId reasonId) => TrySubtractCurrency(amount.currencyId, amount.amount, reasonId);

    public bool TrySubtractCurrency(CurrencyId currencyId, int amount, CurrencyChangeReasonId reasonId)
    {
        if (IsCurrencyEnough(currencyId, amount))
        {
            SubtractCurrency(currencyId, amount, reasonId);
            return true;
        }
        // Tells the shortfall: 100 asked with 30 held gives 70. It is worked out as long because
        // the held amount may be below 0, which can push the difference past the int range.
        CurrencyNotEnoughEvent?.Invoke(currencyId, Saturate((long)amount - GetCurrencyAmount(currencyId)));
        return false;
    }

    public void SetCurrencyAmount(CurrencyId currencyId, int newAmount, CurrencyChangeReasonId reasonId)
    {
        if (!Data.CurrenciesById.TryGetValue(currencyId, out var record))
        {
            // Only Unknown lacks a record; balance never names it, so there is nothing to keep.
            Log.Error(this, string.Format("No currency record for {0}", currencyId));
            return;
        }
        // Subtracted as long, so a very wide jump is capped at the int range instead of wrapping
        // to the wrong sign.
        var delta = Saturate((long)newAmount - record.Amount);
        record.Amount = newAmount;
        Record(record, currencyId, newAmount, delta, reasonId);
    }

    public void ResetSessionCurrencies()
    {
        // Goes through SetCurrencyAmount so that the sums and listeners follow: 250 held is
        // reported as -250.
        foreach (var entry in Core.Balance.currencies.entries)
            if (entry != null && entry.isSession) SetCurrencyAmount(entry.id, 0, CurrencyChangeReasonId.SessionReset);
    }

    void ApplyDelta(CurrencyId currencyId, long requestedDelta, CurrencyChangeReasonId reasonId)
    {
        if (!Data.CurrenciesById.TryGetValue(currencyId, out var record))
        {
            Log.Error(this, string.Format("No currency record for {0}", currencyId));
            return;
        }
        // The sum is a long, so it cannot wrap before it is capped. With 2,147,483,600 held,
        // adding 100 stops at 2,147,483,647 and the delta below becomes 47.
        var current = Saturate(record.Amount + requestedDelta);
        // The delta told is what really changed, so the records and listeners never disagree with the amount.
        var delta = current - record.Amount;
        record.Amount = current;
        Record(record, currencyId, current, delta, reasonId);
    }

    void Record(CurrencyProfile record, CurrencyId currencyId, int current, int delta, CurrencyChangeReasonId reasonId)
    {
        record.TotalDelta = SaturatingAdd(record.TotalDelta, delta);
        // Leaves byReason at 0 for a reason not seen before, so its sum starts with this delta.
        record.DeltasById.TryGetValue(reasonId, out var byReason);
        record.DeltasById[reasonId] = SaturatingAdd(byReason, delta);

        if (_listenersById.TryGetValue(currencyId, out var listeners))
        {
            // A listener may add or remove listeners while being called.
            var start = _callScratch.Count;
            // A listener that changes a currency comes back into Record, which puts its copy
            // behind this one and cuts it off again in the finally block, even after an exception.
            // With three listeners here the nested copy starts at 3. A listener removed during the
            // round is still called in it.
            _callScratch.AddRange(listeners);
            try
            {
                for (int i = start; i < _callScratch.Count; i++) _callScratch[i](current, delta);
            }
            finally { _callScratch.RemoveRange(start, _callScratch.Count - start); }
        }
        // Comes after the currency's own listeners, and is not reached if one of them throws.
        CurrencyChangedEvent?.Invoke(currencyId, current, delta, reasonId);
    }

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static long SaturatingAdd(long a, long b)
    {
        var sum = a + b;
        // Overflow needs a and b of one sign and a sum of the other; only then do both XORs have
        // the top bit set, which makes the AND negative. The sign of a picks the end:
        // long.MaxValue plus 1 wraps to a negative sum and returns long.MaxValue.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    public void AddListener(CurrencyId currencyId, OneCurrencyChangedDelegate listener)
    {
        if (!_listenersById.TryGetValue(currencyId, out var listeners))
        {
            listeners = new List<OneCurrencyChangedDelegate>();
            _listenersById.Add(currencyId, listeners);
        }
        // Adding the same listener twice keeps one entry, so a single RemoveListener is enough.
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(CurrencyId currencyId, OneCurrencyChangedDelegate listener)
    {
        if (!_listenersById.TryGetValue(currencyId, out var listeners)) return;
        listeners.Remove(listener);
        // The empty list has to go, because HasListeners looks only for the key.
        if (listeners.Count == 0) _listenersById.Remove(currencyId);
    }

    public bool HasListeners(CurrencyId currencyId) => _listenersById.ContainsKey(currencyId);

    /// <summary>
    /// Builds a new dictionary, so the caller may change it without touching the wallet.
    /// </summary>
    public Dictionary<CurrencyId, int> GetCurrencyAmountsById()
    {
        var amounts = new Dictionary<CurrencyId, int>(Data.CurrenciesById.Count);
        foreach (var (id, record) in Data.CurrenciesById) amounts[id] = record.Amount;
        return amounts;
    }

    public Dictionary<string, object> GetAnalyticsInfo()
    {
        var info = new Dictionary<string, object>();
        foreach (var (id, record) in Data.CurrenciesById)
        {
            info[string.Format("currency_{0}_current_amount", id)] = record.Amount;
            info[string.Format("currency_{0}_total_delta", id)] = record.TotalDelta;
            // Adds one entry per reason that has changed the currency. The keys contain the enum
            // members' names, so renaming a member changes its keys.
            foreach (var (reason, sum) in record.DeltasById)
                info[string.Format("currency_{0}_delta_by_{1}", id, reason)] = sum;
        }
        return info;
    }
}
