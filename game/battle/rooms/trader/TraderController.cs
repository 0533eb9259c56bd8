using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models;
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
    public string disabledBuyItemButtonPrefab = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;
    public string priceViewPrefab = RewardTemplates.Price;
    public InteractiveObject[] itemHolders = Array.Empty<InteractiveObject>();

    public sealed class ItemHolder
    {
        public required InteractiveObject Point;
        public Reward? Reward;
        public RoomRewardView? SpawnedReward;
        public PriceView? SpawnedPriceView;
        public CurrencyPrice? Price;
        public bool IsAvailable;
    }

    readonly List<ItemHolder> _itemHolders = new();
    bool _isBuying;

    public IReadOnlyList<ItemHolder> Holders => _itemHolders;

    protected override void OnStart()
    {
        base.OnStart();
        foreach (var point in itemHolders) _itemHolders.Add(new ItemHolder { Point = point });
        UpdateHolders();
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
        holder.SpawnedPriceView = null;
        holder.SpawnedReward = null;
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
        if (Templates.Exists(priceViewPrefab))
        {
            holder.SpawnedPriceView = Templates.Instantiate(priceViewPrefab, holder.Point.Transform).GetComponent<PriceView>();
            holder.SpawnedPriceView?.Setup(price, holder.IsAvailable);
        }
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
        // The disabled button is shown greyed and cannot act: a purchase is never made without the money.
        holder.Point.AddButtonPrefab(holder.IsAvailable ? buyItemButtonPrefab : disabledBuyItemButtonPrefab, () => Buy(holder, index), holder.IsAvailable);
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

/// <summary>A price tag turned to the camera: the formatted price, white while affordable and red while not.</summary>
public sealed class PriceView : BaseBehaviour
{
    public Label? text;
    public Color enabledColor = new(1f, 1f, 1f, 1f);
    public Color disabledColor = new(1f, 0f, 0f, 1f);

    public static SceneObject Build()
    {
        var root = UiObject.Create(RewardTemplates.Price);
        root.SetActive(false);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        root.Rect.SizeDelta = new Vector2(220, 70);
        root.Transform.LocalPosition = new Vector3(0f, 0.35f, -0.75f);
        root.Transform.LocalScale = new Vector3(0.0075f);
        root.AddComponent<FaceCamera>();
        root.AddComponent<UI.Widgets.Labels.WorldLabel>();
        var back = UiFactory.Panel("Back", root.Transform, new Color(0.08f, 0.07f, 0.1f, 0.85f));
        back.RectTransform.Stretch();
        var label = UiFactory.Label("Price", root.Transform, "", 48, TextAnchor.MiddleCenter, Color.White);
        label.RectTransform.Stretch();
        root.AddComponent<PriceView>().text = label;
        root.SetActive(true);
        return root;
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
