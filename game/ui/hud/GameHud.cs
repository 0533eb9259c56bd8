using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.UI.Widgets.Currencies;
using Vellum.Tools.Hud;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// Builds the HUD's pieces over the UI toolkit: a HUD canvas with its controller and the show/hide rule, the
/// permanent currency counters with their temporary ones, and the currency view. The hub puts them together as
/// <see cref="HubHudTemplate"/>; a room adds its own elements to a HUD made by <see cref="CreateHud"/>.
/// </summary>
public static class GameHud
{
    public const string HubHudTemplate = "HubHud";
    public const string TempCurrencyCounterTemplate = "TempCurrencyCounter";
    public const string CurrencyViewTemplate = "CurrencyView";
    /// <summary>The lock the permanent counters wait for before they show.</summary>
    public const string CurrencyCountersLock = "Lock_CurrencyCounters";
    /// <summary>Below the player controls and far below the window layer.</summary>
    public const int SortOrder = 5;
    /// <summary>The hub's HUD is buttons: above the player controls, whose stick's zone would take their clicks.</summary>
    public const int HubSortOrder = 11;

    /// <summary>What the hub keeps on screen: what the buildings and talents cost.</summary>
    public static readonly IReadOnlyList<CurrencyId> HubCurrencies = Array.AsReadOnly(new[] { CurrencyId.Gold, CurrencyId.SoulShards, CurrencyId.Ore });

    public static readonly Vector2 CounterSize = new(250, 76);
    const float Spacing = 16;
    const float Margin = 32;
    static readonly Color CounterBackground = new(0.08f, 0.09f, 0.13f, 0.82f);
    static readonly Color AmountColor = new(1f, 0.97f, 0.9f);

    public static void RegisterTemplates()
    {
        Templates.Register(HubHudTemplate, BuildHubHud);
        Templates.Register(TempCurrencyCounterTemplate, BuildTempCounter);
        Templates.Register(CurrencyViewTemplate, BuildCurrencyView);
        RoomHud.RegisterTemplates();
        QuestDirectionIndicator.RegisterTemplate();
    }

    static SceneObject BuildHubHud()
    {
        var hud = CreateHud(HubHudTemplate, HubSortOrder);
        AddCurrencyCounters(hud.Transform, HubCurrencies);
        HubMenuButtons.Build(hud.Transform);
        StoryQuestsPanel.Build(hud.Transform);
        Hub.Buildings.KeyMaster.HubChestProgressViewController.Build(hud.Transform);
        hud.Owner.SetActive(true);
        return hud.Owner;
    }

    /// <summary>
    /// A full-screen HUD canvas carrying a <see cref="HudController"/> and a <see cref="HudShowHideController"/>,
    /// switched off: add the elements, then switch it on, since the controller finds its elements when made.
    /// </summary>
    public static HudController CreateHud(string name, int sortOrder = SortOrder)
    {
        var canvas = UiFactory.Canvas(name, sortOrder);
        var root = canvas.Owner;
        root.SetActive(false);
        var controller = root.AddComponent<HudController>();
        var rule = root.AddComponent<HudShowHideController>();
        rule.hudController = controller;
        return controller;
    }

    /// <summary>
    /// A row of permanent counters at the top left that slides up when the HUD hides, the column for temporary
    /// counters under it, and the manager that fills that column.
    /// </summary>
    public static CurrencyCountersManager AddCurrencyCounters(Transform parent, IReadOnlyList<CurrencyId> permanent, float counterWidth = 0f)
    {
        var size = new Vector2(counterWidth > 0f ? counterWidth : CounterSize.X, CounterSize.Y);
        var width = permanent.Count * size.X + Math.Max(0, permanent.Count - 1) * Spacing;
        var row = UiObject.Create("PermanentCounters", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(Margin, -Margin),
            new Vector2(width, CounterSize.Y), new Vector2(0, 1));
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = Spacing;
        rowLayout.ChildForceExpandWidth = false;
        rowLayout.ChildForceExpandHeight = false;
        var element = row.AddComponent<HudElement>();
        element.hideDirection = HudDirection.Up;
        element.hideDistance = 200;
        // A HUD without the locks' balance or profile (a bare HUD of a test) has no lock to wait for.
        if (Core.Models.ContentLocks != null && Core.Balance?.contentLocks?.TryGetEntryById(CurrencyCountersLock, out var counterLock) == true)
        {
            var locker = row.AddComponent<Game.Scripts.ContentLocks.ContentLocker>();
            locker.contentLockBalance = counterLock;
            locker.content = row;
        }

        var presenters = new CurrencyCounterPresenter[permanent.Count];
        for (int i = 0; i < permanent.Count; i++)
        {
            var slot = UiObject.Create(permanent[i] + "Counter", row.Rect);
            slot.Rect.SizeDelta = size;
            var counter = BuildCounter(slot);
            var presenter = slot.AddComponent<CurrencyCounterPresenter>();
            presenter.counter = counter;
            presenter.currencyId = permanent[i];
            presenters[i] = presenter;
        }

        var column = UiObject.Create("TempCounters", parent, new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(Margin, -Margin - CounterSize.Y - Spacing), new Vector2(CounterSize.X, 4 * (CounterSize.Y + Spacing)), new Vector2(0, 1));
        var columnLayout = column.AddComponent<VerticalLayoutGroup>();
        columnLayout.Spacing = Spacing;
        columnLayout.ChildForceExpandWidth = false;
        columnLayout.ChildForceExpandHeight = false;

        var manager = column.AddComponent<CurrencyCountersManager>();
        manager.countersContainer = column.Transform;
        manager.permanentCounters = presenters;
        manager.tempCounterTemplate = TempCurrencyCounterTemplate;
        return manager;
    }

    /// <summary>The counter's look inside <paramref name="holder"/>: a dark pill, the icon and the amount, pulsing together.</summary>
    public static CurrencyCounter BuildCounter(UiObject holder)
    {
        var pulse = UiObject.CreateStretched("Pulse", holder.Rect);
        var background = pulse.AddComponent<Image>();
        background.Sprite = Shape("Pill");
        background.Type = ImageType.Sliced;
        background.Color = CounterBackground;
        background.RaycastTarget = false;
        var h = CounterSize.Y;
        var icon = UiObject.Create("Icon", pulse.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(h * 0.55f, 0), new Vector2(h * 0.82f, h * 0.82f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var amount = UiFactory.Label("Amount", pulse.Rect, "0", 40, TextAnchor.MiddleLeft, AmountColor);
        amount.Bold = true;
        amount.WordWrap = false;
        amount.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(h * 0.55f, 0), new Vector2(-h * 1.3f, 0));
        amount.AutoSize = true;
        amount.MinSize = 20;
        amount.MaxSize = 40;
        var shadow = amount.Owner.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -2);
        var counter = holder.AddComponent<CurrencyCounter>();
        counter.icon = iconImage;
        counter.amountText = amount;
        counter.animatingTransform = pulse.Transform;
        return counter;
    }

    static SceneObject BuildTempCounter()
    {
        var slot = UiObject.Create(TempCurrencyCounterTemplate);
        slot.Rect.SizeDelta = CounterSize;
        slot.SetActive(false);
        var content = UiObject.CreateStretched("Content", slot.Rect);
        var element = content.AddComponent<HudElement>();
        element.managedByController = false;
        element.hideDirection = HudDirection.Left;
        element.hideDistance = CounterSize.X + 2 * Margin;
        var counter = BuildCounter(content);
        var presenter = slot.AddComponent<TempCurrencyCounterPresenter>();
        presenter.counter = counter;
        presenter.hudElement = element;
        slot.SetActive(true);
        return slot;
    }

    static SceneObject BuildCurrencyView()
    {
        var root = UiObject.Create(CurrencyViewTemplate);
        root.Rect.SizeDelta = new Vector2(160, 190);
        root.SetActive(false);
        var glow = UiObject.Create("Glow", root.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(150, 150));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Shape("Circle");
        glowImage.RaycastTarget = false;
        var icon = UiObject.Create("Icon", root.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(100, 100));
        var iconImage = icon.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var amount = UiFactory.Label("Amount", root.Rect, "0", 36, TextAnchor.MiddleCenter, AmountColor);
        amount.Bold = true;
        amount.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 44));
        amount.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        var view = root.AddComponent<CurrencyView>();
        view.icon = iconImage;
        view.glowImage = glowImage;
        view.amountText = amount;
        root.SetActive(true);
        return root;
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
