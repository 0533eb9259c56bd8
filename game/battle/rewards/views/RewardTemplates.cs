/*
 * Builds the reward objects in code and registers each builder under a fixed template name, so
 * other code can instantiate them by name. Register has to run before such a name is asked for; it
 * also sets the lookup that leads from a reward to its room template name. The room views share
 * one builder, fed by a table of name, view component and glow colour, while the container, the
 * info view and the refused button have builders of their own. The container, room and info
 * builders keep their root inactive until the parts are wired together, then activate and return
 * it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Components;

namespace Game.Scripts.Rewards.Views;

/// <summary>
/// The object templates of the reward views: one room view per reward kind (a floating card with icon and name
/// over a glowing base), the reward container, the pop-up over the hero, the portal's info view and the price tag.
/// </summary>
public static class RewardTemplates
{
    public const string Container = "RoomRewardContainer";
    public const string Info = "RewardInfoView";
    public const string PortalInfo = "PortalInfoView";
    public const string Price = "PriceView";
    /// <summary>The trader's buy button for an offer the player cannot pay: a cross, its key answers why.</summary>
    public const string RefusedButton = "InstantActionButton_Refused";
    /// <summary>Height of a room view's card (its centre) over its pedestal or stand.</summary>
    public const float CardHeight = 1.75f;
    /// <summary>
    /// The take or buy prompt stands right above the card, offset on its camera-facing plane (heights shrink on
    /// screen seen from above, this does not): clear of the icon, the name and the price.
    /// </summary>
    public static readonly Vector2 PromptOffset = new(0, 196);

    /// <summary>Puts a pedestal's or stand's prompt over its card.</summary>
    public static void PlacePrompt(InteractiveObject interactive)
    {
        // Both values are read only once, when the interactive object first creates its card, so
        // this must run before any button, caption or message shows. At that card's scale of 0.008
        // the offset of 196 is about 1.57 units; half a 130-unit button is 0.52, so its lower edge
        // lies 1.05 above the centre, clear of the reward card's half height of 0.81.
        interactive.buttonsHeight = CardHeight;
        interactive.promptOffset = PromptOffset;
    }

    /// <summary>
    /// A new kind of room view needs just a row here. The component is added through a delegate
    /// because AddComponent takes its type at compile time; the colour tints both the glowing
    /// sphere and the quality ring.
    /// </summary>
    static readonly (string name, Func<SceneObject, RoomRewardView> add, Color glow)[] RoomViews =
    [
        ("RoomReward_Currency", o => o.AddComponent<CurrencyRoomRewardView>(), new Color(1f, 0.8f, 0.25f)),
        ("RoomReward_Item", o => o.AddComponent<ItemRoomRewardView>(), new Color(0.75f, 0.8f, 1f)),
        ("RoomReward_Chest", o => o.AddComponent<ChestRoomRewardView>(), new Color(0.9f, 0.55f, 0.25f)),
        ("RoomReward_BonusStats", o => o.AddComponent<BonusStatsRoomRewardView>(), new Color(1f, 0.45f, 0.3f)),
        ("RoomReward_Perk", o => o.AddComponent<PerkRoomRewardView>(), new Color(0.75f, 0.45f, 1f)),
        ("RoomReward_PerkImprove", o => o.AddComponent<PerkImproveRoomRewardView>(), new Color(0.75f, 0.45f, 1f)),
        ("RoomReward_SelectablePerk", o => o.AddComponent<SelectablePerkRoomRewardView>(), new Color(0.75f, 0.45f, 1f)),
        ("RoomReward_SelectablePerkImprove", o => o.AddComponent<SelectablePerkImproveRoomRewardView>(), new Color(0.75f, 0.45f, 1f)),
        ("RoomReward_CurrentHealth", o => o.AddComponent<CurrentHealthRoomRewardView>(), new Color(0.4f, 1f, 0.5f)),
        ("RoomReward_BonusHealth", o => o.AddComponent<BonusHealthRoomRewardView>(), new Color(1f, 0.35f, 0.45f)),
    ];

    public static void Register()
    {
        // The loop variables are fresh for each row, so every builder keeps its own name, delegate
        // and colour.
        foreach (var (name, add, glow) in RoomViews) Templates.Register(name, () => BuildRoomView(name, add, glow));
        Templates.Register(Container, BuildContainer);
        Templates.Register(Info, BuildInfo);
        Templates.Register(PortalInfo, Rooms.Portals.PortalInfoView.Build);
        Templates.Register(Price, Rooms.Trader.PriceView.Build);
        Templates.Register(RefusedButton, BuildRefusedButton);
        // The balance is read at each call, so one loaded after registration is still found. The
        // result is null when the balance, its reward table or the entry for the id is missing.
        RewardViews.RoomTemplateOf = static reward => Core.Balance?.rewards?.GetEntryById(reward.RewardId)?.roomPrefab;
    }

    /// <summary>A card turned to the camera (icon over a dark plate, the name under it) above a glowing base.</summary>
    static SceneObject BuildRoomView(string name, Func<SceneObject, RoomRewardView> add, Color glow)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var orb = new SceneObject("Glow");
        orb.Transform.SetParent(root.Transform, false);
        orb.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        orb.Transform.LocalScale = new Vector3(0.45f);
        var r = orb.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Sphere;
        r.CastShadows = false;
        // Each built view gets its own material, so recolouring one leaves the others alone.
        r.Material = new Material(glow, name + " Glow") { Emission = glow * 0.8f };

        var card = UiObject.Create("Card");
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.Rect.SizeDelta = new Vector2(380, 250);
        card.Transform.SetParent(root.Transform, false);
        card.Transform.LocalPosition = new Vector3(0f, CardHeight, 0f);
        // The 380 by 250 card comes to about 2.47 by 1.63 units. Centred at 1.75, it reaches from
        // about 0.94 to 2.56 above the root.
        card.Transform.LocalScale = new Vector3(0.0065f);
        card.AddComponent<FaceCamera>();
        var keep = card.AddComponent<UI.Widgets.Labels.WorldLabel>();
        var plate = UiFactory.Image("Plate", card.Transform, Shape("Circle"), new Color(0.08f, 0.07f, 0.1f, 0.85f));
        // Hung from the card's top edge, 150 high; the name strip takes 80 at the bottom, which
        // leaves a gap of 20 in the 250.
        plate.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(150, 150));
        var quality = UiFactory.Image("Quality", plate.Transform, Shape("Ring"), glow);
        quality.RectTransform.Stretch();
        var icon = UiFactory.Image("Icon", plate.Transform, Shape("Star"), Color.White);
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        var back = UiFactory.Panel("NameBack", card.Transform, new Color(0.08f, 0.07f, 0.1f, 0.8f));
        back.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(0, 80));
        var label = UiFactory.Label("Name", back.Transform, "", 34, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.82f));
        label.RectTransform.Stretch();
        keep.text = label;
        // Under the name, hanging below the card: hidden unless the reward has stats to tell.
        var statsBack = UiFactory.Panel("StatsBack", card.Transform, new Color(0.05f, 0.06f, 0.08f, 0.85f));
        // The pivot is the panel's top edge and the anchor the card's bottom edge, so it covers 4
        // to 100 card units below the card.
        statsBack.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(0, 96));
        var stats = UiFactory.Label("Stats", statsBack.Transform, "", 32, TextAnchor.MiddleCenter, new Color(0.62f, 0.95f, 0.6f));
        stats.RectTransform.Stretch();
        stats.RaycastTarget = false;
        // The view is handed only the label, so setting its text is not enough to show it: this
        // parent panel must be activated too.
        statsBack.Owner.SetActive(false);

        var view = add(root);
        view.icon = icon;
        view.nameText = label;
        view.qualityBg = quality;
        view.statsText = stats;
        // Activated last, so the view is never active without its icon, labels and quality ring.
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildContainer()
    {
        var root = new SceneObject(Container);
        root.SetActive(false);
        var interactive = root.AddComponent<InteractiveObject>();
        // Placed while the root is still inactive, before the prompt's card can be created.
        PlacePrompt(interactive);
        root.AddComponent<RoomRewardContainer>().interactiveObject = interactive;
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildRefusedButton()
    {
        // Starting from the ordinary button keeps its InstantActionButton component, without which
        // InteractiveObject would not track the button as shown. That template must be registered
        // by the time this builder runs.
        var o = Templates.Instantiate(Game.Scripts.Input.PlayerControls.InstantButtonTemplate);
        o.Name = RefusedButton;
        if (o.GetComponent<Image>() is { } plate) plate.Color = new Color(0.35f, 0.08f, 0.08f, 0.8f);
        if (o.Transform.Find("Icon")?.Owner.GetComponent<Image>() is { } icon)
        {
            // Without a cross sprite the ordinary icon stays and is only tinted red.
            if (Shape("Cross") is { } cross) icon.Sprite = cross;
            icon.Color = InteractiveObject.RefusedColor;
        }
        return o;
    }

    static SceneObject BuildInfo()
    {
        var root = UiObject.Create(Info);
        root.SetActive(false);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        root.Rect.SizeDelta = new Vector2(520, 90);
        root.Transform.LocalScale = new Vector3(0.007f);
        root.AddComponent<FaceCamera>();
        // No target is set here; the follower is passed to the view below, along with the label
        // and icon.
        var follow = root.AddComponent<FollowTarget>();
        follow.offset = new Vector3(0f, 2.7f, 0f);
        var icon = UiFactory.Image("Icon", root.Transform, Shape("Star"), Color.White);
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var text = UiFactory.Label("Text", root.Transform, "", 46, TextAnchor.MiddleLeft, new Color(1f, 0.92f, 0.55f));
        // Stretched over the root but 90 narrower and shifted 45 right: of the 520 width the text
        // covers 90 to 520, leaving 10 between it and the 80-wide icon.
        text.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(45, 0), new Vector2(-90, 0));
        var view = root.AddComponent<RewardInfoView>();
        view.text = text;
        view.icon = icon;
        view.followTarget = follow;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A name missing from the atlas gives null instead of an exception, so callers must accept an
    /// image without a sprite.
    /// </summary>
    internal static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
