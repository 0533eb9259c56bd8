/*
 * Runs the shop's sections: each model turns its balance and saved profile into a SectionInfo for
 * display and sells what that info lists. A purchase goes from Buy through the price spender to
 * Grant, which gives the rewards, lets the section record the purchase and then announces it.
 * Sections handed the same ShopBuyState share its pending flag, so one unfinished advertisement or
 * store payment blocks buying in all of them. Start has to run before cooldowns, offers and daily
 * slots are restored, and Stop detaches the sections that listen to engine updates.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Shop;

/// <summary>What all sections share: the one spend in flight and the buy-success announcement.</summary>
public sealed class ShopBuyState
{
    /// <summary>An advertisement or a store purchase is being paid; a second buy meanwhile would pay twice.</summary>
    public bool IsSpendPending;
    /// <summary>
    /// Raised by Grant after the section has recorded the purchase, so a listener that reads the
    /// profile already finds it there.
    /// </summary>
    public Action<ProductInfo>? BuySuccess;
    /// <summary>The shop's own draws; the run's shared sequence stays the run's, whatever the shop rolls.</summary>
    public Rng Random = new(unchecked((int)Time.UtcNow.Ticks));

    /// <summary>One reward drawn from the variants whose conditions hold, by weight; none when none can be drawn.</summary>
    public Reward? Roll(RewardVariant[] variants)
    {
        var conditions = Core.ConditionsController;
        float total = 0;
        foreach (var v in variants)
            if (v != null && (v.conditions.Length == 0 || conditions == null || conditions.GetCurrentState(v.conditions))) total += v.weight;
        // Reached when no variant qualifies or when the qualifying weights add up to zero; callers
        // must accept a null reward.
        if (total <= 0) return null;
        // Weights 1 and 3 give a total of 4; a Random.Value of 0.5 makes the target 2, the running
        // sum goes 1, then 4, and the second variant is picked.
        var target = total * Random.Value;
        float sum = 0;
        RewardVariant? picked = null;
        foreach (var v in variants)
        {
            // Must stay the exact opposite of the filter in the first pass, or the target would be
            // measured against a total that this sum does not follow.
            if (v == null || (v.conditions.Length > 0 && conditions != null && !conditions.GetCurrentState(v.conditions))) continue;
            picked = v;
            sum += v.weight;
            if (target <= sum) break;
        }
        // A random reward is worked out at the moment of the roll, so what the caller stores and
        // shows is the outcome and not another chance.
        return picked?.reward is RandomReward random ? Core.RewardsController.Calculate(random) : picked?.reward;
    }
}

/// <summary>
/// The non-generic face of a section, which lets sections with different product and profile types
/// be started, stopped and shown through one type.
/// </summary>
public abstract class ShopSectionModel
{
    public abstract void Start();
    public abstract ShopSectionInfo Info { get; }
    public abstract bool HasChanges { get; set; }
    /// <summary>
    /// Does nothing by default; a section that subscribes to engine updates in Start overrides it
    /// to unsubscribe.
    /// </summary>
    public virtual void Stop() { }
}

/// <summary>The purchase flow common to all sections: spend, then give, record and announce.</summary>
public abstract class ShopSectionModel<TInfo, TProfile, TSectionInfo> : ShopSectionModel
    where TInfo : ProductInfo where TProfile : ShopSectionProfile where TSectionInfo : ShopSectionInfo<TInfo>, new()
{
    protected readonly ShopBuyState BuyState;

    protected ShopSectionModel(TProfile profile, ShopBuyState buyState)
    {
        Profile = profile;
        BuyState = buyState;
        // One info object serves the model for its whole life: GetInfo refills it and returns the
        // same instance, so whoever holds it sees later changes and can stay subscribed to its
        // updates.
        SectionInfo = new TSectionInfo();
        SectionInfo.BuyAction = Buy;
    }

    public TProfile Profile { get; }
    public TSectionInfo SectionInfo { get; }
    public override ShopSectionInfo Info => SectionInfo;
    public override bool HasChanges { get => Profile.HasChanges; set => Profile.HasChanges = value; }

    public abstract TSectionInfo GetInfo();
    /// <summary>
    /// Called by Grant between giving the rewards and the announcement; it writes whatever
    /// RefusalOf or the next GetInfo has to know about this purchase.
    /// </summary>
    protected abstract void ProcessPurchase(TInfo product, Price price);
    /// <summary>Why the product cannot be bought now (bought already, on cooldown); none when it can.</summary>
    protected virtual string? RefusalOf(TInfo product) => null;

    public void Buy(TInfo product) => Buy(product, product.Price);

    /// <summary>
    /// The price is passed apart from the product because a chest can also be bought at its
    /// advertisement price. A null price ends the call silently, while a refusal is logged.
    /// </summary>
    protected void Buy(TInfo product, Price? price)
    {
        if (price == null) return;
        var refusal = BuyState.IsSpendPending ? "another purchase is being paid" : RefusalOf(product);
        if (refusal != null)
        {
            Log.Warning(this, "Cannot buy \"" + (product.ProductBalance?.Id ?? "") + "\": " + refusal);
            return;
        }
        // Anything but a currency price is treated as settling later, after an advertisement or a
        // store dialog, and so needs the pending flag.
        var isLater = price is not CurrencyPrice;
        // Raised before Spend, since the callback is what lowers it: set afterwards, it would stay
        // up for good if the callback had already run within the call.
        if (isLater) BuyState.IsSpendPending = true;
        Core.Prices.Spender.Spend(price, isSpent =>
        {
            // Lowered on failure too, or a cancelled payment would block further buying, and
            // before Grant, so that a BuySuccess listener may start another purchase.
            if (isLater) BuyState.IsSpendPending = false;
            if (isSpent) Grant(product, price);
        });
    }

    /// <summary>Gives what was paid for: the rewards, the section's record, the announcement.</summary>
    public void Grant(TInfo product, Price price)
    {
        // Neither refusals nor payment are checked here: whoever calls Grant directly vouches that
        // the product has been paid for.
        Core.RewardsController.Give(product.Rewards, RewardSource.Shop);
        ProcessPurchase(product, price);
        BuyState.BuySuccess?.Invoke(product);
    }
}

/// <summary>Products bought for an advertisement wait out a cooldown, announced once when it ends.</summary>
public abstract class CooldownSectionModel<TInfo, TProfile, TSectionInfo, TProduct> : ShopSectionModel<TInfo, TProfile, TSectionInfo>
    where TInfo : ProductInfo<TProduct> where TProfile : ShopSectionProfile where TSectionInfo : ShopSectionInfo<TInfo>, new()
    where TProduct : ShopProductBalance
{
    /// <summary>
    /// The products whose cooldown is still running, so the check on each update does not go
    /// through the whole balance. Start fills it from the saved times and StartCooldown adds to it.
    /// </summary>
    readonly List<TProduct> _onCooldown = new();
    readonly Action _onUpdate;
    /// <summary>
    /// Keeps a repeated Start from attaching the handler twice, and a Stop without a Start from
    /// detaching anything.
    /// </summary>
    bool _subscribed;

    protected CooldownSectionModel(TProfile profile, ShopBuyState buyState) : base(profile, buyState) => _onUpdate = CheckCooldowns;

    /// <summary>
    /// Has to return the profile's own dictionary and not a copy, because StartCooldown writes the
    /// new time into it.
    /// </summary>
    protected abstract Dictionary<string, DateTime> Starts { get; }
    protected abstract IReadOnlyList<TProduct> Products { get; }
    protected abstract float CooldownOf(TProduct product);
    /// <summary>
    /// Asked when Start restores running cooldowns; a product for which it is false is passed over
    /// even if a start time is saved for it.
    /// </summary>
    protected virtual bool HasCooldown(TProduct product) => true;

    public override void Start()
    {
        if (!_subscribed) EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        _subscribed = true;
        var now = Time.UtcNow;
        // A start at 12:00:00 with a cooldown of 300 seconds is still running at 12:04:00 and is
        // listed. One that ended while the game was closed is not listed, so no update is raised
        // for it.
        foreach (var product in Products)
            if (product != null && HasCooldown(product) && Starts.TryGetValue(product.Id, out var start) && start.AddSeconds(CooldownOf(product)) > now)
                _onCooldown.Add(product);
    }

    public override void Stop()
    {
        if (_subscribed) EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        _subscribed = false;
    }

    public bool IsOnCooldown(TProduct product) => _onCooldown.Contains(product);

    void CheckCooldowns()
    {
        var now = Time.UtcNow;
        // Walks backwards so that removing an entry does not shift the ones still to be visited.
        for (int i = _onCooldown.Count - 1; i >= 0; i--)
        {
            var product = _onCooldown[i];
            // The indexer relies on every listed product having a saved start: both places that
            // fill the list make sure of one first. Removing a start elsewhere would make this
            // throw.
            if (Starts[product.Id].AddSeconds(CooldownOf(product)) > now) continue;
            _onCooldown.RemoveAt(i);
            // Raised after the removal, so a listener asking IsOnCooldown already gets false. Two
            // products ending in the same update raise it twice.
            SectionInfo.RaiseUpdated();
        }
    }

    /// <summary>
    /// A product never bought for an advertisement gets the minimum date, which reads as a cooldown
    /// that ended long ago.
    /// </summary>
    protected DateTime StartOf(TProduct product) => Starts.TryGetValue(product.Id, out var start) ? start : DateTime.MinValue;

    protected void StartCooldown(TProduct? product, Price price)
    {
        // Only an advertisement starts the wait; paying with currency leaves both the saved time
        // and the list alone.
        if (product == null || price is not AdPrice) return;
        Starts[product.Id] = Time.UtcNow;
        // With a cooldown of zero the time is still saved, but the product is not listed and
        // nothing is announced. The Contains check keeps a product from being listed, and later
        // announced, twice.
        if (CooldownOf(product) > 0 && !_onCooldown.Contains(product)) _onCooldown.Add(product);
    }

    /// <summary>
    /// Refuses the advertisement price alone, so a product on cooldown can still be bought at
    /// another price.
    /// </summary>
    protected string? CooldownRefusal(TProduct? product, Price? price) =>
        product != null && price is AdPrice && IsOnCooldown(product) ? "on cooldown" : null;
}

/// <summary>
/// One implementation for the sections that sell currency; the subclasses differ only in the
/// balance they pass, and each instance works on the profile record it is given.
/// </summary>
public class CurrencySectionModel : CooldownSectionModel<CurrencyProductInfo, CurrencySectionProfile, CurrencySectionInfo, CurrencyProductBalance>
{
    /// <summary>
    /// Null when the balance has no such section; the model then runs with an empty product list
    /// and an empty name.
    /// </summary>
    readonly CurrencySectionBalance? _balance;

    public CurrencySectionModel(CurrencySectionProfile profile, ShopBuyState buyState, CurrencySectionBalance? balance) : base(profile, buyState) => _balance = balance;

    protected override Dictionary<string, DateTime> Starts => Profile.ProductCooldownStartById;
    protected override IReadOnlyList<CurrencyProductBalance> Products => _balance?.entries ?? Array.Empty<CurrencyProductBalance>();
    protected override float CooldownOf(CurrencyProductBalance product) => product.cooldown;

    public override CurrencySectionInfo GetInfo()
    {
        SectionInfo.Name = _balance?.sectionName ?? "";
        SectionInfo.Products.Clear();
        foreach (var product in Products)
            if (product != null)
                SectionInfo.Products.Add(new CurrencyProductInfo { Product = product, Price = product.price, Rewards = product.rewards, LastActivationTime = StartOf(product) });
        return SectionInfo;
    }

    protected override string? RefusalOf(CurrencyProductInfo product) => CooldownRefusal(product.Product, product.Price);
    protected override void ProcessPurchase(CurrencyProductInfo product, Price price) => StartCooldown(product.Product, price);
}

/// <summary>
/// The balance section is read once, at construction, so the balance has to be loaded before the
/// model is made.
/// </summary>
public sealed class GoldSectionModel(CurrencySectionProfile profile, ShopBuyState buyState)
    : CurrencySectionModel(profile, buyState, Core.Balance.shop?.gold);

public sealed class SoulShardsSectionModel(CurrencySectionProfile profile, ShopBuyState buyState)
    : CurrencySectionModel(profile, buyState, Core.Balance.shop?.soulShards);

public sealed class ChestsSectionModel : CooldownSectionModel<ChestProductInfo, ChestsSectionProfile, ChestsSectionInfo, ChestProductBalance>
{
    public ChestsSectionModel(ChestsSectionProfile profile, ShopBuyState buyState) : base(profile, buyState) { }

    protected override Dictionary<string, DateTime> Starts => Profile.ProductCooldownStartById;
    /// <summary>
    /// Read from the balance at each access, unlike the currency sections, which keep the section
    /// they were given.
    /// </summary>
    protected override IReadOnlyList<ChestProductBalance> Products => Core.Balance.shop?.chestsSection?.entries ?? Array.Empty<ChestProductBalance>();
    protected override float CooldownOf(ChestProductBalance product) => product.adCooldown;
    protected override bool HasCooldown(ChestProductBalance product) => product.isHaveAdPrice;

    public override ChestsSectionInfo GetInfo()
    {
        SectionInfo.Name = Core.Balance.shop?.chestsSection?.sectionName ?? "";
        SectionInfo.Products.Clear();
        foreach (var product in Products)
        {
            if (product == null) continue;
            // Keys take the place of the ordinary price only when the wallet covers the whole key
            // price. The choice is made as the info is built, so it follows a change in the wallet
            // only at the next GetInfo.
            var keysEnough = product.haveKeyPrice && Core.Models.Currencies.IsCurrencyEnough(product.keyPrice.currencyAmount);
            var info = new ChestProductInfo
            {
                Product = product,
                Rewards = product.rewards,
                IsHaveAdPrice = product.isHaveAdPrice,
                AdPrice = product.adPrice,
                LastAdActivationTime = StartOf(product),
                Price = keysEnough ? product.keyPrice : product.price,
            };
            // The info's Price holds the key or ordinary price, so the advertisement needs its own
            // way into Buy. The lambda reads AdPrice when pressed.
            if (product.isHaveAdPrice) info.BuyForAdCallback = () => Buy(info, info.AdPrice);
            SectionInfo.Products.Add(info);
        }
        return SectionInfo;
    }

    protected override string? RefusalOf(ChestProductInfo product) => null;
    protected override void ProcessPurchase(ChestProductInfo product, Price price) => StartCooldown(product.Product, price);

    /// <summary>Whether the chest's advertisement button shows: after its cooldown, strictly.</summary>
    public static bool IsAdOffered(ChestProductInfo product, DateTime now) =>
        product.IsHaveAdPrice && product.Product != null && product.LastAdActivationTime.AddSeconds(product.Product.adCooldown) < now;
}

/// <summary>
/// An offer is first activated, once its conditions hold, and later purchased. Its id stays in the
/// activated list after that, and GetInfo shows the offers that are in the first list but not in
/// the second.
/// </summary>
public sealed class OneTimeOffersSectionModel : ShopSectionModel<OneTimeOfferProductInfo, OneTimeOffersSectionProfile, OneTimeOffersSectionInfo>
{
    public OneTimeOffersSectionModel(OneTimeOffersSectionProfile profile, ShopBuyState buyState) : base(profile, buyState) { }

    static IReadOnlyList<OneTimeOfferProductBalance> Offers => Core.Balance.shop?.oneTimeOffers?.entries ?? Array.Empty<OneTimeOfferProductBalance>();

    public override void Start()
    {
        var conditions = Core.ConditionsController;
        foreach (var offer in Offers)
        {
            // Offers already activated or bought are not observed again, which also keeps their
            // saved activation time.
            if (offer == null || Profile.PurchasedOffers.Contains(offer.Id) || Profile.ActivatedOffers.Contains(offer.Id)) continue;
            if (offer.conditions.Length == 0 || conditions == null)
            {
                Activate(offer);
                continue;
            }
            var observed = offer;
            conditions.StartObserving(offer.conditions, met =>
            {
                if (!met) return;
                // Being met once is enough: observation ends here, and the offer stays activated
                // even if its conditions stop holding.
                conditions.StopObserving(observed.conditions);
                Activate(observed);
            });
        }
    }

    void Activate(OneTimeOfferProductBalance offer)
    {
        // A second activation would overwrite the saved time and start the offer's time limit
        // afresh.
        if (Profile.ActivatedOffers.Contains(offer.Id)) return;
        Profile.ActivatedOffers.Add(offer.Id);
        Profile.OffersLastActivationTimeById[offer.Id] = Time.UtcNow;
    }

    public override OneTimeOffersSectionInfo GetInfo()
    {
        SectionInfo.Name = Core.Balance.shop?.oneTimeOffers?.sectionName ?? "";
        SectionInfo.Products.Clear();
        var now = Time.UtcNow;
        foreach (var offer in Offers)
        {
            if (offer == null || !Profile.ActivatedOffers.Contains(offer.Id) || Profile.PurchasedOffers.Contains(offer.Id)) continue;
            // Activated at 10:00:00 with a limit of 3600 seconds, the offer is gone from 11:00:00
            // on, that second included. An offer without a saved time is shown as if it had no
            // limit.
            if (offer.hasTimeLimit && Profile.OffersLastActivationTimeById.TryGetValue(offer.Id, out var at) && at.AddSeconds(offer.timeLimit) <= now) continue;
            SectionInfo.Products.Add(new OneTimeOfferProductInfo { Product = offer, Price = offer.price, Rewards = offer.rewards });
        }
        return SectionInfo;
    }

    /// <summary>
    /// Asks the profile and not the info, because an info built before the purchase may still be on
    /// screen.
    /// </summary>
    protected override string? RefusalOf(OneTimeOfferProductInfo product) =>
        product.Product != null && Profile.PurchasedOffers.Contains(product.Product.Id) ? "bought already" : null;

    protected override void ProcessPurchase(OneTimeOfferProductInfo product, Price price)
    {
        if (product.Product != null && !Profile.PurchasedOffers.Contains(product.Product.Id)) Profile.PurchasedOffers.Add(product.Product.Id);
    }
}

public sealed class HubDailyOffersSectionModel : ShopSectionModel<HubDailyOfferProductInfo, HubDailyOfferSectionProfile, HubDailyOfferSectionInfo>
{
    /// <summary>
    /// The balance product behind each slot, null for an empty stand. The profile saves only
    /// product ids, so UpdateOffers rebuilds this map; before Start it is empty and GetInfo lists
    /// nothing for a period still running.
    /// </summary>
    readonly Dictionary<string, HubDailyOfferProductBalance?> _currentBySlotId = new();
    /// <summary>
    /// Scratch list for Draw, kept to avoid a new one for each slot; it means nothing between
    /// calls.
    /// </summary>
    readonly List<HubDailyOfferProductBalance> _candidates = new();

    public HubDailyOffersSectionModel(HubDailyOfferSectionProfile profile, ShopBuyState buyState) : base(profile, buyState) { }

    static HubDailyOffersSectionBalance? Balance => Core.Balance.shop?.hubDailyOffers;
    static IReadOnlyList<HubDailyOfferSlotBalance> Slots => Balance?.entries ?? Array.Empty<HubDailyOfferSlotBalance>();

    public override void Start() => UpdateOffers();

    /// <summary>When the period ends after now: on the grid of whole periods from the previous end; with no period, now.</summary>
    public static DateTime NextPeriodEnd(DateTime previousEnd, DateTime now, int periodSeconds)
    {
        // Also keeps the remainder below from dividing by zero.
        if (periodSeconds <= 0) return now;
        // Whole seconds from the minimum date (a new profile) do not fit 32 bits.
        long elapsed = (long)Math.Floor((now - previousEnd).TotalSeconds);
        // With a previous end at second 100, a period of 100 and now at 350, 250 seconds have
        // passed, the remainder is 50 and the new end is 400, so periods missed while away are
        // skipped. Exactly at the previous end the remainder is 0 and a full period follows.
        return now.AddSeconds(periodSeconds - elapsed % periodSeconds);
    }

    /// <summary>Whether the day's offers have run out: the next snapshot draws new ones.</summary>
    public bool HasPeriodEnded => Profile.OfferEndTime <= Time.UtcNow;

    /// <summary>
    /// Either draws a new set, when the period is over, or finds the saved set again in the
    /// balance. Both ways fill the map and the profile for the same slots, which GetInfo depends
    /// on.
    /// </summary>
    public void UpdateOffers()
    {
        _currentBySlotId.Clear();
        var now = Time.UtcNow;
        if (Profile.OfferEndTime <= now)
        {
            // Computed from the old end before it is overwritten. With no period the end is now,
            // so the next GetInfo draws again.
            Profile.OfferEndTime = NextPeriodEnd(Profile.OfferEndTime, now, Balance?.sectionUpdateCooldown ?? 0);
            Profile.SlotsBySlotId.Clear();
            foreach (var slot in Slots)
            {
                if (slot == null) continue;
                var product = Draw(slot);
                _currentBySlotId[slot.Id] = product;
                Profile.SlotsBySlotId[slot.Id] = new HubDailyOfferSectionProfile.SlotProfile { Id = slot.Id, ProductId = product?.Id ?? "", IsEmpty = product == null };
            }
            return;
        }
        foreach (var slot in Slots)
        {
            // A slot added to the balance during a period has no saved record and stays out until
            // the next draw.
            if (slot == null || !Profile.SlotsBySlotId.TryGetValue(slot.Id, out var stored)) continue;
            HubDailyOfferProductBalance? product = null;
            if (!stored.IsEmpty)
                foreach (var candidate in slot.products)
                    if (candidate != null && candidate.Id == stored.ProductId) product = candidate;
            if (product == null) stored.IsEmpty = true; // gone from the balance since it was drawn
            _currentBySlotId[slot.Id] = product;
        }
    }

    /// <summary>
    /// Draws by weight among the products whose conditions hold, and gives null when there are
    /// none. Unlike ShopBuyState.Roll it still picks the first candidate when all the weights are
    /// zero, as a target of 0 is reached at once.
    /// </summary>
    HubDailyOfferProductBalance? Draw(HubDailyOfferSlotBalance slot)
    {
        _candidates.Clear();
        float total = 0;
        var conditions = Core.ConditionsController;
        foreach (var product in slot.products)
        {
            if (product == null) continue;
            if (product.conditions.Length > 0 && conditions != null && !conditions.GetCurrentState(product.conditions)) continue;
            _candidates.Add(product);
            total += product.weight;
        }
        var target = total * BuyState.Random.Value;
        float sum = 0;
        foreach (var candidate in _candidates)
        {
            sum += candidate.weight;
            if (target <= sum) return candidate;
        }
        return null;
    }

    public override HubDailyOfferSectionInfo GetInfo()
    {
        // The period may have ended while the hub stayed open.
        if (HasPeriodEnded) UpdateOffers();
        // A new list each time, so one that a caller took from an earlier snapshot is not emptied
        // under it.
        SectionInfo.Products = new List<HubDailyOfferProductInfo>();
        foreach (var slot in Slots)
        {
            if (slot == null || !_currentBySlotId.TryGetValue(slot.Id, out var product)) continue;
            // Safe to index only because UpdateOffers never maps a slot without a record in the
            // profile.
            var stored = Profile.SlotsBySlotId[slot.Id];
            // A bought slot keeps its product but is marked empty, so the stand remains in the
            // list with nothing to sell.
            SectionInfo.Products.Add(product == null
                ? new HubDailyOfferProductInfo { SlotId = slot.Id, IsEmpty = true }
                : new HubDailyOfferProductInfo { SlotId = slot.Id, Product = product, Price = product.price, Rewards = product.rewards, IsEmpty = stored.IsEmpty || stored.IsPurchased });
        }
        return SectionInfo;
    }

    protected override string? RefusalOf(HubDailyOfferProductInfo product) =>
        product.IsEmpty || (Profile.SlotsBySlotId.TryGetValue(product.SlotId, out var slot) && (slot.IsPurchased || slot.IsEmpty)) ? "bought already" : null;

    protected override void ProcessPurchase(HubDailyOfferProductInfo product, Price price)
    {
        if (Profile.SlotsBySlotId.TryGetValue(product.SlotId, out var slot)) slot.IsPurchased = true;
        // The stands showing the offer empty the bought one.
        SectionInfo.RaiseUpdated();
    }
}

/// <summary>
/// Sells one drawn reward per product. The profile saves the rewards by position in the balance's
/// entries, so a restart shows the same ones until the next timed roll, and buying a product rolls
/// that product anew.
/// </summary>
public sealed class MiniShopSectionModel : ShopSectionModel<MiniShopProductInfo, MiniShopSectionProfile, MiniShopSectionInfo>
{
    readonly Action _onUpdate;
    bool _subscribed;

    public MiniShopSectionModel(MiniShopSectionProfile profile, ShopBuyState buyState) : base(profile, buyState)
    {
        _onUpdate = CheckRoll;
        // Computed at each call, so a countdown can poll it. It can go below zero for a moment,
        // until the next update rolls.
        SectionInfo.GetTimeToUpdateFunc = () => Profile.NextUpdateDateTime - Time.UtcNow;
    }

    static MiniShopSectionBalance? Balance => Core.Balance.shop?.miniShop;
    static IReadOnlyList<MiniShopProductBalance> Products => Balance?.entries ?? Array.Empty<MiniShopProductBalance>();

    public override void Start()
    {
        // Drops infos built earlier, so that GetInfo rebuilds them from the saved rewards if no
        // roll is due.
        SectionInfo.Products.Clear();
        if (!_subscribed) EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        _subscribed = true;
        CheckRoll();
    }

    public override void Stop()
    {
        if (_subscribed) EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        _subscribed = false;
    }

    void CheckRoll()
    {
        var now = Time.UtcNow;
        if (now < Profile.NextUpdateDateTime) return;
        // The next time counts from now, not from the missed moment: a roll due at 12:00 but made
        // at 12:10 with a period of 3600 seconds is followed by one at 13:10. A new profile holds
        // the minimum date and rolls at once.
        RollAll();
        // With no period it would roll every frame: once a minute at most.
        Profile.NextUpdateDateTime = now.AddSeconds(Math.Max(Balance?.sectionUpdateCooldown ?? 0, 60));
        Profile.HasChanges = true;
        SectionInfo.RaiseUpdated();
    }

    void RollAll()
    {
        Profile.ProductRewards.Clear();
        SectionInfo.Products.Clear();
        foreach (var product in Products)
        {
            var reward = product == null ? null : BuyState.Roll(product.rewardVariants);
            // A null entry in the balance still gets a reward record, which keeps the saved
            // rewards in step with the entries' positions.
            Profile.ProductRewards.Add(new RewardProfile(reward));
            if (product != null) SectionInfo.Products.Add(InfoOf(product, reward));
        }
    }

    /// <summary>
    /// With no reward drawn the product is still listed, with an empty reward array.
    /// </summary>
    static MiniShopProductInfo InfoOf(MiniShopProductBalance product, Reward? reward) =>
        new() { Product = product, Price = product.price, Rewards = reward == null ? Array.Empty<Reward>() : new[] { reward } };

    public override MiniShopSectionInfo GetInfo()
    {
        // The list filled by the last roll or call is returned as it is; it is rebuilt only after
        // Start has emptied it or when nothing has been listed yet.
        if (SectionInfo.Products.Count > 0) return SectionInfo;
        var products = Products;
        for (int i = 0; i < products.Count; i++)
        {
            if (products[i] == null) continue;
            // A product added to the balance since the last roll gets its reward now.
            if (i >= Profile.ProductRewards.Count) Profile.ProductRewards.Add(new RewardProfile(BuyState.Roll(products[i].rewardVariants)));
            SectionInfo.Products.Add(InfoOf(products[i], Profile.ProductRewards[i].Reward));
        }
        return SectionInfo;
    }

    /// <summary>
    /// Puts a new info in the list instead of changing the bought one, so Grant still announces the
    /// product with the rewards that were given.
    /// </summary>
    protected override void ProcessPurchase(MiniShopProductInfo product, Price price)
    {
        var products = Products;
        // Bounded by both lists, as the balance may hold more entries than there are saved
        // rewards.
        for (int i = 0; i < products.Count && i < Profile.ProductRewards.Count; i++)
            if (ReferenceEquals(products[i], product.Product))
            {
                var reward = BuyState.Roll(products[i].rewardVariants);
                Profile.ProductRewards[i] = new RewardProfile(reward);
                // The shown product must offer (and sell) the new roll, not the one just bought.
                for (int j = 0; j < SectionInfo.Products.Count; j++)
                    if (ReferenceEquals(SectionInfo.Products[j].Product, products[i])) SectionInfo.Products[j] = InfoOf(products[i], reward);
            }
    }
}
