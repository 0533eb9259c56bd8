/*
 * Builds the object tree of the difficulties window and holds the card measures that
 * DifficultiesWindow.Init reads when it places the cards. BuildDifficulties makes the frame, the
 * stage title, a fixed set of cards and the footer hint, and stores title and cards on the window.
 * Card builds one card inactive, passes its parts to a DifficultyView and activates it last.
 * Titles and icons that depend on the stage are left empty here and filled by the Init methods.
 */
using System.Numerics;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Difficulty;

/// <summary>The difficulties window: the stage's name and one card per difficulty, easiest on the left.</summary>
public static class DifficultyWindowsLook
{
    /// <summary>
    /// Upper limit of shown difficulties, as Init stops at the length of the array made from it.
    /// The centring in BuildDifficulties and the panel width also count on three: 3 * 400 + 2 * 30
    /// = 1260 of 1400 units.
    /// </summary>
    public const int DifficultyViewCount = 3;
    static readonly Vector2 PanelSize = new(1400, 820);
    public static readonly Vector2 CardSize = new(400, 510);
    public const float CardSpacing = 30f;
    /// <summary>
    /// Measured down from the top of the content; the stage title is 60 high, so 10 units stay free
    /// under it.
    /// </summary>
    public const float CardTop = -70f;
    static readonly Color CardColor = new(0.14f, 0.15f, 0.21f, 1f);
    static readonly Color GlowColor = new(1f, 0.82f, 0.35f, 1f);
    static readonly Color TintColor = new(0.02f, 0.02f, 0.04f, 0.6f);

    internal static void BuildDifficulties(DifficultiesWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.difficulties.title", PanelSize, animation: WindowAnimation.Scale);
        var stageTitle = UiFactory.Label("StageTitle", frame.Content, "", 40, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        stageTitle.Bold = true;
        stageTitle.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60));
        window.stageTitle = stageTitle;
        window.difficultyViews = new DifficultyView[DifficultyViewCount];
        // Places a full row at -430, 0 and 430; Init places the cards anew by the stage's own
        // count.
        for (int i = 0; i < DifficultyViewCount; i++)
            window.difficultyViews[i] = Card(frame.Content, i, new Vector2((i - 1) * (CardSize.X + CardSpacing), CardTop));
        var hint = UiFactory.Label("Hint", frame.Footer, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        hint.RectTransform.SizeDelta = new Vector2(1000, 80);
        hint.Localize("ui.difficulties.hint");
    }

    static DifficultyView Card(RectTransform parent, int index, Vector2 position)
    {
        var card = UiFactory.Panel("Difficulty" + index, parent, CardColor);
        card.RaycastTarget = false;
        card.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, CardSize);
        var o = card.Owner;
        // DifficultyView.OnCreate attaches to startButton, so the card must not become active
        // until that field is set.
        o.SetActive(false);

        var glow = UiFactory.Image("Glow", card.RectTransform, SpriteAtlas.Default.TryGet("Frame", out var frameSprite) ? frameSprite : null, GlowColor);
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        glow.RectTransform.OffsetMin = new Vector2(-10, -10);
        glow.RectTransform.OffsetMax = new Vector2(10, 10);
        // Drawn before the card's other children, so it cannot cover the texts and icons.
        glow.Transform.SetAsFirstSibling();

        var title = UiFactory.Label("Title", card.RectTransform, "", 40, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-20, 56));
        var icon = UiFactory.Image("Icon", card.RectTransform, null, Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(80, 80));

        var caption = UiFactory.Label("RewardCaption", card.RectTransform, "", 26, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        caption.Localize("ui.difficulties.first_pass");
        caption.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(-20, 36));
        // Down from the card's top, the title takes 12 to 68, the icon 70 to 150, the caption 152
        // to 188 and the reward 236 to 386. The start button begins at 510 - 14 - 80 = 416, so a
        // taller part soon meets its neighbour.
        var rewards = UiObject.Create("Reward", card.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(150, 150), new Vector2(0.5f, 1));
        // The marks are children of the reward container, where SpawnRewardView puts the tile
        // first, so they are drawn over it.
        var claimed = UiFactory.Image("Claimed", rewards.Rect, SpriteAtlas.Default.TryGet("Check", out var check) ? check : null, new Color(0.45f, 0.95f, 0.5f));
        claimed.RaycastTarget = false;
        // The mark's centre sits 8 units inside the corner, so the 64 unit mark sticks out by 32 -
        // 8 = 24.
        claimed.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-8, -8), new Vector2(64, 64));
        var rewardLock = UiFactory.Image("RewardLock", rewards.Rect, SpriteAtlas.Default.TryGet("Lock", out var lockSprite) ? lockSprite : null, Color.White);
        rewardLock.RaycastTarget = false;
        rewardLock.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(8, -8), new Vector2(64, 64));

        // Created after the title, icon and reward but before the button, so it darkens those and
        // leaves the button uncovered.
        var tint = UiFactory.Panel("DisabledTint", card.RectTransform, TintColor);
        tint.RaycastTarget = false;
        tint.RectTransform.Stretch();

        var start = UiObject.Create("Start", card.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(320, 80), new Vector2(0.5f, 0));
        // Gets no colour here, as SetSelected gives it one of the view's two skins.
        var back = start.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        back.Type = ImageType.Sliced;
        var text = UiFactory.Label("Text", start.Rect, "", 36, TextAnchor.MiddleCenter, Color.White);
        text.Bold = true;
        text.Localize("ui.difficulties.start");
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = start.AddComponent<FrameworkButton>();
        start.AddComponent<ButtonSound>().button = button;
        var look = start.AddComponent<ButtonText>();
        look.targetText = text;
        look.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);

        var view = o.AddComponent<DifficultyView>();
        view.startButton = button;
        view.startButtonBack = back;
        view.titleText = title;
        view.icon = icon;
        // The view switches these parts with SetActive, so it is given their scene objects and not
        // the images.
        view.glow = glow.Owner;
        view.disabledTint = tint.Owner;
        view.rewardClaimOverlay = claimed.Owner;
        view.rewardLock = rewardLock.Owner;
        view.rewardContainer = rewards.Rect;
        o.SetActive(true);
        return view;
    }
}
