/*
 * Builds the object tree of the chest rewards window in code and hands its parts over through the
 * window's fields; it holds no reveal logic. RegisterTemplate registers a template that wraps
 * Build, and Build takes the shared frame from WindowFrame, then fills its content and footer. The
 * content gets a click-catching button at the back, a masked stage with two empty containers, and
 * a parking area with the chest view and the reward list, both switched off.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Windows;

namespace Game.Scripts.Windows.Chests;

/// <summary>
/// How the chest rewards window is laid out: a stage in the middle of the panel where the chest, each reward and
/// the final list slide up into sight, and the prompt on the footer's button.
/// </summary>
public static class ChestRewardsWindowLook
{
    /// <summary>
    /// Less the frame's title bar, footer and padding, this leaves a content area of 1064 by 568.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1120, 820);
    const float ChestIconSize = 300f;

    public static void RegisterTemplate() => WindowTemplates.Register(CreateTemplate());

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ChestRewardsWindow>(Build);

    static void Build(ChestRewardsWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "chest_rewards.window.title", PanelSize, animation: WindowAnimation.Scale);
        var content = frame.Content;
        // Must be the content's first child: what is added later lies in front of it.
        window.revealButton = WindowFrame.ContentBackgroundButton(content);

        // What slides beyond the stage is out of sight.
        var stage = UiObject.CreateStretched("Stage", content);
        stage.AddComponent<RectMask>();
        window.currentRewardContainer = Container("Current", stage.Rect);
        window.nextRewardContainer = Container("Next", stage.Rect);
        // Lies beside the stage, outside its mask, and keeps both views while neither container
        // holds them.
        var parking = UiObject.Create("Parking", content);
        parking.Rect.Stretch();
        window.parking = parking.Rect;

        window.chestView = BuildChestView(parking.Rect);
        window.allRewardsView = BuildAllRewards(parking.Rect);

        // The handler does nothing, but FooterButton throws on null, so one has to be passed.
        window.continueButton = WindowFrame.FooterButton(frame.Footer, ChestRewardsWindow.OpenPromptTerm, static () => { });
        // The footer's layout does not control child widths, so this size holds.
        window.continueButton.Owner.Rect()!.SizeDelta = new Vector2(620, WindowFrame.FooterButtonSize.Y);
        window.continueText = window.continueButton.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        frame.Focus.SetFirst(window.continueButton);
    }

    // Raycasts pass through to the see-through button behind, so a click anywhere over the reveal goes on.
    static RectTransform Container(string name, RectTransform stage)
    {
        var o = UiObject.CreateStretched(name, stage);
        return o.Rect;
    }

    static ChestView BuildChestView(RectTransform parent)
    {
        var o = UiObject.CreateStretched("Chest", parent);
        o.SetActive(false);
        var view = o.AddComponent<ChestView>();
        var icon = UiFactory.Image("Icon", o.Rect, null, Engine.Rendering.Color.White);
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(ChestIconSize, ChestIconSize));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view.icon = icon;
        var title = UiFactory.Label("Title", o.Rect, "", 46, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        title.Bold = true;
        title.RaycastTarget = false;
        // The icon's bottom edge is at 40 - 150 = -110 and the title's top at -160 + 32 = -128, a
        // gap of 18 that stays the same if ChestIconSize changes.
        title.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -ChestIconSize * 0.5f - 10), new Vector2(800, 64));
        view.titleText = title;
        return view;
    }

    static AllRewardsView BuildAllRewards(RectTransform parent)
    {
        var o = UiObject.CreateStretched("AllRewards", parent);
        WindowFrame.ScrollList(o.Rect, out var content);
        // The grid sits on a child of the list's content, so tiles must go under rewardsGroup to
        // be arranged by it.
        var group = UiObject.Create("Rewards", content);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = RewardWidgetTemplates.TileSize;
        grid.Spacing = new Vector2(16, 16);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 24, 24);
        var all = o.AddComponent<AllRewardsView>();
        all.rewardsGroup = group.Rect;
        o.SetActive(false);
        return all;
    }
}
