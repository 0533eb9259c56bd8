using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Prices;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rooms.Trader;

/// <summary>
/// The trader's stands: each shows one of the run's offers with its price and a buy button while the hero is near.
/// A purchase pays through the price spender, gives the reward (source Trader) and empties the offer in the run,
/// so a reloaded room does not sell it again.
/// </summary>
public sealed class TraderController : BaseBehaviour
{
    public string buyItemButtonPrefab = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;
    public string disabledBuyItemButtonPrefab = RewardTemplates.RefusedButton;
    public string priceViewPrefab = RewardTemplates.Price;
    public InteractiveObject[] itemHolders = Array.Empty<InteractiveObject>();

    public sealed class ItemHolder
    {
        public required InteractiveObject Point;
        public Reward? Reward;
        public RoomRewardView? SpawnedReward;
        public PriceView? SpawnedPriceView;
        /// <summary>The bare card carrying the price when the offer shows no card of its own.</summary>
        public SceneObject? PriceCarrier;
        public CurrencyPrice? Price;
        public bool IsAvailable;
    }

    readonly List<ItemHolder> _itemHolders = new();
    bool _isBuying;
    CurrenciesModel? _currencies;
    CurrenciesModel.AnyCurrencyChangedDelegate? _onCurrencyChanged;

    public IReadOnlyList<ItemHolder> Holders => _itemHolders;

    protected override void OnStart()
    {
        base.OnStart();
        foreach (var point in itemHolders)
        {
            // Over the offer's card, as on a pedestal: the price beside the card stays in view.
            RewardTemplates.PlacePrompt(point);
            _itemHolders.Add(new ItemHolder { Point = point });
        }
        UpdateHolders();
        // Silver picked up in the room makes an offer affordable at once, not only after the next purchase.
        _currencies = Core.Models.Currencies;
        _onCurrencyChanged = OnCurrencyChanged;
        _currencies.CurrencyChangedEvent += _onCurrencyChanged;
    }

    protected override void OnDestroy()
    {
        if (_currencies != null && _onCurrencyChanged != null) _currencies.CurrencyChangedEvent -= _onCurrencyChanged;
        base.OnDestroy();
    }

    void OnCurrencyChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        // A purchase rebuilds the stands itself once the offer is given.
        if (_isBuying) return;
        foreach (var holder in _itemHolders)
            if (holder.Price != null && holder.Price.currencyAmount.currencyId == currencyId
                && Core.Models.Currencies.IsCurrencyEnough(holder.Price.currencyAmount) != holder.IsAvailable)
            {
                UpdateHolders();
                return;
            }
    }

    public void UpdateHolders()
    {
        var lots = Core.Models.Sessions?.Current is { IsActive: true } current ? current.GetTraderLots() : null;
        foreach (var holder in _itemHolders) Clear(holder);
        if (lots == null) return;
        for (int i = 0; i < _itemHolders.Count && i < lots.Count; i++)
            if (lots[i] is { } lot) Setup(_itemHolders[i], lot, i);
    }

    static void Clear(ItemHolder holder)
    {
        if (holder.SpawnedPriceView != null && holder.SpawnedPriceView.Owner.IsAlive()) SceneObject.Destroy(holder.SpawnedPriceView.Owner);
        if (holder.SpawnedReward != null && holder.SpawnedReward.Owner.IsAlive()) SceneObject.Destroy(holder.SpawnedReward.Owner);
        if (holder.PriceCarrier != null && holder.PriceCarrier.IsAlive()) SceneObject.Destroy(holder.PriceCarrier);
        holder.SpawnedPriceView = null;
        holder.SpawnedReward = null;
        holder.PriceCarrier = null;
        holder.Point.ClearButtonPrefabs();
        holder.Price = null;
        holder.Reward = null;
        holder.IsAvailable = false;
    }

    void Setup(ItemHolder holder, TraderLotProfile lot, int index)
    {
        var price = new CurrencyPrice
        {
            currencyAmount = new CurrencyAmount(lot.Price.currencyId, lot.Price.amount),
            reasonId = CurrencyChangeReasonId.Trader,
        };
        holder.Price = price;
        holder.IsAvailable = Core.Models.Currencies.IsCurrencyEnough(price.currencyAmount);
        holder.Reward = lot.Reward.Reward;
        if (holder.Reward != null)
        {
            var template = Core.Balance?.rewards?.GetEntryById(holder.Reward.RewardId)?.roomPrefab;
            if (string.IsNullOrEmpty(template) || !Templates.Exists(template))
                Log.Error(this, string.Format("No prefab for reward {0} with id {1}", holder.Reward.GetType().Name, holder.Reward.RewardId));
            else
            {
                holder.SpawnedReward = Templates.Instantiate(template, holder.Point.Transform).GetComponent<RoomRewardView>();
                holder.SpawnedReward?.SetReward(holder.Reward);
                holder.SpawnedReward?.OnInit();
            }
        }
        if (Templates.Exists(priceViewPrefab))
        {
            // On the offer's card, so the tag goes wherever the card is slid or grown to stay readable.
            var card = holder.SpawnedReward?.Owner.GetComponentInChildren<UI.Widgets.Labels.WorldLabel>()?.Transform;
            if (card == null)
            {
                card = PriceView.Carrier(holder.Point.Transform);
                holder.PriceCarrier = card.Owner;
            }
            holder.SpawnedPriceView = Templates.Instantiate(priceViewPrefab, card).GetComponent<PriceView>();
            holder.SpawnedPriceView?.Setup(price, holder.IsAvailable);
        }
        // The disabled button cannot buy: a purchase is never made without the money. Its press says why instead.
        var button = holder.IsAvailable || !Templates.Exists(disabledBuyItemButtonPrefab) ? buyItemButtonPrefab : disabledBuyItemButtonPrefab;
        holder.Point.AddButtonPrefab(button, () => Buy(holder, index), holder.IsAvailable,
            Localization.Get(holder.IsAvailable ? "trader.buy" : "trader.cannot_buy"), () => Refuse(holder));
    }

    void Refuse(ItemHolder holder)
    {
        if (holder.Price == null) return;
        holder.Point.ShowMessage(Localization.Get("trader.not_enough", CurrencyTitle(holder.Price.currencyAmount.currencyId)));
    }

    internal static string CurrencyTitle(CurrencyId id)
    {
        var key = Core.Balance?.currencies?.GetEntryById(id)?.titleKey;
        var text = key == null || string.IsNullOrEmpty(key.key) ? "" : key.GetTranslation();
        return string.IsNullOrEmpty(text) || text == key!.key ? id.ToString() : text;
    }

    void Buy(ItemHolder holder, int index)
    {
        var price = holder.Price;
        var reward = holder.Reward;
        if (price == null || _isBuying) return;
        var spender = Core.Prices.Spender;
        if (!spender.CanSpend(price))
        {
            Log.Error(this, string.Format("Not enough {0} to buy offer {1}", price.currencyAmount.currencyId, index));
            return;
        }
        _isBuying = true;
        spender.Spend(price, paid =>
        {
            _isBuying = false;
            if (!paid) return;
            Core.RewardsController.Give(reward, RewardSource.Trader);
            Core.Models.Sessions.Current.ConsumeTraderLot(index);
            if (Owner.IsAlive()) UpdateHolders();
        });
    }
}

/// <summary>A price tag on an offer's card: the formatted price, white while affordable and red while not.</summary>
public sealed class PriceView : BaseBehaviour
{
    public Label? text;
    public Color enabledColor = new(1f, 1f, 1f, 1f);
    public Color disabledColor = new(1f, 0f, 0f, 1f);

    /// <summary>Right of the card's icon (150 card units wide), in the card's units from its middle.</summary>
    static readonly Vector2 TagOffset = new(225, 50);

    public static SceneObject Build()
    {
        var root = UiObject.Create(RewardTemplates.Price, null, new Vector2(0.5f), new Vector2(0.5f), TagOffset, new Vector2(254, 81));
        root.SetActive(false);
        var back = UiFactory.Panel("Back", root.Rect, new Color(0.08f, 0.07f, 0.1f, 0.85f));
        back.RectTransform.Stretch();
        var label = UiFactory.Label("Price", root.Rect, "", 55, TextAnchor.MiddleCenter, Color.White);
        label.RectTransform.Stretch();
        root.AddComponent<PriceView>().text = label;
        root.SetActive(true);
        return root;
    }

    /// <summary>A bare card for a price whose offer shows none: where a card would stand, kept on screen as one.</summary>
    public static Transform Carrier(Transform stand)
    {
        var card = UiObject.Create("Card");
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.Rect.SizeDelta = new Vector2(380, 250);
        card.Transform.SetParent(stand, false);
        card.Transform.LocalPosition = new Vector3(0f, RewardTemplates.CardHeight, 0f);
        card.Transform.LocalScale = new Vector3(0.0065f);
        card.AddComponent<FaceCamera>();
        card.AddComponent<UI.Widgets.Labels.WorldLabel>();
        return card.Transform;
    }

    public void Setup(Price price, bool available)
    {
        if (text != null) text.Text = PriceFormatter.Format(price);
        SetIsAvailable(available);
    }

    public void SetIsAvailable(bool available)
    {
        if (text != null) text.Color = available ? enabledColor : disabledColor;
    }
}
