/*
 * Offers the player a row of perk cards, either new perks or improvements, and reports the tapped
 * one. The window's Init creates a card for each offered perk from the template its quality names,
 * and the card passes a tap to the setup's callback. The window does not close itself on a pick;
 * the callback has to do that, as the openers' default setups do. Card templates must be
 * registered through PerkWindowLook before a window is filled, and the improve cards also look up
 * the quality one above the perk's own.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Windows.Animators;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Perks;

/// <summary>What a perk choice shows and whom it tells the pick; the caller closes the window.</summary>
public sealed class PerkSelectionWindowSetup : WindowSetup
{
    public List<PerkInfo> Selection = new();
    /// <summary>
    /// May be null; a tap then does nothing.
    /// </summary>
    public Action<PerkInfo>? PerkSelectedCallback;
    /// <summary>The look of a quality, which names the card templates; the perks balance's when absent.</summary>
    public Func<PerkQualityId, PerksQualityBalance>? GetPerkQualityBalance;
}

/// <summary>One offered perk: icon, title, quality and description; a tap reports it.</summary>
public class PerkInfoView : BaseBehaviour
{
    public Image icon = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public FrameworkButton button = null!;
    /// <summary>The quality the perk comes at; left empty without the qualities' look.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? qualityText;

    PerkInfo _info;
    /// <summary>
    /// Also tells Init whether the button has been subscribed by an earlier call.
    /// </summary>
    Action<PerkInfo>? _callback;

    public PerkInfo Info => _info;

    /// <summary>
    /// Fills the card and can be called again to show another perk; the tap reports whichever perk
    /// was given last.
    /// </summary>
    public void Init(PerkInfo info, Action<PerkInfo>? callback, Func<PerkQualityId, PerksQualityBalance>? qualities = null)
    {
        // Read before _callback is overwritten below: a callback left from an earlier Init means
        // the button is already subscribed, and a second subscription would report one tap twice.
        var bound = _callback != null;
        _info = info;
        _callback = callback;
        var perk = info.PerkBalance;
        // An icon the atlas does not have leaves the image without a sprite.
        icon.Sprite = SpriteAtlas.Default.TryGet(perk.icon, out var sprite) ? sprite : null;
        titleText.Text = perk.titleKey.GetTranslation();
        descriptionText.Text = Describe(info);
        // The label is optional, and without a quality lookup it is emptied so no text from an
        // earlier perk remains.
        if (qualityText != null) qualityText.Text = qualities == null ? "" : DescribeQuality(info, qualities);
        // Kept for the card's whole life.
        if (!bound) button.ClickedEvent += OnClicked;
    }

    /// <summary>
    /// The improve card overrides this and DescribeQuality to change the words; filling the card
    /// and handling taps stay here.
    /// </summary>
    protected virtual string Describe(PerkInfo info) => info.GetDescriptionTranslation();

    protected virtual string DescribeQuality(PerkInfo info, Func<PerkQualityId, PerksQualityBalance> qualities) =>
        qualities(info.QualityId).titleKey.GetTranslation();

    /// <summary>What a tap does; the button calls it too.</summary>
    public void OnClicked() => _callback?.Invoke(_info);
}

/// <summary>A perk to improve: every parameter as its current value, an arrow and its next value.</summary>
public sealed class PerkImproveInfoView : PerkInfoView
{
    protected override string Describe(PerkInfo info) => info.GetImproveDescriptionTranslation();

    /// <summary>From the quality it has to the one it gets: "Common → Rare".</summary>
    protected override string DescribeQuality(PerkInfo info, Func<PerkQualityId, PerksQualityBalance> qualities) =>
        qualities(info.QualityId).titleKey.GetTranslation() + " \u2192 " + qualities(info.QualityId + 1).titleKey.GetTranslation();
}

/// <summary>The cards of an offer, copied from each quality's card template under one container.</summary>
public abstract class PerkSelectionWindowBase : Window<PerkSelectionWindowSetup>
{
    /// <summary>
    /// Assigned by PerkWindowLook.BuildWindow; its layout group places the cards.
    /// </summary>
    public RectTransform perksContainer = null!;

    /// <summary>
    /// In the order they were offered; Select takes a position in this list, not in the setup's
    /// selection.
    /// </summary>
    readonly List<PerkInfoView> _cards = new();

    public PerkSelectionWindowSetup? Setup { get; private set; }
    public IReadOnlyList<PerkInfoView> Cards => _cards;

    /// <summary>
    /// Names the template to copy for a quality. This is the one thing in which the two windows'
    /// cards differ.
    /// </summary>
    protected abstract string CardTemplate(PerksQualityBalance quality);

    public override void Init(PerkSelectionWindowSetup setup)
    {
        Setup = setup;
        // A lookup in the setup wins, and only without one is the perks balance read. The same
        // lookup then serves the template choice and the cards' quality text.
        var qualities = setup.GetPerkQualityBalance ?? Core.Balance.perks.GetQualityBalance;
        foreach (var info in setup.Selection)
        {
            // Asks for the base view type, which also finds the improve card's derived view.
            var card = Templates.Instantiate(CardTemplate(qualities(info.QualityId)), perksContainer).GetComponent<PerkInfoView>();
            // A template without a perk view gets no place in the list, so later cards move up by
            // one position.
            if (card == null) continue;
            card.Init(info, setup.PerkSelectedCallback, qualities);
            _cards.Add(card);
        }
    }

    /// <summary>The player's pick by card position.</summary>
    public void Select(int index) => _cards[index].OnClicked();
}

/// <summary>Offers new perks for the run, each at the offered quality.</summary>
public sealed class PerkSelectionWindow : PerkSelectionWindowBase
{
    protected override string CardTemplate(PerksQualityBalance quality) => quality.perkInfoTemplate;
    /// <summary>
    /// Both windows share one layout and differ in the title term passed here.
    /// </summary>
    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PerkSelectionWindow>(static (w, c, r) => PerkWindowLook.BuildWindow(w, r, "ui.perks.choose"));
}

/// <summary>Offers consumed perks to improve.</summary>
public sealed class PerkImproveSelectionWindow : PerkSelectionWindowBase
{
    protected override string CardTemplate(PerksQualityBalance quality) => quality.perkImproveInfoTemplate;
    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PerkImproveSelectionWindow>(static (w, c, r) => PerkWindowLook.BuildWindow(w, r, "ui.perks.improve"));
}

public sealed class PerkSelectionWindowOpener : WindowOpener<PerkSelectionWindow, PerkSelectionWindowSetup>
{
    public PerkSelectionWindowOpener() : base(WindowId.PerkSelection) { }
    /// <summary>
    /// The default pick closes this opener's own window and gives no perk.
    /// </summary>
    protected override PerkSelectionWindowSetup GetDefaultSetup() => PerkWindowLook.DefaultSetup(() => CloseWindow());
}

public sealed class PerkImproveSelectionWindowOpener : WindowOpener<PerkImproveSelectionWindow, PerkSelectionWindowSetup>
{
    public PerkImproveSelectionWindowOpener() : base(WindowId.PerkImproveSelection) { }
    protected override PerkSelectionWindowSetup GetDefaultSetup() => PerkWindowLook.DefaultSetup(() => CloseWindow());
}

/// <summary>How the perk windows and their cards are drawn.</summary>
public static class PerkWindowLook
{
    /// <summary>
    /// Serves both as the key the template is registered under and as the name of the card's root
    /// object.
    /// </summary>
    public const string PerkInfoTemplate = "PerkInfoView";
    public const string PerkImproveInfoTemplate = "PerkImproveInfoView";
    static readonly Vector2 CardSize = new(420, 500);
    // Dark enough that what lies under the offer (a room, a console) does not read through it.
    static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.9f);
    static readonly Color CardColor = new(0.16f, 0.18f, 0.27f, 1f);
    static readonly Color CardFrame = new(1f, 0.86f, 0.45f, 0.55f);
    static readonly Color QualityColor = new(0.62f, 0.8f, 1f);
    static readonly Color HintColor = new(0.75f, 0.78f, 0.85f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.45f);
    static readonly Color TextColor = new(0.9f, 0.92f, 0.96f);

    /// <summary>
    /// Has to run before a selection window's Init, which creates the cards by template name.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(PerkInfoTemplate, static () => BuildCard<PerkInfoView>(PerkInfoTemplate));
        Templates.Register(PerkImproveInfoTemplate, static () => BuildCard<PerkImproveInfoView>(PerkImproveInfoTemplate));
    }

    /// <summary>The first three perks of the balance at their lowest quality; a pick only closes the window.</summary>
    public static PerkSelectionWindowSetup DefaultSetup(Action close)
    {
        var perks = Core.Balance.perks;
        var setup = new PerkSelectionWindowSetup { PerkSelectedCallback = _ => close(), GetPerkQualityBalance = perks.GetQualityBalance };
        // A balance with fewer than three perks offers what it has.
        for (int i = 0; i < 3 && i < perks.entries.Length; i++)
            if (perks.entries[i] is { } perk) setup.Selection.Add(new PerkInfo(perk, perk.GetMinQualityId()));
        return setup;
    }

    /// <summary>
    /// Assigns the container the cards go into, so the window can be filled only after this. The
    /// dim panel comes first so that the rest lies over it.
    /// </summary>
    internal static void BuildWindow(PerkSelectionWindowBase window, RectTransform root, string titleTerm)
    {
        var dim = UiFactory.Panel("Dim", root, Dim);
        dim.Sprite = null;
        dim.RectTransform.Stretch();
        var title = UiFactory.Label("Title", root, Localization.Get(titleTerm), 64, TextAnchor.MiddleCenter, TitleColor);
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1400, 100));
        title.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(0, -4);
        // Three cards take 3 * 420 + 2 * 40 = 1340 of the 1500 units. A fourth would need 1800, so
        // a larger offer means changing the width or the cards.
        var container = UiObject.Create("Perks", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1500, CardSize.Y));
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The group only positions the cards; with size control and expansion off they keep the
        // size set in BuildCard.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        window.perksContainer = container.Rect;
        var hint = UiFactory.Label("Hint", root, Localization.Get("ui.perks.pick_hint"), 30, TextAnchor.MiddleCenter, HintColor);
        // The cards are centred at -30 and end 250 lower, at -280; the hint starts 30 below that,
        // at -310. It follows the card height if CardSize changes.
        hint.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -30 - CardSize.Y / 2f - 30), new Vector2(1400, 44));
        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }

    /// <summary>
    /// Builds either kind of card; the type argument decides which view sits on the root and so
    /// which texts are shown.
    /// </summary>
    static SceneObject BuildCard<TView>(string name) where TView : PerkInfoView, new()
    {
        var root = UiObject.Create(name);
        root.Rect.SizeDelta = CardSize;
        // Inactive while the parts are added, so the view first becomes active with its references
        // assigned.
        root.SetActive(false);
        // The card's own image still takes taps while the parts above it decline them, so the
        // whole card works as the button.
        var background = root.AddComponent<Image>();
        background.Color = CardColor;
        var frame = root.AddComponent<Outline>();
        frame.EffectColor = CardFrame;
        frame.EffectDistance = new Vector2(3, 3);
        var iconObject = UiObject.Create("Icon", root.Rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(170, 170));
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = UiFactory.Label("Title", root.Rect, "", 40, TextAnchor.MiddleCenter, TitleColor);
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(-40, 60));
        var quality = UiFactory.Label("Quality", root.Rect, "", 28, TextAnchor.MiddleCenter, QualityColor);
        quality.RaycastTarget = false;
        quality.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -308), new Vector2(-40, 40));
        var description = UiFactory.Label("Description", root.Rect, "", 28, TextAnchor.UpperCenter, TextColor);
        description.WordWrap = true;
        description.RaycastTarget = false;
        // Stretched over the card less 60 in width and 392 in height: it starts 362 below the top,
        // is 500 - 392 = 108 high and ends 30 above the bottom. Moving the labels above means
        // adjusting both numbers.
        description.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -362), new Vector2(-60, -392));
        var view = root.AddComponent<TView>();
        view.icon = icon;
        view.titleText = title;
        view.descriptionText = description;
        view.qualityText = quality;
        // On the root, next to the background image; PerkInfoView.Init subscribes to its click.
        view.button = root.AddComponent<FrameworkButton>();
        root.SetActive(true);
        return root;
    }
}
