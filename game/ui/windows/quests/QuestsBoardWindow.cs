/*
 * Builds the quests board window in code: a column of daily quest rows with a renewal timer, and a
 * boss quest card beside it. The opener supplies an empty setup, and the template calls
 * QuestsBoardLook.Build, which creates the frame, both columns and their views, then stores the
 * two boards on the window. The boards take their content from the quest models, so the window
 * itself passes nothing on. Objects whose components need references are switched off while they
 * are put together and switched on once the references are set; keep that order when adding parts.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.UI.Widgets.Views;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Time;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Quests;

/// <summary>The daily quests and the boss quest, each with its progress and rewards, and the take-reward of a finished one.</summary>
public sealed class QuestsBoardWindow : Window<QuestsBoardWindow.Setup>
{
    public sealed class Setup : WindowSetup { }

    public DailyQuestsBoard dailyQuestsBoard = null!;
    public BossQuestBoard bossQuestBoard = null!;

    // The boards bind themselves to the models when they are made and follow them from then on.
    public override void Init(Setup setup) { }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<QuestsBoardWindow>(QuestsBoardLook.Build);
}

public sealed class QuestsBoardWindowOpener : WindowOpener<QuestsBoardWindow, QuestsBoardWindow.Setup>
{
    public QuestsBoardWindowOpener() : base(WindowId.QuestsBoard) { }

    protected override QuestsBoardWindow.Setup GetDefaultSetup() => new();
}

/// <summary>The board's layout: daily quests in rows on the left with the renewal timer, the boss quest as a card on the right.</summary>
public static class QuestsBoardLook
{
    /// <summary>
    /// Also the number of daily quests that can be on show at once, as the board gives no view to a
    /// quest that finds none free.
    /// </summary>
    public const int DailyViewCount = 3;
    static readonly Vector2 PanelSize = new(1600, 880);
    const float DailyWidth = 1000f;
    const float RowHeight = 186f;
    const float RowSpacing = 12f;
    const float HeaderHeight = 56f;
    /// <summary>
    /// Reward tiles are laid out at full size and then shrunk by this factor, so a gap of 16
    /// between tiles is drawn about 10 wide.
    /// </summary>
    const float RewardsScale = 0.62f;
    static readonly Color RowColor = new(0.14f, 0.15f, 0.21f, 1f);
    static readonly Color DoneColor = new(0.45f, 0.95f, 0.5f);
    static readonly Color TrackColor = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly Color FillColor = new(0.95f, 0.72f, 0.25f, 1f);
    static readonly Color DimText = new(0.62f, 0.64f, 0.7f);

    /// <summary>
    /// Each column is created, filled with views and only then given its board, because the board
    /// needs finished views to bind to.
    /// </summary>
    internal static void Build(QuestsBoardWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ui.quests.board_title", PanelSize, animation: WindowAnimation.Scale);
        var content = frame.Content;

        // Daily column.
        var daily = UiObject.Create("Daily", content, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(DailyWidth, 0), new Vector2(0, 0.5f));
        Header(daily.Rect, "ui.quests.daily");
        var timerCaption = UiFactory.Label("RenewCaption", daily.Rect, "", 28, TextAnchor.MiddleRight, DimText);
        // Caption and timer are both placed from the right edge. The timer takes the last 180
        // units and the caption ends 190 from the edge, which leaves a gap of 10. In the 1000 wide
        // column the caption covers 390 to 810, so a longer header text would run into it.
        timerCaption.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-190, 0), new Vector2(420, HeaderHeight));
        timerCaption.Localize("ui.quests.renew", "");
        var timerText = UiFactory.Label("Timer", daily.Rect, "", 30, TextAnchor.MiddleRight, WindowFrame.TitleColor);
        timerText.Bold = true;
        timerText.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(180, HeaderHeight));
        var timer = daily.AddComponent<TimerView>();
        timer.formatType = TimeFormatType.HhMmSs;
        timer.timerText = timerText;

        var views = new DailyQuestView[DailyViewCount];
        // Rows hang down from the top of the column, hence the negative y. Row 0 starts 64 below
        // the top (56 of header and a gap of 8) and each further row 198 lower, at 262 and 460;
        // the last one ends at 646.
        for (int i = 0; i < DailyViewCount; i++)
            views[i] = DailyRow(daily.Rect, i, -(HeaderHeight + 8 + i * (RowHeight + RowSpacing)));
        // DailyQuestsBoard.OnCreate reads the views and the timer, so both have to be set before
        // it runs. The object therefore stays off while the component is added and wired, and is
        // switched on last.
        daily.SetActive(false);
        var dailyBoard = daily.AddComponent<DailyQuestsBoard>();
        dailyBoard.dailyQuestViews = views;
        dailyBoard.timerView = timer;
        window.dailyQuestsBoard = dailyBoard;
        daily.SetActive(true);

        // Boss column.
        var boss = UiObject.Create("Boss", content, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        // Leaves the daily column and a gap of 32 free on the left; the card takes the rest of the
        // content width.
        boss.Rect.OffsetMin = new Vector2(DailyWidth + 32, 0);
        Header(boss.Rect, "ui.quests.boss");
        var bossView = BossCard(boss.Rect);
        // Same order as for the daily column: BossQuestBoard.OnCreate uses bossQuestView at once,
        // so it must be assigned before the object is switched on.
        boss.SetActive(false);
        var bossBoard = boss.AddComponent<BossQuestBoard>();
        bossBoard.bossQuestView = bossView;
        window.bossQuestBoard = bossBoard;
        boss.SetActive(true);
    }

    static void Header(RectTransform parent, string term)
    {
        var label = UiFactory.Label("Header", parent, "", 36, TextAnchor.MiddleLeft, WindowFrame.TitleColor);
        label.Bold = true;
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        label.Localize(term);
    }

    /// <summary>
    /// Builds one row with three layers, one for each state of the quest. The running and the
    /// finished layer have their own title and rewards, because the finished one must leave room
    /// for the take button. The parameter y is the row's top edge, measured from the top of the
    /// column and negative.
    /// </summary>
    static DailyQuestView DailyRow(RectTransform parent, int index, float y)
    {
        var row = UiFactory.Panel("DailyQuest" + index, parent, RowColor);
        row.RaycastTarget = false;
        row.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(0, RowHeight));
        var o = row.Owner;
        // Stays off until the view has its layers, texts and button, which are set at the end of
        // this method.
        o.SetActive(false);

        var active = State(row.RectTransform, "Active");
        var activeTitle = Title(active, new Vector2(24, -18), 560);
        // The bar spans 24 to 464 and the progress text starts at 480. Both are centred 45 above
        // the row's bottom edge (30 + 30 / 2 and 24 + 42 / 2), so a change to one height or offset
        // needs a matching change to the other.
        var fill = ProgressBar(active, new Vector2(24, 30), new Vector2(440, 30));
        var progress = UiFactory.Label("Progress", active, "", 32, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        progress.Bold = true;
        progress.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(480, 24), new Vector2(140, 42));
        var activeRewards = Rewards(active, new Vector2(-24, 0));

        var complete = State(row.RectTransform, "Complete");
        // 100 narrower than the title of the running state, as the rewards here sit further to the
        // left.
        var completeTitle = Title(complete, new Vector2(24, -18), 460);
        var done = UiFactory.Label("Done", complete, "", 32, TextAnchor.MiddleLeft, DoneColor);
        done.Bold = true;
        done.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(300, 44));
        done.Localize("ui.quests.done");
        // The button below takes 270 units and starts 24 from the right edge, so it reaches 294
        // inwards. Rewards ending at 320 keep a gap of 26 to it.
        var completeRewards = Rewards(complete, new Vector2(-320, 0));
        var take = TakeButton(complete, new Vector2(-24, 0), new Vector2(270, 84));

        var inactive = State(row.RectTransform, "Inactive");
        var empty = UiFactory.Label("Empty", inactive, "", 30, TextAnchor.MiddleCenter, DimText);
        empty.RectTransform.Stretch();
        empty.Localize("ui.quests.none_daily");

        var view = Wire<DailyQuestView, Balance.DailyQuestBalance>(o.AddComponent<DailyQuestView>(), active, complete, inactive, activeRewards, completeRewards, take);
        view.activeTitleText = activeTitle;
        view.completeTitleText = completeTitle;
        view.progressSlider = fill;
        view.progressText = progress;
        o.SetActive(true);
        return view;
    }

    /// <summary>
    /// The card counterpart of DailyRow: the same three layers, but stacked in the middle of the
    /// card, with a boss image and no progress bar.
    /// </summary>
    static BossQuestView BossCard(RectTransform parent)
    {
        var card = UiFactory.Panel("BossQuest", parent, RowColor);
        card.RaycastTarget = false;
        card.RectTransform.Stretch();
        // The same 64 units as above the first daily row, so the tops of both columns line up.
        card.RectTransform.OffsetMax = new Vector2(0, -(HeaderHeight + 8));
        var o = card.Owner;
        o.SetActive(false);

        var active = State(card.RectTransform, "Active");
        var activeImage = BossImage(active);
        var activeTitle = CardTitle(active);
        var activeRewards = Rewards(active, new Vector2(0, 40), centred: true);

        var complete = State(card.RectTransform, "Complete");
        var completeImage = BossImage(complete);
        var completeTitle = CardTitle(complete);
        // Sits higher than in the running state to clear the take button, which reaches from 24 to
        // 108 above the bottom edge; 150 leaves a gap of 42.
        var completeRewards = Rewards(complete, new Vector2(0, 150), centred: true);
        var take = TakeButton(complete, new Vector2(0, 24), new Vector2(320, 84), centred: true);

        var inactive = State(card.RectTransform, "Inactive");
        var empty = UiFactory.Label("Empty", inactive, "", 30, TextAnchor.MiddleCenter, DimText);
        empty.WordWrap = true;
        empty.RectTransform.Stretch();
        empty.RectTransform.OffsetMin = new Vector2(24, 0);
        empty.RectTransform.OffsetMax = new Vector2(-24, 0);
        empty.Localize("ui.quests.none_boss");

        var view = Wire<BossQuestView, Balance.BossQuestBalance>(o.AddComponent<BossQuestView>(), active, complete, inactive, activeRewards, completeRewards, take);
        view.activebossImage = activeImage;
        view.completeBossImage = completeImage;
        view.activeTitleText = activeTitle;
        view.completeTitleText = completeTitle;
        o.SetActive(true);
        return view;
    }

    /// <summary>
    /// Sets the references that daily and boss views share. TBalance occurs only in the constraint,
    /// from which C# infers nothing, so callers have to name both type arguments. Titles, images
    /// and progress parts are left to the caller.
    /// </summary>
    static TView Wire<TView, TBalance>(TView view, RectTransform active, RectTransform complete, RectTransform inactive, AllRewardsView activeRewards,
        AllRewardsView completeRewards, FrameworkButton take) where TView : BoardQuestView<TBalance> where TBalance : Balance.QuestBalance
    {
        view.activeState = active.Owner;
        view.completeState = complete.Owner;
        view.inactiveState = inactive.Owner;
        view.activeRewardsView = activeRewards;
        view.completeRewardsView = completeRewards;
        view.takeRewardButton = take;
        return view;
    }

    /// <summary>A bar anchored at the bottom left of <paramref name="parent"/>; its fill shows the progress.</summary>
    internal static Image ProgressBar(RectTransform parent, Vector2 position, Vector2 size)
    {
        // The track is the dark background and the fill its child, inset by 4 on each side: a
        // track of 440 by 30 holds a fill of 432 by 22.
        var track = UiFactory.Panel("Track", parent, TrackColor);
        track.RaycastTarget = false;
        track.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        var fill = UiFactory.Panel("Fill", track.RectTransform, FillColor);
        fill.Sprite = null;
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; whoever owns the returned image moves the bar by setting FillAmount
        // between 0 and 1.
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        fill.RectTransform.OffsetMin = new Vector2(4, 4);
        fill.RectTransform.OffsetMax = new Vector2(-4, -4);
        return fill;
    }

    /// <summary>
    /// Each state covers the whole parent, so the layers of one view lie over each other and are
    /// told apart only by which of them is switched on.
    /// </summary>
    static RectTransform State(RectTransform parent, string name)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.Stretch();
        return o.Rect;
    }

    /// <summary>
    /// The box has a fixed width, so a long quest title is shrunk, down to size 22, to fit it.
    /// </summary>
    static Label Title(RectTransform parent, Vector2 position, float width)
    {
        var title = UiFactory.Label("Title", parent, "", 36, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 22;
        title.MaxSize = 36;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), position, new Vector2(width, 56));
        return title;
    }

    static Label CardTitle(RectTransform parent)
    {
        var title = UiFactory.Label("Title", parent, "", 36, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 22;
        title.MaxSize = 36;
        // The image above ends 234 below the card's top (24 + 210), so 250 leaves a gap of 16. The
        // anchors span the card's width, which makes the -32 a margin of 16 on either side.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(-32, 56));
        return title;
    }

    static Image BossImage(RectTransform parent)
    {
        var image = UiFactory.Image("Boss", parent, null, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(210, 210));
        return image;
    }

    /// <summary>The quest's rewards as the game's reward tiles, drawn at half size to fit a row.</summary>
    static AllRewardsView Rewards(RectTransform parent, Vector2 position, bool centred = false)
    {
        // Centred groups hang on the bottom middle of the parent and the others on its right edge
        // at half height. The pivot matches the anchor, so position is the distance from that
        // point.
        var anchor = centred ? new Vector2(0.5f, 0) : new Vector2(1, 0.5f);
        var pivot = centred ? new Vector2(0.5f, 0) : new Vector2(1, 0.5f);
        // Room for three tiles and the two gaps of 16 between them. The outer group has the size
        // after scaling, so it can be placed like any other element, while the inner one keeps the
        // full size and is scaled down to fill it.
        var group = UiObject.Create("Rewards", parent, anchor, anchor, position, new Vector2(3 * RewardWidgetTemplates.TileSize.X + 32, RewardWidgetTemplates.TileSize.Y) * RewardsScale, pivot);
        var inner = UiObject.Create("Tiles", group.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(3 * RewardWidgetTemplates.TileSize.X + 32, RewardWidgetTemplates.TileSize.Y));
        inner.Transform.LocalScale = new Vector3(RewardsScale, RewardsScale, 1f);
        var layout = inner.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = centred ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
        // The layout only positions the tiles; with size control and expansion off they keep their
        // own size.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var all = group.AddComponent<AllRewardsView>();
        all.rewardsGroup = inner.Rect;
        return all;
    }

    static FrameworkButton TakeButton(RectTransform parent, Vector2 position, Vector2 size, bool centred = false)
    {
        var anchor = centred ? new Vector2(0.5f, 0) : new Vector2(1, 0.5f);
        var o = UiObject.Create("TakeReward", parent, anchor, anchor, position, size, anchor);
        // The sound and text components each need a reference to another part of the button, so
        // the object stays off until those are set.
        o.SetActive(false);
        var label = WindowFrame.PillCaption(o, WindowFrame.MainActionColor, 32, 18, 20, out _);
        label.Localize("ui.quests.take");
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var caption = o.AddComponent<ButtonText>();
        caption.targetText = label;
        caption.downStateColor = new Color(1f, 0.88f, 0.55f);
        o.SetActive(true);
        return button;
    }
}
