using System.Numerics;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Time;
using Vellum.Windows;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Shop;

/// <summary>How the shop is laid out: a header per section and a row per product in one scrolling list.</summary>
public static class ShopWindowLook
{
    public static readonly Vector2 PanelSize = new(1500, 900);
    const float RowHeight = 200f;
    static readonly Vector2 TileSize = new(130, 160);
    static readonly Color RowColor = new(0.15f, 0.17f, 0.24f, 1f);
    static readonly Color DimTextColor = new(0.66f, 0.7f, 0.78f);

    public static void RegisterTemplates()
    {
        WindowTemplates.Register(CreateTemplate());
        WindowTemplates.Register(MiniShopWindowLook.CreateTemplate());
        WindowTemplates.Register(Ads.AdWindow.CreateTemplate());
        WindowTemplates.Register(PurchaseConfirmWindow.CreateTemplate());
        WindowTemplates.Register(RateUs.RateUsWindow.CreateTemplate());
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ShopWindow>(Build);

    static void Build(ShopWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "shop.window.title", PanelSize);
        WindowFrame.ScrollList(frame.Content, out var content, spacing: 12f);
        window.listContent = content;
        window.focus = frame.Focus;
        var empty = UiFactory.Label("Empty", frame.Content, "", 34, TextAnchor.MiddleCenter, DimTextColor);
        empty.Localize("shop.window.empty");
        empty.RectTransform.Stretch();
        empty.RaycastTarget = false;
        window.emptyText = empty;
        var note = UiFactory.Label("Note", frame.Footer, "", 26, TextAnchor.MiddleCenter, DimTextColor);
        note.Localize("shop.window.note");
        note.WordWrap = true;
        note.Rect()!.SizeDelta = new Vector2(1300, 90);
        note.RaycastTarget = false;
        if (!ShopDebug.IsShown) return;
        note.Rect()!.SizeDelta = new Vector2(560, 90);
        var ad = WindowFrame.FooterButton(frame.Footer, "shop.debug.ad", static () => { });
        ad.Owner.AddComponent<DebugAdButton>().button = ad;
        var firstInApp = Core.Balance?.inApps?.entries.Length > 0 ? Core.Balance.inApps.entries[0] : null;
        if (firstInApp == null) return;
        var buy = WindowFrame.FooterButton(frame.Footer, "shop.debug.inapp", static () => { });
        var test = buy.Owner.AddComponent<TestInAppButton>();
        test.button = buy;
        test.inApp = firstInApp;
    }

    public static void SectionHeader(RectTransform list, string titleTerm, TimeSpan? restockIn)
    {
        var o = UiObject.Create("Section_" + titleTerm, list);
        o.AddComponent<LayoutElement>().PreferredHeight = 70;
        var title = UiFactory.Label("Title", o.Rect, "", 40, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        title.Bold = true;
        title.Localize(titleTerm);
        title.RectTransform.Stretch();
        title.RaycastTarget = false;
        if (restockIn is not { } left) return;
        var timer = UiFactory.Label("Restock", o.Rect, "", 28, TextAnchor.MiddleRight, DimTextColor);
        timer.Text = Localization.Get("shop.mini.restock", TimeFormatter.FormatLongTime(left < TimeSpan.Zero ? TimeSpan.Zero : left));
        timer.RectTransform.Stretch();
        timer.RaycastTarget = false;
    }

    public static ShopProductRow ProductRow(RectTransform list)
    {
        var back = UiFactory.Panel("Product", list, RowColor);
        back.Owner.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var rect = back.RectTransform;
        back.Owner.SetActive(false);
        var row = back.Owner.AddComponent<ShopProductRow>();

        var rewards = UiObject.Create("Rewards", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 14), new Vector2(480, TileSize.Y + 20), new Vector2(0, 0.5f));
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.rewardsParent = rewards.Rect;

        var title = UiFactory.Label("Title", rect, "", 36, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 20;
        title.MaxSize = 36;
        title.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(520, 0), new Vector2(360, 80));
        title.RaycastTarget = false;
        row.titleText = title;

        row.priceTile = IconCountView.Create("Price", rect, TileSize);
        row.priceTile.Owner.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-420, 14), TileSize);

        var reason = UiFactory.Label("Reason", rect, "", 24, TextAnchor.MiddleRight, IconCountView.RefusedCountColor);
        reason.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 8), new Vector2(380, 40));
        reason.RaycastTarget = false;
        row.reasonText = reason;

        var buttonHolder = UiObject.Create("Buy", rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 16), new Vector2(360, 92), new Vector2(1, 0.5f));
        row.buyButton = WindowFrame.FooterButton(buttonHolder.Rect, "shop.buy", row.Buy);
        row.buyButton.Owner.Rect()!.Stretch();
        row.buttonImage = row.buyButton.Owner.GetComponent<Image>()!;
        var cooldown = UiFactory.Label("Cooldown", buttonHolder.Rect, "", 30, TextAnchor.MiddleCenter, DimTextColor);
        cooldown.RectTransform.Stretch();
        cooldown.WordWrap = true;
        cooldown.RaycastTarget = false;
        row.cooldownTimer = cooldown.Owner.AddComponent<ShopTimerView>();
        row.cooldownTimer.timerText = cooldown;
        row.cooldownTimer.sentenceTerm = "shop.cooldown.left";
        cooldown.Owner.SetActive(false);

        var value = UiFactory.Label("Value", rect, "", 30, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        value.Bold = true;
        value.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(520, -60), new Vector2(360, 40));
        value.RaycastTarget = false;
        value.Owner.SetActive(false);
        row.valueText = value;
        back.Owner.SetActive(true);
        return row;
    }

    /// <summary>A reward the product gives, on the shared tile.</summary>
    public static void RewardTile(RectTransform parent, Reward reward)
    {
        var tile = IconCountView.Create("Reward", parent, TileSize);
        if (reward is CurrencyReward currency) tile.SetPrice(new CurrencyAmount(currency.currencyId, currency.amount), true);
        else
        {
            tile.SetCount("");
            tile.SetColors(RewardLook.PlateColor, Color.White);
            tile.SetName(reward.RewardId.ToString());
        }
    }

    /// <summary>A price that is not currency (an advertisement, the store) on the same tile.</summary>
    public static void TextPrice(IconCountView tile, string count, string name)
    {
        tile.SetIcon(SpriteAtlas.Default.TryGet("Ad", out var s) ? s : null);
        tile.SetCount(count);
        tile.countText.Color = IconCountView.CountColor;
        tile.SetColors(RewardLook.PlateColor, new Color(0.5f, 0.8f, 1f));
        tile.SetName(name);
    }
}
